/*
 * Checks the path from a key press to an event: the headless device feeds keys to the input
 * system, the actions on PlayerInput perform or cancel, and bound relays or the InputManager pass
 * that on to listeners. Some tests skip the device and drive a relay or the manager directly.
 * Where keys are used, the pattern is to change a key, tick the kit, then assert on counters and
 * lists that the listeners filled. Where a list is compared, the order of the callbacks is part of
 * the check.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Vellox;

namespace Game.Tests.Combat.InputRifle;

/// <summary>The relays, the binder and the input manager over the shipped input actions.</summary>
public sealed class InputActionsTests
{
    [Fact]
    public void The_shipped_actions_load_with_the_three_player_actions_and_look_is_bound_to_nothing()
    {
        // Opened before the load, so that a warning raised while the asset is read ends up in this
        // capture and fails the last assert.
        using var log = Log.Capture();

        var asset = InputRifleKit.LoadPlayerActions();

        Assert.Equal(InputValueType.Vector2, asset["Player/Move"].ValueType);
        Assert.Equal(InputValueType.Vector2, asset["Player/Look"].ValueType);
        Assert.Equal(InputValueType.Button, asset["Player/ActionCamera"].ValueType);
        // A mouse-driven look would cancel whenever the mouse stops, and each cancel fires the rifle.
        Assert.Empty(asset["Player/Look"].Bindings);
        Assert.DoesNotContain(asset.ActionMaps.SelectMany(m => m.Actions).SelectMany(a => a.Bindings),
            b => b.Kind is InputBindingKind.PointerDelta or InputBindingKind.PointerPosition);
        Assert.False(log.Contains(LogLevel.Warning, ""));
    }

    /// <summary>
    /// Columns are the values fed in, the presses expected and the releases expected. Take the
    /// fourth row: (0,-1) leaves zero for press 1, the next zero is release 1, the second zero
    /// changes nothing, and (0,1) is press 2. The last row shows that there is no dead zone, as
    /// 0.001 already presses.
    /// </summary>
    public static TheoryData<Vector2[], int, int> StickSequences => new()
    {
        { [new(1, 0), new(1, 0)], 1, 0 },
        { [new(1, 0), new(0.5f, 0.5f), Vector2.Zero], 1, 1 },
        { [Vector2.Zero, Vector2.Zero], 0, 0 },
        { [new(0, -1), Vector2.Zero, Vector2.Zero, new(0, 1)], 2, 1 },
        { [new(1e-3f, 0), Vector2.Zero], 1, 1 },
    };

    [Theory]
    [MemberData(nameof(StickSequences))]
    public void A_stick_relay_presses_on_leaving_zero_releases_on_returning_and_passes_every_value(Vector2[] values, int presses, int releases)
    {
        var relay = new StickEvents();
        var pressed = 0;
        var released = 0;
        var updates = new List<Vector2>();
        relay.OnPressed.AddListener(() => pressed++);
        relay.OnReleased.AddListener(() => released++);
        relay.AddListener(updates.Add);

        foreach (var value in values)
            relay.SetValue(value);

        Assert.Equal(presses, pressed);
        Assert.Equal(releases, released);
        // The whole input list must come back, repeats included: two equal values give two updates
        // even though they give one press.
        Assert.Equal(values, updates);
        Assert.Equal(values[^1], relay.Value);
    }

    /// <summary>
    /// The comparison is exact. A component of 1e-10 must still count as movement, so an epsilon
    /// test in IsZero would break the second row.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1e-10f, 0f, false)]
    [InlineData(0f, -1e-6f, false)]
    [InlineData(1f, 1f, false)]
    public void Only_the_zero_vector_counts_as_zero(float x, float y, bool zero) =>
        Assert.Equal(zero, PlayerInputExtensions.IsZero(new Vector2(x, y)));

    [Fact]
    public void Keys_on_the_move_action_reach_the_manager_only_as_a_release()
    {
        var kit = new InputRifleKit();
        var moved = 0;
        var released = 0;
        kit.Manager.OnMoved += _ => moved++;
        kit.Manager.OnMoveReleased += () => released++;

        kit.Device.PressKey(Key.W);
        kit.Tick();
        // Two keys of the same action overlap here. Letting go of W leaves Right holding the
        // action away from zero, so the release is due only when the second key goes up.
        kit.Device.PressKey(Key.Right);
        kit.Tick();
        Assert.Equal(0, released);
        kit.Device.ReleaseKey(Key.W);
        kit.Tick();
        Assert.Equal(0, released);
        kit.Device.ReleaseKey(Key.Right);
        kit.Tick();

        Assert.Equal(1, released);
        Assert.Equal(0, moved);
        // Rules out a disabled map as the reason why no move was heard.
        Assert.True(kit.PlayerInput!.Actions!.FindActionMap("Player")!.Enabled);
    }

    [Fact]
    public void A_look_action_returning_to_zero_raises_the_look_release_once_and_its_values_go_nowhere()
    {
        // The shipped Look action has no bindings and could not be driven by keys, so this asset
        // gives Look a four-key stick. Move is left without bindings.
        var actions = new InputActionAsset();
        var map = actions.AddActionMap("Player");
        map.AddAction("Move", InputValueType.Vector2);
        map.AddAction("Look", InputValueType.Vector2, "stick(up=I,down=K,left=J,right=L)");
        var kit = new InputRifleKit(actions: actions);
        var looks = 0;
        var released = 0;
        kit.Manager.OnLook += _ => looks++;
        kit.Manager.OnLookReleased += () => released++;

        kit.Device.PressKey(Key.I);
        kit.Tick();
        kit.Device.PressKey(Key.L);
        kit.Tick();
        kit.Device.ReleaseKey(Key.I).ReleaseKey(Key.L);
        // Both keys go up in the same frame, and the run then covers round(0.1 * 60) = 6 frames,
        // so a release repeated while the action rests at zero would be counted.
        kit.Run(0.1);

        Assert.Equal(1, released);
        Assert.Equal(0, looks);
    }

    [Fact]
    public void Moving_and_stopping_the_mouse_never_fires_a_look_release()
    {
        var kit = new InputRifleKit();
        var fired = 0;
        kit.Manager.OnLookReleased += () => fired++;

        // The first tick of a pass sees the pointer jump (x goes 100, 130, up to 220) and the
        // second sees it at rest. The resting frame is where a look bound to the mouse would
        // cancel.
        for (var i = 0; i < 5; i++)
        {
            kit.Device.MovePointer(100 + (i * 30), 400);
            kit.Tick();
            kit.Tick();
        }

        Assert.Equal(0, fired);
    }

    [Fact]
    public void A_button_relay_hears_the_press_and_the_release_of_its_key_once_each()
    {
        var kit = new InputRifleKit();
        var relay = new ButtonEvents();
        var log = new List<string>();
        relay.AddListener(v => log.Add($"value {v}"));
        relay.OnPressed.AddListener(() => log.Add("pressed"));
        relay.OnReleased.AddListener(() => log.Add("released"));
        // Binding after the kit is built is enough: the relay hears key changes from here on, with
        // no further set-up.
        kit.PlayerInput!.Bind("Player/ActionCamera", relay);

        kit.Device.PressKey(Key.C);
        kit.Run(0.1);
        kit.Device.ReleaseKey(Key.C);
        kit.Run(0.1);

        // The value goes out before the press or release event, so a press listener that reads the
        // relay sees the new state. The six frames with the key held add no entry.
        Assert.Equal(["value True", "pressed", "value False", "released"], log);
    }

    [Fact]
    public void The_value_forms_of_bind_pass_the_action_value_on_performed_and_zero_on_cancel()
    {
        var kit = new InputRifleKit();
        var floats = new Engine.UI.UIEvent<float>();
        var vectors = new Engine.UI.UIEvent<Vector2>();
        var buttons = new Engine.UI.UIEvent<bool>();
        var seen = new List<string>();
        floats.AddListener(f => seen.Add($"f{f}"));
        vectors.AddListener(v => seen.Add($"v{v.X},{v.Y}"));
        buttons.AddListener(b => seen.Add($"b{b}"));
        var playerInput = kit.PlayerInput!;
        // Two events share the Move action. Both are served, in the order they were bound, which
        // is why f comes before v in the expected list.
        playerInput.Bind("Player/Move", floats);
        playerInput.Bind("Player/Move", vectors);
        playerInput.Bind("Player/ActionCamera", buttons);

        kit.Device.PressKey(Key.D).PressKey(Key.C);
        kit.Tick();
        kit.Device.ReleaseKey(Key.D).ReleaseKey(Key.C);
        kit.Tick();

        // D gives the vector (1,0), which the float form passes on as 1. On cancel the listeners
        // get 0, (0,0) and False, so a listener can treat the last value it heard as the current
        // state.
        Assert.Equal(["f1", "v1,0", "bTrue", "f0", "v0,0", "bFalse"], seen);
    }

    [Fact]
    public void Binding_an_action_the_asset_lacks_is_logged_and_binds_nothing()
    {
        var kit = new InputRifleKit();
        // Capture starts after the kit is built, so the error found below comes from Bind and not
        // from the set-up.
        using var log = Log.Capture();

        kit.PlayerInput!.Bind("Player/Jump", new StickEvents());

        Assert.True(log.Contains(LogLevel.Error, "'Player/Jump'"));
    }

    [Fact]
    public void Without_a_player_input_the_manager_says_so_and_still_relays_its_calls()
    {
        // No frame is run in this test, so the error is logged while the kit is built or during
        // the Look call. The capture has to be open before both.
        using var log = Log.Capture();
        var kit = new InputRifleKit(withPlayerInput: false);
        var looks = new List<Vector2>();
        kit.Manager.OnLook += looks.Add;

        kit.Manager.Look(new Vector2(2, 3));

        Assert.True(log.Contains(LogLevel.Error, "PlayerInput"));
        Assert.Equal([new Vector2(2, 3)], looks);
    }
}
