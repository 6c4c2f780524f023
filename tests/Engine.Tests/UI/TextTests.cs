/*
 * Pins down how Text turns its content string into laid-out characters: which markup is consumed,
 * how styles nest, and when per-character scales are kept or put back to one. The tests make a
 * world with NewWorld and a label with NewText, change the label through its properties, then read
 * characters back by index. A read straight after a change already reflects it, so no layout call
 * is needed in between. The tween tests also move time on with Tick, whose steps depend on the
 * limit set in NewWorld.
 */
using System.Text;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextTests
{
    private static Text NewText(World world, string content = "")
    {
        var text = world.CreateObject("label").AddComponent<Text>();
        text.Content = content;
        return text;
    }

    private static World NewWorld()
    {
        var world = new World();
        // The largest step the tests pass to Tick is one second, so a limit of one lets each step
        // count in full.
        world.Time.MaximumDeltaTime = 1f;
        return world;
    }

    // What layout keeps of a string: the parsed characters, with '_' marking an invisible one and '#' a sprite.
    [Theory]
    [InlineData("Hello", true, "Hello")]
    [InlineData("", true, "")]
    [InlineData("a b\tc\n", true, "a_b_c_")]
    [InlineData("<color=#FF0000>red</color> <b>bold</b>", true, "red_bold")]
    [InlineData("<COLOR=\"#f00\">x</Color><i>y</i><size=48>z</size><size=150%>w</size>", true, "xyzw")]
    [InlineData("</b>unbalanced<b>", true, "unbalanced")]
    [InlineData("a<sprite=3>b", true, "a#b")]
    [InlineData("<sprite name=\"flag\"><sprite index=0>", true, "##")]
    [InlineData("a < b > c", true, "a_<_b_>_c")]
    [InlineData("<unknown>", true, "<unknown>")]
    [InlineData("<color=nope>x", true, "<color=nope>x")]
    [InlineData("<sprite=x>", true, "<sprite=x>")]
    [InlineData("<b=1>", true, "<b=1>")]
    [InlineData("<size=Infinity>x<size=NaN>", true, "<size=Infinity>x<size=NaN>")]
    [InlineData("<b", true, "<b")]
    [InlineData("<<b>>", true, "<>")]
    [InlineData("<b>a</b><sprite=1>", false, "<b>a</b><sprite=1>")]
    [InlineData("\U0001F600!", true, "\U0001F600!")]
    [InlineData("e\u0301", true, "e\u0301")]
    [InlineData("a\u200Db", true, "a_b")]
    public void Layout_counts_every_character_of_the_visible_text_and_no_markup(string content, bool richText, string expected)
    {
        var text = NewText(NewWorld(), content);
        text.RichText = richText;

        var shown = new StringBuilder();
        for (var i = 0; i < text.CharacterCount; i++)
        {
            var c = text.GetCharacter(i);
            // Visibility can be read from the character or asked for by index, and the two answers
            // must agree.
            Assert.Equal(c.IsVisible, text.IsCharacterVisible(i));
            // The sprite check comes first because a sprite also counts as visible and would
            // otherwise be written as its character.
            shown.Append(c.IsSprite ? "#" : c.IsVisible ? c.Character.ToString() : "_");
        }

        Assert.Equal(expected, shown.ToString());
        // The count is in Unicode scalars, not UTF-16 units: the emoji row has three chars in its
        // string but must give a count of 2.
        Assert.Equal(new StringInfoCount(expected).Count, text.CharacterCount);
    }

    [Fact]
    public void Markup_styles_the_characters_it_wraps_and_closing_tags_restore_the_outer_style()
    {
        var text = NewText(NewWorld(), "a<color=#00FF0080>b<size=+4><b>c</b></size><color=red>d</color>e</color><i>f<sprite=7></i>");
        // Colour and size are set after the content, so the expected values also show that the
        // markup is resolved against the current style: "+4" gives 20 + 4 = 24.
        text.Color = Color.Blue;
        text.FontSize = 20f;

        Assert.Equal("abcde", text.GetParsedText()[..5]);
        var a = text.GetCharacter(0);
        var b = text.GetCharacter(1);
        var c = text.GetCharacter(2);
        var d = text.GetCharacter(3);
        var e = text.GetCharacter(4);
        var f = text.GetCharacter(5);
        var sprite = text.GetCharacter(6);

        Assert.Equal((Color.Blue, 20f, false), (a.Color, a.Size, a.Bold));
        // The last two hex digits are the alpha: 80 in hex is 128.
        Assert.Equal(Color.FromBytes(0, 255, 0, 128), b.Color);
        Assert.Equal((24f, true), (c.Size, c.Bold));
        Assert.Equal(Color.Red, d.Color);
        // Closing the red tag must bring back the enclosing green, not the component's blue, which
        // returns at 'f' once the outer tag has closed too.
        Assert.Equal((Color.FromBytes(0, 255, 0, 128), 20f, false), (e.Color, e.Size, e.Bold));
        Assert.Equal((Color.Blue, true), (f.Color, f.Italic));
        Assert.Equal((7, true, true), (sprite.SpriteIndex, sprite.IsSprite, sprite.IsVisible));
        // SourceIndex points into the string with its markup. For a sprite it is the start of the
        // tag, which is 10 characters long here.
        Assert.Equal(text.Content.IndexOf('b', StringComparison.Ordinal), b.SourceIndex);
        Assert.Equal("<sprite=7>", text.Content.Substring(sprite.SourceIndex, 10));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void A_font_size_that_is_not_a_finite_number_of_at_least_zero_is_refused(float size)
    {
        var text = NewText(NewWorld(), "ab");
        Assert.Throws<ArgumentOutOfRangeException>(() => text.FontSize = size);
        // A refused value must leave the size as it was, here the default of 36.
        Assert.Equal(36f, text.FontSize);
        // Zero is the lowest size allowed; the test passes here by not throwing.
        text.FontSize = 0f;
    }

    [Fact]
    public void Scales_start_at_one_and_go_back_to_one_only_when_the_characters_change()
    {
        var text = NewText(NewWorld(), "abc");
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(1f, text.GetCharacterScale(i)));

        text.SetCharacterScale(1, 0.25f);
        Assert.Equal(0.25f, text.GetCharacterScale(1));

        // Style changes lay the text out again but keep the scales, and so does writing the same string.
        text.Color = Color.Red;
        text.FontSize = 12f;
        text.Alignment = TextAlignment.Center;
        text.Content = "abc";
        text.ForceMeshUpdate();
        Assert.Equal(0.25f, text.GetCharacterScale(1));
        Assert.Equal(Color.Red, text.GetCharacter(1).Color);

        // Just the third character differs, yet the scale at index 1 goes back too: a new string
        // resets the whole set, not the changed positions.
        text.Content = "abd";
        Assert.Equal(1f, text.GetCharacterScale(1));

        text.SetCharacterScale(0, 0f);
        // "abd" holds no markup and reads the same either way, but switching RichText still resets
        // the scales.
        text.RichText = false;
        Assert.Equal(1f, text.GetCharacterScale(0));

        text.SetCharacterScale(0, 0f);
        // Null is stored as an empty string. The zero scale set before it must not come back when
        // "xyz" fills index 0 again.
        text.Content = null!;
        Assert.Equal(("", 0), (text.Content, text.CharacterCount));
        text.Content = "xyz";
        Assert.Equal(1f, text.GetCharacterScale(0));
    }

    [Fact]
    public void Per_character_reads_follow_the_latest_text_and_reject_indices_outside_it()
    {
        var text = NewText(NewWorld(), "abcdef");
        Assert.Equal(6, text.CharacterCount);

        text.Content = "<b>xy</b>";
        // This read comes before the count is asked for, so it has to bring the layout up to date
        // by itself.
        Assert.Equal('y', (char)text.GetCharacter(1).Character.Value);
        Assert.Equal(2, text.CharacterCount);

        // Index 2 was valid for the earlier six characters; the check must use the present count
        // of 2.
        Assert.Throws<ArgumentOutOfRangeException>(() => text.GetCharacterScale(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => text.SetCharacterScale(-1, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => text.IsCharacterVisible(6));
        // The index is checked when the tween is made, not at its first tick.
        Assert.Throws<ArgumentOutOfRangeException>(() => text.TweenCharacterScale(2, 0f, 1f));
    }

    [Fact]
    public void A_character_scale_tween_runs_on_the_text_as_its_kill_target()
    {
        var world = NewWorld();
        var text = NewText(world, "ab");
        // With linear easing, half of the one-second run from 1 to 0 lands on 0.5.
        text.TweenCharacterScale(1, 0f, 1f).SetEase(Ease.Linear);

        world.Tick(0.5);
        Assert.Equal(0.5f, text.GetCharacterScale(1), 3);
        Assert.Equal(1f, text.GetCharacterScale(0));
        Assert.True(Tween.IsTweening(text));

        // Kill returns how many tweens it stopped. The tick after it would have reached 0 had the
        // tween lived on.
        Assert.Equal(1, Tween.Kill(text));
        world.Tick(0.5);
        Assert.Equal(0.5f, text.GetCharacterScale(1), 3);
    }

    [Fact]
    public void A_character_scale_tween_writes_nothing_once_the_text_has_new_characters_even_of_the_same_count()
    {
        using var capture = Log.Capture();
        var world = NewWorld();
        var text = NewText(world, "abcd");
        text.TweenCharacterScale(3, 0f, 1f);
        world.Tick(0.25);

        // Index 3 does not exist in "xy", so a tween that still wrote there would throw or log.
        // "wxyz" then makes the index valid again with the first string's length, which a mere
        // comparison of counts would not notice.
        text.Content = "xy";
        world.Tick(0.25);
        text.Content = "wxyz";
        world.Tick(1);

        Assert.Empty(capture.Entries);
        Assert.Equal(1f, text.GetCharacterScale(3));
    }

    // Counts Unicode scalars, as layout does, for the expected strings of the table.
    private readonly record struct StringInfoCount(string Text)
    {
        /// <summary>
        /// EnumerateRunes joins a surrogate pair into one rune, where Length would count two.
        /// </summary>
        public int Count => Text.EnumerateRunes().Count();
    }
}
