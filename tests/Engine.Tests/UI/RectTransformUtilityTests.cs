/*
 * Checks the static helpers that convert between screen, world and rectangle-local points, and the
 * test for whether a rectangle contains a point. Most cases share Panel, which sets up one
 * rectangle on a half-scale canvas with a chosen turn. The last test needs no rectangle and
 * compares the helper with a real camera's own projection.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformUtilityTests
{
    /// <summary>A 200 x 100 rectangle with its pivot at the bottom-left, on a half-scale canvas (540 x 960 screen).</summary>
    private static (UiKit Kit, RectTransform Rect) Panel(float turnDegrees)
    {
        var kit = new UiKit(540, 960);
        var rect = kit.Rect("Panel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(100f, -50f), new Vector2(200f, 100f));
        // Moving the pivot leaves the anchored position as it is, so the rectangle shifts and its
        // lower-left corner lands on (320, 455) px. Unturned, it then covers 100 x 50 px, up to
        // (420, 505).
        rect.Pivot = Vector2.Zero;
        rect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turnDegrees * MathF.PI / 180f);
        kit.Frame();
        return (kit, rect);
    }

    [Theory]
    // The pivot sits at the canvas centre (270, 480) plus (100, -50) canvas units at scale 0.5.
    [InlineData(0f, 100f, 50f, 370f, 480f, true)]
    [InlineData(0f, -20f, 50f, 310f, 480f, false)]
    [InlineData(0f, 199f, 99f, 419.5f, 504.5f, true)]
    // A quarter turn counter-clockwise: local +x points up the screen, local +y to the left.
    [InlineData(90f, 100f, 50f, 295f, 505f, true)]
    [InlineData(90f, 100f, -10f, 325f, 505f, false)]
    public void Screen_points_map_to_local_points_through_the_canvas_scale_and_the_turn(float turn, float localX, float localY, float screenX, float screenY, bool inside)
    {
        var (_, rect) = Panel(turn);
        var screen = new Vector2(screenX, screenY);

        // The conversion succeeds for points outside the rectangle too. It reports where the point
        // falls on the rectangle's plane, and only RectangleContainsScreenPoint looks at the
        // edges.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, null, out var local));
        Assert.Equal(localX, local.X, 1e-2f);
        Assert.Equal(localY, local.Y, 1e-2f);
        Assert.Equal(inside, RectTransformUtility.RectangleContainsScreenPoint(rect, screen));

        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, screen, null, out var world));
        // World points of the UI are screen pixels.
        Assert.Equal(screenX, world.X, 1e-2f);
        Assert.Equal(screenY, world.Y, 1e-2f);
    }

    [Fact]
    public void A_rectangle_seen_edge_on_meets_no_screen_point()
    {
        var (_, rect) = Panel(0f);
        rect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        // Even the pivot's own screen point (320, 455) fails, because the rectangle's plane now
        // runs along the line of sight and gives no single meeting point.
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(320f, 455f), null, out _));
        Assert.False(RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, new Vector2(320f, 455f), null, out _));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(320f, 455f)));
    }

    [Fact]
    public void World_points_go_to_the_screen_as_they_are_without_a_camera_and_through_the_camera_with_one()
    {
        var world = new World();
        UISystem.Of(world).SetScreen(540, 960);
        var camera = world.CreateScene("Cameras").CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 1f, -10f);
        var point = new Vector3(1f, 2f, 5f);

        Assert.Equal(new Vector2(1f, 2f), RectTransformUtility.WorldToScreenPoint(null, point));
        var projected = camera.WorldToScreenPoint(point);
        Assert.Equal(new Vector2(projected.X, projected.Y), RectTransformUtility.WorldToScreenPoint(camera, point));
        // Guards the check above: if the projection happened to equal the plain x and y, a helper
        // that ignored its camera would pass unnoticed.
        Assert.NotEqual(new Vector2(1f, 2f), new Vector2(projected.X, projected.Y));
    }
}
