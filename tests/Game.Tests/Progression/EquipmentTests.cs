/*
 * Checks how gear is worn, swapped, taken off and restored, reading the results from the player's
 * stat totals, the raised events and the stored equipment text. Each test builds its own GearKit,
 * whose constructor fills the in-memory store first and then creates the gear services, so a test
 * of restoring passes its records in as a seed. A new kit already wears the starter rifle as gear
 * 0, and items added through Own get the next ids. With the kit's table an item gives 25 plus 5
 * per level, on top of a base of 100 for health and 0 for damage.
 */
using Engine.Logging;
using Orvanta.Quibkit;
using Vellox.Gear;

namespace Game.Tests.Progression;

public sealed class EquipmentTests
{
    /// <summary>
    /// Each entry reads the store or the health total while the event is being raised, so the texts
    /// also pin the order of work inside EquipmentManager. Subscribe after the set-up calls, or
    /// their events land in the journal too.
    /// </summary>
    private static List<string> Journal(GearKit kit)
    {
        var journal = new List<string>();
        kit.Equipment.OnGearEquipped += g => journal.Add($"equipped {g.GearConfig} (stored {kit.StoredEquipment})");
        kit.Equipment.OnGearUnEquipped += s => journal.Add($"unequipped {s} (health {kit.HealthTotal})");
        return journal;
    }

    [Fact]
    public void A_second_hat_takes_the_first_off_before_it_is_put_on()
    {
        var kit = new GearKit();
        var cap = kit.Own(kit.Cap);
        var beret = kit.Own(kit.Beret, GearRarity.Common, level: 2);
        kit.Equipment.Equip(cap);
        var journal = Journal(kit);

        kit.Equipment.Equip(beret);
        // The cap is off by now, so its level must not reach the total: 100 + 25 + 2 × 5 = 135
        // comes from the level 2 beret alone.
        cap.LevelUp();

        // Health 100 in the first entry means the cap's bonus is gone before the unequip event.
        // The second shows the new pair, slot 6 with gear 2, already stored when the equip event
        // is raised.
        Assert.Equal(["unequipped Hat (health 100)", "equipped Beret (stored {\"keys\":[13,6],\"values\":[0,2]})"], journal);
        Assert.Equal(135, kit.HealthTotal);
    }

    [Fact]
    public void The_weapon_slot_is_swapped_without_an_unequip_and_never_emptied()
    {
        var kit = new GearKit();
        var starter = kit.Database.GearDictionary[0];
        var carbine = kit.Own(kit.Carbine, level: 6);
        var journal = Journal(kit);

        kit.Equipment.Equip(carbine);
        // The replaced starter must no longer drive the stat. The carbine gives 25 + 6 × 5 = 55,
        // while a starter still listened to would set 25 + 5 = 30.
        starter.LevelUp();
        Assert.Equal(55, kit.DamageTotal);

        var stored = kit.StoredEquipment;
        // Taking off a worn weapon is ignored: no event, no write, and the carbine stays on.
        kit.Equipment.UnEquip(carbine);

        Assert.Equal(["equipped Carbine (stored {\"keys\":[13],\"values\":[1]})"], journal);
        Assert.Equal(stored, kit.StoredEquipment);
        Assert.True(kit.Equipment.TryGetEquipment(GearSlot.Weapon, out var worn));
        Assert.Same(carbine, worn);
        Assert.Equal(55, kit.DamageTotal);
    }

    [Fact]
    public void A_worn_item_reapplies_its_stat_when_it_changes_and_an_unequip_resets_it()
    {
        var kit = new GearKit();
        var vest = kit.Own(kit.Vest);
        kit.Equipment.Equip(vest);
        Assert.Equal(125, kit.HealthTotal);

        vest.LevelUp();
        Assert.Equal(130, kit.HealthTotal);

        kit.Equipment.UnEquip(vest);
        // Levelling after the unequip shows that the item was also unsubscribed; otherwise this
        // change would apply the vest's stat again and lift health above 100.
        vest.LevelUp();
        Assert.Equal(100, kit.HealthTotal);
        Assert.Equal("{\"keys\":[13],\"values\":[0]}", kit.StoredEquipment);
    }

    /// <summary>
    /// Keys are slots (13 weapon, 6 hat, 11 torso) and values are gear ids. Row by row: an id
    /// missing from the inventory leaves its slot empty but stays stored; a hat entry naming the
    /// rifle is dropped and the rifle returns to the weapon slot, appended after the torso; an
    /// unknown slot 99 is dropped; a valid hat without a weapon gains one silently; a cut-off text
    /// leaves just the weapon.
    /// </summary>
    public static TheoryData<string, string, int[], string> StoredEquipment => new()
    {
        // stored equipment, error expected, worn (weapon, hat, torso) ids or -1
        { "{\"keys\":[13,11],\"values\":[0,5]}", "Torso 5 equipment lost", [0, -1, -1], "{\"keys\":[13,11],\"values\":[0,5]}" },
        { "{\"keys\":[6,11],\"values\":[0,2]}", "Equipment Hat names gear 0, which is worn in Weapon", [0, -1, 2], "{\"keys\":[11,13],\"values\":[2,0]}" },
        { "{\"keys\":[99],\"values\":[1]}", "Equipment 99 names gear 1", [0, -1, -1], "{\"keys\":[13],\"values\":[0]}" },
        { "{\"keys\":[6],\"values\":[1]}", "", [0, 1, -1], "{\"keys\":[6,13],\"values\":[1,0]}" },
        { "{\"keys\":[6],\"values\":", "could not be read", [0, -1, -1], "{\"keys\":[13],\"values\":[0]}" },
    };

