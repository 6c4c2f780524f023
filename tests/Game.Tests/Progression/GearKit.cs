using Engine.Core;
using Engine.Storage;
using Vellox;
using Vellox.Gear;
using Vellox.Gear.Merge;

namespace Game.Tests.Progression;

/// <summary>
/// A small gear world built in code: a few elements (rifles give damage, hats and a torso give health), a stat table
/// with the default row for every slot and rarity, an upgrade manager in the scene, and the gear services over an
/// in-memory store that a test may fill first.
/// </summary>
internal sealed class GearKit
{
    public const int RifleId = 7;

    public readonly GearDamageStatEffect Damage = new() { StatName = "Damage" };
    public readonly GearHealthStatEffect Health = new() { StatName = "Health" };

    public GearKit(Action<MemoryPreferenceStore>? seed = null, int money = 0)
    {
        World = new World();
        Store = new MemoryPreferenceStore();
        Preferences.Use(World, Store);
        seed?.Invoke(Store);

        Rifle = Element(RifleId, GearSlot.Weapon, Damage, "Rifle");
        Carbine = Element(8, GearSlot.Weapon, Damage, "Carbine");
        Cap = Element(60, GearSlot.Hat, Health, "Cap");
        Beret = Element(61, GearSlot.Hat, Health, "Beret");
        Vest = Element(110, GearSlot.Torso, Health, "Vest");
        Elements = new GearElements([Rifle, Carbine, Cap, Beret, Vest]);
        Stats = FullTable();

        var services = World.CreateObject("Services");
        Money = services.AddComponent<Currency>();
        Currencies = services.AddComponent<CurrenciesManager>();
        Money.SetValue(money, false);
        Upgrades = services.AddComponent<UpgradeManager>();

        Factory = new GearFactory([Set(Rifle, Carbine), Set(Cap, Beret), Set(Vest)]);
        Database = new GearDatabase(Factory, Rifle, Elements);
        StatManager = new GearStatManager(Stats);
        Merger = new GearMergeController(Database);
        Equipment = new EquipmentManager(Database, StatManager, Merger);
        UpgradeChecks = new GearUpgradeController(Currencies, StatManager);
    }

    public World World { get; }
    public MemoryPreferenceStore Store { get; }
    public GearConfig Rifle { get; }
    public GearConfig Carbine { get; }
    public GearConfig Cap { get; }
    public GearConfig Beret { get; }
    public GearConfig Vest { get; }
    public GearElements Elements { get; }
    public GearStatProvider Stats { get; }
    public Currency Money { get; }
    public CurrenciesManager Currencies { get; }
    public UpgradeManager Upgrades { get; }
    public GearFactory Factory { get; }
    public GearDatabase Database { get; }
    public GearStatManager StatManager { get; }
    public GearMergeController Merger { get; }
    public EquipmentManager Equipment { get; }
    public GearUpgradeController UpgradeChecks { get; }

    public int DamageTotal => Upgrades.GetStatValue(UpgradeManager.UpgradeType.Damage);

    public int HealthTotal => Upgrades.GetStatValue(UpgradeManager.UpgradeType.Health);

    public string StoredInventory => Store.GetString(GearDatabase.GEAR_SAVE_KEY, "");

    public string StoredEquipment => Store.GetString(EquipmentManager.EQUIPMENT_SAVE_KEY, "");

    /// <summary>Adds a new item of the element to the inventory and returns it.</summary>
    public GearData Own(GearConfig element, GearRarity rarity = GearRarity.Common, int level = 0)
    {
        var item = Factory.GenerateGear(element, rarity, level, notify: true);
        Database.AddGear(item);
        return item;
    }

    public static GearConfig Element(int id, GearSlot slot, GearStatEffect effect, string name) =>
        new() { m_id = id, m_slot = slot, m_elementName = name, GearStatEffect = effect };

    public static SlotSet Set(params GearConfig[] elements) =>
        new() { weighedSkinElements = [.. elements.Select(static e => new WeighedSkinElement(e))] };

    /// <summary>The default row (MaxLevel 20, BaseStat 25, StatStep 5) for every slot and rarity, prices 100, 200, 300.</summary>
    public static GearStatProvider FullTable() => new()
    {
        slotStatRarity =
        [
            .. Enum.GetValues<GearSlot>().Select(slot => new SlotStatRarityData
            {
                Slot = slot,
                StatRarityData = [.. Enum.GetValues<GearRarity>().Select(r => new StatRarityData { Rarity = r, StatData = new StatData() })],
            }),
        ],
        levelUpPrice = [100, 200, 300],
    };

    /// <summary>A stored inventory record made of raw item texts, keyed by their ids.</summary>
    public static string Inventory(params (int Id, string Record)[] items) =>
        "{\"keys\":[" + string.Join(",", items.Select(static i => i.Id)) + "],\"values\":[" + string.Join(",", items.Select(static i => i.Record)) + "]}";

    public static string Item(int id, int element, int rarity = 0, int level = 0, bool viewed = true) =>
        $"{{\"Id\":{id},\"SkinElementId\":{element},\"Rarity\":{rarity},\"CurrentLevel\":{level},\"WasViewed\":{(viewed ? "true" : "false")}}}";
}
