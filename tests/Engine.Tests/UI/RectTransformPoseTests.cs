/*
 * Checks that a UI element's screen position and its anchored position stay two views of one
 * placement: writing either must move the other, and layout must not undo it. Each test builds its
 * own UiKit, places elements with Rect and runs Frame to lay them out. Expected values convert
 * pixels to canvas units by dividing by the canvas scale, which is 0.5 on a 540 x 960 screen and 1
 * on 1080 x 1920.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformPoseTests
{
    private const float Eps = 1e-3f;

    private static void AssertVector(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, Eps);
        Assert.Equal(expected.Y, actual.Y, Eps);
    }

    private static Vector2 ScreenOf(RectTransform rt) => new(rt.Transform.Position.X, rt.Transform.Position.Y);

    [Fact]
    public void Moving_the_transform_to_a_screen_point_sets_the_anchored_position_and_survives_the_layout()
    {
        // Canvas scale 0.5: a point 100 px right of the centre is 200 canvas units away.
        var kit = new UiKit(540, 960);
        var panel = kit.Rect("Panel", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 400f));
        var knob = kit.Rect("Knob", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(50f, 50f), panel);
        kit.Frame();

        knob.Transform.Position = new Vector3(370f, 480f, 0f);
        AssertVector(new Vector2(200f, 0f), knob.AnchoredPosition);

        // A clamp written back through the anchored position moves the transform again.
        knob.AnchoredPosition = Vector2.Clamp(knob.AnchoredPosition, new Vector2(-100f), new Vector2(100f));
        AssertVector(new Vector2(320f, 480f), ScreenOf(knob));

        // From the centre (270, 480) this is 20 px left and 20 px up, which at scale 0.5 reads
        // back as (-40, 40). The frame runs before the checks so that a layout pass gets its
        // chance to overwrite the position.
        knob.Transform.Position = new Vector3(250f, 500f, 0f);
        kit.Frame();
        AssertVector(new Vector2(250f, 500f), ScreenOf(knob));
        AssertVector(new Vector2(-40f, 40f), knob.AnchoredPosition);

        // Setting the value it had before the move puts it back.
        knob.Transform.Position = new Vector3(10f, 10f, 0f);
        // This equals the value held before the move to (10, 10), so a setter that compared it
        // with a stale copy and returned early would leave the knob there.
        knob.AnchoredPosition = new Vector2(-40f, 40f);
        AssertVector(new Vector2(250f, 500f), ScreenOf(knob));
    }

    [Fact]
    public void A_loose_element_parented_and_then_put_on_a_screen_point_stays_there()
    {
        // The flying-icon pattern: made loose, parented keeping its pose, then put where a reward came from.
        var kit = new UiKit(540, 960);
        var holder = kit.Rect("Holder", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        kit.Frame();
        var icon = new SceneObject("Icon");
        var image = icon.AddComponent<Image>();
        image.RectTransform.SizeDelta = new Vector2(20f, 20f);
        icon.Transform.SetParent(holder.Transform);
        // A camera's screen point carries its depth in z; the UI ignores it.
        icon.Transform.Position = new Vector3(300f, 400f, 25f);
        kit.Frame();
        AssertVector(new Vector2(300f, 400f), ScreenOf(image.RectTransform));
        // The 20-unit icon covers only 10 px here, so the hit shows that raycasts follow the
        // written position as well.
        Assert.True(kit.Ui.Raycast(new Vector2(300f, 400f), out var hit));
        Assert.Same(image, hit.Graphic);
    }

    [Fact]
    public void Reparenting_keeps_the_screen_point_when_asked_and_takes_the_anchors_when_not()
    {
        var kit = new UiKit(540, 960);
        var left = kit.Rect("Left", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(200f, 200f));
        var right = kit.Rect("Right", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-200f, 0f), new Vector2(200f, 200f));
        var icon = kit.Rect("Icon", new Vector2(0.5f), new Vector2(0.5f), new Vector2(40f, 0f), new Vector2(20f, 20f), left);
        kit.Frame();
        var before = ScreenOf(icon);
        // Left's centre is 200 * 0.5 = 100 px from the left edge, and the icon's 40 units add 20
        // px.
        AssertVector(new Vector2(120f, 480f), before);

        icon.Transform.SetParent(right.Transform, worldPositionStays: true);
        kit.Frame();
        AssertVector(before, ScreenOf(icon));
        // Right's centre is at 540 - 100 = 440 px, so staying at 120 px means -320 px, which is
        // -640 units.
        AssertVector(new Vector2(-640f, 0f), icon.AnchoredPosition);

        icon.Transform.SetParent(left.Transform, worldPositionStays: false);
        icon.AnchoredPosition = new Vector2(40f, 0f);
        kit.Frame();
        AssertVector(before, ScreenOf(icon));
    }

    [Fact]
    public void A_moved_element_keeps_its_anchored_position_when_the_window_changes_size()
    {
        var kit = new UiKit(1080, 1920);
        var corner = kit.Rect("Corner", Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100f, 100f));
        kit.Frame();
        corner.Transform.Position = new Vector3(1000f, 1800f, 0f);
        kit.Frame();
        AssertVector(new Vector2(-80f, -120f), corner.AnchoredPosition);

        kit.Ui.SetScreen(540, 960);
        kit.Frame();
        AssertVector(new Vector2(-80f, -120f), corner.AnchoredPosition);
        // The offset holds in canvas units while the pixels follow the new scale: 540 - 80 * 0.5 =
        // 500 and 960 - 120 * 0.5 = 900.
        AssertVector(new Vector2(500f, 900f), ScreenOf(corner));
    }
}
