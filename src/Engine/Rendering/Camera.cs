using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A perspective camera at its object's pose, looking along the object's forward (+z). The world renders
/// through its main camera: the first enabled one tagged <see cref="MainCameraTag"/>, else the first enabled one.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private RenderSystem? _system;

    /// <summary>Vertical field of view in degrees, between 0 and 180 exclusive.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The field of view must be between 0 and 180 degrees.");
            _fieldOfView = value;
        }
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

    /// <summary>Sets both clipping planes at once, so a move past the other plane needs no intermediate state.</summary>
    public void SetClipPlanes(float near, float far)
    {
        if (!(near > 0f) || !float.IsFinite(far) || !(far > near))
            throw new ArgumentOutOfRangeException(nameof(near), $"Clipping planes {near} to {far}: need 0 < near < far, both finite.");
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
