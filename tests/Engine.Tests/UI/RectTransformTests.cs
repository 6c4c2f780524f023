/*
 * Checks how anchors, pivot, offsets and size turn into screen rectangles under a scaled canvas.
 * Each test builds a UiKit, adds rectangles to it and compares their results with positions worked
 * out by hand from the screen size and the canvas scale. Some tests run Frame first, while others
 * query straight after a change, because queries and parent resizes must give current results
 * without waiting for a frame.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    private const float Eps = 1e-3f;

    /// <summary>
    /// Each row holds width, height, match and the expected scale. Match 0 takes width / 1080 and
    /// match 1 takes height / 1920, so a 1280 x 1024 screen gives about 1.185 or 0.533, and match
    /// 0.5 lands between them at about 0.795.
    /// </summary>
    public static TheoryData<int, int, float, float> Screens => new()
    {
        { 1080, 1920, 0f, 1f },
        { 540, 960, 0f, 0.5f },
        { 1280, 1024, 0f, 1280f / 1080f },
        { 1280, 1024, 1f, 1024f / 1920f },
        // A blend of logarithms: the geometric mean of the two scales.
        { 1280, 1024, 0.5f, MathF.Sqrt(1280f / 1080f * (1024f / 1920f)) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchored_elements_follow_the_screen_and_the_canvas_scale(int width, int height, float match, float scale)
    {
        var kit = new UiKit(width, height, match);
        var corner = kit.Rect("Corner", Vector2.One, Vector2.One, new Vector2(-20f, -30f), new Vector2(200f, 100f));
        // With the pivot on the top-right corner, the anchored offset is the distance of that
        // corner from the screen's corner, so r.Max can be checked directly.
        corner.Pivot = Vector2.One;
        var stretched = kit.Rect("Stretched", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20f, -40f));
        var centred = kit.Rect("Centred", new Vector2(0.5f), new Vector2(0.5f), new Vector2(100f, -50f), new Vector2(300f, 300f));
        kit.Frame();

        Assert.Equal(scale, kit.Canvas.ScaleFactor, Eps);
        AssertVector(new Vector2(width, height) / scale, kit.Root.Rect.Size);

        var r = corner.GetScreenRect();
        AssertVector(new Vector2(width - 20f * scale, height - 30f * scale), r.Max);
        AssertVector(new Vector2(200f, 100f) * scale, r.Size);

        // Between stretched anchors SizeDelta is added to the anchored span, so negative values
        // shrink the rectangle. The 20 and 40 units are shared by opposite sides, which puts the
        // lower-left corner at (10, 20) units.
        AssertVector(new Vector2(width / scale - 20f, height / scale - 40f), stretched.Rect.Size);
        var s = stretched.GetScreenRect();
        AssertVector(new Vector2(10f, 20f) * scale, s.Min);

        var c = centred.GetScreenRect();
        AssertVector(new Vector2(width / 2f + 100f * scale, height / 2f - 50f * scale), c.Center);
    }

    [Fact]
    public void A_new_window_size_moves_anchored_elements_at_the_next_frame()
    {
        var kit = new UiKit();
        var topRight = kit.Rect("TopRight", Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100f, 100f));
        kit.Frame();
        AssertVector(new Vector2(1080f, 1920f), topRight.GetScreenRect().Center);

        kit.Ui.SetScreen(540, 960);
        kit.Frame();
        // The query brings the chain up to date too; the transform itself was moved by the frame.
        AssertVector(new Vector2(540f, 960f), topRight.LocalToScreenPoint(Vector2.Zero));
        AssertVector(new Vector2(540f, 960f), new Vector2(topRight.Transform.Position.X, topRight.Transform.Position.Y));
    }

    [Fact]
    public void The_safe_area_is_the_whole_screen_unless_the_host_gives_one()
    {
        var kit = new UiKit(540, 960);
        // Screen is read through static members that take no world, so the kit's world is made
        // current first.
        kit.World.MakeCurrent();
        Assert.Equal(new Rect(0f, 0f, 540f, 960f), Screen.SafeArea);
        kit.Ui.SetScreen(540, 960, new Rect(0f, 40f, 540f, 880f));
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));

        // Anchors from the safe area keep a panel clear of the notch.
        var safe = Screen.SafeArea;
        var panel = kit.Rect("Safe", new Vector2(safe.X / 540f, safe.Y / 960f), new Vector2(safe.XMax / 540f, safe.YMax / 960f), Vector2.Zero, Vector2.Zero);
        // No frame has run since the panel was made, so this query has to work out the layout
        // itself.
        var r = panel.GetScreenRect();
        AssertVector(new Vector2(0f, 40f), r.Min);
        AssertVector(new Vector2(540f, 920f), r.Max);
    }

    [Fact]
    public void Screen_and_canvas_points_convert_both_ways()
    {
        var kit = new UiKit(540, 960);
        var canvasPoint = kit.Canvas.ScreenToCanvasPoint(new Vector2(0f, 960f));
        // Canvas coordinates start at the centre and y points up, so the top-left pixel gives (0 -
        // 270) / 0.5 = -540 and (960 - 480) / 0.5 = 960.
        AssertVector(new Vector2(-540f, 960f), canvasPoint);
        AssertVector(new Vector2(0f, 960f), kit.Canvas.CanvasToScreenPoint(canvasPoint));
    }

    [Fact]
    public void Rotation_and_scale_come_from_the_transform_and_hit_tests_follow_them()
    {
        var kit = new UiKit(540, 960);
        var rt = kit.Rect("Bar", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 100f));
        rt.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        rt.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        kit.Frame();

        // 400 wide, doubled, at half scale: 400 pixels, now upright.
        var r = rt.GetScreenRect();
        AssertVector(new Vector2(270f, 480f), r.Center);
        Assert.Equal(50f, r.Width, Eps);
        Assert.Equal(400f, r.Height, Eps);
        // The upright bar reaches 200 px above its centre but only 25 px to the side. Without the
        // turn both answers would be reversed.
        Assert.True(rt.ContainsScreenPoint(new Vector2(270f, 480f + 190f)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(270f + 100f, 480f)));
    }

    [Fact]
    public void Offsets_and_sizes_keep_the_anchors()
    {
        var kit = new UiKit();
        var rt = kit.Rect("Panel", new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.7f), new Vector2(5f, 5f), new Vector2(10f, 10f));
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        Assert.Equal(Vector2.Zero, rt.SizeDelta);
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);
        // With no offsets the size is the anchored span alone: 0.8 * 1080 = 864 by 0.4 * 1920 =
        // 768.
        AssertVector(new Vector2(864f, 768f), rt.Rect.Size);

        // The anchors stay apart, so a width of 100 has to come from a SizeDelta of 100 - 864 =
        // -764.
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100f);
        Assert.Equal(100f, rt.Rect.Width, Eps);
        Assert.Equal(new Vector2(0.1f, 0.3f), rt.AnchorMin);
    }

    [Fact]
    public void A_child_follows_its_parent_when_the_parent_resizes()
    {
        var kit = new UiKit();
        var parent = kit.Rect("Parent", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 200f));
        var child = kit.Rect("Child", Vector2.One, Vector2.One, Vector2.Zero, new Vector2(10f, 10f), parent);
        kit.Frame();
        // The child sits on the parent's top-right corner, half of 200 away from the centre (540,
        // 960). Doubling the parent's size moves that corner out by another 100.
        AssertVector(new Vector2(640f, 1060f), child.GetScreenRect().Center);

        parent.SizeDelta = new Vector2(400f, 400f);
        // Applied at once, without waiting for a frame.
        AssertVector(new Vector2(740f, 1160f), new Vector2(child.Transform.Position.X, child.Transform.Position.Y));
    }

    private static void AssertVector(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"Expected {expected}, got {actual}.");
    }
}
