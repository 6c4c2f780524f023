using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;

namespace CharacterGen;

/// <summary>
/// The player's rifle as seen from behind the scope: a rig whose root sits at the eye, the rifle ahead of it with
/// its eyepiece a hand's breadth away, the right forearm on the grip and the left one under the fore-end. The
/// magazine and bolt hang on their own points so a reload can move them.
/// </summary>
internal static class RifleRig
{
    public const string MeshFolder = "Weapons/Meshes";
    public const string ClipFolder = "Animations/RifleRig";

    /// <summary>Where the rifle rests in the rig: the eyepiece 8 cm in front of the eye.</summary>
    public static readonly Vector3 RiflePosition = new Vector3(0f, 0f, 0.08f) - RifleModel.Eyepiece;

    private static readonly Vector3 LeftArmRotation = new(-20f, 0f, 90f);

    private static readonly Vector3 LeftArmRest = RiflePosition + LeftWrist(RifleModel.ForeEnd, Quaternion.Identity);

    public static HumanoidBody Body() => new()
    {
        attachPoints =
        [
            new HumanoidAttachPoint { name = "Rifle", parent = "", position = RiflePosition },
            new HumanoidAttachPoint { name = "Magazine", parent = "Rifle" },
            new HumanoidAttachPoint { name = "Bolt", parent = "Rifle" },
            new HumanoidAttachPoint { name = "RightArm", parent = "Rifle", position = Poser.RightWristInRifle, rotation = Rotations.ToEuler(Poser.RightHandInRifle) },
            new HumanoidAttachPoint { name = "LeftArm", parent = "", position = LeftArmRest, rotation = LeftArmRotation },
        ],
        slots = [new HumanoidSlotDescription { name = "rifle", piece = "Weapons/RifleRigParts" }],
    };

    public static HumanoidPiece Parts(HumanoidMaterial[] materials)
    {
        var glove = new HumanoidMaterial { name = "Glove", color = new Engine.Mathematics.Color(0.13f, 0.13f, 0.12f) };
        var sleeve = new HumanoidMaterial { name = "Jacket", color = new Engine.Mathematics.Color(0.34f, 0.38f, 0.24f) };
        HumanoidPart Part(string attach, string mesh, params int[] m) => new() { attach = attach, mesh = mesh, materials = m };
        return new HumanoidPiece
        {
            materials = [.. materials, glove, sleeve],
            parts =
            [
                Part("Rifle", $"{MeshFolder}/rifle_body", 0),
                Part("Rifle", $"{MeshFolder}/rifle_stock", 1),
                Part("Rifle", $"{MeshFolder}/rifle_barrel", 0),
                Part("Rifle", $"{MeshFolder}/rifle_scope", 0, 2),
                Part("Magazine", $"{MeshFolder}/rifle_magazine", 0),
                Part("Bolt", $"{MeshFolder}/rifle_bolt", 0),
                Part("RightArm", $"{Pieces.MeshFolder}/hand_right", 3),
                Forearm("RightArm", left: false),
                Part("LeftArm", $"{Pieces.MeshFolder}/hand_left", 3),
                Forearm("LeftArm", left: true),
            ],
        };
    }

    /// <summary>A forearm hung on a hand, turned as the body holds it when aiming.</summary>
    private static HumanoidPart Forearm(string attach, bool left)
    {
        var (position, rotation) = BodyClips.ForearmInHand(left);
        return new HumanoidPart { attach = attach, mesh = $"{Pieces.MeshFolder}/forearm", materials = [4], position = position, rotation = Rotations.ToEuler(rotation) };
    }

    public static IEnumerable<ClipData> Clips()
    {
        yield return Idle();
        yield return Reload();
        yield return Victory();
    }

    /// <summary>A slow drift of the held rifle.</summary>
    private static ClipData Idle()
    {
        var clip = new ClipData("rifle_idle", 2.4f, loop: true);
        for (var i = 0; i <= 8; i++)
        {
            var a = 2f * MathF.PI * i / 8f;
            var rifle = Rotations.Euler(MathF.Sin(a) * 0.4f, MathF.Cos(a) * 0.3f, 0f);
            Key(clip, 2.4f * i / 8f, RiflePosition + new Vector3(0f, MathF.Sin(a) * 0.002f, 0f), rifle, magazineDrop: 0f, boltBack: 0f, leftOnRifle: 1f, leftSpot: Vector3.Zero);
        }

        return clip;
    }

