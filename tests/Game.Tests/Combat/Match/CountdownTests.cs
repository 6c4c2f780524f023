/*
 * Pins down the three-second countdown that the match controller runs in PrepareAiming and in
 * Hiding: which whole seconds are announced, which sounds go with them and what follows zero. The
 * tests drive time through MatchFixture and read the results from its journal and round list. The
 * countdown advances with world ticks, so frame length and time scale decide when a number appears
 * and whether it is skipped.
 */
using Engine.Core;
using Vellox;

namespace Game.Tests.Combat.Match;

public sealed class CountdownTests
{
    private static readonly string[] CountdownEntries = ["sound counter", "sound click"];

    [Fact]
    public void The_aiming_countdown_calls_three_two_one_zero_with_its_clicks_and_aiming_starts_in_the_frame_of_zero()
    {
        var m = MatchFixture.Create();
        m.Run(0.1f);
        m.Journal.Clear();

        m.Game.SetState(GameState.PrepareAiming);
        Assert.Equal(["sound clip", "sound bolt", "state PrepareAiming", "sound counter", "round 3"], m.Journal);
        // Checking at 2.9 s and again at 3.1 s brackets the moment of zero.
        m.Run(2.9f);
        Assert.Equal(GameState.PrepareAiming, m.Game.State);
        m.Run(0.2f);

        // The counter sound goes with 3, a click comes just before 2 and 1, and zero has neither.
        Assert.Equal(
            ["sound counter", "round 3", "sound click", "round 2", "sound click", "round 1", "round 0", "state Aiming", "sound shootSignal"],
            m.Journal.Where(static e => e.StartsWith("round", StringComparison.Ordinal) || CountdownEntries.Contains(e)
                                        || e is "state Aiming" or "sound shootSignal"));
        var zero = m.Journal.IndexOf("round 0");
        Assert.Equal("state Aiming", m.Journal[zero + 1]);
    }

    [Fact]
    public void A_long_frame_skips_whole_seconds_but_zero_is_always_called()
    {
        var m = MatchFixture.Create();
        // Raised so that the 2.2 s tick below can pass as one frame.
        m.World.Time.MaximumDeltaTime = 5f;
        m.Run(0.1f);
        var seconds = new List<float>();
        m.Game.OnCoundownChanged += seconds.Add;

        m.Game.SetState(GameState.PrepareAiming);
        // After 0.5 s there are 2.5 s left, still called 3; after 2.7 s there are 0.3 s left,
        // called 1, so 2 is skipped. The last tick reaches 3.2 s, yet the time left is reported as
        // 0 rather than a negative value.
        m.World.Tick(0.5);
        m.World.Tick(2.2);
        Assert.Equal([3, 1], m.Rounds);
        m.World.Tick(0.5);

        Assert.Equal([3, 1, 0], m.Rounds);
        Assert.Equal(1, m.Count("sound click"));
        Assert.Equal(0f, seconds[^1]);
        Assert.Equal(3f, seconds[0]);
        Assert.Equal(GameState.Aiming, m.Game.State);
    }

    [Fact]
    public void The_countdown_runs_on_scaled_time()
    {
        var m = MatchFixture.Create();
        m.Run(0.1f);
        m.Game.SetState(GameState.PrepareAiming);
        m.World.Time.TimeScale = 0.5f;

        // At half speed 4.1 s count as 2.05 s, so 1 has been called; two more seconds give 3.05 s
        // and zero.
        m.Run(4.1f);
        Assert.Equal([3, 2, 1], m.Rounds);
        m.Run(2f);
        Assert.Equal([3, 2, 1, 0], m.Rounds);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hiding_stage_ends_with_the_opponent_aiming_and_its_warning_outside_the_tutorial(bool tutorial)
    {
        TweenWindow warning = null!, counter = null!;
        var m = MatchFixture.Create((f, _) =>
        {
            // The warning starts hidden and the counter shown, so a normal match has to open the
            // first and the tutorial has to close the second.
            warning = Window(f.Ui.SceneObject, "Warning", active: false);
            counter = Window(f.Ui.SceneObject, "Counter", active: true);
            f.Ui.EnemyShootingWindow = warning;
            f.Ui.PrepareCounters = [counter];
        }, tutorial);
        m.Run(0.1f);

        m.Game.SetState(GameState.Hiding);
        Assert.Equal(!tutorial, counter.SceneObject.ActiveSelf);
        m.Run(2.9f);
        Assert.False(m.EnemyAiming.IsAiming);
        m.Run(0.2f);

        Assert.True(m.EnemyAiming.IsAiming);
        Assert.Equal(GameState.Hiding, m.Game.State);
        Assert.Equal(!tutorial, warning.SceneObject.ActiveSelf);
        Assert.Equal(tutorial ? 0 : 1, m.Count("sound start"));
        Assert.Equal(tutorial ? 0 : 4, m.Rounds.Count);
    }

    private static TweenWindow Window(SceneObject parent, string name, bool active)
    {
        var obj = new SceneObject(name);
        var window = obj.AddComponent<TweenWindow>();
        obj.SetActive(active);
        obj.Transform.SetParent(parent.Transform, false);
        return window;
    }
}
