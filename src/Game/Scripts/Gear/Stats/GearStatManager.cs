using Engine.Logging;

namespace Vellox.Gear;

/// <summary>Evaluates the stat tables for items and hands an item's value to its element's stat effect.</summary>
public sealed class GearStatManager
{
    public GearStatManager(GearStatProvider gearStatProvider)
    {
        ArgumentNullException.ThrowIfNull(gearStatProvider);
        GearStatProvider = gearStatProvider;
    }

    public GearStatProvider GearStatProvider { get; }

    public int GetStatValue(GearData gear) => GetStatValue(gear, gear.CurrentLevel);

    /// <summary>Base stat plus level times step of the item's row; 0 (and an error) when the row is missing.</summary>
    public int GetStatValue(GearData gear, int level)
    {
        ArgumentNullException.ThrowIfNull(gear);
        if (GearStatProvider.GetStatData(gear) is not { } row)
            return 0;
        // A corrupt stored level must not wrap into a negative stat.
        return (int)Math.Clamp(row.BaseStat + (long)level * row.StatStep, int.MinValue, int.MaxValue);
    }

    public int GetLevelUpPrice(GearData gear)
    {
        ArgumentNullException.ThrowIfNull(gear);
        return GearStatProvider.GetLevelUpPrice(gear.CurrentLevel);
    }

    /// <summary>Writes the item's value into its slot through the element's stat effect.</summary>
    public void ApplyStat(GearData gear)
    {
        ArgumentNullException.ThrowIfNull(gear);
        if (gear.GearConfig is null)
        {
            Log.Error($"Gear {gear.Id} has no element; its stat is not applied.");
            return;
        }

        if (gear.GearConfig.GearStatEffect is not { } effect)
            return;
        effect.ApplyStat(gear.Slot, GetStatValue(gear));
    }
}
