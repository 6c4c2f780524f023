using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.Logging;
using Engine.Randomness;

namespace Vellox;

/// <summary>The flag pictures of "FlagsAll", by upper-cased name; looked up unchanged, so callers pass upper-case codes.</summary>
public static class FlagsDataBase
{
    public const string FOLDER = "FlagsAll";

    public static IReadOnlyList<SpriteAsset> Flags => State.Flags;

    [StartupHook(StartupTiming.AfterFirstScene)]
    public static void Init() => Init(SpriteAssets.LoadAll(FOLDER));

    /// <summary>Replaces the table with these flags, in this order.</summary>
    public static void Init(IEnumerable<SpriteAsset> flags)
    {
        ArgumentNullException.ThrowIfNull(flags);
        var state = State;
        state.Flags.Clear();
        state.ByName.Clear();
        foreach (var flag in flags)
        {
            state.Flags.Add(flag);
            var key = flag.Name.ToUpperInvariant();
            if (!state.ByName.TryAdd(key, flag))
                Log.Error($"Flag '{flag.Path}' is named like '{state.ByName[key].Path}' once upper-cased; the first one is kept.");
        }
    }

    /// <summary>Exact lookup: "us" finds nothing even when the picture is named "us".</summary>
    public static bool TryGetByCountry(string name, [NotNullWhen(true)] out SpriteAsset? sprite)
    {
        ArgumentNullException.ThrowIfNull(name);
        return State.ByName.TryGetValue(name, out sprite);
    }

    /// <summary>The same flag for the same index and the same set of flags; null (logged) when there are none.</summary>
    public static SpriteAsset? GetRandom(int index)
    {
        var flags = State.Flags;
        if (flags.Count == 0)
        {
            Log.Error("FlagsDataBase has no flags.");
            return null;
        }

        return flags[new RandomSource(index).Range(0, flags.Count)];
    }

    private static Table State =>
        (World.Current ?? throw new InvalidOperationException("The flag table belongs to a world, and this flow has none."))
        .Services.GetOrAdd(static () => new Table());

    private sealed class Table
    {
        public readonly List<SpriteAsset> Flags = [];
        public readonly Dictionary<string, SpriteAsset> ByName = new(StringComparer.Ordinal);
    }
}
