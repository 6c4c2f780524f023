namespace FlagsAndAvatars;

/// <summary>
/// A small seeded generator of our own, so the pictures never change with the runtime's Random.
/// </summary>
internal sealed class SplitMix(ulong seed)
{
    private ulong _state = seed;

    public ulong NextULong()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) / (float)(1 << 24);

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>Uniform in [0, count).</summary>
    public int Next(int count) => (int)((NextULong() >> 33) % (ulong)count);

    public bool Chance(float probability) => NextFloat() < probability;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];
}

/// <summary>Hands out a list's items in shuffled rounds, so a set of pictures spreads every option evenly.</summary>
internal sealed class Deck<T>(IReadOnlyList<T> items, SplitMix random)
{
    private readonly List<T> _left = [];

    public T Draw()
    {
        if (_left.Count == 0)
            _left.AddRange(items);
        var i = random.Next(_left.Count);
        var item = _left[i];
        _left.RemoveAt(i);
        return item;
    }
}
