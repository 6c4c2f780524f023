/*
 * Tests what the event system does when an object that a pointer hovers, presses or drags is
 * destroyed or deactivated, between frames or inside a handler, and when two pointers act at once.
 * The tests drive pointers through `UiKit`, remove objects partway and compare the recorded events
 * with those expected. Some also capture the log and require it to stay empty, because an
 * exception in a handler would be caught and logged rather than fail the test by itself. Small
 * nested components record drops, pointer ids and deltas, or remove their own object on a press.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Pointer events around objects that die, hide or multiply while a pointer holds them.</summary>
public class PointerLifetimeTests
{
    private static readonly Vector2 Centre = new(540f, 960f);

    [Fact]
    public void A_dragged_object_destroyed_mid_drag_gets_no_more_events_and_drops_nothing()
    {
        var kit = new UiKit();
        var log = new List<string>();
        var card = kit.Image("Card", new Vector2(-200f, 0f), new Vector2(200f, 200f));
        card.SceneObject.AddComponent<Recorder>().Log = log;
        var slot = kit.Image("Slot", new Vector2(200f, 0f), new Vector2(200f, 200f));
        var drops = slot.SceneObject.AddComponent<DropCatcher>();
        kit.Frame();
        // Captured from here on, so the assert on `Entries` covers both drags and both removals.
        using var capture = Log.Capture();

        var start = Centre + new Vector2(-200f, 0f);
        kit.Pointer(start, pressed: true);
        // 50 px is past the drag threshold and still over the card, so the drag is under way
        // before the card is destroyed.
        kit.Pointer(start + new Vector2(50f, 0f), pressed: true);
        Assert.Contains("Card:begin", log);

        // Destroyed between frames, either while still held or on the very frame of the release.
        card.SceneObject.Destroy();
        // The pointer is now over Slot, which would accept a drop. With the dragged object gone,
        // the release below must not produce one.
        kit.Pointer(Centre + new Vector2(200f, 0f), pressed: true);
        kit.Pointer(Centre + new Vector2(200f, 0f), pressed: false);
        Assert.Empty(drops.Dropped);

        var second = kit.Image("Second", new Vector2(-200f, 0f), new Vector2(200f, 200f));
        second.SceneObject.AddComponent<Recorder>().Log = log;
        kit.Frame();
        kit.Pointer(start, pressed: true);
        kit.Pointer(start + new Vector2(50f, 0f), pressed: true);
        // No frame runs between this and the release, so the event system first meets the dead
        // object while handling the release itself.
        second.SceneObject.Destroy();
        kit.Pointer(Centre + new Vector2(200f, 0f), pressed: false);
        Assert.Empty(drops.Dropped);

        Assert.DoesNotContain("Card:end", log);
        Assert.DoesNotContain("Card:up", log);
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void A_drop_names_the_living_dragged_object()
    {
        var kit = new UiKit();
        var card = kit.Image("Card", new Vector2(-200f, 0f), new Vector2(200f, 200f));
        card.SceneObject.AddComponent<Recorder>();
        var slot = kit.Image("Slot", new Vector2(200f, 0f), new Vector2(200f, 200f));
        var drops = slot.SceneObject.AddComponent<DropCatcher>();
        kit.Frame();

        kit.Pointer(Centre + new Vector2(-200f, 0f), pressed: true);
        // One jump of 400 px both starts the drag and reaches Slot. The card does not follow the
        // pointer, so Slot is what lies under the release.
        kit.Pointer(Centre + new Vector2(200f, 0f), pressed: true);
        kit.Pointer(Centre + new Vector2(200f, 0f), pressed: false);
        // The handler reads `PointerDrag` during the drop, so the dragged object must still be set
        // at that moment.
        Assert.Equal([card.SceneObject], drops.Dropped);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void A_handler_that_removes_its_own_object_on_press_ends_that_press_quietly(string how)
    {
        var kit = new UiKit();
        var log = new List<string>();
        var back = kit.Image("Back", Vector2.Zero, new Vector2(400f, 400f));
        back.SceneObject.AddComponent<Recorder>().Log = log;
        var front = kit.Image("Front", Vector2.Zero, new Vector2(200f, 200f));
        // Added before the `Recorder`, so the object is already gone or inactive when that second
        // handler's turn comes.
        front.SceneObject.AddComponent<SelfRemover>().DestroyObject = how == "destroy";
        // A second handler on the same object must not hear the press once the object is gone.
        front.SceneObject.AddComponent<Recorder>().Log = log;
        kit.Frame();
        using var capture = Log.Capture();

        kit.Pointer(Centre, pressed: true);
        // The pointer is still held over Back, but the press ended with Front and must not pass to
        // Back, neither here nor on the release.
        kit.Pointer(Centre + new Vector2(30f, 0f), pressed: true);
        kit.Pointer(Centre + new Vector2(30f, 0f), pressed: false);
        Assert.DoesNotContain("Front:down", log);
        Assert.DoesNotContain("Front:up", log);
        Assert.DoesNotContain("Front:click", log);
        Assert.DoesNotContain("Back:down", log);

        // What was below takes the next press.
        kit.Pointer(Centre, pressed: true);
        kit.Pointer(Centre, pressed: false);
        // The filter drops Front's entries and Back's enter events, but keeps everything else Back
        // heard since the start. A stray up, click or drag from the first press would therefore
        // break the match.
        Assert.Equal(["Back:down", "Back:up", "Back:click"], log.Where(e => e.StartsWith("Back:", StringComparison.Ordinal) && !e.EndsWith("enter", StringComparison.Ordinal)));
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void Destroying_the_hovered_element_leaves_its_parent_entered_once_and_exited_once()
    {
        var kit = new UiKit();
        var log = new List<string>();
        var panel = kit.Image("Panel", Vector2.Zero, new Vector2(400f, 400f));
        panel.SceneObject.AddComponent<Recorder>().Log = log;
        var badge = kit.Image("Badge", Vector2.Zero, new Vector2(100f, 100f), panel.RectTransform);
        badge.SceneObject.AddComponent<Recorder>().Log = log;
        kit.Frame();

        // Hovering Badge also enters its parent Panel, the child first.
        kit.Pointer(Centre, pressed: false);
        badge.SceneObject.Destroy();
        // Badge is gone and Panel is now hit directly. It was already entered, so no second enter
        // may follow, and the destroyed Badge gets no exit.
        kit.Pointer(Centre, pressed: false);
        // (10, 10) lies outside Panel, which covers x 340..740, so this move brings its single
        // exit.
        kit.Pointer(new Vector2(10f, 10f), pressed: false);

        Assert.Equal(["Badge:enter", "Panel:enter", "Panel:exit"], log);
    }

    [Fact]
    public void Two_fingers_drag_two_objects_each_with_its_own_id_and_deltas()
    {
        var kit = new UiKit();
        var left = kit.Image("Left", new Vector2(-300f, 0f), new Vector2(200f, 200f)).SceneObject.AddComponent<IdDragger>();
        var right = kit.Image("Right", new Vector2(300f, 0f), new Vector2(200f, 200f)).SceneObject.AddComponent<IdDragger>();
        kit.Frame();

        kit.Pointers.Set(5, Centre + new Vector2(-300f, 0f), pressed: true);
        kit.Pointers.Set(9, Centre + new Vector2(300f, 0f), pressed: true);
        kit.Frame();
        // Both fingers move in the same frame, one sideways and one down, so a delta or id taken
        // from the wrong pointer would show in the lists.
        kit.Pointers.Set(5, Centre + new Vector2(-280f, 0f), pressed: true);
        kit.Pointers.Set(9, Centre + new Vector2(300f, -40f), pressed: true);
        kit.Frame();
        // Finger 9 is not set again and stays where it was, so Right gets no further drag. Left's
        // delta is counted from the previous frame: -270 - (-280) = 10.
        kit.Pointers.Set(5, Centre + new Vector2(-270f, 0f), pressed: true);
        kit.Frame();

        Assert.Equal([(5, new Vector2(20f, 0f)), (5, new Vector2(10f, 0f))], left.Drags);
        Assert.Equal([(9, new Vector2(0f, -40f))], right.Drags);
        Assert.Equal([5], left.Downs);
        Assert.Equal([9], right.Downs);
    }

    private sealed class DropCatcher : Component, IDropHandler
    {
        /// <summary>
        /// The entries may be null, so a drop without a dragged object would be recorded as well
        /// and would fail the asserts on this list.
        /// </summary>
        public List<SceneObject?> Dropped { get; } = [];

        public void OnDrop(PointerEventData eventData) => Dropped.Add(eventData.PointerDrag);
    }

    /// <summary>
    /// Removes its own object while the press is still being handed out, by destroying or
    /// deactivating it as `DestroyObject` says.
    /// </summary>
    private sealed class SelfRemover : Component, IPointerDownHandler
    {
        public bool DestroyObject { get; set; }

        public void OnPointerDown(PointerEventData eventData)
        {
            if (DestroyObject)
                SceneObject.Destroy();
            else
                SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Has no begin or end handler: drag events must reach it all the same.
    /// </summary>
    private sealed class IdDragger : Component, IPointerDownHandler, IDragHandler
    {
        public List<int> Downs { get; } = [];

        public List<(int, Vector2)> Drags { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Downs.Add(eventData.PointerId);

        public void OnDrag(PointerEventData eventData) => Drags.Add((eventData.PointerId, eventData.Delta));
    }
}
