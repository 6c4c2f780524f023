/*
 * Holds the vocabulary of one avatar portrait: the kinds of hair, headgear, clothing and face
 * details, a record that fixes one choice of each, and the palettes the colours come from.
 * Avatars.Plan fills the records, dealing some choices from decks and picking others at random,
 * and Avatars.Draw only reads them. The drawing switches have no default branch, so an enum member
 * without a case there paints nothing for that feature.
 */
namespace FlagsAndAvatars;

internal enum Hair { Crop, Buzz, SideSwept, Quiff, Long, Bob, Ponytail, Bun, Curly, Mohawk, Spiky, Bald }

internal enum Headgear { None, Beanie, Cap, Helmet, Beret, Headband, Headset, Hood }

internal enum Glasses { None, Round, Square, Shades, Visor, Aviators }

internal enum FacialHair { None, Beard, Moustache, Stubble, Goatee }

/// <summary>
/// Plan lists the cards of this deck by hand, so a new member is not dealt until it is added there;
/// the other enums go into their decks whole.
/// </summary>
internal enum Mouth { Smile, Grin, Neutral, Smirk }

internal enum Outfit { Tee, VNeck, Hoodie, Jacket, Vest, Turtleneck }

internal enum Pattern { None, Rings, Rays, Dots, Stripes }

internal enum Extra { None, Blush, Freckles, FacePaint, Scar, Earring }

/// <summary>Everything that makes one avatar: drawn from seeded decks, so each option turns up evenly.</summary>
internal sealed record AvatarTraits(
    string Name,
    ulong Seed,
    (Color Inner, Color Outer) Background,
    Pattern Pattern,
    Color Skin,
    Hair Hair,
    Color HairColor,
    Headgear Headgear,
    Color GearColor,
    Color AccentColor,
    Glasses Glasses,
    Color GlassesColor,
    Color LensColor,
    FacialHair FacialHair,
    Mouth Mouth,
    Color EyeColor,
    bool Squint,
    float BrowTilt,
    Outfit Outfit,
    Color ClothesColor,
    Extra Extra,
    float HeadWidth,
    float HeadHeight)
{
    public static readonly Color[] SkinTones =
        [.. new[] { "FFDFC8", "F5C7A2", "E9B288", "D49C70", "BB7F56", "9C6140", "7C462C", "5C3322" }.Select(Color.Hex)];

    /// <summary>The first this many hair colours grow naturally; the rest are dyed.</summary>
    public const int NaturalHairColors = 8;

    /// <summary>
    /// The order matters: indexes 0 to 7 fall under NaturalHairColors, and index 1 is the beard
    /// colour given to wearers of the dyed ones at 8 to 11.
    /// </summary>
    public static readonly Color[] HairColors =
        [.. new[] { "1F1A19", "3A2A21", "5E3B27", "8A3A20", "C2652F", "DDB25C", "EDE1C4", "9FA3A8", "2F6FD6", "E0508F", "20A898", "7A4AC6" }.Select(Color.Hex)];

    public static readonly (Color Inner, Color Outer)[] Backgrounds =
    [
        (Color.Hex("6FE0D4"), Color.Hex("1B8985")),
        (Color.Hex("FFAD8A"), Color.Hex("DE5447")),
        (Color.Hex("C29BFF"), Color.Hex("6643C4")),
        (Color.Hex("FFDD7A"), Color.Hex("E3952A")),
        (Color.Hex("9AD7FF"), Color.Hex("367FD2")),
        (Color.Hex("B2F2C0"), Color.Hex("37A56F")),
        (Color.Hex("FFBCD6"), Color.Hex("DB5A95")),
        (Color.Hex("6C84C8"), Color.Hex("1F2B58")),
        (Color.Hex("F3E0B8"), Color.Hex("C2944F")),
        (Color.Hex("B4C2D0"), Color.Hex("55667C")),
        (Color.Hex("DDF295"), Color.Hex("86B236")),
        (Color.Hex("FF8C95"), Color.Hex("B0263C")),
    ];

    public static readonly Color[] Clothes =
        [.. new[] { "5C6A38", "24344F", "C8413B", "1F8A8A", "D9A33A", "3A3F47", "6A4BA8", "E2703A", "2F6B45", "3E8ED0", "B59B6A", "E6E2D8", "8C2F4B", "2B2B33" }.Select(Color.Hex)];

    /// <summary>
    /// Helmets pick from this palette directly instead of drawing from the clothes deck.
    /// </summary>
    public static readonly Color[] Military =
        [.. new[] { "5C6A38", "6E7550", "B59B6A", "4B5560", "3F4A2C", "8A7A55" }.Select(Color.Hex)];

    public static readonly Color[] EyeColors =
        [.. new[] { "3B2618", "5A3A22", "2E5C8A", "4D7A3A", "7A6A3A", "5F6B75" }.Select(Color.Hex)];

    public static readonly Color[] LensTints =
        [.. new[] { "F2C230", "F07F2E", "3AA0E8", "E04A6E", "30C08A" }.Select(Color.Hex)];
}
