using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.Input;

public class MousePointerSourceTests
{
    private const double Frame = 1d / 60d;

    private sealed class ClickCounter : Component, IPointerClickHandler
    {
        public List<int> PointerIds { get; } = [];

        public void OnPointerClick(PointerEventData eventData) => PointerIds.Add(eventData.PointerId);
    }

    [Fact]
    public void The_mouse_is_pointer_0_once_it_has_a_position_and_a_click_inside_one_frame_reads_as_pressed_for_it()
    {
        var world = new World();
        var input = InputSystem.Of(world);
        var device = HeadlessInputDevice.AttachTo(input);
        var pointers = input.Pointers;

        world.Tick(Frame);
        Assert.Equal(0, pointers.PointerCount);

        device.MovePointer(300, 400).PressButton().ReleaseButton().Scroll(new Vector2(0, 1));
        world.Tick(Frame);
        Assert.Equal(1, pointers.PointerCount);
        Assert.Equal(new PointerSample(0, new Vector2(300, 400), Pressed: true, new Vector2(0, 1)), pointers.GetPointer(0));

        // Only the left button is the finger.
        device.PressButton(MouseButton.Right);
        world.Tick(Frame);
        Assert.False(pointers.GetPointer(0).Pressed);
        Assert.Throws<ArgumentOutOfRangeException>(() => pointers.GetPointer(1));
    }

    [Fact]
    public void A_mouse_click_reaches_the_ui_element_under_it()
    {
        var world = new World();
        var input = InputSystem.Of(world);
        var device = HeadlessInputDevice.AttachTo(input);
        input.FeedPointerEvents();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = world.CreateObject("Button", canvas.Transform);
        button.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 200);
        button.AddComponent<Image>();
        var clicks = button.AddComponent<ClickCounter>();

        device.MovePointer(540, 960).PressButton();
        world.Tick(Frame);
        device.ReleaseButton();
        world.Tick(Frame);
        // A click that went down and up between two frames counts as well.
        device.PressButton().ReleaseButton();
        world.Tick(Frame);
        world.Tick(Frame);
        // Outside the element nothing is clicked.
        device.MovePointer(10, 10).PressButton().ReleaseButton();
        world.Tick(Frame);
        world.Tick(Frame);

        Assert.Equal([0, 0], clicks.PointerIds);
    }
}
