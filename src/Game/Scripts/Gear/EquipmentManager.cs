using Engine.Logging;
using Orvanta.Quibkit;
using Vellox.Gear.Merge;

namespace Vellox.Gear;

/// <summary>
/// What the player wears: at most one owned item per slot, stored under <see cref="EQUIPMENT_SAVE_KEY"/> as slot to
/// item id. A worn item's stat is applied to its slot and re-applied whenever the item changes. The weapon slot is
/// never emptied.
/// </summary>
public sealed class EquipmentManager
{
    public const string EQUIPMENT_SAVE_KEY = "equipmentSaveKey";

    public const string ZeroPowerFixEvent = "zeroPowerFixAttempt";

    private readonly GearDatabase _gearDatabase;
    private readonly GearStatManager _gearStatManager;
    private readonly GearMergeController _gearMergeController;
    private readonly Action<GearData> _applyStat;

    public EquipmentManager(GearDatabase gearDatabase, GearStatManager gearStatManager, GearMergeController gearMergeController)
    {
        ArgumentNullException.ThrowIfNull(gearDatabase);
        ArgumentNullException.ThrowIfNull(gearStatManager);
        ArgumentNullException.ThrowIfNull(gearMergeController);
        _gearDatabase = gearDatabase;
        _gearStatManager = gearStatManager;
        _gearMergeController = gearMergeController;
        _applyStat = _gearStatManager.ApplyStat;
        _gearMergeController.OnMerge += OnMerge;
        if (!Load())
            Init();
    }

    public event Action<GearData>? OnGearEquipped;

    public event Action<GearSlot>? OnGearUnEquipped;

    public Dictionary<GearSlot, GearData> EquipmentDictionary { get; private set; } = [];

    /// <summary>
    /// Restores the stored equipment, applying each item's stat. Entries whose item is not owned, cannot be used or
    /// belongs to another slot are skipped with an error. True only when the weapon slot is filled afterwards.
    /// </summary>
    public bool Load()
    {
        if (!LocalStorage.HasKey(EQUIPMENT_SAVE_KEY))
            return false;
        var stored = LocalStorage.GetDictionary<GearSlot, int>(EQUIPMENT_SAVE_KEY);
        if (stored is null || stored.Count == 0)
            return false;

        EquipmentDictionary = [];
        foreach (var (slot, id) in stored)
        {
            if (!_gearDatabase.GearDictionary.TryGetValue(id, out var item))
            {
                Log.Error($"{slot} {id} equipment lost");
                continue;
            }

            if (!item.IsUsable)
            {
                Log.Error($"Equipment {slot} has null GearConfig (SkinElementId: {item.SkinElementId})");
                continue;
            }

            if (item.Slot != slot)
            {
                Log.Error($"Equipment {slot} names gear {id}, which is worn in {item.Slot}; the entry is skipped.");
                continue;
            }

            EquipmentDictionary[slot] = item;
            _gearStatManager.ApplyStat(item);
            item.OnDataUpdate += _applyStat;
            OnGearEquipped?.Invoke(item);
        }

        return EquipmentDictionary.ContainsKey(GearSlot.Weapon);
    }

    /// <summary>Equips the first owned weapon that can be used; nothing when there is none.</summary>
    public void Init()
    {
        if (FirstWeapon() is { } weapon)
            Equip(weapon);
    }

    /// <summary>Puts the item into its slot, taking off what was there (the weapon slot is swapped without an unequip).</summary>
    public void Equip(GearData gearData)
    {
        ArgumentNullException.ThrowIfNull(gearData);
        if (!gearData.IsUsable)
        {
            Log.Error($"Gear {gearData} cannot be used, so it is not equipped.");
            return;
        }

        var slot = gearData.Slot;
        if (EquipmentDictionary.TryGetValue(slot, out var occupant))
        {
            if (slot == GearSlot.Weapon)
                occupant.OnDataUpdate -= _applyStat;
            else
                UnEquip(occupant);
        }

        EquipmentDictionary[slot] = gearData;
        _gearStatManager.ApplyStat(gearData);
        gearData.OnDataUpdate += _applyStat;
        Log.Info($"{gearData.GearConfig} equipped");
        Save();
        OnGearEquipped?.Invoke(gearData);
    }

    /// <summary>Takes the item's slot off and resets its stat; the weapon slot and an empty slot are left alone.</summary>
    public void UnEquip(GearData gearData)
    {
        ArgumentNullException.ThrowIfNull(gearData);
        if (gearData.GearConfig is null)
            return;
        var slot = gearData.Slot;
        if (slot == GearSlot.Weapon || !EquipmentDictionary.ContainsKey(slot))
            return;
        Log.Info($"{gearData.GearConfig} unequipped");
        gearData.OnDataUpdate -= _applyStat;
        gearData.UnEquip();
        EquipmentDictionary.Remove(slot);
        Save();
        OnGearUnEquipped?.Invoke(slot);
    }

    /// <summary>True when the slot holds an item that can be used; the item is handed out whenever the slot holds one.</summary>
    public bool TryGetEquipment(GearSlot slot, out GearData? gearData) =>
        EquipmentDictionary.TryGetValue(slot, out gearData) && gearData.IsUsable;

    /// <summary>Announces every slot as taken off, then empties the equipment and stores it. Stats stay as they were.</summary>
    public void Clear()
    {
        foreach (var slot in EquipmentDictionary.Keys.ToArray())
            OnGearUnEquipped?.Invoke(slot);
        EquipmentDictionary.Clear();
        Save();
    }

    /// <summary>When the weapon slot is empty, equips the first owned weapon and reports the fix.</summary>
    public void MakeSureWeaponEquipped()
    {
        if (EquipmentDictionary.ContainsKey(GearSlot.Weapon) || FirstWeapon() is not { } weapon)
            return;
        Equip(weapon);
        QuibAnalytics.LogEvent(ZeroPowerFixEvent, null, timed: false, quibInternal: false);
    }

    /// <summary>After a merge that consumed a worn item, the kept item takes its place.</summary>
    public void OnMerge(GearData mergeUp, GearData[] mergeDestroy)
    {
        ArgumentNullException.ThrowIfNull(mergeUp);
        ArgumentNullException.ThrowIfNull(mergeDestroy);
        if (mergeDestroy.Any(consumed => EquipmentDictionary.ContainsValue(consumed)))
            Equip(mergeUp);
    }

    public void Save() =>
        LocalStorage.SetDictionary(EQUIPMENT_SAVE_KEY, EquipmentDictionary.ToDictionary(static e => e.Key, static e => e.Value.Id));

    private GearData? FirstWeapon() =>
        _gearDatabase.GearDictionary.Values.FirstOrDefault(static g => g.IsUsable && g.Slot == GearSlot.Weapon);
}
