/*
 * Turns a Level record into the JSON tree of a template. Template builds the root and calls Side
 * for the player and for the enemy, and PropNode for each decoration; these assemble their parts
 * through Box and Piece. Node makes the objects of the tree and Shape the visible or colliding
 * component on them, both leaving out values that equal their defaults. Each cover appears twice,
 * as an invisible volume and as a group of pieces to look at, and both come from the same Cover
 * numbers. The references are paths of node names, so a renamed node needs its references renamed
 * too.
 */
using System.Text.Json.Nodes;

namespace LevelGen;

/// <summary>
/// Selects the pieces CoverPieces builds. The name also goes into the group's node name, so
/// renaming a member changes the output.
/// </summary>
internal enum CoverKind
{
    Wall,
    ConcreteBarrier,
    Sandbags,
    Crates,
    Logs,
    SnowWall,
}

/// <summary>One cover: centred at x on its side's line, w wide, h high, d deep.</summary>
internal sealed record Cover(CoverKind Kind, double X, double W, double H, double D = 0.5);

/// <summary>A decoration at (x, z), of a size factor, turned about y by degrees.</summary>
internal sealed record Prop(string Kind, double X, double Z, double Size = 1, double Turn = 0);

/// <summary>The colours of one area's pieces.</summary>
internal sealed record Palette(
    string Ground,
    string Wall,
    string Crate,
    string Sandbag,
    string Wood,
    string Rock,
    string Foliage,
    string Metal,
    string Backdrop,
    string PlayerVeil,
    string EnemyVeil);

/// <summary>
/// File becomes the name of the root node, while Name is the text stored in the controller. Look is
/// a name below Levels/Looks/, not a full path.
/// </summary>
internal sealed record Level(
    string File,
    string Name,
    int Rating,
    string Look,
    Palette Colors,
    Cover[] Player,
    Cover[] Enemy,
    Prop[] Props);

/// <summary>Turns a level's few numbers into a template description that follows the world layout.</summary>
internal static class Builder
{
    /// <summary>
    /// The two sides mirror each other between the spots at z 0 and z 45: 45 - 1.4 = 43.6 for the
    /// covers and 45 - 2.2 = 42.8 for the veils. Change the values in pairs, and together with the
    /// spots in Template.
    /// </summary>
    public const double PlayerCoverZ = 1.4;
    public const double EnemyCoverZ = 43.6;
    public const double PlayerVeilZ = 2.2;
    public const double EnemyVeilZ = 42.8;
    /// <summary>
    /// Given only to the volumes built in Side; visible pieces and blockers carry no layer.
    /// </summary>
    public const int CoverLayer = 7;

    public static JsonObject Template(Level level)
    {
        var root = Node(level.File);
        // Node has already written the name, so the type is inserted in front of it to be the
        // first property.
        root.Insert(0, "$type", "Template");
        // The two side references must equal the names passed to Side further down, since they are
        // found by name.
        root["components"] = new JsonArray(new JsonObject
        {
            ["$type"] = "LevelController",
            ["PlayerSide"] = Ref("PlayerSide"),
            ["EnemySide"] = Ref("EnemySide"),
            ["ScopeBounds"] = Json.Vector(2.8125, 15),
            ["MoveBound"] = Json.Vector(-8, 8),
            ["Name"] = level.Name,
            ["RequiredRating"] = level.Rating,
            ["_ambient"] = Asset("Levels/Ambient/Wind"),
            ["visualConfig"] = Asset("Levels/Looks/" + level.Look),
        });

        // Centred 0.1 below zero and 0.2 thick, so its upper face lies at y = 0, the height on
        // which covers and props stand. Along z it runs from -52.5 to 97.5, well past both spots.
        var ground = Node("Ground", position: [0, -0.1, 22.5], scale: [90, 0.2, 150]);
        ground["components"] = new JsonArray(Shape(level.Colors.Ground, collider: "Box"));

        var props = Node("Props");
        // The position in the list goes into each node's name, which keeps two props of one kind
        // apart, and it also picks a container's colour.
        props["children"] = new JsonArray([.. level.Props.Select((p, i) => PropNode(p, i, level.Colors))]);

        var spots = Node("Spots");
        spots["children"] = new JsonArray(Node("PlayerSpot", position: [0, 0, 0]), Node("EnemySpot", position: [0, 0, 45]));

        root["children"] = new JsonArray(
            ground,
            Side("PlayerSide", level.Player, PlayerCoverZ, PlayerVeilZ, level.Colors.PlayerVeil, level.Colors),
            Side("EnemySide", level.Enemy, EnemyCoverZ, EnemyVeilZ, level.Colors.EnemyVeil, level.Colors),
            props,
            spots);
        return root;
    }

