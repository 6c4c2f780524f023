/*
 * Turns floats, strings, vectors and lists into JSON fragments for callers to join; Vec and Floats
 * pass their numbers through Num, so rounding is settled in one place.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace CharacterGen;

/// <summary>Compact, stable JSON text: numbers rounded so that two runs write the same bytes.</summary>
internal static class Json
{
    public static string Num(float value, int decimals = 4)
    {
        var rounded = MathF.Round(value, decimals);
        if (rounded == 0f)
            rounded = 0f; // no "-0"
        // The "#" places drop trailing zeros, so at four decimals 0.50004 gives "0.5" and 2 gives
        // "2". The invariant culture keeps the decimal point a dot on any machine.
        return rounded.ToString("0." + new string('#', decimals), CultureInfo.InvariantCulture);
    }

    public static string Str(string value)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in value)
        {
            sb.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                _ => c.ToString(),
            });
        }

        return sb.Append('"').ToString();
    }

    public static string Vec(Vector3 v, int decimals = 4) => $"[{Num(v.X, decimals)}, {Num(v.Y, decimals)}, {Num(v.Z, decimals)}]";

    public static string Array(IEnumerable<string> items) => "[" + string.Join(", ", items) + "]";

    public static string Floats(IEnumerable<float> values, int decimals) => "[" + string.Join(",", values.Select(v => Num(v, decimals))) + "]";
}
