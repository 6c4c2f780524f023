using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using static CharacterGen.BodyClips;

namespace CharacterGen;

/// <summary>
/// The shop's preview character: gestures played once on a turntable, each starting and ending in the standing idle
/// (rifle at low ready) so that the cross-fades in and out are short and clean. No root motion: the model stays put.
/// </summary>
internal static class PreviewClips
{
    public const string Folder = "Animations/ShopPreview";

    /// <summary>The default state plays the soldier's own standing idle, which every gesture starts and ends in.</summary>
    public static string DefaultIdleClip => $"{BodyClips.Folder}/{IdleName(Standing)}";

    private const float KeysPerSecond = 15f;

    /// <summary>The gestures by the trigger (and state) that plays them.</summary>
    public static List<(string Trigger, ClipData Clip)> All()
    {
        var p = new Poser();
        return
        [
            ("Idle0", Keyed(p, "idle_relaxed", 3f, Relaxed)),
            ("Idle1", Keyed(p, "idle_look_around", 3f, LookAround)),
            ("Preview0", Keyed(p, "preview_present", 2.6f, Present)),
            ("Preview1", Keyed(p, "preview_salute", 2.6f, Salute)),
            ("Preview2", Keyed(p, "preview_turn", 2.8f, Turn)),
            ("Purchase0", Keyed(p, "purchase_cheer", 2.4f, Cheer)),
            ("Purchase1", Keyed(p, "purchase_thumbs_up", 2.2f, ThumbsUp)),
        ];
    }

    /// <summary>A clip keyed evenly from 0 to its length, posed at each key by <paramref name="pose"/>(poser, time).</summary>
    private static ClipData Keyed(Poser p, string name, float length, Action<Poser, float> pose)
    {
        var clip = new ClipData(name, length, loop: false);
        p.MissedReach = 0f;
        var keys = (int)MathF.Ceiling(length * KeysPerSecond);
        for (var i = 0; i <= keys; i++)
        {
            var t = length * i / keys;
            pose(p, t);
            clip.Pose(t, p.Capture());
        }

        clip.MissedReach = p.MissedReach;
        return clip;
    }

    /// <summary>0 before <paramref name="inStart"/>, easing to 1 by <paramref name="inEnd"/>, back to 0 from <paramref name="outStart"/> to <paramref name="outEnd"/>.</summary>
    private static float Envelope(float t, float inStart, float inEnd, float outStart, float outEnd) =>
        Smooth(Ramp(t, inStart, inEnd)) * (1f - Smooth(Ramp(t, outStart, outEnd)));

    private static float Breath(float t) => MathF.Sin(2f * MathF.PI * t / 3f);

    /// <summary>Standing with the hips moved and turned and the feet where asked; with all defaults, the idle's legs.</summary>
    private static void Stand(Poser p, Vector3 hipsOffset = default, Vector3 hipsTurn = default, Vector3? leftFoot = null, Vector3? rightFoot = null, float yaw = 0f, float leftYaw = 0f, float rightYaw = 0f, float leftLift = 0f, float rightLift = 0f)
    {
        var stance = Standing;
        p.Reset();
        var turn = Rotations.Euler(0f, yaw, 0f);
        p.Hips(Vector3.Transform(stance.Hips + hipsOffset, turn), new Vector3(stance.HipsPitch + hipsTurn.X, yaw + hipsTurn.Y, hipsTurn.Z));
        foreach (var left in new[] { true, false })
        {
            var foot = (left ? leftFoot : rightFoot) ?? (left ? stance.LeftFoot : stance.RightFoot);
            var footYaw = left ? leftYaw : rightYaw;
            var footTurn = Rotations.Euler(0f, footYaw, 0f);
            var ankle = Vector3.Transform(foot, footTurn) + new Vector3(0f, left ? leftLift : rightLift, 0f);
            var pole = Vector3.Transform(new Vector3(left ? -0.15f : 0.15f, 0f, 1f), Rotations.Euler(0f, (footYaw + yaw) * 0.5f, 0f));
            p.Leg(left, ankle, new Vector3(0f, footYaw + (left ? -6f : 10f), 0f), pole);
        }
    }

