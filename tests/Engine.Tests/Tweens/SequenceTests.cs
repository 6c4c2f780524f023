/*
 * Tests how a Sequence lays out tweens, intervals, callbacks and other sequences on one timeline,
 * and how it plays, jumps, loops and stops. Most tests build a sequence in a fresh world, advance
 * that world by hand, and compare gauges or a journal of callback names with what the timeline
 * predicts. Building has to come before the first frame, because a started sequence refuses
 * further steps. Probe supplies tweens whose values don't matter, StartWatch works out where a
 * tween began, and Timeline is the shared fixture for the stopping and jumping tests.
 */
using System.Globalization;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class SequenceTests
{
    /// <summary>
    /// The setter discards the value, so a probe only takes up time. Without a journal both
    /// callbacks are null; the casts give the conditional expressions a type.
    /// </summary>
    private static Tweener<float> Probe(float duration, List<string>? journal = null, string name = "") =>
        Tween.Virtual.Float(0f, 1f, duration, static _ => { }).SetEase(Ease.Linear)
            .OnStart(journal is null ? (Action?)null : () => journal.Add(name + ".start"))
            .OnComplete(journal is null ? (Action?)null : () => journal.Add(name + ".complete"));

    /// <summary>
    /// Each join starts at the insertion mark, and its delay moves the mark on to where the tween
    /// really begins. With d = 0.25 the starts are 0.25, 0.5 and 0.75, and the length is 0.75 + 0.2
    /// = 0.95.
    /// </summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(0.25)]
    [InlineData(0.4)]
    public void Tweens_joined_one_after_another_each_with_delay_d_start_at_d_2d_3d(double d)
    {
        var world = TweenKit.NewWorld();
        var seq = Tween.Sequence();
        var watches = new[] { new StartWatch(), new StartWatch(), new StartWatch() };
        foreach (var watch in watches)
            seq.Join(watch.Watch(Probe(0.2f).SetDelay((float)d), () => seq));

        Assert.Equal(3 * d + 0.2, seq.Duration(), 4);
        // A step of 0.03 doesn't land on the start times, so the watches must work them out
        // instead of reading them off a frame.
        world.Run(1.5, step: 0.03);

        for (var i = 0; i < 3; i++)
            Assert.Equal((i + 1) * d, watches[i].At!.Value, 4);
    }

    /// <summary>Notes where on a sequence's timeline a tween began, whatever frame it was first seen in.</summary>
    private sealed class StartWatch
    {
        /// <summary>
        /// Null until the watched tween's first update; a tween that never ran makes the tests fail
        /// on .Value.
        /// </summary>
        public double? At { get; private set; }

        /// <summary>
        /// Sequence time minus tween time gives the start: seen first at 0.27 with 0.02 played, the
        /// tween began at 0.25. Only the first update counts, because of ??=. The sequence comes as
        /// a function so that it is read during the update, and the tween's elapsed time leaves out
        /// its delay.
        /// </summary>
        public Tweener<float> Watch(Tweener<float> tween, Func<Sequence> seq) =>
            tween.OnUpdate(() => At ??= seq().Elapsed() - tween.Elapsed());
    }

    // Script words: A<dur>[+delay] append, J<dur>[+delay] join, I<at>:<dur>[+delay] insert, V<sec> interval, C callback at the end.
    [Theory]
    [InlineData("A1", 0, 1)]
    [InlineData("A1 A1", 1, 2)]
    [InlineData("A1 J0.5", 0, 1)]
    [InlineData("A1 A1 J0.5", 1, 2)]
    [InlineData("A1+0.5", 0.5, 1.5)]
    [InlineData("A1 A1+0.5", 1.5, 2.5)]
    [InlineData("J1+0.2 J1+0.2 J1+0.2", 0.6, 1.6)]
    [InlineData("A1 V0.5", 1.5, 1.5)]
    [InlineData("A1 V0.5 J1", 1.5, 2.5)]
    [InlineData("V1 J1", 1, 2)]
    [InlineData("I2:1", 2, 3)]
    [InlineData("A1 I0.5:1", 0.5, 1.5)]
    [InlineData("V1 I0.5:1+0.25", 0.75, 1.75)]
    [InlineData("A1 I3:0.5 J1", 3, 4)]
    [InlineData("A1 C", 0, 1)]
    [InlineData("A1 V1 C J0.5", 2, 2.5)]
    public void The_insertion_mark_follows_append_join_insert_and_interval(string script, double mark, double duration)
    {
        // The mark is the start, after any delay, of the step placed last, and an interval puts it
        // at the interval's end. In "A1 I3:0.5 J1" the insert sets it to 3, so the join runs from
        // 3 to 4. A callback leaves it alone: "A1 C" keeps mark 0 although the callback sits at 1.
        var world = TweenKit.NewWorld();
        var seq = Tween.Sequence();
        foreach (var word in script.Split(' '))
        {
            // The delay is cut off first, so "I0.5:1+0.25" leaves the head "0.5:1" and the delay
            // 0.25. For "C" the rest is empty, which is fine because that case parses no number.
            var (head, delay) = SplitDelay(word[1..]);
            switch (word[0])
            {
                // The invariant culture keeps "0.5" readable on machines whose decimal separator
                // is a comma.
                case 'A': seq.Append(Probe(float.Parse(head, CultureInfo.InvariantCulture)).SetDelay(delay)); break;
                case 'J': seq.Join(Probe(float.Parse(head, CultureInfo.InvariantCulture)).SetDelay(delay)); break;
                case 'I':
                    var parts = head.Split(':');
                    seq.Insert(float.Parse(parts[0], CultureInfo.InvariantCulture), Probe(float.Parse(parts[1], CultureInfo.InvariantCulture)).SetDelay(delay));
                    break;
                case 'V': seq.AppendInterval(float.Parse(head, CultureInfo.InvariantCulture)); break;
                case 'C': seq.AppendCallback(static () => { }); break;
            }
        }

        // Both checks come before the extra join below, which can lengthen the timeline: "A1 V0.5"
        // grows from 1.5 to 1.6.
        Assert.Equal(mark, seq.Mark, 5);
        Assert.Equal(duration, seq.Duration(), 5);

        // A tween joined now really starts at the mark.
        var watch = new StartWatch();
        seq.Join(watch.Watch(Probe(0.1f), () => seq));
        // The extra half second leaves room for the 0.1 probe even when the mark is at the very
        // end.
        world.Run(duration + 0.5, step: 0.03);
        Assert.Equal(mark, watch.At!.Value, 4);
    }

    private static (string Head, float Delay) SplitDelay(string word)
    {
        var plus = word.IndexOf('+', StringComparison.Ordinal);
        // A word without a plus is returned whole with delay 0, so callers can pass the delay to
        // SetDelay in either case.
        return plus < 0 ? (word, 0f) : (word[..plus], float.Parse(word[(plus + 1)..], CultureInfo.InvariantCulture));
    }

    /// <summary>cb0 at 0, A over 0..1, cb1 at 1, B over 1..2, cb2 at 2.</summary>
    private static Sequence Timeline(List<string> journal, Gauge a, Gauge b)
    {
        // Both gauges must start at 0 for the tests' numbers to hold, since each tween runs from
        // the gauge's current level to 1. The sequence's own complete and kill entries come after
        // cb2, so the journal shows the order of ending too.
        return Tween.Sequence()
            .AppendCallback(() => journal.Add("cb0"))
            .Append(Tween.To(() => a.Level, v => a.Level = v, 1f, 1f).SetEase(Ease.Linear)
                .OnStart(() => journal.Add("A.start")).OnComplete(() => journal.Add("A.complete")))
            .AppendCallback(() => journal.Add("cb1"))
            .Append(Tween.To(() => b.Level, v => b.Level = v, 1f, 1f).SetEase(Ease.Linear)
                .OnStart(() => journal.Add("B.start")).OnComplete(() => journal.Add("B.complete")))
            .AppendCallback(() => journal.Add("cb2"))
            .OnComplete(() => journal.Add("complete"))
            .OnKill(() => journal.Add("kill"));
    }

    /// <summary>
    /// Each row holds the way of stopping, the expected journal, and the levels of A and B
    /// afterwards. Completing without callbacks still moves both gauges to 1 and still reports the
    /// kill; only the steps in between stay silent.
    /// </summary>
    public static TheoryData<string, string[], float, float> Stops => new()
    {
        // Stopping runs none of the remaining steps; completing runs them all, in timeline order.
        { "kill", ["cb0", "A.start", "kill"], 0.5f, 0f },
        { "kill and complete", ["cb0", "A.start", "A.complete", "cb1", "B.start", "B.complete", "cb2", "complete", "kill"], 1f, 1f },
        { "complete", ["cb0", "A.start", "A.complete", "cb1", "B.start", "B.complete", "cb2", "complete", "kill"], 1f, 1f },
        { "complete without callbacks", ["cb0", "A.start", "kill"], 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void Stopping_half_way_runs_nothing_further_and_completing_runs_the_rest(string how, string[] expected, float aAfter, float bAfter)
    {
        var world = TweenKit.NewWorld();
        var journal = new List<string>();
        Gauge a = new(), b = new();
        var seq = Timeline(journal, a, b);
        // Half a second puts A in the middle and leaves B untouched, so the journal holds cb0 and
        // A.start before the stop.
        world.Run(0.5);

        switch (how)
        {
            case "kill": seq.Kill(); break;
            case "kill and complete": seq.Kill(complete: true); break;
            case "complete": seq.Complete(); break;
            default: seq.Complete(withCallbacks: false); break;
        }

        // Longer than the rest of the timeline, so a step that survived the stop would show up in
        // the journal or the gauges.
        world.Run(3);

        Assert.Equal(expected, journal);
        Assert.Equal(aAfter, a.Level, 3);
        Assert.Equal(bAfter, b.Level, 3);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// Each row holds the time played first, the target, whether callbacks run, and the journal of
    /// the jump alone. The target itself counts as passed: a jump from 0.5 to exactly 1.0 runs cb1
    /// and starts B. Reaching 2.0 ends the sequence, so complete and kill follow.
    /// </summary>
    public static TheoryData<double, float, bool, string[]> Jumps => new()
    {
        { 0.0, 1.2f, true, ["cb0", "A.start", "A.complete", "cb1", "B.start"] },
        { 0.0, 1.2f, false, [] },
        { 0.5, 1.0f, true, ["A.complete", "cb1", "B.start"] },
        { 0.5, 2.0f, true, ["A.complete", "cb1", "B.start", "B.complete", "cb2", "complete", "kill"] },
        // Jumping back passes nothing.
        { 1.5, 0.5f, true, [] },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void Going_to_a_time_runs_exactly_the_callbacks_passed_or_none_when_skipping(double playFirst, float to, bool runCallbacks, string[] expected)
    {
        var world = TweenKit.NewWorld();
        var journal = new List<string>();
        Gauge a = new(), b = new();
        var seq = Timeline(journal, a, b);
        world.Run(playFirst);
        // Drops what ordinary playing has logged, so that only the jump's own entries are
        // compared.
        journal.Clear();

        seq.Goto(to, andPlay: false, runCallbacks);

        Assert.Equal(expected, journal);
        // No frame runs between the jump and these checks, so Goto must write the values itself,
        // also when callbacks are skipped. A covers 0..1 and B covers 1..2: a jump to 1.2 leaves A
        // at 1 and B at 0.2.
        Assert.Equal(Math.Clamp(to, 0f, 1f), a.Level, 3);
        Assert.Equal(Math.Clamp(to - 1f, 0f, 1f), b.Level, 3);
    }

    [Fact]
    public void A_jump_that_plays_on_keeps_going_and_passes_the_later_callbacks_once()
    {
        var world = TweenKit.NewWorld();
        var journal = new List<string>();
        Gauge a = new(), b = new();
        var seq = Timeline(journal, a, b);
        world.Run(0.2);

        seq.Goto(1.5f, andPlay: true, runCallbacks: true);
        world.Run(0.25);
        // 1.5 plus the 0.25 played since; the 0.2 from before the jump no longer counts.
        Assert.Equal(1.75f, seq.Elapsed(), 2);

        // Back, then forward over cb1 again: it runs again, as the timeline passes it again.
        seq.Goto(0.9f, andPlay: true);
        // Cleared after the jump back, so the journal covers only the second pass. A.start and
        // B.start are missing from it because both tweens had already begun in the first pass.
        journal.Clear();
        world.Run(2);
        Assert.Equal(["A.complete", "cb1", "B.complete", "cb2", "complete", "kill"], journal);
    }

    [Fact]
    public void A_sequence_runs_only_from_the_next_frame_and_not_while_paused()
    {
        // The zero-length tween should write its end value in the first frame. The closing
        // interval keeps the sequence alive for the last check, as only about 0.52 of its 1 second
        // is played.
        var world = TweenKit.NewWorld();
        var gauge = new Gauge { Level = 5f };
        var calls = 0;
        var seq = Tween.Sequence()
            .AppendCallback(() => calls++)
            .Append(Tween.To(() => gauge.Level, v => gauge.Level = v, 0f, 0f))
            .AppendInterval(1f);

        // Built, and nothing has happened yet: the caller may still place it elsewhere.
        Assert.Equal(0, calls);
        Assert.Equal(5f, gauge.Level);
        world.Tick(0.01);
        Assert.Equal((1, 0f), (calls, gauge.Level));

        // Half a second passes while it is paused, and its callback at time 0 must wait for the
        // first frame after Play.
        var paused = Tween.Sequence().AppendCallback(() => calls++).Pause();
        world.Run(0.5);
        Assert.Equal(1, calls);
        paused.Play();
        world.Tick(0.01);
        Assert.Equal(2, calls);
        Assert.True(seq.IsPlaying);
    }

    [Fact]
    public void A_sequence_built_elsewhere_can_be_placed_in_another_and_its_own_callbacks_run_at_their_times()
    {
        var world = TweenKit.NewWorld();
        var times = new List<(string, double)>();
        // Assigned here because Note captures the variable before the outer sequence exists. Note
        // reads it when a callback runs, and by then it holds the real handle.
        Sequence outer = default;
        void Note(string what) => times.Add((what, Math.Round(outer.Elapsed(), 2)));

        // Placed at 0.5, its times shift by that much: the callback goes from 0.5 to 1.0 and the
        // end from 1.0 to 1.5. That end also stretches the outer timeline, so "outer cb" lands at
        // 1.5 and not at 1.
        var inner = Tween.Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(() => Note("inner cb"))
            .Append(Probe(0.5f))
            .OnStart(() => Note("inner start"))
            .OnComplete(() => Note("inner complete"));
        outer = Tween.Sequence()
            .Append(Probe(1f))
            .Insert(0.5f, inner)
            .AppendCallback(() => Note("outer cb"));

        world.Run(3, step: 0.05);

        // At 1.5 both end; the timeline brings its entries up in start order.
        Assert.Equal([("inner start", 0.5), ("inner cb", 1.0), ("inner complete", 1.5), ("outer cb", 1.5)], times);
    }

    [Fact]
    public void An_endless_restarting_sequence_runs_its_first_callback_at_the_start_of_every_round()
    {
        var world = TweenKit.NewWorld();
        var pulses = 0;
        var scale = new Gauge();
        var idle = Tween.Sequence()
            .AppendCallback(() => pulses++)
            .Append(Tween.To(() => scale.Level, v => scale.Level = v, 1f, 1f).SetEase(Ease.Linear))
            .AppendInterval(2f)
            .SetLoops(-1);

        // A round lasts 1 + 2 = 3 seconds, so rounds begin at 0, 3 and 6. At 6.5 that makes three
        // pulses, two finished loops and a tween half way through.
        world.Run(6.5, step: 0.05);

        Assert.Equal(3, pulses);
        Assert.Equal(2, idle.CompletedLoops);
        // Each round restarts the tween from its start value.
        Assert.Equal(0.5f, scale.Level, 2);

        // An endless sequence has no end to go to, so Complete leaves it playing. Kill with
        // complete: true stops it, but the gauge stays at 0.5.
        idle.Complete();
        Assert.True(idle.IsPlaying);
        idle.Kill(complete: true);
        Assert.False(idle.IsActive);
        Assert.Equal(0.5f, scale.Level, 2);
    }

    [Fact]
    public void A_back_and_forth_sequence_plays_its_timeline_in_reverse_on_odd_rounds()
    {
        var world = TweenKit.NewWorld();
        var gauge = new Gauge();
        Tween.Sequence()
            .AppendInterval(1f)
            .Append(Tween.To(() => gauge.Level, v => gauge.Level = v, 1f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        // The forward round ends at 2. At 2.5 the timeline stands at 1.5 again, which gives 0.5,
        // and at 3.5 it stands at 0.5, inside the interval, where the gauge is back at 0.
        world.Run(1.5);
        Assert.Equal(0.5f, gauge.Level, 2);
        world.Run(1.0);
        Assert.Equal(0.5f, gauge.Level, 2);
        world.Run(1.0);
        Assert.Equal(0f, gauge.Level, 2);
    }

    [Fact]
    public void The_sequence_ease_shapes_the_whole_timeline()
    {
        var world = TweenKit.NewWorld();
        var gauge = new Gauge();
        Tween.Sequence()
            .Append(Tween.To(() => gauge.Level, v => gauge.Level = v, 1f, 1f).SetEase(Ease.Linear))
            .SetEase(Ease.InQuad);

        world.Run(0.5);

        // The ease bends the sequence's time: half way, InQuad puts the timeline at 0.5² = 0.25,
        // and the linear tween there reads 0.25.
        Assert.Equal(0.25f, gauge.Level, 3);
    }

    [Fact]
    public void A_zero_length_tween_at_the_start_is_applied_on_the_first_frame_before_the_tween_after_it()
    {
        var world = TweenKit.NewWorld();
        var letter = new Gauge { Level = 1f };
        var seen = new List<float>();
        Tween.Sequence()
            .Insert(0f, Tween.To(() => letter.Level, v => letter.Level = v, 0f, 0f))
            .Insert(0f, Tween.To(() => letter.Level, v => letter.Level = v, 1f, 0.5f).SetDelay(0.2f).SetEase(Ease.Linear)
                .OnStart(() => seen.Add(letter.Level)));

        world.Tick(0.01);
        Assert.Equal(0f, letter.Level);
        world.Run(0.45);

        // The letter's own tween took the 0 as its start value.
        Assert.Equal([0f], seen);
        // At 0.46 the tween has played 0.26 of its 0.5 seconds, which gives 0.52, within the one
        // decimal compared.
        Assert.Equal(0.5f, letter.Level, 1);
    }

    public static TheoryData<string> Misuse => new() { "after start", "twice", "started tween", "itself", "delay inside" };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Building_a_sequence_wrongly_is_a_programming_error(string misuse)
    {
        // In each case the last call is the one meant to throw; the calls before it are legal and
        // only set up the state. The lambdas run inside Assert.Throws, so the world is ticked
        // there and not while the case is chosen.
        var world = TweenKit.NewWorld();
        var seq = Tween.Sequence().AppendInterval(1f);
        var tween = Probe(1f);
        Action act = misuse switch
        {
            "after start" => () =>
            {
                world.Tick(0.01);
                seq.Append(Probe(1f));
            },
            "twice" => () =>
            {
                seq.Append(tween);
                Tween.Sequence().Append(tween);
            },
            "started tween" => () =>
            {
                // The tween belongs to no sequence yet, so this frame starts it on its own, and
                // after that it can't be placed.
                world.Tick(0.01);
                Tween.Sequence().Append(tween);
            },
            "itself" => () => seq.Append(seq),
            _ => () =>
            {
                seq.Append(tween);
                tween.SetDelay(1f);
            },
        };

        Assert.Throws<InvalidOperationException>(act);
    }
}
