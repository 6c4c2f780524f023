/*
 * Builds the Markdown text for the two output folders and returns it as strings; the program
 * writes them to disk. Counts, sizes and names come from the rendered data, while the prose around
 * them is fixed and has to be edited by hand when the drawing or the conversion changes. Both
 * texts share the Regenerate block.
 */
using System.Globalization;
using System.Text;

namespace FlagsAndAvatars;

/// <summary>The two folders' READMEs, written from what was rendered so they never drift from the files.</summary>
internal static class Readme
{
    /// <summary>
    /// The raw literal drops its own indentation, so the block lands at the left margin in both
    /// texts. The four spaces left before the commands make them a Markdown code block.
    /// </summary>
    private const string Regenerate = """
        Regenerate both folders with

            sudo apt-get install iso-flags-png-320x240 iso-codes
            dotnet run --project tools/FlagsAndAvatars -c Release -- content

        and check them with `--verify` (two fresh renders must match these files byte for byte); `--sheet <file.png>`
        also writes a contact sheet for review. This file is written by the same tool.
        """;

    /// <summary>
    /// Every code in flags must also be a key of countries, or the lookup for the table throws. The
    /// program ensures this by rendering from the keys of that same dictionary.
    /// </summary>
    public static string Flags(IReadOnlyDictionary<string, byte[]> flags, IReadOnlyDictionary<string, string> countries)
    {
        var text = new StringBuilder();
        // Flags and Avatars are method names inside this class, so the types have to be reached
        // through the namespace. The empty line that ends the literal leaves one newline after the
        // table head, which puts the first row on its own line.
        text.Append(CultureInfo.InvariantCulture, $"""
            # Country flags

            {flags.Count} flags, one per ISO 3166-1 alpha-2 code, named by the upper-case code (`US.png`): the name the
            game looks a country's flag up by. Each is an 8-bit RGBA PNG of {FlagsAndAvatars.Flags.Width} x {FlagsAndAvatars.Flags.Height} pixels: the glossy flag with
            rounded corners on a transparent background, cut from its 320 x 240 source to a 4:3 window around the flag
            and scaled down by area averaging. Codes are ISO ones: the United Kingdom is `GB`, not `UK`.

            {Regenerate}

            ## Source and licence

            Converted by `tools/FlagsAndAvatars` from Debian's package `iso-flags-png-320x240`
            (upstream https://github.com/linuxmint/flags). Its copyright file says of these pictures:

            > Copyright: No copyright claimed
            > License: public-domain
            >
            > On October 30, 2003, Brett Roper dedicated to the public domain the works. [...] the works may be freely
            > reproduced, distributed, transmitted, used, modified, built upon, or otherwise exploited by anyone for any
            > purpose, commercial or non-commercial, and in any way, including by methods that have not yet been
            > invented or conceived.

            ## Files

            | File | Country |
            | --- | --- |

            """);
        // Rows follow the dictionary's own order; the program passes a sorted one, so the table is
        // in code order and repeatable.
        foreach (var code in flags.Keys)
            text.Append(CultureInfo.InvariantCulture, $"| `{code}.png` | {countries[code]} |\n");
        return text.ToString();
    }

    /// <summary>
    /// Needs at least one avatar, since the first and last names are read straight from the list.
    /// </summary>
    public static string Avatars(List<(string Name, byte[] Png)> avatars)
    {
        // Sums the encoded bytes, so the stated size is that of the PNG files and not of the raw
        // pixels.
        var total = avatars.Sum(a => a.Png.Length);
        return string.Create(CultureInfo.InvariantCulture, $"""
            # Bot avatars

            {avatars.Count} portraits for the generated opponents, `{avatars[0].Name}.png` to `{avatars[^1].Name}.png`,
            each an 8-bit RGBA PNG of {FlagsAndAvatars.Avatars.Size} x {FlagsAndAvatars.Avatars.Size} pixels ({total / 1024.0:0} KiB in all). A head and shoulders
            on a full-bleed background, with everything that matters inside the inscribed circle, so they
            work in a square frame and in a round one. Skin tones, hair styles and colours, headgear, glasses,
            beards, outfits and backgrounds are dealt from shuffled decks with a fixed seed, so every option
            turns up about evenly and the same seed always gives the same pictures.

            Drawn by `tools/FlagsAndAvatars` from shapes of its own (signed distances, rendered at twice the
            size and halved); nothing here is copied from elsewhere, and the pictures belong to this game.

            {Regenerate}

            """);
    }
}
