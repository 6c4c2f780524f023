/*
 * Checks how World.Tick turns real frame time into scaled time and fixed steps. A StepCounter on a
 * plain object counts its FixedUpdate calls, and the tests compare that count and the world's
 * clock values after a single tick.
 */
using Engine.Core;

namespace Engine.Tests.Time;

public class FrameClockTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        public float SeenDelta;

        protected internal override void FixedUpdate()
        {
            Steps++;
            // Read inside the step, where DeltaTime must be the fixed step and not the frame's
            // time.
            SeenDelta = World!.Time.DeltaTime;
        }
    }

    // frame seconds, time scale, expected fixed steps (step 0.02, at most 8 a frame, frames capped at 1/3 s)
    public static TheoryData<double, float, int> Cases => new()
    {
        { 0.05, 1f, 2 },
        { 0.05, 0.4f, 1 },
        { 0.05, 0f, 0 },
        { 0.1, 1f, 5 },
        { 10.0, 1f, 8 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Fixed_steps_follow_scaled_time_up_to_the_cap(double frame, float scale, int steps)
    {
        var world = new World();
        world.Time.FixedDeltaTime = 0.02f;
        world.Time.TimeScale = scale;
        var counter = world.CreateObject().AddComponent<StepCounter>();

        world.Tick(frame);

        // A frame of 0.05 at scale 0.4 leaves 0.02, which is one step. A frame of 10 is first cut
        // to 1/3 s, still worth 16 steps, and then the limit of 8 applies.
        Assert.Equal(steps, counter.Steps);
        if (steps > 0)
            Assert.Equal(0.02f, counter.SeenDelta);
    }

    [Fact]
    public void A_long_stall_counts_as_the_frame_time_cap_in_both_clocks()
    {
        var world = new World();
        world.Time.TimeScale = 0.5f;

        world.Tick(5.0);

        Assert.Equal(1f / 3f, world.Time.UnscaledDeltaTime, 5);
        // The cap comes before the scale: 1/3 times 0.5 is 1/6, where scaling 5 s first and then
        // capping would give 1/3.
        Assert.Equal(1f / 6f, world.Time.DeltaTime, 5);
        Assert.Equal(1, world.Time.FrameCount);
    }

    [Fact]
    public void Bad_time_settings_are_refused()
    {
        var time = new World().Time;
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = -1f);
        // NaN makes every ordering comparison false, so a bare "less than zero" test would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.FixedDeltaTime = 0f);
    }
}
