using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Logging;
using Engine.Resources;

namespace Vellox.Gear;

/// <summary>
/// What a gear element adds to the player when worn. It is a shared asset that injection cannot reach, so it finds
/// the scene's <see cref="UpgradeManager"/> itself; the one it keeps belongs to a world and is looked up again for another.
/// </summary>
public abstract class GearStatEffect : DataAsset
{
    public string StatName = "";

    /// <summary>Asset path of the stat's icon.</summary>
    public string StatIcon = "";

    private UpgradeManager? _upgradeManager;

    [JsonIgnore]
    protected UpgradeManager? UpgradeManager
    {
        get
        {
            var world = World.Current;
            var held = _upgradeManager;
            if (held is { IsAlive: true } && ReferenceEquals(held.World, world))
                return held;
            held = world?.FindFirst<UpgradeManager>(includeInactive: true);
            if (held is null)
                Log.Error($"{GetType().Name} {this} found no UpgradeManager; the stat goes nowhere.");
            _upgradeManager = held;
            return held;
        }
    }

    public abstract void ApplyStat(GearSlot slot, int value);

    public abstract void ResetStat(GearSlot slot);
}

public sealed class GearDamageStatEffect : GearStatEffect
{
    public override void ApplyStat(GearSlot slot, int value)
    {
        Log.Info($"Apply {value} damage");
        UpgradeManager?.SetGearStat(Vellox.UpgradeManager.UpgradeType.Damage, slot, value);
    }

    public override void ResetStat(GearSlot slot)
    {
        Log.Info("Reset damage");
        UpgradeManager?.SetGearStat(Vellox.UpgradeManager.UpgradeType.Damage, slot, 0);
    }
}

public sealed class GearHealthStatEffect : GearStatEffect
{
    public override void ApplyStat(GearSlot slot, int value)
    {
        Log.Info($"Apply {value} health");
        UpgradeManager?.SetGearStat(Vellox.UpgradeManager.UpgradeType.Health, slot, value);
    }

    public override void ResetStat(GearSlot slot)
    {
        Log.Info("Reset health");
        UpgradeManager?.SetGearStat(Vellox.UpgradeManager.UpgradeType.Health, slot, 0);
    }
}
