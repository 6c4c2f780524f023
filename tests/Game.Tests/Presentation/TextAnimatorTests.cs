/*
 * Checks how TextAnimator reveals and hides a text by scaling its characters one after another.
 * ShowText and HideText return a sequence, which the tests either jump through with Goto, measure,
 * place in another timeline, or let the world play frame by frame. Starting a new animation must
 * stop the running one, since a hide ends by emptying the text and would otherwise wipe what was
 * just shown. Expected times follow from the default durations and the number of characters.
 */
using Brantle;
using Engine.Core;
using Engine.Logging;
using Engine.Tweens;
using Engine.UI;
using static Game.Tests.Presentation.PresentationKit;

namespace Game.Tests.Presentation;

public class TextAnimatorTests
{
    private const string Ten = "0123456789";

    private static (World World, Text Text, TextAnimator Animator) Setup(string content = "")
    {
        var world = NewWorld();
        var text = NewText(world, content);
        return (world, text, new TextAnimator { text = text });
    }

    // Ten characters with the default timings: showing spreads the starts over 1 s, hiding over 0.5 s, each
    // character taking 0.25 s; a long leading delay does not postpone them.
    [Theory]
    [InlineData(true, 0f, 0, 0.1f)]
    [InlineData(true, 0f, 1, 0.2f)]
    [InlineData(true, 0f, 2, 0.3f)]
    [InlineData(true, 0f, 3, 0.4f)]
    [InlineData(true, 0f, 4, 0.5f)]
    [InlineData(true, 0f, 5, 0.6f)]
    [InlineData(true, 0f, 6, 0.7f)]
    [InlineData(true, 0f, 7, 0.8f)]
    [InlineData(true, 0f, 8, 0.9f)]
    [InlineData(true, 0f, 9, 1.0f)]
    [InlineData(true, 2f, 0, 0.1f)]
    [InlineData(true, 2f, 9, 1.0f)]
    [InlineData(false, 0f, 0, 0.05f)]
    [InlineData(false, 0f, 4, 0.25f)]
    [InlineData(false, 0f, 9, 0.5f)]
    public void Each_character_starts_at_its_share_of_the_text_duration_and_takes_the_character_duration(
        bool show, float delay, int index, float start)
    {
        var (world, text, animator) = Setup(Ten);
        animator.animationDelay = delay;
        var sequence = show ? animator.ShowText(Ten) : animator.HideText();
        // The start is (index + 1) × span / count, so even the first character waits one share:
        // index 0 of ten starts at 0.1 s when showing (1 s span) and at 0.05 s when hiding (0.5 s
        // span).
        var (from, to) = show ? (0f, 1f) : (1f, 0f);

        // One short frame lets the reveal's zeroing run; then the sequence is looked at by time.
        world.Tick(0.001);
        // The four jumps bracket the character's start and end: unchanged just before the start,
        // moving just after it, not finished 0.01 s before the end, and exactly at its target
        // after 0.25 s.
        sequence.Goto(start - 0.01f);
        Assert.Equal(from, text.GetCharacterScale(index));
        sequence.Goto(start + 0.01f);
        Assert.NotEqual(from, text.GetCharacterScale(index));
        sequence.Goto(start + 0.24f);
        Assert.NotEqual(to, text.GetCharacterScale(index));
        sequence.Goto(start + 0.25f);
        Assert.Equal(to, text.GetCharacterScale(index));
    }

    [Theory]
    [InlineData(true, 0f, 1.25f)]
    [InlineData(true, 0.5f, 1.25f)]
    [InlineData(true, 2f, 2f)]
    [InlineData(false, 0f, 0.75f)]
    public void The_sequence_lasts_until_the_last_character_ends_or_the_delay_if_longer(bool show, float delay, float length)
    {
        var (_, _, animator) = Setup(Ten);
        animator.animationDelay = delay;

        var sequence = show ? animator.ShowText(Ten) : animator.HideText();

        // The last character starts at the end of the span and takes 0.25 s, giving 1 + 0.25 =
        // 1.25 s or 0.5 + 0.25 = 0.75 s. A delay of 0.5 s changes nothing, while one of 2 s sets
        // the length.
        Assert.Equal(length, sequence.Duration(), 4);
    }

