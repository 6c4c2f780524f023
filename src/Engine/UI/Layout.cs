using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>A size an element would like in a layout; a negative value means none (its current size is used).</summary>
public interface ILayoutElement
{
    float PreferredWidth { get; }

    float PreferredHeight { get; }
}

/// <summary>Overrides the preferred size of its object in a layout group, or takes it out of the layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    public bool IgnoreLayout { get; set; }

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;
}

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to the preferred size of the layout group (or other layout element) beside it: scroll contents grow with their items.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    internal void Fit()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null)
            return;
        var (width, height) = LayoutRebuilder.Preferred(SceneObject, rt.Rect.Size);
        if (HorizontalFit == FitMode.PreferredSize)
            rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
        if (VerticalFit == FitMode.PreferredSize)
            rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }
}

/// <summary>
/// Places the active children of its object (those with a rectangle and not ignoring layout) inside its rectangle,
/// less <see cref="Padding"/>. Children it places get both anchors at the parent's top-left.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    public RectOffset Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The size the group needs for its children, as of the last layout.</summary>
    public Vector2 PreferredSize { get; private protected set; }

    public float PreferredWidth => PreferredSize.X;

    public float PreferredHeight => PreferredSize.Y;

    /// <summary>Lays out this group's children now (its own size unchanged).</summary>
    public void SetLayout()
    {
        CalculatePreferredSize();
        Arrange();
    }

    internal abstract void CalculatePreferredSize();

    internal abstract void Arrange();

    private protected RectTransform? OwnRect => GetComponent<RectTransform>();

    private protected int CountChildren()
    {
        var count = 0;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (LayoutChild(t.GetChild(i)) is not null)
                count++;
        }

        return count;
    }

    private protected static RectTransform? LayoutChild(Transform child)
    {
        var obj = child.SceneObject;
        if (!obj.ActiveSelf)
            return null;
        if (obj.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true })
            return null;
        return obj.GetComponent<RectTransform>();
    }

    /// <summary>Places a child by its top-left corner measured from the group's top-left, y down.</summary>
    private protected static void Place(RectTransform child, float x, float y, float width, float height)
    {
        var topLeft = new Vector2(0f, 1f);
        child.AnchorMin = topLeft;
        child.AnchorMax = topLeft;
        child.SizeDelta = new Vector2(width, height);
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(x + width * pivot.X, -(y + height * (1f - pivot.Y)));
    }
}

/// <summary>Children one under another, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>The group sets its children's widths (to its inner width, or their preferred width without force-expand).</summary>
    public bool ChildControlWidth { get; set; } = true;

    /// <summary>The group sets its children's heights to their preferred heights (plus a share of the spare height with force-expand).</summary>
    public bool ChildControlHeight { get; set; }

    public bool ChildForceExpandWidth { get; set; } = true;

    public bool ChildForceExpandHeight { get; set; }

    internal override void CalculatePreferredSize()
    {
        float width = 0f, height = 0f;
        var count = 0;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (LayoutChild(t.GetChild(i)) is not { } child)
                continue;
            var (w, h) = LayoutRebuilder.Preferred(child.SceneObject, child.Rect.Size);
            width = MathF.Max(width, w);
            height += h;
            count++;
        }

        var padding = Padding;
        PreferredSize = new Vector2(width + padding.Horizontal, height + Math.Max(0, count - 1) * Spacing + padding.Vertical);
    }

    internal override void Arrange()
    {
        if (OwnRect is not { } own)
            return;
        var padding = Padding;
        var inner = own.Rect.Size - new Vector2(padding.Horizontal, padding.Vertical);
        var align = AnchorMath.Fraction(ChildAlignment);
        var count = CountChildren();
        if (count == 0)
            return;

        var t = Transform;
        var total = 0f;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (LayoutChild(t.GetChild(i)) is { } child)
                total += HeightOf(child);
        }

        total += (count - 1) * Spacing;
        var spare = MathF.Max(0f, inner.Y - total);
        var share = ChildForceExpandHeight ? spare / count : 0f;
        var y = padding.Top + (ChildForceExpandHeight ? 0f : (inner.Y - total) * (1f - align.Y));
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (LayoutChild(t.GetChild(i)) is not { } child)
                continue;
            var natural = HeightOf(child);
            var slot = natural + share;
            var height = ChildControlHeight ? slot : natural;
            var width = WidthOf(child, inner.X);
            var x = padding.Left + (inner.X - width) * align.X;
            Place(child, x, y + (slot - height) * (1f - align.Y), width, height);
            y += slot + Spacing;
        }
    }

    private float HeightOf(RectTransform child) =>
        ChildControlHeight ? LayoutRebuilder.Preferred(child.SceneObject, child.Rect.Size).Height : child.Rect.Height;

    private float WidthOf(RectTransform child, float inner)
    {
        if (!ChildControlWidth)
            return child.Rect.Width;
        if (ChildForceExpandWidth)
            return inner;
        return MathF.Min(inner, LayoutRebuilder.Preferred(child.SceneObject, child.Rect.Size).Width);
    }
}

public enum GridStartCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridStartAxis
{
    /// <summary>Fill each row, then the next.</summary>
    Horizontal,

    /// <summary>Fill each column, then the next.</summary>
    Vertical,
}

public enum GridConstraint
{
    /// <summary>As many columns (or rows) as fit the group's width (or height).</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, row by row (or column by column), the block aligned in the group.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int _constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100f);

    public Vector2 Spacing { get; set; }

    public GridStartCorner StartCorner { get; set; }

    public GridStartAxis StartAxis { get; set; }

    public GridConstraint Constraint { get; set; }

    public int ConstraintCount
    {
        get => _constraintCount;
        set => _constraintCount = Math.Max(1, value);
    }

