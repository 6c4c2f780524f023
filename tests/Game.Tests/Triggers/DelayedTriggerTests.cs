/*
 * Checks a DelayedTrigger, which fills a bar over one second and raises an enter when it is full.
 * Tests call the trigger callbacks directly, step time with Run, and compare the Journal, the
 * bar's FillAmount and the Interactors count. An entry that starts a fill raises the count, while
 * an exit lowers it, never below zero, and ends a running fill.
 */
using Brantle;
using Engine.Tweens;

namespace Game.Tests.Triggers;

public class DelayedTriggerTests
{
    /// <summary>
    /// Needed only for eased values part of the way through; the ends, 0 and 1, are compared
    /// exactly.
    /// </summary>
    private const float Tolerance = 1e-4f;

    private readonly TriggerScene _scene = TriggerScene.Create<DelayedTrigger>();

    private DelayedTrigger Zone => _scene.Delayed;

    [Fact]
    public void A_collider_that_stays_fills_the_bar_raises_one_enter_when_full_and_the_next_entry_fills_anew()
    {
        var a = _scene.Visitor("a");
        var b = _scene.Visitor("b");
        // A leftover amount, so that reading 0 after the entry proves a reset and not just an
        // untouched bar.
        _scene.Bar.FillAmount = 0.6f;

        Zone.OnTriggerEnter(a);
        Assert.Equal(0f, _scene.Bar.FillAmount);
        _scene.Run(0.5, frame: 0.25);
        // Cubic ease-in at half time gives 0.5 cubed, so the bar stands at 0.125, not at one half.
        Assert.Equal(Easing.Evaluate(Ease.InCubic, 0.5f), _scene.Bar.FillAmount, Tolerance);
        Assert.Empty(_scene.Journal);

        _scene.Run(0.5, frame: 0.25);
        Assert.Equal(["enter a"], _scene.Journal);
        Assert.Equal(1f, _scene.Bar.FillAmount);
        Assert.True(Tween.IsTweening(_scene.BounceModel));
        Assert.False(Zone.IsFilling);

        Zone.OnTriggerEnter(b);
        // The first visitor never left, so the count reaches 2. The new fill may start because the
        // earlier one has finished.
        Assert.Equal(2, Zone.Interactors);
        Assert.Equal(0f, _scene.Bar.FillAmount);
        _scene.Run(1.0, frame: 0.25);
        Assert.Equal(["enter a", "enter b"], _scene.Journal);
    }

    [Fact]
    public void A_collider_that_leaves_half_way_drains_the_bar_over_a_quarter_second_and_raises_no_enter()
    {
        var a = _scene.Visitor("a");

        Zone.OnTriggerEnter(a);
        _scene.Run(0.5, frame: 0.125);
        var reached = _scene.Bar.FillAmount;
        Zone.OnTriggerExit(a);
        Assert.False(Zone.IsFilling);
        Assert.Equal(reached, _scene.Bar.FillAmount);

        _scene.Run(0.125, frame: 0.125);
        // Halfway through the drain, cubic ease-out has covered 0.875 of the way, so an eighth of
        // the reached amount is left: 0.125 becomes about 0.0156.
        Assert.Equal(reached * (1f - Easing.Evaluate(Ease.OutCubic, 0.5f)), _scene.Bar.FillAmount, Tolerance);
        _scene.Run(0.125, frame: 0.125);
        Assert.Equal(0f, _scene.Bar.FillAmount);

        _scene.Run(2.0);
        Assert.Equal(["exit a"], _scene.Journal);
        Assert.Equal(0, Zone.Interactors);
    }

    [Fact]
    public void An_exit_with_no_interactors_keeps_the_count_at_zero_and_still_raises_its_exit()
    {
        var a = _scene.Visitor("a");

        Zone.OnTriggerExit(a);
        Zone.OnTriggerExit(a);
        Assert.Equal(0, Zone.Interactors);
        Assert.Equal(["exit a", "exit a"], _scene.Journal);

        // Had the count gone below zero, this fill would survive its own visitor's exit.
        Zone.OnTriggerEnter(a);
        Assert.Equal(1, Zone.Interactors);
        Zone.OnTriggerExit(a);
        Assert.False(Zone.IsFilling);
        _scene.Run(2.0);
        Assert.Equal(["exit a", "exit a", "exit a"], _scene.Journal);
    }

    [Fact]
    public void A_collider_entering_during_a_fill_is_not_counted_but_its_exit_ends_the_fill()
    {
        var a = _scene.Visitor("a");
        var b = _scene.Visitor("b");

        Zone.OnTriggerEnter(a);
        _scene.Run(0.5);
        Zone.OnTriggerEnter(b);
        Assert.Equal(1, Zone.Interactors);
        // The count was 1 for a alone, so b's exit takes it to 0 and ends a's fill. The later exit
        // of a then finds 0 and leaves it there.
        Zone.OnTriggerExit(b);
        _scene.Run(2.0);
        Zone.OnTriggerExit(a);

        Assert.Equal(["exit b", "exit a"], _scene.Journal);
        Assert.Equal(0, Zone.Interactors);
        Assert.Equal(0f, _scene.Bar.FillAmount);
    }
}
