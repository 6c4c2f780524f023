/*
 * Tests how the UI event system routes pointer input to components: hit testing, hover, press and
 * click, drag and drop, wheel, selection and failing handlers. The tests build a small scene with
 * `UiKit`, run a frame, move pointers and compare what the handler components recorded. Those
 * components append to lists as they are called, so an assert on a whole list checks the order of
 * events as well as their presence. `kit.Pointer` sets the pointer and lets the event system act
 * on it, whereas `kit.Pointers.Set` takes effect with the next `kit.Frame()`.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// The middle of the default 1080 x 1920 screen. One canvas unit is one pixel there, so sizes
    /// and offsets can be read as pixels.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);

    /// <summary>A large back image and a small front one over its centre, both recording into one log.</summary>
    private static (UiKit Kit, Image Back, Image Front, List<string> Log) TwoImages()
    {
        var kit = new UiKit();
        var log = new List<string>();
        var back = kit.Image("Back", Vector2.Zero, new Vector2(400f, 400f));
        back.SceneObject.AddComponent<Recorder>().Log = log;
        // Back covers x 340..740 and Front 440..640, so `Centre` lies on both, while `Centre` plus
        // 150 (x = 690) lies on Back alone.
        var front = kit.Image("Front", Vector2.Zero, new Vector2(200f, 200f));
        front.SceneObject.AddComponent<Recorder>().Log = log;
        kit.Frame();
        return (kit, back, front, log);
    }

    private static void Click(UiKit kit, Vector2 at)
    {
        // The pointer stays put between press and release, so no drag can start and the pair
        // counts as a click.
        kit.Pointer(at, pressed: true);
        kit.Pointer(at, pressed: false);
    }

    [Fact]
    public void The_topmost_element_gets_the_press_and_the_click()
    {
        var (kit, _, _, log) = TwoImages();
        Click(kit, Centre);
        Assert.Equal(["Front:enter", "Front:down", "Front:up", "Front:click"], log);

        log.Clear();
        // The move and the press arrive together, and hover is settled first: Front is left and
        // Back entered before Back hears the press.
        Click(kit, Centre + new Vector2(150f, 0f));
        Assert.Equal(["Front:exit", "Back:enter", "Back:down", "Back:up", "Back:click"], log);
    }

    [Theory]
    [InlineData("group that does not block")]
    [InlineData("graphic that is no raycast target")]
    [InlineData("inactive object")]
    public void Pointers_pass_through_to_what_lies_below(string how)
    {
        var (kit, _, front, log) = TwoImages();
        switch (how)
        {
            case "group that does not block":
                front.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "graphic that is no raycast target":
                front.RaycastTarget = false;
                break;
            default:
                front.SceneObject.SetActive(false);
                break;
        }

        // Front must not even get an enter event: each of the three ways takes it out of the hit
        // test, not just out of the click.
        Click(kit, Centre);
        Assert.Equal(["Back:enter", "Back:down", "Back:up", "Back:click"], log);
    }

    [Fact]
    public void A_group_that_ignores_its_parents_blocks_again_below_one_that_passes()
    {
        var (kit, back, front, log) = TwoImages();
        // This rect has no graphic, so it is no hit itself; it matters through the group setting
        // it passes down to Front.
        var passing = kit.Rect("Passing", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 300f));
        passing.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        front.Transform.SetParent(passing.Transform, worldPositionStays: false);
        kit.Frame();
        Assert.True(kit.Ui.Raycast(Centre, out var hit));
        Assert.Same(back, hit.Graphic);

        // The new group keeps `BlocksRaycasts` at its default, which blocks. Once the parents are
        // ignored that value decides, and the raycast sees the change without another frame.
        var again = front.SceneObject.AddComponent<CanvasGroup>();
        again.IgnoreParentGroups = true;
        Assert.True(kit.Ui.Raycast(Centre, out hit));
        Assert.Same(front, hit.Graphic);
        _ = log;
    }

    [Fact]
    public void The_hit_test_follows_the_element_scale()
    {
        var (kit, back, front, _) = TwoImages();
        // Front reaches 100 px from the centre at full scale and 50 px at half scale, so 40 px is
        // inside both times and 80 px only before the change.
        var inner = Centre + new Vector2(40f, 0f);
        var edge = Centre + new Vector2(80f, 0f);
        Assert.True(kit.Ui.Raycast(edge, out var hit));
        Assert.Same(front, hit.Graphic);

        // A pressed button shrinks: its old edge now belongs to what is behind it.
        front.Transform.LocalScale = new Vector3(0.5f);
        Assert.True(kit.Ui.Raycast(edge, out hit));
        Assert.Same(back, hit.Graphic);
        Assert.True(kit.Ui.Raycast(inner, out hit));
        Assert.Same(front, hit.Graphic);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_with_a_handler()
    {
        var kit = new UiKit();
        var log = new List<string>();
        // Button is a bare rect without a graphic, so the hit lands on Icon, which has no handler.
        // The events have to climb from there to be recorded.
        var button = kit.Rect("Button", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 100f));
        button.SceneObject.AddComponent<Recorder>().Log = log;
        var icon = kit.Image("Icon", Vector2.Zero, new Vector2(50f, 50f), button);
        kit.Frame();
        Click(kit, Centre);
        Assert.Equal(["Button:enter", "Button:down", "Button:up", "Button:click"], log);
        // The pointer was released but not moved away, so being over the UI does not depend on a
        // held press.
        Assert.True(kit.Events.IsPointerOverUI(0));
        _ = icon;
    }

    [Fact]
    public void A_later_canvas_sort_order_is_on_top_whatever_the_order_of_creation()
    {
        var (kit, _, _, log) = TwoImages();
        var top = kit.World.CreateObject("Top");
        var canvas = top.AddComponent<Canvas>();
        canvas.SortOrder = 5;
        // Cover's canvas is newer and spans both images, but it sorts at 5 against 10, so Front
        // must win.
        kit.Canvas.SortOrder = 10;
        var cover = new SceneObject("Cover");
        cover.Transform.SetParent(top.Transform, worldPositionStays: false);
        cover.AddComponent<RectTransform>().SizeDelta = new Vector2(1000f, 1000f);
        cover.AddComponent<Image>();
        cover.AddComponent<Recorder>().Log = log;
        kit.Frame();
        Click(kit, Centre);
        Assert.Contains("Front:click", log);
        Assert.DoesNotContain("Cover:click", log);

        log.Clear();
        canvas.SortOrder = 20;
        Click(kit, Centre);
        Assert.Contains("Cover:click", log);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_element()
    {
        var (kit, _, _, log) = TwoImages();
        kit.Pointer(Centre, pressed: true);
        // Front keeps the press while the pointer leaves it, so it gets the up event although the
        // release happens over Back. Neither gets a click: Front is not under the release, and
        // Back was not the one pressed.
        kit.Pointer(Centre + new Vector2(150f, 0f), pressed: true);
        kit.Pointer(Centre + new Vector2(150f, 0f), pressed: false);
        Assert.Contains("Front:up", log);
        Assert.DoesNotContain("Front:click", log);
        Assert.DoesNotContain("Back:click", log);
    }

    [Fact]
    public void Drags_begin_past_the_threshold_report_deltas_in_pixels_and_drop_on_what_is_below()
    {
        // Half the default size gives a canvas scale of 0.5. Card therefore covers x 120..220 on
        // screen with its centre at 170, and Slot covers 320..420.
        var kit = new UiKit(540, 960);
        var log = new List<string>();
        var card = kit.Image("Card", new Vector2(-200f, 0f), new Vector2(200f, 200f));
        var recorder = card.SceneObject.AddComponent<Recorder>();
        recorder.Log = log;
        var slot = kit.Image("Slot", new Vector2(200f, 0f), new Vector2(200f, 200f));
        slot.SceneObject.AddComponent<Recorder>().Log = log;
        kit.Frame();
        var start = new Vector2(170f, 480f);

        kit.Pointer(start, pressed: true);
        // 6 px stays below the threshold, but the last position still advances: the first drag
        // delta is 21 - 6 = 15, not the 21 px since the press.
        kit.Pointer(start + new Vector2(6f, 0f), pressed: true);
        Assert.DoesNotContain("Card:begin", log);
        kit.Pointer(start + new Vector2(21f, 0f), pressed: true);
        // A frame without movement raises no drag, so this step leaves no entry in `Deltas`.
        kit.Pointer(start + new Vector2(21f, 0f), pressed: true);
        // Canvas scale 0.5 must not scale the deltas: they are screen pixels.
        kit.Pointer(new Vector2(370f, 500f), pressed: true);
        kit.Pointer(new Vector2(370f, 500f), pressed: false);

        // The second delta runs from (191, 480) to (370, 500), which gives (179, 20).
        Assert.Equal([new Vector2(15f, 0f), new Vector2(179f, 20f)], recorder.Deltas);
        // Hover changes come before the drag event of the same frame. On release the order is up,
        // drop, end, so the slot hears of the drop before the card's drag ends.
        Assert.Equal(
            ["Card:enter", "Card:down", "Card:begin", "Card:drag", "Card:exit", "Slot:enter", "Card:drag", "Card:up", "Slot:drop", "Card:end"],
            log);
        Assert.DoesNotContain("Card:click", log);
    }

    [Fact]
    public void Dragging_a_scroll_area_takes_the_press_from_the_button_inside()
    {
        var kit = new UiKit();
        var area = kit.Image("Area", Vector2.Zero, new Vector2(800f, 800f));
        var drags = area.SceneObject.AddComponent<DragOnly>();
        // Button is a child of Area and handles clicks but no drags, so a click stops at Button
        // while a drag climbs to Area.
        var button = kit.Image("Button", Vector2.Zero, new Vector2(200f, 100f), area.RectTransform);
        var clicks = button.SceneObject.AddComponent<ClickOnly>();
        kit.Frame();

        Click(kit, Centre);
        Assert.Equal(1, clicks.Clicks);

        kit.Pointer(Centre, pressed: true);
        kit.Pointer(Centre + new Vector2(0f, 40f), pressed: true);
        // The release is over Button again, yet the drag has already cancelled its click and the
        // count stays at 1. The 40 px jump back on the release frame adds no second "drag".
        kit.Pointer(Centre, pressed: false);
        Assert.Equal(1, clicks.Clicks);
        Assert.Equal(["begin", "drag", "end"], drags.Log);
    }

    [Fact]
    public void A_finger_that_vanishes_while_down_is_released_and_a_second_finger_is_apart()
    {
        var (kit, back, _, log) = TwoImages();
        kit.Pointers.Set(3, Centre, pressed: true);
        kit.Pointers.Set(4, Centre + new Vector2(150f, 0f), pressed: true);
        kit.Frame();
        // The fingers disappear without reporting a release, so the next frame has to raise the up
        // events, or both images would stay pressed.
        kit.Pointers.Remove(3);
        kit.Pointers.Remove(4);
        kit.Frame();
        Assert.Contains("Front:down", log);
        Assert.Contains("Front:up", log);
        Assert.Contains("Back:down", log);
        Assert.Contains("Back:up", log);
        // The pointer's data can still be looked up after its removal; a null here would fail the
        // test.
        Assert.False(kit.Events.GetPointer(3)!.IsPressed);
        _ = back;
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_hear_the_event()
    {
        var kit = new UiKit();
        var image = kit.Image("Faulty", Vector2.Zero, new Vector2(200f, 200f));
        // Added before `ClickOnly`, so the failure comes ahead of a working handler on the same
        // object.
        image.SceneObject.AddComponent<Thrower>();
        var clicks = image.SceneObject.AddComponent<ClickOnly>();
        kit.Frame();
        using var capture = Log.Capture();
        Click(kit, Centre);
        Assert.Equal(1, clicks.Clicks);
        Assert.True(capture.Contains(LogLevel.Error, "IPointerClickHandler"));
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_selection_and_pressing_the_selected_object_keeps_it()
    {
        var (kit, back, front, _) = TwoImages();
        var field = front.SceneObject.AddComponent<Selectable>();
        // Selecting calls `OnSelect` at once, without a frame in between.
        kit.Events.SetSelected(front.SceneObject);
        Assert.Equal(["select"], field.Log);

        // Front is already selected, so this press must raise neither a deselect nor a second
        // select; the final log would show either.
        Click(kit, Centre);
        Assert.Same(front.SceneObject, kit.Events.Selected);
        // Back has no select handler, so the selection becomes null instead of moving there.
        Click(kit, Centre + new Vector2(150f, 0f));
        Assert.Null(kit.Events.Selected);
        Assert.Equal(["select", "deselect"], field.Log);
        _ = back;
    }

    [Fact]
    public void The_wheel_scrolls_the_nearest_scroll_handler_under_the_pointer()
    {
        var (kit, back, _, _) = TwoImages();
        var scroller = back.SceneObject.AddComponent<Scroller>();
        // x = 690 is on Back alone, and the scroll amount must reach the handler unchanged.
        kit.Pointers.Set(0, Centre + new Vector2(150f, 0f), pressed: false, scroll: new Vector2(0f, -2f));
        kit.Frame();
        Assert.Equal([new Vector2(0f, -2f)], scroller.Scrolls);
    }

    private sealed class Selectable : Component, ISelectHandler, IDeselectHandler
    {
        public List<string> Log { get; } = [];

        public void OnSelect(BaseEventData eventData) => Log.Add("select");

        public void OnDeselect(BaseEventData eventData) => Log.Add("deselect");
    }

    private sealed class Scroller : Component, IScrollHandler
    {
        public List<Vector2> Scrolls { get; } = [];

        public void OnScroll(PointerEventData eventData) => Scrolls.Add(eventData.ScrollDelta);
    }

    /// <summary>
    /// Takes drags but neither presses nor clicks, so a plain click on a child is left to that
    /// child.
    /// </summary>
    private sealed class DragOnly : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log { get; } = [];

        public void OnBeginDrag(PointerEventData eventData) => Log.Add("begin");

        public void OnDrag(PointerEventData eventData) => Log.Add("drag");

        public void OnEndDrag(PointerEventData eventData) => Log.Add("end");
    }

    private sealed class Thrower : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("broken button");
    }
}