    internal override void CalculatePreferredSize()
    {
        var (columns, rows) = Cells(CountChildren());
        var padding = Padding;
        PreferredSize = new Vector2(
            padding.Horizontal + Span(columns, CellSize.X, Spacing.X),
            padding.Vertical + Span(rows, CellSize.Y, Spacing.Y));
    }

    internal override void Arrange()
    {
        var count = CountChildren();
        if (count == 0 || OwnRect is null)
            return;
        var (columns, rows) = Cells(count);
        var inner = Inner();
        var usedColumns = StartAxis == GridStartAxis.Horizontal ? Math.Min(columns, count) : columns;
        var usedRows = StartAxis == GridStartAxis.Vertical ? Math.Min(rows, count) : rows;
        var block = new Vector2(Span(usedColumns, CellSize.X, Spacing.X), Span(usedRows, CellSize.Y, Spacing.Y));
        var align = AnchorMath.Fraction(ChildAlignment);
        var padding = Padding;
        var left = padding.Left + (inner.X - block.X) * align.X;
        var top = padding.Top + (inner.Y - block.Y) * (1f - align.Y);
        var fromRight = StartCorner is GridStartCorner.UpperRight or GridStartCorner.LowerRight;
        var fromBottom = StartCorner is GridStartCorner.LowerLeft or GridStartCorner.LowerRight;

        var t = Transform;
        var index = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (LayoutChild(t.GetChild(i)) is not { } child)
                continue;
            int column, row;
            if (StartAxis == GridStartAxis.Horizontal)
            {
                column = index % columns;
                row = index / columns;
            }
            else
            {
                row = index % rows;
                column = index / rows;
            }

            if (fromRight)
                column = usedColumns - 1 - column;
            if (fromBottom)
                row = usedRows - 1 - row;
            Place(child, left + column * (CellSize.X + Spacing.X), top + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
            index++;
        }
    }

    private static float Span(int cells, float cell, float spacing) => cells <= 0 ? 0f : cells * cell + (cells - 1) * spacing;

    private Vector2 Inner()
    {
        var size = OwnRect?.Rect.Size ?? Vector2.Zero;
        var padding = Padding;
        return size - new Vector2(padding.Horizontal, padding.Vertical);
    }

    private (int Columns, int Rows) Cells(int count)
    {
        count = Math.Max(count, 1);
        var inner = Inner();
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                return (_constraintCount, Ceiling(count, _constraintCount));
            case GridConstraint.FixedRowCount:
                return (Ceiling(count, _constraintCount), _constraintCount);
        }

        if (StartAxis == GridStartAxis.Horizontal)
        {
            var columns = Fits(inner.X, CellSize.X, Spacing.X);
            return (columns, Ceiling(count, columns));
        }

        var rows = Fits(inner.Y, CellSize.Y, Spacing.Y);
        return (Ceiling(count, rows), rows);
    }

    private static int Fits(float space, float cell, float spacing) =>
        cell + spacing <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((space + spacing + 0.001f) / (cell + spacing)));

    private static int Ceiling(int a, int b) => (a + b - 1) / b;
}

/// <summary>Runs layout groups and size fitters.</summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Lays out the tree under <paramref name="root"/> now: sizes from the leaves up (fitters take their group's
    /// preferred size), then positions from the top down. The UI does this for every canvas before pointer events
    /// and drawing; call it when code needs the positions at once.
    /// </summary>
    public static void ForceRebuild(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Rebuild(root);
    }

    internal static void Rebuild(RectTransform root)
    {
        SizePass(root.Transform);
        ArrangePass(root.Transform);
        root.ApplyTree();
    }

    /// <summary>An object's preferred size: a layout element's override, else a layout element beside it (a group, a text), else its current size.</summary>
    internal static (float Width, float Height) Preferred(SceneObject obj, Vector2 current)
    {
        float width = -1f, height = -1f;
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is not ILayoutElement element || obj.GetComponentAt(i) is { Enabled: false })
                continue;
            // An explicit layout element wins over what a group or a text would like.
            if (element is LayoutElement explicitElement)
            {
                if (explicitElement.PreferredWidth >= 0f)
                    width = explicitElement.PreferredWidth;
                if (explicitElement.PreferredHeight >= 0f)
                    height = explicitElement.PreferredHeight;
                continue;
            }

            if (width < 0f && element.PreferredWidth >= 0f)
                width = element.PreferredWidth;
            if (height < 0f && element.PreferredHeight >= 0f)
                height = element.PreferredHeight;
        }

        return (width >= 0f ? width : current.X, height >= 0f ? height : current.Y);
    }

    private static void SizePass(Transform node)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveSelf)
            return;
        for (var i = 0; i < node.ChildCount; i++)
            SizePass(node.GetChild(i));
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is LayoutGroup { Enabled: true } group)
                group.CalculatePreferredSize();
        }

        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is ContentSizeFitter { Enabled: true } fitter)
                fitter.Fit();
        }
    }

    private static void ArrangePass(Transform node)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveSelf)
            return;
        // The parent has placed this object by now: fit its shape, then tell who depends on its size, then place its children.
        var sizeWatched = false;
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            var component = obj.GetComponentAt(i);
            if (component is AspectRatioFitter { Enabled: true } fitter)
                fitter.Fit();
            else if (component is IRectTransformDimensionsChangeHandler)
                sizeWatched = true;
        }

        if (sizeWatched && obj.GetComponent<RectTransform>() is { } rect)
            DimensionsChange.Check(rect, obj);
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is LayoutGroup { Enabled: true } group)
                group.Arrange();
        }

        for (var i = 0; i < node.ChildCount; i++)
            ArrangePass(node.GetChild(i));
    }
}
