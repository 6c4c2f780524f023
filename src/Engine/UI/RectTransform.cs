using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The 2D layout of a UI object: a rectangle placed by anchors on its parent's rectangle, a pivot, an anchored
/// position and a size delta, in canvas units. It lives beside the object's <see cref="Core.Transform"/> and writes
/// the x and y of its local position (z is left alone); rotation and scale are the Transform's own.
/// </summary>
/// <remarks>
/// The position follows from the anchors. Moving the transform itself (a screen point, or a reparenting that keeps
/// the world pose, scale included) is read back into the anchored position, so layouts keep it. Changes apply at once to
/// this object and, when the size changes, to its children; the UI system applies every canvas again before pointer
/// events and drawing, which catches reparenting and window resizes.
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f);
    private Vector2 _placedAt;
    private bool _tracked;

    // The size last seen by the layout pass, for size-change handlers.
    internal Vector2 SeenSize;
    internal bool SizeSeen;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetShape(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetShape(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetShape(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the point between the anchors that the pivot picks.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }

        set
        {
            // A moved transform must be put back even when the stored value already matches.
            Sync();
            if (_anchoredPosition == value)
                return;
            _anchoredPosition = value;
            Apply();
        }
    }

    /// <summary>The size beyond the span of the anchors: the size itself when both anchors are one point.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetShape(ref _sizeDelta, value);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            Sync();
            return _anchoredPosition - _sizeDelta * _pivot;
        }

        set
        {
            var change = value - OffsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            ApplyTree();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            Sync();
            return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        }

        set
        {
            var change = value - OffsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            ApplyTree();
        }
    }

    /// <summary>The rectangle in local space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = CurrentSize();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle of the parent object, or null at the top of a UI tree.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The canvas at the root of this tree, or null outside a canvas.</summary>
    public Canvas? Canvas => Transform.Root.SceneObject.GetComponent<Canvas>();

    /// <summary>A new object under <paramref name="parent"/> holding a rectangle placed by these anchors, position and size.</summary>
    public static RectTransform Create(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = anchoredPosition;
        rect.SizeDelta = sizeDelta;
        return rect;
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the pivot stays put).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentSize();
        var delta = _sizeDelta;
        if (axis == RectAxis.Horizontal)
            delta.X = size - (_anchorMax.X - _anchorMin.X) * parent.X;
        else
            delta.Y = size - (_anchorMax.Y - _anchorMin.Y) * parent.Y;
        SizeDelta = delta;
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>Corners in world space (screen pixels on a screen canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        ApplyChain();
        var m = Transform.LocalToWorld;
        for (var i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>The screen pixels the rectangle covers: the box around its corners, rotated or not.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        return Bounds(c);
    }

    /// <summary>Whether a screen point falls inside the rectangle, following its rotation and scale.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocalPoint(screen, out var local) && Rect.Contains(local);

    /// <summary>The point of the rectangle's plane under a screen point, in local space; false when the plane is seen edge-on.</summary>
    public bool ScreenToLocalPoint(Vector2 screen, out Vector2 local)
    {
        ApplyChain();
        return ToLocal(Transform.LocalToWorld, screen, out local);
    }

    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        ApplyChain();
        var p = Vector3.Transform(new Vector3(local, 0f), Transform.LocalToWorld);
        return new Vector2(p.X, p.Y);
    }

    internal static bool ToLocal(in Matrix4x4 localToWorld, Vector2 screen, out Vector2 local)
    {
        if (!Matrix4x4.Invert(localToWorld, out var inverse))
        {
            local = default;
            return false;
        }

        // The screen ray runs along z; meet the rectangle's plane (local z = 0) rather than dropping z.
        var origin = Vector3.Transform(new Vector3(screen, 0f), inverse);
        var along = Vector3.TransformNormal(Vector3.UnitZ, inverse);
        if (MathF.Abs(along.Z) < 1e-6f)
        {
            local = default;
            return false;
        }

        var t = -origin.Z / along.Z;
        var hit = origin + along * t;
        local = new Vector2(hit.X, hit.Y);
        return true;
    }

    internal static Rect Bounds(ReadOnlySpan<Vector3> corners)
    {
        float xMin = corners[0].X, xMax = xMin, yMin = corners[0].Y, yMax = yMin;
        for (var i = 1; i < corners.Length; i++)
        {
            xMin = MathF.Min(xMin, corners[i].X);
            xMax = MathF.Max(xMax, corners[i].X);
            yMin = MathF.Min(yMin, corners[i].Y);
            yMax = MathF.Max(yMax, corners[i].Y);
        }

        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    internal Vector2 Size(Vector2 parentSize) => (_anchorMax - _anchorMin) * parentSize + _sizeDelta;

    /// <summary>The local rectangle within a parent rectangle already known, without walking up the tree.</summary>
    internal Rect RectIn(Rect parentRect)
    {
        var size = Size(parentRect.Size);
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Sets the root rectangle of a canvas: its size, with both anchors at the origin.</summary>
    internal void SetRootSize(Vector2 size)
    {
        if (_sizeDelta == size && _anchorMin == Vector2.Zero && _anchorMax == Vector2.Zero && _pivot == new Vector2(0.5f))
            return;
        _anchorMin = _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f);
        _sizeDelta = size;
        ApplyTree();
    }

    /// <summary>Places this object, and every UI object below it, from their anchors.</summary>
    internal void ApplyTree()
    {
        var parent = ParentRect;
        ApplyTree(parent is null ? default : parent.Rect);
    }

    private void ApplyTree(Rect parentRect)
    {
        if (ParentRect is not null)
            Place(parentRect);
        var size = Size(parentRect.Size);
        var own = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject.GetComponent<RectTransform>() is { } child)
                child.ApplyTree(own);
        }
    }

    /// <summary>Places this object alone: its rectangle's size does not move its children relative to it.</summary>
    private void Apply()
    {
        if (ParentRect is { } parent)
            Place(parent.Rect);
    }

    /// <summary>Brings this object and its ancestors up to date, for a query that reads world positions.</summary>
    private void ApplyChain()
    {
        var parent = ParentRect;
        if (parent is null)
        {
            if (SceneObject.GetComponent<Canvas>() is { } canvas)
                canvas.ApplyScreen();
            return;
        }

        parent.ApplyChain();
        Place(parent.Rect);
    }

    private void Place(Rect parentRect)
    {
        Sync(parentRect);
        var at = Reference(parentRect) + _anchoredPosition;
        var t = Transform;
        var local = t.LocalPosition;
        if (local.X != at.X || local.Y != at.Y)
            t.LocalPosition = new Vector3(at.X, at.Y, local.Z);
        _placedAt = at;
    }

    private Vector2 Reference(Rect parentRect) => parentRect.Min + (_anchorMin + (_anchorMax - _anchorMin) * _pivot) * parentRect.Size;

    /// <summary>
    /// Takes a move of the transform itself (a position set in screen pixels, a reparenting that kept the world pose)
    /// into the anchored position, so the next layout keeps the object where it was put.
    /// </summary>
    private void Sync()
    {
        Track();
        if (ParentRect is { } parent)
            Sync(parent.Rect);
    }

    private void Sync(Rect parentRect)
    {
        if (!_tracked)
        {
            Track();
            return;
        }

        var local = Transform.LocalPosition;
        var at = new Vector2(local.X, local.Y);
        if (at == _placedAt)
            return;
        _anchoredPosition = at - Reference(parentRect);
        _placedAt = at;
    }

    /// <summary>Moves of the transform count from the rectangle's first use (or waking) on; before that the anchors place it.</summary>
    private void Track()
    {
        if (_tracked)
            return;
        var local = Transform.LocalPosition;
        _placedAt = new Vector2(local.X, local.Y);
        _tracked = true;
    }

    protected internal override void Awake() => Track();

    private void SetShape(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        // Anchors and pivot move the reference point: read a moved transform against the old one first.
        Sync();
        field = value;
        ApplyTree();
    }

    private Vector2 ParentSize() => ParentRect is { } parent ? parent.CurrentSize() : Vector2.Zero;

    /// <summary>The size now; a root canvas is fitted to the screen first, so code that runs before the first frame sees the real size.</summary>
    private Vector2 CurrentSize()
    {
        if (ParentRect is { } parent)
            return Size(parent.CurrentSize());
        if (SceneObject.GetComponent<Canvas>() is { } canvas)
            canvas.ApplyScreen();
        return Size(Vector2.Zero);
    }
}
