/*
 * Holds the level data as static tables and turns it into JSON text keyed by relative path. Areas
 * and Tutorial describe the levels; All passes each one through Builder.Template and Json.Write,
 * then adds an index of the areas, a wind sound and the looks. The caller either writes the
 * returned dictionary to disk or compares it with the files already there. The palettes must stay
 * above the tables that use them, because static fields are initialised in the order they are
 * written.
 */
using System.Text.Json.Nodes;
using static LevelGen.CoverKind;

namespace LevelGen;

/// <summary>The areas, their variants, the tutorial level and the looks: every file of the Levels folder.</summary>
internal static class Generate
{
    /// <summary>
    /// Names such as Wall and Crate are colour slots here, while the bare Wall and Sandbags in the
    /// level lists are cover kinds brought in by the static using. Both desert variants are given
    /// this palette, so a change reaches the two of them.
    /// </summary>
    private static readonly Palette Desert = new(
        Ground: "#C8A46A", Wall: "#B89068", Crate: "#8A6A3E", Sandbag: "#B8A078", Wood: "#6A4A2E", Rock: "#9A7A5A",
        Foliage: "#5A7A3A", Metal: "#5A5E50", Backdrop: "#B08A5A", PlayerVeil: "#3C8CFF66", EnemyVeil: "#FF503C66");

    /// <summary>
    /// The two veil colours equal those of the other palettes, so a change meant for all levels has
    /// to be made in four places.
    /// </summary>
    private static readonly Palette Snow = new(
        Ground: "#E8EEF2", Wall: "#D8E2EA", Crate: "#7A5E40", Sandbag: "#A8A290", Wood: "#5A4030", Rock: "#7A8088",
        Foliage: "#2E4A38", Metal: "#4A5058", Backdrop: "#C8D4DE", PlayerVeil: "#3C8CFF66", EnemyVeil: "#FF503C66");

    private static readonly Palette Harbour = new(
        Ground: "#5A5E62", Wall: "#8E9092", Crate: "#7A6040", Sandbag: "#8A8068", Wood: "#5A4838", Rock: "#5A5A5A",
        Foliage: "#3A4A3A", Metal: "#3E4A58", Backdrop: "#2A3444", PlayerVeil: "#3C8CFF66", EnemyVeil: "#FF503C66");

    /// <summary>
    /// Only the tutorial uses this palette, so it can be tuned without touching the areas.
    /// </summary>
    private static readonly Palette Training = new(
        Ground: "#7A9A5A", Wall: "#A0A0A0", Crate: "#9A7A4A", Sandbag: "#B0A07A", Wood: "#7A5A3A", Rock: "#8A8A80",
        Foliage: "#4A7A3A", Metal: "#606860", Backdrop: "#6A8A5A", PlayerVeil: "#3C8CFF66", EnemyVeil: "#FF503C66");