    /// <summary>
    /// Builds one side from its covers. The name serves both as node name and as the first part of
    /// the references to Covers and Veil, so those child names have to stay in step.
    /// </summary>
    private static JsonObject Side(string name, Cover[] covers, double z, double veilZ, string veilColor, Palette colors)
    {
        var side = Node(name);
        side["components"] = new JsonArray(new JsonObject
        {
            ["$type"] = "LevelSide",
            ["Covers"] = Ref(name + "/Covers"),
            ["Veil"] = Ref(name + "/Veil"),
        });

        // The cover volumes: boxes given by their transforms, on the layer the cover search casts against.
        var volumes = Node("Covers");
        volumes["children"] = new JsonArray([.. covers.Select((c, i) =>
        {
            // Half the height as centre puts the box on the ground. Its full size is in the scale,
            // so the shape needs no measurements of its own.
            var volume = Node($"Cover{i}", position: [c.X, c.H / 2, z], scale: [c.W, c.H, c.D], layer: CoverLayer);
            volume["components"] = new JsonArray(Shape(null, visible: false, collider: "Box"));
            return (JsonNode)volume;
        })]);

        // Uses the same covers in the same order, so Cover0 among the volumes belongs to the group
        // whose name starts with Cover0 here.
        var pieces = Node("Pieces");
        pieces["children"] = new JsonArray([.. covers.Select((c, i) => (JsonNode)CoverPieces(c, i, z, colors))]);

        // Three high and centred at 1.5, so it reaches from the ground to y = 3.
        var veil = Node("Veil", position: [0, 1.5, veilZ], scale: [20, 3, 1]);
        veil["components"] = new JsonArray(
            Shape(veilColor, mesh: "Quad", shader: "Veil", blend: "Transparent", height: 1, doubleSided: true),
            new JsonObject { ["$type"] = "VeilController" });

        side["children"] = new JsonArray(volumes, pieces, veil);
        return side;
    }

