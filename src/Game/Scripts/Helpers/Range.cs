using Engine.Randomness;

namespace Vellox;

/// <summary>A float interval [min, max] with a few helpers.</summary>
[Serializable]
public struct Range
{
    public float min;
    public float max;

    public Range(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly bool IsInRange(float value) => min <= value && value <= max;

    public readonly float Clamp(float value)
    {
        if (value < min)
            return min;
        return value > max ? max : value;
    }

    public readonly float GetRandom() => GetRandom(RandomSource.Shared);

    public readonly float GetRandom(RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return random.Range(min, max);
    }

    public readonly int GetRandomInt() => GetRandomInt(RandomSource.Shared);

    /// <summary>A whole number from min to max, both included.</summary>
    public readonly int GetRandomInt(RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var value = (int)random.Range(min, max + 1f);
        // The float range includes its top end, which would truncate to one past the maximum.
        var top = (int)MathF.Floor(max);
        return value > top ? top : value;
    }

    public readonly float GetLinear(float t) => min + (max - min) * t;

    public readonly float Normalize(float value)
    {
        if (value == min && min == max)
            return 1f;
        if (value <= min)
            return 0f;
        if (value >= max)
            return 1f;
        return (value - min) / (max - min);
    }

    public readonly float NormalizeUnclamped(float value) => (value - min) / (max - min);

    public readonly float Distance() => max - min;

    public override readonly string ToString() => $"[{min}, {max}]";
}
