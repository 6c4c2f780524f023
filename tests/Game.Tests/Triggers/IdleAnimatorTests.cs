/*
 * Checks the looping scale of IdleScaleAnimator and the TurnIdle methods with which triggers
 * switch their animators on and off. The scale tests put an animator on a model in a World, step
 * time with Run and read the model's scale. The loop is a tween on the model's Transform, so a
 * test can count or kill it there without going through the animator. The last test swaps in
 * Recorder, which writes its calls to a journal instead of tweening.
 */
using System.Numerics;
using Brantle;
using Brantle.IdleAnimators;
using Engine.Core;
using Engine.Tweens;

namespace Game.Tests.Triggers;

public class IdleAnimatorTests
{
    private readonly World _world = new();

    private (IdleScaleAnimator Animator, Transform Model) Animator(bool autonomous = false)
    {
        var model = _world.CreateObject("model").Transform;
        var animator = model.SceneObject.AddComponent<IdleScaleAnimator>();
        animator.model = model;
        // Set before the first tick, because that is when an autonomous animator begins to play.
        animator.isAutonomous = autonomous;
        return (animator, model);
    }

    private void Run(double seconds, double frame = 0.25)
    {
        // The small slack keeps rounding from adding a frame: ten steps of 0.1 sum to slightly
        // less than 1, which would otherwise allow an eleventh.
        for (var t = 0d; t < seconds - 1e-9; t += frame)
            _world.Tick(frame);
    }

    [Fact]
    public void Play_twice_runs_one_loop_that_swings_to_the_amplitude_and_back()
    {
        var (animator, model) = Animator();

        animator.Play();
        animator.Play();
        Run(2.0);
        // The swing takes two seconds each way, so the scale is at its 1.1 peak here and back at 1
        // after two more.
        Assert.Equal(new Vector3(1.1f), model.LocalScale);
        Run(2.0);
        Assert.Equal(Vector3.One, model.LocalScale);
        Run(1.0);
        Assert.Equal(1.05f, model.LocalScale.X, 1e-4f);

        // Counts the tweens it kills, so 1 shows that the second Play added no loop of its own.
        Assert.Equal(1, model.KillTweens());
    }

    [Fact]
    public void Stop_leaves_the_scale_where_the_loop_was_and_play_starts_a_new_loop_from_there()
    {
        var (animator, model) = Animator();
        animator.Play();
        Run(1.0);
        var where = model.LocalScale;

        animator.Stop();
        Run(1.0);
        Assert.Equal(where, model.LocalScale);
        Assert.False(animator.IsPlaying);

        animator.Play();
        Run(1.0);
        Assert.True(animator.IsPlaying);
        Assert.NotEqual(where, model.LocalScale);
    }

    [Fact]
    public void A_loop_killed_from_outside_counts_as_stopped_so_play_starts_another()
    {
        var (animator, model) = Animator();
        animator.Play();
        Run(0.5);

        // Ends the tween without calling Stop, so an animator that trusted only a remembered
        // playing flag would ignore the next Play.
        model.KillTweens();
        animator.Play();

        Assert.True(animator.IsPlaying);
        Assert.True(Tween.IsTweening(model));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_an_autonomous_animator_plays_from_its_start(bool autonomous)
    {
        var (animator, _) = Animator(autonomous);

        _world.Tick(0.02);

        Assert.Equal(autonomous, animator.IsPlaying);
    }

    private sealed class Recorder : IdleAnimator
    {
        /// <summary>
        /// Must be set before Play or Stop is called, since both dereference it without a check.
        /// </summary>
        public List<string>? Journal { get; set; }

        public override void Play() => Journal!.Add($"play {Name}");

        public override void Stop() => Journal!.Add($"stop {Name}");
    }

    [Theory]
    [InlineData("advanced")]
    [InlineData("delayed")]
    public void Turn_idle_plays_or_stops_every_animator_in_order(string kind)
    {
        var scene = TriggerScene.Create(kind);
        var journal = new List<string>();
        IdleAnimator Recorded(string name)
        {
            var recorder = scene.World.CreateObject(name).AddComponent<Recorder>();
            recorder.Journal = journal;
            return recorder;
        }

        IdleAnimator[] animators = [Recorded("first"), Recorded("second")];
        // TurnIdle is called through each concrete type, so the zone has to be matched to its kind
        // first.
        switch (scene.Zone)
        {
            case AdvancedTrigger a:
                a.idleAnimators = animators;
                a.TurnIdle(true);
                a.TurnIdle(false);
                break;
            case DelayedTrigger d:
                d.idleAnimators = animators;
                d.TurnIdle(true);
                d.TurnIdle(false);
                break;
        }

        Assert.Equal(["play first", "play second", "stop first", "stop second"], journal);
    }
}
