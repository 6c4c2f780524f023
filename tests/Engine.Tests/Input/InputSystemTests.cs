using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

public class InputSystemTests
{
    private const double Frame = 1d / 60d;

    private static (World World, InputSystem Input, HeadlessInputDevice Device) Setup()
    {
        var world = new World();
        var input = InputSystem.Of(world);
        return (world, input, HeadlessInputDevice.AttachTo(input, 1080, 1920));
    }

    [Fact]
    public void A_key_goes_down_is_held_and_comes_up_on_the_frames_it_happened()
    {
        var (world, input, device) = Setup();

        device.PressKey(Key.W);
        world.Tick(Frame);
        Assert.True(input.GetKeyDown(Key.W));
        Assert.True(input.GetKey(Key.W));
        Assert.True(input.AnyKeyDown);

        world.Tick(Frame);
        Assert.False(input.GetKeyDown(Key.W));
        Assert.True(input.GetKey(Key.W));
        Assert.False(input.AnyKeyDown);

        device.ReleaseKey(Key.W);
        world.Tick(Frame);
        Assert.True(input.GetKeyUp(Key.W));
        Assert.False(input.GetKey(Key.W));

        world.Tick(Frame);
        Assert.False(input.GetKeyUp(Key.W));
    }

    [Fact]
    public void A_tap_within_one_frame_counts_as_down_and_up_and_a_repeat_only_while_held()
    {
        var (world, input, device) = Setup();

        device.TapKey(Key.Enter);
        world.Tick(Frame);
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.True(input.GetKeyUp(Key.Enter));
        Assert.False(input.GetKey(Key.Enter));

        // A repeat of a key that is not held is noise.
        device.RepeatKey(Key.Backspace);
        world.Tick(Frame);
        Assert.False(input.GetKeyRepeat(Key.Backspace));

        device.PressKey(Key.Backspace);
        world.Tick(Frame);
        Assert.True(input.GetKeyRepeat(Key.Backspace));
        world.Tick(Frame);
        Assert.False(input.GetKeyRepeat(Key.Backspace));
        device.RepeatKey(Key.Backspace);
        world.Tick(Frame);
        Assert.True(input.GetKeyRepeat(Key.Backspace));
        Assert.False(input.GetKeyDown(Key.Backspace));
    }

    [Fact]
    public void The_back_key_is_escape_and_is_pressed_on_the_frame_it_went_down_only()
    {
        var (world, input, device) = Setup();

        device.PressKey(Key.Escape);
        world.Tick(Frame);
        Assert.True(input.BackPressed);

        world.Tick(Frame);
        Assert.False(input.BackPressed);

        device.ReleaseKey(Key.Escape).PressKey(Key.Backspace);
        world.Tick(Frame);
        Assert.False(input.BackPressed);
    }

    [Fact]
    public void Typed_text_is_this_frames_characters_without_control_characters()
    {
        var (world, input, device) = Setup();

        device.Type("Zoë 🎯\b\r\n\t!");
        world.Tick(Frame);
        Assert.Equal("Zoë 🎯!", input.TypedText);

        world.Tick(Frame);
        Assert.Equal("", input.TypedText);
    }

    [Fact]
    public void The_pointer_reports_position_delta_buttons_and_scroll_and_its_first_position_is_no_move()
    {
        var (world, input, device) = Setup();
        world.Tick(Frame);
        Assert.False(input.HasPointer);
        Assert.Equal(1080, input.ScreenWidth);
        Assert.Equal(1920, input.ScreenHeight);

        device.MovePointer(500, 900);
        world.Tick(Frame);
        Assert.True(input.HasPointer);
        Assert.Equal(new Vector2(500, 900), input.PointerPosition);
        Assert.Equal(Vector2.Zero, input.PointerDelta);

        // Several moves in one frame add up to one delta.
        device.MovePointer(510, 880).MovePointer(530, 870).PressButton().Scroll(new Vector2(0, 1)).Scroll(new Vector2(0, 2));
        world.Tick(Frame);
        Assert.Equal(new Vector2(30, -30), input.PointerDelta);
        Assert.True(input.GetButtonDown(MouseButton.Left));
        Assert.True(input.GetButton(MouseButton.Left));
        Assert.False(input.GetButton(MouseButton.Right));
        Assert.Equal(new Vector2(0, 3), input.ScrollDelta);

        device.ReleaseButton();
        world.Tick(Frame);
        Assert.Equal(Vector2.Zero, input.PointerDelta);
        Assert.Equal(Vector2.Zero, input.ScrollDelta);
        Assert.True(input.GetButtonUp(MouseButton.Left));
        Assert.False(input.GetButton(MouseButton.Left));
    }

    [Fact]
    public void Without_a_device_nothing_is_pressed_and_frames_run()
    {
        var world = new World();
        var input = InputSystem.Of(world);
        world.Tick(Frame);

        Assert.False(input.AnyKeyDown);
        Assert.False(input.GetKey(Key.None));
        Assert.False(input.GetKey((Key)100_000));
        Assert.Equal("", input.TypedText);
        Assert.Equal(1, input.FrameCount);
    }

    [Fact]
    public void Changing_the_device_lets_go_of_what_the_old_one_held()
    {
        var (world, input, device) = Setup();
        device.PressKey(Key.W).PressButton();
        world.Tick(Frame);

        input.Device = null;
        world.Tick(Frame);

        Assert.True(input.GetKeyUp(Key.W));
        Assert.False(input.GetKey(Key.W));
        Assert.True(input.GetButtonUp(MouseButton.Left));
    }

    [Fact]
    public void Worlds_have_their_own_input()
    {
        var (worldA, inputA, deviceA) = Setup();
        var (worldB, inputB, _) = Setup();

        deviceA.PressKey(Key.Space);
        worldA.Tick(Frame);
        worldB.Tick(Frame);

        Assert.True(inputA.GetKey(Key.Space));
        Assert.False(inputB.GetKey(Key.Space));
        Assert.Same(inputB, InputSystem.Current);
    }

    [Fact]
    public void A_reader_in_the_input_phase_before_the_system_sees_this_frames_state()
    {
        var world = new World();
        var seen = new List<bool>();
        InputSystem? input = null;
        // Registered before the system exists, so it runs first in the input phase.
        world.AddPhaseHandler(FramePhase.Input, () =>
        {
            input!.PollIfDue();
            seen.Add(input.GetKeyDown(Key.A));
        });
        input = InputSystem.Of(world);
        var device = HeadlessInputDevice.AttachTo(input);

        device.PressKey(Key.A);
        world.Tick(Frame);
        world.Tick(Frame);

        Assert.Equal([true, false], seen);
        Assert.Equal(2, input.FrameCount);
    }
}
