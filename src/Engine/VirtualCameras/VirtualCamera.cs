using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.VirtualCameras;

/// <summary>How a follow offset turns with the target it follows.</summary>
public enum FollowBinding
{
    /// <summary>The offset is in world axes.</summary>
    World,

    /// <summary>The offset turns with the target's full rotation.</summary>
    Target,

    /// <summary>The offset turns with the target's heading only, so the camera stays level.</summary>
    TargetHeading,
}

/// <summary>The frame the brain is updating, and how many seconds its clock moved.</summary>
internal readonly record struct CameraUpdate(int Frame, float DeltaTime);

/// <summary>
/// A camera the brain can show: a pose that follows and looks at targets, and a lens. The enabled one with the
/// highest <see cref="Priority"/> is live, the most recently enabled winning a tie; switching a virtual camera's
/// object on or off is how the game changes shots.
/// </summary>
public sealed class VirtualCamera : Component
{
    // Damping says how long the camera takes to cover all but this share of a jump.
    private const float DampingResidue = 0.01f;

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private float _followDamping;
    private float _lookAtDamping;
    private int _lastUpdateFrame = int.MinValue;
    private bool _stateValid;
    private VirtualCameraRegistry? _registry;

    public int Priority { get; set; } = 10;

    /// <summary>Goes up each time the camera is enabled; a later one wins between equal priorities.</summary>
    public long ActivationOrder { get; internal set; }

    /// <summary>What the camera's position keeps up with; without one it stands at its own object's position.</summary>
    public Transform? Follow { get; set; }

    public Vector3 FollowOffset { get; set; }

    public FollowBinding FollowBinding { get; set; } = FollowBinding.World;

    /// <summary>Seconds to close nearly all (99%) of a gap to the follow point; 0 sticks to it.</summary>
    public float FollowDamping
    {
        get => _followDamping;
        set => _followDamping = CheckDamping(value);
    }

    /// <summary>What the camera turns to face; without one it keeps its own object's rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Added to the look-at target's position, in world axes.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Seconds to turn nearly all (99%) of the way to the look-at point; 0 faces it at once.</summary>
    public float LookAtDamping
    {
        get => _lookAtDamping;
        set => _lookAtDamping = CheckDamping(value);
    }

    /// <summary>Vertical field of view in degrees, between 0 and 180 exclusive.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = CameraLens.CheckFieldOfView(value);
    }

    public float NearClipPlane
    {
        get => _near;
        set => SetClipPlanes(value, _far);
    }

    public float FarClipPlane
    {
        get => _far;
        set => SetClipPlanes(_near, value);
    }

    /// <summary>The pose and lens worked out at the camera's last update; kept while it is switched off.</summary>
    public CameraState State { get; private set; }

    public void SetClipPlanes(float near, float far)
    {
        CameraLens.CheckClipPlanes(near, far);
        _near = near;
        _far = far;
    }

    /// <summary>The next update goes straight to the targets instead of damping towards them (after a teleport).</summary>
    public void ResetDamping() => _stateValid = false;

    protected internal override void Awake() => State = OwnState();

    protected internal override void OnEnable()
    {
        // A camera coming back goes straight to its targets; damping from where it was switched off would swoop.
        _stateValid = false;
        if (World is not { } world)
            return;
        _registry = VirtualCameraRegistry.Of(world);
        _registry.Add(this);
    }

    protected internal override void OnDisable()
    {
        _registry?.Remove(this);
        _registry = null;
    }

    internal void UpdateState(in CameraUpdate update)
    {
        if (!IsActiveAndEnabled || _lastUpdateFrame == update.Frame)
            return;
        // A frame without an update (standby, switched off) breaks the damping's history.
        var damp = _stateValid && _lastUpdateFrame == update.Frame - 1;
        _lastUpdateFrame = update.Frame;
        _stateValid = true;

        var previous = State;
        var position = FollowPoint(out var hasFollow);
        if (damp && hasFollow)
            position = Vector3.Lerp(previous.Position, position, Approach(_followDamping, update.DeltaTime));

        var rotation = Transform.Rotation;
        if (Alive(LookAt) is { } lookAt)
        {
            var direction = lookAt.Position + LookAtOffset - position;
            // Standing on the look-at point gives no direction: keep facing the way it did.
            if (direction.LengthSquared() >= 1e-12f)
                rotation = Rotations.LookRotation(direction, Vector3.UnitY);
            else if (damp)
                rotation = previous.Rotation;
            if (damp)
                rotation = Quaternion.Normalize(Quaternion.Slerp(previous.Rotation, rotation, Approach(_lookAtDamping, update.DeltaTime)));
        }

        State = new CameraState(position, rotation, _fieldOfView, _near, _far);
    }

    private Vector3 FollowPoint(out bool hasFollow)
    {
        hasFollow = false;
        if (Alive(Follow) is not { } target)
            return Transform.Position;
        hasFollow = true;
        var offset = FollowBinding switch
        {
            FollowBinding.Target => Vector3.Transform(FollowOffset, target.Rotation),
            FollowBinding.TargetHeading => Vector3.Transform(FollowOffset, Heading(target.Forward)),
            _ => FollowOffset,
        };
        return target.Position + offset;
    }

    private static Quaternion Heading(Vector3 forward)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        return flat.LengthSquared() < 1e-12f ? Quaternion.Identity : Rotations.LookRotation(flat, Vector3.UnitY);
    }

    private CameraState OwnState() => new(Transform.Position, Transform.Rotation, _fieldOfView, _near, _far);

    private static Transform? Alive(Transform? t) => t is not null && t.SceneObject.IsAlive ? t : null;

    // Frame-rate independent: two half frames land where one whole frame does.
    private static float Approach(float damping, float deltaTime) =>
        damping <= 0f ? 1f : deltaTime <= 0f ? 0f : 1f - MathF.Pow(DampingResidue, deltaTime / damping);

    private static float CheckDamping(float value) =>
        float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Damping is a finite number of seconds, zero or more.");
}
