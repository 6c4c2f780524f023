/*
 * Checks what GearDatabase keeps in memory and writes to the store: the starter item, ids and
 * order, damaged records, and items whose element or rarity is unknown. The record is a JSON
 * object with parallel lists of keys and values, and several tests compare its exact text, so a
 * change in field names, field order or number format breaks them just as it would break existing
 * saves. A test seeds the store through the GearKit constructor, because the database reads it
 * while being built.
 */
using Engine.Logging;
using Vellox;
using Vellox.Gear;

namespace Game.Tests.Progression;

public sealed class GearInventoryTests
{
    /// <summary>
    /// The whole inventory of a new game: gear 0, the kit's rifle (element 7), common, level 0 and
    /// already viewed.
    /// </summary>
    private const string StarterRecord = "{\"keys\":[0],\"values\":[{\"Id\":0,\"SkinElementId\":7,\"Rarity\":0,\"CurrentLevel\":0,\"WasViewed\":true}]}";

    [Fact]
    public void A_new_game_owns_and_wears_the_starter_weapon_and_stores_both()
    {
        var kit = new GearKit();

        var only = Assert.Single(kit.Database.GearDictionary);
        Assert.Equal(0, only.Key);
        Assert.Equal((GearKit.RifleId, GearRarity.Common, 0, true), (only.Value.SkinElementId, only.Value.Rarity, only.Value.CurrentLevel, only.Value.WasViewed));
        Assert.Equal(StarterRecord, kit.StoredInventory);
        Assert.Equal("{\"keys\":[13],\"values\":[0]}", kit.StoredEquipment);
        Assert.True(kit.Equipment.TryGetEquipment(GearSlot.Weapon, out var worn));
        Assert.Same(only.Value, worn);
        Assert.Equal(25, kit.DamageTotal);
    }

    /// <summary>
    /// The flag separates an empty record, which is replaced silently, from a damaged one. Damaged
    /// means no JSON, a missing values list, the same key twice, or a rarity written as text
    /// instead of a number.
    /// </summary>
    [Theory]
    [InlineData("", false)] // an empty text reads as no record
    [InlineData("{\"keys\":[],\"values\":[]}", false)]
    [InlineData("not a record", true)]
    [InlineData("{\"keys\":[0]}", true)]
    [InlineData("{\"keys\":[0,0],\"values\":[{\"Id\":0},{\"Id\":0}]}", true)]
    [InlineData("{\"keys\":[0],\"values\":[{\"Id\":0,\"Rarity\":\"Rare\"}]}", true)]
    public void A_stored_inventory_with_nothing_usable_starts_again_from_the_starter_weapon(string stored, bool unreadable)
    {
        using var log = Log.Capture();
        var kit = new GearKit(store => store.SetString(GearDatabase.GEAR_SAVE_KEY, stored));

        var only = Assert.Single(kit.Database.GearDictionary.Values);
        Assert.Equal((0, GearKit.RifleId), (only.Id, only.SkinElementId));
        Assert.Equal(StarterRecord, kit.StoredInventory);
        Assert.Equal(25, kit.DamageTotal);
        Assert.Equal(unreadable, log.Contains(LogLevel.Error, "could not be read"));
        // The unreadable text is kept under a second key before the starter record replaces it, so
        // the player's data isn't lost.
        if (unreadable)
            Assert.Equal(stored, kit.Store.GetString(GearDatabase.GEAR_SAVE_KEY + LocalStorage.CorruptSuffix, ""));
    }

    [Fact]
    public void New_items_take_the_lowest_free_id_and_the_place_of_the_last_one_removed()
    {
        var kit = new GearKit(store => store.SetString(
            GearDatabase.GEAR_SAVE_KEY,
            GearKit.Inventory((0, GearKit.Item(0, 7)), (1, GearKit.Item(1, 60)), (3, GearKit.Item(3, 110)))));

        // Ids 0, 1 and 3 are taken, so the first new item fills the gap at 2 and the next one goes
        // to 4.
        Assert.Equal(2, kit.Own(kit.Cap).Id);
        Assert.Equal(4, kit.Own(kit.Beret).Id);

        kit.Database.RemoveGear(kit.Database.GearDictionary[0]);
        var reused = kit.Own(kit.Vest);

        // Order matters beyond the record's look: when the weapon slot is empty, the first weapon
        // in this order is put on.
        Assert.Equal(0, reused.Id);
        // The record keeps the inventory's order: the new item stands where id 0 stood.
        Assert.Equal([0, 1, 3, 2, 4], kit.Database.GearDictionary.Keys);
        Assert.StartsWith("{\"keys\":[0,1,3,2,4],", kit.StoredInventory);
    }