    /// <summary>The low-ready carry as the idle holds it, from the chest as it is now.</summary>
    private static (Vector3 Grip, Quaternion Rifle) Carry(Poser p)
    {
        var chest = p[HumanBodyBones.Chest].Rotation;
        var shoulder = p[HumanBodyBones.RightUpperArm].Position;
        return (shoulder + Vector3.Transform(new Vector3(-0.08f, -0.3f, 0.18f), chest), chest * Rotations.Euler(20f, -38f, 0f));
    }

    private static void HoldCarried(Poser p)
    {
        var (grip, rifle) = Carry(p);
        p.HoldRifle(grip, rifle);
    }

    /// <summary>
    /// The rifle moved from the carry towards a hold by <paramref name="w"/>, the left hand on it throughout; or, with
    /// <paramref name="leftAway"/> above 0, the left hand taken from the fore-end towards its own target.
    /// </summary>
    private static void Hold(Poser p, float w, Vector3 grip, Quaternion rifle, float leftAway = 0f, Vector3 leftWrist = default, Quaternion leftHand = default, Vector3? leftPole = null)
    {
        var carry = Carry(p);
        var g = Vector3.Lerp(carry.Grip, grip, w);
        var r = Quaternion.Slerp(carry.Rifle, rifle, w);
        if (leftAway <= 1e-4f)
        {
            p.HoldRifle(g, r);
            return;
        }

        // Where the left hand would be on the rifle, then carried off towards its own target.
        var reach = p.MissedReach;
        p.HoldRifle(g, r);
        p.MissedReach = reach;
        var onRifle = p[HumanBodyBones.LeftHand].Position;
        var onRifleHand = p[HumanBodyBones.LeftHand].Rotation;
        p.HoldRifle(g, r, leftHand: false);
        p.Arm(true, Vector3.Lerp(onRifle, leftWrist, leftAway), Quaternion.Slerp(onRifleHand, leftHand, leftAway),
            leftPole ?? new Vector3(-0.6f, -1f, -0.4f));
    }

    /// <summary>The head turned and pitched on top of what the upper body gave it (degrees; + pitch looks down, + yaw right).</summary>
    private static void Look(Poser p, float pitch, float yaw)
    {
        var neck = p[HumanBodyBones.Neck];
        var head = p[HumanBodyBones.Head];
        neck.LocalRotation = Rotations.Euler(pitch * 0.4f, yaw * 0.4f, 0f) * neck.LocalRotation;
        head.LocalRotation = Rotations.Euler(pitch * 0.6f, yaw * 0.6f, 0f) * head.LocalRotation;
    }

    /// <summary>A hand's world rotation with its fingers (the bone's -y) along <paramref name="fingers"/> and its front (+z) as near <paramref name="front"/> as it goes.</summary>
    private static Quaternion HandFacing(Vector3 fingers, Vector3 front)
    {
        var f = Vector3.Normalize(fingers);
        var z = front - f * Vector3.Dot(front, f);
        return Rotations.LookRotation(z, -f);
    }

    /// <summary>At ease: weight on the right leg, the rifle let down along it in one hand, the left fist on the hip.</summary>
    private static void Relaxed(Poser p, float t)
    {
        var w = Envelope(t, 0.1f, 0.8f, 2.3f, 3f);
        var breath = Breath(t);
        Stand(p, new Vector3(0.035f * w, breath * 0.004f - 0.01f * w, 0f), new Vector3(0f, -4f * w, -4f * w),
            leftFoot: Standing.LeftFoot + new Vector3(-0.05f, 0f, 0.06f) * w);
        Upper(p, Standing, yaw: 8f - 4f * w, lean: 0.25f * w, breath: breath, aiming: false);
        Look(p, 6f * w, -10f * w);
        var hip = p[HumanBodyBones.Hips];
        var fist = hip.TransformPoint(new Vector3(-0.19f, 0.07f, 0.01f));
        var fingers = new Vector3(0.35f, -0.85f, 0.2f);
        Hold(p, w, new Vector3(0.26f, 0.8f, 0.07f), Rotations.Euler(32f, 6f, 0f), w,
            fist - Vector3.Normalize(fingers) * 0.07f, HandFacing(fingers, new Vector3(0f, 0f, 1f)), new Vector3(-1f, 0f, -0.6f));
    }