    /// <summary>
    /// Down from the eye and rolled; magazine out, a fresh one in; bolt back and home; back up to the eye, where
    /// "EquipRifle" fires.
    /// </summary>
    private static ClipData Reload()
    {
        const float length = 2f;
        var clip = new ClipData("rifle_reload", length, loop: false);
        const int keys = 24;
        var belt = new Vector3(-0.25f, -0.55f, 0.25f);
        for (var i = 0; i <= keys; i++)
        {
            var t = length * i / keys;
            var down = Smooth(Ramp(t, 0f, 0.3f)) * (1f - Smooth(Ramp(t, 1.7f, length)));
            var position = RiflePosition + new Vector3(0.04f, -0.16f, 0.06f) * down;
            var rifle = Rotations.Euler(10f * down, -12f * down, 28f * down);
            var drop = Ramp(t, 0.35f, 0.55f) * (1f - Ramp(t, 0.95f, 1.15f));
            var bolt = Ramp(t, 1.25f, 1.4f) * (1f - Ramp(t, 1.5f, 1.62f));
            var away = Smooth(Ramp(t, 0.5f, 0.7f)) * (1f - Smooth(Ramp(t, 0.8f, 0.95f)));
            var onRifle = 1f - Smooth(Ramp(t, 0.2f, 0.35f)) * (1f - Smooth(Ramp(t, 1.6f, 1.8f)));
            var spot = away > 0f ? belt * away : Vector3.Zero;
            Key(clip, t, position, rifle, drop * Smooth(1f), bolt, onRifle, spot);
        }

        clip.Event(1.9f, "EquipRifle");
        return clip;
    }

    /// <summary>The rifle lowered out of view: "DisarmRifle" as it starts, "DisarmComplete" once it is gone.</summary>
    private static ClipData Victory()
    {
        const float length = 0.9f;
        var clip = new ClipData("rifle_victory", length, loop: false);
        for (var i = 0; i <= 9; i++)
        {
            var t = length * i / 9f;
            var u = Smooth(t / length);
            Key(clip, t, RiflePosition + new Vector3(0.3f, -0.55f, -0.05f) * u, Rotations.Euler(45f * u, 25f * u, 35f * u), 0f, 0f, 1f, Vector3.Zero);
        }

        clip.Event(0.05f, "DisarmRifle");
        clip.Event(0.85f, "DisarmComplete");
        return clip;
    }

    /// <summary>
    /// One key of every moving point. The left arm sits under the fore-end while <paramref name="leftOnRifle"/> is 1, and
    /// goes to the magazine well plus <paramref name="leftSpot"/> as it drops towards 0.
    /// </summary>
    private static void Key(ClipData clip, float t, Vector3 position, Quaternion rifle, float magazineDrop, float boltBack, float leftOnRifle, Vector3 leftSpot)
    {
        clip.Position("Rifle", t, position);
        clip.Rotation("Rifle", t, rifle);
        clip.Position("Rifle/Magazine", t, new Vector3(0f, -0.16f * magazineDrop, 0.01f * magazineDrop));
        clip.Position("Rifle/Bolt", t, new Vector3(0f, 0f, -0.08f * boltBack));
        var fore = position + LeftWrist(RifleModel.ForeEnd, rifle);
        var well = position + LeftWrist(RifleModel.Magazine + new Vector3(0f, -0.16f * magazineDrop, 0f), rifle) + leftSpot;
        clip.Position("LeftArm", t, Vector3.Lerp(well, fore, leftOnRifle));
        clip.Rotation("LeftArm", t, rifle * Rotations.Euler(LeftArmRotation));
    }

    /// <summary>The left wrist (rig space, from the rifle's origin) that puts the left palm on a spot of the rifle.</summary>
    private static Vector3 LeftWrist(Vector3 spot, Quaternion rifle) =>
        Vector3.Transform(spot, rifle) - Vector3.Transform(new Vector3(0f, -0.07f, 0f), rifle * Rotations.Euler(LeftArmRotation));

    private static float Ramp(float t, float from, float to) => Math.Clamp((t - from) / (to - from), 0f, 1f);

    private static float Smooth(float u) => u * u * (3f - 2f * u);
}
