using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Logging;

namespace Engine.Tests.Input;

public class InputActionTests
{
    private const double Frame = 1d / 60d;

    private readonly World _world = new();
    private readonly InputSystem _input;
    private readonly HeadlessInputDevice _device;

    public InputActionTests()
    {
        _input = InputSystem.Of(_world);
        _device = HeadlessInputDevice.AttachTo(_input);
    }

    /// <summary>Every notification of an action as "Phase value", the value read as the action's own type.</summary>
    private static List<string> Record(InputAction action)
    {
        var log = new List<string>();
        void Add(InputActionContext c) => log.Add(action.ValueType switch
        {
            InputValueType.Button => $"{c.Phase} {c.ReadValueAsButton()}",
            InputValueType.Float => $"{c.Phase} {c.ReadValue<float>():0.###}",
            _ => $"{c.Phase} {c.ReadValue<Vector2>():0.###}",
        });
        action.Started += Add;
        action.Performed += Add;
        action.Canceled += Add;
        return log;
    }

    private void Tick() => _world.Tick(Frame);

    [Fact]
    public void A_button_is_started_and_performed_when_pressed_and_cancelled_when_released()
    {
        var fire = new InputAction("Fire").AddBinding("key/Space").AddBinding("mouse/left");
        var log = Record(fire);
        fire.Enable(_input);

        _device.PressKey(Key.Space);
        Tick();
        Assert.Equal(["Started True", "Performed True"], log);
        Assert.True(fire.WasPressedThisFrame());
        Assert.True(fire.IsPressed());
        Assert.Equal(InputActionPhase.Performed, fire.Phase);

        // Held, and a second binding joining in, change nothing for a button.
        _device.PressButton();
        Tick();
        Tick();
        Assert.Equal(2, log.Count);
        Assert.False(fire.WasPressedThisFrame());

        _device.ReleaseKey(Key.Space);
        Tick();
        Assert.Equal(2, log.Count);
        _device.ReleaseButton();
        Tick();
        Assert.Equal(["Started True", "Performed True", "Canceled False"], log);
        Assert.True(fire.WasReleasedThisFrame());
        Assert.False(fire.ReadValue<bool>());
        Assert.Equal(0f, fire.ReadValue<float>());
        Assert.Equal(InputActionPhase.Waiting, fire.Phase);
    }

