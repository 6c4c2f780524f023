using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Holds its object's <see cref="Rigidbody"/> to another body, or to the world when <see cref="ConnectedBody"/> is null.
/// The relative pose at the moment the joint is made is the one it keeps. A joint whose load passes its break force
/// or torque is removed; <see cref="IJointBreakHandler"/> components on its object hear of it once, then the joint is destroyed.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _connectedAnchor;
    private bool _autoConfigureConnectedAnchor = true;
    private float _breakForce = float.PositiveInfinity;
    private float _breakTorque = float.PositiveInfinity;
    private bool _enableCollision;

    internal PhysicsWorld? Physics;

    /// <summary>The two bodies the constraints are made between, while they exist.</summary>
    internal PhysicsBody? Body1;
    internal PhysicsBody? Body2;
    internal bool Broken;
    internal bool FiltersPair;
    internal int CheckStamp;
    internal bool Breakable => float.IsFinite(_breakForce) || float.IsFinite(_breakTorque);

    /// <summary>The other body, or null for the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (ReferenceEquals(_connectedBody, value))
                return;
            _connectedBody = value;
            Reanchor();
        }
    }

    /// <summary>Where the joint sits, in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Reanchor();
        }
    }

    /// <summary>Where the joint sits on the connected body, in its local space (world space with no connected body).</summary>
    public Vector3 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            if (!_autoConfigureConnectedAnchor)
                Reanchor();
        }
    }

    /// <summary>When set, <see cref="ConnectedAnchor"/> is worked out so the two anchors meet when the joint is made.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigureConnectedAnchor;
        set
        {
            if (_autoConfigureConnectedAnchor == value)
                return;
            _autoConfigureConnectedAnchor = value;
            Reanchor();
        }
    }

    /// <summary>The force in newtons past which the joint breaks; infinite by default.</summary>
    public float BreakForce
    {
        get => _breakForce;
        set
        {
            if (!(value >= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: a break force is zero or more.");
            _breakForce = value;
            Physics?.OnJointLimitsChanged(this);
        }
    }

    /// <summary>The torque in newton-metres past which the joint breaks; infinite by default.</summary>
    public float BreakTorque
    {
        get => _breakTorque;
        set
        {
            if (!(value >= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: a break torque is zero or more.");
            _breakTorque = value;
            Physics?.OnJointLimitsChanged(this);
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other; off by default.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            if (_enableCollision == value)
                return;
            _enableCollision = value;
            Reanchor();
        }
    }

    /// <summary>The force the joint carried in the last step, in newtons.</summary>
    public float CurrentForce { get; internal set; }

    /// <summary>The torque the joint carried in the last step, in newton-metres.</summary>
    public float CurrentTorque { get; internal set; }

    /// <summary>Whether the joint is holding its bodies now.</summary>
    public bool IsConnected => Body1 is not null;

    /// <summary>Makes the joint again from where its bodies are now, so it keeps their present relative pose.</summary>
    public void Reanchor() => Physics?.RebuildJoint(this);

    internal void SetResolvedConnectedAnchor(Vector3 value) => _connectedAnchor = value;

    internal abstract void CreateConstraints(JWorld world, RigidBody body1, RigidBody body2, JVector anchor1, JVector anchor2, JVector axis);

    internal abstract void RemoveConstraints(JWorld world);

    /// <summary>The force and torque of the last substep.</summary>
    internal abstract (float Force, float Torque) ReadLoad(float inverseSubstep);

    internal virtual Vector3 LocalAxis => Vector3.UnitX;

    protected static void Remove(JWorld world, Constraint? constraint)
    {
        if (constraint is { IsValid: true })
            world.Remove(constraint);
    }

    protected internal override void OnEnable()
    {
        if (World is not { } world || Broken)
            return;
        Physics = PhysicsWorld.Of(world);
        Physics.AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        Physics?.RemoveJoint(this);
        Physics = null;
    }
}

/// <summary>Welds two bodies (or a body and the world) together: neither moves nor turns relative to the other.</summary>
public sealed class FixedJoint : Joint
{
    private BallSocket? _socket;
    private FixedAngle? _angle;

    internal override void CreateConstraints(JWorld world, RigidBody body1, RigidBody body2, JVector anchor1, JVector anchor2, JVector axis)
    {
        _socket = world.CreateConstraint<BallSocket>(body1, body2);
        _socket.Initialize(anchor1);
        if (!AutoConfigureConnectedAnchor)
            _socket.Anchor2 = anchor2;
        _angle = world.CreateConstraint<FixedAngle>(body1, body2);
        _angle.Initialize();
    }

    internal override void RemoveConstraints(JWorld world)
    {
        Remove(world, _socket);
        Remove(world, _angle);
        _socket = null;
        _angle = null;
    }

    internal override (float Force, float Torque) ReadLoad(float inverseSubstep) =>
        (_socket is null ? 0f : _socket.Impulse.Length() * inverseSubstep, _angle is null ? 0f : _angle.Impulse.Length() * inverseSubstep);
}

/// <summary>
/// A ball-and-socket joint for ragdoll limbs: the body swings within a cone about <see cref="Axis"/> and twists
/// about it between the two twist limits (degrees, measured from the pose at which the joint was made).
/// </summary>
public sealed class CharacterJoint : Joint
{
    private Vector3 _axis = Vector3.UnitX;
    private float _swingLimit = 40f;
    private float _lowTwistLimit = -20f;
    private float _highTwistLimit = 70f;
    private BallSocket? _socket;
    private ConeLimit? _cone;
    private TwistAngle? _twist;

    /// <summary>The twist axis in this object's local space.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (value.LengthSquared() < 1e-12f || !JitterMath.IsFinite(value))
                throw new ArgumentException($"{this}: the twist axis {value} has no direction.", nameof(value));
            _axis = value;
            Reanchor();
        }
    }

    /// <summary>How far the axis may tilt from where it started, in degrees (0 to 180).</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            _swingLimit = Math.Clamp(value, 0f, 180f);
            Reanchor();
        }
    }

    public float LowTwistLimit
    {
        get => _lowTwistLimit;
        set
        {
            _lowTwistLimit = Math.Clamp(value, -180f, 180f);
            Reanchor();
        }
    }

    public float HighTwistLimit
    {
        get => _highTwistLimit;
        set
        {
            _highTwistLimit = Math.Clamp(value, -180f, 180f);
            Reanchor();
        }
    }

    internal override Vector3 LocalAxis => _axis;

    internal override void CreateConstraints(JWorld world, RigidBody body1, RigidBody body2, JVector anchor1, JVector anchor2, JVector axis)
    {
        _socket = world.CreateConstraint<BallSocket>(body1, body2);
        _socket.Initialize(anchor1);
        if (!AutoConfigureConnectedAnchor)
            _socket.Anchor2 = anchor2;
        _cone = world.CreateConstraint<ConeLimit>(body1, body2);
        _cone.Initialize(axis, AngularLimit.FromDegree(0f, _swingLimit));
        _twist = world.CreateConstraint<TwistAngle>(body1, body2);
        // Jitter2 measures the twist of the second body against the first; ours is this body's against the connected one.
        var low = Math.Min(_lowTwistLimit, _highTwistLimit);
        var high = Math.Max(_lowTwistLimit, _highTwistLimit);
        _twist.Initialize(axis, axis, AngularLimit.FromDegree(-high, -low));
    }

    internal override void RemoveConstraints(JWorld world)
    {
        Remove(world, _socket);
        Remove(world, _cone);
        Remove(world, _twist);
        _socket = null;
        _cone = null;
        _twist = null;
    }

    internal override (float Force, float Torque) ReadLoad(float inverseSubstep)
    {
        var force = _socket is null ? 0f : _socket.Impulse.Length() * inverseSubstep;
        var cone = _cone?.Impulse ?? 0f;
        var twist = _twist?.Impulse ?? 0f;
        return (force, MathF.Sqrt(cone * cone + twist * twist) * inverseSubstep);
    }
}
