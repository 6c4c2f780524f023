using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Randomness;
using Engine.Templates;

namespace Vellox;

/// <summary>The player's scope: a rifle that turns look deltas into a bounded, eased aim and fires on release.</summary>
public sealed class RifleCamera : Rifle
{
    public const string HolderName = "rifle_camera_holder";

    /// <summary>How fast the shown aim closes on its target: a frame of 1/15 s or longer reaches it.</summary>
    public const float Easing = 15f;

    /// <summary>Degrees of aim per unit of look delta.</summary>
    [Serialized] internal float _sensetivity = 1f;

    /// <summary>Pitch limit (x) and yaw limit (y), degrees either way.</summary>
    [Serialized] internal Vector2 _bounds;

    /// <summary>Recoil per shot, degrees.</summary>
    [Serialized] internal float _recoil;

    internal Vector3 _euler;
    internal Vector3 _eulerTarget;
    internal Transform? _cameraHolder;
    internal InputManager? _inputManager;

    public Vector3 Euler => _euler;
    public Vector3 EulerTarget => _eulerTarget;
    public Vector2 Bounds => _bounds;

    /// <summary>The yaw pivot made at creation; the scope is its child.</summary>
    public Transform? CameraHolder => _cameraHolder;

    /// <summary>Where the recoil's sideways kick comes from; tests seed their own.</summary>
    public RandomSource Random { get; set; } = RandomSource.Shared;

    public void Rotate(Vector2 delta)
    {
        _eulerTarget.X = Math.Clamp(_eulerTarget.X - (delta.Y * _sensetivity), -_bounds.X, _bounds.X);
        _eulerTarget.Y = Math.Clamp(_eulerTarget.Y + (delta.X * _sensetivity), -_bounds.Y, _bounds.Y);
    }

    public void SetBounds(Vector2 bounds) => _bounds = bounds;

    protected override void Awake()
    {
        base.Awake();

        var holder = new SceneObject(HolderName);
        if (Transform.Parent is { } parent)
            holder.Transform.SetParent(parent, worldPositionStays: false);
        else
            SceneObject.Scene!.Add(holder);
        holder.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        Transform.SetParent(holder.Transform, worldPositionStays: true);
        _cameraHolder = holder.Transform;

        // Signed, so easing from a small negative angle does not swing the long way round.
        _euler = new Vector3(Signed(Transform.LocalEulerAngles.X), Signed(_cameraHolder.EulerAngles.Y), 0f);

        _inputManager = World!.FindFirst<InputManager>(includeInactive: true);
        if (_inputManager is not null)
        {
            _inputManager.OnLook += Rotate;
            _inputManager.OnLookReleased += Shoot;
        }
    }

    protected override void Update()
    {
        var t = Math.Clamp(World!.Time.DeltaTime * Easing, 0f, 1f);
        _euler = t >= 1f ? _eulerTarget : Vector3.Lerp(_euler, _eulerTarget, t);
        Transform.LocalRotation = Rotations.Euler(_euler.X, 0f, 0f);
        if (_cameraHolder is not null)
            _cameraHolder.LocalRotation = Rotations.Euler(_cameraHolder.LocalEulerAngles.X, _euler.Y, 0f);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_inputManager is not null)
        {
            _inputManager.OnLook -= Rotate;
            _inputManager.OnLookReleased -= Shoot;
        }
    }

    protected override void OnShoot()
    {
        base.OnShoot();
        // Not clamped here: the kick may pass the bounds until the next Rotate.
        _eulerTarget.X += _recoil;
        _eulerTarget.Y += Random.Range(-_recoil, _recoil);
        HapticFeedback.Medium();
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
