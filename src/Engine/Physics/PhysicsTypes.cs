using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>How a force, torque or push given to a rigid body is read.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, over one fixed step; mass matters.</summary>
    Force = 0,

    /// <summary>A continuous acceleration over one fixed step; mass does not matter.</summary>
    Acceleration = 5,

    /// <summary>An instant push in newton-seconds; mass matters.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity; mass does not matter.</summary>
    VelocityChange = 2,
}

/// <summary>Axes along which a rigid body may not move or about which it may not turn, in world space.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum RigidbodyInterpolation
{
    /// <summary>The transform shows the pose of the last fixed step.</summary>
    None = 0,

    /// <summary>The transform is drawn between the last two fixed steps, so motion looks smooth at any frame rate.</summary>
    Interpolate = 1,
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="PhysicsWorld.QueriesHitTriggers"/> says.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>The local axis a capsule runs along.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    /// <summary>Half the size.</summary>
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.Z >= Min.Z && point.X <= Max.X && point.Y <= Max.Y && point.Z <= Max.Z;
}

/// <summary>What a ray or sphere cast met.</summary>
public struct RaycastHit
{
    public Collider Collider;

    /// <summary>The body the collider belongs to; null for a static collider.</summary>
    public Rigidbody? Rigidbody;

    /// <summary>Where the cast touched the collider, in world space.</summary>
    public Vector3 Point;

    /// <summary>The surface normal at <see cref="Point"/>, pointing back toward the caster.</summary>
    public Vector3 Normal;

    /// <summary>How far the cast travelled before touching; 0 for a collider it started inside.</summary>
    public float Distance;

    /// <summary>The body's transform, or the collider's when it has no body.</summary>
    public readonly Transform Transform => Rigidbody is { } body ? body.Transform : Collider.Transform;

    public override readonly string ToString() => $"{Collider} at {Point} ({Distance})";
}

/// <summary>One point where two colliders touch.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation);

/// <summary>
/// What a body or collider is told when it starts or stops touching another, seen from the receiving side:
/// <see cref="Collider"/> is the other collider, normals point from the other toward this one.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts;

    internal Collision(Collider self, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        _contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The receiving side's own collider.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other collider's object: its tag and layer are what filters usually look at.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other body's velocity minus this one's at the first contact, just before the impact was resolved.</summary>
    public Vector3 RelativeVelocity { get; }

    public int ContactCount => _contacts.Length;

    public ContactPoint GetContact(int index) => _contacts[index];

    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public override string ToString() => $"{ThisCollider} touched {Collider}";
}
