using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;

namespace CharacterGen;

/// <summary>How low a body is: the four heights the game steps through (1 standing ... 0.25 prone).</summary>
internal sealed record Stance(string Name, float Height, Vector3 Hips, float HipsPitch, float ChestPitch, Vector3 LeftFoot, Vector3 RightFoot);

/// <summary>
/// The soldier's clips, posed by where the rifle, hands and feet go. Heights: 1 standing, 0.75 low, 0.5 crouched
/// behind cover, 0.25 prone. Locomotion clips carry root motion along +z (the body turns to face where it goes).
/// </summary>
internal static class BodyClips
{
    public const string Folder = "Animations/Soldier";

    public static readonly Stance[] Stances =
    [
        new("prone", 0.25f, new Vector3(0f, 0.17f, -0.1f), 86f, 62f, new Vector3(-0.17f, 0.12f, -0.95f), new Vector3(0.17f, 0.12f, -0.95f)),
        new("crouch", 0.5f, new Vector3(0f, 0.56f, -0.06f), 24f, 30f, new Vector3(-0.16f, Skeleton.AnkleHeight, 0.2f), new Vector3(0.17f, Skeleton.AnkleHeight, -0.2f)),
        new("low", 0.75f, new Vector3(0f, 0.79f, -0.03f), 12f, 18f, new Vector3(-0.15f, Skeleton.AnkleHeight, 0.13f), new Vector3(0.15f, Skeleton.AnkleHeight, -0.13f)),
        new("stand", 1f, new Vector3(0f, 0.94f, 0f), 2f, 3f, new Vector3(-0.12f, Skeleton.AnkleHeight, 0.03f), new Vector3(0.12f, Skeleton.AnkleHeight, -0.03f)),
    ];

    public static Stance Standing => Stances[3];

    public static List<ClipData> All()
    {
        var p = new Poser();
        var clips = new List<ClipData>();
        clips.Add(Checked(p, q => BasePose(q)));
        foreach (var stance in Stances)
            clips.Add(Checked(p, q => Idle(q, stance)));
        clips.Add(Checked(p, q => Locomotion(q, "run", Stances[3], cycle: 0.72f, speed: 1.8f, stanceFraction: 0.42f, lift: 0.16f, bob: 0.035f, RifleCarry.Port)));
        clips.Add(Checked(p, q => Locomotion(q, "walk", Stances[2], cycle: 1.1f, speed: 1f, stanceFraction: 0.62f, lift: 0.09f, bob: 0.02f, RifleCarry.LowReady)));
        clips.Add(Checked(p, q => Locomotion(q, "crouch_walk", Stances[1], cycle: 1.2f, speed: 0.7f, stanceFraction: 0.64f, lift: 0.08f, bob: 0.015f, RifleCarry.LowReady)));
        clips.Add(Checked(p, q => Crawl(q)));
        foreach (var stance in Stances)
        {
            foreach (var lean in new[] { -1, 0, 1 })
                clips.Add(Checked(p, q => Aim(q, stance, lean)));
            clips.Add(Checked(p, q => Shoot(q, stance)));
        }

        clips.Add(Checked(p, q => Reload(q)));
        clips.Add(Checked(p, q => TakeHit(q)));
        clips.Add(Checked(p, q => Victory(q)));
        return clips;
    }

    /// <summary>Runs a clip's maker with the reach check cleared before and read after.</summary>
    private static ClipData Checked(Poser p, Func<Poser, ClipData> make)
    {
        p.MissedReach = 0f;
        var clip = make(p);
        clip.MissedReach = p.MissedReach;
        return clip;
    }

    public static string AimName(Stance stance, int lean) => $"aim_{stance.Name}_{lean switch { < 0 => "left", 0 => "centre", _ => "right" }}";

    public static string IdleName(Stance stance) => $"idle_{stance.Name}";

    public static string ShootName(Stance stance) => $"shoot_{stance.Name}";

