using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;

namespace CharacterGen;

/// <summary>A captured pose: every bone's local rotation, and the hips' local position.</summary>
internal sealed record Pose(Quaternion[] Rotations, Vector3 HipsPosition);

/// <summary>
/// Poses the skeleton in a loose object tree, so that poses can be authored by where hands and feet go: two-bone
/// solvers put wrists and ankles on targets, then the hands and feet are turned as asked.
/// </summary>
internal sealed class Poser
{
    private readonly Transform[] _bones = new Transform[HumanoidBones.Count];
    private readonly SceneObject _root;

    public Poser()
    {
        var body = Skeleton.Body([]);
        _root = HumanoidBuilder.Build(body, "Poser");
        var rig = _root.GetComponent<HumanoidRig>()!;
        foreach (var bone in HumanoidBones.All)
            _bones[(int)bone] = rig.GetBoneTransform(bone)!;
        Reset();
    }

    public Transform this[HumanBodyBones bone] => _bones[(int)bone];

    /// <summary>The right hand's wrist when the rifle's grip is at the origin of the rifle's frame.</summary>
    public static Vector3 RightWristInRifle => -Vector3.Transform(Skeleton.WeaponOffset, RightHandInRifle);

    /// <summary>How the right hand is turned in the rifle's frame.</summary>
    public static Quaternion RightHandInRifle => Quaternion.Inverse(Rotations.Euler(Skeleton.WeaponRotation));

    /// <summary>Back to standing, arms hanging.</summary>
    public void Reset()
    {
        foreach (var (bone, position) in Skeleton.Bones)
            this[bone].SetLocalPositionAndRotation(position, Quaternion.Identity);
    }

    public void Hips(Vector3 position, Vector3 euler) =>
        this[HumanBodyBones.Hips].SetLocalPositionAndRotation(position, Rotations.Euler(euler));

    public void Set(HumanBodyBones bone, Vector3 euler) => this[bone].LocalRotation = Rotations.Euler(euler);

    public void Set(HumanBodyBones bone, float x, float y, float z) => Set(bone, new Vector3(x, y, z));

    /// <summary>Puts an ankle on a target (root space) with the knee towards <paramref name="pole"/>, the foot turned as given (world Euler).</summary>
    public void Leg(bool left, Vector3 ankle, Vector3 footEuler, Vector3? pole = null)
    {
        var upper = left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg;
        TwoBone(upper, left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg, ankle,
            pole ?? new Vector3(left ? -0.15f : 0.15f, 0f, 1f), bendForward: false);
        this[left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot].Rotation = Rotations.Euler(footEuler);
    }

    /// <summary>Puts a wrist on a target (root space) with the elbow towards <paramref name="pole"/> and the hand turned as given (world).</summary>
    public void Arm(bool left, Vector3 wrist, Quaternion hand, Vector3? pole = null)
    {
        var upper = left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm;
        TwoBone(upper, left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm, wrist,
            pole ?? new Vector3(left ? -0.6f : 0.6f, -1f, -0.4f), bendForward: true);
        this[left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand].Rotation = hand;
    }

    /// <summary>
    /// The rifle held with its grip at <paramref name="grip"/> and turned by <paramref name="rifle"/> (root space):
    /// the right hand on the grip, the left under the fore-end (<paramref name="support"/> metres nearer the grip) unless it is busy elsewhere.
    /// </summary>
    public void HoldRifle(Vector3 grip, Quaternion rifle, bool leftHand = true, Vector3? rightPole = null, Vector3? leftPole = null, float support = 0f)
    {
        var rightHand = rifle * RightHandInRifle;
        Arm(false, grip + Vector3.Transform(RightWristInRifle, rifle), rightHand, rightPole);
        if (!leftHand)
            return;

        // The rifle goes where the right hand really got to; the left hand follows that, not the wish.
        rifle = this[HumanBodyBones.RightHand].Rotation * Rotations.Euler(Skeleton.WeaponRotation);
        grip = RifleGrip();
        var leftHandRotation = rifle * Rotations.Euler(-20f, 0f, 90f);
        var palm = Vector3.Transform(new Vector3(0f, -0.07f, 0f), leftHandRotation);
        var foreEnd = grip + Vector3.Transform(RifleModel.ForeEnd - new Vector3(0f, 0f, support), rifle);
        Arm(true, foreEnd - palm, leftHandRotation, leftPole);
        var missed = Vector3.Distance(this[HumanBodyBones.LeftHand].Position + palm, foreEnd);
        MissedReach = MathF.Max(MissedReach, missed);
    }

