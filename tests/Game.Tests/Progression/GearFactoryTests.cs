/*
 * Checks how a SlotSet turns a number into an element by running weight, and how GearFactory uses
 * such sets to make items. ElementAt is tested with exact numbers, and GetElement and the factory
 * with seeded random sources, so every run sees the same draws. The three shared hats differ in id
 * and name and are told apart by name or by reference.
 */
using Engine.Logging;
using Engine.Randomness;
using Vellox.Gear;

namespace Game.Tests.Progression;

public sealed class GearFactoryTests
{
    private static readonly GearConfig A = GearKit.Element(1, GearSlot.Hat, new GearHealthStatEffect(), "A");
    private static readonly GearConfig B = GearKit.Element(2, GearSlot.Hat, new GearHealthStatEffect(), "B");
    private static readonly GearConfig C = GearKit.Element(3, GearSlot.Hat, new GearHealthStatEffect(), "C");

    /// <summary>
    /// Pairs the weights with A, B and C in that order, so at most three can be given; fewer make a
    /// shorter set.
    /// </summary>
    private static SlotSet Weighted(params float[] weights)
    {
        GearConfig[] elements = [A, B, C];
        return new SlotSet { weighedSkinElements = [.. weights.Select((w, i) => new WeighedSkinElement(elements[i], w))] };
    }

    /// <summary>
    /// Weights 1, 0, 3 give running sums 1, 1, 4. A draw of exactly 1 still belongs to A, and 1.5
    /// skips B, whose sum is also 1, and lands on C.
    /// </summary>
    [Theory]
    [InlineData(0f, "A")]
    [InlineData(1f, "A")]
    [InlineData(1.5f, "C")]
    [InlineData(4f, "C")]
    [InlineData(4.5f, "C")] // past the total by rounding: the last element
    public void A_draw_lands_on_the_first_element_whose_running_weight_reaches_it(float r, string expected) =>
        Assert.Equal(expected, Weighted(1f, 0f, 3f).ElementAt(r).ElementName);

    [Fact]
    public void A_zero_weight_first_element_is_drawn_only_at_exactly_zero() =>
        Assert.Equal(["A", "B"], (List<string>)[Weighted(0f, 1f).ElementAt(0f).ElementName, Weighted(0f, 1f).ElementAt(0.001f).ElementName]);

    [Fact]
    public void Seeded_draws_repeat_and_follow_the_weights()
    {
        var set = Weighted(1f, 0f, 3f);
        // Starts a new source on each call, so that two calls with one seed can be compared.
        string[] Draw(int seed, int count)
        {
            var random = new RandomSource(seed);
            return [.. Enumerable.Range(0, count).Select(_ => set.GetElement(random).ElementName)];
        }

        Assert.Equal(Draw(42, 50), Draw(42, 50));
        var many = Draw(7, 8000);
        Assert.DoesNotContain("B", many);
        var share = many.Count(static n => n == "C") / (double)many.Length;
        // C holds 3 of 4 parts of the weight, so 0.75 is expected. Over 8000 draws the standard
        // deviation is about 0.005, which puts the bounds some six deviations away.
        Assert.InRange(share, 0.72, 0.78);
    }

    [Fact]
    public void The_factory_makes_new_unviewed_level_0_items_from_the_first_set_of_each_slot()
    {
        var weapon = GearKit.Element(13, GearSlot.Weapon, new GearDamageStatEffect(), "W");
        // Two of the three sets are for hats. The one with A comes first and wins, hence the item
        // made from A and the count of 2 slot sets below.
        var factory = new GearFactory([GearKit.Set(A), GearKit.Set(B), GearKit.Set(weapon)]) { Random = new RandomSource(3) };

        var hat = factory.GenerateGear(GearSlot.Hat, GearRarity.Epic);

        Assert.NotNull(hat);
        Assert.Equal((A, GearRarity.Epic, 0, false), (hat.GearConfig, hat.Rarity, hat.CurrentLevel, hat.WasViewed));
        Assert.Null(factory.GenerateGear(GearSlot.Torso));
        Assert.Null(factory.GenerateGear(GearSlot.Torso, GearRarity.Common));
        Assert.Equal(2, factory.SlotSets.Count);

        // Draws without a slot or rarity must reach every rarity but stay within the slots that
        // have a set, so no null turns up for the torso.
        var made = Enumerable.Range(0, 2000).Select(_ => factory.GenerateGear()).ToArray();
        Assert.Equal(Enum.GetValues<GearRarity>(), made.Select(static g => g.Rarity).Distinct().Order());
        Assert.Equal([GearSlot.Hat, GearSlot.Weapon], made.Select(static g => g.Slot).Distinct().Order());
    }

    [Fact]
    public void A_draw_that_lands_on_a_broken_entry_gives_the_first_loadable_element_with_an_error()
    {
        using var log = Log.Capture();
        var set = new SlotSet { weighedSkinElements = [new WeighedSkinElement(A), new WeighedSkinElement { m_gearConfig = "Progression/Gear/Elements/Hat/NoSuchHat" }] };

        // 1.5 lies past the first entry's share and so picks the entry whose path doesn't load.
        // The draw still returns an element, and the log names the broken path.
        Assert.Same(A, set.ElementAt(1.5f));
        Assert.True(log.Contains(LogLevel.Error, "NoSuchHat"));
    }

    [Fact]
    public void Validating_a_set_turns_its_plain_list_into_weight_1_elements()
    {
        var set = new SlotSet { skinElements = ["Gear/A", "Gear/B"] };

        set.OnValidate();

        // The converted paths leave the plain list, so validating again finds nothing to add
        // twice.
        Assert.Empty(set.skinElements);
        Assert.Equal([("Gear/A", 1f), ("Gear/B", 1f)], set.weighedSkinElements.Select(static e => (e.m_gearConfig, e.Weight)));
    }
}
