using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A perspective camera at its object's pose, looking along the object's forward (+z). Every enabled camera draws
/// each frame: those with a <see cref="TargetTexture"/> into it, the others onto the screen stacked by
/// <see cref="Depth"/> (lowest first). The main camera is the first enabled one tagged <see cref="MainCameraTag"/>,
/// else the first enabled one. A disabled camera draws only when asked with <see cref="Render"/>.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private float _aspect;
    private RenderSystem? _system;

    /// <summary>Vertical field of view in degrees, between 0 and 180 exclusive.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = CameraLens.CheckFieldOfView(value);
    }

    /// <summary>Distance to the near clipping plane; above zero and below <see cref="FarClipPlane"/>.</summary>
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

    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Which layers this camera sees, one bit per layer; every layer by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>What is painted before drawing: the sky by default (the clear colour where the scene has no sky).</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>Screen cameras draw in order of depth, lowest first, so a higher one is stacked over a lower one.</summary>
    public float Depth { get; set; }

    /// <summary>Where the camera draws; null for the screen. A released texture is not drawn into.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Width over height; 0 (the default) takes the target's own.</summary>
    public float Aspect
    {
        get => _aspect;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The aspect must be 0 (the target's) or a finite positive ratio.");
            _aspect = value;
        }
    }

    /// <summary>
    /// Draws this camera once more in the coming render phase, enabled or not (a disabled camera on an object of a
    /// loaded scene draws only this way). Asking twice before that phase draws once. Does nothing without a world.
    /// </summary>
    public void Render()
    {
        if (World is { } world && IsAlive)
            RenderSystem.Of(world).RequestRender(this);
    }

    /// <summary>The view this camera sees now, for backends and tools that draw it themselves.</summary>
    public CameraView View => new()
    {
        Position = Transform.Position,
        Rotation = Transform.Rotation,
        FieldOfView = _fieldOfView,
        Near = _near,
        Far = _far,
        ClearColor = ClearColor,
        ClearFlags = ClearFlags,
        Aspect = _aspect > 0f ? _aspect : TargetTexture is { } t ? t.Width / (float)t.Height : 0f,
    };

    /// <summary>Sets both clipping planes at once, so a move past the other plane needs no intermediate state.</summary>
    public void SetClipPlanes(float near, float far)
    {
        CameraLens.CheckClipPlanes(near, far);
        _near = near;
        _far = far;
    }

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>The main camera of a world, or null when no camera is enabled.</summary>
    public static Camera? Main(World world) => RenderSystem.Of(world).MainCamera;

    protected internal override void OnEnable()
    {
        if (World is not { } world)
            return;
        _system = RenderSystem.Of(world);
        _system.Add(this);
    }

    protected internal override void OnDisable()
    {
        _system?.Remove(this);
        _system = null;
    }
}
