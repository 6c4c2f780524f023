using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the screen. Its object sits at the centre of the screen with the canvas scale, so
/// world points below it are screen pixels; its rectangle is the screen in canvas units. Canvases draw in
/// <see cref="SortOrder"/>, lowest first (ties in the order they were enabled). A canvas below another object is
/// not a root: it is laid out as a plain rectangle of its parent's tree.
/// </summary>
public sealed class Canvas : Component
{
    private RectTransform? _rect;
    private int _sortOrder;

    internal int EnableStamp;

    public int SortOrder
    {
        get => _sortOrder;
        set => _sortOrder = value;
    }

    public RectTransform RectTransform => _rect is { IsAlive: true } r ? r : _rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Canvas units to screen pixels: from a <see cref="CanvasScaler"/> beside it, else 1.</summary>
    public float ScaleFactor
    {
        get
        {
            var (w, h) = ScreenSize();
            return GetComponent<CanvasScaler>() is { Enabled: true } scaler ? scaler.ScaleFor(w, h) : 1f;
        }
    }

    /// <summary>The screen area in pixels: the whole window.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = ScreenSize();
            return new Rect(0f, 0f, w, h);
        }
    }

    internal bool IsRoot => Transform.Parent is null;

    /// <summary>Screen pixels (origin bottom-left) to canvas units around the canvas's centre.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen)
    {
        var (w, h) = ScreenSize();
        return (screen - new Vector2(w * 0.5f, h * 0.5f)) / ScaleFactor;
    }

    public Vector2 CanvasToScreenPoint(Vector2 canvas)
    {
        var (w, h) = ScreenSize();
        return canvas * ScaleFactor + new Vector2(w * 0.5f, h * 0.5f);
    }

    /// <summary>Lays out every canvas of the calling flow's world now, rather than before the next pointer events or drawing.</summary>
    public static void ForceUpdateCanvases()
    {
        if (World.Current is { } world)
            UISystem.Of(world).UpdateLayout();
    }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable()
    {
        if (World is { } world)
            UISystem.Of(world).Register(this);
    }

    protected internal override void OnDisable()
    {
        if (World is { } world)
            UISystem.Of(world).Unregister(this);
    }

    /// <summary>Fits a root canvas to the screen: centred, scaled, its rectangle the screen's size in canvas units.</summary>
    internal void ApplyScreen()
    {
        if (!IsRoot)
            return;
        var (w, h) = ScreenSize();
        var scale = ScaleFactor;
        var t = Transform;
        var centre = new Vector3(w * 0.5f, h * 0.5f, 0f);
        if (t.LocalPosition != centre)
            t.LocalPosition = centre;
        if (t.LocalScale != new Vector3(scale))
            t.LocalScale = new Vector3(scale);
        if (t.LocalRotation != Quaternion.Identity)
            t.LocalRotation = Quaternion.Identity;
        RectTransform.SetRootSize(new Vector2(w, h) / scale);
    }

    private (int Width, int Height) ScreenSize() =>
        World is { } world ? UISystem.Of(world).ScreenSize : (UISystem.DefaultWidth, UISystem.DefaultHeight);
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel times <see cref="CanvasScaler.ConstantScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is stretched to the screen, matching its width, its height or a blend.</summary>
    ScaleWithScreenSize,
}

/// <summary>How a canvas beside it scales with the screen; the game is designed on a 1080 x 1920 portrait screen.</summary>
public sealed class CanvasScaler : Component
{
    private float _match;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 matches the screen's width, 1 its height; between, a blend on a logarithmic scale.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = UnitInterval.Clamp(value);
    }

    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>The scale for a screen of this size; a blend of logarithms, so a screen twice as wide and half as tall keeps scale 1 at 0.5.</summary>
    public float ScaleFor(int width, int height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
            return ConstantScaleFactor > 0f ? ConstantScaleFactor : 1f;
        var reference = ReferenceResolution;
        if (width <= 0 || height <= 0 || reference.X <= 0f || reference.Y <= 0f)
            return 1f;
        var logWidth = MathF.Log2(width / reference.X);
        var logHeight = MathF.Log2(height / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _match);
    }
}