    [Fact]
    public void The_reveal_waits_for_the_caller_that_places_it_but_hides_the_text_at_once()
    {
        var (world, text, animator) = Setup();
        var timeline = Tween.Sequence();
        var reveal = animator.ShowText("abcd");
        // Inserted before any frame runs. Four characters get shares of 0.25 s, so they start at
        // 2.25, 2.5, 2.75 and 3 s on the outer timeline, and the last ends at 3.25 s.
        timeline.Insert(2f, reveal);

        world.Run(0.01);
        Assert.Equal([0f, 0f, 0f, 0f], text.Scales());
        // The clock reaches 2.21 s, inside the placed reveal but before its first character
        // starts.
        world.Run(2.2);
        Assert.Equal([0f, 0f, 0f, 0f], text.Scales());

        // At 2 s plus a quarter: the first character is on its way, the second not yet.
        world.Run(0.1);
        Assert.True(text.GetCharacterScale(0) > 0f);
        Assert.Equal(0f, text.GetCharacterScale(1));

        world.Run(1.1);
        Assert.Equal([1f, 1f, 1f, 1f], text.Scales());
        Assert.False(timeline.IsActive);
    }

    [Fact]
    public void A_slow_first_frame_still_grows_the_characters_it_passed_from_nothing()
    {
        var (world, text, animator) = Setup();
        animator.ShowText(Ten);

        // 0.3 s in one frame: the first three characters start within it, before the zeroing has run.
        world.Tick(0.3);
        world.Tick(0.01);

        // At 0.31 s, character 2 is only 0.01 s past its start, so a scale near 1 would mean it
        // was not grown from zero. Character 3 starts at 0.4 s.
        Assert.InRange(text.GetCharacterScale(2), 0.01f, 0.5f);
        Assert.Equal(0f, text.GetCharacterScale(3));
    }

    [Fact]
    public void An_empty_text_only_waits_the_delay()
    {
        using var capture = Log.Capture();
        var (world, text, animator) = Setup("old");
        animator.animationDelay = 0.4f;
        var done = false;

        var sequence = animator.ShowText("").OnComplete(() => done = true);

        Assert.Equal(0.4f, sequence.Duration(), 4);
        // With no characters there is nothing to scale, so no tween may target the text.
        Assert.False(Tween.IsTweening(text));
        world.Run(0.35);
        Assert.False(done);
        world.Run(0.1);
        Assert.True(done);
        Assert.Equal(("", 0), (text.Content, text.CharacterCount));
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void Hiding_shrinks_every_character_and_then_empties_the_text()
    {
        var (world, text, animator) = Setup();
        animator.ShowText("abc");
        world.Run(1.5);
        Assert.Equal([1f, 1f, 1f], text.Scales());

        animator.HideText();
        // Three characters start to shrink at about 0.17, 0.33 and 0.5 s and each takes 0.25 s. At
        // 0.7 s the first is gone, but the last runs until 0.75 s, and the content must stay until
        // then.
        world.Run(0.7);
        Assert.Equal("abc", text.Content);
        Assert.Equal(0f, text.GetCharacterScale(0));
        Assert.NotEqual(0f, text.GetCharacterScale(2));

        world.Run(0.1);
        Assert.Equal(("", 0), (text.Content, text.CharacterCount));
    }

    [Fact]
    public void Showing_during_a_hide_stops_the_hide_so_its_reset_never_runs()
    {
        var (world, text, animator) = Setup();
        animator.ShowText("hello");
        world.Run(1.5);
        var hide = animator.HideText();
        world.Run(0.3);
        // Makes sure the hide is really under way, since interrupting one that had not begun to
        // shrink anything would prove little.
        Assert.Contains(text.Scales(), s => s != 1f);

        var show = animator.ShowText("world");

        Assert.False(hide.IsActive);
        // Runs well past the time at which the stopped hide would have emptied the text.
        world.Run(2);
        Assert.Equal("world", text.Content);
        Assert.Equal([1f, 1f, 1f, 1f, 1f], text.Scales());
        Assert.False(show.IsActive);
    }

    [Fact]
    public void A_new_reveal_replaces_the_running_one()
    {
        var (world, text, animator) = Setup();
        var first = animator.ShowText("first");
        world.Run(0.5);

        animator.ShowText("second");

        Assert.False(first.IsActive);
        world.Run(0.05);
        // The first of six characters starts after 1/6 s, so 0.05 s in all must be at zero, with
        // nothing left over from the first reveal.
        Assert.Equal(new float[6], text.Scales());
        world.Run(1.5);
        Assert.Equal(Enumerable.Repeat(1f, 6), text.Scales());
    }

    [Fact]
    public void Without_a_text_element_it_logs_and_returns_no_sequence()
    {
        using var capture = Log.Capture();
        var world = NewWorld();
        var animator = new TextAnimator();

        var sequence = animator.ShowText("abc");
        animator.HideText();
        animator.ResetText();
        world.Run(0.1);

        // The returned value can still be queried without a text element; it just isn't active.
        Assert.False(sequence.IsActive);
        Assert.True(capture.Contains(LogLevel.Error, "TextAnimator has no text element"));
    }
}
