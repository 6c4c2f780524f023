using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// One Jitter2 body and what it is made of: a rigid body's, or a static one that carries a single collider.
/// Jitter2 turns a body about its origin, so the native origin sits on the centre of mass, <see cref="Com"/>
/// away from the transform's origin (in the transform's rotated, unscaled frame).
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody native, Transform frame, Rigidbody? rigidbody)
    {
        Native = native;
        Frame = frame;
        Rigidbody = rigidbody;
        native.Tag = this;
    }

    public RigidBody Native { get; }

    /// <summary>The transform that moves with the body: the rigid body's, or the static collider's.</summary>
    public Transform Frame { get; }

    /// <summary>Null for the static body of a collider that has no rigid body.</summary>
    public Rigidbody? Rigidbody { get; }

    public bool IsStatic => Rigidbody is null;

    public readonly List<Collider> Colliders = [];

    public Vector3 Com;
    public bool ShapesDirty;
    public bool Removed;

    // What the transform looked like when the body last wrote it or was placed from it.
    public int SyncedVersion = -1;
    public Vector3 SyncedScale;
    public Transform? SyncedParent;
    public int Depth;

    // Whether a rigid body sits on an object above this one; such bodies are written back parents first.
    public bool Nested;
    public bool SleptInStep;

    // Whether the transform showed the body's own pose when interpolation began drawing this frame.
    public bool DrawnInSync;

    // Mass and inertia of the solid shapes at unit density, so a new mass only rescales them.
    public JSymmetricMatrix UnitInertia = JSymmetricMatrix.Identity;
    public float UnitMass = 1f;

    public Vector3 FramePosition
    {
        get
        {
            var rotation = Native.Orientation.ToEngine();
            return Native.Position.ToEngine() - Vector3.Transform(Com, rotation);
        }
    }

    public Quaternion FrameRotation => Native.Orientation.ToEngine();

    /// <summary>Whether the transform shows what the body last wrote or read; when not, game code moved it.</summary>
    public bool InSync => Frame.Version == SyncedVersion;

    public void Place(Vector3 framePosition, Quaternion frameRotation)
    {
        Native.Position = (framePosition + Vector3.Transform(Com, frameRotation)).ToJ();
        Native.Orientation = frameRotation.ToJ();
    }

    /// <summary>Moves the body to where its transform is now.</summary>
    public void PlaceFromTransform()
    {
        Place(Frame.Position, Frame.Rotation);
        MarkSynced();
    }

    /// <summary>Moves the transform to where the body is now.</summary>
    public void WriteToTransform()
    {
        Frame.SetPositionAndRotation(FramePosition, FrameRotation);
        MarkSynced();
    }

    public void MarkSynced() => SyncedVersion = Frame.Version;

    /// <summary>The body's object-to-world matrix as the simulation has it (the transform may show an interpolated pose).</summary>
    public Matrix4x4 SimulatedLocalToWorld =>
        Matrix4x4.CreateScale(Frame.LossyScale) * Matrix4x4.CreateFromQuaternion(FrameRotation) * Matrix4x4.CreateTranslation(FramePosition);

    public override string ToString() => Rigidbody?.ToString() ?? $"static body of {(Colliders.Count > 0 ? Colliders[0] : Frame.SceneObject)}";
}
