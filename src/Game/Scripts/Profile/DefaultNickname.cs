using System.Globalization;
using Engine.Randomness;

namespace Vellox;

/// <summary>The nickname of a player (or bot) that has not picked one: "Player_" and a number from 1000 to 9998.</summary>
public static class DefaultNickname
{
    public const string Prefix = "Player_";

    public static string Generate(RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return Prefix + random.Range(1000, 9999).ToString(CultureInfo.InvariantCulture);
    }
}
