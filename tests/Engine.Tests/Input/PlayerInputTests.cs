using Engine.Core;
using Engine.Input;
using Engine.Logging;

namespace Engine.Tests.Input;

public class PlayerInputTests
{
    private const double Frame = 1d / 60d;

    private static InputActionAsset Actions()
    {
        var asset = new InputActionAsset();
        asset.AddActionMap("Player").AddAction("Fire", InputValueType.Button, "key/Space");
        asset.AddActionMap("UI").AddAction("Back", InputValueType.Button, "key/Escape");
        return asset;
    }

    [Fact]
    public void The_default_map_runs_while_the_component_does_and_stopping_it_cancels_what_is_held()
    {
        var world = new World();
        var device = HeadlessInputDevice.AttachTo(InputSystem.Of(world));
        var player = world.CreateObject("Input").AddComponent<PlayerInput>();
        player.DefaultActionMap = "Player";
        player.Actions = Actions();
        var canceled = 0;
        player["Player/Fire"].Canceled += _ => canceled++;

        Assert.True(player["Player/Fire"].Enabled);
        Assert.False(player["UI/Back"].Enabled);
        device.PressKey(Key.Space);
        world.Tick(Frame);
        Assert.True(player["Player/Fire"].IsPressed());

        player.Enabled = false;
        Assert.Equal(1, canceled);
        Assert.False(player["Player/Fire"].Enabled);

        player.Enabled = true;
        world.Tick(Frame);
        Assert.True(player["Player/Fire"].IsPressed());
    }

    [Fact]
    public void Enabling_a_map_it_does_not_have_warns_and_changes_nothing()
    {
        var world = new World();
        var player = world.CreateObject("Input").AddComponent<PlayerInput>();
        player.Actions = Actions();
        using var log = Log.Capture();

        Assert.False(player.EnableActionMap("Vehicle"));
        Assert.True(log.Contains(LogLevel.Warning, "'Vehicle'"));
        Assert.True(player.EnableActionMap("UI"));
        Assert.True(player["UI/Back"].Enabled);
    }
}
