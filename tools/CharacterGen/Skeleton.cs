using System.Numerics;
using Engine.Animation;

namespace CharacterGen;

/// <summary>
/// The soldier's skeleton: a 1.8 m figure standing at the origin, facing +z, arms hanging. Every bone's rest
/// rotation is the identity, so a limb runs down its bone's -y and a clip's rotation is the turn from standing.
/// </summary>
internal static class Skeleton
{
    public const float UpperArm = 0.3f;
    public const float LowerArm = 0.27f;
    public const float UpperLeg = 0.43f;
    public const float LowerLeg = 0.41f;
    public const float HipHeight = 0.95f;

    /// <summary>Ankle height above the ground with the foot flat.</summary>
    public const float AnkleHeight = 0.075f;

    public static readonly (HumanBodyBones Bone, Vector3 Position)[] Bones =
    [
        (HumanBodyBones.Hips, new Vector3(0f, HipHeight, 0f)),
        (HumanBodyBones.LeftUpperLeg, new Vector3(-0.1f, -0.045f, 0f)),
        (HumanBodyBones.RightUpperLeg, new Vector3(0.1f, -0.045f, 0f)),
        (HumanBodyBones.LeftLowerLeg, new Vector3(0f, -UpperLeg, 0f)),
        (HumanBodyBones.RightLowerLeg, new Vector3(0f, -UpperLeg, 0f)),
        (HumanBodyBones.LeftFoot, new Vector3(0f, -LowerLeg, 0f)),
        (HumanBodyBones.RightFoot, new Vector3(0f, -LowerLeg, 0f)),
        (HumanBodyBones.Spine, new Vector3(0f, 0.1f, 0f)),
        (HumanBodyBones.Chest, new Vector3(0f, 0.18f, 0f)),
        (HumanBodyBones.Neck, new Vector3(0f, 0.25f, -0.01f)),
        (HumanBodyBones.Head, new Vector3(0f, 0.09f, 0.01f)),
        (HumanBodyBones.LeftShoulder, new Vector3(-0.04f, 0.2f, 0f)),
        (HumanBodyBones.RightShoulder, new Vector3(0.04f, 0.2f, 0f)),
        (HumanBodyBones.LeftUpperArm, new Vector3(-0.15f, -0.01f, 0f)),
        (HumanBodyBones.RightUpperArm, new Vector3(0.15f, -0.01f, 0f)),
        (HumanBodyBones.LeftLowerArm, new Vector3(0f, -UpperArm, 0f)),
        (HumanBodyBones.RightLowerArm, new Vector3(0f, -UpperArm, 0f)),
        (HumanBodyBones.LeftHand, new Vector3(0f, -LowerArm, 0f)),
        (HumanBodyBones.RightHand, new Vector3(0f, -LowerArm, 0f)),
    ];

    /// <summary>The rifle's grip sits this far down the right hand from the wrist, and the rifle is turned this way in it.</summary>
    public static readonly Vector3 WeaponOffset = new(0f, -0.075f, 0.01f);

    /// <summary>Euler degrees of the rifle in the right hand's frame; the inverse turn is how the hand holds the rifle.</summary>
    public static readonly Vector3 WeaponRotation = new(37f, 0f, 0f);

    public static HumanoidBody Body(IEnumerable<(string Slot, string? Piece)> slots) => new()
    {
        bones = Bones.Select(b => new HumanoidBoneDescription { bone = b.Bone, position = b.Position }).ToArray(),
        attachPoints =
        [
            new HumanoidAttachPoint { name = "weapon", bone = HumanBodyBones.RightHand, position = WeaponOffset, rotation = WeaponRotation },
            new HumanoidAttachPoint { name = "back", bone = HumanBodyBones.Chest, position = new Vector3(0f, 0.12f, -0.16f) },
            new HumanoidAttachPoint { name = "headTop", bone = HumanBodyBones.Head, position = new Vector3(0f, 0.24f, 0f) },
        ],
        slots = slots.Select(s => new HumanoidSlotDescription { name = s.Slot, piece = s.Piece }).ToArray(),
    };
}
