/*
 * Checks that startup hooks of one timing run by Order, then by method name, and that a throwing
 * hook is logged without stopping the rest. The private hooks append to one shared list, which the
 * test locks and clears before the run.
 */
using Engine.Core;
using Engine.Logging;

namespace Engine.Tests.Core;

public static class StartupHookFixture
{
    public static readonly List<string> Ran = [];

    [StartupHook(StartupTiming.AfterFirstScene)]
    private static void Zebra() => Ran.Add("Zebra");

    [StartupHook(StartupTiming.AfterFirstScene, Order = -1)]
    private static void Early() => Ran.Add("Early");

    /// <summary>
    /// Sorts before Zebra at the same order, so Zebra in the list proves the run went on.
    /// </summary>
    [StartupHook(StartupTiming.AfterFirstScene)]
    private static void Broken() => throw new InvalidOperationException("hook broke");

    [StartupHook(StartupTiming.BeforeFirstScene)]
    private static void Before() => Ran.Add("Before");
}

public class StartupHookTests
{
    [Fact]
    public void Hooks_of_one_timing_run_by_order_then_name_and_a_failure_stops_none()
    {
        using var log = Log.Capture();
        lock (StartupHookFixture.Ran)
        {
            StartupHookFixture.Ran.Clear();
            StartupHooks.Run(StartupTiming.AfterFirstScene, [typeof(StartupHookFixture).Assembly]);

            Assert.Equal(["Early", "Zebra"], StartupHookFixture.Ran);
            Assert.True(log.Contains(LogLevel.Error, "hook broke"));
        }
    }
}