    /// <summary>The pose the fake body shows when it stands in plain view: standing, rifle low.</summary>
    private static ClipData BasePose(Poser p)
    {
        var clip = new ClipData("base_pose", 1f / 30f, loop: false);
        StandIdle(p, Standing, 0f);
        clip.Pose(0f, p.Capture());
        return clip;
    }

    private static ClipData Idle(Poser p, Stance stance)
    {
        const float cycle = 3f;
        var clip = new ClipData(IdleName(stance), cycle, loop: true);
        for (var i = 0; i <= 12; i++)
        {
            var t = cycle * i / 12f;
            StandIdle(p, stance, MathF.Sin(2f * MathF.PI * i / 12f));
            clip.Pose(t, p.Capture());
        }

        return clip;
    }

    /// <summary>At rest at a height, breathing by <paramref name="breath"/> in [-1, 1].</summary>
    internal static void StandIdle(Poser p, Stance stance, float breath)
    {
        Lower(p, stance, breathLift: breath * 0.004f);
        Upper(p, stance, yaw: stance.Height <= 0.25f ? 16f : 8f, lean: 0f, breath: breath, aiming: false);
        if (stance.Height <= 0.25f)
            HoldProne(p, aim: false);
        else
            HoldCarry(p, RifleCarry.LowReady, 0f);
    }

    internal enum RifleCarry
    {
        LowReady,
        Port,
    }

    /// <summary>The hips and legs of a stance, feet planted.</summary>
    internal static void Lower(Poser p, Stance stance, float breathLift = 0f)
    {
        p.Reset();
        p.Hips(stance.Hips + new Vector3(0f, breathLift, 0f), new Vector3(stance.HipsPitch, 0f, 0f));
        if (stance.Height <= 0.25f)
        {
            // Lying on the belly: legs straight back and a little apart, toes dug in.
            p.Set(HumanBodyBones.LeftUpperLeg, 0f, 0f, -7f);
            p.Set(HumanBodyBones.RightUpperLeg, 0f, 0f, 7f);
            p.Set(HumanBodyBones.LeftLowerLeg, 6f, 0f, 0f);
            p.Set(HumanBodyBones.RightLowerLeg, 6f, 0f, 0f);
            p.Set(HumanBodyBones.LeftFoot, 55f, -10f, 0f);
            p.Set(HumanBodyBones.RightFoot, 55f, 10f, 0f);
            return;
        }

        p.Leg(true, stance.LeftFoot, new Vector3(0f, -6f, 0f));
        p.Leg(false, stance.RightFoot, new Vector3(0f, 10f, 0f));
    }

    /// <summary>
    /// The spine, chest, neck and head: the chest brought to the stance's pitch above the hips, turned by
    /// <paramref name="yaw"/> and leaning sideways by <paramref name="lean"/> (-1 left .. 1 right); the head kept on the front.
    /// </summary>
    internal static void Upper(Poser p, Stance stance, float yaw, float lean, float breath, bool aiming)
    {
        var pitch = (stance.ChestPitch - stance.HipsPitch) * 0.5f;
        var side = -lean * 7f;
        p.Set(HumanBodyBones.Spine, pitch - breath * 0.6f, yaw * 0.4f, side);
        p.Set(HumanBodyBones.Chest, pitch - breath * 1.2f, yaw * 0.6f, side * 0.7f);
        var look = stance.ChestPitch;
        // The neck and head take back most of the chest's pitch so that the face looks ahead.
        var neck = -look * 0.55f + (aiming ? 10f : 0f);
        var head = -look * 0.38f + (aiming ? 10f : 2f);
        p.Set(HumanBodyBones.Neck, neck, -yaw * 0.4f, -side * 0.5f);
        p.Set(HumanBodyBones.Head, head, -yaw * 0.55f + (aiming ? -4f : 0f), -side * 0.6f);
        p.Set(HumanBodyBones.LeftShoulder, 0f, 0f, breath * 0.8f);
        p.Set(HumanBodyBones.RightShoulder, 0f, 0f, -breath * 0.8f);
    }

