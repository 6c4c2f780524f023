/*
 * Tests layout groups through the screen rectangles and preferred sizes they produce: vertical
 * stacking, alignment, fixed and flexible grids, and a fitter that resizes its own rect. Layout is
 * applied by `LayoutRebuilder.ForceRebuild` or by the next `kit.Frame()`, so the tests change
 * settings first, run one of these and then read the results. Screen y grows upwards, so distances
 * from the top are subtracted from the top edge.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>A 400 x 600 group at the canvas centre (screen rect 340..740, 660..1260) with three 100-high children.</summary>
    private static (UiKit Kit, RectTransform Group, RectTransform[] Children) Column()
    {
        var kit = new UiKit();
        var group = kit.Rect("Group", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 600f));
        var children = new RectTransform[3];
        // The children all start at the same centre point, so any gap between them later comes
        // from the layout.
        for (var i = 0; i < children.Length; i++)
            children[i] = kit.Rect($"Item{i}", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f), group);
        return (kit, group, children);
    }

    [Fact]
    public void A_vertical_group_stacks_its_children_from_the_top_with_padding_and_spacing()
    {
        var (kit, group, children) = Column();
        var layout = group.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The offsets are left, right, top and bottom, in that order.
        layout.Padding = new RectOffset(10f, 20f, 30f, 0f);
        layout.Spacing = 5f;
        children[1].SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        LayoutRebuilder.ForceRebuild(group);

        // Width follows the group (less padding); the ignored child is skipped.
        Assert.Equal(Rect.MinMax(350f, 1260f - 30f - 100f, 720f, 1260f - 30f), children[0].GetScreenRect());
        // With the middle child skipped, this one starts 30 + 100 + 5 = 135 below the top and ends
        // at 235.
        Assert.Equal(Rect.MinMax(350f, 1260f - 235f, 720f, 1260f - 135f), children[2].GetScreenRect());
        // The width is the widest child plus 10 + 20 padding; the height is the top padding plus
        // two children and one gap, 100 + 5 + 100.
        Assert.Equal(new Vector2(100f + 30f, 30f + 205f), layout.PreferredSize);
    }

    [Theory]
    [InlineData(TextAnchor.LowerRight, 640f, 660f)]
    [InlineData(TextAnchor.MiddleCenter, 490f, 810f)]
    public void Uncontrolled_children_keep_their_size_and_sit_by_the_alignment(TextAnchor alignment, float left, float bottom)
    {
        var (kit, group, children) = Column();
        var layout = group.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlWidth = false;
        layout.ChildAlignment = alignment;
        // The wider first child shows that each child aligns by its own width: at the right edge
        // the last one starts at 740 - 100 = 640, not at 620.
        children[0].SizeDelta = new Vector2(120f, 100f);
        kit.Frame();
        var last = children[2].GetScreenRect();
        Assert.Equal(new Vector2(100f, 100f), last.Size);
        // The children take 300 of the 600 height, so the last one ends at 660 when low and at 660
        // + 150 = 810 when centred.
        Assert.Equal(bottom, last.YMin, 1e-3f);
        Assert.Equal(left, last.XMin, 1e-3f);
    }

    [Fact]
    public void A_grid_fills_rows_of_a_fixed_column_count_and_a_fitter_grows_the_content()
    {
        var kit = new UiKit();
        var content = kit.Rect("Content", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 10f));
        // The pivot on the top edge keeps that edge in place, so the fitter grows the content
        // downwards.
        content.Pivot = new Vector2(0.5f, 1f);
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200f, 150f);
        grid.Spacing = new Vector2(10f, 20f);
        grid.Padding = new RectOffset(0f, 0f, 40f, 40f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = new RectTransform[7];
        for (var i = 0; i < cells.Length; i++)
            cells[i] = kit.Rect($"Cell{i}", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.One, content);
        kit.Frame();

        // Three rows: 40 + 3 * 150 + 2 * 20 + 40.
        Assert.Equal(570f, content.Rect.Height, 1e-3f);
        // The block of three columns (620 wide) is centred on the 1080-wide screen.
        Assert.Equal(Rect.MinMax(230f, 1920f - 190f, 430f, 1920f - 40f), cells[0].GetScreenRect());
        // Index 5 is the second row and third column: left 230 + 2 * 210 = 650, top 40 + 170 = 210
        // below the screen top.
        Assert.Equal(Rect.MinMax(650f, 1920f - 360f, 850f, 1920f - 210f), cells[5].GetScreenRect());
        Assert.Equal(Rect.MinMax(230f, 1920f - 530f, 430f, 1920f - 380f), cells[6].GetScreenRect());

        grid.StartCorner = GridStartCorner.UpperRight;
        kit.Frame();
        // Filling from the right puts the first cell where the third column was.
        Assert.Equal(650f, cells[0].GetScreenRect().XMin, 1e-3f);
    }

    [Fact]
    public void A_flexible_grid_fits_as_many_columns_as_its_width_allows()
    {
        var kit = new UiKit();
        var content = kit.Rect("Content", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(650f, 1000f));
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200f, 100f);
        grid.Spacing = new Vector2(25f, 0f);
        for (var i = 0; i < 4; i++)
            kit.Rect($"Cell{i}", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.One, content);
        kit.Frame();
        // Three columns need exactly 650: the edge case of a cell that just fits.
        Assert.Equal(new Vector2(650f, 200f), grid.PreferredSize);
    }
}
