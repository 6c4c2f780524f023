using System.Numerics;
using Engine.Animation;
using Engine.Resources;

namespace Vellox;

/// <summary>The ten limbs of a body's ragdoll, as the body's fields name them.</summary>
public enum RagdollLimb
{
    Head,
    LeftShoulder,
    LeftHand,
    RightShoulder,
    RightHand,
    LeftLeg,
    RightLeg,
    LeftKnee,
    RightKnee,
    Chest,
}

public enum LimbShape
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A character's ragdoll as content ("$type": "RagdollProfile"): which bone carries each limb, its collider, mass and
/// hit zone, and the joint that hangs it on another limb.
/// </summary>
public sealed class RagdollProfile : DataAsset
{
    public float drag = 0.05f;
    public float angularDrag = 0.5f;
    public RagdollLimbData[] limbs = [];

    /// <summary>The rifle model's collider and mass, so a dropped rifle falls to the ground.</summary>
    public Vector3 rifleCenter;
    public Vector3 rifleSize = new(0.1f, 0.2f, 1.2f);
    public float rifleMass = 4f;
}

public sealed class RagdollLimbData
{
    public RagdollLimb limb;
    public HumanBodyBones bone;
    public LimbShape shape;

    /// <summary>Collider centre in the bone's space.</summary>
    public Vector3 center;

    /// <summary>Box: full size. Capsule: along y, radius and full height.</summary>
    public Vector3 size = Vector3.One;
    public float radius = 0.1f;
    public float height = 0.5f;
    public float mass = 1f;
    public BodyPart zone = BodyPart.Body;
    public float damageModifier = 1f;

    /// <summary>The limb this one hangs on (a <see cref="RagdollLimb"/> name); empty for the root limb.</summary>
    public string connectedTo = "";

    /// <summary>The twist axis in the bone's space, and the swing cone and twist range in degrees.</summary>
    public Vector3 axis = new(0f, -1f, 0f);
    public float swing = 40f;
    public float lowTwist = -20f;
    public float highTwist = 20f;

    /// <summary>
    /// Re-anchor the joint from its rest pose while the limb is physical. Off by default: joints are made when the body
    /// joins the scene in its rest pose already, and re-anchoring every other frame keeps a ragdoll from ever sleeping.
    /// </summary>
    public bool fixJoint;
}
