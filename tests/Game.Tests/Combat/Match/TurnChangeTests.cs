/*
 * Checks how a turn passes from one side to the other, and what stops or restarts that change.
 * OnOutOfAmmo ends the player's turn and OnEnemyOutOfAmmo the opponent's; each waits, closes the
 * loading transition, sets the next state behind it and opens it again. The tests step time to
 * just before and just after each moment, so their Run lengths add up to a timeline and must be
 * changed together. Hits and the end of the match are then used to interrupt it.
 */
using System.Numerics;
using Vellox;

namespace Game.Tests.Combat.Match;

public sealed class TurnChangeTests
{
    [Theory]
    [InlineData(false, 1f, GameState.Aiming, GameState.Hiding)]
    [InlineData(true, 3f, GameState.Hiding, GameState.PrepareAiming)]
    public void A_turn_change_waits_closes_the_transition_changes_state_and_opens_it_again(bool enemyTurn, float wait, GameState from, GameState to)
    {
        var m = MatchFixture.Create();
        m.Run(0.1f);
        m.Game.SetState(from);
        m.EnemyAiming.SetAiming(enemyTurn);

        if (enemyTurn)
            m.Game.OnEnemyOutOfAmmo();
        else
            m.Game.OnOutOfAmmo();
        Assert.False(m.EnemyAiming.IsAiming);

        // With a wait of 1 s the checks fall at 0.95 (open), 1.05 (closing), 1.45 (closed, old
        // state), 1.55 (new state), 1.75 (opening) and 2.05 (fully open).
        m.Run(wait - 0.05f);
        Assert.False(m.Transition.IsShown);
        m.Run(0.1f);
        Assert.True(m.Transition.IsShown);
        Assert.Equal(from, m.Game.State);
        m.Run(0.4f);
        Assert.Equal(from, m.Game.State);
        Assert.Equal(1f, m.Transition.Group.Alpha);
        Assert.True(m.Transition.Group.BlocksRaycasts);
        m.Run(0.1f);
        Assert.Equal(to, m.Game.State);
        Assert.True(m.Transition.IsShown);
        m.Run(0.2f);
        Assert.False(m.Transition.IsShown);
        m.Run(0.3f);
        Assert.Equal(0f, m.Transition.Group.Alpha);
        Assert.False(m.Transition.Group.BlocksRaycasts);
    }

    [Fact]
    public void A_new_turn_change_stops_the_running_one()
    {
        var m = MatchFixture.Create();
        m.Run(0.1f);
        m.Game.SetState(GameState.Aiming);

        m.Game.OnOutOfAmmo();
        m.Run(0.8f);
        // The first change would have reached Hiding at 1.5 s. The second starts at 0.8 s and
        // needs 3 + 0.5 s, so Aiming must last past 2.8 s and PrepareAiming come by 4.4 s.
        m.Game.OnEnemyOutOfAmmo();
        m.Run(2f);
        Assert.Equal(GameState.Aiming, m.Game.State);
        Assert.False(m.Transition.IsShown);
        m.Run(1.6f);

        Assert.Equal(GameState.PrepareAiming, m.Game.State);
        Assert.DoesNotContain(GameState.Hiding, m.States);
    }

    [Fact]
    public void A_hit_on_the_opponent_stops_the_turn_change_and_starts_it_again_after_the_hit_state()
    {
        var m = MatchFixture.Create();
        m.Run(0.1f);
        m.Game.SetState(GameState.Aiming);
        var body = m.Part(BodyPart.Body, new Vector3(0f, 1f, 45f));

        m.Game.OnOutOfAmmo();
        m.Run(0.5f);
        m.Game.OnEnemyGetHit(body);
        Assert.Equal(GameState.HittedEnemy, m.Game.State);
        // A surviving old change would reach Hiding 1 s after the hit. The restarted one needs 1.5
        // s once the hit state has had its time, which puts Hiding between 2.4 and 2.6 s.
        m.Run(2.4f);
        Assert.Equal(GameState.HittedEnemy, m.Game.State);
        m.Run(0.2f);

        Assert.Equal(GameState.Hiding, m.Game.State);
        Assert.Equal(1, m.States.Count(static s => s == GameState.Hiding));
        Assert.Equal(0, TempRewardCounter.HeadshotCounter);
    }

    [Fact]
    public void Once_the_match_is_over_no_turn_change_starts()
    {
        var m = MatchFixture.Create();
        m.Run(0.1f);
        m.Game.SetState(GameState.Aiming);
        var part = m.Part(BodyPart.Body, new Vector3(0f, 1f, 0f));

        m.Game.Victory();
        m.Game.OnOutOfAmmo();
        m.Game.OnPlayerGetHit(part);
        m.Game.OnEnemyOutOfAmmo();
        m.Run(6f);

        // Victory() does not enter its state at once: the hit that follows still sets
        // HittedPlayer, and Victory comes after it. Six seconds outlasts the slowest turn change,
        // 3.5 s.
        Assert.Equal([GameState.Menu, GameState.Aiming, GameState.HittedPlayer, GameState.Victory], m.States);
        Assert.False(m.Transition.IsShown);
    }

    [Fact]
    public void A_hit_on_the_player_ends_the_opponents_turn_then_enters_the_hit_state_then_tells_the_screens()
    {
        var m = MatchFixture.Create();
        m.Run(0.1f);
        m.Game.SetState(GameState.Hiding);
        m.EnemyAiming.SetAiming(true);
        var part = m.Part(BodyPart.Legs, new Vector3(0f, 0.5f, 0f));
        m.Journal.Clear();

        m.Game.OnPlayerGetHit(part);

        Assert.False(m.EnemyAiming.IsAiming);
        // The journal keeps events in the order raised, so this fixes that the state changes
        // before the hit is announced to listeners.
        Assert.Equal(["state HittedPlayer", "player hit Legs"], m.Journal);
        m.Run(3.6f);
        Assert.Equal(GameState.PrepareAiming, m.Game.State);
    }
}
