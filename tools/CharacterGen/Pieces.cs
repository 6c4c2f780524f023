/*
 * Models the soldier's clothing and body parts in code and returns them as meshes and as pieces
 * that refer to those meshes by path. All runs from head to hands: its local function M builds and
 * records a mesh, P ties the mesh's path to a bone and its materials, and Piece records the result
 * under a slot. Dome supplies the rounded profile for hair, helmet and cap. Positions are in the
 * frame of the bone that carries the mesh, so moving a part to another bone means placing it anew.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Rendering;

namespace CharacterGen;

/// <summary>A mesh the tool writes, by its asset path.</summary>
internal sealed record MeshFile(string Path, Mesh Mesh);

/// <summary>A piece the tool writes, by its asset path and the slot it is worn on by default.</summary>
internal sealed record PieceFile(string Path, string Slot, HumanoidPiece Piece);

/// <summary>
/// The soldier's look, slot by slot: skin, fatigues, a plate carrier, helmet, gloves and boots in muted greens and
/// browns, shaped to read as a person through a scope at 30 to 60 m, where only silhouette and colour blocks survive.
/// </summary>
internal static class Pieces
{
    /// <summary>
    /// Asset paths carry no extension; Generate adds ".json" when it writes the file. Defaults
    /// refers to pieces by these same paths, and Generate throws if one of them was not made.
    /// </summary>
    public const string MeshFolder = "Characters/Meshes";
    public const string PieceFolder = "Characters/Pieces";

    /// <summary>Every slot of a character, named as the game's gear slots in lower case.</summary>
    public static readonly string[] Slots =
        ["eyebrows", "face", "fullbody", "hair", "lefthand", "righthand", "hat", "head", "mask", "pants", "shoes", "torso", "beard", "weapon"];

    /// <summary>What the soldier wears at first; the other pieces are there to be swapped in.</summary>
    public static readonly Dictionary<string, string> Defaults = new()
    {
        ["eyebrows"] = $"{PieceFolder}/eyebrows", ["face"] = $"{PieceFolder}/face", ["hair"] = $"{PieceFolder}/hair",
        ["head"] = $"{PieceFolder}/head", ["hat"] = $"{PieceFolder}/helmet", ["torso"] = $"{PieceFolder}/fatigues_jacket",
        ["pants"] = $"{PieceFolder}/fatigues_trousers", ["shoes"] = $"{PieceFolder}/boots",
        ["lefthand"] = $"{PieceFolder}/glove_left", ["righthand"] = $"{PieceFolder}/glove_right", ["weapon"] = "Weapons/Rifle",
    };

    /// <summary>
    /// Materials are shared between pieces: Hair also colours brows and beard, Jacket the boonie,
    /// and Trousers the cap. A colour changed here shows on each of them.
    /// </summary>
    private static readonly HumanoidMaterial Skin = new() { name = "Skin", color = new Color(0.8f, 0.6f, 0.47f) };
    private static readonly HumanoidMaterial Jacket = new() { name = "Jacket", color = new Color(0.34f, 0.38f, 0.24f) };
    private static readonly HumanoidMaterial Carrier = new() { name = "Plate Carrier", color = new Color(0.23f, 0.25f, 0.17f) };
    private static readonly HumanoidMaterial Trousers = new() { name = "Trousers", color = new Color(0.45f, 0.42f, 0.3f) };
    private static readonly HumanoidMaterial Webbing = new() { name = "Webbing", color = new Color(0.15f, 0.14f, 0.11f) };
    private static readonly HumanoidMaterial Leather = new() { name = "Boot Leather", color = new Color(0.17f, 0.13f, 0.1f) };
    private static readonly HumanoidMaterial Glove = new() { name = "Glove", color = new Color(0.13f, 0.13f, 0.12f) };
    private static readonly HumanoidMaterial Helmet = new() { name = "Helmet", color = new Color(0.31f, 0.34f, 0.22f) };
    private static readonly HumanoidMaterial Hair = new() { name = "Hair", color = new Color(0.2f, 0.14f, 0.09f) };
    private static readonly HumanoidMaterial Eyes = new() { name = "Eyes", color = new Color(0.08f, 0.07f, 0.06f) };

    public static (List<MeshFile> Meshes, List<PieceFile> Pieces) All()
    {
        // The lists are new on each call, and the caller relies on that: Generate appends the
        // rifle's meshes and pieces to the ones it gets back.
        var meshes = new List<MeshFile>();
        var pieces = new List<PieceFile>();

        // Builds the mesh, records it and hands back its path, so one shape can serve several
        // bones. Names must be unique, since Output.Add throws on a second file at the same path.
        string M(string name, Action<ShapeBuilder> shape)
        {
            var b = new ShapeBuilder();
            shape(b);
            var path = $"{MeshFolder}/{name}";
            meshes.Add(new MeshFile(path, b.Build(name)));
            return path;
        }

        // The numbers index the piece's material array, one for each submesh in order; none given
        // means [0]. For the chest, 0 and 1 give the jacket to submesh 0 and the carrier to
        // submesh 1.
        HumanoidPart P(HumanBodyBones bone, string mesh, params int[] materials) => new() { bone = bone, mesh = mesh, materials = materials.Length == 0 ? [0] : materials };

        void Piece(string name, string slot, HumanoidMaterial[] materials, params HumanoidPart[] parts) =>
            pieces.Add(new PieceFile($"{PieceFolder}/{name}", slot, new HumanoidPiece { materials = materials, parts = parts }));

        // Head: skull, jaw, nose and ears in one skin mesh, the neck below it.
        var head = M("head", b =>
        {
            b.Ellipsoid(Frame.At(0f, 0.108f, 0.008f), new Vector3(0.09f, 0.116f, 0.102f), 8, 14);
            b.Ellipsoid(Frame.At(0f, 0.05f, 0.025f), new Vector3(0.066f, 0.05f, 0.066f), 6, 12);
            b.RoundedBox(Frame.At(0f, 0.09f, 0.108f).Rotated(Rotations.Euler(-12f, 0f, 0f)), new Vector3(0.024f, 0.042f, 0.03f), 0.01f, 2);
            // The ears' offset of 0.09 repeats the skull's size in x, so a wider skull needs the
            // ears moved too.
            b.Ellipsoid(Frame.At(-0.09f, 0.095f, 0f), new Vector3(0.014f, 0.03f, 0.02f), 4, 6);
            b.Ellipsoid(Frame.At(0.09f, 0.095f, 0f), new Vector3(0.014f, 0.03f, 0.02f), 4, 6);
        });
        // The profile is a list of (height, radius) pairs. It starts at -0.04, below the bone's
        // origin, so the neck reaches down into the chest's shape.
        var neck = M("neck", b => b.Lathe(Frame.At(0f, 0f, 0f), [(-0.04f, 0.055f), (0.06f, 0.05f), (0.11f, 0.05f)], 1f, 0.95f, 10));
        Piece("head", "head", [Skin], P(HumanBodyBones.Head, head), P(HumanBodyBones.Neck, neck));

        var eyes = M("eyes", b =>
        {
            // The eyes are a mesh of their own because "face" is a separate slot from "head" and
            // can be swapped without it.
            b.Box(Frame.At(-0.034f, 0.118f, 0.097f), new Vector3(0.022f, 0.011f, 0.01f));
            b.Box(Frame.At(0.034f, 0.118f, 0.097f), new Vector3(0.022f, 0.011f, 0.01f));
        });
        Piece("face", "face", [Eyes], P(HumanBodyBones.Head, eyes));

        var brows = M("eyebrows", b =>
        {
            // The tilt changes sign with x, which makes the two brows mirror images.
            b.Box(Frame.At(-0.035f, 0.138f, 0.097f).Rotated(Rotations.Euler(0f, 0f, -6f)), new Vector3(0.032f, 0.009f, 0.012f));
            b.Box(Frame.At(0.035f, 0.138f, 0.097f).Rotated(Rotations.Euler(0f, 0f, 6f)), new Vector3(0.032f, 0.009f, 0.012f));
        });
        Piece("eyebrows", "eyebrows", [Hair], P(HumanBodyBones.Head, brows));

        // Dome gives radii up to 1, and the last two sizes stretch them to 0.096 and 0.108. With a
        // fraction of 0.47 the hair stops just above the widest point.
        var hair = M("hair", b => b.Lathe(Frame.At(0f, 0.112f, 0.002f).Rotated(Rotations.Euler(-14f, 0f, 0f)), Dome(0.12f, 0.47f, 8), 0.096f, 0.108f, 14));
        Piece("hair", "hair", [Hair], P(HumanBodyBones.Head, hair));

        var helmet = M("helmet", b =>
        {
            // The shell and its lip share this frame, so they tilt together.
            var frame = Frame.At(0f, 0.143f, -0.008f).Rotated(Rotations.Euler(-10f, 0f, 0f));
            // A fraction of 0.56 goes past the widest point: the last ring lies at 0.1 *
            // cos(100.8°), about -0.019. The lip below spans 0 to -0.022 and so covers that edge.
            b.Lathe(frame, Dome(0.1f, 0.56f, 8), 0.12f, 0.132f, 16);
            // A lip around the rim, and a cover band.
            b.SubMesh = 1;
            b.Lathe(frame, [(0.0f, 0.138f), (-0.022f, 0.138f)], 0.92f, 1f, 16);
        });
        Piece("helmet", "hat", [Helmet, Webbing], P(HumanBodyBones.Head, helmet, 0, 1));

        // Other hats: a wide-brimmed boonie and a patrol cap.
        var boonie = M("boonie", b =>
        {
            var frame = Frame.At(0f, 0.15f, -0.004f).Rotated(Rotations.Euler(-6f, 0f, 0f));
            // The profile runs from the crown outwards. The brim is the step where the radius
            // jumps from 0.114 to 0.2 while the height falls by just 0.002.
            b.Lathe(frame, [(0.075f, 0f), (0.07f, 0.06f), (0.05f, 0.1f), (0f, 0.112f), (-0.01f, 0.114f), (-0.012f, 0.2f), (-0.03f, 0.21f)], 1f, 1.08f, 16);
        });
        Piece("boonie", "hat", [Jacket], P(HumanBodyBones.Head, boonie));
        var cap = M("cap", b =>
        {
            var frame = Frame.At(0f, 0.14f, 0f).Rotated(Rotations.Euler(-8f, 0f, 0f));
            b.Lathe(frame, Dome(0.075f, 0.5f, 6), 0.1f, 0.112f, 14);
            // The peak's centre goes through frame.Point and keeps the frame's rotation, so it
            // follows the cap's tilt.
            b.RoundedBox(frame with { Origin = frame.Point(new Vector3(0f, -0.005f, 0.13f)) }, new Vector3(0.15f, 0.012f, 0.08f), 0.005f, 2);
        });
        Piece("cap", "hat", [Trousers], P(HumanBodyBones.Head, cap));

        var ponytail = M("hair_ponytail", b =>
        {
            // The same dome as "hair", slightly larger and carried to exactly the widest point,
            // with a tail added behind the head at negative z.
            b.Lathe(Frame.At(0f, 0.112f, 0.002f).Rotated(Rotations.Euler(-14f, 0f, 0f)), Dome(0.12f, 0.5f, 8), 0.097f, 0.109f, 14);
            b.Limb(Frame.At(0f, 0.1f, -0.11f).Rotated(Rotations.Euler(25f, 0f, 0f)), 0.14f, 0.025f, 0.012f, 1f, 8);
        });
        Piece("hair_ponytail", "hair", [Hair], P(HumanBodyBones.Head, ponytail));

        var beard = M("beard", b => b.Ellipsoid(Frame.At(0f, 0.04f, 0.05f), new Vector3(0.07f, 0.045f, 0.06f), 6, 12));
        Piece("beard", "beard", [Hair], P(HumanBodyBones.Head, beard));

        var balaclava = M("mask", b => b.Ellipsoid(Frame.At(0f, 0.07f, 0.045f), new Vector3(0.08f, 0.075f, 0.075f), 6, 12));
        Piece("mask", "mask", [Webbing], P(HumanBodyBones.Head, balaclava));

        // Torso: jacket over abdomen, chest, shoulders and both arms; a plate carrier with pouches over the chest.
        var abdomen = M("abdomen", b => b.Lathe(Frame.At(0f, 0f, 0f), [(-0.04f, 0.15f), (0.08f, 0.155f), (0.2f, 0.16f)], 1f, 0.66f, 14));
        var chest = M("chest", b =>
        {
            b.Lathe(Frame.At(0f, 0f, 0f), [(-0.04f, 0.16f), (0.08f, 0.175f), (0.18f, 0.185f), (0.24f, 0.165f), (0.275f, 0.09f), (0.285f, 0f)], 1.02f, 0.64f, 16);
            // The builder keeps this setting for the shapes that follow, so the jacket has to come
            // before it and the carrier and pouches after it.
            b.SubMesh = 1;
            b.RoundedBox(Frame.At(0f, 0.085f, 0.004f), new Vector3(0.35f, 0.3f, 0.255f), 0.045f);
            // Puts three pouches side by side, centred at x = -0.095, 0 and 0.095.
            for (var i = -1; i <= 1; i++)
                b.RoundedBox(Frame.At(i * 0.095f, 0.005f, 0.135f), new Vector3(0.078f, 0.1f, 0.045f), 0.012f, 2);
            b.RoundedBox(Frame.At(0f, 0.17f, 0.13f), new Vector3(0.2f, 0.05f, 0.03f), 0.01f, 2);
        });
        // The shoulders sit off their bones to one side, so left and right need separate meshes.
        // The arms are centred on theirs and share one.
        var shoulderL = M("shoulder_left", b => b.Ellipsoid(Frame.At(-0.125f, -0.02f, 0f), new Vector3(0.075f, 0.062f, 0.07f), 6, 10));
        var shoulderR = M("shoulder_right", b => b.Ellipsoid(Frame.At(0.125f, -0.02f, 0f), new Vector3(0.075f, 0.062f, 0.07f), 6, 10));
        // The length comes from Skeleton, so the sleeve follows a change in the bone's length.
        var upperArm = M("upper_arm", b => b.Limb(Frame.At(0f, 0f, 0f), Skeleton.UpperArm, 0.058f, 0.047f, 0.95f, 10, 0.004f));
        var forearm = M("forearm", b =>
        {
            b.Limb(Frame.At(0f, 0f, 0f), Skeleton.LowerArm - 0.01f, 0.047f, 0.037f, 0.9f, 10, 0.005f);
            // The cuff's heights are fixed numbers, unlike the sleeve above, so a change to
            // Skeleton.LowerArm means moving them by hand.
            b.Lathe(Frame.At(0f, 0f, 0f), [(-0.25f, 0.043f), (-0.215f, 0.045f)], 1f, 0.92f, 10);
        });
        Piece("fatigues_jacket", "torso", [Jacket, Carrier],
            P(HumanBodyBones.Spine, abdomen), P(HumanBodyBones.Chest, chest, 0, 1),
            P(HumanBodyBones.LeftShoulder, shoulderL), P(HumanBodyBones.RightShoulder, shoulderR),
            P(HumanBodyBones.LeftUpperArm, upperArm), P(HumanBodyBones.RightUpperArm, upperArm),
            P(HumanBodyBones.LeftLowerArm, forearm), P(HumanBodyBones.RightLowerArm, forearm));

        // Trousers: pelvis with a belt, thighs, shins with knee pads.
        var pelvis = M("pelvis", b =>
        {
            // The profile starts at radius 0, which closes the pelvis underneath.
            b.Lathe(Frame.At(0f, 0f, 0f), [(-0.13f, 0.0f), (-0.12f, 0.1f), (-0.08f, 0.155f), (0.02f, 0.165f), (0.1f, 0.155f)], 1f, 0.7f, 14);
            b.SubMesh = 1;
            // The belt has to stay outside the trousers or it would vanish in them. At height
            // 0.045 its radius is 0.168 against about 0.162 for the cloth.
            b.Lathe(Frame.At(0f, 0f, 0f), [(0.045f, 0.168f), (0.095f, 0.162f)], 1f, 0.72f, 14);
        });
        var thigh = M("thigh", b => b.Limb(Frame.At(0f, 0f, 0f), Skeleton.UpperLeg, 0.086f, 0.062f, 1f, 10, 0.006f));
        var shin = M("shin", b =>
        {
            // Stops 0.04 short of the ankle, where the boot shaft, reaching 0.18 up from there,
            // hides the end.
            b.Limb(Frame.At(0f, 0f, 0f), Skeleton.LowerLeg - 0.04f, 0.06f, 0.046f, 1f, 10, 0.004f);
            b.SubMesh = 1;
            b.RoundedBox(Frame.At(0f, -0.015f, 0.058f), new Vector3(0.09f, 0.1f, 0.04f), 0.015f, 3);
        });
        Piece("fatigues_trousers", "pants", [Trousers, Carrier],
            P(HumanBodyBones.Hips, pelvis, 0, 1),
            P(HumanBodyBones.LeftUpperLeg, thigh), P(HumanBodyBones.RightUpperLeg, thigh),
            P(HumanBodyBones.LeftLowerLeg, shin, 0, 1), P(HumanBodyBones.RightLowerLeg, shin, 0, 1));

        // The shaft hangs on the lower leg, so its frame is dropped by the bone's length to the
        // ankle. The boot itself is on the foot bone, which lets the ankle bend between them.
        var bootShaft = M("boot_shaft", b => b.Lathe(Frame.At(0f, -Skeleton.LowerLeg, 0f), [(0.0f, 0.056f), (0.17f, 0.058f), (0.18f, 0.055f)], 1f, 1f, 10));
        var boot = M("boot", b =>
        {
            b.RoundedBox(Frame.At(0f, -0.035f, 0.055f), new Vector3(0.11f, 0.085f, 0.27f), 0.035f);
            // The sole is a little wider and longer than the upper, 0.115 against 0.11 and 0.285
            // against 0.27, so that its edge shows.
            b.RoundedBox(Frame.At(0f, -0.068f, 0.05f), new Vector3(0.115f, 0.022f, 0.285f), 0.008f, 2);
        });
        Piece("boots", "shoes", [Leather],
            P(HumanBodyBones.LeftLowerLeg, bootShaft), P(HumanBodyBones.RightLowerLeg, bootShaft),
            P(HumanBodyBones.LeftFoot, boot), P(HumanBodyBones.RightFoot, boot));

        // Gloved hands: the palm block, fingers curled forward, a thumb on the inner side.
        string Hand(string name, float inner) => M(name, b =>
        {
            // One function shapes both hands. The sign of inner, 1 for the left and -1 for the
            // right, multiplies the sideways offsets and the thumb's roll.
            b.RoundedBox(Frame.At(0f, -0.045f, 0f), new Vector3(0.042f, 0.085f, 0.09f), 0.018f, 3);
            b.RoundedBox(Frame.At(0.004f * inner, -0.1f, 0.01f).Rotated(Rotations.Euler(-15f, 0f, 0f)), new Vector3(0.036f, 0.055f, 0.085f), 0.016f, 3);
            // For the left hand the thumb starts at x = 0.02 with a roll of 25 degrees, for the
            // right at -0.02 with -25.
            b.Limb(Frame.At(0.02f * inner, -0.03f, 0.038f).Rotated(Rotations.Euler(-30f, 0f, 25f * inner)), 0.05f, 0.012f, 0.01f, 1f, 6);
        });
        Piece("glove_left", "lefthand", [Glove], P(HumanBodyBones.LeftHand, Hand("hand_left", 1f)));
        Piece("glove_right", "righthand", [Glove], P(HumanBodyBones.RightHand, Hand("hand_right", -1f)));

        return (meshes, pieces);
    }

    /// <summary>The top of an ellipsoid (unit radius stretched later) down to <paramref name="fraction"/> of the half turn.</summary>
    private static (float Y, float R)[] Dome(float height, float fraction, int rings)
    {
        // One more point than rings, as both ends are included. The count must be at least 1,
        // because the loop divides by it.
        var profile = new (float, float)[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            // The angle runs from 0 at the top, giving (height, 0), to the given fraction of pi. A
            // fraction of 0.5 ends at height 0 and radius 1; more than that curves back inwards
            // below the centre.
            var t = MathF.PI * fraction * i / rings;
            profile[i] = (MathF.Cos(t) * height, MathF.Sin(t));
        }

        return profile;
    }
}
