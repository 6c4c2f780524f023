/*
 * Checks how tweens behave over time by building a fresh world, starting tweens on local variables
 * and ticking the world a chosen number of seconds. The getter and setter lambdas close over those
 * locals, so after a run the test reads the result straight from the variable or from a journal
 * list that the callbacks fill. Nothing moves until the world runs, so options, loops and
 * callbacks can be chained on after a tween is created. The world has to exist before the tween,
 * because the tween calls take no world argument.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// With linear easing the tween is seen half way. "to" goes 4 to 10 and gives 7, "relative"
    /// goes 4 to 14 and gives 9, "from" goes 10 back to 4 and gives 7, and "from 2" goes 2 to 10
    /// and gives 6.
    /// </summary>
    public static TheoryData<string, float> StartValues => new()
    {
        // x is 0 when the tween is made and 4 when its 0.5 s delay ends; the end value given is 10. Seen 0.5 s in.
        { "to", 7f },
        { "relative", 9f },
        { "from", 7f },
        { "from 2", 6f },
    };

    [Theory]
    [MemberData(nameof(StartValues))]
    public void Start_values_are_taken_when_the_tween_starts_after_its_delay(string mode, float expected)
    {
        var world = TweenKit.NewWorld();
        var x = 0f;
        var tween = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        switch (mode)
        {
            case "relative": tween.SetRelative(); break;
            case "from": tween.From(); break;
            case "from 2": tween.From(2f); break;
        }

        // An explicit start value is written at once, before any frame has run and despite the
        // delay.
        if (mode == "from 2")
            Assert.Equal(2f, x);
        world.Run(0.25);
        // Written during the delay, so it tells the two moments apart: a start value read at
        // creation would be 0 and make "to" end at 5 instead of 7.
        x = 4f;
        world.Run(0.75);

        Assert.Equal(expected, x, 3);
    }

    /// <summary>
    /// Columns are loop type, seconds run and expected value for a one-second tween from 0 to 1.
    /// Restart keeps the fraction of the round, Yoyo runs odd rounds backwards (1.25 s gives 1 -
    /// 0.25 = 0.75), and Incremental adds the whole distance per round (3.25 s gives 3 + 0.25).
    /// </summary>
    public static TheoryData<LoopType, double, float> EndlessLoops => new()
    {
        { LoopType.Restart, 0.25, 0.25f },
        { LoopType.Restart, 1.25, 0.25f },
        { LoopType.Restart, 2.5, 0.5f },
        { LoopType.Yoyo, 1.25, 0.75f },
        { LoopType.Yoyo, 2.25, 0.25f },
        { LoopType.Yoyo, 3.9, 0.1f },
        { LoopType.Incremental, 1.5, 1.5f },
        { LoopType.Incremental, 3.25, 3.25f },
    };

    [Theory]
    [MemberData(nameof(EndlessLoops))]
    public void Endless_loops_run_on_and_completing_them_does_nothing(LoopType type, double at, float expected)
    {
        var world = TweenKit.NewWorld();
        var x = 0f;
        var rounds = 0;
        var completions = 0;
        var tween = Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, type)
            .OnStepComplete(() => rounds++).OnComplete(() => completions++);

        world.Run(at, step: 0.05);
        Assert.Equal(expected, x, 3);
        // The cast drops the fraction and leaves the finished rounds: 3.9 s means 3 step
        // callbacks.
        Assert.Equal((int)at, rounds);

        // An endless tween has no end to jump to, so neither call may move x or run OnComplete.
        // The kill still has to take the tween out of play.
        tween.Complete();
        tween.Kill(complete: true);
        Assert.Equal(expected, x, 3);
        Assert.Equal(0, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_finite_loop_counts_its_rounds_and_completes_once()
    {
        var world = TweenKit.NewWorld();
        var x = 0f;
        var journal = new List<string>();
        var tween = Tween.To(() => x, v => x = v, 1f, 0.5f).SetLoops(3, LoopType.Yoyo)
            .OnStepComplete(() => journal.Add("round")).OnComplete(() => journal.Add("complete"));

        // The default duration counts the loops, 3 x 0.5 s, while the second form gives a single
        // round.
        Assert.Equal(1.5f, tween.Duration(), 5);
        Assert.Equal(0.5f, tween.Duration(includeLoops: false), 5);
        // Runs half a second past the 1.5 s total, so a fourth round or a second completion would
        // show in the journal.
        world.Run(2);

        Assert.Equal(["round", "round", "round", "complete"], journal);
        // Three rounds back and forth end at the far end.
        Assert.Equal(1f, x);
    }

    /// <summary>
    /// At scale 0.4 one real second is 0.4 scaled seconds: the single tween reaches 0.4, the
    /// sequence spends 0.2 s on its interval and 0.2 s of 0.4 s on its tween (0.5), and the 0.25 s
    /// call fires once. In real time both tweens finish and the call fires at 0.25, 0.5, 0.75 and 1
    /// s.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false, 0.4f, 0.5f, 1)]
    [InlineData(0.4f, true, 1f, 1f, 4)]
    // Time standing still stops the scaled ones dead and leaves the real-time ones alone.
    [InlineData(0f, false, 0f, 0f, 0)]
    [InlineData(0f, true, 1f, 1f, 4)]
    public void Real_time_tweens_keep_their_speed_at_a_time_scale_of_0_4(float timeScale, bool realTime, float single, float sequenced, int ticks)
    {
        var world = TweenKit.NewWorld();
        world.Time.TimeScale = timeScale;
        float a = 0f, b = 0f;
        var calls = 0;
        Tween.Virtual.Float(0f, 1f, 1f, v => a = v).SetEase(Ease.Linear).SetRealTime(realTime);
        // Real time is set on the sequence and not on the tween inside it, so the expected values
        // hold only if the inner tween follows its sequence's clock.
        Tween.Sequence()
            .AppendInterval(0.2f)
            .Append(Tween.Virtual.Float(0f, 1f, 0.4f, v => b = v).SetEase(Ease.Linear))
            .SetRealTime(realTime);
        Tween.DelayedCall(0.25f, () => calls++, realTime).SetLoops(-1);

        world.Run(1);

        Assert.Equal(single, a, 3);
        Assert.Equal(sequenced, b, 3);
        Assert.Equal(ticks, calls);
    }

    /// <summary>
    /// Half way from 0 to 5 is 2.5, which rounds to the even 2, while 3.5 rounds to 4 and -2.5 to
    /// -2. Rounding half away from zero would give 3 and -3 for the first and fourth rows.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 2)]
    [InlineData(0, 7, 4)]
    [InlineData(0, 3, 2)]
    [InlineData(0, -5, -2)]
    [InlineData(10, 15, 12)]
    public void Integer_tweens_round_each_step_half_to_even(int from, int to, int halfWay)
    {
        var world = TweenKit.NewWorld();
        // A value no row expects, so a setter that is not called cannot pass by accident.
        var shown = int.MinValue;
        Tween.Virtual.Int(from, to, 1f, v => shown = v).SetEase(Ease.Linear);

        world.Run(0.5, step: 0.1);
        Assert.Equal(halfWay, shown);
        world.Run(0.5, step: 0.1);
        Assert.Equal(to, shown);
    }

    [Fact]
    public void Colours_vectors_and_quaternions_blend_between_their_ends()
    {
        var world = TweenKit.NewWorld();
        var colour = Engine.Mathematics.Color.Black;
        var point = System.Numerics.Vector2.Zero;
        var turn = System.Numerics.Quaternion.Identity;
        var quarter = Engine.Mathematics.Rotations.Euler(0f, 90f, 0f);
        // The end colour differs from black in alpha as well, so the check at half way covers all
        // four channels.
        Tween.To(() => colour, v => colour = v, Engine.Mathematics.Color.White.WithAlpha(0f), 1f).SetEase(Ease.Linear);
        Tween.To(() => point, v => point = v, new System.Numerics.Vector2(2f, -4f), 1f).SetEase(Ease.Linear);
        Tween.To(() => turn, v => turn = v, quarter, 1f).SetEase(Ease.Linear);

        world.Run(0.5);

        Assert.Equal(new Engine.Mathematics.Color(0.5f, 0.5f, 0.5f, 0.5f), Round(colour));
        Assert.Equal(new System.Numerics.Vector2(1f, -2f), point);
        // Half of the quarter turn about Y is 45 degrees, compared as an angle because the
        // quaternion's own components do not change linearly.
        Assert.Equal(45f, Engine.Mathematics.Rotations.ToEuler(turn).Y, 3);
    }

    /// <summary>
    /// Assert.Equal on a whole colour has no tolerance, so the channels are rounded to four
    /// decimals to absorb float error from the summed frames.
    /// </summary>
    private static Engine.Mathematics.Color Round(Engine.Mathematics.Color c) =>
        new(MathF.Round(c.R, 4), MathF.Round(c.G, 4), MathF.Round(c.B, 4), MathF.Round(c.A, 4));

    [Fact]
    public void Rewinding_puts_the_start_value_back_and_pauses_until_played()
    {
        var world = TweenKit.NewWorld();
        var x = 3f;
        // Without auto kill the tween outlives its completion, which the later IsActive check and
        // the Restart depend on.
        var tween = Tween.To(() => x, v => x = v, 0f, 1f).SetDelay(0.2f).SetAutoKill(false);
        world.Run(0.7);
        Assert.NotEqual(3f, x);

        tween.Rewind();
        // Longer than the 0.2 s delay, so a tween that went on playing after the rewind would have
        // moved x away from 3.
        world.Run(0.5);
        Assert.Equal(3f, x);
        Assert.False(tween.IsPlaying);

        tween.Play();
        world.Run(2);
        Assert.Equal(0f, x);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);

        // A tween kept after it completes can play again from the start.
        tween.Restart();
        // 0.3 s is longer than the delay and shorter than the tween, so x must be strictly between
        // its ends whether or not the delay is run again.
        world.Run(0.3);
        Assert.True(x is > 0f and < 3f);
    }

    [Fact]
    public void Callbacks_run_in_order_start_update_round_complete_kill()
    {
        var world = TweenKit.NewWorld();
        var journal = new List<string>();
        var x = 0f;
        Tween.To(() => x, v => x = v, 1f, 0.1f).SetDelay(0.1f)
            .OnStart(() => journal.Add("start"))
            .OnUpdate(() => journal.Add("update"))
            .OnStepComplete(() => journal.Add("round"))
            .OnComplete(() => journal.Add("complete"))
            .OnKill(() => journal.Add("kill"));

        // Delay and tween take 0.2 s together. The remaining 0.1 s would expose any callback that
        // still ran after the kill.
        world.Run(0.3, step: 0.05);

        // Updates at 0, 0.05 and 0.1 s into it.
        Assert.Equal(["start", "update", "update", "update", "round", "complete", "kill"], journal);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tweens_go_on()
    {
        using var capture = Log.Capture();
        var world = TweenKit.NewWorld();
        float a = 0f, b = 0f;
        var completed = false;
        // An exception from a callback costs that call only: this tween must still reach 1 and run
        // OnComplete, although its update throws on every frame.
        Tween.To(() => a, v => a = v, 1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom"))
            .OnComplete(() => completed = true);
        Tween.To(() => b, v => b = v, 1f, 0.5f);
        Tween.To(() => 0f, _ => throw new FormatException("bad setter"), 1f, 0.5f);

        world.Run(1);

        Assert.Equal((1f, 1f, true), (a, b, completed));
        Assert.True(capture.Contains(LogLevel.Error, "boom"));
        Assert.True(capture.Contains(LogLevel.Error, "bad setter"));
        // The broken setter's tween was stopped rather than failing every frame.
        Assert.Single(capture.Entries, e => e.Message.Contains("bad setter", StringComparison.Ordinal));
        // Covers all three tweens: two are gone because they completed, the third because its
        // setter threw.
        Assert.Equal(0, Tween.Engine.ActiveCount);
    }

    [Fact]
    public void Killing_from_inside_its_own_callback_stops_the_rest_of_that_frame()
    {
        var world = TweenKit.NewWorld();
        var journal = new List<string>();
        // Declared before it is assigned because the callback captures the variable. The callback
        // reads it during the run, when it already holds the built sequence.
        Sequence seq = default;
        seq = Tween.Sequence()
            .AppendCallback(() =>
            {
                journal.Add("first");
                seq.Kill();
            })
            .AppendCallback(() => journal.Add("second"))
            .OnKill(() => journal.Add("kill"));

        // Both callbacks sit at time 0 with no interval between them, so they fall due in the same
        // frame. A kill that took effect only on the next frame would let "second" through.
        world.Run(0.1);

        Assert.Equal(["first", "kill"], journal);
    }

    public static TheoryData<string, string[]> SelfCompletions => new()
    {
        // The clock has already reached the end when the last frame's callbacks run.
        { "tween, on its last frame", ["complete", "kill"] },
        // Asked again by the update that the completion itself runs.
        { "tween, half way", ["complete", "kill"] },
        { "sequence, from its last step", ["x", "y", "complete", "kill"] },
        { "sequence, from its first step", ["x", "y", "complete", "kill"] },
    };

    /// <summary>
    /// The name of the case picks the setup by its first and last words, so renaming a row in the
    /// data also means changing the StartsWith and EndsWith checks here.
    /// </summary>
    [Theory]
    [MemberData(nameof(SelfCompletions))]
    public void Killing_with_completion_from_its_own_callback_still_runs_the_rest_once(string how, string[] expected)
    {
        var world = TweenKit.NewWorld();
        var journal = new List<string>();
        var x = 0f;
        TweenHandle self = default;
        void Note(string what) => journal.Add(what);
        if (how.StartsWith("tween", StringComparison.Ordinal))
        {
            // x reaches 1 only at the end, while 0.3 is passed on the way. In the second case
            // completing jumps x to 1, which satisfies the same condition again and makes the kill
            // call itself once more.
            var threshold = how.EndsWith("last frame", StringComparison.Ordinal) ? 1f : 0.3f;
            self = Tween.To(() => x, v => x = v, 1f, 0.1f)
                .OnUpdate(() =>
                {
                    if (x >= threshold)
                        self.Kill(complete: true);
                })
                .OnComplete(() => Note("complete")).OnKill(() => Note("kill"));
        }
        else
        {
            var seq = Tween.Sequence();
            // With the interval in front, x and y both fall at the very end of the sequence.
            if (how.EndsWith("last step", StringComparison.Ordinal))
                seq.AppendInterval(0.5f);
            seq.AppendCallback(() =>
            {
                Note("x");
                self.Kill(complete: true);
            });
            // With the interval between them, completing from x has to skip 0.5 s and still run y.
            if (how.EndsWith("first step", StringComparison.Ordinal))
                seq.AppendInterval(0.5f);
            seq.AppendCallback(() => Note("y")).OnComplete(() => Note("complete")).OnKill(() => Note("kill"));
            // Assigned after the callbacks are added, which works because they read self only once
            // the world runs.
            self = seq;
        }

        world.Run(1);

        Assert.Equal(expected, journal);
        Assert.False(self.IsActive);
        if (how.StartsWith("tween", StringComparison.Ordinal))
            Assert.Equal(1f, x);
    }

    private sealed class Waiter : Component
    {
        public List<string> Journal { get; } = [];

        public System.Collections.IEnumerator WaitFor(TweenHandle tween)
        {
            Journal.Add("waiting");
            yield return tween.WaitForCompletion();
            // IsComplete is read after the wait ends, which tells the two endings apart: true for
            // a tween that finished, false for one that was killed.
            Journal.Add($"done {tween.IsComplete}");
        }
    }

    [Theory]
    [InlineData(false, "done True")]
    [InlineData(true, "done False")]
    public void A_routine_can_wait_for_a_tween_to_complete_or_be_killed(bool kill, string last)
    {
        var world = TweenKit.NewWorld();
        var waiter = world.CreateObject("waiter").AddComponent<Waiter>();
        var x = 0f;
        // Keeps the finished tween alive, so the routine can still read IsComplete as true when it
        // resumes.
        var tween = Tween.To(() => x, v => x = v, 1f, 0.5f).SetAutoKill(false);
        waiter.StartRoutine(waiter.WaitFor(tween));

        world.Run(0.3);
        Assert.Equal(["waiting"], waiter.Journal);
        if (kill)
            tween.Kill();
        world.Run(0.4);

        Assert.Equal(["waiting", last], waiter.Journal);
    }

    [Fact]
    public void Tweens_of_one_world_do_not_move_in_another()
    {
        var first = TweenKit.NewWorld();
        var x = 0f;
        Tween.To(() => x, v => x = v, 1f, 1f);
        // Made after the tween, to show that a newer world does not take over tweens that already
        // belong to the first.
        var second = TweenKit.NewWorld();
        second.Run(2);
        Assert.Equal(0f, x);

        first.Run(2);
        Assert.Equal(1f, x);
    }
}