    /// <summary>The rifle carried: low ready (muzzle down and across) or at port arms (up and across) for a run.</summary>
    internal static void HoldCarry(Poser p, RifleCarry carry, float sway)
    {
        var chest = p[HumanBodyBones.Chest];
        var shoulder = p[HumanBodyBones.RightUpperArm].Position;
        var frame = chest.Rotation;
        if (carry == RifleCarry.LowReady)
        {
            var rifle = frame * Rotations.Euler(20f + sway * 3f, -38f, 0f);
            var grip = shoulder + Vector3.Transform(new Vector3(-0.08f, -0.3f + sway * 0.01f, 0.18f), frame);
            p.HoldRifle(grip, rifle);
        }
        else
        {
            var rifle = frame * Rotations.Euler(-38f + sway * 4f, -52f, -10f);
            var grip = shoulder + Vector3.Transform(new Vector3(-0.1f, -0.3f + sway * 0.015f, 0.24f), frame);
            p.HoldRifle(grip, rifle, leftPole: new Vector3(-1f, -0.6f, -0.2f));
        }
    }

    /// <summary>Aiming: the butt in the right shoulder's pocket, the rifle level and pointing ahead.</summary>
    private static void HoldAim(Poser p, float kick = 0f)
    {
        var shoulder = p[HumanBodyBones.RightUpperArm].Position;
        var chest = p[HumanBodyBones.Chest].Rotation;
        var pocket = shoulder + Vector3.Transform(new Vector3(-0.06f, 0.015f, 0.04f - kick * 0.04f), chest);
        var rifle = Rotations.Euler(-kick * 7f, 0f, 0f);
        var grip = pocket - Vector3.Transform(RifleModel.Butt, rifle);
        p.HoldRifle(grip, rifle);
    }

    /// <summary>Lying behind the rifle, on the elbows: aimed along the ground or resting with the muzzle lower.</summary>
    private static void HoldProne(Poser p, bool aim, float kick = 0f)
    {
        var shoulder = p[HumanBodyBones.RightUpperArm].Position;
        var rifle = aim ? Rotations.Euler(-2f - kick * 6f, 0f, 0f) : Rotations.Euler(5f, -8f, 0f);
        var pocket = aim ? shoulder + new Vector3(-0.04f, 0.02f, 0.02f - kick * 0.04f) : shoulder + new Vector3(-0.05f, -0.04f, 0.06f);
        var grip = pocket - Vector3.Transform(RifleModel.Butt, rifle);
        p.HoldRifle(grip, rifle, rightPole: new Vector3(0.5f, -1f, 0f), leftPole: new Vector3(-0.5f, -1f, 0f), support: 0.1f);
    }

    private static ClipData Aim(Poser p, Stance stance, int lean)
    {
        var clip = new ClipData(AimName(stance, lean), 1f, loop: true);
        AimPose(p, stance, lean, 0f);
        clip.Pose(0f, p.Capture());
        return clip;
    }

    /// <summary>
    /// Each forearm in the frame of its hand while aiming standing, so that a rig of hands alone (the scope view) can
    /// show the forearms as the body holds them.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) ForearmInHand(bool left)
    {
        var p = new Poser();
        AimPose(p, Standing, 0f, 0f);
        var hand = p[left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand];
        var forearm = p[left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm];
        var inverse = Quaternion.Inverse(hand.Rotation);
        return (Vector3.Transform(forearm.Position - hand.Position, inverse), inverse * forearm.Rotation);
    }

    private static void AimPose(Poser p, Stance stance, float lean, float kick)
    {
        Lower(p, stance);
        if (stance.Height <= 0.25f)
        {
            Upper(p, stance, yaw: 24f, lean: lean * 0.5f, breath: 0f, aiming: true);
            HoldProne(p, aim: true, kick);
        }
        else
        {
            Upper(p, stance, yaw: 24f, lean: lean, breath: -kick * 2f, aiming: true);
            HoldAim(p, kick);
        }
    }

