/*
 * Checks how polled key and mouse button states turn into separate events. The tests feed one poll
 * at a time to a PolledInputState, which remembers between calls what is held, while a Recorder
 * turns each callback into a line of text. The lines are compared as an ordered list, so a
 * missing, extra or misplaced event fails the test.
 */
using System.Numerics;
using System.Text;
using Engine.Input;

namespace Engine.Tests.Input;

public class PolledInputStateTests
{
    private sealed class Recorder : IInputReceiver
    {
        public List<string> Events { get; } = [];

        public void ScreenSize(int width, int height) => Events.Add($"screen {width}x{height}");

        public void PointerMoved(Vector2 position) => Events.Add($"move {position}");

        public void ButtonDown(MouseButton button) => Events.Add($"{button} down");

        public void ButtonUp(MouseButton button) => Events.Add($"{button} up");

        public void Scrolled(Vector2 delta) => Events.Add($"scroll {delta}");

        public void KeyDown(Key key) => Events.Add($"{key} down");

        public void KeyRepeated(Key key) => Events.Add($"{key} repeat");

        public void KeyUp(Key key) => Events.Add($"{key} up");

        public void CharacterTyped(Rune character) => Events.Add($"'{character}'");
    }

    // Each poll: is the key down now, did the backend see a press since the last poll, did it repeat.
    [Theory]
    [InlineData("held", new[] { "D--", "D-R", "---" }, new[] { "W down", "W repeat", "W up" })]
    [InlineData("tap between polls", new[] { "-P-", "---" }, new[] { "W down", "W up" })]
    [InlineData("pressed again between polls", new[] { "DP-", "DP-" }, new[] { "W down", "W up", "W down" })]
    [InlineData("press queue and state agree", new[] { "DP-", "D--" }, new[] { "W down" })]
    [InlineData("repeat without a press is noise", new[] { "--R" }, new string[0])]
    public void Polled_key_states_become_down_repeat_and_up_events(string what, string[] polls, string[] expected)
    {
        var state = new PolledInputState();
        var recorder = new Recorder();
        // The flags are read by position: "DP-" is down, pressed, not repeated. A second "DP-"
        // while W is held gives an up and then a down, since the key must have been let go in
        // between.
        foreach (var poll in polls)
            state.Key(recorder, Key.W, poll[0] == 'D', poll[1] == 'P', poll[2] == 'R');
        Assert.True(expected.SequenceEqual(recorder.Events), $"{what}: {string.Join(", ", recorder.Events)}");
    }

    [Fact]
    public void A_quick_click_between_polls_is_down_then_up_and_losing_focus_lets_go_of_everything()
    {
        var state = new PolledInputState();
        var recorder = new Recorder();

        state.Button(recorder, MouseButton.Left, down: false, pressedSinceLastPoll: true);
        state.Button(recorder, MouseButton.Right, down: true, pressedSinceLastPoll: true);
        state.Key(recorder, Key.LeftShift, down: true, pressedSinceLastPoll: true, repeated: false);
        // The left button already went up within its own poll, so only the shift key and the right
        // button are still held, and the key is let go first. The second call must add nothing,
        // because the first one left nothing held.
        state.ReleaseAll(recorder);
        state.ReleaseAll(recorder);

        Assert.Equal(["Left down", "Left up", "Right down", "LeftShift down", "LeftShift up", "Right up"], recorder.Events);
    }
}
