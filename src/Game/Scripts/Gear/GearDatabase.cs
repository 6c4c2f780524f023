using Engine.Logging;
using Engine.Resources;

namespace Vellox.Gear;

/// <summary>
/// The owned gear, by id, stored whole under <see cref="GEAR_SAVE_KEY"/> after every change. Enumeration order is
/// insertion order, except that an entry added after removals takes the place of the most recently removed one
/// (the dictionary's own free list), and it is the order of the stored record.
/// </summary>
public sealed class GearDatabase
{
    public const string GEAR_SAVE_KEY = "gearDatabaseSaveKey";

    private readonly GearFactory _gearFactory;
    private readonly Action<GearData> _onGearDataUpdated;
    private GearElements? _elements;

    /// <summary>Loads the stored inventory, or grants the starter weapon when nothing usable is stored.</summary>
    /// <param name="elements">The elements stored items are linked to; every element in the gear's content folder when left out.</param>
    public GearDatabase(GearFactory gearFactory, GearConfig defaultWeaponElement, GearElements? elements = null)
    {
        ArgumentNullException.ThrowIfNull(gearFactory);
        ArgumentNullException.ThrowIfNull(defaultWeaponElement);
        _gearFactory = gearFactory;
        _elements = elements;
        _onGearDataUpdated = OnGearDataUpdated;
        if (!LoadAllGears())
            InitGear(defaultWeaponElement);
    }

    public event Action<GearData>? OnGearAdded;

    public event Action<GearData>? OnGearRemoved;

    public Dictionary<int, GearData> GearDictionary { get; private set; } = [];

    /// <summary>
    /// Replaces the inventory by the stored one and links each item to its element. False when nothing usable is
    /// stored (no key, no entries, or a text that is not a record, which the storage sets aside and logs).
    /// </summary>
    public bool LoadAllGears()
    {
        if (!LocalStorage.HasKey(GEAR_SAVE_KEY))
            return false;
        var stored = LocalStorage.GetDictionary<int, GearData>(GEAR_SAVE_KEY);
        if (stored is null)
            return false;

        GearDictionary = [];
        foreach (var (id, item) in stored)
        {
            if (item is null)
            {
                Log.Error($"Stored gear {id} has no record; it is dropped.");
                continue;
            }

            if (item.Id != id)
            {
                Log.Error($"Stored gear under id {id} says it is {item.Id}; it keeps the id it is stored under.");
                item.Id = id;
            }

            GearDictionary.Add(id, item);
        }

        if (GearDictionary.Count == 0)
            return false;

        var elements = _elements ??= GearElements.FromAssets(Assets.Store);
        foreach (var item in GearDictionary.Values)
        {
            if (!Enum.IsDefined(item.Rarity))
            {
                // Kept as stored (and written back unchanged) in case a later version knows the value; never used here.
                Log.Error($"Stored gear {item.Id} has rarity {(int)item.Rarity}, which no gear can have; it is kept but not used.");
                continue;
            }

            if (elements.TryGet(item.SkinElementId, out var element))
            {
                item.GearConfig = element;
                OnGearAdded?.Invoke(item);
                item.OnDataUpdate += _onGearDataUpdated;
            }
            else
            {
                Log.Error($"No item of index {item.SkinElementId}");
            }
        }

        return true;
    }

    /// <summary>Adds the starter weapon, common, level 0, already viewed.</summary>
    public void InitGear(GearConfig defaultWeaponElement) =>
        AddGear(_gearFactory.GenerateGear(defaultWeaponElement, GearRarity.Common, 0, notify: false));

    /// <summary>Gives the item the lowest free id, adds it, stores the inventory, then announces it.</summary>
    public void AddGear(GearData gearData)
    {
        ArgumentNullException.ThrowIfNull(gearData);
        if (GearDictionary.TryGetValue(gearData.Id, out var held) && ReferenceEquals(held, gearData))
            throw new InvalidOperationException($"Gear {gearData} is already in the inventory.");
        gearData.Id = GenerateIndex();
        GearDictionary.Add(gearData.Id, gearData);
        SaveAllGears();
        OnGearAdded?.Invoke(gearData);
        gearData.OnDataUpdate += _onGearDataUpdated;
    }

    /// <summary>Takes the item out, stores the inventory, then announces it. An item that is not owned is an error and changes nothing.</summary>
    public void RemoveGear(GearData gearData)
    {
        ArgumentNullException.ThrowIfNull(gearData);
        if (!GearDictionary.TryGetValue(gearData.Id, out var held) || !ReferenceEquals(held, gearData))
        {
            Log.Error($"Gear {gearData} is not in the inventory; nothing is removed.");
            return;
        }

        GearDictionary.Remove(gearData.Id);
        SaveAllGears();
        OnGearRemoved?.Invoke(gearData);
        gearData.OnDataUpdate -= _onGearDataUpdated;
    }

    /// <summary>Announces the removal of every item in order, then empties the inventory and stores it.</summary>
    public void ClearAllGear()
    {
        foreach (var item in GearDictionary.Values.ToArray())
        {
            OnGearRemoved?.Invoke(item);
            item.OnDataUpdate -= _onGearDataUpdated;
        }

        GearDictionary.Clear();
        SaveAllGears();
    }

    public void SaveAllGears() => LocalStorage.SetDictionary(GEAR_SAVE_KEY, GearDictionary);

    /// <summary>The lowest non-negative integer that is not an id of the inventory.</summary>
    public int GenerateIndex()
    {
        var ids = GearDictionary.Keys.Order();
        var candidate = 0;
        foreach (var id in ids)
        {
            if (id < candidate)
                continue;
            if (id > candidate)
                break;
            candidate++;
        }

        return candidate;
    }

    private void OnGearDataUpdated(GearData gearData) => SaveAllGears();
}