    /// <summary>
    /// The group has no transform of its own, so the parts carry level coordinates, unlike those of
    /// PropNode. Walls and barriers collide through their own boxes; bags, logs and crates rely on
    /// a Blocker.
    /// </summary>
    private static JsonObject CoverPieces(Cover c, int index, double z, Palette colors)
    {
        var group = Node($"Cover{index} {c.Kind}");
        var parts = new JsonArray();
        switch (c.Kind)
        {
            case CoverKind.Wall:
                parts.Add(Box("Wall", [c.X, c.H / 2, z], [c.W, c.H, c.D], colors.Wall));
                // Rests on the wall, from H to H + 0.08, and juts out 0.03 on each side. It keeps
                // Box's default collider, so the colliding height grows with it.
                parts.Add(Box("Coping", [c.X, c.H + 0.04, z], [c.W + 0.06, 0.08, c.D + 0.06], Shade(colors.Wall, 0.85)));
                break;
            case CoverKind.SnowWall:
                parts.Add(Box("Wall", [c.X, c.H / 2, z], [c.W, c.H, c.D], colors.Wall));
                // Centred on the wall's top edge, so the lower half sinks into the wall and only a
                // rounded cap shows. It has no collider.
                parts.Add(Piece("Snow", "Sphere", [c.X, c.H, z], [c.W * 1.02, 0.18, c.D * 1.1], "#F4F8FC"));
                break;
            case CoverKind.ConcreteBarrier:
                // The base fills the lower 0.6 of the height. The narrower top is centred at 0.8
                // and 0.4 tall, so it continues from 0.6 to the full height without a gap.
                parts.Add(Box("Base", [c.X, c.H * 0.3, z], [c.W, c.H * 0.6, c.D], colors.Wall));
                parts.Add(Box("Top", [c.X, c.H * 0.8, z], [c.W, c.H * 0.4, c.D * 0.55], Shade(colors.Wall, 0.92)));
                // Half its 0.01 depth is added to the offset, so it lies on the face without
                // sharing its plane. On both sides of the level this is the face towards lower z.
                parts.Add(Box("Stripe", [c.X, c.H * 0.45, z - c.D / 2 - 0.005], [c.W * 0.9, 0.1, 0.01], "#D8B020", collider: false));
                break;
            case CoverKind.Sandbags:
                parts.Add(Blocker(c, z));
                // A height of 1.0 gives 1.0 / 0.26 = 3.85, so 4 rows; low covers still get 2.
                AddRows(parts, c, z, rows: Math.Max(2, (int)Math.Round(c.H / 0.26)), pieceLength: 0.55, colors.Sandbag, "Bag");
                break;
            case CoverKind.Logs:
                parts.Add(Blocker(c, z));
                // With the cover's full width as piece length, each row is a single log and no row
                // is staggered.
                AddRows(parts, c, z, rows: Math.Max(2, (int)Math.Round(c.H / 0.32)), pieceLength: c.W, colors.Wood, "Log");
                break;
            case CoverKind.Crates:
                // One blocker for the stack, so no shot slips through the seams between crates.
                parts.Add(Blocker(c, z));
                // Crates are about 0.8 wide and stretched to fill the cover exactly. A width of
                // 2.4 and height of 1.5 give 3 columns of 0.8, then 1.5 / 0.8 = 1.875, so 2 levels
                // of 0.75.
                var columns = Math.Max(1, (int)Math.Round(c.W / 0.8));
                var width = c.W / columns;
                var levels = Math.Max(1, (int)Math.Round(c.H / width));
                var height = c.H / levels;
                for (var col = 0; col < columns; col++)
                {
                    for (var lv = 0; lv < levels; lv++)
                    {
                        var x = c.X - c.W / 2 + width * (col + 0.5);
                        // A small turn from -4 to 4 degrees in steps of 2, worked out from the
                        // indices so that a level comes out the same each time. Column 0, level 1
                        // of cover 0 gives (3 - 2) * 2 = 2 degrees.
                        var turn = ((col * 7 + lv * 3 + index) % 5 - 2) * 2.0;
                        // Alternates two tones like a chessboard, so neighbouring crates stand out
                        // from each other.
                        var tone = (col + lv) % 2 == 0 ? colors.Crate : Shade(colors.Crate, 0.88);
                        parts.Add(Box($"Crate{col}_{lv}", [x, height * (lv + 0.5), z], [width * 0.96, height * 0.98, c.D], tone, rotation: [0, turn, 0], collider: false));
                    }
                }

                break;
        }

        group["children"] = parts;
        return group;
    }

    /// <summary>Rows of capsules lying along x, staggered, on an invisible blocker that stops bullets.</summary>
    private static void AddRows(JsonArray parts, Cover c, double z, int rows, double pieceLength, string color, string name)
    {
        // The rows share the height evenly, so the stack ends at the cover's height whatever the
        // rounding of rows did.
        var thickness = c.H / rows;
        for (var row = 0; row < rows; row++)
        {
            // Adjusts the spacing to fit whole pieces: width 2.0 with length 0.55 gives 3.64, so 4
            // pieces at a spacing of 0.5.
            var count = Math.Max(1, (int)Math.Round(c.W / pieceLength));
            var spacing = c.W / count;
            // Odd rows drop one piece and shift by half a spacing. In that example even rows sit
            // 0.25, 0.75, 1.25 and 1.75 from the left end, odd ones 0.5, 1.0 and 1.5. A row of one
            // piece is left alone, or it would become empty.
            var staggered = row % 2 == 1 && count > 1;
            var n = staggered ? count - 1 : count;
            var start = c.X - c.W / 2 + spacing * (staggered ? 1 : 0.5);
            for (var k = 0; k < n; k++)
            {
                var tone = (row + k) % 3 == 0 ? Shade(color, 0.9) : color;
                // The quarter turn about z lays the capsule's long axis along x, so the first
                // scale value is its height in the level and the second its length.
                parts.Add(Piece($"{name}{row}_{k}", "Capsule", [start + spacing * k, thickness * (row + 0.5), z],
                    [thickness * 1.05, spacing * 0.55, c.D], tone, rotation: [0, 0, 90]));
            }
        }
    }

