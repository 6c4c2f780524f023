/*
 * Loads the shipped gear and upgrade tables from the default asset root and checks that they are
 * complete and consistent, so a bad content edit fails here. Each test takes a fresh store from
 * Content and walks the loaded tables. The two gear tests also capture the log before loading,
 * because a load can report an error and still return an object.
 */
using Engine.Logging;
using Engine.Resources;
using Vellox;
using Vellox.Gear;

namespace Game.Tests.Progression;

/// <summary>The shipped gear and upgrade tables.</summary>
public sealed class GearContentTests
{
    private static AssetStore Content()
    {
        var store = new AssetStore(AssetStore.DefaultRoot);
        // Done here so that no test loads from a store that lacks the gear registration.
        GearAssets.EnsureRegistered(store);
        return store;
    }

    [Fact]
    public void Every_slot_and_rarity_has_a_stat_row_and_every_table_is_complete()
    {
        using var log = Log.Capture();
        var stats = Content().Load<GearStatProvider>(GearInstaller.GearStatProviderPath);

        Assert.NotNull(stats);
        foreach (var slot in Enum.GetValues<GearSlot>())
        {
            Assert.NotNull(stats.GetSlotIcon(slot));
            foreach (var rarity in Enum.GetValues<GearRarity>())
            {
                var row = stats.GetStatData(slot, rarity);
                // The pattern also fails on a null row. A step of 0 is allowed, so a stat may stay
                // flat over its levels, but there must be more than one level.
                Assert.True(row is { MaxLevel: > 1, BaseStat: > 0, StatStep: >= 0 }, $"{slot} {rarity}");
            }
        }

        foreach (var rarity in Enum.GetValues<GearRarity>())
            Assert.NotNull(stats.GetRarityColorData(rarity));
        // At least 19 prices are required, each above zero.
        Assert.True(stats.levelUpPrice.Length >= 19 && stats.levelUpPrice.All(static p => p > 0));
        Assert.False(log.Contains(LogLevel.Error, ""), string.Join("\n", log.Entries.Select(static e => e.Message)));
    }

    [Fact]
    public void Every_slot_has_a_set_of_loadable_elements_of_that_slot_with_a_stat_effect()
    {
        using var log = Log.Capture();
        var store = Content();
        var sets = store.LoadAll<SlotSet>(GearInstaller.SlotSetsFolder).Select(static a => a.Asset).ToArray();
        var elements = store.LoadAll<GearConfig>(GearAssets.Folder).Select(static a => a.Asset).ToArray();

        // Comparing the sorted slots with the whole enum demands exactly one set per slot: a
        // missing slot and a doubled one both fail.
        Assert.Equal(Enum.GetValues<GearSlot>(), sets.Select(static s => s.Slot).Order());
        foreach (var set in sets)
        {
            // Single entries may weigh 0, but the set needs some weight for a draw to be spread
            // over.
            Assert.True(set.weighedSkinElements.Sum(static e => e.Weight) > 0f, $"{set} has no weight");
            foreach (var entry in set.weighedSkinElements)
            {
                // The message quotes the entry's stored path, since the config itself is null when
                // that path doesn't load.
                Assert.True(entry.GearConfig is not null, $"{set}: '{entry.m_gearConfig}'");
                Assert.Equal(set.Slot, entry.GearConfig.Slot);
            }
        }

        // Saved items name their element by this id, so two elements sharing one would make a save
        // ambiguous.
        Assert.Equal(elements.Length, elements.Select(static e => e.Id).Distinct().Count());
        foreach (var element in elements)
        {
            Assert.True(Enum.IsDefined(element.Slot), element.ToString());
            Assert.NotNull(element.GearStatEffect);
        }

        var weapon = store.Load<GearConfig>(GearInstaller.DefaultWeaponPath);
        Assert.NotNull(weapon);
        Assert.Equal(GearSlot.Weapon, weapon.Slot);
        Assert.IsType<GearDamageStatEffect>(weapon.GearStatEffect);
        Assert.False(log.Contains(LogLevel.Error, ""), string.Join("\n", log.Entries.Select(static e => e.Message)));
    }

    [Theory]
    [InlineData("Progression/Upgrade/HealthUpgrade")]
    [InlineData("Progression/Upgrade/DamageUpgrade")]
    [InlineData("Progression/Upgrade/IncomeUpgrade")]
    public void The_upgrade_tables_have_levels_with_rising_prices(string path)
    {
        var table = Content().Load<UpgradeData>(path);

        Assert.NotNull(table);
        Assert.NotEmpty(table.levelsData);
        var prices = table.levelsData.Select(static l => l.Price).ToArray();
        // Compares the prices with their sorted copy, so a drop fails while equal neighbours pass:
        // 100, 100, 200 is accepted.
        Assert.Equal(prices.Order(), prices);
        Assert.All(prices, static p => Assert.True(p > 0));
    }
}