    /// <summary>The recoil of one shot from the aim at a height, and back.</summary>
    private static ClipData Shoot(Poser p, Stance stance)
    {
        var clip = new ClipData(ShootName(stance), 0.45f, loop: false);
        foreach (var (t, kick) in new[] { (0f, 0f), (0.04f, 1f), (0.12f, 0.6f), (0.25f, 0.15f), (0.45f, 0f) })
        {
            AimPose(p, stance, 0f, kick);
            clip.Pose(t, p.Capture());
        }

        return clip;
    }

    /// <summary>
    /// A walk or run on the spot with root motion: each foot stays planted through its stance while the body moves
    /// over it at <paramref name="speed"/>, then swings forward, lifted.
    /// </summary>
    private static ClipData Locomotion(Poser p, string name, Stance stance, float cycle, float speed, float stanceFraction, float lift, float bob, RifleCarry carry)
    {
        const int keys = 16;
        var clip = new ClipData(name, cycle, loop: true);
        var stride = speed * cycle * stanceFraction;
        for (var i = 0; i <= keys; i++)
        {
            var phase = i / (float)keys;
            var t = cycle * phase;
            var wave = MathF.Sin(2f * MathF.PI * phase);
            p.Reset();
            var hips = new Vector3(0f, stance.Hips.Y - 0.03f + bob * MathF.Cos(4f * MathF.PI * phase), 0.02f);
            p.Hips(hips, new Vector3(stance.HipsPitch + (carry == RifleCarry.Port ? 8f : 4f), wave * 6f, -wave * 3f));
            foreach (var left in new[] { true, false })
            {
                var f = (phase + (left ? 0f : 0.5f)) % 1f;
                float z, y, footPitch;
                if (f < stanceFraction)
                {
                    var s = f / stanceFraction;
                    z = stride * (0.5f - s);
                    y = Skeleton.AnkleHeight;
                    // The heel lifts as the foot rolls off at the end of its stance.
                    footPitch = s > 0.8f ? (s - 0.8f) * 60f : 0f;
                }
                else
                {
                    var s = (f - stanceFraction) / (1f - stanceFraction);
                    var eased = s * s * (3f - 2f * s);
                    z = stride * (eased - 0.5f) * 1.1f;
                    y = Skeleton.AnkleHeight + lift * MathF.Sin(MathF.PI * s);
                    footPitch = 25f * (1f - s) - 12f * s;
                }

                var width = left ? -0.11f : 0.11f;
                p.Leg(left, new Vector3(width, y, z), new Vector3(footPitch, 0f, 0f), pole: new Vector3(width, 0f, 1f));
            }

            Upper(p, stance, yaw: -wave * 8f + 6f, lean: 0f, breath: 0f, aiming: false);
            HoldCarry(p, carry, wave);
            clip.Pose(t, p.Capture());
        }

        clip.RootMotion(0f, Vector3.Zero);
        clip.RootMotion(cycle, new Vector3(0f, 0f, speed * cycle));
        return clip;
    }

