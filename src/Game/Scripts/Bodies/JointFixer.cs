/*
 * Rebuilds a limb's joint while the limb stands in its saved pose. The two save methods record
 * that pose, and Fix briefly returns the object to it, reattaches the connected body, then may put
 * the current pose back. Fix runs on enable and again from Update, on alternate frames, while the
 * rigidbody is not kinematic.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Templates;

namespace Vellox;

/// <summary>
/// Keeps a ragdoll limb's joint built from its authored pose, so the joint's limits count from there rather than
/// from whatever pose the animation had when the joint was made.
/// </summary>
public sealed class JointFixer : Component
{
    [Serialized] internal Vector3 _anchorPosition;
    [Serialized] internal Vector3 _rotation;
    [Serialized] internal bool _savePosition = true;
    private Rigidbody? _rigidbody;
    private Joint? _joint;
    private bool _rbEnabled;

    public Vector3 AnchorPosition => _anchorPosition;

    public Vector3 SavedRotation => _rotation;

    /// <summary>Authoring: remembers where the object sits on the connected body.</summary>
    public void SaveAnchor()
    {
        var joint = FindParts().Joint;
        joint.AutoConfigureConnectedAnchor = false;
        // The anchor is in the connected body's local space, or in world space when there is none;
        // Fix makes the same choice when reading it back.
        _anchorPosition = joint.ConnectedBody is { } connected
            ? connected.Transform.InverseTransformPoint(Transform.Position)
            : Transform.Position;
        joint.ConnectedAnchor = _anchorPosition;
    }

    /// <summary>Authoring: remembers the object's local rotation.</summary>
    public void SaveRotation() => _rotation = Rotations.ToEuler(Transform.LocalRotation);

    public void Fix()
    {
        var (rb, joint) = FindParts();
        // Update reads this flag to skip the frame that follows a fix.
        _rbEnabled = !rb.IsKinematic;

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var velocity = rb.Velocity;
        var angularVelocity = rb.AngularVelocity;

        var connected = joint.ConnectedBody;
        Transform.Position = connected is not null ? connected.Transform.TransformPoint(_anchorPosition) : _anchorPosition;
        Transform.LocalRotation = Rotations.Euler(_rotation);

        // Clearing and reassigning the body makes the joint take its reference from the pose set
        // just above, so the pose must come first.
        joint.ConnectedBody = null;
        joint.ConnectedBody = connected;
        joint.ConnectedAnchor = _anchorPosition;

        // When false, the limb stays in the saved pose and its earlier velocities are not written
        // back.
        if (!_savePosition)
            return;
        Transform.SetPositionAndRotation(position, rotation);
        if (!rb.IsKinematic)
        {
            rb.Velocity = velocity;
            rb.AngularVelocity = angularVelocity;
        }
    }

    protected override void OnEnable() => Fix();

    protected override void Update()
    {
        var rb = FindParts().Rigidbody;
        if (rb.IsKinematic)
            return;
        // With a non-kinematic body, a false flag leads to Fix, which sets it true; the next frame
        // only clears it, giving fix, skip, fix.
        if (!_rbEnabled)
            Fix();
        else
            _rbEnabled = false;
    }

    private (Rigidbody Rigidbody, Joint Joint) FindParts()
    {
        _rigidbody ??= GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"JointFixer on '{Name}' needs a Rigidbody on its object.");
        _joint ??= GetComponent<Joint>()
            ?? throw new InvalidOperationException($"JointFixer on '{Name}' needs a Joint on its object.");
        return (_rigidbody, _joint);
    }
}