    [Theory]
    [MemberData(nameof(StoredEquipment))]
    public void Stored_equipment_is_restored_entry_by_entry_and_a_weapon_is_always_worn(string stored, string error, int[] worn, string storedAfter)
    {
        using var log = Log.Capture();
        // Gear 0 is the rifle, 1 the cap and 2 the vest, which are the ids the rows refer to.
        var inventory = GearKit.Inventory((0, GearKit.Item(0, 7)), (1, GearKit.Item(1, 60)), (2, GearKit.Item(2, 110)));
        var kit = new GearKit(store =>
        {
            store.SetString(GearDatabase.GEAR_SAVE_KEY, inventory);
            store.SetString(EquipmentManager.EQUIPMENT_SAVE_KEY, stored);
        });

        int Worn(GearSlot slot) => kit.Equipment.TryGetEquipment(slot, out var g) ? g!.Id : -1;
        Assert.Equal(worn, new[] { Worn(GearSlot.Weapon), Worn(GearSlot.Hat), Worn(GearSlot.Torso) });
        // A row with an empty error text demands that no error was logged at all.
        if (error.Length > 0)
            Assert.True(log.Contains(LogLevel.Error, error), string.Join("\n", log.Entries.Select(static e => e.Message)));
        else
            Assert.False(log.Contains(LogLevel.Error, ""));
        Assert.Equal(storedAfter, kit.StoredEquipment);
        Assert.Equal(25, kit.DamageTotal);
    }

    [Fact]
    public void A_missing_weapon_is_put_back_and_reported_only_when_the_slot_is_empty()
    {
        var kit = new GearKit();
        QuibState.For(kit.World).DevelopmentMode = true; // its analytics log each event
        using var log = Log.Capture();
        var events = 0;
        kit.Equipment.OnGearEquipped += _ => events++;
        bool Reported() => log.Contains(LogLevel.Debug, EquipmentManager.ZeroPowerFixEvent);

        // With the starter still worn this call must neither raise an event nor report anything.
        kit.Equipment.MakeSureWeaponEquipped();
        Assert.Equal((0, false), (events, Reported()));

        // Unlike UnEquip, Clear does empty the weapon slot, which is how the test reaches the
        // state to be repaired. It raises no equip event, so the count of 1 below belongs to the
        // repair.
        kit.Equipment.Clear();
        Assert.False(kit.Equipment.TryGetEquipment(GearSlot.Weapon, out _));
        kit.Equipment.MakeSureWeaponEquipped();

        Assert.Equal((1, true), (events, Reported()));
        Assert.True(kit.Equipment.TryGetEquipment(GearSlot.Weapon, out var weapon));
        Assert.Equal(0, weapon!.Id);
    }

    [Fact]
    public void Stored_equipment_without_a_weapon_gets_the_first_weapon_in_inventory_order()
    {
        // Gear 0 is a cap here, and the carbine with id 3 stands before the rifle with id 1.
        // Expecting 3 separates inventory order from lowest id.
        var inventory = GearKit.Inventory((0, GearKit.Item(0, 60)), (3, GearKit.Item(3, 8)), (1, GearKit.Item(1, 7)));
        var kit = new GearKit(store =>
        {
            store.SetString(GearDatabase.GEAR_SAVE_KEY, inventory);
            store.SetString(EquipmentManager.EQUIPMENT_SAVE_KEY, "{\"keys\":[6],\"values\":[0]}");
        });

        Assert.True(kit.Equipment.TryGetEquipment(GearSlot.Weapon, out var weapon));
        Assert.Equal(3, weapon!.Id);
        Assert.True(kit.Equipment.TryGetEquipment(GearSlot.Hat, out _));
        Assert.Equal("{\"keys\":[6,13],\"values\":[0,3]}", kit.StoredEquipment);
    }

    [Fact]
    public void Without_any_weapon_the_slot_stays_empty()
    {
        // The inventory holds one cap and so isn't empty, which means no starter weapon is granted
        // and there is nothing to put in the slot.
        var kit = new GearKit(store => store.SetString(GearDatabase.GEAR_SAVE_KEY, GearKit.Inventory((4, GearKit.Item(4, 60)))));

        kit.Equipment.MakeSureWeaponEquipped();

        Assert.False(kit.Equipment.TryGetEquipment(GearSlot.Weapon, out _));
        Assert.Equal(0, kit.DamageTotal);
    }
}