    /// <summary>Prone, knees and elbows working in turn, sliding forward slowly.</summary>
    private static ClipData Crawl(Poser p)
    {
        const float cycle = 1.6f;
        const float speed = 0.35f;
        const int keys = 16;
        var stance = Stances[0];
        var clip = new ClipData("crawl", cycle, loop: true);
        for (var i = 0; i <= keys; i++)
        {
            var phase = i / (float)keys;
            var wave = MathF.Sin(2f * MathF.PI * phase);
            Lower(p, stance);
            p.Hips(stance.Hips + new Vector3(0f, 0.015f * MathF.Abs(wave), 0f), new Vector3(stance.HipsPitch, wave * 7f, wave * 6f));
            // One knee drawn up to the side while the other leg pushes straight.
            var leftDraw = MathF.Max(0f, wave);
            var rightDraw = MathF.Max(0f, -wave);
            p.Set(HumanBodyBones.LeftUpperLeg, -leftDraw * 45f, 0f, -7f - leftDraw * 40f);
            p.Set(HumanBodyBones.RightUpperLeg, -rightDraw * 45f, 0f, 7f + rightDraw * 40f);
            p.Set(HumanBodyBones.LeftLowerLeg, 6f + leftDraw * 80f, 0f, 0f);
            p.Set(HumanBodyBones.RightLowerLeg, 6f + rightDraw * 80f, 0f, 0f);
            Upper(p, stance, yaw: 16f + wave * 6f, lean: 0f, breath: 0f, aiming: false);
            var shoulder = p[HumanBodyBones.RightUpperArm].Position;
            var rifle = Rotations.Euler(4f, -8f + wave * 4f, 0f);
            var pocket = shoulder + new Vector3(-0.05f, -0.05f, 0.05f + wave * 0.05f);
            p.HoldRifle(pocket - Vector3.Transform(RifleModel.Butt, rifle), rifle, rightPole: new Vector3(0.6f, -1f, 0f), leftPole: new Vector3(-0.6f, -1f, 0f), support: 0.1f);
            clip.Pose(cycle * phase, p.Capture());
        }

        clip.RootMotion(0f, Vector3.Zero);
        clip.RootMotion(cycle, new Vector3(0f, 0f, speed * cycle));
        return clip;
    }

    /// <summary>
    /// A magazine change while standing: the rifle rolls to show its belly, the left hand pulls the magazine, goes to
    /// the belt for a fresh one, seats it, works the bolt, and comes back under the fore-end.
    /// </summary>
    private static ClipData Reload(Poser p)
    {
        const float length = 2.2f;
        var clip = new ClipData("reload", length, loop: false);
        var stance = Standing;
        (float T, Vector3 Spot, bool OnRifle)[] path =
        [
            (0f, RifleModel.ForeEnd, true),
            (0.35f, RifleModel.Magazine, true),
            (0.7f, new Vector3(-0.07f, 0.97f, 0.14f), false),
            (1.05f, new Vector3(-0.07f, 0.97f, 0.14f), false),
            (1.35f, RifleModel.Magazine, true),
            (1.6f, RifleModel.BoltKnob, true),
            (1.75f, RifleModel.BoltKnob - new Vector3(0f, 0f, 0.07f), true),
            (1.9f, RifleModel.BoltKnob, true),
            (length, RifleModel.ForeEnd, true),
        ];
        const int keys = 26;
        for (var i = 0; i <= keys; i++)
        {
            var t = length * i / keys;
            var tilt = Smooth(Ramp(t, 0f, 0.3f)) * (1f - Smooth(Ramp(t, 1.9f, length)));
            Lower(p, stance);
            Upper(p, stance, yaw: 14f, lean: 0f, breath: 0f, aiming: false);
            var chest = p[HumanBodyBones.Chest].Rotation;
            var shoulder = p[HumanBodyBones.RightUpperArm].Position;
            var rifle = chest * Rotations.Euler(12f * tilt + 30f * (1f - tilt), -30f, 35f * tilt);
            var grip = shoulder + Vector3.Transform(new Vector3(-0.1f, -0.3f + 0.05f * tilt, 0.22f), chest);
            p.HoldRifle(grip, rifle, leftHand: false);
            var k = 0;
            while (k + 1 < path.Length && path[k + 1].T <= t)
                k++;
            var a = path[k];
            var b = path[Math.Min(k + 1, path.Length - 1)];
            var u = b.T > a.T ? Smooth(Math.Clamp((t - a.T) / (b.T - a.T), 0f, 1f)) : 0f;
            var spotA = a.OnRifle ? grip + Vector3.Transform(a.Spot, rifle) : a.Spot;
            var spotB = b.OnRifle ? grip + Vector3.Transform(b.Spot, rifle) : b.Spot;
            var hand = rifle * Rotations.Euler(-20f, 0f, 90f);
            var palm = Vector3.Transform(new Vector3(0f, -0.07f, 0f), hand);
            p.Arm(true, Vector3.Lerp(spotA, spotB, u) - palm, hand);
            clip.Pose(t, p.Capture());
        }

        return clip;
    }

