/*
 * Checks how a progress bar's fill reacts when a new value interrupts a running tween, and how
 * triggers behave with their authored parts unset. The first test builds its own world and steps
 * it by hand, so each expected fill follows from the elapsed ticks. The second uses TriggerScene
 * and reads its journal and the captured log.
 */
using Brantle;
using Brantle.UI;
using Engine.Core;
using Engine.Logging;
using Engine.Tweens;
using Engine.UI;

namespace Game.Tests.Triggers;

public class ProgressUITests
{
    [Fact]
    public void Setting_progress_at_once_stops_a_running_fill_where_it_is_without_completing_it()
    {
        var world = new World();
        var obj = world.CreateObject("bar");
        var bar = obj.AddComponent<ProgressUI>();
        bar.fullBar = obj.AddComponent<Image>();
        bar.SetProgress(0f);

        bar.SetProgress(1f, 1f, Ease.Linear);
        world.Tick(0.25);
        world.Tick(0.25);
        Assert.Equal(0.5f, bar.fullBar.FillAmount, 1e-4f);

        // Half of the one-second fill is still to run, so the two ticks below would carry the bar
        // to 1 if that tween survived.
        bar.SetProgress(0.3f);
        world.Tick(0.25);
        world.Tick(0.25);
        Assert.Equal(0.3f, bar.fullBar.FillAmount);

        // A new tween starts from where the bar is and replaces the running one rather than racing it.
        bar.SetProgress(1f, 1f, Ease.Linear);
        world.Tick(0.25);
        // The bar stands at 0.3 + 0.7 * 0.25 = 0.475 here; half of the new tween then leaves
        // 0.2375.
        bar.SetProgress(0f, 0.5f, Ease.Linear);
        world.Tick(0.25);
        Assert.Equal(0.2375f, bar.fullBar.FillAmount, 1e-4f);
    }

    [Fact]
    public void Missing_authored_parts_are_logged_and_the_triggers_still_raise_their_events()
    {
        // Opened before the scenes are built so that errors logged at any later step are caught.
        using var capture = Log.Capture();
        var delayed = TriggerScene.Create<DelayedTrigger>();
        delayed.Delayed.progressUI = null;
        delayed.Delayed.bounceModel = null;
        var advanced = TriggerScene.Create<AdvancedTrigger>();
        advanced.Advanced.mainModel = null;
        advanced.Advanced.doBounceOnTriggered = true;
        advanced.Advanced.bounceModel = null;

        delayed.Zone.OnTriggerEnter(delayed.Visitor("a"));
        delayed.Run(1.0, frame: 0.25);
        advanced.Zone.OnTriggerEnter(advanced.Visitor("b"));
        advanced.Advanced.OnMovementStopped();
        advanced.Zone.Hide();

        Assert.Equal(["enter a"], delayed.Journal);
        Assert.Equal(["enter b"], advanced.Journal);
        Assert.True(capture.Contains(LogLevel.Error, "has no progressUI"));
        Assert.True(capture.Contains(LogLevel.Error, "has no bounceModel"));
        Assert.True(capture.Contains(LogLevel.Error, "has no mainModel"));
    }
}
