using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Randomness;

namespace Vellox;

/// <summary>Small utilities the game's code shares.</summary>
public static class Extensions
{
    private static readonly string[] IdleSuffixes = ["K", "M", "B", "T"];

    /// <summary>Short form for counters: plain below 10000, then one decimal at most with K, M, B or T.</summary>
    public static string FormatIdleNumber(int number) => FormatIdleNumber(number, CultureInfo.CurrentCulture);

    public static string FormatIdleNumber(int number, IFormatProvider culture)
    {
        if (number < 10000)
            return number.ToString(CultureInfo.InvariantCulture);
        double n = number;
        foreach (var suffix in IdleSuffixes)
        {
            n /= 1000d;
            // Tested before rounding, so 999960 reads 1000K.
            if (n < 1000d)
                return n.ToString("0.#", culture) + suffix;
        }

        // No int gets here: the largest is 2.1B.
        return n.ToString("0.#", culture) + IdleSuffixes[^1];
    }

    /// <summary>Shuffles in place with the shared generator.</summary>
    public static void Shuffle<T>(IList<T> ts) => Shuffle(ts, RandomSource.Shared);

    /// <summary>Fisher-Yates from the front: item i swaps with a random one of i and those after it.</summary>
    public static void Shuffle<T>(IList<T> ts, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(ts);
        ArgumentNullException.ThrowIfNull(random);
        var count = ts.Count;
        for (var i = 0; i < count - 1; i++)
        {
            var j = random.Range(i, count);
            (ts[i], ts[j]) = (ts[j], ts[i]);
        }
    }

    /// <summary>
    /// The point nearest to <paramref name="targetPoint"/> of the box centred on the transform, turned with it and sized
    /// by its local scale; a point inside the box comes back as it is.
    /// </summary>
    public static Vector3 ClosestPoint(Transform transform, Vector3 targetPoint)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var rotation = transform.Rotation;
        var centre = transform.Position;
        var half = transform.LocalScale * 0.5f;
        var local = Vector3.Transform(targetPoint - centre, Quaternion.Inverse(rotation));
        var clamped = Vector3.Clamp(local, -Vector3.Abs(half), Vector3.Abs(half));
        if (clamped == local)
            return targetPoint;
        return centre + Vector3.Transform(clamped, rotation);
    }

    /// <summary>Gives <paramref name="to"/> the world pose of <paramref name="from"/>, then child by child at the same index, depth first.</summary>
    public static void CopyTransformTo(Transform from, Transform to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        to.SetPositionAndRotation(from.Position, from.Rotation);
        var count = Math.Min(from.ChildCount, to.ChildCount);
        for (var i = 0; i < count; i++)
            CopyTransformTo(from.GetChild(i), to.GetChild(i));
    }

    public static int CalculateLinearGrowth(int level, float baseValue, float growthFactor, bool round)
    {
        var v = (level - 1) * growthFactor + baseValue;
        return Finish(v, round);
    }

    public static int CalculateHybridGrowth(int level, float baseValue, float growthFactor, bool round)
    {
        var v = baseValue * MathF.Pow(growthFactor, level - 1);
        return Finish(v, round);
    }

    public static float CalculatePartedLinearGrowth(int level, float baseValue, int parts, float substepMultiplier)
    {
        var l = level - 1;
        var s = l / parts;
        var r0 = s * baseValue;
        var t = Clamp01((float)(l % parts) / parts * substepMultiplier);
        return r0 + t * ((s + 1) * baseValue - r0);
    }

    /// <remarks>The remainder is over 10, not over <paramref name="parts"/>, and the whole is scaled by the level over 10.</remarks>
    public static float CalculatePartedHybridGrowth(int level, float baseValue, float growthFactor, int parts)
    {
        var l = level - 1;
        var s = l / parts;
        float h0 = CalculateHybridGrowth(s, baseValue, growthFactor, false);
        float h1 = CalculateHybridGrowth(s + 1, baseValue, growthFactor, false);
        var f = Clamp01(l % parts / 10f);
        return Clamp01(l / 10f) * (h0 + f * (h1 - h0));
    }

    public static float CalculateGrowth(int level, float baseValue, float growthFactor)
    {
        var l = level - 1;
        var q = l / 5;
        var t = Clamp01(l % 5 / 10f);
        return growthFactor * baseValue * (q + 1 + t);
    }

    public static float CalculateCubicGrowth(int level)
    {
        var l = level - 1;
        var q = l / 5;
        var a = l % 5;
        var result = MathF.Pow(2f, q);
        return a != 0 ? result * (1f + a / 10f) : result;
    }

    private static int Finish(float v, bool round)
    {
        if (round)
            v = 5f * MathF.Round(v / 5f);
        return (int)MathF.Round(v);
    }

    private static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);
}