    /// <summary>
    /// A Level takes its path without extension, title, a number, look name, palette, two cover
    /// lists and a prop list. Variants of one area differ only in path and lists, so the repeated
    /// values must be changed together. In a cover list the first number rises from entry to entry,
    /// and the last follows the kind: 0.45 for Wall, 0.8 for Crates, 0.55 for Logs, 0.6 for
    /// ConcreteBarrier; Sandbags and SnowWall leave it out. Prop arguments go by position, so a
    /// crate with 10, 43.5, 1, 12 spells out the 1 to reach the 12.
    /// </summary>
    public static readonly (string Name, Level[] Variants)[] Areas =
    [
        ("Desert Outpost",
        [
            new("Desert/DesertOutpost1", "Desert Outpost", 0, "DesertDusk", Desert,
                [new(Sandbags, -5.5, 1.8, 1.2), new(Wall, -1.5, 1.4, 1.5, 0.45), new(Crates, 2.0, 1.6, 1.6, 0.8), new(Sandbags, 5.8, 1.6, 1.0)],
                [new(Wall, -6.5, 1.8, 1.6, 0.45), new(Crates, -2.8, 1.6, 1.6, 0.8), new(Sandbags, 0.8, 2.0, 1.2), new(Wall, 4.0, 1.2, 1.5, 0.45), new(Crates, 7.0, 1.2, 1.2, 0.8)],
                [new("building", -11, 55, 1.2, 10), new("building", 9, 57, 1.0, -15), new("hill", -30, 95), new("hill", 28, 105, 1.2),
                 new("cactus", -12, 18), new("cactus", 13, 30, 1.2), new("rock", -11, 8), new("rock", 11.5, 40, 1.3, 40),
                 new("barrel", -9.5, 44.5), new("barrel", 9.5, 1), new("crate", 10, 43.5, 1, 12), new("fence", -14, 46, 6)]),
            new("Desert/DesertOutpost2", "Desert Outpost", 0, "DesertDusk", Desert,
                [new(Wall, -6.0, 2.0, 1.4, 0.45), new(Crates, -2.0, 1.2, 1.2, 0.8), new(Sandbags, 1.8, 2.0, 1.1), new(Wall, 5.5, 1.2, 1.6, 0.45)],
                [new(Sandbags, -6.8, 1.6, 1.1), new(Wall, -3.5, 1.4, 1.6, 0.45), new(Crates, -0.5, 1.6, 1.6, 0.8), new(Sandbags, 2.5, 1.8, 1.2), new(Wall, 5.0, 1.0, 1.4, 0.45), new(Crates, 7.2, 1.2, 1.2, 0.8)],
                [new("building", -9, 58, 1.4, -5), new("building", 12, 54, 1.1, 20), new("hill", -25, 100, 1.3), new("hill", 35, 92),
                 new("cactus", 12, 14, 0.9), new("cactus", -13, 34, 1.1), new("rock", 12, 22, 1.5, 70), new("rock", -10.5, 30, 0.8),
                 new("barrel", 9.8, 45), new("barrel", 10.4, 44.2, 1, 30), new("crate", -10, 2, 1.1, -10), new("fence", 15, 47, 8)]),
        ]),
        ("Frozen Woods",
        [
            new("Snow/FrozenWoods1", "Frozen Woods", 300, "SnowyForest", Snow,
                [new(Logs, -5.0, 2.0, 1.0, 0.55), new(SnowWall, -1.0, 1.4, 1.4), new(Crates, 2.8, 1.6, 1.6, 0.8), new(Logs, 6.2, 1.6, 1.2, 0.55)],
                [new(SnowWall, -6.5, 1.6, 1.5), new(Logs, -3.0, 2.0, 1.0, 0.55), new(Crates, 0.5, 1.2, 1.2, 0.8), new(SnowWall, 3.5, 1.6, 1.6), new(Logs, 6.8, 1.8, 1.2, 0.55)],
                [new("pine", -12, 50, 1.2), new("pine", -16, 56, 1.4), new("pine", -9, 62, 1.1), new("pine", 11, 52, 1.3), new("pine", 15, 58, 1.5),
                 new("pine", 6, 66, 1.2), new("pine", -5, 70, 1.4), new("pine", -13, 20, 1.0), new("pine", 13, 26, 1.1), new("pine", -14, -4, 1.2),
                 new("pine", 12, -6, 1.3), new("hill", -25, 100, 1.2), new("hill", 30, 110), new("rock", 11, 12, 1.1), new("rock", -11, 38, 1.2, 50),
                 new("crate", -10, 44, 1, 8), new("fence", 14, 46, 6)]),
            new("Snow/FrozenWoods2", "Frozen Woods", 300, "SnowyForest", Snow,
                [new(SnowWall, -6.0, 1.6, 1.5), new(Logs, -2.2, 2.0, 1.1, 0.55), new(SnowWall, 1.5, 1.2, 1.3), new(Crates, 4.2, 1.2, 1.2, 0.8), new(Logs, 7.0, 1.4, 1.0, 0.55)],
                [new(Logs, -6.8, 1.6, 1.2, 0.55), new(Crates, -3.8, 1.6, 1.6, 0.8), new(SnowWall, -0.8, 1.8, 1.5), new(Logs, 2.6, 2.0, 1.0, 0.55), new(SnowWall, 6.0, 1.4, 1.6)],
                [new("pine", -11, 49, 1.3), new("pine", -15, 55, 1.1), new("pine", -7, 60, 1.5), new("pine", 10, 50, 1.2), new("pine", 14, 57, 1.4),
                 new("pine", 3, 64, 1.3), new("pine", 9, 70, 1.1), new("pine", 12, 16, 1.2), new("pine", -12, 30, 1.0), new("pine", -13, -5, 1.4),
                 new("pine", 14, -3, 1.1), new("hill", -32, 98), new("hill", 22, 104, 1.3), new("rock", -11, 14, 1.3, 20), new("rock", 11.5, 34, 0.9),
                 new("barrel", 10, 44.5), new("crate", -10.5, 1.5, 1, 15)]),
        ]),
        ("Harbour Docks",
        [
            new("Harbour/HarbourDocks1", "Harbour Docks", 1000, "HarbourNight", Harbour,
                [new(ConcreteBarrier, -5.5, 2.0, 1.1, 0.6), new(Crates, -1.8, 1.6, 1.6, 0.8), new(ConcreteBarrier, 1.8, 2.0, 1.1, 0.6), new(Wall, 5.5, 1.4, 1.5, 0.45)],
                [new(Crates, -6.8, 1.6, 1.6, 0.8), new(ConcreteBarrier, -3.5, 2.0, 1.1, 0.6), new(Wall, -0.2, 1.2, 1.6, 0.45), new(Sandbags, 3.0, 1.8, 1.2), new(Crates, 6.6, 1.6, 1.2, 0.8)],
                [new("container", -13, 50, 1, 90), new("container", -13, 57, 1, 90), new("container", 12, 52, 1, 80), new("container", 6, 60, 1, 5),
                 new("container", -4, 61, 1, -3), new("crane", 0, 75, 1.2), new("barrel", -9.6, 44), new("barrel", -10.3, 44.6), new("barrel", 9.8, 1.2),
                 new("crate", 10.5, 43.8, 1, 20), new("crate", -10.5, 2, 1.2, 5), new("container", 14, 20, 1, 90), new("container", -14, 28, 1, 90)]),
            new("Harbour/HarbourDocks2", "Harbour Docks", 1000, "HarbourNight", Harbour,
                [new(Crates, -6.2, 1.6, 1.6, 0.8), new(Sandbags, -2.5, 1.8, 1.1), new(ConcreteBarrier, 1.0, 2.0, 1.1, 0.6), new(Crates, 4.2, 1.2, 1.2, 0.8), new(ConcreteBarrier, 7.0, 1.6, 1.1, 0.6)],
                [new(ConcreteBarrier, -6.8, 1.6, 1.1, 0.6), new(Crates, -4.0, 1.6, 1.6, 0.8), new(Wall, -1.0, 1.6, 1.5, 0.45), new(ConcreteBarrier, 2.2, 2.0, 1.1, 0.6), new(Crates, 5.0, 1.2, 1.2, 0.8), new(Sandbags, 7.2, 1.4, 1.0)],
                [new("container", 13, 49, 1, 90), new("container", 13, 56, 1, 90), new("container", -12, 53, 1, 85), new("container", -5, 59, 1, 2),
                 new("container", 5, 62, 1, -4), new("crane", -6, 78, 1.1), new("crane", 14, 80), new("barrel", 9.7, 44.2), new("barrel", -9.8, 1.4),
                 new("barrel", -10.4, 0.6), new("crate", -10.5, 43.6, 1.1, -8), new("container", -14, 18, 1, 90), new("container", 14, 32, 1, 90)]),
        ]),
    ];

