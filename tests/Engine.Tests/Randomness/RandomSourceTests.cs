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
        for (var i = 0; i < 2000; i++)
        {
            var v = random.Range(min, max);
            Assert.InRange(v, lo, hi - 1);
            seen.Add(v);
        }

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
}
