/*
 * Checks when an AdvancedTrigger turns a collider's stay into an enter event. Tests call the
 * trigger callbacks directly instead of moving bodies, let time pass with Run and read the raised
 * events from the scene's Journal. An enter comes after two seconds inside, or at once through
 * OnMovementStopped. The zone holds one EnteredCollider at a time, and the tests pin down what
 * releases it and what only stops its timer.
 */
using Brantle;
using Engine.Tweens;

namespace Game.Tests.Triggers;

public class AdvancedTriggerTests
{
    private readonly TriggerScene _scene = TriggerScene.Create<AdvancedTrigger>();

    private AdvancedTrigger Zone => _scene.Advanced;

    [Fact]
    public void A_collider_that_leaves_before_the_delay_raises_its_exit_and_never_an_enter()
    {
        var a = _scene.Visitor("a");

        Zone.OnTriggerEnter(a);
        // Stops just short of the two-second delay. The five seconds after the exit would let a
        // timer that had survived it fire.
        _scene.Run(1.9);
        Zone.OnTriggerExit(a);
        _scene.Run(5.0);

        Assert.Equal(["exit a"], _scene.Journal);
        Assert.False(Zone.IsTiming);
        Assert.Null(Zone.EnteredCollider);
    }

    [Fact]
    public void A_collider_that_stays_the_delay_raises_one_enter_and_blocks_others_until_it_leaves()
    {
        var a = _scene.Visitor("a");
        var b = _scene.Visitor("b");

        Zone.OnTriggerEnter(a);
        // Quarter-second frames add up without rounding, so seven of them end at 1.75 s and the
        // eighth lands exactly on the two-second delay.
        _scene.Run(1.75, frame: 0.25);
        Assert.Empty(_scene.Journal);
        _scene.Run(0.25, frame: 0.25);
        Assert.Equal(["enter a"], _scene.Journal);

        // Fired, but still inside: nothing more is timed, for it or for anyone else.
        Zone.OnTriggerEnter(b);
        _scene.Run(5.0);
        Assert.Equal(["enter a"], _scene.Journal);
        Assert.Same(a, Zone.EnteredCollider);

        // The exit must come first: it frees the zone, and b's two seconds then count from its own
        // entry.
        Zone.OnTriggerExit(a);
        Zone.OnTriggerEnter(b);
        _scene.Run(2.0, frame: 0.25);
        Assert.Equal(["enter a", "exit a", "enter b"], _scene.Journal);
    }

    [Fact]
    public void Movement_stopped_fires_at_once_for_the_timed_collider_and_cancels_its_timer()
    {
        Zone.doBounceOnTriggered = true;
        var a = _scene.Visitor("a");

        Zone.OnTriggerEnter(a);
        _scene.Run(0.5);
        // Raises the enter inside the call, with no tick before the assertion. The later five
        // seconds show that the timer does not raise a second one.
        Zone.OnMovementStopped();

        Assert.Equal(["enter a"], _scene.Journal);
        Assert.False(Zone.IsTiming);
        Assert.True(Tween.IsTweening(_scene.BounceModel));
        _scene.Run(5.0);
        Assert.Equal(["enter a"], _scene.Journal);
    }

    /// <summary>
    /// The strings select a case in the test's switch. "fresh" matches none, which leaves the zone
    /// untouched.
    /// </summary>
    public static TheoryData<string> NothingInside() => ["fresh", "after its visitor left", "its visitor destroyed while timed"];

    [Theory]
    [MemberData(nameof(NothingInside))]
    public void Movement_stopped_or_a_timer_with_nothing_inside_raises_nothing(string situation)
    {
        Zone.doBounceOnTriggered = true;
        var a = _scene.Visitor("a");
        switch (situation)
        {
            case "after its visitor left":
                Zone.OnTriggerEnter(a);
                Zone.OnTriggerExit(a);
                break;
            case "its visitor destroyed while timed":
                Zone.OnTriggerEnter(a);
                a.SceneObject.Destroy();
                break;
        }

        // A visitor that left has already written its exit, which would hide whether the next
        // calls raise anything.
        _scene.Journal.Clear();
        Zone.OnMovementStopped();
        _scene.Run(3.0);

        Assert.Empty(_scene.Journal);
        Assert.Empty(_scene.Entered);
        Assert.False(Tween.IsTweening(_scene.BounceModel));
    }

    [Fact]
    public void A_second_collider_is_ignored_while_the_first_is_timed_and_its_exit_cancels_the_first_timer()
    {
        var a = _scene.Visitor("a");
        var b = _scene.Visitor("b");

        Zone.OnTriggerEnter(a);
        _scene.Run(1.0);
        Zone.OnTriggerEnter(b);
        Assert.Same(a, Zone.EnteredCollider);
        _scene.Run(0.5);
        // The exit of b, which was never timed, ends a's timer at 1.5 s. Although a is still
        // inside, it gets no enter.
        Zone.OnTriggerExit(b);
        _scene.Run(5.0);

        Assert.Equal(["exit b"], _scene.Journal);
        Assert.False(Zone.IsTiming);
        Assert.Null(Zone.EnteredCollider);
    }

    [Fact]
    public void A_timed_collider_destroyed_inside_no_longer_holds_the_zone()
    {
        var a = _scene.Visitor("a");
        var b = _scene.Visitor("b");

        Zone.OnTriggerEnter(a);
        _scene.Run(1.0);
        a.SceneObject.Destroy();
        _scene.Run(0.1);
        Zone.OnTriggerEnter(b);
        // With a entering at 0 s and b at 1.1 s, this reaches 2.6 s. That is past the time a's
        // timer would have ended but only 1.5 s into b's, so an empty journal shows b did not
        // inherit the old timer.
        _scene.Run(1.5);
        Assert.Empty(_scene.Journal);
        _scene.Run(0.5);

        Assert.Equal(["enter b"], _scene.Journal);
    }

    [Fact]
    public void Clear_conditions_stops_the_timer_but_keeps_the_collider_so_no_new_timing_starts()
    {
        var a = _scene.Visitor("a");

        Zone.OnTriggerEnter(a);
        Zone.ClearConditions();
        Zone.OnTriggerEnter(_scene.Visitor("b"));
        _scene.Run(3.0);

        Assert.Empty(_scene.Journal);
        Assert.Same(a, Zone.EnteredCollider);
        // The collider is still held, so stopping raises its enter even though its timer is gone.
        Zone.OnMovementStopped();
        Assert.Equal(["enter a"], _scene.Journal);
    }
}
