using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Resources;
using Engine.Tests.Resources;

namespace Engine.Tests.Input;

public class InputActionAssetTests
{
    private const string PlayerActions = """
        {
          "$type": "InputActionAsset",
          // Comments and trailing commas are fine in content.
          "maps": [
            {
              "name": "Player",
              "actions": [
                { "name": "Move", "type": "Vector2", "bindings": ["stick(up=W,down=S,left=A,right=D)", "stick(up=Up,down=Down,left=Left,right=Right)"] },
                { "name": "Look", "type": "vector2", "bindings": ["mouse/delta"] },
                { "name": "ActionCamera", "bindings": ["key/C"], "pressPoint": 0.25 },
              ]
            },
            { "name": "UI", "actions": [{ "name": "Back", "bindings": ["key/escape"] }] }
          ]
        }
        """;

    [Theory]
    [InlineData("key/W", InputBindingKind.Key, "key/W")]
    [InlineData(" KEY/escape ", InputBindingKind.Key, "key/Escape")]
    [InlineData("mouse/Left", InputBindingKind.MouseButton, "mouse/left")]
    [InlineData("mouse/delta", InputBindingKind.PointerDelta, "mouse/delta")]
    [InlineData("pointer/delta/x", InputBindingKind.PointerDelta, "mouse/delta/x")]
    [InlineData("pointer/position", InputBindingKind.PointerPosition, "pointer/position")]
    [InlineData("mouse/scroll/y", InputBindingKind.Scroll, "mouse/scroll/y")]
    [InlineData("stick(up=W, down=S, left=A, right=D)", InputBindingKind.Stick, "stick(up=W,down=S,left=A,right=D)")]
    [InlineData("stick(left=Left,right=Right)", InputBindingKind.Stick, "stick(left=Left,right=Right)")]
    public void Binding_paths_parse_and_print_back(string path, InputBindingKind kind, string printed)
    {
        var binding = InputBinding.Parse(path);
        Assert.Equal(kind, binding.Kind);
        Assert.Equal(printed, binding.ToString());
        Assert.Equal(binding, InputBinding.Parse(printed));
    }

    [Theory]
    [InlineData("")]
    [InlineData("key/65")]
    [InlineData("key/Nope")]
    [InlineData("key/None")]
    [InlineData("key/W/x")]
    [InlineData("mouse/fourth")]
    [InlineData("mouse/2")]
    [InlineData("mouse/left,right")]
    [InlineData("key/A,B")]
    [InlineData("mouse/delta/z")]
    [InlineData("gamepad/a")]
    [InlineData("stick()")]
    [InlineData("stick(up=W,jump=Space)")]
    [InlineData("stick(up=Nope)")]
    public void Binding_paths_that_mean_nothing_are_refused_with_the_reason(string path)
    {
        Assert.False(InputBinding.TryParse(path, out _, out var error));
        Assert.Contains("Input binding", error, StringComparison.Ordinal);
        Assert.Throws<FormatException>(() => InputBinding.Parse(path));
    }

    [Fact]
    public void An_asset_loads_from_content_finds_actions_by_full_name_and_each_copy_runs_apart()
    {
        using var content = new TempContent().Write("Input/PlayerActions.json", PlayerActions);
        var store = new AssetStore(content.Root);

        var shared = store.Load<InputActionAsset>("Input/PlayerActions");

        Assert.NotNull(shared);
        Assert.Equal("PlayerActions", shared.Name);
        var move = shared.FindAction("Player/Move")!;
        Assert.Equal(InputValueType.Vector2, move.ValueType);
        Assert.Equal(2, move.Bindings.Count);
        Assert.Equal(InputValueType.Vector2, shared["Player/Look"].ValueType);
        Assert.Equal(0.25f, shared["ActionCamera"].PressPoint);
        Assert.Equal("UI/Back", shared.FindAction("Back")!.FullName);
        Assert.Null(shared.FindAction("Player/Back"));
        Assert.Null(shared.FindAction("Nowhere/Move"));
        Assert.Throws<KeyNotFoundException>(() => shared["Player/Jump"]);

        var world = new World();
        var input = InputSystem.Of(world);
        var device = HeadlessInputDevice.AttachTo(input);
        var mine = shared.Copy();
        mine.FindActionMap("Player")!.Enable(input);
        device.PressKey(Key.Up);
        world.Tick(1d / 60d);

        Assert.Equal(new Vector2(0, 1), mine["Player/Move"].ReadValue<Vector2>());
        Assert.False(shared["Player/Move"].Enabled);
        Assert.True(mine.FindActionMap("Player")!.Enabled);
        Assert.False(mine.FindActionMap("UI")!.Enabled);
    }

    [Fact]
    public void An_asset_written_as_json_reads_back_the_same()
    {
        var asset = InputActionAsset.FromJson(PlayerActions);
        var again = InputActionAsset.FromJson(asset.ToJson());

        Assert.Equal(asset.ToJson(), again.ToJson());
        Assert.Equal(
            asset.ActionMaps.SelectMany(m => m.Actions).Select(a => (a.FullName, a.ValueType, a.PressPoint, string.Join(" ", a.Bindings))),
            again.ActionMaps.SelectMany(m => m.Actions).Select(a => (a.FullName, a.ValueType, a.PressPoint, string.Join(" ", a.Bindings))));
    }

    [Theory]
    [InlineData("""{ "$type": "InputActionAsset" }""", "\"maps\"")]
    [InlineData("""{ "maps": [{ "actions": [] }] }""", "needs a \"name\"")]
    [InlineData("""{ "maps": [{ "name": "P" }, { "name": "P" }] }""", "'P' is listed twice")]
    [InlineData("""{ "maps": [{ "name": "P", "actions": [{ "name": "Move" }, { "name": "Move" }] }] }""", "'P/Move' is listed twice")]
    [InlineData("""{ "maps": [{ "name": "P", "actions": [{ "name": "Move", "type": "Quaternion" }] }] }""", "not Button, Float or Vector2")]
    [InlineData("""{ "maps": [{ "name": "P", "actions": [{ "name": "Move", "type": "2" }] }] }""", "not Button, Float or Vector2")]
    [InlineData("""{ "maps": [{ "name": "P", "actions": [{ "name": "Fire", "bindings": ["key/Trigger"] }] }] }""", "'P/Fire': Input binding 'key/Trigger'")]
    [InlineData("""{ "maps": [{ "name": "P", "actions": [{ "name": "Fire", "bindings": [7] }] }] }""", "binding 7 is not a path")]
    [InlineData("""{ "maps": [{ "name": "P", "actions": [{ "name": "Fire", "pressPoint": 0 }] }] }""", "not a positive number")]
    [InlineData("""{ "maps": [{ "name": "P", "actions": [{ "name": "Move", "type": "Button, Float" }] }] }""", "not Button, Float or Vector2")]
    public void A_broken_asset_is_null_with_the_reason_logged(string json, string reason)
    {
        using var content = new TempContent().Write("Input/Actions.json", json);
        var store = new AssetStore(content.Root);
        using var log = Log.Capture();

        Assert.Null(store.Load<InputActionAsset>("Input/Actions"));
        Assert.True(log.Contains(LogLevel.Error, reason), string.Join("\n", log.Entries.Select(e => e.Message)));
        Assert.Throws<JsonException>(() => InputActionAsset.FromJson(json));
    }
}
