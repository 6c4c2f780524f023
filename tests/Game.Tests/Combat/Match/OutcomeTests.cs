/*
 * Checks how a match ends: who wins, when the end is counted, when it is shown and what a restart
 * undoes. The tests stand in for the bodies and the rifle by calling the controller's hit point,
 * hit and ammunition handlers, then advance the fixture's time. A fall is counted and logged at
 * once, while the end state and its event follow a second later, so many checks sit on both sides
 * of that delay. The last tests cover the turn change that the magazine triggers.
 */
using System.Numerics;
using Engine.Logging;
using Vellox;

namespace Game.Tests.Combat.Match;

public sealed class OutcomeTests
{
    [Fact]
    public void A_killing_hit_counts_the_match_then_shows_the_hit_then_wins_a_second_later()
    {
        using var log = Log.Capture();
        var m = MatchFixture.Create();
        m.Run(0.1f);
        // Also clears the headshot counter, which is shared outside the fixture, so the count of 1
        // below does not depend on earlier tests.
        m.Game.Restart();
        m.Game.SetState(GameState.Aiming);
        var head = m.Part(BodyPart.Head, new Vector3(0f, 1.7f, 45f));
        m.Journal.Clear();

        // A body reports its hit points before its hit.
        m.Game.OnEnemyHPChange(0, 100);
        m.Game.OnEnemyGetHit(head);

        Assert.Equal(["enemy hp 0/100", "state HittedEnemy", "enemy hit Head"], m.Journal);
        Assert.Equal(1, TempRewardCounter.HeadshotCounter);
        Assert.Equal(1, m.LevelsCounted);
        // The message carries the count from before this match, 0, while the stored count is
        // already 1.
        Assert.True(log.Contains(LogLevel.Info, "Level completed: 0"));
        m.Run(0.9f);
        Assert.Equal(GameState.HittedEnemy, m.Game.State);
        m.Run(0.2f);
        Assert.Equal(GameState.Victory, m.Game.State);
        // Skips the three entries checked above. The sound and the state come before the victory
        // event, so its listeners see the match already in Victory.
        Assert.Equal(["sound victory", "state Victory", "victory"], m.Journal.Skip(3));
        StateTests.AssertEuler(m.Game.victoryAngle, m.Sun.EulerAngles);

        // The hit's own turn change found the match over.
        m.Run(4f);
        Assert.Equal(GameState.Victory, m.Game.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dead_body_hit_again_still_ends_the_match_once(bool playerWins)
    {
        using var log = Log.Capture();
        var m = MatchFixture.Create();
        m.Run(0.1f);
        m.Game.Restart();
        m.Game.SetState(playerWins ? GameState.Aiming : GameState.Hiding);
        var part = m.Part(BodyPart.Body, Vector3.Zero);

        // The hits land at 0, 0.4 and 0.8 s, before the end due one second after the first, so
        // they test the time when the match is decided but not yet shown.
        for (var hit = 0; hit < 3; hit++)
        {
            if (playerWins)
            {
                m.Game.OnEnemyHPChange(0, 100);
                m.Game.OnEnemyGetHit(part);
            }
            else
            {
                m.Game.OnPlayerHPChange(0, 100);
                m.Game.OnPlayerGetHit(part);
            }

            m.Run(0.4f);
        }

        // The other side falling too changes nothing.
        if (playerWins)
            m.Game.OnPlayerHPChange(0, 100);
        else
            m.Game.OnEnemyHPChange(0, 100);
        m.Run(3f);

        var (end, outcome, line) = playerWins ? (GameState.Victory, "victory", "Level completed") : (GameState.Defeat, "defeat", "Level failed");
        Assert.Equal(1, m.LevelsCounted);
        Assert.Equal(1, m.Count(outcome));
        Assert.Equal(0, m.Count(playerWins ? "defeat" : "victory"));
        Assert.Equal(1, m.States.Count(s => s == end));
        Assert.Equal(end, m.Game.State);
        // Matches the start of the message alone, since the level number after it does not matter
        // here.
        Assert.Single(log.Entries, e => e.Message.StartsWith(line, StringComparison.Ordinal));
    }

    [Fact]
    public void On_the_tutorial_level_the_opponent_falling_ends_nothing_but_a_defeat_still_counts()
    {
        using var log = Log.Capture();
        var m = MatchFixture.Create(tutorial: true);
        m.Run(0.1f);
        m.Game.Restart();
        Assert.False(log.Contains(LogLevel.Info, "Level started"));

        m.Game.OnEnemyHPChange(0, 100);
        // Two seconds is twice the usual delay, so a victory on its way would have arrived.
        m.Run(2f);
        Assert.Equal(0, m.LevelsCounted);
        Assert.Equal(0, m.Count("victory"));

        m.Game.OnPlayerHPChange(0, 100);
        Assert.Equal(1, m.LevelsCounted);
        Assert.True(log.Contains(LogLevel.Info, "Level failed: 0"));
        m.Run(1.1f);
        Assert.Equal(GameState.Defeat, m.Game.State);
        Assert.Equal(1, m.Count("defeat"));

        // The tutorial's own victory call is counted but not reported as a won level.
        m.Game.Restart();
        m.Game.Victory();
        Assert.Equal(2, m.LevelsCounted);
        Assert.False(log.Contains(LogLevel.Info, "Level completed"));
    }

    [Fact]
    public void A_restart_resets_the_match_and_drops_an_end_still_on_its_way()
    {
        using var log = Log.Capture();
        var m = MatchFixture.Create();
        m.Run(0.1f);
        m.Game.SetState(GameState.Aiming);
        // Three different angles show which of them a restart changes: 45 around Y becomes 198,
        // while 20 and 5 stay.
        m.Sun.EulerAngles = new Vector3(20f, 45f, 5f);
        TempRewardCounter.HeadshotCounter = 4;
        m.Game.Victory();
        m.Run(0.5f);

        m.Game.Restart();
        // Reaches 1.5 s after the victory call, half a second past the time its end was due.
        m.Run(1f);

        // The restart leaves the state alone; it resets the counters and the sun and cancels the
        // pending end.
        Assert.Equal(GameState.Aiming, m.Game.State);
        Assert.Equal(0, m.Count("victory"));
        Assert.Equal(0, TempRewardCounter.HeadshotCounter);
        Assert.Equal(1, m.Count("restarted"));
        StateTests.AssertEuler(new Vector3(20f, 198f, 5f), m.Sun.EulerAngles);
        // The abandoned victory had been counted when it was called, so the new match is number 1
        // and its own victory brings the count to 2.
        Assert.True(log.Contains(LogLevel.Info, "Level started: 1"));

        // The new match can end again.
        m.Game.OnEnemyHPChange(0, 100);
        m.Run(1.1f);
        Assert.Equal(1, m.Count("victory"));
        Assert.Equal(2, m.LevelsCounted);
    }

    [Fact]
    public void The_player_magazine_is_relayed_and_only_its_first_empty_count_ends_the_turn()
    {
        var m = MatchFixture.Create();
        m.Run(0.1f);
        m.Game.SetState(GameState.Aiming);
        var counts = new List<(int, int)>();
        m.Game.OnAmmoChanged += (l, x) => counts.Add((l, x));

        m.Game.OnAmmoChange(0, 5);
        m.Run(0.5f);
        m.Game.OnAmmoChange(0, 5);
        m.Run(0.6f);
        // At 1.1 s the loading transition already covers the screen, ahead of the change to
        // Hiding.
        Assert.True(m.Transition.IsShown);
        // This reaches 1.6 s. Had the second empty count at 0.5 s begun the sequence anew, Hiding
        // would not come until 2.0 s.
        m.Run(0.5f);

        // A repeated empty count did not start the sequence again, so Hiding came 1.5 s after the first.
        Assert.Equal(GameState.Hiding, m.Game.State);
        // Both counts are passed on, even though the second has no effect on the turn.
        Assert.Equal([(0, 5), (0, 5)], counts);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void A_shot_that_leaves_cartridges_lets_the_opponent_reconsider_its_cover_a_second_later(int left, bool moves)
    {
        var m = MatchFixture.Create();
        m.Run(0.1f);
        m.Game.SetState(GameState.Aiming);
        // A fixed seed makes the choice of a new place repeat from run to run, so the case that
        // expects a move cannot fail by chance.
        m.Enemy.Random = new Engine.Randomness.RandomSource(7);
        m.Enemy.SetBounds(new Vector2(-8f, 8f));
        var x = m.Enemy.Transform.Position.X;

        m.Game.OnAmmoChange(left, 5);
        m.Run(0.9f);
        // Exact equality is fine here, because a position that nothing has written to keeps its
        // bits.
        Assert.Equal(x, m.Enemy.Transform.Position.X);
        m.Run(0.2f);

        Assert.Equal(moves, m.Enemy.Transform.Position.X != x);
    }
}
