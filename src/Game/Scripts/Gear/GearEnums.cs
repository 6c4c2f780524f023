namespace Vellox.Gear;

/// <summary>Where a piece of gear is worn; stored and compared as its number.</summary>
public enum GearSlot
{
    Eyebrows = 0,
    Face = 1,
    FullBody = 2,
    Hair = 3,
    LeftHand = 4,
    RightHand = 5,
    Hat = 6,
    Head = 7,
    Mask = 8,
    Pants = 9,
    Shoes = 10,
    Torso = 11,
    Beard = 12,
    Weapon = 13,
    Hands = 14,
    HeadUnited = 15,
}

/// <summary>Gear rarity from low to high; stored as its number.</summary>
public enum GearRarity
{
    Common = 0,
    Great = 1,
    Rare = 2,
    Epic = 3,
    Legendary = 4,
}