    [Fact]
    public void A_tap_inside_one_frame_performs_then_cancels_on_the_next()
    {
        var jump = new InputAction("Jump").AddBinding("key/Space");
        var log = Record(jump);
        jump.Enable(_input);

        _device.TapKey(Key.Space);
        Tick();
        Assert.Equal(["Started True", "Performed True"], log);
        Tick();
        Assert.Equal(["Started True", "Performed True", "Canceled False"], log);
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.S, Key.A }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.W, Key.S, Key.D }, 1f, 0f)]
    public void A_stick_from_four_keys_is_normalised(Key[] held, float x, float y)
    {
        var move = new InputAction("Move", InputValueType.Vector2).AddBinding("stick(up=W,down=S,left=A,right=D)");
        move.Enable(_input);
        foreach (var key in held)
            _device.PressKey(key);
        Tick();

        var value = move.ReadValue<Vector2>();
        Assert.Equal(x, value.X, 6);
        Assert.Equal(y, value.Y, 6);
        Assert.Equal(1f, move.ReadValue<float>(), 6);
        Assert.True(move.ReadValue<bool>());
    }

    [Fact]
    public void A_stick_is_performed_on_each_change_and_cancelled_with_zero_when_let_go()
    {
        var move = new InputAction("Move", InputValueType.Vector2).AddBinding(InputBinding.Stick(Key.W, Key.S, Key.A, Key.D));
        var log = Record(move);
        move.Enable(_input);

        _device.PressKey(Key.W);
        Tick();
        _device.PressKey(Key.D);
        Tick();
        Tick();
        // Opposite keys cancel out: back at rest without any key let go.
        _device.ReleaseKey(Key.W).PressKey(Key.A);
        Tick();

        Assert.Equal(["Started <0, 1>", "Performed <0, 1>", "Performed <0.707, 0.707>", "Canceled <0, 0>"], log);
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
    }

    [Fact]
    public void Pointer_delta_and_scroll_axis_feed_value_actions()
    {
        var look = new InputAction("Look", InputValueType.Vector2).AddBinding("mouse/delta");
        var zoom = new InputAction("Zoom", InputValueType.Float).AddBinding("mouse/scroll/y");
        var looks = Record(look);
        var zooms = Record(zoom);
        look.Enable(_input);
        zoom.Enable(_input);

        _device.MovePointer(100, 100);
        Tick();
        _device.MovePointer(110, 95).Scroll(new Vector2(3, -2));
        Tick();
        Tick();

        Assert.Equal(["Started <10, -5>", "Performed <10, -5>", "Canceled <0, 0>"], looks);
        Assert.Equal(["Started -2", "Performed -2", "Canceled 0"], zooms);
    }

    [Fact]
    public void A_value_action_is_pressed_and_released_at_its_press_point_not_at_zero()
    {
        var zoom = new InputAction("Zoom", InputValueType.Float).AddBinding("mouse/scroll/y");
        var log = Record(zoom);
        zoom.Enable(_input);
        var frames = new List<string>();
        void Step(float notches)
        {
            _device.Scroll(new Vector2(0, notches));
            Tick();
            frames.Add($"{zoom.IsPressed()} {zoom.WasPressedThisFrame()} {zoom.WasReleasedThisFrame()}");
        }

        Step(0.25f);
        Step(1f);
        Step(0.25f);
        Step(0f);

        Assert.Equal(["False False False", "True True False", "False False True", "False False False"], frames);
        Assert.Equal(["Started 0.25", "Performed 0.25", "Performed 1", "Performed 0.25", "Canceled 0"], log);
    }

    [Fact]
    public void Among_several_bindings_the_largest_value_wins()
    {
        var move = new InputAction("Move", InputValueType.Vector2)
            .AddBinding("stick(up=W,down=S,left=A,right=D)")
            .AddBinding("mouse/delta");
        move.Enable(_input);
        _device.MovePointer(0, 0);
        Tick();

        _device.PressKey(Key.D).MovePointer(0, -4);
        Tick();
        Assert.Equal(new Vector2(0, -4), move.ReadValue<Vector2>());

        Tick();
        Assert.Equal(new Vector2(1, 0), move.ReadValue<Vector2>());
    }

    [Fact]
    public void Disabling_an_actuated_action_cancels_it_and_a_disabled_action_hears_nothing()
    {
        var fire = new InputAction("Fire").AddBinding("key/F");
        var log = Record(fire);
        fire.Enable(_input);
        _device.PressKey(Key.F);
        Tick();

        fire.Disable();
        Assert.Equal(["Started True", "Performed True", "Canceled False"], log);
        Assert.Equal(InputActionPhase.Disabled, fire.Phase);
        _device.ReleaseKey(Key.F).PressKey(Key.F);
        Tick();
        Assert.Equal(3, log.Count);

        // Enabled again with the key still held: it is performed on the next frame.
        fire.Enable(_input);
        Assert.Equal(3, log.Count);
        Tick();
        Assert.Equal(["Started True", "Performed True", "Canceled False", "Started True", "Performed True"], log);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_go_on()
    {
        var broken = new InputAction("Broken").AddBinding("key/B");
        var fine = new InputAction("Fine").AddBinding("key/B");
        broken.Performed += _ => throw new InvalidOperationException("listener bug");
        // A later listener of the same action is not silenced by the one before it.
        var sameAction = Record(broken);
        var log = Record(fine);
        broken.Enable(_input);
        fine.Enable(_input);
        using var capture = Log.Capture();

        _device.PressKey(Key.B);
        Tick();

        Assert.True(capture.Contains(LogLevel.Error, "listener bug"));
        Assert.Equal(["Started True", "Performed True"], log);
        Assert.Equal(["Started True", "Performed True"], sameAction);
        Assert.Equal(InputActionPhase.Performed, broken.Phase);
    }

    [Fact]
    public void A_listener_may_disable_its_own_and_other_actions_mid_frame()
    {
        var first = new InputAction("First").AddBinding("key/Q");
        var second = new InputAction("Second").AddBinding("key/Q");
        var firsts = Record(first);
        var seconds = Record(second);
        first.Started += _ =>
        {
            first.Disable();
            second.Disable();
        };
        first.Enable(_input);
        second.Enable(_input);

        _device.PressKey(Key.Q);
        Tick();

        Assert.Equal(InputActionPhase.Disabled, first.Phase);
        // Whoever heard it start hears it end; nobody hears it performed after that.
        Assert.Equal(["Started True", "Canceled False"], firsts);
        Assert.Empty(seconds);
        Assert.False(first.IsPressed());
    }

    [Fact]
    public void A_listener_that_disables_and_enables_again_mid_notification_starts_afresh_on_the_next_frame()
    {
        var move = new InputAction("Move", InputValueType.Vector2).AddBinding("stick(up=W,down=S,left=A,right=D)");
        var log = Record(move);
        var restarts = 0;
        move.Performed += _ =>
        {
            if (restarts++ > 0)
                return;
            move.Disable();
            move.Enable(_input);
        };
        move.Enable(_input);

        _device.PressKey(Key.W);
        Tick();
        Assert.Equal(["Started <0, 1>", "Performed <0, 1>", "Canceled <0, 0>"], log);
        Assert.Equal(InputActionPhase.Waiting, move.Phase);

        // Still held: a fresh start, not a lone performed.
        Tick();
        Assert.Equal(["Started <0, 1>", "Performed <0, 1>", "Canceled <0, 0>", "Started <0, 1>", "Performed <0, 1>"], log);
        Assert.Equal(InputActionPhase.Performed, move.Phase);
    }

    [Fact]
    public void Reading_a_value_type_an_action_does_not_give_is_a_programming_error()
    {
        var action = new InputAction("Fire");
        var error = Assert.Throws<InvalidOperationException>(() => action.ReadValue<int>());
        Assert.Contains("Fire", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => new InputAction("Player/Fire"));
    }

    [Fact]
    public void Enable_without_an_input_system_uses_the_current_world()
    {
        var action = new InputAction("Fire").AddBinding("key/Enter");
        _world.MakeCurrent();
        action.Enable();
        _device.PressKey(Key.Enter);
        Tick();
        Assert.True(action.IsPressed());
    }
}
