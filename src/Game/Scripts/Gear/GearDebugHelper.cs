/*
 * Passes debug actions on to three injected services: new items go from the factory into the
 * database, and worn gear is cleared through the equipment manager.
 */
using Engine.Core;
using Engine.Injection;

namespace Vellox.Gear;

/// <summary>Debug-console hooks that add, remove and clear gear.</summary>
public sealed class GearDebugHelper : Component
{
    [Inject]
    private GearFactory? _gearFactory = null;

    [Inject]
    private GearDatabase? _gearDatabase = null;

    [Inject]
    private EquipmentManager? _equipmentManager = null;

    /// <summary>
    /// Using a service before injection has filled its field throws, naming this component.
    /// </summary>
    private GearFactory Factory => _gearFactory ?? throw new InvalidOperationException($"GearDebugHelper on '{Name}' was not injected.");

    private GearDatabase Database => _gearDatabase ?? throw new InvalidOperationException($"GearDebugHelper on '{Name}' was not injected.");

    private EquipmentManager Equipment => _equipmentManager ?? throw new InvalidOperationException($"GearDebugHelper on '{Name}' was not injected.");

    /// <summary>
    /// With no slot sets the factory throws here, whereas the overloads taking a slot add nothing
    /// when theirs is missing.
    /// </summary>
    public void GenerateNewGear() => Database.AddGear(Factory.GenerateGear());

    public void GenerateNewGear(GearSlot slot)
    {
        if (Factory.GenerateGear(slot) is { } gear)
            Database.AddGear(gear);
    }

    public void GenerateNewGear(GearSlot slot, GearRarity rarity)
    {
        if (Factory.GenerateGear(slot, rarity) is { } gear)
            Database.AddGear(gear);
    }

    public void RemoveGear()
    {
        // Takes whichever item the dictionary enumerates first, not necessarily the oldest; an
        // empty database is left alone.
        if (Database.GearDictionary.Values.FirstOrDefault() is { } first)
            Database.RemoveGear(first);
    }

    public void ClearGear()
    {
        Database.ClearAllGear();
        Equipment.Clear();
    }

    public void ClearEquipment() => Equipment.Clear();
}
