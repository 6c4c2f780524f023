using System.Numerics;
using Engine.Logging;
using Jitter2.Dynamics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Joint> _pendingJoints = [];
    private readonly List<Joint> _breakable = [];
    private int _jointStamp;

    // Pairs of Jitter2 bodies held by joints that do not let them collide, with how many such joints each pair has.
    private readonly Dictionary<(ulong, ulong), int> _jointPairs = [];

    internal static (ulong, ulong) BodyPair(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    internal void AddJoint(Joint joint) => QueueJoint(joint);

    internal void RemoveJoint(Joint joint)
    {
        DropJoint(joint);
        _pendingJoints.Remove(joint);
    }

    /// <summary>Makes the joint again now, from where its bodies' transforms are, so code that moves a body, re-anchors and moves it back gets what it asked for.</summary>
    internal void RebuildJoint(Joint joint)
    {
        if (!ReferenceEquals(joint.Physics, this) || joint.Broken)
            return;
        QueueJoint(joint);
        Flush();
    }

    internal void OnJointLimitsChanged(Joint joint)
    {
        if (joint.Body1 is null)
            return;
        if (joint.Breakable && !_breakable.Contains(joint))
            _breakable.Add(joint);
        else if (!joint.Breakable)
            _breakable.Remove(joint);
    }

    private void QueueJoint(Joint joint)
    {
        DropJoint(joint);
        if (!_pendingJoints.Contains(joint))
            _pendingJoints.Add(joint);
        _structureDirty = true;
    }

    private void FlushJoints()
    {
        for (var i = 0; i < _pendingJoints.Count; i++)
        {
            if (TryMake(_pendingJoints[i]))
                _pendingJoints.RemoveAt(i--);
        }
    }

    /// <summary>Makes a joint's constraints if both its bodies are simulated; false while it must wait for one.</summary>
    private bool TryMake(Joint joint)
    {
        if (joint.Broken || !ReferenceEquals(joint.Physics, this))
            return true;
        var own = joint.SceneObject.GetComponent<Rigidbody>();
        if (own is null)
        {
            Log.Error($"{joint}: a joint needs a Rigidbody on its own object; it holds nothing.");
            return true;
        }

        var connected = joint.ConnectedBody;
        if (ReferenceEquals(connected, own))
        {
            Log.Error($"{joint}: a joint cannot connect a body to itself; it holds nothing.");
            return true;
        }

        if (own.Body is not { } body1 || (connected is not null && connected.Body is null))
            return false;
        var body2 = connected?.Body;

        // The pose at which the joint is made is the one it keeps, so start from the transforms as they are now.
        if (!body1.InSync)
            body1.PlaceFromTransform();
        if (body2 is { InSync: false })
            body2.PlaceFromTransform();

        var world1 = body1.SimulatedLocalToWorld;
        var anchor1 = Vector3.Transform(joint.Anchor, world1);
        Vector3 anchor2;
        if (joint.AutoConfigureConnectedAnchor)
        {
            anchor2 = anchor1;
            if (body2 is null)
                joint.SetResolvedConnectedAnchor(anchor1);
            else
            {
                Matrix4x4.Invert(body2.SimulatedLocalToWorld, out var toLocal2);
                joint.SetResolvedConnectedAnchor(Vector3.Transform(anchor1, toLocal2));
            }
        }
        else
        {
            anchor2 = body2 is null ? joint.ConnectedAnchor : Vector3.Transform(joint.ConnectedAnchor, body2.SimulatedLocalToWorld);
        }

        var axis = Vector3.Normalize(Vector3.Transform(joint.LocalAxis, body1.FrameRotation));
        var native2 = body2?.Native ?? _native.NullBody;
        joint.CreateConstraints(_native, body1.Native, native2, anchor1.ToJ(), anchor2.ToJ(), axis.ToJ());
        joint.Body1 = body1;
        joint.Body2 = body2;
        own.Joints.Add(joint);
        connected?.Joints.Add(joint);
        if (!joint.EnableCollision && body2 is not null)
        {
            var key = BodyPair(body1.Native, native2);
            _jointPairs[key] = _jointPairs.GetValueOrDefault(key) + 1;
            joint.FiltersPair = true;
            DropContactsBetween(body1.Native, native2);
        }

        if (joint.Breakable)
            _breakable.Add(joint);
        body1.Native.SetActivationState(true);
        return true;
    }

    /// <summary>Takes a joint's constraints out; it stays a component and may be made again.</summary>
    private void DropJoint(Joint joint)
    {
        if (joint.Body1 is not { } body1)
            return;
        var body2 = joint.Body2;
        joint.RemoveConstraints(_native);
        body1.Rigidbody?.Joints.Remove(joint);
        body2?.Rigidbody?.Joints.Remove(joint);
        if (joint.FiltersPair)
        {
            var key = BodyPair(body1.Native, body2?.Native ?? _native.NullBody);
            var count = _jointPairs.GetValueOrDefault(key) - 1;
            if (count > 0)
                _jointPairs[key] = count;
            else
                _jointPairs.Remove(key);
            joint.FiltersPair = false;
            // The two may touch now; they are woken so the broad phase looks at them again.
            if (!body1.Removed)
                body1.Native.SetActivationState(true);
            if (body2 is { Removed: false })
                body2.Native.SetActivationState(true);
        }

        _breakable.Remove(joint);
        joint.Body1 = null;
        joint.Body2 = null;
    }

    /// <summary>
    /// Breaks the joints whose load in this step passed their limits; each is reported once. Only joints on awake
    /// bodies are read, so a sleeping structure costs nothing here.
    /// </summary>
    private void CheckJoints(float dt)
    {
        if (_breakable.Count == 0)
            return;
        var inverseSubstep = _native.SubstepCount / dt;
        var stamp = ++_jointStamp;
        foreach (var native in _native.RigidBodies.Active)
        {
            if (native.Tag is not PhysicsBody { Rigidbody: { } rigidbody })
                continue;
            var joints = rigidbody.Joints;
            for (var i = joints.Count - 1; i >= 0; i--)
            {
                if (i >= joints.Count)
                    continue;
                var joint = joints[i];
                if (joint.CheckStamp == stamp || !joint.Breakable)
                    continue;
                joint.CheckStamp = stamp;
                var (force, torque) = joint.ReadLoad(inverseSubstep);
                joint.CurrentForce = force;
                joint.CurrentTorque = torque;
                var overForce = force > joint.BreakForce;
                if (!overForce && !(torque > joint.BreakTorque))
                    continue;
                joint.Broken = true;
                DropJoint(joint);
                _events.Add(new PendingEvent { Kind = EventKind.JointBreak, Joint = joint, Value = overForce ? force : torque });
            }
        }
    }
}
