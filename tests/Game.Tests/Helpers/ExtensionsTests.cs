/*
 * Covers general helpers: stepping through enum values, shuffling, the closest point on a turned
 * box, growth formulas and copying a transform tree. The alias BrantleExtensions keeps the class
 * that holds Next apart from the other class named Extensions, which the remaining tests use.
 * Random tests pass a seeded RandomSource so that a failure repeats, and transform tests build a
 * World and compare through AssertNear, because rotations leave small float errors.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Randomness;
using Vellox;
using BrantleExtensions = Brantle.Extensions.Extensions;

namespace Game.Tests.Helpers;

public class ExtensionsTests
{
    public enum Rarity
    {
        Common,
        Great,
        Rare,
        Epic,
        Legendary,
    }

    /// <summary>
    /// The values have gaps, so Next must move by position among the members: adding one to -5
    /// would give -4, which is no member.
    /// </summary>
    public enum Signed
    {
        Low = -5,
        Zero = 0,
        High = 7,
    }

    [Theory]
    [InlineData(Rarity.Common, Rarity.Great)]
    [InlineData(Rarity.Epic, Rarity.Legendary)]
    [InlineData(Rarity.Legendary, Rarity.Common)]
    [InlineData((Rarity)42, Rarity.Common)]
    public void Next_steps_through_the_values_and_wraps(Rarity value, Rarity expected) =>
        Assert.Equal(expected, BrantleExtensions.Next(value));

    [Theory]
    [InlineData(Signed.Low, Signed.Zero)]
    [InlineData(Signed.Zero, Signed.High)]
    [InlineData(Signed.High, Signed.Low)]
    public void Next_orders_negative_values_first(Signed value, Signed expected) =>
        Assert.Equal(expected, BrantleExtensions.Next(value));

    [Fact]
    public void Shuffle_is_a_repeatable_permutation_that_can_leave_any_item_anywhere()
    {
        var a = Enumerable.Range(0, 20).ToList();
        var b = Enumerable.Range(0, 20).ToList();
        Extensions.Shuffle(a, new RandomSource(7));
        Extensions.Shuffle(b, new RandomSource(7));
        Assert.Equal(a, b);
        Assert.Equal(Enumerable.Range(0, 20), a.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), a);

        // Every item reaches every place, its own included: a swap partner drawn from [i + 1, n) would never leave one in place.
        var seen = new bool[4, 4];
        // One source serves all the rounds. A new one with the same seed in each round would
        // repeat a single shuffle 400 times and fill only four cells.
        var random = new RandomSource(1);
        for (var round = 0; round < 400; round++)
        {
            var items = new List<int> { 0, 1, 2, 3 };
            Extensions.Shuffle(items, random);
            for (var place = 0; place < 4; place++)
                seen[items[place], place] = true;
        }

        // k packs an item and a place into one number: k = 6 is item 1 at place 2. With an even
        // shuffle each of the 16 cells is expected about 100 times in 400 rounds, so an empty cell
        // points to a bias and not to bad luck.
        Assert.All(Enumerable.Range(0, 16), k => Assert.True(seen[k / 4, k % 4], $"item {k / 4} never reached place {k % 4}"));
    }

    /// <summary>
    /// With zero or one item there is nothing to swap, and the call must neither throw nor change
    /// the list.
    /// </summary>
    [Fact]
    public void Shuffle_leaves_short_lists_alone()
    {
        var empty = new List<string>();
        var one = new List<string> { "only" };
        Extensions.Shuffle(empty, new RandomSource(3));
        Extensions.Shuffle(one, new RandomSource(3));
        Assert.Empty(empty);
        Assert.Equal(["only"], one);
    }

    [Fact]
    public void Closest_point_keeps_points_inside_and_projects_points_outside_onto_the_turned_box()
    {
        var world = new World();
        var box = world.CreateObject("Cover").Transform;
        box.Position = new Vector3(10, 0, 0);
        box.Rotation = Rotations.Euler(0, 90, 0);
        // The scale is the full size, so the box reaches 1, 2 and 3 from its centre along its own
        // axes. After the turn it spans 7..13 in world x, -2..2 in y and -1..1 in z.
        box.LocalScale = new Vector3(2, 4, 6);

        var inside = new Vector3(10.5f, 1.5f, 0.9f);
        // Compared exactly: a point inside must come back untouched, without the drift of a trip
        // through local space.
        Assert.Equal(inside, Extensions.ClosestPoint(box, inside));

        // Turned a quarter about y, the box's 6-long z side lies along world x and its 2-wide x side along world z.
        AssertNear(new Vector3(10, 0, 1), Extensions.ClosestPoint(box, new Vector3(10, 0, 5)));
        AssertNear(new Vector3(13, 2, 0), Extensions.ClosestPoint(box, new Vector3(20, 9, 0)));
    }

    /// <summary>
    /// Growth counts from level 1, so level 3 adds two steps: 10 + 2 * 2.5 = 15. With round on, the
    /// result goes to a multiple of five: 12 is 2.4 fives and becomes 10, and 17.5 is 3.5 fives and
    /// becomes 20.
    /// </summary>
    [Theory]
    [InlineData(1, 2.5f, 0f, false, 2)] // half to even
    [InlineData(1, 3.5f, 0f, false, 4)]
    [InlineData(3, 10f, 2.5f, false, 15)]
    [InlineData(2, 12f, 0f, true, 10)]
    [InlineData(1, 12.5f, 0f, true, 10)] // 2.5 fives round to 2
    [InlineData(1, 17.5f, 0f, true, 20)]
    public void Linear_growth_rounds_half_to_even(int level, float baseValue, float growth, bool round, int expected) =>
        Assert.Equal(expected, Extensions.CalculateLinearGrowth(level, baseValue, growth, round));

    /// <summary>
    /// Fractional results are compared to 4 or 5 decimals. The last one works out as 20 + (40 - 20)
    /// * 1 / 10 = 22, halved to 11.
    /// </summary>
    [Fact]
    public void Growth_formulas_use_whole_steps_and_fractional_remainders()
    {
        Assert.Equal(40, Extensions.CalculateHybridGrowth(3, 10f, 2f, false));
        Assert.Equal(2.2f, Extensions.CalculateCubicGrowth(7), 5);
        Assert.Equal(4f, Extensions.CalculateCubicGrowth(11), 5);
        Assert.Equal(44f, Extensions.CalculateGrowth(8, 10f, 2f), 4);
        // L = 5 of parts 2: two whole parts, then half-way (times 1) to the third.
        Assert.Equal(25f, Extensions.CalculatePartedLinearGrowth(6, 10f, 2, 1f), 4);
        // L = 5 of parts 2: h0 and h1 are levels 2 and 3 of the hybrid form (20 and 40), the remainder 1 is over 10, and all of it is halved.
        Assert.Equal(11f, Extensions.CalculatePartedHybridGrowth(6, 10f, 2f, 2), 4);
    }

    [Fact]
    public void Copy_transform_gives_each_child_the_pose_of_its_twin()
    {
        var world = new World();
        var from = world.CreateObject("From");
        var child = world.CreateObject("FromChild", from.Transform);
        from.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.Transform.LocalRotation = Rotations.Euler(0, 30, 0);
        var to = world.CreateObject("To");
        var toChild = world.CreateObject("ToChild", to.Transform);
        // The target starts turned, so children copied by local values alone would end up wrong
        // unless the root's rotation is copied too. The twins have different names, so pairing
        // cannot go by name.
        to.Transform.Rotation = Rotations.Euler(0, 0, 90);

        Extensions.CopyTransformTo(from.Transform, to.Transform);

        AssertNear(from.Transform.Position, to.Transform.Position);
        AssertNear(child.Transform.Position, toChild.Transform.Position);
        AssertNear(child.Transform.EulerAngles, toChild.Transform.EulerAngles);
    }

    /// <summary>
    /// Allows a distance below 1e-4, enough for float error but far below the whole-unit
    /// differences a wrong axis would cause.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