    /// <summary>The furthest the left hand has fallen short of the fore-end since this was last cleared: arms too short for a hold.</summary>
    public float MissedReach { get; set; }

    /// <summary>Where the rifle's grip is now, following the right hand.</summary>
    public Vector3 RifleGrip()
    {
        var hand = this[HumanBodyBones.RightHand];
        return hand.TransformPoint(Skeleton.WeaponOffset);
    }

    public Pose Capture()
    {
        var rotations = new Quaternion[HumanoidBones.Count];
        foreach (var bone in HumanoidBones.All)
            rotations[(int)bone] = this[bone].LocalRotation;
        return new Pose(rotations, this[HumanBodyBones.Hips].LocalPosition);
    }

    /// <summary>
    /// A two-bone chain (upper, lower, and the end below it) reaching for a target: the middle joint bends about the
    /// upper bone's local x, towards its +z (elbows) or its -z (knees), in the plane of the pole.
    /// </summary>
    private void TwoBone(HumanBodyBones upperBone, HumanBodyBones lowerBone, Vector3 target, Vector3 pole, bool bendForward)
    {
        var upper = this[upperBone];
        var lower = this[lowerBone];
        var end = FirstBoneChild(lower);
        var l1 = lower.LocalPosition.Length();
        var l2 = end.LocalPosition.Length();
        var start = upper.Position;
        var toTarget = target - start;
        var distance = Math.Clamp(toTarget.Length(), MathF.Abs(l1 - l2) + 1e-3f, l1 + l2 - 1e-4f);
        var dir = Vector3.Normalize(toTarget);

        var side = pole - dir * Vector3.Dot(pole, dir);
        side = side.LengthSquared() < 1e-8f ? Perpendicular(dir) : Vector3.Normalize(side);
        var cosA = Math.Clamp((l1 * l1 + distance * distance - l2 * l2) / (2f * l1 * distance), -1f, 1f);
        var sinA = MathF.Sqrt(1f - cosA * cosA);
        var upperDir = dir * cosA + side * sinA;
        var joint = start + upperDir * l1;
        var lowerDir = Vector3.Normalize(start + dir * distance - joint);

        var front = lowerDir - upperDir * Vector3.Dot(lowerDir, upperDir);
        front = front.LengthSquared() < 1e-8f ? side : Vector3.Normalize(front);
        if (!bendForward)
            front = -front;
        upper.Rotation = Rotations.LookRotation(front, -upperDir);

        var cosB = Math.Clamp((l1 * l1 + l2 * l2 - distance * distance) / (2f * l1 * l2), -1f, 1f);
        var bend = (MathF.PI - MathF.Acos(cosB)) * Rotations.Rad2Deg;
        lower.LocalRotation = Rotations.Euler(bendForward ? -bend : bend, 0f, 0f);
    }

    private static Transform FirstBoneChild(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (HumanoidBones.TryParse(t.GetChild(i).SceneObject.Name, out _))
                return t.GetChild(i);
        }

        throw new InvalidOperationException($"{t.SceneObject.Name} has no bone below it.");
    }

    private static Vector3 Perpendicular(Vector3 v) =>
        Vector3.Normalize(Vector3.Cross(v, MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
}