    /// <summary>
    /// Kept out of Areas because the index names it under a key of its own; as an entry there it
    /// would be listed as a variant of some area. Its path has no folder, so it lands as
    /// TrainingGround.json beside Areas.json.
    /// </summary>
    public static readonly Level Tutorial = new("TrainingGround", "Training Ground", 0, "TrainingDay", Training,
        [new(Sandbags, -4.0, 1.6, 1.2), new(Wall, 0.0, 1.4, 1.5, 0.45), new(Crates, 4.0, 1.6, 1.6, 0.8)],
        [new(Crates, -5.0, 1.6, 1.6, 0.8), new(Wall, -1.5, 1.4, 1.5, 0.45), new(Sandbags, 2.0, 1.8, 1.2), new(Crates, 5.5, 1.2, 1.2, 0.8)],
        [new("target", -10, 20), new("target", 10, 26), new("target", -10.5, 32), new("fence", -13, 46, 8), new("fence", 13, 46, 8),
         new("pine", -14, 54, 1.2), new("pine", 12, 56, 1.3), new("hill", -28, 100), new("hill", 26, 96, 1.2), new("crate", 10, 2, 1, 10)]);

    /// <summary>Every file by its path inside the Levels folder.</summary>
    public static SortedDictionary<string, string> All()
    {
        // Ordinal sorting gives the same order under any culture and keeps lookups case-sensitive:
        // Ambient/Wind.json precedes Areas.json because 'm' sorts before 'r'. The present tables
        // give 13 entries: six variants, the tutorial, the index, the wind clip and four looks.
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (_, variants) in Areas)
        {
            // The indexer overwrites instead of throwing, so two levels with the same File would
            // silently leave just the later one; each File must be unique. It also supplies the
            // subfolder, as in Snow/FrozenWoods1.
            foreach (var level in variants)
                files[level.File + ".json"] = Json.Write(Builder.Template(level));
        }