    /// <summary>Struck: thrown back, left arm flung, caught again.</summary>
    private static ClipData TakeHit(Poser p)
    {
        var clip = new ClipData("take_hit", 0.8f, loop: false);
        foreach (var (t, hit) in new[] { (0f, 0f), (0.07f, 1f), (0.2f, 0.85f), (0.45f, 0.35f), (0.8f, 0f) })
        {
            var stance = Standing;
            p.Reset();
            p.Hips(stance.Hips + new Vector3(0f, -0.06f * hit, -0.06f * hit), new Vector3(stance.HipsPitch - 8f * hit, -10f * hit, 5f * hit));
            p.Leg(true, stance.LeftFoot, new Vector3(0f, -6f, 0f));
            p.Leg(false, stance.RightFoot + new Vector3(0f, 0f, -0.1f * hit), new Vector3(0f, 10f, 0f));
            Upper(p, stance, yaw: 8f + 20f * hit, lean: 0.4f * hit, breath: 0f, aiming: false);
            p.Set(HumanBodyBones.Spine, -14f * hit, 8f * hit, -6f * hit);
            p.Set(HumanBodyBones.Chest, -10f * hit, 10f * hit, -4f * hit);
            p.Set(HumanBodyBones.Head, -25f * hit, -10f * hit, 8f * hit);
            var chest = p[HumanBodyBones.Chest].Rotation;
            var shoulder = p[HumanBodyBones.RightUpperArm].Position;
            var rifle = chest * Rotations.Euler(20f - 40f * hit, -38f + 30f * hit, 0f);
            var grip = shoulder + Vector3.Transform(new Vector3(-0.08f + 0.1f * hit, -0.3f + 0.1f * hit, 0.18f), chest);
            p.HoldRifle(grip, rifle, leftHand: hit < 0.01f);
            if (hit >= 0.01f)
            {
                p.Set(HumanBodyBones.LeftUpperArm, -30f * hit, 0f, -20f - 45f * hit);
                p.Set(HumanBodyBones.LeftLowerArm, -20f - 30f * hit, 0f, 0f);
                p.Set(HumanBodyBones.LeftHand, 0f, 0f, -20f * hit);
            }

            clip.Pose(t, p.Capture());
        }

        return clip;
    }

    /// <summary>The rifle held up overhead in both hands and pumped.</summary>
    private static ClipData Victory(Poser p)
    {
        const float cycle = 1.2f;
        var clip = new ClipData("victory", cycle, loop: true);
        for (var i = 0; i <= 12; i++)
        {
            var phase = i / 12f;
            var pump = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * phase);
            var stance = Standing;
            p.Reset();
            p.Hips(stance.Hips + new Vector3(0f, -0.03f * pump, 0f), new Vector3(0f, 0f, 0f));
            p.Leg(true, new Vector3(-0.16f, Skeleton.AnkleHeight, 0.02f), new Vector3(0f, -12f, 0f));
            p.Leg(false, new Vector3(0.16f, Skeleton.AnkleHeight, -0.02f), new Vector3(0f, 12f, 0f));
            p.Set(HumanBodyBones.Spine, -4f, 0f, 0f);
            p.Set(HumanBodyBones.Chest, -6f * pump, 0f, 0f);
            p.Set(HumanBodyBones.Neck, -8f, 0f, 0f);
            p.Set(HumanBodyBones.Head, -12f * pump, 0f, 0f);
            var rifle = Rotations.Euler(0f, -90f, -10f * pump);
            var grip = new Vector3(0.2f, 1.86f + 0.12f * pump, 0.06f);
            p.HoldRifle(grip, rifle, rightPole: new Vector3(1f, 0f, -0.3f), leftPole: new Vector3(-1f, 0f, -0.3f));
            clip.Pose(cycle * phase, p.Capture());
        }

        return clip;
    }

    internal static float Ramp(float t, float from, float to) => Math.Clamp((t - from) / (to - from), 0f, 1f);

    internal static float Smooth(float u) => u * u * (3f - 2f * u);
}