    /// <summary>A look to the left and the right, the weight shifting under it, rifle kept at low ready.</summary>
    private static void LookAround(Poser p, float t)
    {
        var look = -Envelope(t, 0.2f, 0.9f, 1.2f, 1.6f) * 45f + Envelope(t, 1.5f, 2f, 2.35f, 2.9f) * 40f;
        var shift = -Envelope(t, 0f, 0.8f, 1.1f, 1.7f) + Envelope(t, 1.3f, 1.9f, 2.3f, 3f);
        var breath = Breath(t);
        Stand(p, new Vector3(0.04f * shift, breath * 0.004f - 0.008f * MathF.Abs(shift), 0f), new Vector3(0f, look * 0.15f, 4f * shift));
        Upper(p, Standing, yaw: 8f + look * 0.25f, lean: -0.2f * shift, breath: breath, aiming: false);
        Look(p, -2f * MathF.Abs(look) / 45f, look * 0.8f);
        HoldCarried(p);
    }

    /// <summary>The rifle lifted level in both hands and held out to show its side, tilted a little each way.</summary>
    private static void Present(Poser p, float t)
    {
        var w = Envelope(t, 0.05f, 0.65f, 1.95f, 2.6f);
        var tilt = MathF.Sin(MathF.PI * 2f * Ramp(t, 0.65f, 1.95f)) * w;
        Stand(p, new Vector3(0f, 0f, 0.01f * w));
        Upper(p, Standing, yaw: 8f * (1f - w), lean: 0f, breath: 0f, aiming: false);
        p[HumanBodyBones.Chest].LocalRotation = Rotations.Euler(4f * w, 0f, 0f) * p[HumanBodyBones.Chest].LocalRotation;
        Look(p, 10f * w, -8f * tilt);
        var rifle = Rotations.Euler(-4f * w + 6f * tilt, -90f, 12f * tilt);
        Hold(p, w, new Vector3(0.3f, 1.2f, 0.36f), rifle);
    }

    /// <summary>Standing to attention: heels together, the rifle upright at the right side, a salute with the left hand.</summary>
    private static void Salute(Poser p, float t)
    {
        var attention = Envelope(t, 0.05f, 0.5f, 2f, 2.6f);
        var salute = Envelope(t, 0.4f, 0.8f, 1.75f, 2.15f);
        Stand(p, new Vector3(0f, 0.005f * attention, 0f),
            leftFoot: Vector3.Lerp(Standing.LeftFoot, new Vector3(-0.1f, Skeleton.AnkleHeight, 0f), attention),
            rightFoot: Vector3.Lerp(Standing.RightFoot, new Vector3(0.1f, Skeleton.AnkleHeight, 0f), attention));
        Upper(p, Standing, yaw: 8f * (1f - attention), lean: 0f, breath: 0f, aiming: false);
        Look(p, -4f * attention, 0f);
        var head = p[HumanBodyBones.Head];
        var brow = head.TransformPoint(new Vector3(-0.075f, 0.15f, 0.085f));
        var fingers = new Vector3(0.75f, 0.3f, 0.25f);
        var wrist = brow - Vector3.Normalize(fingers) * 0.14f;
        Hold(p, attention, new Vector3(0.22f, 0.93f, 0.13f), Rotations.Euler(-82f, 8f, 0f), salute,
            wrist, HandFacing(fingers, Vector3.UnitY), new Vector3(-1f, -0.3f, 0.5f));
    }

