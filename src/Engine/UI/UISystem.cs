using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The UI of one world: the screen the host reports, the enabled canvases, their layout, the draw list filled in
/// every render phase after the 3D frame, and pointer raycasts. Canvases draw in sort order; inside one, graphics in
/// tree order, so the topmost element is the last drawn.
/// </summary>
public sealed class UISystem
{
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;

    private readonly List<Canvas> _canvases = [];
    private readonly UiDrawContext _context = new();
    private readonly HashSet<Graphic> _failed = [];
    private Rect? _safeArea;
    private int _stamp;

    private UISystem(World world)
    {
        // The 3D frame's handler must run first, so the UI is drawn over it.
        RenderSystem.Of(world);
        world.AddPhaseHandler(FramePhase.Render, Render);
    }

    public static UISystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w => new UISystem(w));
    }

    public int ScreenWidth { get; private set; } = DefaultWidth;

    public int ScreenHeight { get; private set; } = DefaultHeight;

    /// <summary>The part of the screen clear of notches and rounded corners, in pixels; the whole screen unless the host says otherwise.</summary>
    public Rect SafeArea => _safeArea ?? new Rect(0f, 0f, ScreenWidth, ScreenHeight);

    /// <summary>What draws the list; null headless (the list is filled all the same).</summary>
    public IUiBackend? Backend { get; set; }

    /// <summary>The UI as last drawn; refilled every render phase.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>Enabled root canvases in draw order (after the last layout).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal (int Width, int Height) ScreenSize => (ScreenWidth, ScreenHeight);

    /// <summary>Tells the UI the window's size in pixels and its safe area (the whole window when null).</summary>
    public void SetScreen(int width, int height, Rect? safeArea = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ScreenWidth = width;
        ScreenHeight = height;
        _safeArea = safeArea;
    }

    /// <summary>Fits the canvases to the screen, runs the layout groups and places every rectangle.</summary>
    public void UpdateLayout()
    {
        SortCanvases();
        foreach (var canvas in _canvases)
        {
            if (!Usable(canvas))
                continue;
            canvas.ApplyScreen();
            LayoutRebuilder.Rebuild(canvas.RectTransform);
        }
    }

    /// <summary>Fills <paramref name="list"/> with the UI as it stands (layout as last updated).</summary>
    public void Fill(UiDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        var walk = new Walk { List = list };
        VisitCanvases(ref walk);
    }

    /// <summary>The topmost graphic that takes pointers at a screen point.</summary>
    public bool Raycast(Vector2 screen, out RaycastResult hit)
    {
        var walk = new Walk { Point = screen, Testing = true };
        VisitCanvases(ref walk);
        hit = walk.Top;
        return hit.IsValid;
    }

    /// <summary>Every graphic that takes pointers at a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var first = into.Count;
        var walk = new Walk { Point = screen, Testing = true, All = into };
        VisitCanvases(ref walk);
        into.Reverse(first, into.Count - first);
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
            return;
        canvas.EnableStamp = ++_stamp;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private void VisitCanvases(ref Walk walk)
    {
        foreach (var canvas in _canvases)
        {
            if (Usable(canvas))
                Visit(canvas.Transform, default, Start(canvas), ref walk);
        }
    }

    private static bool Usable(Canvas canvas) => canvas.IsAlive && canvas.IsActiveAndEnabled && canvas.IsRoot;

    private static State Start(Canvas canvas) => new() { Alpha = 1f, Blocks = true, Sort = canvas.SortOrder };

    private void Render()
    {
        UpdateLayout();
        Fill(DrawList);
        Backend?.Draw(DrawList);
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always in order already.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.EnableStamp < b.EnableStamp;

    private void Visit(Transform node, Rect parentRect, State state, ref Walk walk)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        RectTransform? rt = null;
        Graphic? graphic = null;
        RectMask? mask = null;
        ImageEffect? effect = null;
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            switch (obj.GetComponentAt(i))
            {
                case RectTransform r:
                    rt = r;
                    break;
                case Graphic { Enabled: true } g when graphic is null:
                    graphic = g;
                    break;
                case CanvasGroup { Enabled: true } group:
                    state.Alpha = group.IgnoreParentGroups ? group.Alpha : state.Alpha * group.Alpha;
                    state.Blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : state.Blocks && group.BlocksRaycasts;
                    break;
                case RectMask { Enabled: true } m:
                    mask = m;
                    break;
                case ImageEffect { Enabled: true } e:
                    effect = e;
                    break;
            }
        }

        // Objects without a rectangle are not part of the UI, nor is anything below them.
        if (rt is null)
            return;
        var rect = rt.RectIn(parentRect);
        var own = effect ?? state.Effect;
        if (graphic is not null)
        {
            if (walk.Testing)
                Test(graphic, node, rect, state, ref walk);
            else if (state.Alpha > 0f)
                Draw(graphic, node, rect, rt.Pivot, state, own, walk.List!);
        }

        if (mask is not null)
        {
            var pad = mask.Padding;
            var clip = ScreenBounds(node.LocalToWorld, Rect.MinMax(rect.XMin + pad.X, rect.YMin + pad.Y, rect.XMax - pad.Z, rect.YMax - pad.W));
            state.Clip = state.Clipped ? state.Clip.Intersect(clip) : clip;
            state.Clipped = true;
        }

        if (effect is not null)
            state.Effect = effect.IncludeChildren ? effect : state.Effect;
        for (var i = 0; i < node.ChildCount; i++)
            Visit(node.GetChild(i), rect, state, ref walk);
    }

    private void Draw(Graphic graphic, Transform node, Rect rect, Vector2 pivot, in State state, ImageEffect? effect, UiDrawList list)
    {
        var baseState = new UiDrawCommand
        {
            Clip = state.Clip,
            Clipped = state.Clipped,
            CanvasSortOrder = state.Sort,
        };
        if (effect is not null)
        {
            baseState.GreyTone = effect.GreyTone;
            baseState.FlashAmount = effect.FlashAmount;
            baseState.FlashColor = effect.FlashColor;
        }

        _context.Begin(list, graphic, rect, node.LocalToWorld, state.Alpha, baseState, pivot);
        try
        {
            graphic.Populate(_context);
        }
        catch (Exception e)
        {
            // One broken element must not take the whole UI down; say so once, not every frame.
            if (_failed.Add(graphic))
                Log.Exception(e, $"{graphic} could not be drawn");
        }
    }

    private static void Test(Graphic graphic, Transform node, Rect rect, in State state, ref Walk walk)
    {
        if (!graphic.RaycastTarget || !state.Blocks)
            return;
        var depth = walk.Depth++;
        if (state.Clipped && !state.Clip.Contains(walk.Point))
            return;
        if (!RectTransform.ToLocal(node.LocalToWorld, walk.Point, out var local) || !graphic.HitTest(local, rect))
            return;
        var hit = new RaycastResult(graphic, walk.Point, depth, state.Sort);
        walk.Top = hit;
        walk.All?.Add(hit);
    }

    private static Rect ScreenBounds(in Matrix4x4 m, Rect local)
    {
        Span<Vector3> c =
        [
            Vector3.Transform(new Vector3(local.XMin, local.YMin, 0f), m),
            Vector3.Transform(new Vector3(local.XMin, local.YMax, 0f), m),
            Vector3.Transform(new Vector3(local.XMax, local.YMax, 0f), m),
            Vector3.Transform(new Vector3(local.XMax, local.YMin, 0f), m),
        ];
        return RectTransform.Bounds(c);
    }

    private struct State
    {
        public float Alpha;
        public bool Blocks;
        public Rect Clip;
        public bool Clipped;
        public ImageEffect? Effect;
        public int Sort;
    }

    private struct Walk
    {
        public UiDrawList? List;
        public bool Testing;
        public Vector2 Point;
        public int Depth;
        public RaycastResult Top;
        public List<RaycastResult>? All;
    }
}

/// <summary>A graphic under a screen point.</summary>
public readonly record struct RaycastResult(Graphic? Graphic, Vector2 ScreenPosition, int Depth, int SortOrder)
{
    public SceneObject? Object => Graphic?.SceneObject;

    public bool IsValid => Graphic is not null;
}

/// <summary>The screen of the calling flow's world (<see cref="World.Current"/>), as its host reported it.</summary>
public static class Screen
{
    public static int Width => World.Current is { } w ? UISystem.Of(w).ScreenWidth : UISystem.DefaultWidth;

    public static int Height => World.Current is { } w ? UISystem.Of(w).ScreenHeight : UISystem.DefaultHeight;

    public static Rect SafeArea => World.Current is { } w ? UISystem.Of(w).SafeArea : new Rect(0f, 0f, UISystem.DefaultWidth, UISystem.DefaultHeight);

    /// <summary>A desktop window cannot be turned over, so its shape alone says which way it is held.</summary>
    public static ScreenOrientation Orientation => Height >= Width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
}

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
}