    /// <summary>
    /// The collider for covers whose pieces have none. At 0.8 of the depth, it stays behind the
    /// surface of the pieces.
    /// </summary>
    private static JsonObject Blocker(Cover c, double z)
    {
        var blocker = Node("Blocker", position: [c.X, c.H / 2, z], scale: [c.W, c.H, c.D * 0.8]);
        blocker["components"] = new JsonArray(Shape(null, visible: false, collider: "Box"));
        return blocker;
    }

    /// <summary>
    /// Parts are placed around the prop's own origin on the ground, and the group's position and
    /// turn move them as a whole. Size multiplies the measurements in most kinds, but for a fence
    /// it is the length.
    /// </summary>
    private static JsonNode PropNode(Prop p, int index, Palette colors)
    {
        var s = p.Size;
        var group = Node($"{Capital(p.Kind)}{index}", position: [p.X, 0, p.Z], rotation: [0, p.Turn, 0]);
        var parts = new JsonArray();
        switch (p.Kind)
        {
            case "barrel":
                parts.Add(Piece("Barrel", "Capsule", [0, 0.45 * s, 0], [0.6 * s, 0.45 * s, 0.6 * s], colors.Metal, collider: "Capsule"));
                // Slightly wider than the barrel so that it shows around it; only the barrel
                // collides.
                parts.Add(Piece("Band", "Capsule", [0, 0.45 * s, 0], [0.62 * s, 0.06 * s, 0.62 * s], Shade(colors.Metal, 0.7)));
                break;
            case "crate":
                parts.Add(Box("Crate", [0, 0.4 * s, 0], [0.8 * s, 0.8 * s, 0.8 * s], colors.Crate));
                parts.Add(Box("Lid", [0, 0.81 * s, 0], [0.84 * s, 0.04 * s, 0.84 * s], Shade(colors.Crate, 0.8), collider: false));
                break;
            case "fence":
                // One post about every 2 units, plus the closing one: length 6 gives 4 posts at
                // -3, -1, 1 and 3. The minimum of 2 keeps the divisor posts - 1 above zero for
                // short fences.
                var posts = Math.Max(2, (int)Math.Round(s / 2) + 1);
                for (var k = 0; k < posts; k++)
                    parts.Add(Box($"Post{k}", [-s / 2 + s * k / (posts - 1), 0.55, 0], [0.12, 1.1, 0.12], colors.Wood, collider: false));
                parts.Add(Box("RailLow", [0, 0.45, 0], [s, 0.08, 0.05], colors.Wood, collider: false));
                parts.Add(Box("RailHigh", [0, 0.9, 0], [s, 0.08, 0.05], colors.Wood, collider: false));
                break;
            case "rock":
                parts.Add(Piece("Rock", "Sphere", [0, 0.25 * s, 0], [1.3 * s, 0.8 * s, 1.0 * s], colors.Rock, collider: "Sphere"));
                parts.Add(Piece("Chip", "Sphere", [0.6 * s, 0.12 * s, 0.3 * s], [0.5 * s, 0.35 * s, 0.45 * s], Shade(colors.Rock, 0.85)));
                break;
            case "pine":
                parts.Add(Piece("Trunk", "Capsule", [0, 1.2 * s, 0], [0.3 * s, 1.2 * s, 0.3 * s], colors.Wood, collider: "Capsule"));
                parts.Add(Piece("Crown0", "Sphere", [0, 2.2 * s, 0], [2.2 * s, 1.4 * s, 2.2 * s], colors.Foliage));
                // Factors above 1 lighten the upper crowns step by step; Shade caps each channel
                // at 255.
                parts.Add(Piece("Crown1", "Sphere", [0, 3.2 * s, 0], [1.6 * s, 1.2 * s, 1.6 * s], Shade(colors.Foliage, 1.08)));
                parts.Add(Piece("Crown2", "Sphere", [0, 4.1 * s, 0], [0.9 * s, 1.0 * s, 0.9 * s], Shade(colors.Foliage, 1.16)));
                break;
            case "cactus":
                parts.Add(Piece("Stem", "Capsule", [0, 1.1 * s, 0], [0.45 * s, 1.1 * s, 0.45 * s], colors.Foliage, collider: "Capsule"));
                parts.Add(Piece("ArmLeft", "Capsule", [-0.35 * s, 1.3 * s, 0], [0.3 * s, 0.4 * s, 0.3 * s], colors.Foliage));
                parts.Add(Piece("ArmRight", "Capsule", [0.35 * s, 1.6 * s, 0], [0.3 * s, 0.35 * s, 0.3 * s], colors.Foliage));
                break;
            case "hill":
                // Centred at ground level, so only the upper half shows, and it has no collider.
                parts.Add(Piece("Hill", "Sphere", [0, 0, 0], [30 * s, 9 * s, 18 * s], colors.Backdrop));
                break;
            case "building":
                parts.Add(Box("Block", [0, 1.6 * s, 0], [4 * s, 3.2 * s, 4 * s], colors.Wall));
                // Starts at 3.175, a little below the wall's top at 3.2, so no gap opens between
                // them.
                parts.Add(Box("Roof", [0, 3.25 * s, 0], [4.3 * s, 0.15 * s, 4.3 * s], Shade(colors.Wall, 0.75)));
                // Sits just outside the face towards lower z, so the two surfaces do not coincide.
                // Turn decides where that face points.
                parts.Add(Box("Door", [0, 0.9 * s, -2 * s - 0.01], [0.9 * s, 1.8 * s, 0.02], "#3A2C22", collider: false));
                break;
            case "container":
                // The colour follows the prop's index in the whole list, so adding or moving an
                // earlier prop can recolour the containers after it.
                var tone = ContainerColors[index % ContainerColors.Length];
                parts.Add(Box("Container", [0, 1.3 * s, 0], [6 * s, 2.6 * s, 2.4 * s], tone));
                // Five ribs from -2.4 to 2.4 in steps of 1.2, centred on the container's long
                // side.
                for (var k = 0; k < 5; k++)
                    parts.Add(Box($"Rib{k}", [-2.4 * s + 1.2 * s * k, 1.3 * s, -1.2 * s - 0.02], [0.08, 2.5 * s, 0.04], Shade(tone, 0.8), collider: false));
                break;
            case "crane":
                parts.Add(Box("Leg0", [-3 * s, 6 * s, 0], [0.6 * s, 12 * s, 0.6 * s], colors.Metal));
                parts.Add(Box("Leg1", [3 * s, 6 * s, 0], [0.6 * s, 12 * s, 0.6 * s], colors.Metal));
                parts.Add(Box("Beam", [0, 12 * s, 0], [9 * s, 0.8 * s, 0.8 * s], colors.Metal));
                // Reaches 14 sizes towards lower z and 2 behind the beam, and is left without a
                // collider.
                parts.Add(Box("Boom", [0, 12.6 * s, -6 * s], [0.8 * s, 0.5 * s, 16 * s], Shade(colors.Metal, 0.85), collider: false));
                break;
            case "target":
                parts.Add(Box("Post", [0, 0.6 * s, 0], [0.1 * s, 1.2 * s, 0.1 * s], colors.Wood, collider: false));
                parts.Add(Piece("Board", "Sphere", [0, 1.35 * s, -0.06], [0.8 * s, 0.8 * s, 0.06], "#F0EDE4"));
                // Lies further towards lower z than the board, so it shows in front of it.
                parts.Add(Piece("Ring", "Sphere", [0, 1.35 * s, -0.1], [0.5 * s, 0.5 * s, 0.04], "#C03028"));
                break;
            default:
                // Kinds are matched exactly, in lower case; a misspelt one stops the generation
                // instead of leaving a prop out.
                throw new InvalidOperationException($"No prop kind '{p.Kind}'.");
        }

        group["children"] = parts;
        return group;
    }

