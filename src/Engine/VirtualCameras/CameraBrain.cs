using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.VirtualCameras;

/// <summary>
/// Sits on the real camera and moves it to what the live virtual camera shows, blending from the previous one
/// and adding the world's impulse shakes on top.
/// <para>
/// It runs in the camera phase: after the fixed steps, the per-frame updates, routines, tweens, the physics
/// interpolation and the animators have moved whatever the cameras follow, and before the after-frame callbacks, so
/// billboards and labels that turn to the camera there see where it is this frame. Targets moved in after-frame
/// callbacks are followed a frame late.
/// </para>
/// </summary>
public sealed class CameraBrain : Component
{
    private readonly Action _step;
    private World? _hookedWorld;
    private Camera? _camera;
    private VirtualCamera? _live;
    private CameraBlend? _blend;
    private bool _cutNext;

    public CameraBrain() => _step = Step;

    /// <summary>The blend for the next change of live camera; <see cref="BlendDefinition.Cut"/> makes it jump.</summary>
    public BlendDefinition DefaultBlend { get; set; } = BlendDefinition.EaseInOut(2f);

    /// <summary>
    /// Blends and damping run on real time when set; by default they run on scaled time, so they slow down with
    /// the game (and stop when it is paused).
    /// </summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>How much of the impulse shakes reaches this camera; 0 ignores them.</summary>
    public float ImpulseGain { get; set; } = 1f;

    /// <summary>The camera shown (or blended to) at the last update; null before the first or when none is enabled.</summary>
    public VirtualCamera? LiveCamera => _live;

    /// <summary>
    /// The running blend, or null. Setting null ends it, so the live camera shows whole at the next update, and a
    /// change of live camera noticed at that update jumps too. A blend read earlier can be put back and carries on
    /// from where it was, as long as it still ends at the live camera; one that does not is dropped.
    /// </summary>
    public CameraBlend? ActiveBlend
    {
        get => _blend;
        set
        {
            _cutNext = value is null;
            _blend = value is { IsFinished: false } && ReferenceEquals(value.To, _live) ? value : null;
        }
    }

    public bool IsBlending => _blend is not null;

    /// <summary>True when <paramref name="camera"/> is live or still part of the running blend.</summary>
    public bool IsLive(VirtualCamera camera) =>
        ReferenceEquals(_live, camera) || (_blend?.Uses(camera) ?? false);

    /// <summary>What the brain gave the real camera at its last update, shake included.</summary>
    public CameraState Output { get; private set; }

    protected internal override void OnEnable()
    {
        _camera = GetComponent<Camera>();
        Hook();
    }

    protected internal override void Update()
    {
        // Stay the last handler of the phase, so systems that hooked in after this brain (a physics world made
        // later, say) still move the targets first.
        Hook();
    }

    protected internal override void OnDisable()
    {
        _hookedWorld?.RemovePhaseHandler(FramePhase.Cameras, _step);
        _hookedWorld = null;
    }

    private void Hook()
    {
        var world = World;
        if (world is null)
            return;
        _hookedWorld?.RemovePhaseHandler(FramePhase.Cameras, _step);
        world.AddPhaseHandler(FramePhase.Cameras, _step);
        _hookedWorld = world;
    }

    private void Step()
    {
        if (_hookedWorld is not { } world || !IsActiveAndEnabled)
            return;
        var time = world.Time;
        var update = new CameraUpdate(time.FrameCount, UseUnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime);
        var blendStarted = ChooseLive(VirtualCameraRegistry.Of(world).Live(), _cutNext);
        _cutNext = false;
        if (_live is null)
            return;

        if (_blend is not null && !blendStarted)
        {
            _blend.Advance(update.DeltaTime);
            if (_blend.IsFinished)
                _blend = null;
        }

        _live.UpdateState(update);
        _blend?.UpdateCameras(update);
        var state = _blend?.Evaluate() ?? _live.State;
        Output = Shake(world, state);
        Apply(Output);
    }

    /// <summary>Follows a change of live camera; true when that started a blend this frame.</summary>
    private bool ChooseLive(VirtualCamera? next, bool cut)
    {
        if (ReferenceEquals(next, _live))
            return false;
        var previous = _live;
        _live = next;
        if (next is null || previous is null || cut || DefaultBlend.IsCut)
        {
            _blend = null;
            return false;
        }

        // Out of a blend still running, that blend keeps going underneath the new one, so nothing jumps.
        _blend = _blend is null
            ? new CameraBlend(previous, null, next, DefaultBlend)
            : new CameraBlend(null, _blend, next, DefaultBlend);
        return true;
    }

    private CameraState Shake(World world, CameraState state)
    {
        if (ImpulseGain == 0f || !CameraImpulses.TryOf(world, out var impulses) || impulses.Count == 0)
            return state;
        if (!impulses.Sample(world.Time, out var offset, out var tilt))
            return state;
        return state with
        {
            Position = state.Position + (offset * ImpulseGain),
            Rotation = Quaternion.Normalize(state.Rotation * Rotations.Euler(tilt * ImpulseGain)),
        };
    }

    private void Apply(in CameraState state)
    {
        var transform = Transform;
        // Writing an unchanged pose would still tell every system that something moved.
        if (transform.Position != state.Position || transform.Rotation != state.Rotation)
            transform.SetPositionAndRotation(state.Position, state.Rotation);
        if (_camera is null || !_camera.IsAlive)
        {
            // A camera added after the brain is picked up here.
            _camera = GetComponent<Camera>();
            if (_camera is null)
                return;
        }

        _camera.FieldOfView = state.FieldOfView;
        if (_camera.NearClipPlane != state.NearClipPlane || _camera.FarClipPlane != state.FarClipPlane)
            _camera.SetClipPlanes(state.NearClipPlane, state.FarClipPlane);
    }
}
