using System.Globalization;
using Engine.Logging;

namespace Brantle;

/// <summary>Big numbers as a scaled value and a suffix per power of a thousand (1.50K, 3M).</summary>
public static class LargeNumbersFormater
{
    private static readonly CultureInfo Culture = CultureInfo.GetCultureInfo("en-US");

    private static readonly Dictionary<int, string> Suffixes = new()
    {
        [0] = " ",
        [1] = "K",
        [2] = "M",
        [3] = "B",
        [4] = "T",
        [5] = "Q",
        [6] = "S",
        [7] = "O",
        [8] = "N",
    };

    public static string FormatNumber(double number, string smallNumberFormat, string largeNumberFormat)
    {
        if (number == 0d)
            return 0.ToString(smallNumberFormat, Culture);

        // The magnitude decides the suffix, so a negative number reads like its positive twin.
        var k = (int)(Math.Floor(Math.Log10(Math.Abs(number))) / 3d);
        var scaled = number / Math.Pow(10d, 3d * k);
        if (!Suffixes.TryGetValue(k, out var suffix))
        {
            Log.Warning("Out of suffixes, add more!");
            suffix = "?";
        }

        return k == 0 ? scaled.ToString(smallNumberFormat, Culture) : scaled.ToString(largeNumberFormat, Culture) + suffix;
    }
}
