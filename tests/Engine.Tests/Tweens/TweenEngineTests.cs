/*
 * Tests the engine behind the tweens: handles, pooling, capacity warnings, and control by target
 * or id. Tweens live in pooled slots that are reused, so a handle must stop working once its tween
 * is gone, and several tests push the pool into reuse or growth to check this. Each test makes its
 * own world, whose engine is then the current one that Tween works on. Log capture shows whether
 * the pool had to grow with a warning.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TweenEngineTests
{
    [Fact]
    public void A_stale_handle_does_not_reach_the_tween_that_reused_its_slot()
    {
        var world = TweenKit.NewWorld();
        float a = 0f, b = 0f;
        var old = Tween.To(() => a, v => a = v, 1f, 1f);
        old.Kill();
        // Killed tweens return to the pool at the end of a frame, and the last one back is the first out.
        world.Tick(0.01);
        var fresh = Tween.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);
        // The test depends on this: if the new tween had another slot, the calls on the old handle
        // below would prove nothing.
        Assert.Same(TweenState.NodeOf(old), TweenState.NodeOf(fresh));

        // Each call would leave a mark on the fresh tween if it got through: a pause or delay
        // would hold it back, Goto would move it, and the callback would set b to -1.
        old.Pause();
        old.SetLoops(3).SetDelay(5f).OnComplete(() => b = -1f);
        old.Goto(0.9f);
        old.Complete();
        old.Kill();
        Assert.False(old.IsActive);
        Assert.Equal(0f, old.Duration());

        world.Run(0.5);
        Assert.True(fresh.IsActive);
        Assert.Equal(0.5f, b, 3);
        world.Run(1);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void A_default_handle_is_inactive_and_every_call_on_it_does_nothing()
    {
        _ = TweenKit.NewWorld();
        Tweener<float> none = default;
        Sequence noSequence = default;

        // The setters return a handle as well, so chains on an inactive tween must run through
        // without throwing.
        none.Kill(complete: true);
        none.SetEase(Ease.InBack).Complete();
        noSequence.Append(none).AppendInterval(1f).Kill();

        Assert.False(none.IsActive || none.IsPlaying || none.IsComplete || noSequence.IsActive);
        // A wait on an inactive tween is over at once; otherwise a routine waiting for it would
        // hang.
        Assert.False(none.WaitForCompletion().KeepWaiting);
    }

    [Fact]
    public void Killed_tweens_go_back_to_the_pool_and_a_full_pool_grows_with_a_warning_that_can_be_silenced()
    {
        using var capture = Log.Capture();
        var world = TweenKit.NewWorld();
        var capacity = TweenEngine.DefaultTweenCapacity;
        for (var round = 0; round < 3; round++)
        {
            // Each round fills the pool exactly, and the 0.2 seconds after it outlast the tweens.
            // If finished tweens kept their slots, the second round would already force the pool
            // to grow.
            for (var i = 0; i < capacity; i++)
                Tween.Virtual.Float(0f, 1f, 0.1f, static _ => { });
            world.Run(0.2);
        }

        Assert.Empty(capture.Entries);
        Assert.Equal(capacity, Tween.Engine.TweenCapacity);

        // The <= makes one tween more than the pool holds, which is just enough to grow it once.
        for (var i = 0; i <= capacity; i++)
            Tween.Virtual.Float(0f, 1f, 0.1f, static _ => { });
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("SetCapacity", StringComparison.Ordinal));

        var quiet = TweenKit.NewWorld();
        Tween.SetWarnings(false);
        // The count goes past both default capacities, so the tween pool and the sequence pool
        // each have to grow.
        for (var i = 0; i <= capacity + TweenEngine.DefaultSequenceCapacity; i++)
        {
            Tween.Virtual.Float(0f, 1f, 0.1f, static _ => { });
            Tween.Sequence();
        }

        // This is still the one warning from before, so growing in the quiet world logged nothing.
        Assert.Single(capture.Entries);
        Assert.True(TweenEngine.Of(quiet).TweenCapacity > capacity);
    }

    [Fact]
    public void A_raised_capacity_holds_that_many_tweens_without_growing()
    {
        using var capture = Log.Capture();
        var world = TweenKit.NewWorld();
        Tween.SetCapacity(800, 120);
        for (var i = 0; i < 800; i++)
            Tween.Virtual.Float(0f, 1f, 1f, static _ => { });
        // An interval takes no tween slot, so these fill only the sequence pool; the active count
        // covers both kinds, 800 + 120 = 920.
        for (var i = 0; i < 120; i++)
            Tween.Sequence().AppendInterval(1f);
        world.Run(0.1);

        Assert.Equal(920, Tween.Engine.ActiveCount);
        Assert.Empty(capture.Entries);
        Assert.Equal((800, 120), (Tween.Engine.TweenCapacity, Tween.Engine.SequenceCapacity));
    }

    [Fact]
    public void A_plain_object_tweens_through_static_accessors_and_is_its_own_kill_target()
    {
        var world = TweenKit.NewWorld();
        var gauge = new Gauge();
        var other = new Gauge();
        // The object is handed to the accessors as an argument, so the lambdas capture nothing. It
        // also serves as the target that Kill and IsTweening look for.
        Tween.To(gauge, static g => g.Tracked, static (g, v) => g.Tracked = v, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(other, static g => g.Tracked, static (g, v) => g.Tracked = v, 1f, 1f).SetEase(Ease.Linear);

        world.Run(0.5);
        Assert.True(Tween.IsTweening(gauge));
        Assert.Equal(1, Tween.Kill(gauge));
        var writes = gauge.Writes;
        world.Run(1);

        Assert.Equal(0.5f, gauge.Level, 3);
        // Counting writes catches a setter that runs again with the same value, which the level
        // alone would not show.
        Assert.Equal(writes, gauge.Writes);
        Assert.Equal(1f, other.Level);
        Assert.False(Tween.IsTweening(gauge));
    }

    private sealed class Bar : Component
    {
        public float Fill { get; set; }

        public int Writes { get; private set; }

        /// <summary>
        /// Counts calls as well as storing the value, so the test can tell that the setter was not
        /// run after Destroy.
        /// </summary>
        public void Write(float v)
        {
            Fill = v;
            Writes++;
        }
    }

    [Fact]
    public void A_tween_of_a_destroyed_component_is_killed_before_its_setter_runs_again()
    {
        var world = TweenKit.NewWorld();
        var bar = world.CreateObject("bar").AddComponent<Bar>();
        var tween = Tween.To(bar, static b => b.Fill, static (b, v) => b.Write(v), 1f, 1f);
        world.Run(0.3);
        var writes = bar.Writes;

        bar.Destroy();
        world.Run(0.3);

        Assert.Equal(writes, bar.Writes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Tweens_by_id_can_be_completed_rewound_and_killed_together()
    {
        var world = TweenKit.NewWorld();
        float a = 0f, b = 0f, c = 0f;
        // Without auto-kill the bars survive completion, so Rewind and Kill can still find both of
        // them by id.
        Tween.To(() => a, v => a = v, 1f, 1f).SetId("bars").SetAutoKill(false);
        Tween.To(() => b, v => b = v, 1f, 1f).SetId("bars").SetAutoKill(false);
        Tween.To(() => c, v => c = v, 1f, 1f).SetId("other");
        world.Run(0.5);

        Assert.Equal(2, Tween.Complete("bars"));
        Assert.Equal((1f, 1f), (a, b));
        Assert.Equal(2, Tween.Rewind("bars"));
        Assert.Equal((0f, 0f), (a, b));
        Assert.Equal(2, Tween.Kill("bars"));
        // Only the tween with the other id is left; KillAll then takes it whatever its id.
        Assert.Equal(1, Tween.Engine.ActiveCount);
        Assert.Equal(1, Tween.KillAll());
        Assert.Equal(0, Tween.Engine.ActiveCount);
    }

    [Fact]
    public void Tweens_made_and_killed_by_callbacks_during_the_frame_are_handled_safely()
    {
        var world = TweenKit.NewWorld();
        var made = new List<Tweener<float>>();
        var x = 0f;
        // Each completion kills the last tween it made and makes two more: the pool recycles under the callbacks' feet.
        void Spawn()
        {
            if (made.Count > 0)
                made[^1].Kill();
            if (made.Count < 60)
            {
                made.Add(Tween.To(() => x, v => x = v, 1f, 0.02f).OnComplete(Spawn));
                made.Add(Tween.To(() => x, v => x = v, 1f, 0.5f));
            }
        }

        Spawn();
        world.Run(2);

        Assert.Equal(60, made.Count);
        Assert.Equal(0, Tween.Engine.ActiveCount);
    }
}
