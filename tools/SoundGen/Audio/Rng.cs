namespace SoundGen.Audio;

/// <summary>
/// SplitMix64: our own generator so the output does not depend on how a runtime version
/// implements System.Random, and the same seed always gives the same files.
/// </summary>
internal sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    /// <summary>A seed from a name, stable across processes (string.GetHashCode is not).</summary>
    public static ulong SeedOf(string name, ulong salt = 0)
    {
        var hash = 0xCBF29CE484222325UL ^ salt;
        foreach (var c in name)
        {
            hash ^= c;
            hash *= 0x100000001B3UL;
        }
        return hash;
    }

    public ulong NextU64()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextU64() >> 11) * (1.0 / (1UL << 53));

    public double Range(double min, double max) => min + ((max - min) * Next());

    public int Int(int count) => (int)(Next() * count);

    /// <summary>Uniform in [-1, 1).</summary>
    public double Bipolar() => (2.0 * Next()) - 1.0;

    /// <summary><paramref name="value"/> moved by up to ± <paramref name="fraction"/> of itself.</summary>
    public double Vary(double value, double fraction) => value * (1.0 + Range(-fraction, fraction));

    public bool Chance(double probability) => Next() < probability;

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(items.Count)];

    /// <summary>An independent stream, so adding draws to one layer leaves the others as they were.</summary>
    public Rng Fork() => new(NextU64());
}
