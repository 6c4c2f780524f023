/*
 * Drives buttons, toggles, input fields and scroll views through simulated pointers and keys, and
 * checks their state and the events they raise. The tests build a UiKit scene, send pointer states
 * at screen positions or keys through a headless device, run frames, and then compare values or
 * the log the listeners filled. Field bundles a focused-text setup for the input tests, while
 * NewScroll and Drag do the same for the scroll tests. Order matters throughout: a control must be
 * in place and pressed before a release can count, and some effects, such as tints and gliding,
 * need several frames to settle.
 */
using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlsTests
{
    // The canvas is 1080 x 1920 at scale 1: canvas units are pixels and (0, 0) is the screen point (540, 960).
    private static readonly Vector2 Middle = new(540f, 960f);

    /// <summary>
    /// The component is added as T but handed back as Button, so a test with a subclass has to cast
    /// to reach its extra members. The log gets one entry per click.
    /// </summary>
    private static (UiKit Kit, Button Button, List<string> Log) NewButton<T>(Vector2 size)
        where T : Button, new()
    {
        var kit = new UiKit();
        var image = kit.Image("button", Vector2.Zero, size);
        var button = image.SceneObject.AddComponent<T>();
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add("click"));
        return (kit, button, log);
    }

    /// <summary>
    /// Moves to the release point while still pressed and lets go there, so leaving the control and
    /// releasing are seen as two separate steps.
    /// </summary>
    private static void Tap(UiKit kit, Vector2 down, Vector2 up)
    {
        kit.Pointer(down, pressed: true);
        kit.Pointer(up, pressed: true);
        kit.Pointer(up, pressed: false);
    }

    /// <summary>
    /// The button reaches 100 px to each side and 50 px up and down from the middle. (90, 40) and
    /// (-90, -40) are both inside, so that press still clicks, while 300 px sideways or 60 px up is
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1)]
    [InlineData(90f, 40f, -90f, -40f, 1)]
    [InlineData(0f, 0f, 300f, 0f, 0)]
    [InlineData(300f, 0f, 0f, 0f, 0)]
    [InlineData(0f, 0f, 0f, 60f, 0)]
    public void A_button_clicks_only_when_pressed_and_released_over_it(float downX, float downY, float upX, float upY, int clicks)
    {
        var (kit, _, log) = NewButton<Button>(new Vector2(200f, 100f));
        Tap(kit, Middle + new Vector2(downX, downY), Middle + new Vector2(upX, upY));
        Assert.Equal(clicks, log.Count);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_under_a_closed_group_does_not_click()
    {
        var (kit, button, log) = NewButton<Button>(new Vector2(200f, 100f));
        button.Interactable = false;
        Tap(kit, Middle, Middle);
        // Pressing from code has to respect the flag just as a tap does.
        button.Press();
        Assert.Empty(log);

        button.Interactable = true;
        // The button's own flag is on again here, so what blocks the click and disables the state
        // is the group on an ancestor.
        kit.Root.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        Tap(kit, Middle, Middle);
        Assert.Empty(log);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
    }

    [Fact]
    public void The_hit_test_follows_the_button_scale()
    {
        var (kit, button, log) = NewButton<Button>(new Vector2(200f, 100f));
        button.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        // 80 px right is inside the unscaled rectangle but outside the half-size one.
        Tap(kit, Middle + new Vector2(80f, 0f), Middle + new Vector2(80f, 0f));
        Assert.Empty(log);
        // Scaled by half, the button reaches 50 px sideways and 25 px up and down, so (45, 20) is
        // just inside.
        Tap(kit, Middle + new Vector2(45f, 20f), Middle + new Vector2(45f, 20f));
        Assert.Single(log);
    }

    /// <summary>
    /// Records IsPointerDown after calling the base method, which shows that the base has already
    /// updated the flag when a subclass goes on.
    /// </summary>
    private sealed class PressLogButton : Button
    {
        public List<string> Seen { get; } = [];

        public override void OnPointerDown(PointerEventData eventData)
        {
            base.OnPointerDown(eventData);
            Seen.Add($"down:{IsPointerDown}");
        }

        public override void OnPointerUp(PointerEventData eventData)
        {
            base.OnPointerUp(eventData);
            Seen.Add($"up:{IsPointerDown}");
        }
    }

    [Fact]
    public void A_subclass_hears_press_and_release_after_the_base_and_the_tint_follows_the_state()
    {
        var (kit, button, log) = NewButton<PressLogButton>(new Vector2(200f, 100f));
        var pressLog = (PressLogButton)button;
        // TargetGraphic was not assigned by the test: the button has taken the Image on its own
        // object.
        var image = (Image)button.TargetGraphic!;
        kit.Frame();
        Assert.Equal(Color.White, image.TintColor);

        kit.Pointer(Middle, pressed: true);
        // The tint fades over time, so a few frames are needed before it equals the pressed colour
        // exactly.
        for (var i = 0; i < 10; i++)
            kit.Frame();
        Assert.Equal(button.Colors.PressedColor, image.TintColor);
        // The state colour goes into the tint and leaves the graphic's own colour as it was set.
        Assert.Equal(Color.White, image.Color);

        // The release happens outside, yet the pressed button must still hear it. That gives the
        // "up" entry and the normal tint, but no click.
        kit.Pointer(Middle + new Vector2(500f, 0f), pressed: true);
        kit.Pointer(Middle + new Vector2(500f, 0f), pressed: false);
        for (var i = 0; i < 10; i++)
            kit.Frame();
        Assert.Equal(button.Colors.NormalColor, image.TintColor);
        Assert.Equal(["down:True", "up:False"], pressLog.Seen);
        Assert.Empty(log);
    }

    [Fact]
    public void A_control_added_before_its_graphic_still_tints_it()
    {
        var kit = new UiKit();
        var rect = kit.Rect("button", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 100f));
        var button = rect.SceneObject.AddComponent<Button>();
        // Without a fade the tint is in place as soon as the press is handled, so no extra frames
        // are needed below.
        button.Colors = button.Colors with { FadeDuration = 0f };
        // Lets the button live through a frame with no graphic, so it has to find the image that
        // is added later.
        kit.Frame();
        var image = rect.SceneObject.AddComponent<Image>();

        kit.Pointer(Middle, pressed: true);
        Assert.Same(image, button.TargetGraphic);
        Assert.Equal(button.Colors.PressedColor, image.TintColor);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_can_be_set_without_notifying()
    {
        var kit = new UiKit();
        var box = kit.Image("toggle", Vector2.Zero, new Vector2(100f, 100f));
        var check = kit.Image("check", Vector2.Zero, new Vector2(50f, 50f), box.RectTransform);
        // The check mark lies over the middle of the box, where the taps land, so it is kept out
        // of the hit test.
        check.RaycastTarget = false;
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        kit.Frame();
        Assert.Equal(0f, check.TintColor.A);

        Tap(kit, Middle, Middle);
        Assert.True(toggle.IsOn);
        Assert.Equal(1f, check.TintColor.A);

        // The value and the check mark both change, but the list of changes must not grow.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.IsOn);
        Assert.Equal(0f, check.TintColor.A);
        // Setting the value it already has is not a change and must not notify.
        toggle.IsOn = false;

        toggle.IsOn = true;
        Tap(kit, Middle, Middle);
        // The entries are the first tap, the assignment to true and the last tap. The silent
        // switch and the repeated false leave none.
        Assert.Equal([true, true, false], changes);
    }

    [Fact]
    public void A_toggle_group_keeps_one_on()
    {
        var kit = new UiKit();
        var group = kit.Root.SceneObject.AddComponent<ToggleGroup>();
        var toggles = new[] { -200f, 0f, 200f }.Select(x =>
        {
            var t = kit.Image($"t{x}", new Vector2(x, 0f), new Vector2(100f, 100f)).SceneObject.AddComponent<Toggle>();
            t.Group = group;
            return t;
        }).ToArray();
        kit.Frame();
        var changes = new List<string>();
        for (var i = 0; i < toggles.Length; i++)
        {
            // The loop variable is shared by the lambdas and would be 3 by the time they run, so
            // each one captures its own copy.
            var n = i;
            toggles[i].OnValueChanged.AddListener(v => changes.Add($"{n}:{v}"));
        }

        toggles[0].IsOn = true;
        Tap(kit, Middle + new Vector2(200f, 0f), Middle + new Vector2(200f, 0f));
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        // When the third toggle is tapped, the one it replaces reports off before the new one
        // reports on.
        Assert.Equal(["0:True", "0:False", "2:True"], changes);

        // Set from code without notifying, the switch is silent for the one turned off too.
        toggles[1].SetIsOnWithoutNotify(true);
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        toggles[2].SetIsOnWithoutNotify(true);
        Assert.Equal(3, changes.Count);

        // Switching the one that is on off again is refused while the group must keep one on.
        Tap(kit, Middle + new Vector2(200f, 0f), Middle + new Vector2(200f, 0f));
        Assert.True(toggles[2].IsOn);
        // The same tap that was refused a moment ago now goes through, leaving the group with none
        // on.
        group.AllowSwitchOff = true;
        Tap(kit, Middle + new Vector2(200f, 0f), Middle + new Vector2(200f, 0f));
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// A 600 x 100 input field in the middle of the canvas with its label and a headless keyboard.
    /// The three listeners write to one log with a prefix each, so a test can check the order
    /// between value, submit and end events as well as their text.
    /// </summary>
    private sealed class Field
    {
        public Field()
        {
            Kit = new UiKit();
            Keys = HeadlessInputDevice.AttachTo(InputSystem.Of(Kit.World));
            var box = Kit.Image("field", Vector2.Zero, new Vector2(600f, 100f));
            Label = Kit.Rect("label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, box.RectTransform).SceneObject.AddComponent<Text>();
            Input = box.SceneObject.AddComponent<InputField>();
            Input.TextComponent = Label;
            Input.OnValueChanged.AddListener(v => Log.Add($"value:{v}"));
            Input.OnSubmit.AddListener(v => Log.Add($"submit:{v}"));
            Input.OnEndEdit.AddListener(v => Log.Add($"end:{v}"));
            Kit.Frame();
        }

        public UiKit Kit { get; }

        public HeadlessInputDevice Keys { get; }

        public Text Label { get; }

        public InputField Input { get; }

        /// <summary>
        /// Filled by the listeners added in the constructor. The initialiser runs before the
        /// constructor body, so the list exists by then.
        /// </summary>
        public List<string> Log { get; } = [];

        public void Focus() => Tap(Kit, Middle, Middle);

        /// <summary>
        /// The whole string arrives within one frame, which is why a typed word shows up in the log
        /// as a single value event.
        /// </summary>
        public void Type(string text)
        {
            Keys.Type(text);
            Kit.Frame();
        }

        public void Key(Key key)
        {
            Keys.TapKey(key);
            Kit.Frame();
        }
    }

    [Fact]
    public void An_input_field_takes_typing_once_focused_and_submits_on_enter()
    {
        var field = new Field();
        // Typing without focus is dropped, not kept for later: after the focus below the text
        // starts with what is typed then.
        field.Type("ignored");
        Assert.Equal("", field.Input.Text);

        // Counted before the focus, so the difference below is the caret alone and does not depend
        // on how many quads the field draws.
        var unfocused = QuadCount(field.Kit);
        field.Focus();
        Assert.True(field.Input.IsFocused);
        // The caret is one more plain quad, lit at first.
        Assert.True(field.Input.CaretVisible);
        Assert.Equal(unfocused + 1, QuadCount(field.Kit));
        // Tags are typed on purpose: the label must show them as plain characters, so its rich
        // text has to be off while it serves an input field.
        field.Type("<b>Al");
        field.Key(Key.Backspace);
        field.Type("ex</b>");
        Assert.Equal("<b>Aex</b>", field.Input.Text);
        Assert.Equal("<b>Aex</b>", field.Label.GetParsedText());
        Assert.False(field.Label.RichText);

        field.Key(Key.Enter);
        Assert.False(field.Input.IsFocused);
        // Enter reports the submit first and the end of the edit second, both with the final text.
        Assert.Equal(["value:<b>Al", "value:<b>A", "value:<b>Aex</b>", "submit:<b>Aex</b>", "end:<b>Aex</b>"], field.Log);
        field.Type("x");
        Assert.Equal("<b>Aex</b>", field.Input.Text);
    }

    /// <summary>
    /// Fills a new list on every call, so quads from an earlier count are not added in.
    /// </summary>
    private static int QuadCount(UiKit kit)
    {
        var list = new UiDrawList();
        kit.Ui.Fill(list);
        return list.QuadCount;
    }

    [Fact]
    public void Losing_focus_ends_the_edit_without_submitting_and_escape_puts_the_text_back()
    {
        var field = new Field();
        field.Input.Text = "Sam";
        // Drops whatever setting the text from code has logged, leaving just the events of the
        // edit.
        field.Log.Clear();

        field.Focus();
        field.Type("my");
        // 500 px above the middle is well outside the field, which reaches 50 px up.
        Tap(field.Kit, Middle + new Vector2(0f, 500f), Middle + new Vector2(0f, 500f));
        Assert.False(field.Input.IsFocused);
        Assert.Equal(["value:Sammy", "end:Sammy"], field.Log);

        field.Log.Clear();
        field.Focus();
        field.Type("!");
        // Escape goes back to the text held when this edit began, "Sammy" and not the first "Sam".
        // The way back is reported as a value change before the edit ends.
        field.Key(Key.Escape);
        Assert.Equal("Sammy", field.Input.Text);
        Assert.Equal(["value:Sammy!", "value:Sammy", "end:Sammy"], field.Log);
    }

    [Fact]
    public void A_focused_field_that_is_hidden_or_destroyed_ends_its_edit_once_and_lets_go_of_the_selection()
    {
        using var capture = Engine.Logging.Log.Capture();
        var field = new Field();
        field.Focus();
        field.Type("ab");
        // The edit must end during this call, as no frame runs before the checks.
        field.Input.SceneObject.SetActive(false);
        Assert.False(field.Input.IsFocused);
        Assert.Null(field.Kit.Events.Selected);
        field.Type("c");
        Assert.Equal(["value:ab", "end:ab"], field.Log);

        field.Input.SceneObject.SetActive(true);
        field.Log.Clear();
        // Showing the field again does not bring the focus back, so it is tapped anew to have an
        // edit open when the object is destroyed.
        field.Focus();
        field.Input.SceneObject.Destroy();
        field.Kit.Frame();
        field.Type("d");
        Assert.Equal(["end:ab"], field.Log);
        Assert.Null(field.Kit.Events.Selected);
        // Destroying a focused field must not leave an error in the log either.
        Assert.Empty(capture.Entries);
    }

    /// <summary>
    /// The emoji takes two UTF-16 units but counts as one character, so limit 2 keeps "a" and the
    /// whole emoji. Limit 0 means no limit, and that row shows the line break and the tab being
    /// left out of typed text.
    /// </summary>
    [Theory]
    [InlineData(5, "abcdefg", "abcde")]
    [InlineData(2, "a\U0001F600b", "a\U0001F600")]
    [InlineData(0, "a\nb\tc", "abc")]
    public void The_character_limit_counts_characters_and_line_breaks_are_not_typed(int limit, string typed, string expected)
    {
        var field = new Field();
        field.Input.CharacterLimit = limit;
        field.Focus();
        field.Type(typed);
        field.Type("z");
        // The extra "z" probes the limit: a full field refuses it, an unlimited one appends it.
        Assert.Equal(limit > 0 ? expected : expected + "z", field.Input.Text);

        // Setting a longer text from code is cut to the limit too.
        field.Input.Text = typed + typed;
        // Without a limit the text set from code keeps its line breaks and tabs, unlike typed
        // text.
        Assert.Equal(limit > 0 ? expected : typed + typed, field.Input.Text);
    }

    [Fact]
    public void A_click_puts_the_caret_at_the_character_under_the_pointer()
    {
        var field = new Field();
        field.Input.Text = "abcdef";
        // Index 1 is the "b". Its X is measured from the label's left edge, which lies at 540 -
        // 300 = 240 on screen.
        var b = field.Label.GetCharacterLayout(1);
        // The field spans 240..840 on screen; a point just right of the middle of "b".
        var x = 240f + b.X + b.Advance * 0.6f;
        Tap(field.Kit, new Vector2(x, 960f), new Vector2(x, 960f));
        // Past the middle of a character the caret goes behind it, so the position is 2, after
        // "b". Left of the middle it would be 1.
        Assert.Equal(2, field.Input.CaretPosition);
        field.Type("X");
        Assert.Equal("abXcdef", field.Input.Text);
    }

    [Fact]
    public void Backspace_removes_a_whole_surrogate_pair_and_the_caret_moves_by_characters()
    {
        var field = new Field();
        field.Focus();
        field.Type("a\U0001F600b");
        // Moves the caret from the end to between the emoji and "b", so the backspace meets the
        // emoji and must remove both of its UTF-16 units.
        field.Key(Key.Left);
        field.Key(Key.Backspace);
        Assert.Equal("ab", field.Input.Text);
        Assert.Equal(1, field.Input.CaretPosition);
        field.Key(Key.Home);
        field.Type("<");
        Assert.Equal("<ab", field.Input.Text);
    }
}

/// <summary>
/// Content positions here are its anchored Y: 0 with the top showing, growing as the content moves
/// up, and 800 at the bottom, which is 1200 of content less 400 of view.
/// </summary>
public class ScrollRectTests
{
    private static readonly Vector2 Middle = new(540f, 960f);

    /// <summary>A 400 x 400 vertical view in the middle of the screen over a 1200-tall content hung from its top.</summary>
    private static (UiKit Kit, ScrollRect Scroll, RectTransform Content) NewScroll(ScrollMovementType movement = ScrollMovementType.Elastic)
    {
        var kit = new UiKit();
        var view = kit.Image("view", Vector2.Zero, new Vector2(400f, 400f));
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        // Anchored to the view's top edge and, with the pivot set below, measured from its own top
        // edge, so a change of height leaves the top where it is.
        var content = kit.Rect("content", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 1200f), view.RectTransform);
        content.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = content;
        kit.Frame();
        return (kit, scroll, content);
    }

    /// <summary>Presses in the view, moves past the drag threshold, then <paramref name="steps"/> frames of <paramref name="step"/> pixels each.</summary>
    private static Vector2 Drag(UiKit kit, Vector2 step, int steps)
    {
        var at = Middle;
        kit.Pointer(at, pressed: true);
        // These first 12 pixels get the drag recognised. They do not move the content, so a test
        // can expect the steps alone to count.
        at += Vector2.Normalize(step) * 12f;
        kit.Pointer(at, pressed: true);
        for (var i = 0; i < steps; i++)
        {
            at += step;
            kit.Pointer(at, pressed: true);
        }

        // The pointer is still down, and the caller needs this position to release it without
        // another move.
        return at;
    }

    /// <summary>
    /// Position 1 is the top and 0 the bottom, so 0.25 lies three quarters of the way down: 0.75 x
    /// 800 = 600.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 800f)]
    [InlineData(0.25f, 600f)]
    public void The_normalized_position_runs_from_the_bottom_end_to_the_top_end(float normalized, float anchoredY)
    {
        var (kit, scroll, content) = NewScroll();
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        scroll.VerticalNormalizedPosition = normalized;
        Assert.Equal(anchoredY, content.AnchoredPosition.Y, 2);
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 4);
        kit.Frame();
        // Position 1 is where the view already stands, so setting it changes nothing and must not
        // be reported.
        Assert.Equal(normalized == 1f ? 0 : 1, reported.Count);
        if (reported.Count > 0)
            Assert.Equal(normalized, reported[0].Y, 4);
    }

    /// <summary>
    /// The rows cover content shorter than the view, empty content, a view with no height, and both
    /// at zero, where the scrollable distance is 0 and dividing by it would give NaN.
    /// </summary>
    [Theory]
    [InlineData(150f, 400f)]
    [InlineData(0f, 400f)]
    [InlineData(1200f, 0f)]
    [InlineData(0f, 0f)]
    public void Content_no_taller_than_the_view_stays_put_at_either_end_with_no_nan(float contentHeight, float viewHeight)
    {
        var (kit, scroll, content) = NewScroll();
        scroll.SceneObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(400f, viewHeight);
        content.SizeDelta = new Vector2(0f, contentHeight);
        kit.Frame();

        foreach (var end in new[] { 0f, 1f })
        {
            scroll.VerticalNormalizedPosition = end;
            // Gives an elastic pull time to bring the content to rest before it is measured.
            for (var i = 0; i < 60; i++)
                kit.Frame();
            Assert.True(float.IsFinite(scroll.VerticalNormalizedPosition));
            Assert.True(float.IsFinite(content.AnchoredPosition.Y));
        }

        if (contentHeight <= viewHeight)
        {
            // Short content hangs from the top of the view, whatever was asked.
            Assert.Equal(0f, content.AnchoredPosition.Y, 2);
            // With nothing to scroll the position reads 0, even after 1 was set.
            Assert.Equal(0f, scroll.VerticalNormalizedPosition);
        }
    }

    [Fact]
    public void Content_dragged_and_let_go_glides_on_and_slows_by_the_deceleration_rate()
    {
        var (kit, scroll, content) = NewScroll();
        // A paused game still scrolls: gliding runs in real time.
        kit.World.Time.TimeScale = 0f;
        var at = Drag(kit, new Vector2(0f, 10f), 8);
        // The content follows the pointer from where the drag began, with no jump over the threshold.
        Assert.Equal(80f, content.AnchoredPosition.Y, 2);
        var speed = scroll.Velocity.Y;
        Assert.True(speed > 100f, $"speed {speed}");

        kit.Pointer(at, pressed: false);
        var released = content.AnchoredPosition.Y;
        // Starts at 1 because the release above counts as the first of sixty steps. After them the
        // speed has been multiplied by the deceleration rate once in total, not once per frame.
        for (var i = 1; i < 60; i++)
            kit.Frame();

        Assert.True(content.AnchoredPosition.Y > released + 20f);
        Assert.Equal(speed * scroll.DecelerationRate, scroll.Velocity.Y, 1);
        for (var i = 0; i < 600; i++)
            kit.Frame();
        // The glide must stop completely rather than go on with ever smaller steps, hence the
        // exact comparison.
        Assert.Equal(0f, scroll.Velocity.Y);
        Assert.InRange(content.AnchoredPosition.Y, released, 800f);
    }

    [Theory]
    [InlineData(ScrollMovementType.Elastic)]
    [InlineData(ScrollMovementType.Clamped)]
    [InlineData(ScrollMovementType.Unrestricted)]
    public void Content_pulled_past_its_end_stretches_back_stops_or_stays(ScrollMovementType movement)
    {
        var (kit, scroll, content) = NewScroll(movement);
        // Without inertia the release adds no glide, so what happens afterwards comes from the
        // movement type alone.
        scroll.Inertia = false;
        // Five steps of 20 pixels downwards ask for 100 pixels beyond the top, where the content
        // already stands.
        var at = Drag(kit, new Vector2(0f, -20f), 5);
        var pulled = content.AnchoredPosition.Y;
        kit.Pointer(at, pressed: false);
        for (var i = 0; i < 120; i++)
            kit.Frame();

        switch (movement)
        {
            case ScrollMovementType.Elastic:
                // Resistance: less than the 100 pixels the pointer moved, and back at the top once let go.
                Assert.InRange(pulled, -99f, -1f);
                Assert.Equal(0f, content.AnchoredPosition.Y, 1);
                break;
            case ScrollMovementType.Clamped:
                Assert.Equal(0f, pulled);
                Assert.Equal(0f, content.AnchoredPosition.Y);
                break;
            default:
                Assert.Equal(-100f, pulled, 2);
                Assert.Equal(-100f, content.AnchoredPosition.Y, 2);
                break;
        }
    }

    [Fact]
    public void The_wheel_scrolls_and_a_drag_inside_the_view_is_not_a_click_of_the_button_under_it()
    {
        var (kit, scroll, content) = NewScroll(ScrollMovementType.Clamped);
        // Hung 200 below the content's top: in the middle of the view while the content is at its top.
        var place = kit.Rect("button", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(200f, 100f), content);
        place.SceneObject.AddComponent<Image>();
        var button = place.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        kit.Frame();

        // The drag starts on the button, so the button receives the press. Once it has turned into
        // a scroll, the release must not click.
        var at = Drag(kit, new Vector2(0f, 10f), 3);
        kit.Pointer(at, pressed: false);
        Assert.Equal(0, clicks);

        // Ends any glide left from the drag, so the next change in position is the wheel's alone.
        scroll.StopMovement();
        var before = content.AnchoredPosition.Y;
        // A negative wheel value moves towards the bottom, so two notches add twice the
        // sensitivity to the anchored Y.
        kit.Pointers.Set(0, Middle, pressed: false, scroll: new Vector2(0f, -2f));
        kit.Frame();
        Assert.Equal(before + 2f * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);
        // Far more than the way back to the top, so the clamped view has to stop at exactly 0.
        // This also returns the button to the middle for the tap below.
        kit.Pointers.Set(0, Middle, pressed: false, scroll: new Vector2(0f, 100f));
        kit.Frame();
        Assert.Equal(0f, content.AnchoredPosition.Y);

        Tap(kit, Middle, Middle);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Presses and releases with no held move in between, so the tap cannot turn into a drag.
    /// </summary>
    private static void Tap(UiKit kit, Vector2 down, Vector2 up)
    {
        kit.Pointer(down, pressed: true);
        kit.Pointer(up, pressed: false);
    }
}
