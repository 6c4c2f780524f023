/*
 * Covers merging copies of a piece of gear: which pairs qualify, what becomes of the kept and the
 * consumed items, and how the worn gear and the health total follow. A merge test gives a fresh
 * GearKit some owned copies, hands the Merger one to keep and a list to consume, then reads the
 * events, the stored text or the equipment. The kit already owns gear 0, so the items a test adds
 * are numbered from 1.
 */
using Vellox.Gear;

namespace Game.Tests.Progression;

public sealed class MergeTests
{
    [Fact]
    public void Three_copies_merge_into_the_kept_one_at_the_next_rarity_in_this_order()
    {
        var kit = new GearKit();
        var kept = kit.Own(kit.Cap, GearRarity.Rare, level: 4);
        var second = kit.Own(kit.Cap, GearRarity.Rare, level: 0);
        var third = kit.Own(kit.Cap, GearRarity.Rare, level: 9);
        var journal = new List<string>();
        foreach (var item in new[] { kept, second, third })
        {
            // The handlers are attached after Own, so the journal holds only what the merge
            // raises.
            item.OnDataUpdate += g => journal.Add($"update {g.Id} {g.Rarity}");
            item.OnDestroyed += g => journal.Add($"destroyed {g.Id}");
        }

        // The count is read inside the handler: four items are owned at first and the first
        // removal reports 3, so the item has left the dictionary before the event is raised.
        kit.Database.OnGearRemoved += g => journal.Add($"removed {g.Id} (owned {kit.Database.GearDictionary.Count})");
        kit.Merger.OnMerge += (up, gone) => journal.Add($"merge {up.Id} <- {string.Join(",", gone.Select(static g => g.Id))}");

        kit.Merger.Merge(kept, [second, third]);

        Assert.Equal(["update 1 Epic", "destroyed 2", "removed 2 (owned 3)", "destroyed 3", "removed 3 (owned 2)", "merge 1 <- 2,3"], journal);
        Assert.Equal([0, 1], kit.Database.GearDictionary.Keys);
        // The kept item rises one rarity but keeps its own level 4; the consumed level 9 is not
        // carried over.
        Assert.Equal((GearRarity.Epic, 4), (kept.Rarity, kept.CurrentLevel));
        Assert.Equal("{\"keys\":[0,1],\"values\":[" + GearKit.Item(0, 7) + "," + GearKit.Item(1, 60, rarity: 3, level: 4, viewed: false) + "]}", kit.StoredInventory);
        Assert.Equal(2, kit.Database.GenerateIndex());
    }

    [Fact]
    public void Only_copies_of_one_element_and_rarity_below_the_top_can_merge()
    {
        var kit = new GearKit();
        var epic = kit.Own(kit.Cap, GearRarity.Epic);
        var cases = new (GearData A, GearData B, bool Expected)[]
        {
            (epic, kit.Own(kit.Cap, GearRarity.Epic), true),
            (kit.Own(kit.Cap, GearRarity.Legendary), kit.Own(kit.Cap, GearRarity.Legendary), false),
            (epic, kit.Own(kit.Cap, GearRarity.Rare), false),
            (epic, kit.Own(kit.Beret, GearRarity.Epic), false),
            (epic, epic, true), // the merge screen keeps an item from pairing with itself
        };

        Assert.All(cases, c => Assert.Equal(c.Expected, c.A.CanMerge(c.B)));
    }

    [Fact]
    public void When_a_consumed_copy_was_worn_the_kept_one_is_worn_in_its_place()
    {
        var kit = new GearKit();
        var first = kit.Own(kit.Cap);
        var worn = kit.Own(kit.Cap);
        var third = kit.Own(kit.Cap);
        kit.Equipment.Equip(worn);

        kit.Merger.Merge(first, [worn, third]);

        Assert.True(kit.Equipment.TryGetEquipment(GearSlot.Hat, out var hat));
        Assert.Same(first, hat);
        // Slot 6 now holds id 1, the kept cap, although id 2 was worn before the merge; slot 13
        // still holds gear 0.
        Assert.Equal("{\"keys\":[13,6],\"values\":[0,1]}", kit.StoredEquipment);
        Assert.Equal(125, kit.HealthTotal);
    }

    [Fact]
    public void A_worn_kept_copy_stays_worn_and_its_stat_rises_at_once()
    {
        var kit = new GearKit();
        // Row 1 is the rarity this cap reaches by merging. Its base of 40 differs from the 25 seen
        // in the test above, so the total shows that the new row is in use.
        kit.Stats.slotStatRarity.First(static r => r.Slot == GearSlot.Hat).StatRarityData[1].StatData.BaseStat = 40;
        var kept = kit.Own(kit.Cap);
        var other = kit.Own(kit.Cap);
        kit.Equipment.Equip(kept);
        var unequipped = 0;
        kit.Equipment.OnGearUnEquipped += _ => unequipped++;

        kit.Merger.Merge(kept, [other]);

        // The stat has to change in place: no unequip event may be raised, yet the total becomes
        // 100 + 40.
        Assert.Equal(0, unequipped);
        Assert.Equal(140, kit.HealthTotal);
        Assert.True(kit.Equipment.TryGetEquipment(GearSlot.Hat, out var hat));
        Assert.Same(kept, hat);
    }
}
