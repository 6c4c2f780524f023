/*
 * Prints what UI components do in awkward situations, such as a field destroyed while in use,
 * content smaller than its scroll view or damaged font data, and how much memory frames and
 * presses allocate. Nothing is asserted: the findings go to the test output, and a test fails just
 * when an exception escapes it. The UI tests build a fresh UiKit, add components, drive it with
 * Pointer, headless keys and Frame, then write out the state. Where allocation is measured,
 * warm-up calls come before the first reading.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Mathematics;
using Engine.UI;
using Xunit.Abstractions;

namespace Engine.Tests.UI;

public class TextZzProbeTests(ITestOutputHelper output)
{
    /// <summary>
    /// Centre of the default kit's screen, where an image placed at a zero offset lies, so a press
    /// here lands on it.
    /// </summary>
    private static readonly Vector2 Middle = new(540f, 960f);

    [Fact]
    public void P1_button_before_image()
    {
        var kit = new UiKit();
        var rt = kit.Rect("b", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        // The button goes on before the image, so there is no graphic beside it yet when it is
        // added. The output shows whether it finds the image later and tints it.
        var button = rt.SceneObject.AddComponent<Button>();
        var image = rt.SceneObject.AddComponent<Image>();
        // With no fade time, the pressed tint can be read right after the press without running
        // frames.
        button.Colors = button.Colors with { FadeDuration = 0f };
        kit.Pointer(Middle, true);
        output.WriteLine($"target {button.TargetGraphic} tint {image.TintColor}");
    }

    [Fact]
    public void P2_sizes()
    {
        // float.TryParse accepts the word "Infinity" even under these narrow number styles, so the
        // flags alone do not keep it out of a size tag.
        output.WriteLine($"inf parse {float.TryParse("Infinity", System.Globalization.NumberStyles.AllowDecimalPoint | System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v)} {v}");
        var kit = new UiKit();
        var rt = kit.Rect("t", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(500, 100));
        var text = rt.SceneObject.AddComponent<Text>();
        text.Content = "a<size=Infinity>b</size>c";
        // If the tag is refused and stays as visible text, index 1 is its '<' and not the 'b'.
        output.WriteLine($"parsed {text.GetParsedText()} size {text.GetCharacter(1).Size}");
        // Mixes a carriage return, a line feed, a plain space and a no-break space, so their
        // positions and advances can be compared in the output.
        text.Content = "a\r\nb c\u00A0d";
        for (var i = 0; i < text.CharacterCount; i++)
            output.WriteLine($"{i} {(int)text.GetCharacter(i).Character.Value:X} x {text.GetCharacterLayout(i).X} adv {text.GetCharacterLayout(i).Advance}");
        // Both outcomes are printed: a refused value gives the exception's message, an accepted
        // one the position that layout makes of it.
        try { text.FontSize = float.NaN; output.WriteLine($"nan ok {text.GetCharacterLayout(0).X}"); } catch (Exception e) { output.WriteLine(e.Message); }
    }

    [Fact]
    public void P3_nbsp_wrap()
    {
        var kit = new UiKit();
        var rt = kit.Rect("t", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(120, 500));
        var text = rt.SceneObject.AddComponent<Text>();
        text.FontSize = 40;
        // The no-break spaces join three groups of digits into one unit in a box 120 wide, so the
        // lines show where the text breaks when no ordinary space offers a place.
        text.Content = "12\u00A0345\u00A0678";
        // The brackets make spaces at the ends of a line visible.
        for (var l = 0; l < text.LineCount; l++) output.WriteLine($"[{text.GetLineText(l)}]");
    }

    [Fact]
    public void P4_field_destroyed()
    {
        using var capture = Log.Capture();
        var kit = new UiKit();
        // Keys are fed through a headless device on this world's input system; typed text and taps
        // are followed by a Frame that lets the UI handle them.
        var keys = HeadlessInputDevice.AttachTo(InputSystem.Of(kit.World));
        var box = kit.Image("field", Vector2.Zero, new Vector2(600f, 100f));
        // The label is a child stretched over the field's box: anchors from zero to one and no
        // extra size.
        var label = kit.Rect("label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, box.RectTransform).SceneObject.AddComponent<Text>();
        var input = box.SceneObject.AddComponent<InputField>();
        input.TextComponent = label;
        var log = new List<string>();
        input.OnEndEdit.AddListener(v => log.Add("end:" + v));
        // The listener destroys the field from inside its own submit event, so whatever the field
        // still does after the event runs on an object already marked for destruction. The shared
        // list keeps the order of "submit" and "end".
        input.OnSubmit.AddListener(v => { log.Add("submit:" + v); box.SceneObject.Destroy(); });
        kit.Frame();
        // A press and a release on one spot make the click that is meant to focus the field, which
        // the typing below relies on; the next line prints whether it did.
        kit.Pointer(Middle, true); kit.Pointer(Middle, false);
        output.WriteLine($"focused {input.IsFocused} sel {kit.Events.Selected?.Name}");
        keys.Type("ab"); kit.Frame();
        // One frame handles Enter and a second shows what is left after the destruction.
        keys.TapKey(Key.Enter); kit.Frame(); kit.Frame();
        // The field is read on purpose after its object is gone. With nothing selected, the name
        // prints as empty.
        output.WriteLine(string.Join(",", log) + $" sel {kit.Events.Selected?.Name} focused {input.IsFocused}");
        foreach (var e in capture.Entries) output.WriteLine($"{e.Level} {e.Message}");
    }

    [Fact]
    public void P5_field_destroyed_while_selected()
    {
        using var capture = Log.Capture();
        var kit = new UiKit();
        var keys = HeadlessInputDevice.AttachTo(InputSystem.Of(kit.World));
        var box = kit.Image("field", Vector2.Zero, new Vector2(600f, 100f));
        var label = kit.Rect("label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, box.RectTransform).SceneObject.AddComponent<Text>();
        var input = box.SceneObject.AddComponent<InputField>();
        input.TextComponent = label;
        var log = new List<string>();
        input.OnEndEdit.AddListener(v => log.Add("end:" + v));
        kit.Frame();
        kit.Pointer(Middle, true); kit.Pointer(Middle, false);
        keys.Type("ab"); kit.Frame();
        // Here the object is destroyed from outside, between frames, with "ab" typed and no Enter,
        // so an "end" entry can come just from losing the field.
        box.SceneObject.Destroy();
        kit.Frame(); kit.Frame();
        output.WriteLine(string.Join(",", log) + $" sel {kit.Events.Selected?.Name} focused {input.IsFocused}");
        var box2 = kit.Image("field2", Vector2.Zero, new Vector2(600f, 100f));
        var input2 = box2.SceneObject.AddComponent<InputField>();
        kit.Frame();
        // No press lands on this second field before it is hidden; the line below shows what the
        // event system then holds as selected.
        box2.SceneObject.SetActive(false);
        output.WriteLine($"sel after hide: {kit.Events.Selected?.Name}");
        foreach (var e in capture.Entries) output.WriteLine($"{e.Level} {e.Message}");
    }

    [Fact]
    public void P6_scroll_small_content()
    {
        // The pivots stand for content hung from the top, from the bottom and by its middle. A new
        // kit for each keeps positions from carrying over.
        foreach (var pivotY in new[] { 1f, 0f, 0.5f })
        {
            var kit = new UiKit();
            // The fractional offset brings rounding into the positions.
            var view = kit.Image("view", new Vector2(13.37f, -7.1f), new Vector2(400f, 400f));
            var scroll = view.SceneObject.AddComponent<ScrollRect>();
            scroll.Horizontal = false;
            // At 150 high in a view of 400 the content leaves nothing to scroll, so a normalized
            // position has no range to be measured against.
            var content = kit.Rect("content", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 150f), view.RectTransform);
            content.Pivot = new Vector2(0.5f, pivotY);
            // Both vertical anchors move to the pivot's height and replace the ones given above.
            // As they are equal, the height still comes from the size of 150.
            content.AnchorMin = new Vector2(0, pivotY); content.AnchorMax = new Vector2(1, pivotY);
            scroll.Content = content;
            kit.Frame();
            var a = scroll.VerticalNormalizedPosition;
            scroll.VerticalNormalizedPosition = 0f;
            var b = scroll.VerticalNormalizedPosition;
            scroll.VerticalNormalizedPosition = 1f;
            var c = scroll.VerticalNormalizedPosition;
            // Thirty frames give any movement back to a resting place time to show.
            for (var i = 0; i < 30; i++) kit.Frame();
            output.WriteLine($"pivot {pivotY}: start {a} set0 {b} set1 {c} pos {content.AnchoredPosition} after {scroll.VerticalNormalizedPosition}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void P8_press_alloc(int kind)
    {
        var kit = new UiKit();
        var img = kit.Image("b", new Vector2(0, 300), new Vector2(200, 100));
        // Kind 0 adds nothing and gives the baseline of a bare image; the others show what each
        // component adds to the cost of a press.
        if (kind == 1) img.SceneObject.AddComponent<Button>();
        if (kind == 2) img.SceneObject.AddComponent<Toggle>();
        if (kind == 3) img.SceneObject.AddComponent<ClickOnly>();
        // Warm-up, so that first-use costs stay out of the figure. Even steps press and odd ones
        // release; ten steps end on a release, so the measured loop starts with the pointer up.
        for (var i = 0; i < 10; i++) kit.Pointer(new Vector2(540, 960 + 300), i % 2 == 0);
        // The counter is a running total for this thread, so the cost is the difference of two
        // readings: here 100 calls, or 50 clicks.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) kit.Pointer(new Vector2(540, 960 + 300), i % 2 == 0);
        output.WriteLine($"{kind} press alloc {GC.GetAllocatedBytesForCurrentThread() - before}");
    }

    [Fact]
    public void P9_scroll_paused_and_destroyed()
    {
        using var capture = Log.Capture();
        var kit = new UiKit();
        // Scaled time stands still, so any glide in the output must come from unscaled time.
        kit.World.Time.TimeScale = 0f;
        var view = kit.Image("view", Vector2.Zero, new Vector2(400f, 400f));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = kit.Rect("content", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 1200f), view.RectTransform);
        content.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = content;
        kit.Frame();
        // Content of 1200 in a view of 400 leaves 800 units of travel for this velocity.
        scroll.Velocity = new Vector2(0, 500);
        for (var i = 0; i < 30; i++) kit.Frame();
        output.WriteLine($"paused glide {content.AnchoredPosition}");
        // The scroll view still refers to the destroyed content; the next frames and the read
        // after them show how it copes.
        content.SceneObject.Destroy();
        for (var i = 0; i < 3; i++) kit.Frame();
        output.WriteLine($"after destroy {scroll.VerticalNormalizedPosition}");
        foreach (var e in capture.Entries) output.WriteLine($"{e.Level} {e.Message}");
    }

    [Fact]
    public void P10_field_paste()
    {
        var kit = new UiKit();
        var keys = HeadlessInputDevice.AttachTo(InputSystem.Of(kit.World));
        var box = kit.Image("field", Vector2.Zero, new Vector2(600f, 100f));
        var label = kit.Rect("label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, box.RectTransform).SceneObject.AddComponent<Text>();
        var input = box.SceneObject.AddComponent<InputField>();
        input.TextComponent = label;
        // With "ab" typed, a limit of 6 leaves room for four of the 5000 characters below.
        input.CharacterLimit = 6;
        kit.Frame();
        kit.Pointer(Middle, true); kit.Pointer(Middle, false);
        keys.Type("ab"); kit.Frame();
        // Left gets a frame of its own, so the caret stands between 'a' and 'b' before the long
        // text arrives.
        keys.TapKey(Key.Left); kit.Frame();
        keys.Type(new string('x', 5000)); kit.Frame();
        output.WriteLine($"{input.Text} caret {input.CaretPosition} lbl {label.CaretIndex}");
        // Values far past both ends are written and read back to show what the setter turns them
        // into.
        input.CaretPosition = 99; output.WriteLine($"caret {input.CaretPosition}");
        input.CaretPosition = -5; output.WriteLine($"caret {input.CaretPosition}");
        // Two keys reach the field in the same frame, straight after the caret was sent towards
        // the start, where there may be nothing to delete or step over.
        keys.TapKey(Key.Backspace); keys.TapKey(Key.Left); kit.Frame();
        output.WriteLine($"{input.Text} caret {input.CaretPosition}");
        // The same at the other end: after End, Delete and Right have no character in front of
        // them.
        keys.TapKey(Key.End); keys.TapKey(Key.Delete); keys.TapKey(Key.Right); kit.Frame();
        output.WriteLine($"{input.Text} caret {input.CaretPosition}");
    }

    [Fact]
    public void P11_measure()
    {
        var kit = new UiKit();
        var lg = kit.Rect("lg", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -600), new Vector2(500, 500));
        lg.SceneObject.AddComponent<VerticalLayoutGroup>();
        var lt = kit.Rect("lt", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(500, 100), lg).SceneObject.AddComponent<Text>();
        lt.Content = "hello <color=red>w</color> and some more words to wrap";
        // Reads a private field by its name in a string. Renaming that field still compiles, but
        // GetField then returns null and the first GetValue fails.
        var f = typeof(Text).GetField("_placeStamp", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        for (var i = 0; i < 5; i++) kit.Frame();
        // The reading is taken after five frames of settling. If the stamp stands still through
        // the next 100 idle frames, the printed difference is 0.
        var a = (int)f.GetValue(lt)!;
        for (var i = 0; i < 100; i++) kit.Frame();
        output.WriteLine($"stamps per 100 frames {(int)f.GetValue(lt)! - a}; pw {lt.PreferredWidth} ph {lt.PreferredHeight} lines {lt.LineCount}");
    }

    [Fact]
    public void P12_fuzz()
    {
        using var capture = Log.Capture();
        // The font is read from the content folder beside the test binaries, so it has to be
        // copied there by the build.
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", TextFont.DefaultRegularPath));
        // A fixed seed repeats the same damage in each run, so a failure can be reproduced.
        var rng = new Random(5);
        var fails = new Dictionary<string, int>();
        var nulls = 0;
        for (var n = 0; n < 20000; n++)
        {
            // The first 1000 rounds cut the font short at a random length, possibly zero. Later
            // rounds damage a full copy, so changes do not pile up in the source bytes.
            var data = n < 1000 ? bytes[..rng.Next(bytes.Length)] : (byte[])bytes.Clone();
            if (n >= 1000)
            {
                // corrupt the table directory or random bytes in the first tables
                for (var k = 0; k < 1 + rng.Next(20); k++)
                {
                    // TrueType numbers are big-endian: the table count sits at byte 4, and 16-byte
                    // table records follow a 12-byte header, with a table's offset 8 bytes into
                    // its record. For t = 2 the record starts at 44 and the offset at 52. Both are
                    // read from the undamaged bytes, so earlier edits cannot misdirect later ones.
                    var count = (bytes[4] << 8) | bytes[5];
                    var t = rng.Next(count);
                    var off = (bytes[12 + 16 * t + 8] << 24) | (bytes[12 + 16 * t + 9] << 16) | (bytes[12 + 16 * t + 10] << 8) | bytes[12 + 16 * t + 11];
                    // Rounds 1000 to 1999 hit the header and directory, within the first 412
                    // bytes; later ones hit the first 64 bytes of a random table, capped at the
                    // last byte of the data.
                    var at = n < 2000 ? rng.Next(Math.Min(data.Length, 12 + 16 * 25)) : Math.Min(data.Length - 1, off + rng.Next(64));
                    data[at] = (byte)rng.Next(256);
                }
            }
            try
            {
                var face = TextFontFace.FromTtf("f", data);
                // A null face means the data was refused, which is counted as an outcome and not
                // as a failure.
                if (face is null) { nulls++; continue; }
                // Walks code points 0 to 599 through the lookups a text needs. Kerning is asked
                // with g + 1, which can lie past the last glyph.
                for (var c = 0; c < 600; c++) { var g = face.GetGlyphIndex(c); face.GetAdvance(g); face.GetBounds(g); face.GetKerning(g, g + 1); }
                var text = new Text { Font = new TextFont(face), Content = "Hello AV world" };
                // The values are thrown away, but reading them is what makes the text lay itself
                // out with the damaged font.
                _ = text.CharacterCount; _ = text.LineCount;
            }
            catch (Exception e)
            {
                // Failures are grouped by exception type and topmost stack frame, so thousands of
                // rounds shrink to one line per place that throws.
                var key = e.GetType().Name + " " + e.StackTrace?.Split('\n').FirstOrDefault()?.Trim();
                fails[key] = fails.GetValueOrDefault(key) + 1;
            }
        }
        output.WriteLine($"nulls {nulls}");
        foreach (var (k, v) in fails) output.WriteLine($"{v} x {k}");
    }

    [Fact]
    public void P7_alloc()
    {
        var kit = new UiKit();
        var rt = kit.Rect("t", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(500, 100));
        var text = rt.SceneObject.AddComponent<Text>();
        text.Content = "a<color=#ff0000>b</color> <sprite name=\"x\"> <b>c</b>";
        var b = kit.Image("b", new Vector2(0, 300), new Vector2(200, 100)).SceneObject.AddComponent<Button>();
        var t = kit.Image("tg", new Vector2(0, -300), new Vector2(200, 100)).SceneObject.AddComponent<Toggle>();
        var view = kit.Image("view", new Vector2(0, 600), new Vector2(400f, 400f));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = kit.Rect("content", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 1200f), view.RectTransform);
        var lg = kit.Rect("lg", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -600), new Vector2(500, 500));
        lg.SceneObject.AddComponent<VerticalLayoutGroup>();
        var lt = kit.Rect("lt", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(500, 100), lg).SceneObject.AddComponent<Text>();
        lt.Content = "hello <color=red>w</color>";
        // Ten frames let layout and first-use costs settle before the idle frames are measured.
        for (var i = 0; i < 10; i++) kit.Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) kit.Frame();
        output.WriteLine($"steady alloc {GC.GetAllocatedBytesForCurrentThread() - before}");
        before = GC.GetAllocatedBytesForCurrentThread();
        // Alpha runs from 0 to 0.99 and differs in each pass, so the text cannot skip the change
        // as a repeat of the last colour.
        for (var i = 0; i < 100; i++) { text.Color = new Color(1, 1, 1, i / 100f); kit.Frame(); }
        output.WriteLine($"colour alloc {GC.GetAllocatedBytesForCurrentThread() - before}");
        before = GC.GetAllocatedBytesForCurrentThread();
        // This point is 300 above the centre, on the button. No press comes before it in this
        // test, so the figure includes the costs of the first one.
        for (var i = 0; i < 100; i++) { kit.Pointer(new Vector2(540, 960 + 300), i % 2 == 0); }
        output.WriteLine($"button alloc {GC.GetAllocatedBytesForCurrentThread() - before}");
    }
}