    [Fact]
    public void Items_that_cannot_be_used_are_kept_as_stored_but_never_linked_or_worn()
    {
        using var log = Log.Capture();
        // Gear 1 names element 999, which the kit doesn't have, and gear 2 is a valid cap with the
        // undefined rarity 9. The stored equipment tries to wear gear 2 as the hat.
        var stored = GearKit.Inventory((0, GearKit.Item(0, 7)), (1, GearKit.Item(1, 999, level: 3)), (2, GearKit.Item(2, 60, rarity: 9)));
        var kit = new GearKit(store =>
        {
            store.SetString(GearDatabase.GEAR_SAVE_KEY, stored);
            store.SetString(EquipmentManager.EQUIPMENT_SAVE_KEY, "{\"keys\":[13,6],\"values\":[0,2]}");
        });

        Assert.True(log.Contains(LogLevel.Error, "No item of index 999"));
        Assert.True(log.Contains(LogLevel.Error, "rarity 9"));
        var lost = kit.Database.GearDictionary[1];
        var odd = kit.Database.GearDictionary[2];
        Assert.Null(lost.GearConfig);
        Assert.False(odd.IsUsable);
        Assert.False(kit.Equipment.TryGetEquipment(GearSlot.Hat, out _));
        Assert.True(log.Contains(LogLevel.Error, "Equipment Hat has null GearConfig (SkinElementId: 60)"));
        Assert.False(odd.CanMerge(odd));

        // Adding an item forces the whole record to be written again; without it the checks below
        // would just read the seeded text.
        kit.Own(kit.Vest);

        // Written back unchanged, ids still taken.
        Assert.Contains(GearKit.Item(1, 999, level: 3), kit.StoredInventory);
        Assert.Contains(GearKit.Item(2, 60, rarity: 9), kit.StoredInventory);
        // The vest got id 3 and not 1, so the unusable items still hold their ids.
        Assert.Equal(3, kit.Database.GearDictionary.Keys.Max());
    }

    [Fact]
    public void Every_change_of_an_owned_item_is_stored_at_once_and_a_no_change_stores_nothing()
    {
        var kit = new GearKit();
        var cap = kit.Own(kit.Cap);
        var updates = 0;
        cap.OnDataUpdate += _ => updates++;

        cap.LevelUp();
        // New items from Own start unviewed, so only the level differs from the state when the cap
        // was added.
        Assert.Contains(GearKit.Item(1, 60, level: 1, viewed: false), kit.StoredInventory);

        cap.SetViewed(true);
        var afterViewing = kit.StoredInventory;
        // Overwrites the record so that any later write shows. Setting the same viewed flag again
        // must leave the marker in place and raise no third update.
        kit.Store.SetString(GearDatabase.GEAR_SAVE_KEY, "marker");
        cap.SetViewed(true);

        Assert.Equal(2, updates);
        Assert.Contains(GearKit.Item(1, 60, level: 1, viewed: true), afterViewing);
        Assert.Equal("marker", kit.StoredInventory);
    }

    [Fact]
    public void A_snapshot_is_unviewed_outside_the_inventory_and_hears_nothing()
    {
        var kit = new GearKit();
        var weapon = kit.Database.GearDictionary[0];
        // The copy takes the weapon's level at this moment, 0, but not its viewed flag, and stays
        // behind when the weapon levels up.
        var copy = new GearData(weapon);
        var heard = 0;
        copy.OnDataUpdate += _ => heard++;

        weapon.LevelUp();

        Assert.True(weapon.WasViewed);
        Assert.False(copy.WasViewed);
        Assert.Equal(0, copy.CurrentLevel);
        Assert.Equal(0, heard);
        Assert.Equal(weapon, copy); // same id
        // Compares by reference because equality goes by id: the owned weapon equals the copy, so
        // a plain Contains would find it.
        Assert.DoesNotContain(kit.Database.GearDictionary.Values, v => ReferenceEquals(v, copy));
    }

    [Fact]
    public void Clearing_announces_every_item_in_order_and_stores_the_empty_record()
    {
        var kit = new GearKit();
        kit.Own(kit.Cap);
        var removed = new List<int>();
        kit.Database.OnGearRemoved += g => removed.Add(g.Id);

        kit.Database.ClearAllGear();

        Assert.Equal([0, 1], removed);
        // Clearing doesn't hand out a new starter weapon at once; that happens when a database is
        // next built over this empty record.
        Assert.Equal("{\"keys\":[],\"values\":[]}", kit.StoredInventory);
    }
}
