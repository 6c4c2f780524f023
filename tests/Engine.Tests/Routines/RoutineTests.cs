/*
 * Checks when routines started on a component resume, pause and stop. Setup supplies a world and a
 * host, small iterator methods record their progress in lists, and the tests drive time by calling
 * Tick by hand. StartRoutine runs a routine up to its first yield at once, so expected lists hold
 * one step more than the number of resumes.
 */
using System.Collections;
using Engine.Core;
using Engine.Logging;
using Engine.Routines;

namespace Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// A fixed step of 0.02 is what makes the number of steps in a longer tick predictable.
    /// </summary>
    private static (World World, Host Host) Setup()
    {
        var world = new World();
        world.Time.FixedDeltaTime = 0.02f;
        var host = world.CreateObject("host").AddComponent<Host>();
        return (world, host);
    }

    /// <summary>
    /// Records the index before yielding, so the list length shows how often the routine has run.
    /// The same wait object is yielded on each pass.
    /// </summary>
    private static IEnumerator Count(List<int> steps, object? wait, int times = 100)
    {
        for (var i = 0; i < times; i++)
        {
            steps.Add(i);
            yield return wait;
        }
    }

    public static TheoryData<string, bool> Interruptions => new()
    {
        { "deactivate object", true },
        { "destroy object", true },
        // Disabling only the component leaves its routines running, as scripts expect.
        { "disable component", false },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Deactivating_or_destroying_the_owner_stops_its_routines_for_good(string interruption, bool stops)
    {
        var (world, host) = Setup();
        var steps = new List<int>();
        host.StartRoutine(Count(steps, null));
        world.Tick(0.01);
        // By now steps holds 0 and 1: one from the start and one from the tick.
        switch (interruption)
        {
            case "deactivate object": host.SceneObject.SetActive(false); break;
            case "destroy object": host.SceneObject.Destroy(); break;
            default: host.Enabled = false; break;
        }

        var before = steps.Count;
        world.Tick(0.01);
        // Reactivating shows that a stopped routine does not pick up again. A destroyed host is no
        // longer alive and is left alone.
        if (host.IsAlive)
            host.SceneObject.SetActive(true);
        world.Tick(0.01);

        // A stopped routine stays at 2 steps; with the component merely disabled, the two later
        // ticks bring it to 4.
        Assert.Equal(stops, steps.Count == before);
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not()
    {
        var (world, host) = Setup();
        world.Time.TimeScale = 0.5f;
        var scaled = new List<int>();
        var real = new List<int>();
        host.StartRoutine(Count(scaled, Wait.Seconds(1f), 2));
        host.StartRoutine(Count(real, Wait.RealSeconds(1f), 2));

        // Eleven ticks make 1.1 real seconds but 0.55 scaled ones, so just the real wait is over.
        // Ten more bring scaled time to 1.05. Both totals pass 1 with a margin, so rounding in the
        // sums does not matter.
        for (var i = 0; i < 11; i++)
            world.Tick(0.1);

        Assert.Equal([0, 1], real);
        Assert.Equal([0], scaled);
        for (var i = 0; i < 10; i++)
            world.Tick(0.1);
        Assert.Equal([0, 1], scaled);
    }

    [Fact]
    public void Fixed_step_waits_resume_once_per_step_and_end_of_frame_after_rendering()
    {
        var (world, host) = Setup();
        var fixedSteps = new List<int>();
        host.StartRoutine(Count(fixedSteps, Wait.FixedStep));
        var order = new List<string>();
        world.AddPhaseHandler(FramePhase.Render, () => order.Add("render"));
        host.StartRoutine(EndOfFrame(order));

        // 0.05 holds two fixed steps of 0.02 with 0.01 left over, giving steps 1 and 2 after the
        // initial 0.
        world.Tick(0.05);

        Assert.Equal([0, 1, 2], fixedSteps);
        Assert.Equal(["render", "end"], order);
    }

    private static IEnumerator EndOfFrame(List<string> order)
    {
        yield return Wait.EndOfFrame;
        order.Add("end");
    }

    [Fact]
    public void An_exception_ends_only_that_routine_and_is_logged()
    {
        using var log = Log.Capture();
        var (world, host) = Setup();
        var steps = new List<int>();
        // Started before the counter, so the counter's progress shows that the failure did not cut
        // the tick short.
        host.StartRoutine(Throws());
        host.StartRoutine(Count(steps, null));

        world.Tick(0.01);
        world.Tick(0.01);

        Assert.True(log.Contains(LogLevel.Error, "routine broke"));
        Assert.Equal([0, 1, 2], steps);
    }

    private static IEnumerator Throws()
    {
        // Yields first so that the exception is thrown during a tick and not inside StartRoutine.
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    [Fact]
    public void Until_waits_for_a_condition_and_nested_routines_run_inline()
    {
        var (world, host) = Setup();
        var open = false;
        var log = new List<string>();
        // The lambda reads the local variable on each call, so setting open later is seen by the
        // waiting routine.
        host.StartRoutine(Outer(() => open, log));

        world.Tick(0.01);
        world.Tick(0.01);
        Assert.Equal(["start", "inner"], log);

        open = true;
        world.Tick(0.01);
        Assert.Equal(["start", "inner", "opened"], log);
    }

    private static IEnumerator Outer(Func<bool> open, List<string> log)
    {
        log.Add("start");
        // Yielding an enumerator runs it to its end before this routine goes on to the next wait.
        yield return Inner(log);
        yield return Wait.Until(open);
        log.Add("opened");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner");
        yield return null;
    }
}