    private static readonly string[] ContainerColors = ["#A8412F", "#2E5E8C", "#C98A2B", "#3E7A4E"];

    /// <summary>
    /// Collides unless told otherwise, whereas Piece does not; check this when swapping one for the
    /// other.
    /// </summary>
    private static JsonObject Box(string name, double[] position, double[] scale, string color, double[]? rotation = null, bool collider = true) =>
        Piece(name, "Box", position, scale, color, rotation, collider ? "Box" : "None");

    private static JsonObject Piece(string name, string mesh, double[] position, double[] scale, string color, double[]? rotation = null, string collider = "None")
    {
        var node = Node(name, position, rotation, scale);
        node["components"] = new JsonArray(Shape(color, mesh: mesh, collider: collider));
        return node;
    }

    /// <summary>
    /// Writes a key only where the value departs from the parameter's default. A collider without a
    /// picture is therefore just Visible and Collider, and the same default has to apply wherever
    /// an absent key is read.
    /// </summary>
    private static JsonObject Shape(string? color, string mesh = "Box", string collider = "None", bool visible = true,
        string? shader = null, string? blend = null, double? height = null, bool doubleSided = false)
    {
        var shape = new JsonObject { ["$type"] = "LevelShape" };
        if (!visible)
            shape["Visible"] = false;
        // The mesh is left out for an invisible shape, even if one was passed, because nothing is
        // drawn.
        if (visible && mesh != "Box")
            shape["Mesh"] = mesh;
        if (color is not null)
            shape["Color"] = color;
        if (shader is not null)
            shape["Shader"] = shader;
        if (blend is not null)
            shape["Blend"] = blend;
        if (doubleSided)
            shape["DoubleSided"] = true;
        // Tests for null and not for zero, so a height of 0 would still be written.
        if (height is { } h)
            shape["Height"] = h;
        if (collider != "None")
            shape["Collider"] = collider;
        return shape;
    }

