/*
 * Tests `EventTrigger`, which hands the pointer events of its object to listeners registered by
 * event type. One test drives a drag and a tap over a single trigger and compares the recorded
 * calls; the other lays a trigger over a button and counts the clicks that still reach the button.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventTriggerTests
{
    [Fact]
    public void A_trigger_relays_the_drag_of_its_area_with_pixel_deltas_and_a_tap_as_a_click()
    {
        var kit = new UiKit(540, 960);
        var log = new List<string>();
        var deltas = new List<Vector2>();
        // At canvas scale 0.5 the area covers 500 x 300 px around (270, 480), so the whole drag
        // stays inside it.
        var area = kit.Image("Area", Vector2.Zero, new Vector2(1000f, 600f));
        var trigger = area.SceneObject.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.BeginDrag, _ => log.Add("begin"));
        trigger.AddListener(EventTriggerType.Drag, e => deltas.Add(((PointerEventData)e).Delta));
        trigger.AddListener(EventTriggerType.Drop, _ => log.Add("drop"));
        trigger.AddListener(EventTriggerType.PointerClick, e => log.Add($"click:{((PointerEventData)e).PointerId}"));
        // Two entries of one kind both run, in list order.
        trigger.AddListener(EventTriggerType.EndDrag, _ => log.Add("end1"));
        trigger.AddListener(EventTriggerType.EndDrag, _ => log.Add("end2"));
        kit.Frame();
        var start = new Vector2(270f, 480f);

        kit.Pointer(start, pressed: true);
        kit.Pointer(start + new Vector2(-30f, 0f), pressed: true);
        kit.Pointer(start + new Vector2(-80f, 4f), pressed: true);
        kit.Pointer(start + new Vector2(-80f, 4f), pressed: false);

        // The area is its own drop target because the release is over it. The drag also suppresses
        // the click, although press and release hit the same object.
        Assert.Equal(["begin", "drop", "end1", "end2"], log);
        Assert.Equal([new Vector2(-30f, 0f), new Vector2(-50f, 4f)], deltas);

        log.Clear();
        kit.Pointer(start, pressed: true);
        kit.Pointer(start, pressed: false);
        Assert.Equal(["click:0"], log);
    }

    [Fact]
    public void A_trigger_takes_the_clicks_of_a_button_above_it_even_without_a_click_listener()
    {
        var kit = new UiKit();
        var button = kit.Image("Button", Vector2.Zero, new Vector2(400f, 400f)).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var area = kit.Image("Area", Vector2.Zero, new Vector2(200f, 200f), button.SceneObject.GetComponent<RectTransform>());
        // The listener is for drags alone, yet a click at the centre stops at the trigger and does
        // not climb to the button.
        area.SceneObject.AddComponent<EventTrigger>().AddListener(EventTriggerType.Drag, _ => { });
        kit.Frame();

        kit.Pointer(new Vector2(540f, 960f), pressed: true);
        kit.Pointer(new Vector2(540f, 960f), pressed: false);
        Assert.Equal(0, clicks);
        // x = 690 is outside the 200-wide area but still on the 400-wide button, which gets this
        // click directly.
        kit.Pointer(new Vector2(540f + 150f, 960f), pressed: true);
        kit.Pointer(new Vector2(540f + 150f, 960f), pressed: false);
        Assert.Equal(1, clicks);
    }
}
