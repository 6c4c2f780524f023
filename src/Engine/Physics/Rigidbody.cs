using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Puts its object under the physics simulation, with every collider on it and below it that has no nearer
/// rigid body. A dynamic body is moved by the simulation and writes its pose to the transform after each fixed step;
/// a kinematic one follows its transform (or <see cref="MovePosition"/>) and pushes dynamic bodies out of the way.
/// Forces and pushes asked for before a fixed step act in that step.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _continuous;
    private RigidbodyInterpolation _interpolation;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsWorld? Physics;
    internal PhysicsBody? Body;

    /// <summary>Joints that hold this body, whichever end it is.</summary>
    internal readonly List<Joint> Joints = [];

    internal bool HasCustomCenterOfMass;
    internal Vector3 CustomCenterOfMass;

    // Pushes waiting for the next step, in world space: impulses (mass matters) and velocity changes (it does not),
    // the instant ones apart from the continuous ones, which are spread over the step's substeps like gravity.
    internal Vector3 PendingImpulse;
    internal Vector3 PendingVelocityChange;
    internal Vector3 PendingAngularImpulse;
    internal Vector3 PendingAngularVelocityChange;
    internal Vector3 ContinuousImpulse;
    internal Vector3 ContinuousVelocityChange;
    internal Vector3 ContinuousAngularImpulse;
    internal Vector3 ContinuousAngularVelocityChange;
    internal bool HasPending;

    // This step's continuous pushes as velocity changes per substep.
    internal Vector3 SubstepLinear;
    internal Vector3 SubstepAngular;

    internal bool MovePending;
    internal bool MovedThisStep;
    internal Vector3 MoveTarget;
    internal bool RotatePending;
    internal Quaternion RotateTarget = Quaternion.Identity;
    internal int WakeRequestStep = -1;

    // The frame pose before and after the last step, for interpolation.
    internal Vector3 PreviousPosition;
    internal Vector3 CurrentPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity;
    internal Quaternion CurrentRotation = Quaternion.Identity;
    internal bool HasInterpolationPose;

    /// <summary>Whether the body is in the simulation (enabled on an active object).</summary>
    public bool IsSimulated => Body is not null;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: mass must be a finite number above zero.");
            _mass = value;
            Physics?.ApplyMass(this);
        }
    }

    /// <summary>Linear drag per second: each fixed step the velocity is divided by 1 + drag × step.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: drag must be a finite number of zero or more.");
            _drag = value;
            Physics?.ApplyDamping(this);
        }
    }

    /// <summary>Angular drag per second, read like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: angular drag must be a finite number of zero or more.");
            _angularDrag = value;
            Physics?.ApplyDamping(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } body)
                body.Native.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is moved by its transform or <see cref="MovePosition"/> only; forces and velocities do not move it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            Physics?.ApplyKinematic(this);
        }
    }

    /// <summary>Swept collision for fast bodies, so they do not pass through thin ones.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body is { } body)
                body.Native.EnableCcd = value;
        }
    }

    public RigidbodyInterpolation Interpolation
    {
        get => _interpolation;
        set
        {
            if (_interpolation == value)
                return;
            _interpolation = value;
            HasInterpolationPose = false;
            Physics?.ApplyInterpolation(this);
        }
    }

    /// <summary>Frozen axes, in world space. <see cref="RigidbodyConstraints.FreezeAll"/> holds the body still even in mid-air.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is { } body)
                body.Native.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>The centre of mass in the object's local space: worked out from the solid colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (HasCustomCenterOfMass)
                return CustomCenterOfMass;
            Physics?.Flush();
            if (Body is not { } body)
                return Vector3.Zero;
            return Vector3.Transform(body.Native.Position.ToEngine(), Invert(body.SimulatedLocalToWorld));
        }
        set
        {
            HasCustomCenterOfMass = true;
            CustomCenterOfMass = value;
            Physics?.OnBodyGeometryChanged(this);
        }
    }

    /// <summary>Goes back to the centre of mass of the solid colliders.</summary>
    public void ResetCenterOfMass()
    {
        HasCustomCenterOfMass = false;
        Physics?.OnBodyGeometryChanged(this);
    }

    public Vector3 WorldCenterOfMass
    {
        get
        {
            Physics?.Flush();
            return Body is { } body ? body.Native.Position.ToEngine() : Transform.TransformPoint(CustomCenterOfMass);
        }
    }

    /// <summary>The velocity of the centre of mass, in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is { } body ? body.Native.Velocity.ToEngine() : _velocity;
        set
        {
            if (!JitterMath.IsFinite(value))
                throw new ArgumentException($"{this}: velocity {value} is not finite.", nameof(value));
            if (Body is not { } body)
                _velocity = value;
            else if (!_isKinematic)
                body.Native.Velocity = value.ToJ();
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } body ? body.Native.AngularVelocity.ToEngine() : _angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value))
                throw new ArgumentException($"{this}: angular velocity {value} is not finite.", nameof(value));
            if (Body is not { } body)
                _angularVelocity = value;
            else if (!_isKinematic)
                body.Native.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>The body's position as the simulation has it; setting it moves body and transform at once.</summary>
    public Vector3 Position
    {
        get => Body is { } body ? body.FramePosition : Transform.Position;
        set
        {
            if (!JitterMath.IsFinite(value))
                throw new ArgumentException($"{this}: position {value} is not finite.", nameof(value));
            Teleport(value, null);
        }
    }

    /// <summary>The body's rotation as the simulation has it; setting it turns body and transform at once and leaves the position be.</summary>
    public Quaternion Rotation
    {
        get => Body is { } body ? body.FrameRotation : Transform.Rotation;
        set => Teleport(null, CheckRotation(value, nameof(value)));
    }

    /// <summary>
    /// Sets what was given and nothing else: the part not set stays where the simulation (or game code that moved the
    /// transform since) has it, and an interpolated body keeps gliding in it, so a body turned every frame still moves smoothly.
    /// </summary>
    private void Teleport(Vector3? position, Quaternion? rotation)
    {
        Physics?.Flush();
        if (Body is not { } body)
        {
            Transform.SetPositionAndRotation(position ?? Transform.Position, rotation ?? Transform.Rotation);
            return;
        }

        // A transform that game code moved is a jump too, so nothing glides across it.
        var moved = !body.InSync;
        var simulatedPosition = position ?? (moved ? Transform.Position : body.FramePosition);
        var simulatedRotation = rotation ?? (moved ? Transform.Rotation : body.FrameRotation);
        body.Place(simulatedPosition, simulatedRotation);
        Transform.SetPositionAndRotation(position ?? Transform.Position, rotation ?? Transform.Rotation);
        body.MarkSynced();
        if (position is not null || moved)
            PreviousPosition = CurrentPosition = simulatedPosition;
        if (rotation is not null || moved)
            PreviousRotation = CurrentRotation = simulatedRotation;
    }

    private Quaternion CheckRotation(Quaternion rotation, string name)
    {
        var length = rotation.Length();
        if (!float.IsFinite(length) || length < 1e-6f)
            throw new ArgumentException($"{this}: rotation {rotation} is not a rotation.", name);
        return Quaternion.Normalize(rotation);
    }

    private void CheckFinite(Vector3 value, string what, string name)
    {
        if (!JitterMath.IsFinite(value))
            throw new ArgumentException($"{this}: {what} {value} is not finite.", name);
    }

    public bool IsSleeping => Body is { } body && !body.Native.IsActive && WakeRequestStep != Physics!.StepIndex;

    /// <summary>Puts the body to sleep now, and with it whatever it touches or is jointed to.</summary>
    public void Sleep() => Physics?.Sleep(this);

    /// <summary>Wakes the body; it moves again from the next step.</summary>
    public void WakeUp() => Physics?.WakeUp(this);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, "force", nameof(force));
        if (Physics is not { } physics || _isKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                ContinuousImpulse += force * physics.FixedDeltaTime;
                break;
            case ForceMode.Impulse:
                PendingImpulse += force;
                break;
            case ForceMode.Acceleration:
                ContinuousVelocityChange += force * physics.FixedDeltaTime;
                break;
            case ForceMode.VelocityChange:
                PendingVelocityChange += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Not a force mode.");
        }

        HasPending = true;
    }

    /// <summary>A force at a world point: it pushes the centre of mass and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, "force", nameof(force));
        CheckFinite(position, "force position", nameof(position));
        if (Physics is not { } physics || _isKinematic)
            return;
        var (impulse, continuous) = mode switch
        {
            ForceMode.Force => (force * physics.FixedDeltaTime, true),
            ForceMode.Impulse => (force, false),
            ForceMode.Acceleration => (force * (_mass * physics.FixedDeltaTime), true),
            ForceMode.VelocityChange => (force * _mass, false),
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Not a force mode."),
        };
        var angular = Vector3.Cross(position - WorldCenterOfMass, impulse);
        if (continuous)
        {
            ContinuousImpulse += impulse;
            ContinuousAngularImpulse += angular;
        }
        else
        {
            PendingImpulse += impulse;
            PendingAngularImpulse += angular;
        }

        HasPending = true;
    }

    /// <summary>A torque in world space.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(torque, "torque", nameof(torque));
        if (Physics is not { } physics || _isKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                ContinuousAngularImpulse += torque * physics.FixedDeltaTime;
                break;
            case ForceMode.Impulse:
                PendingAngularImpulse += torque;
                break;
            case ForceMode.Acceleration:
                ContinuousAngularVelocityChange += torque * physics.FixedDeltaTime;
                break;
            case ForceMode.VelocityChange:
                PendingAngularVelocityChange += torque;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Not a force mode.");
        }

        HasPending = true;
    }

    /// <summary>The velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Moves a kinematic body to the position over the next step, pushing what is in the way; a dynamic one is put there.</summary>
    public void MovePosition(Vector3 position)
    {
        CheckFinite(position, "position", nameof(position));
        MoveTarget = position;
        MovePending = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        RotateTarget = CheckRotation(rotation, nameof(rotation));
        RotatePending = true;
    }

    internal void ClearPending()
    {
        PendingImpulse = PendingVelocityChange = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
        ContinuousImpulse = ContinuousVelocityChange = ContinuousAngularImpulse = ContinuousAngularVelocityChange = Vector3.Zero;
        HasPending = false;
    }

    /// <summary>Velocities asked for while the body was out of the simulation, handed over when it joins.</summary>
    internal (Vector3 Linear, Vector3 Angular) StoredVelocity
    {
        get => (_velocity, _angularVelocity);
        set => (_velocity, _angularVelocity) = value;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
            axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
            axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
            axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
            axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
            axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
            axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private static Matrix4x4 Invert(in Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inverse);
        return inverse;
    }

    protected internal override void OnEnable()
    {
        if (World is not { } world)
            return;
        Physics = PhysicsWorld.Of(world);
        Physics.AddRigidbody(this);
    }

    protected internal override void OnDisable()
    {
        Physics?.RemoveRigidbody(this);
        Physics = null;
        ClearPending();
        MovePending = RotatePending = false;
    }
}
