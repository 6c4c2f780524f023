using System.Numerics;
using System.Text;

namespace Brantle.Extensions;

public static class MathExtensions
{
    private const float RadiansToDegrees = 57.29578f;

    private static readonly (int Value, string Numeral)[] RomanSteps =
    [
        (1000, "M"), (900, "CM"), (500, "D"), (400, "CD"), (100, "C"), (90, "XC"),
        (50, "L"), (40, "XL"), (10, "X"), (9, "IX"), (5, "V"), (4, "IV"), (1, "I"),
    ];

    /// <summary>Maps <paramref name="value"/> from the old range onto the new one, never leaving the new range.</summary>
    public static float Remap(float value, float oldMin, float oldMax, float newMin, float newMax)
    {
        // An empty old range has no inside to map; it sits at the new range's start.
        var t = oldMin == oldMax ? 0f : Math.Clamp((value - oldMin) / (oldMax - oldMin), 0f, 1f);
        return newMin + ((newMax - newMin) * t);
    }

    /// <summary>Clamps with each bound switched on or off; with both on and min above max, max wins.</summary>
    public static float Clamp(float value, float min, float max, bool clampMin, bool clampMax)
    {
        if (clampMin && value < min)
            value = min;
        if (clampMax && value > max)
            value = max;
        return value;
    }

    /// <summary>The signed angle in degrees from one direction to another on the horizontal plane.</summary>
    public static float AngleDifferenceXZ(Vector3 oldDirection, Vector3 newDirection)
    {
        var cross = (oldDirection.X * newDirection.Z) - (oldDirection.Z * newDirection.X);
        var dot = (oldDirection.X * newDirection.X) + (oldDirection.Z * newDirection.Z);
        return FastAtan2(cross, dot) * RadiansToDegrees;
    }

    /// <summary>A polynomial arctangent in -π..π, within about a hundredth of a radian of the true one.</summary>
    public static float FastAtan2(float y, float x)
    {
        // The small offset keeps the division defined at the origin.
        var ay = Math.Abs(y) + 1e-10f;
        float r, angle;
        if (x >= 0f)
        {
            r = (x - ay) / (x + ay);
            angle = 0.7853982f;
        }
        else
        {
            r = (x + ay) / (ay - x);
            angle = 2.3561945f;
        }

        angle += r * ((0.1963f * r * r) - 0.9817f);
        return y < 0f ? -angle : angle;
    }

    /// <summary>Roman numerals; nothing for 0 or less, and M repeated for every thousand.</summary>
    public static string ToRoman(int number)
    {
        if (number <= 0)
            return "";
        var text = new StringBuilder();
        foreach (var (value, numeral) in RomanSteps)
        {
            while (number >= value)
            {
                text.Append(numeral);
                number -= value;
            }
        }

        return text.ToString();
    }
}
