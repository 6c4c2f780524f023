using System.Text.Json.Serialization;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Resources;

namespace Vellox.Gear;

/// <summary>A stat row: the level cap, the stat at level 0 and what each level adds.</summary>
[Serializable]
public sealed class StatData
{
    public int MaxLevel = 20;
    public int BaseStat = 25;
    public int StatStep = 5;
}

[Serializable]
public sealed class StatRarityData
{
    public GearRarity Rarity;
    public StatData StatData = new();
}

[Serializable]
public sealed class SlotStatRarityData
{
    public GearSlot Slot;
    public StatRarityData[] StatRarityData = [];
}

/// <summary>
/// The gear's stat tables: a row per slot and rarity, the level-up prices, the rarity colours and the slot icons.
/// The lookups are built on first use; a key authored twice keeps its first entry and logs an error.
/// </summary>
public sealed class GearStatProvider : DataAsset
{
    public SlotStatRarityData[] slotStatRarity = [];

    /// <summary>Price of the next level, by the item's current level.</summary>
    public int[] levelUpPrice = [];

    public RarityColor[] rarityColors = [];

    public SlotIcon[] slotIcons = [];

    private Dictionary<(GearSlot, GearRarity), StatData>? _statDataDictionary;
    private Dictionary<GearRarity, RarityColor>? _rarityColorsDictionary;
    private Dictionary<GearSlot, SlotIcon>? _slotIconsDictionary;

    /// <summary>The row of the item's slot and rarity; null with the error "{slot} {rarity} is not a key" when there is none.</summary>
    public StatData? GetStatData(GearData gear)
    {
        ArgumentNullException.ThrowIfNull(gear);
        if (gear.GearConfig is null)
        {
            Log.Error($"Gear {gear.Id} has no element, so it has no stat row.");
            return null;
        }

        return GetStatData(gear.Slot, gear.Rarity);
    }

    public StatData? GetStatData(GearSlot slot, GearRarity rarity)
    {
        if (_statDataDictionary is null)
            InitDictionaries();
        if (_statDataDictionary!.TryGetValue((slot, rarity), out var row))
            return row;
        Log.Error($"{slot} {rarity} is not a key");
        return null;
    }

    /// <summary>The price at the level, the index clamped into the table. An empty table is an authoring error: nothing can be bought.</summary>
    public int GetLevelUpPrice(int level)
    {
        if (levelUpPrice.Length == 0)
        {
            Log.Error($"{this} has no level-up prices; levelling up is out of reach.");
            return int.MaxValue;
        }

        return levelUpPrice[Math.Clamp(level, 0, levelUpPrice.Length - 1)];
    }

    public RarityColor? GetRarityColorData(GearRarity rarity)
    {
        if (_rarityColorsDictionary is null)
            InitDictionaries();
        if (_rarityColorsDictionary!.TryGetValue(rarity, out var color))
            return color;
        Log.Error($"{rarity} has no color data");
        return null;
    }

    /// <summary>The asset path of the slot's icon; null with "{slot} has no icon" when the slot has none.</summary>
    public string? GetSlotIcon(GearSlot slot)
    {
        if (_slotIconsDictionary is null)
            InitDictionaries();
        if (_slotIconsDictionary!.TryGetValue(slot, out var icon))
            return icon.Icon;
        Log.Error($"{slot} has no icon");
        return null;
    }

    public void SetPrices(int[] prices)
    {
        ArgumentNullException.ThrowIfNull(prices);
        levelUpPrice = prices;
    }

    /// <summary>Builds all three lookups from the tables.</summary>
    public void InitDictionaries()
    {
        var stats = new Dictionary<(GearSlot, GearRarity), StatData>();
        foreach (var slotRow in slotStatRarity)
        {
            foreach (var rarityRow in slotRow.StatRarityData)
            {
                if (!stats.TryAdd((slotRow.Slot, rarityRow.Rarity), rarityRow.StatData))
                    Log.Error($"{this}: the stat row {slotRow.Slot} {rarityRow.Rarity} is authored twice; the first one counts.");
            }
        }

        var colors = new Dictionary<GearRarity, RarityColor>();
        foreach (var color in rarityColors)
        {
            if (!colors.TryAdd(color.Rarity, color))
                Log.Error($"{this}: the colours of {color.Rarity} are authored twice; the first ones count.");
        }

        var icons = new Dictionary<GearSlot, SlotIcon>();
        foreach (var icon in slotIcons)
        {
            if (!icons.TryAdd(icon.Slot, icon))
                Log.Error($"{this}: the icon of {icon.Slot} is authored twice; the first one counts.");
        }

        (_statDataDictionary, _rarityColorsDictionary, _slotIconsDictionary) = (stats, colors, icons);
    }
}
