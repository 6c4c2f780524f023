/*
 * Checks text from font file to drawn quads: face metrics, markup, line breaking, alignment,
 * sprites, auto-sizing and per-character effects. NewText puts a Text on a canvas where one unit
 * is one pixel. Layout is read straight from the component through members such as
 * GetCharacterLayout and LineCount, while Glyphs runs a frame and collects what would be drawn.
 * Expected widths come from Advance, which adds up the face's metrics separately from the layout
 * code. Character indices count visible characters, spaces, line breaks and sprites, but not
 * markup tags.
 */
using System.Numerics;
using System.Text;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using TextAlignment = Engine.UI.TextAlignment;

namespace Engine.Tests.UI;

public class TextLayoutTests
{
    private static readonly TextFontFace Regular = TextFont.Default.Regular;

    /// <summary>A text in a rectangle of <paramref name="size"/> centred on the 1080 x 1920 canvas (1 unit = 1 pixel).</summary>
    private static (UiKit Kit, Text Text) NewText(string content, Vector2 size, float fontSize = 40f)
    {
        var kit = new UiKit();
        var rect = kit.Rect("label", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Content = content;
        return (kit, text);
    }

    /// <summary>
    /// Runs a frame, fills a new draw list and flattens it into quads in draw order. The commands
    /// are returned as well because font, texture and kind belong to a command and not to a quad.
    /// Characters with nothing to draw, such as spaces, give no quad, so indices here can differ
    /// from layout indices.
    /// </summary>
    private static List<UiQuad> Glyphs(UiKit kit, out List<UiDrawCommand> commands)
    {
        kit.Frame();
        var list = new UiDrawList();
        kit.Ui.Fill(list);
        var quads = new List<UiQuad>();
        commands = [];
        foreach (var command in list.Commands)
        {
            commands.Add(command);
            foreach (var quad in list.QuadsOf(command))
                quads.Add(quad);
        }

        return quads;
    }

    /// <summary>
    /// Width of a single-line run in one face and size. Face metrics are fractions of the font
    /// size, hence the multiplication. It walks runes and not chars, so a surrogate pair counts as
    /// one glyph.
    /// </summary>
    private static float Advance(string s, float size, TextFontFace? face = null)
    {
        face ??= Regular;
        var width = 0f;
        var previous = -1;
        foreach (var rune in s.EnumerateRunes())
        {
            var glyph = face.GetGlyphIndex(rune.Value);
            // Kerning belongs to a pair, so the first glyph, marked by -1, has none.
            if (previous >= 0)
                width += face.GetKerning(previous, glyph) * size;
            width += face.GetAdvance(glyph) * size;
            previous = glyph;
        }

        return width;
    }

    [Fact]
    public void The_bundled_faces_are_read_from_the_font_files_with_their_metrics()
    {
        var font = TextFont.Default;
        Assert.False(font.Regular.IsFallback);
        Assert.False(font.Bold.IsFallback);
        Assert.NotSame(font.Regular, font.Bold);

        // Bold letters are wider; kerning pulls "AV" together; format-12 map reaches beyond the basic plane's table.
        var a = Regular.GetGlyphIndex('a');
        Assert.True(font.Bold.GetAdvance(font.Bold.GetGlyphIndex('a')) > Regular.GetAdvance(a));
        Assert.True(Regular.GetKerning(Regular.GetGlyphIndex('A'), Regular.GetGlyphIndex('V')) < 0f);
        Assert.NotEqual(0, Regular.GetGlyphIndex('\u20AC'));
        // Glyph 0 is the answer for a code point that the face doesn't map.
        Assert.Equal(0, Regular.GetGlyphIndex(0x10FFFD));
        Assert.True(Regular.GetBounds(Regular.GetGlyphIndex(' ')).IsEmpty);
        var h = Regular.GetBounds(Regular.GetGlyphIndex('H'));
        // Bounds are measured from the baseline as fractions of the font size: a capital H stands
        // on it, with a hundredth allowed below, and ends under the ascender.
        Assert.True(h.YMin >= -0.01f && h.YMax > 0.6f && h.YMax < Regular.Ascender);
        Assert.InRange(Regular.LineHeight, 1.1f, 1.25f);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { (byte)'w', (byte)'O', (byte)'F', (byte)'F', 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void A_file_that_is_not_a_usable_font_is_logged_and_refused(byte[] data)
    {
        using var capture = Log.Capture();
        // Refusal means a null result and an error entry naming the path, not an exception, so the
        // caller has to check for null.
        Assert.Null(TextFontFace.FromTtf("broken", data, "Fonts/broken.ttf"));
        Assert.True(capture.Contains(LogLevel.Error, "Fonts/broken.ttf"));
    }

    [Fact]
    public void A_font_cut_short_is_logged_and_texts_still_lay_out_with_fixed_metrics()
    {
        using var capture = Log.Capture();
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", TextFont.DefaultRegularPath));
        Assert.Null(TextFontFace.FromTtf("cut", bytes[..2000]));
        Assert.True(capture.Contains(LogLevel.Error, "cut"));

        var (kit, text) = NewText("ab", new Vector2(500f, 100f));
        text.Font = new TextFont(TextFontFace.Fallback);
        // The fallback face gives a fixed advance of 0.6 of the font size, so the second character
        // starts at 0.6 * 40 = 24. It has no outlines, so nothing is drawn.
        Assert.Equal(0.6f * 40f, text.GetCharacterLayout(1).X, 3);
        Assert.Empty(Glyphs(kit, out _));
    }

    [Fact]
    public void Plain_text_shows_markup_exactly_as_typed()
    {
        var (kit, text) = NewText("<b>x</b><sprite=0>", new Vector2(1000f, 100f));
        text.RichText = false;

        var quads = Glyphs(kit, out var commands);
        var shown = new StringBuilder();
        // Glyph in a quad holds the code point and not the face's glyph index, so it turns
        // straight back into text.
        foreach (var q in quads)
            shown.Append(char.ConvertFromUtf32(q.Glyph));
        Assert.Equal("<b>x</b><sprite=0>", shown.ToString());
        Assert.All(commands, c => Assert.Same(Regular, c.Font));

        // The same string as markup is one bold glyph and a sprite with no sheet to draw from.
        text.RichText = true;
        quads = Glyphs(kit, out commands);
        Assert.Equal('x', quads.Single().Glyph);
        Assert.Same(TextFont.Default.Bold, commands.Single().Font);
    }

    [Fact]
    public void A_colour_tag_colours_only_its_own_span()
    {
        // The first tag ends at its closing tag, so "e" returns to the text's own blue. The second
        // is never closed and runs to the end of the string. The last two hex digits are alpha,
        // 0x80 = 128.
        var (kit, text) = NewText("ab<color=#ff000080>cd</color>e<color=#00ff00>f", new Vector2(1000f, 100f));
        text.Color = Color.Blue;

        var colors = Glyphs(kit, out _).Select(q => q.Color.ToBytes()).ToArray();
        var blue = Color.Blue.ToBytes();
        var red = Color.FromBytes(255, 0, 0, 128).ToBytes();
        Assert.Equal([blue, blue, red, red, blue, Color.Green.ToBytes()], colors);
    }

    [Fact]
    public void Fading_the_text_fades_its_coloured_spans_and_its_sprites_with_it()
    {
        var sheet = new TextSpriteSheet(new Texture2D("icons", 64, 64, new byte[64 * 64 * 4]), 2, 2);
        var (kit, text) = NewText("a<color=#ff000080>b<sprite=0></color><color=red>c</color>", new Vector2(1000f, 100f));
        text.SpriteSheet = sheet;
        text.Color = Color.Blue.WithAlpha(0.5f);

        var alphas = Glyphs(kit, out _).Select(q => q.Color.A).ToArray();
        // Each alpha is the span's own alpha times the text's 0.5: "a" and the opaque red "c" give
        // 0.5, while "b" and the sprite inside its span give 128 / 255 * 0.5, about 0.25.
        Assert.Equal([0.5f, 128f / 255f * 0.5f, 128f / 255f * 0.5f, 0.5f], alphas, new FloatNear(0.01f));
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values that count as equal must share a hash, and closeness within a tolerance allows no
        /// finer hash than a constant.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    [Fact]
    public void An_inline_sprite_takes_its_place_in_the_line_and_shows_its_cell()
    {
        // A 2 x 2 sheet of 32-pixel cells: sprite 1 is the top-right cell.
        var sheet = new TextSpriteSheet(new Texture2D("icons", 64, 64, new byte[64 * 64 * 4]), 2, 2);
        var (kit, text) = NewText("<sprite=1> 25", new Vector2(1000f, 100f));
        text.Alignment = TextAlignment.Left;
        text.SpriteSheet = sheet;

        var sprite = text.GetCharacterLayout(0);
        var space = text.GetCharacterLayout(1);
        var two = text.GetCharacterLayout(2);
        Assert.Equal(0f, sprite.X);
        // An inline sprite is as wide as the face's ascender at the current size, so it scales
        // with the text around it.
        Assert.Equal(Regular.Ascender * 40f, sprite.Advance, 3);
        Assert.Equal(sprite.Advance, space.X, 3);
        Assert.Equal(sprite.Advance + Advance(" ", 40f), two.X, 3);
        Assert.Equal(sprite.Baseline, two.Baseline);
        Assert.True(sprite.InkTop > sprite.Baseline && sprite.InkBottom < sprite.Baseline);

        var quads = Glyphs(kit, out var commands);
        // The sprite, "2" and "5" are drawn; the space takes up width only.
        Assert.Equal(3, quads.Count);
        Assert.Equal(UiTextureKind.Texture, commands[0].Kind);
        Assert.Same(sheet.Texture, commands[0].Texture);
        // Cells are numbered from the top row while v grows upwards, so cell 1 of the 2 x 2 sheet
        // spans (0.5, 0.5) to (1, 1).
        Assert.Equal(new Vector2(0.5f, 0.5f), quads[0].Uv0);
        Assert.Equal(new Vector2(1f, 1f), quads[0].Uv2);
        Assert.Equal("25", string.Concat(quads.Skip(1).Select(q => (char)q.Glyph)));
        // Left edge of the rectangle (centred, 1000 wide) is at 40 px on screen.
        Assert.Equal(40f, quads[0].P0.X, 2);
        Assert.True(quads[1].P0.X > quads[0].P2.X);
    }

    [Fact]
    public void A_sprite_the_sheet_lacks_keeps_its_place_draws_nothing_and_is_reported_once()
    {
        using var capture = Log.Capture();
        var sheet = new TextSpriteSheet(new Texture2D("icons", 64, 64, new byte[64 * 64 * 4]), 2, 2, "coin");
        var (kit, text) = NewText("<sprite=9>a<sprite name=\"coin\">", new Vector2(1000f, 100f));
        text.SpriteSheet = sheet;

        // Only "a" and the sprite found by its name are drawn, since a 2 x 2 sheet has no sprite
        // 9.
        Assert.Equal(2, Glyphs(kit, out _).Count);
        // Draws a second time so that a warning repeated on each frame would show up in the count
        // below.
        Glyphs(kit, out _);
        Assert.True(text.GetCharacterLayout(1).X > 0f);
        Assert.Equal(1, capture.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("sprite 9", StringComparison.Ordinal)));
    }

    [Fact]
    public void Layouts_are_told_the_unwrapped_width_and_the_height_wrapped_at_the_rectangle()
    {
        var (_, text) = NewText("hello world", new Vector2(1000f, 10f));
        Assert.Equal(Advance("hello world", 40f), text.PreferredWidth, 2);
        Assert.Equal(Regular.LineHeight * 40f, text.PreferredHeight, 2);

        text.RectTransform.SizeDelta = new Vector2(150f, 10f);
        // Two lines of 40 units make LineHeight * 80. PreferredHeight follows the narrower
        // rectangle, while PreferredWidth below ignores it.
        Assert.Equal(Regular.LineHeight * 80f, text.PreferredHeight, 2);
        Assert.Equal(2, text.LineCount);

        // Both answers are kept side by side, and a new string replaces both.
        Assert.Equal(Advance("hello world", 40f), text.PreferredWidth, 2);
        text.Content = "hi";
        Assert.Equal(Advance("hi", 40f), text.PreferredWidth, 2);
        Assert.Equal(Regular.LineHeight * 40f, text.PreferredHeight, 2);
        Assert.Equal(1, text.LineCount);
    }

    /// <summary>
    /// Expected strings join the lines with "|". A line keeps its trailing spaces and its own line
    /// break, so "hi\n\nworld" has a middle line holding just "\n". U+00A0 and U+202F don't allow a
    /// break, so "world" moves down together with what follows it.
    /// </summary>
    [Theory]
    [InlineData("hello world again", "hello world |again")]
    [InlineData("hello  world", "hello  |world")]
    [InlineData("hi\n\nworld", "hi\n|\n|world")]
    [InlineData("hello world\u00A0x", "hello |world\u00A0x")]
    [InlineData("hello world\u202F1", "hello |world\u202F1")]
    [InlineData("", "")]
    public void Lines_break_at_the_last_space_that_fits_and_inside_a_word_only_when_it_alone_is_too_wide(string content, string expected)
    {
        // Wide enough for "hello world" at 40 units and a bit more.
        var width = Advance("hello world", 40f) + 5f;
        var (_, text) = NewText(content, new Vector2(width, 1000f));

        var lines = Enumerable.Range(0, text.LineCount).Select(text.GetLineText);
        Assert.Equal(expected, string.Join("|", lines));
        // In the first case the line's closing space alone would overrun the 5 spare units, so
        // this holds only if trailing spaces are left out of the rendered width.
        Assert.True(text.RenderedWidth <= width);
    }

    [Fact]
    public void A_word_wider_than_the_rectangle_breaks_where_the_next_letter_would_not_fit()
    {
        const string Word = "abcdefghijklmnopqrstuvwxyz";
        var (_, text) = NewText("ab " + Word, new Vector2(200f, 1000f));

        // The long word is first moved to a line of its own, and only then split because it still
        // doesn't fit.
        Assert.Equal("ab ", text.GetLineText(0));
        var rest = "";
        for (var line = 1; line < text.LineCount; line++)
        {
            var shown = text.GetLineText(line);
            Assert.True(Advance(shown, 40f) <= 200f);
            // The index points at the first letter of the next line, so "rest" must not be
            // extended until after this check. The last line is skipped because no letter follows
            // it.
            if (line < text.LineCount - 1)
                Assert.True(Advance(shown + Word[rest.Length + shown.Length], 40f) > 200f);
            rest += shown;
        }

        // Splitting a word neither drops letters nor adds a hyphen.
        Assert.Equal(Word, rest);
    }

    [Theory]
    [InlineData("AV", true)]
    [InlineData("A<color=red>V</color>", true)]
    [InlineData("A<size=41>V</size>", false)]
    [InlineData("A<b>V</b>", false)]
    public void Kerning_pulls_a_pair_together_only_within_one_face_and_size(string content, bool kerned)
    {
        var (_, text) = NewText(content, new Vector2(1000f, 100f));
        var a = text.GetCharacterLayout(0);
        var kern = Regular.GetKerning(Regular.GetGlyphIndex('A'), Regular.GetGlyphIndex('V')) * 40f;
        // If the face had no kerning for this pair, the kerned and unkerned cases would expect the
        // same distance and prove nothing.
        Assert.True(kern < 0f);
        // Advance leaves kerning out, so the pair's adjustment shows only in where the second
        // letter starts.
        Assert.Equal(a.Advance + (kerned ? kern : 0f), text.GetCharacterLayout(1).X - a.X, 3);
    }

    [Fact]
    public void Without_wrapping_lines_break_only_at_line_breaks()
    {
        var (_, text) = NewText("hello world again\nx", new Vector2(100f, 1000f));
        text.WordWrap = false;
        Assert.Equal(2, text.LineCount);
        // RenderedWidth is that of the widest line and may exceed the rectangle, here 100 units
        // wide, when wrapping is off.
        Assert.Equal(Advance("hello world again", 40f), text.RenderedWidth, 2);
    }

    [Theory]
    [InlineData(TextAlignment.Left, TextVerticalAlignment.Top)]
    [InlineData(TextAlignment.Center, TextVerticalAlignment.Top)]
    [InlineData(TextAlignment.Right, TextVerticalAlignment.Top)]
    [InlineData(TextAlignment.Left, TextVerticalAlignment.Middle)]
    [InlineData(TextAlignment.Center, TextVerticalAlignment.Middle)]
    [InlineData(TextAlignment.Right, TextVerticalAlignment.Middle)]
    [InlineData(TextAlignment.Left, TextVerticalAlignment.Bottom)]
    [InlineData(TextAlignment.Center, TextVerticalAlignment.Bottom)]
    [InlineData(TextAlignment.Right, TextVerticalAlignment.Bottom)]
    public void Alignment_places_each_line_and_the_block_in_the_rectangle(TextAlignment horizontal, TextVerticalAlignment vertical)
    {
        var (_, text) = NewText("Ab\nHello", new Vector2(400f, 300f));
        text.Alignment = horizontal;
        text.VerticalAlignment = vertical;

        var ascent = Regular.Ascender * 40f;
        var lineHeight = Regular.LineHeight * 40f;
        // The block is two full line heights, and whatever remains of the 300 units goes below it,
        // above it or half to each side.
        var block = lineHeight * 2f;
        var top = vertical switch
        {
            TextVerticalAlignment.Middle => (300f - block) / 2f,
            TextVerticalAlignment.Bottom => 300f - block,
            _ => 0f,
        };
        // The line break is character 2, so "Hello" starts at index 3.
        foreach (var (first, word, line) in new[] { (0, "Ab", 0), (3, "Hello", 1) })
        {
            var width = Advance(word, 40f);
            var left = horizontal switch
            {
                TextAlignment.Center => (400f - width) / 2f,
                TextAlignment.Right => 400f - width,
                _ => 0f,
            };
            var layout = text.GetCharacterLayout(first);
            Assert.Equal(left, layout.X, 2);
            // Layout y is 0 at the top of the rectangle and falls downwards, so baselines are
            // negative: the block's top, then one ascent, then one line height for each earlier
            // line.
            Assert.Equal(-(top + ascent + lineHeight * line), layout.Baseline, 2);
        }
    }

    [Fact]
    public void Justified_lines_stretch_their_spaces_to_the_width_except_the_last()
    {
        // Leaves 30 units to spare on the first line, which justification shares between its two
        // inner spaces. The "dd" goes to the second line.
        var width = Advance("aa bb cc", 40f) + 30f;
        var (_, text) = NewText("aa bb cc dd", new Vector2(width, 500f));
        text.Alignment = TextAlignment.Justified;

        Assert.Equal(2, text.LineCount);
        var cc = text.GetCharacterLayout(6);
        // Character 6 is the first "c". The line's last word must end exactly at the right edge,
        // and the space after it takes no share of the stretch.
        Assert.Equal(width, cc.X + Advance("cc", 40f), 2);
        Assert.Equal(0f, text.GetCharacterLayout(9).X, 3);
        // The last line keeps its natural letter spacing instead of being spread to the full
        // width.
        Assert.Equal(Advance("d", 40f), text.GetCharacterLayout(10).X, 2);
    }

    [Fact]
    public void Per_character_scale_and_offset_move_the_drawn_glyph_only_and_spaces_draw_nothing()
    {
        var (kit, text) = NewText("a b", new Vector2(1000f, 100f));
        var before = Glyphs(kit, out _);
        var layout = text.GetCharacterLayout(2);
        Assert.Equal(2, before.Count);

        for (var i = 0; i < text.CharacterCount; i++)
            text.SetCharacterScale(i, 2f);
        text.SetCharacterOffset(0, new Vector2(10f, -5f));
        var after = Glyphs(kit, out _);

        // Layout is unchanged; the space is counted but has nothing to draw.
        Assert.Equal(layout, text.GetCharacterLayout(2));
        Assert.Equal(3, text.CharacterCount);
        Assert.Equal(2, after.Count);
        // Twice the size around the same centre: scaling doesn't push a glyph away from its place.
        Assert.Equal(Center(before[1]), Center(after[1]));
        Assert.Equal((before[1].P2 - before[1].P0) * 2f, after[1].P2 - after[1].P0);
        Assert.Equal(Center(before[0]) + new Vector2(10f, -5f), Center(after[0]));

        // A scale of zero removes the quad altogether, leaving only "a".
        text.SetCharacterScale(2, 0f);
        Assert.Single(Glyphs(kit, out _));

        // A new string starts from no offset and no scale.
        text.Content = "a c";
        Assert.Equal(Vector2.Zero, text.GetCharacterOffset(0));
        // Character 2 is drawn again although its scale was zero in the previous string.
        Assert.Equal(2, Glyphs(kit, out _).Count);

        static Vector2 Center(UiQuad q) => (q.P0 + q.P2) / 2f;
    }

    [Fact]
    public void Truncation_hides_lines_below_the_rectangle()
    {
        var lineHeight = Regular.LineHeight * 40f;
        var (kit, text) = NewText("one\ntwo\nthree", new Vector2(500f, lineHeight * 2.5f));
        Assert.Equal(11, Glyphs(kit, out _).Count);

        text.Overflow = TextOverflow.Truncate;
        // The rectangle holds two and a half lines, so "three" is only partly outside yet is
        // hidden whole. That leaves 3 + 3 of the 11 letters.
        Assert.Equal(6, Glyphs(kit, out _).Count);
        Assert.False(text.GetCharacterLayout(8).Shown);
        Assert.True(text.GetCharacterLayout(4).Shown);
    }

    [Fact]
    public void Line_spacing_scales_the_distance_between_baselines()
    {
        var (_, text) = NewText("a\nb", new Vector2(500f, 500f));
        // Baselines get smaller further down, so the first minus the second gives a positive
        // distance. Character 1 is the line break.
        var natural = text.GetCharacterLayout(0).Baseline - text.GetCharacterLayout(2).Baseline;
        text.LineSpacing = 1.5f;
        var spaced = text.GetCharacterLayout(0).Baseline - text.GetCharacterLayout(2).Baseline;
        Assert.Equal(Regular.LineHeight * 40f, natural, 2);
        Assert.Equal(natural * 1.5f, spaced, 2);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits_within_its_bounds()
    {
        var (_, text) = NewText("a rather long sentence that must wrap", new Vector2(300f, 120f));
        text.AutoSize = true;
        text.FontSizeMin = 10f;
        text.FontSizeMax = 80f;

        var size = text.AppliedFontSize;
        // Stopping below the maximum of 80 shows that the rectangle set the size and not the upper
        // bound.
        Assert.InRange(size, 10f, 79f);
        Assert.True(text.RenderedHeight <= 120.01f && text.RenderedWidth <= 300.01f);
        Assert.Equal(size, text.GetCharacterLayout(0).Size);

        // A little bigger no longer fits.
        text.AutoSize = false;
        text.FontSize = size * 1.1f;
        // Going over in either direction is enough, since a larger size may add a line or make a
        // word too wide.
        Assert.True(text.RenderedHeight > 120f || text.RenderedWidth > 300f);

        text.AutoSize = true;
        text.Content = "ok";
        Assert.Equal(80f, text.AppliedFontSize);
        text.Content = string.Join(" ", Enumerable.Repeat("word", 40));
        text.FontSizeMin = 30f;
        // Forty words can't fit 300 x 120 even at 30, so the minimum wins and the text is allowed
        // to overflow.
        Assert.Equal(30f, text.AppliedFontSize);
    }

    [Fact]
    public void A_resized_rectangle_lays_the_text_out_again()
    {
        var (_, text) = NewText("hello world", new Vector2(1000f, 100f));
        Assert.Equal(1, text.LineCount);
        text.RectTransform.SizeDelta = new Vector2(120f, 100f);
        // Only the rectangle changed and no frame has run, so the text has to notice the new width
        // when it is queried.
        Assert.Equal(2, text.LineCount);
    }
}
