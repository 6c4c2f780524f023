using System.Text.Json;
using Engine.Logging;
using Engine.Randomness;
using Engine.Resources;

namespace AINamesGenerator;

/// <summary>A list of names, as the text resource holds it: <c>{"names":[...]}</c>.</summary>
[Serializable]
public sealed class NamesList
{
    public List<string> names = [];
}

/// <summary>Bot names from the text resource "Texts/NamesList". The match takes its names from the bots data instead.</summary>
public static class Utils
{
    public const string RESOURCE_PATH = "Texts/NamesList";

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };
    private static readonly Lock Gate = new();
    private static NamesList? namesList;

    /// <summary>The list, read on first use and kept.</summary>
    public static NamesList CurrentNamesList
    {
        get
        {
            lock (Gate)
                return namesList ??= Load();
        }
    }

    public static RandomSource Random { get; set; } = RandomSource.Shared;

    public static string GetName(int index) => CurrentNamesList.names[index];

    public static string GetRandomName(out int index)
    {
        var names = CurrentNamesList.names;
        index = Random.Range(0, names.Count);
        return names[index];
    }

    /// <summary>No country data exists: index 0 and the empty string.</summary>
    public static string GetRandomCountry(out int index)
    {
        index = 0;
        return "";
    }

    /// <summary>From 18 to 49, the same for the same index on every launch.</summary>
    public static int GetAge(int index) => new RandomSource(index).Range(18, 50);

    /// <summary>Names at distinct positions of the list, in random order.</summary>
    public static List<string> GetRandomNames(int nbNames)
    {
        var copy = new List<string>(CurrentNamesList.names);
        if (nbNames > copy.Count)
            throw new InvalidOperationException("Asking for more random names than there actually are!");
        var result = new List<string>(Math.Max(0, nbNames));
        for (var i = 0; i < nbNames; i++)
        {
            var at = Random.Range(0, copy.Count);
            result.Add(copy[at]);
            copy.RemoveAt(at);
        }

        return result;
    }

    private static NamesList Load()
    {
        var text = Assets.Load<TextAsset>(RESOURCE_PATH);
        if (text is null)
        {
            Log.Error($"Names list '{RESOURCE_PATH}' is missing.");
            return new NamesList();
        }

        try
        {
            var list = JsonSerializer.Deserialize<NamesList>(text.Text, Json);
            if (list?.names is not null)
                return list;
        }
        catch (JsonException e)
        {
            Log.Error($"Names list '{RESOURCE_PATH}' cannot be read: {e.Message}");
            return new NamesList();
        }

        Log.Error($"Names list '{RESOURCE_PATH}' has no \"names\".");
        return new NamesList();
    }
}
