/*
 * Checks the seeded random source: repeatable sequences, the bounds of its int and float ranges,
 * and Chance at its two extremes. Each test builds its sources from fixed seeds, so a failure
 * repeats on every run.
 */
using Engine.Randomness;

namespace Engine.Tests.Randomness;

public class RandomSourceTests
{
    [Fact]
    public void The_same_seed_gives_the_same_numbers()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (var i = 0; i < 100; i++)
            Assert.Equal(a.NextUInt(), b.NextUInt());
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 0)]
    [InlineData(-5, 5)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Int_ranges_exclude_the_maximum_and_swap_inverted_bounds(int min, int max)
    {
        var random = new RandomSource(7);
        var lo = Math.Min(min, max);
        var hi = Math.Max(min, max);
        var seen = new HashSet<int>();
        // At most ten values are possible in the small ranges, so 2000 draws are ample to meet
        // each one.
        for (var i = 0; i < 2000; i++)
        {
            var v = random.Range(min, max);
            Assert.InRange(v, lo, hi - 1);
            seen.Add(v);
        }

        // The cast to long keeps the full int range out of this check. In int arithmetic
        // int.MaxValue - int.MinValue wraps to -1, which would pass as a small range and then be
        // compared with the count.
        if (hi - (long)lo <= 10)
            Assert.Equal(hi - lo, seen.Count);
    }

    [Fact]
    public void An_empty_int_range_gives_its_bound()
    {
        Assert.Equal(4, new RandomSource(1).Range(4, 4));
    }

    [Fact]
    public void Float_ranges_include_both_ends()
    {
        var random = new RandomSource(3);
        for (var i = 0; i < 10000; i++)
            Assert.InRange(random.Range(2f, -1f), -1f, 2f);

        Assert.Equal(5f, random.Range(5f, 5f));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(1.5f, true)]
    [InlineData(0f, false)]
    [InlineData(-0.5f, false)]
    public void Chance_is_certain_at_one_and_impossible_at_zero_whatever_is_drawn(float probability, bool expected)
    {
        // This seed draws exactly 1 first, the one value that `Value < 1` gets wrong.
        const int drawsOne = 2168589;
        // Guards the seed itself: if the generator's sequence changes, this fails first and
        // another seed that draws 1 is needed.
        Assert.Equal(1f, new RandomSource(drawsOne).Value);
        Assert.Equal(expected, new RandomSource(drawsOne).Chance(probability));

        var random = new RandomSource(11);
        for (var i = 0; i < 1000; i++)
            Assert.Equal(expected, random.Chance(probability));
    }
}
