using Engine.Logging;
using Engine.Randomness;
using Engine.Resources;

namespace Vellox;

/// <summary>One country of the bots: its code (ISO alpha-2, upper case, as the flags are named), name and nicknames.</summary>
[Serializable]
public sealed class CountryData
{
    public string CountryCode = "";
    public string CountryName = "";
    public string[] Nicknames = [];
}

/// <summary>The countries and nicknames that generated opponents are given.</summary>
public sealed class BotsData : DataAsset
{
    public const string DefaultPath = "Opponents/Bots/BotsData";

    public CountryData[] Countries = [];

    public CountryData? GetRandomCountry() => GetRandomCountry(RandomSource.Shared);

    /// <summary>A uniformly random country; null (logged) when none is authored.</summary>
    public CountryData? GetRandomCountry(RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (Countries.Length == 0)
        {
            Log.Error($"{this} has no countries.");
            return null;
        }

        return Countries[random.Range(0, Countries.Length)];
    }
}