    /// <summary>A full turn on the spot in small steps, pausing with the back shown and a look over the shoulder.</summary>
    private static void Turn(Poser p, float t)
    {
        static float Yaw(float t) => 180f * Smooth(Ramp(t, 0.2f, 1.15f)) + 180f * Smooth(Ramp(t, 1.7f, 2.65f));

        // Four steps per half turn, right foot first; each foot steps to where the body will be a step later.
        float leftYaw = 0f, rightYaw = 0f, leftLift = 0f, rightLift = 0f;
        foreach (var (start, end) in new[] { (0.2f, 1.15f), (1.7f, 2.65f) })
        {
            var d = (end - start) / 4f;
            for (var k = 0; k < 4; k++)
            {
                var from = start + k * d;
                var s = Smooth(Ramp(t, from, from + d));
                var target = Yaw(MathF.Min(end, from + 2f * d));
                var before = k < 2 ? Yaw(start) : Yaw(MathF.Min(end, start + k * d));
                var yaw = before + (target - before) * s;
                var lift = 0.07f * MathF.Sin(MathF.PI * s);
                if (t < from)
                    continue;
                if (k % 2 == 0)
                    (rightYaw, rightLift) = (yaw, lift);
                else
                    (leftYaw, leftLift) = (yaw, lift);
            }
        }

        var back = Envelope(t, 1.05f, 1.3f, 1.6f, 1.85f);
        Stand(p, new Vector3(0f, -0.01f * (leftLift + rightLift) / 0.07f, 0f), yaw: Yaw(t), leftYaw: leftYaw, rightYaw: rightYaw, leftLift: leftLift, rightLift: rightLift);
        Upper(p, Standing, yaw: 8f + 14f * back, lean: 0f, breath: 0f, aiming: false);
        Look(p, -4f * back, 70f * back);
        HoldCarried(p);
    }

    /// <summary>A dip, then both arms thrown up (the rifle high in the right hand), the left fist punching the air twice.</summary>
    private static void Cheer(Poser p, float t)
    {
        var dip = Envelope(t, 0f, 0.3f, 0.3f, 0.55f);
        var up = Envelope(t, 0.3f, 0.65f, 1.75f, 2.35f);
        var punch = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * 2f * Ramp(t, 0.8f, 1.7f));
        Stand(p, new Vector3(0f, -0.07f * dip + 0.015f * up - 0.02f * punch * up, 0f), new Vector3(-4f * up, 0f, 0f));
        Upper(p, Standing, yaw: 8f * (1f - up), lean: 0f, breath: 0f, aiming: false);
        p[HumanBodyBones.Chest].LocalRotation = Rotations.Euler(-8f * up, 0f, 0f) * p[HumanBodyBones.Chest].LocalRotation;
        Look(p, -14f * up, 0f);
        var fist = Vector3.Lerp(new Vector3(-0.38f, 2.12f, 0.1f), new Vector3(-0.36f, 1.72f, 0.18f), punch);
        var fistHand = HandFacing(Vector3.Lerp(new Vector3(-0.2f, 1f, 0f), new Vector3(0.3f, 1f, 0.5f), punch), Vector3.UnitZ);
        Hold(p, up, new Vector3(0.36f, 1.95f, 0.1f), Rotations.Euler(-70f, 25f, 0f), up,
            fist, fistHand, new Vector3(-1f, -0.2f, -0.2f));
    }

    /// <summary>The left hand comes off the rifle to a thumbs up held forward while the head nods twice.</summary>
    private static void ThumbsUp(Poser p, float t)
    {
        var w = Envelope(t, 0.1f, 0.5f, 1.6f, 2.1f);
        var nod = MathF.Max(0f, MathF.Sin(2f * MathF.PI * 2f * Ramp(t, 0.55f, 1.55f)));
        Stand(p, new Vector3(0f, -0.01f * nod, 0f));
        Upper(p, Standing, yaw: 8f, lean: 0f, breath: 0f, aiming: false);
        Look(p, 22f * nod - 4f * w, 0f);
        var carry = Carry(p);
        // The glove's thumb leaves the fist at an angle to the fingers: turn the hand so that the thumb itself points
        // up and the fist leans towards whoever looks on.
        var thumb = Vector3.Transform(-Vector3.UnitY, Rotations.Euler(-30f, 0f, 25f));
        var thumbFrame = Rotations.LookRotation(-Vector3.UnitY - thumb * Vector3.Dot(-Vector3.UnitY, thumb), thumb);
        var hand = Rotations.LookRotation(new Vector3(-0.1f, 0f, 1f), Vector3.UnitY) * Quaternion.Inverse(thumbFrame);
        Hold(p, w, carry.Grip + new Vector3(0.02f, -0.05f, 0f), carry.Rifle * Rotations.Euler(10f, 0f, 0f), w,
            new Vector3(-0.36f, 1.2f, 0.3f), hand, new Vector3(-1f, -1f, 0f));
    }
}
