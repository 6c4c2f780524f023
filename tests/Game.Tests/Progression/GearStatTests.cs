/*
 * Checks how gear turns its level and rarity into a stat, a price and a yes or no for an upgrade.
 * Tests about owned gear build a fresh GearKit, whose gear 0 is a weapon, and set its level or
 * tables before asking the managers; the table tests query a GearStatProvider directly. Missing or
 * doubled rows for stats, colours and icons are expected to log an error rather than throw, so
 * those tests start the log capture before the lookup.
 */
using Engine.Logging;
using Vellox;
using Vellox.Gear;

namespace Game.Tests.Progression;

public sealed class GearStatTests
{
    /// <summary>
    /// The lowest level, the last one that may still rise, and the cap itself.
    /// </summary>
    private static readonly int[] Levels = [0, 18, 19];

    /// <summary>
    /// The weapon starts at 25 and gains 5 per level: level 3 gives 25 + 3 * 5 = 40, and level 19
    /// gives 120.
    /// </summary>
    [Theory]
    [InlineData(0, 25)]
    [InlineData(3, 40)]
    [InlineData(19, 120)]
    public void A_stat_is_the_base_plus_a_step_per_level(int level, int expected)
    {
        var kit = new GearKit();
        var weapon = kit.Database.GearDictionary[0];

        Assert.Equal(expected, kit.StatManager.GetStatValue(weapon, level));
    }

    /// <summary>
    /// The level picks the price by index, and an index off either end takes the nearest price: -1
    /// reads as 0 and costs 100, while 40 reads as the last entry and costs 300.
    /// </summary>
    [Theory]
    [InlineData(-1, 100)]
    [InlineData(0, 100)]
    [InlineData(1, 200)]
    [InlineData(2, 300)]
    [InlineData(40, 300)]
    public void The_level_up_price_is_clamped_into_the_table(int level, int price)
    {
        var kit = new GearKit();
        var weapon = kit.Database.GearDictionary[0];
        weapon.CurrentLevel = level;

        Assert.Equal(price, kit.StatManager.GetLevelUpPrice(weapon));
    }

    [Fact]
    public void A_missing_stat_row_gives_0_and_an_error_and_blocks_the_level_up()
    {
        using var log = Log.Capture();
        var kit = new GearKit(money: 1000);
        kit.Stats.slotStatRarity = [.. kit.Stats.slotStatRarity.Where(static r => r.Slot != GearSlot.Torso)];
        // The lookups are rebuilt after the array is replaced, so that they match the table
        // without its torso row.
        kit.Stats.InitDictionaries();
        var vest = kit.Own(kit.Vest, GearRarity.Epic);

        Assert.Equal(0, kit.StatManager.GetStatValue(vest));
        Assert.True(log.Contains(LogLevel.Error, "Torso Epic is not a key"));
        Assert.False(kit.UpgradeChecks.ValidateLevelCap(vest));

        // Wearing the vest adds a stat of 0, so the total stays at the bare 100.
        kit.Equipment.Equip(vest);
        Assert.Equal(100, kit.HealthTotal);
    }

    [Fact]
    public void The_level_cap_and_the_price_checks()
    {
        var kit = new GearKit(money: 200);
        var weapon = kit.Database.GearDictionary[0];

        // The sequence is lazy: each level is set just before its own check, while the comparison
        // reads the results.
        Assert.Equal([true, true, false], Levels.Select(level =>
        {
            weapon.CurrentLevel = level;
            return kit.UpgradeChecks.ValidateLevelCap(weapon);
        }));

        weapon.CurrentLevel = 1; // costs 200
        Assert.True(kit.UpgradeChecks.ValidatePrice(weapon));
        // The price check passes with exactly 200 and must fail one short of it.
        kit.Money.SetValue(199, false);
        Assert.False(kit.UpgradeChecks.ValidatePrice(weapon));
    }

    [Fact]
    public void A_slot_holds_one_value_and_a_reset_leaves_a_harmless_zero()
    {
        var kit = new GearKit();
        var effect = kit.Damage;

        // The second value for a slot replaces the first, so the total is 55 and not 95.
        effect.ApplyStat(GearSlot.Weapon, 40);
        effect.ApplyStat(GearSlot.Weapon, 55);
        Assert.Equal(55, kit.DamageTotal);

        kit.Health.ApplyStat(GearSlot.Hat, 30);
        kit.Health.ResetStat(GearSlot.Hat);
        Assert.Equal(100, kit.HealthTotal);
    }

    [Fact]
    public void Missing_colours_and_icons_are_reported_and_give_nothing()
    {
        using var log = Log.Capture();
        var table = GearKit.FullTable();

        Assert.Null(table.GetRarityColorData(GearRarity.Rare));
        Assert.Null(table.GetSlotIcon(GearSlot.Mask));
        Assert.True(log.Contains(LogLevel.Error, "Rare has no color data"));
        Assert.True(log.Contains(LogLevel.Error, "Mask has no icon"));
    }

    [Fact]
    public void A_row_authored_twice_keeps_the_first_and_says_so()
    {
        using var log = Log.Capture();
        var table = new GearStatProvider
        {
            slotStatRarity =
            [
                new SlotStatRarityData { Slot = GearSlot.Hat, StatRarityData = [new StatRarityData { Rarity = GearRarity.Common, StatData = new StatData { BaseStat = 1 } }] },
                new SlotStatRarityData { Slot = GearSlot.Hat, StatRarityData = [new StatRarityData { Rarity = GearRarity.Common, StatData = new StatData { BaseStat = 2 } }] },
            ],
            levelUpPrice = [],
        };

        Assert.Equal(1, table.GetStatData(GearSlot.Hat, GearRarity.Common)!.BaseStat);
        Assert.True(log.Contains(LogLevel.Error, "authored twice"));
        // With no prices authored the answer is the largest int, not 0, so an empty table cannot
        // make an upgrade free.
        Assert.Equal(int.MaxValue, table.GetLevelUpPrice(0));
    }
}
