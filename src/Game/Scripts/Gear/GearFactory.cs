using Engine.Logging;
using Engine.Randomness;

namespace Vellox.Gear;

/// <summary>Makes new, unowned gear items from the slot sets.</summary>
public sealed class GearFactory
{
    private static readonly GearRarity[] Rarities = Enum.GetValues<GearRarity>();

    private readonly Dictionary<GearSlot, SlotSet> _slotSets = [];

    /// <summary>Keyed by each set's slot in array order; a later set of a slot already taken is left out.</summary>
    public GearFactory(SlotSet[] slotSets)
    {
        ArgumentNullException.ThrowIfNull(slotSets);
        foreach (var set in slotSets)
        {
            if (set is null || !set.IsUsable)
            {
                Log.Error($"Slot set {set?.ToString() ?? "(none)"} has no usable first element; it is left out of the gear factory.");
                continue;
            }

            _slotSets.TryAdd(set.Slot, set);
        }
    }

    /// <summary>Where the random set and rarity come from; the shared source unless a test seeds its own.</summary>
    public RandomSource Random { get; set; } = RandomSource.Shared;

    public IReadOnlyDictionary<GearSlot, SlotSet> SlotSets => _slotSets;

    public GearData GenerateGear(GearConfig element, GearRarity rarity, int level, bool notify) => new(element, rarity, level, notify);

    /// <summary>A new level-0 item of that slot and rarity, or null when the slot has no set.</summary>
    public GearData? GenerateGear(GearSlot slot, GearRarity rarity) =>
        _slotSets.TryGetValue(slot, out var set) ? new GearData(set.GetElement(Random), rarity, 0, notify: true) : null;

    /// <summary>A new level-0 item of that slot at a random rarity, or null when the slot has no set.</summary>
    public GearData? GenerateGear(GearSlot slot) => _slotSets.TryGetValue(slot, out var set) ? GenerateGear(set) : null;

    /// <summary>A new item of a set picked uniformly.</summary>
    public GearData GenerateGear()
    {
        if (_slotSets.Count == 0)
            throw new InvalidOperationException("The gear factory has no slot sets to make gear from.");
        var index = Random.Range(0, _slotSets.Count);
        return GenerateGear(_slotSets.Values.ElementAt(index));
    }

    /// <summary>A new level-0 item of the set, at a rarity picked uniformly among all five.</summary>
    public GearData GenerateGear(SlotSet slotSet)
    {
        ArgumentNullException.ThrowIfNull(slotSet);
        var element = slotSet.GetElement(Random);
        var rarity = Rarities[Random.Range(0, Rarities.Length)];
        return new GearData(element, rarity, 0, notify: true);
    }
}
