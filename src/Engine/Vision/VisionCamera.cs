using Engine.Core;
using Engine.Rendering;

namespace Engine.Vision;

/// <summary>
/// A small camera that answers "can I see it?": it draws a single-channel picture in which whatever is on a
/// <see cref="BrightMask"/> layer is <see cref="VisionReadback.Bright"/> and everything else, background included,
/// is <see cref="VisionReadback.Dark"/>. It looks from its object's pose along the object's forward (+z).
/// While enabled (and its object active) it draws every frame in the render phase, after the after-frame callbacks;
/// while disabled it draws only in a frame where <see cref="RequestRender"/> was called.
/// The picture is read with <see cref="RequestReadback"/>, which always answers in a later frame.
/// </summary>
public sealed class VisionCamera : Component
{
    /// <summary>The side of the picture unless told otherwise.</summary>
    public const int DefaultSize = 64;

    /// <summary>Pictures are kept small: the answer is one scan over their bytes.</summary>
    public const int MaxSize = 1024;

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private int _width = DefaultSize;
    private int _height = DefaultSize;
    private VisionSystem? _enabledIn;

    // The system that drew or was asked about this camera, told when it goes.
    private VisionSystem? _system;

    // Index in the system's list of enabled cameras, and the frame this camera last drew in.
    internal int EnabledSlot = -1;
    internal long DrawnInFrame = -1;
    internal bool RenderRequested;
    internal bool RenderFailed;

    /// <summary>Vertical field of view in degrees, between 0 and 180 exclusive.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = CameraLens.CheckFieldOfView(value);
    }

    /// <summary>Distance to the near clipping plane, along the view axis; above zero and below <see cref="FarClipPlane"/>.</summary>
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

    /// <summary>Picture width in pixels.</summary>
    public int Width => _width;

    /// <summary>Picture height in pixels.</summary>
    public int Height => _height;

    /// <summary>Width over height.</summary>
    public float Aspect => _width / (float)_height;

    /// <summary>Which layers the camera draws at all, one bit per layer; every layer by default. Layers left out are looked through.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Which of the drawn layers come out bright: the target's. None by default, so nothing is seen until it is set.</summary>
    public int BrightMask { get; set; }

    /// <summary>Pictures drawn so far.</summary>
    public int RenderCount { get; internal set; }

    public void SetClipPlanes(float near, float far)
    {
        CameraLens.CheckClipPlanes(near, far);
        _near = near;
        _far = far;
    }

    /// <summary>Sets the picture's size; a read-back already taken keeps the size it was taken at.</summary>
    public void SetSize(int width, int height)
    {
        if (width is < 1 or > MaxSize || height is < 1 or > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"Vision picture {width} x {height}: each side must be 1 to {MaxSize} pixels.");
        _width = width;
        _height = height;
    }

    /// <summary>
    /// Draws the picture once in this frame's render phase (the next frame's when this one has rendered already),
    /// from the pose the camera has then. Asking twice in a frame draws once; an enabled camera draws anyway.
    /// </summary>
    public void RequestRender() => SystemOrThrow().RequestRender(this);

    /// <summary>
    /// Reads the picture as it is after this frame's vision rendering (the next frame's when asked after it), and
    /// hands it to <paramref name="done"/> at the start of a later frame, on the main thread, exactly once: with the
    /// bytes, or with an error when the picture could not be read (the camera was destroyed first, the renderer failed).
    /// The bytes are lent for the call only.
    /// </summary>
    public void RequestReadback(Action<VisionReadback> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        SystemOrThrow().RequestReadback(this, done);
    }

    private VisionSystem SystemOrThrow()
    {
        if (Destroyed)
            throw new InvalidOperationException($"{this} was destroyed; it cannot render or be read back.");
        var world = World ?? throw new InvalidOperationException($"{this} is not in a scene yet, so there is no world to render it in.");
        return _system = VisionSystem.Of(world);
    }

    protected internal override void OnEnable()
    {
        if (World is not { } world)
            return;
        _system = _enabledIn = VisionSystem.Of(world);
        _enabledIn.AddEnabled(this);
    }

    protected internal override void OnDisable()
    {
        _enabledIn?.RemoveEnabled(this);
        _enabledIn = null;
    }

    protected internal override void OnDestroy()
    {
        _system?.Forget(this);
        _system = null;
    }
}
