/*
 * Checks the float Range type: normalizing, clamping, membership and random draws. The alias is
 * needed because System also has a Range. Draws use fixed seeds, so every run sees the same
 * numbers.
 */
using Engine.Randomness;
using Vellox;
using Range = Vellox.Range;

namespace Game.Tests.Helpers;

public class RangeTests
{
    /// <summary>
    /// A range of no width gives 1 rather than the NaN of 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 2f, 1f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 0f, 0f)]
    [InlineData(0f, 10f, 2.5f, 0.25f)]
    [InlineData(0f, 10f, 10f, 1f)]
    [InlineData(0f, 10f, 12f, 1f)]
    public void Normalize_clamps_to_zero_and_one(float min, float max, float value, float expected) =>
        Assert.Equal(expected, new Range(min, max).Normalize(value));

    [Fact]
    public void Clamp_and_membership_include_both_ends()
    {
        var range = new Range(-1f, 3f);
        Assert.Equal(-1f, range.Clamp(-7f));
        Assert.Equal(3f, range.Clamp(9f));
        Assert.Equal(0.5f, range.Clamp(0.5f));
        Assert.True(range.IsInRange(-1f));
        Assert.True(range.IsInRange(3f));
        Assert.False(range.IsInRange(3.001f));
        Assert.Equal(4f, range.Distance());
        // GetLinear does not clamp: -1 + 1.5 * 4 = 5 lies past the maximum. Its inverse is just as
        // free: (4 + 1) / 4 = 1.25.
        Assert.Equal(5f, range.GetLinear(1.5f));
        Assert.Equal(1.25f, range.NormalizeUnclamped(4f));
    }

    [Fact]
    public void Random_ints_cover_both_ends_and_never_pass_the_maximum()
    {
        var range = new Range(2f, 5f);
        var random = new RandomSource(11);
        // Indexed by the drawn value. Four values share 20000 draws, about 5000 each, so 4000
        // leaves wide room for chance yet catches an end drawn at half weight. The sum proves that
        // no draw fell outside 2..5.
        var counts = new int[8];
        for (var i = 0; i < 20000; i++)
            counts[range.GetRandomInt(random)]++;
        for (var v = 2; v <= 5; v++)
            Assert.True(counts[v] > 4000, $"{v} came {counts[v]} times");
        Assert.Equal(20000, counts[2] + counts[3] + counts[4] + counts[5]);
    }

    [Fact]
    public void A_draw_at_the_very_top_of_the_float_range_gives_the_maximum_not_one_more()
    {
        // This seed's first float is exactly 1: the draw lands on max + 1 itself.
        var random = new RandomSource(TopSeed);
        Assert.Equal(5, new Range(2f, 5f).GetRandomInt(random));
    }

    [Fact]
    public void Random_floats_stay_inside()
    {
        var range = new Range(-0.5f, 0.5f);
        var random = new RandomSource(5);
        for (var i = 0; i < 1000; i++)
            Assert.True(range.IsInRange(range.GetRandom(random)));
    }

    /// <summary>
    /// Found for how RandomSource turns a seed into its first float; if that changes, a new seed is
    /// needed to reach this edge.
    /// </summary>
    private const int TopSeed = 2168589;
}
