using System.Text.Json.Serialization;
using Vellox.Gear.Merge;
using BrantleExtensions = Brantle.Extensions.Extensions;

namespace Vellox.Gear;

/// <summary>
/// One owned gear item: an element at a rarity and a level. Only the public fields are stored, in this order
/// (<see cref="Id"/>, <see cref="SkinElementId"/>, <see cref="Rarity"/>, <see cref="CurrentLevel"/>, <see cref="WasViewed"/>);
/// the element is found again by <see cref="SkinElementId"/> after loading.
/// </summary>
/// <remarks>Two items are equal when they have the same <see cref="Id"/>, which is also the hash code.</remarks>
public sealed class GearData : IMergeable, IEquatable<GearData>
{
    public int Id;

    public int SkinElementId;

    public GearRarity Rarity;

    /// <summary>0-based; screens show it plus one.</summary>
    public int CurrentLevel;

    /// <summary>The element; empty for a stored item whose element no longer exists (or that cannot be used).</summary>
    [JsonIgnore]
    public GearConfig? GearConfig;

    public bool WasViewed;

    /// <summary>For the stored records.</summary>
    [JsonConstructor]
    public GearData()
    {
    }

    public GearData(GearConfig gearConfig, GearRarity rarity, int level, bool notify)
    {
        ArgumentNullException.ThrowIfNull(gearConfig);
        GearConfig = gearConfig;
        Rarity = rarity;
        CurrentLevel = level;
        SkinElementId = gearConfig.Id;
        WasViewed = !notify;
    }

    /// <summary>A snapshot for display: not viewed, no subscribers, not in any inventory.</summary>
    public GearData(GearData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Id = other.Id;
        SkinElementId = other.SkinElementId;
        Rarity = other.Rarity;
        CurrentLevel = other.CurrentLevel;
        GearConfig = other.GearConfig;
    }

    /// <summary>Raised after every change of level, rarity or <see cref="WasViewed"/>.</summary>
    public event Action<GearData>? OnDataUpdate;

    /// <summary>Raised when a merge consumes the item.</summary>
    public event Action<GearData>? OnDestroyed;

    /// <summary>Has an element and a rarity that gear can have: only such items are shown, equipped or merged.</summary>
    [JsonIgnore]
    public bool IsUsable => GearConfig is not null && Enum.IsDefined(Rarity);

    /// <summary>The element's slot. Asking an item without element is a programming error.</summary>
    [JsonIgnore]
    public GearSlot Slot => GearConfig?.Slot ?? throw new InvalidOperationException($"Gear {Id} (element {SkinElementId}) has no element, so it has no slot.");

    public void LevelUp()
    {
        CurrentLevel++;
        OnDataUpdate?.Invoke(this);
    }

    public void SetViewed(bool on)
    {
        if (on == WasViewed)
            return;
        WasViewed = on;
        OnDataUpdate?.Invoke(this);
    }

    /// <summary>Resets the stat this item gave its slot.</summary>
    public void UnEquip()
    {
        if (GearConfig?.GearStatEffect is { } effect)
            effect.ResetStat(Slot);
    }

    /// <summary>Same element, slot and rarity, below the top rarity. The id is not compared: the caller keeps an item from merging with itself.</summary>
    public bool CanMerge(IMergeable anotherItem) =>
        anotherItem is GearData other &&
        IsUsable && other.IsUsable &&
        Rarity != GearRarity.Legendary &&
        Slot == other.Slot &&
        Rarity == other.Rarity &&
        SkinElementId == other.SkinElementId;

    public void MergeUp()
    {
        Rarity = BrantleExtensions.Next(Rarity);
        OnDataUpdate?.Invoke(this);
    }

    public void MergeDestroy() => OnDestroyed?.Invoke(this);

    public bool Equals(GearData? other) => ReferenceEquals(this, other) || (other is not null && Id == other.Id);

    public override bool Equals(object? obj) => obj is GearData other && obj.GetType() == GetType() && Equals(other);

    public override int GetHashCode() => Id;

    public override string ToString() => $"{GearConfig?.ToString() ?? "element " + SkinElementId} #{Id} {Rarity} level {CurrentLevel}";
}