    /// <summary>
    /// Null arguments leave their key out. The optional values come in the order position,
    /// rotation, scale, which Piece relies on when it passes them by place.
    /// </summary>
    private static JsonObject Node(string name, double[]? position = null, double[]? rotation = null, double[]? scale = null, int? layer = null)
    {
        var node = new JsonObject { ["name"] = name };
        if (layer is { } l)
            node["layer"] = l;
        if (position is not null)
            node["position"] = Json.Vector(position);
        // A rotation of only zeros is dropped as well, as happens for crates whose turn works out
        // to 0.
        if (rotation is not null && rotation.Any(static r => r != 0))
            node["rotation"] = Json.Vector(rotation);
        if (scale is not null)
            node["scale"] = Json.Vector(scale);
        return node;
    }

    /// <summary>
    /// Makes a new object on each call, which is needed because a JsonNode can have only one
    /// parent.
    /// </summary>
    private static JsonObject Ref(string path) => new() { ["$ref"] = path };

    private static JsonObject Asset(string path) => new() { ["$asset"] = path };

    /// <summary>
    /// Needs at least one character; "barrel" becomes "Barrel".
    /// </summary>
    private static string Capital(string s) => char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>The colour times a factor, alpha kept; "#RRGGBB" or "#RRGGBBAA".</summary>
    public static string Shade(string hex, double factor)
    {
        // Reads two hex digits per channel after the "#", so at least three channels must be
        // present.
        var channels = Enumerable.Range(0, (hex.Length - 1) / 2).Select(i => Convert.ToInt32(hex.Substring(1 + 2 * i, 2), 16)).ToArray();
        // Touches red, green and blue only. "#A8412F" times 0.8 turns 168, 65, 47 into 134, 52,
        // 38, which is "#863426".
        for (var i = 0; i < 3; i++)
            channels[i] = (int)Math.Clamp(Math.Round(channels[i] * factor), 0, 255);
        return "#" + string.Concat(channels.Select(static c => c.ToString("X2", System.Globalization.CultureInfo.InvariantCulture)));
    }
}