        // The loops above see only Areas, so the tutorial needs this step to have a file the index
        // can point at.
        files[Tutorial.File + ".json"] = Json.Write(Builder.Template(Tutorial));
        // Built from the same table as the level files, so each variant listed has a file. Entries
        // start with Levels/ and carry no extension: Desert/DesertOutpost1.json is listed as
        // Levels/Desert/DesertOutpost1.
        files["Areas.json"] = Json.Write(new JsonObject
        {
            ["$type"] = "LevelAreas",
            ["areas"] = new JsonArray([.. Areas.Select(a => (JsonNode)new JsonObject
            {
                // Select keeps the table's order, so moving an area or variant in the table moves
                // it in the index too. Create returns null only for null input, and a joined
                // string is never null, hence the '!'.
                ["name"] = a.Name,
                ["variants"] = new JsonArray([.. a.Variants.Select(v => (JsonNode)JsonValue.Create("Levels/" + v.File)!)]),
            })]),
            ["tutorial"] = "Levels/" + Tutorial.File,
        });
        // These values come from no table, so tune the wind here: the next writing run replaces a
        // hand edit of the file.
        files["Ambient/Wind.json"] = Json.Write(new JsonObject
        {
            ["$type"] = "AudioClipExtended",
            ["m_clips"] = new JsonArray("Sounds/Ambient/wind_loop"),
            ["m_type"] = "SFX",
            ["m_applyTimeScale"] = false,
            ["m_volume"] = 0.35,
        });

        // Each area's look: sky gradient, fog and light, so the areas read apart at a glance.
        files["Looks/DesertDusk.json"] = Look("#2B3A67", "#F08A4B", "#6B4A3A", light: "#FFB070", 1.1, fog: "#E0A070", 40, 170, ambient: "#7A5A58");
        // The file name repeats the look name the Frozen Woods levels carry; rename both together.
        // Its fog starts and ends nearest of the four looks, at 25 and 110.
        files["Looks/SnowyForest.json"] = Look("#8EA6C0", "#DCE4EC", "#C8D0D8", light: "#E8F0FF", 0.9, fog: "#D8E0E8", 25, 110, ambient: "#8A98AC");
        files["Looks/HarbourNight.json"] = Look("#0E1626", "#3A4A66", "#1A2230", light: "#A8C0FF", 0.7, fog: "#2E3A50", 30, 130, ambient: "#404C66");
        // The intensity 1.0 appears in the file as 1, because the number writer drops the trailing
        // zero.
        files["Looks/TrainingDay.json"] = Look("#4A86D8", "#BFD8F0", "#8A9A7A", light: "#FFF4E0", 1.0, fog: "#C8DCEC", 60, 200, ambient: "#8090A0");
        return files;
    }

    /// <summary>
    /// Intensity, fogStart and fogEnd are passed by position and are all doubles, so the compiler
    /// would not catch a swap: DesertDusk's 1.1, 40 and 170 fill them in that order. Each call
    /// keeps fogStart below fogEnd. Properties are written in the order they are added here, so
    /// moving one changes the text and makes a verify run report the look files until they are
    /// rewritten.
    /// </summary>
    private static string Look(string top, string horizon, string bottom, string light, double intensity, string fog, double fogStart, double fogEnd, string ambient) =>
        Json.Write(new JsonObject
        {
            ["$type"] = "LevelVisualConfig",
            ["mainLightColor"] = light,
            ["fogColor"] = fog,
            ["skyTop"] = top,
            ["skyHorizon"] = horizon,
            ["skyBottom"] = bottom,
            ["ambientColor"] = ambient,
            ["fogEnabled"] = true,
            ["fogStart"] = fogStart,
            ["fogEnd"] = fogEnd,
            ["sunIntensity"] = intensity,
        });
}
