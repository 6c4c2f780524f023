/*
 * Checks the match's state machine and what hangs on it: the delayed first hiding, the countdown,
 * visible bodies, state cameras, the aiming lens and the menu music. Tests create a match through
 * MatchFixture, run it 0.1 s so the scene start has entered Menu, then call SetState and compare
 * the fixture's recorded States, Rounds and sound counts. Restart matters for hiding: after it,
 * the first request for Hiding outside the tutorial is turned into PrepareHiding. States also
 * holds what came before the step under test, so several tests clear it first.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Vellox;

namespace Game.Tests.Combat.Match;

public sealed class StateTests
{
    [Fact]
    public void The_scene_start_enters_the_menu_with_the_sun_at_the_shop_angle()
    {
        using var log = Log.Capture();
        var m = MatchFixture.Create();
        m.Run(0.1f);

        Assert.Equal([GameState.Menu], m.States);
        AssertEuler(m.Game.shopAngle, m.Sun.EulerAngles);
        Assert.Same(m.Enemy, m.Enemy.Target);
        Assert.Same(m.Player, m.EnemyAiming.Target);
        Assert.False(log.Contains(LogLevel.Error, ""), string.Join("\n", log.Entries.Select(static e => e.Message)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_hiding_of_a_match_is_prepared_for_a_second_outside_the_tutorial(bool tutorial)
    {
        var m = MatchFixture.Create(tutorial: tutorial);
        m.Run(0.1f);
        m.Game.Restart();
        m.Game.SetState(GameState.Aiming);
        m.States.Clear();

        // Outside the tutorial this request lands in PrepareHiding, and Hiding follows by itself
        // after a second: still waiting at 0.9 s, changed by 1.1 s.
        m.Game.SetState(GameState.Hiding);
        if (tutorial)
        {
            Assert.Equal([GameState.Hiding], m.States);
            return;
        }

        Assert.Equal([GameState.PrepareHiding], m.States);
        m.Run(0.9f);
        Assert.Equal(GameState.PrepareHiding, m.Game.State);
        m.Run(0.2f);
        Assert.Equal([GameState.PrepareHiding, GameState.Hiding], m.States);
        // Hiding is at most 0.1 s old here, so 3.2 s more is enough for a countdown that reports 3
        // on entry and then one number a second down to 0.
        m.Run(3.2f);
        Assert.Equal([3, 2, 1, 0], m.Rounds);

        // Later requests in the same match go straight to Hiding.
        m.Game.SetState(GameState.PrepareAiming);
        m.Game.SetState(GameState.Hiding);
        Assert.Equal(GameState.Hiding, m.Game.State);
    }

    [Fact]
    public void Asking_for_the_current_state_raises_nothing_and_keeps_the_pending_hiding()
    {
        var m = MatchFixture.Create();
        m.Run(0.1f);
        m.Game.Restart();
        m.Game.SetState(GameState.Hiding);
        m.States.Clear();

        // The repeated request comes halfway through the one-second wait. Hiding must still arrive
        // by 0.5 + 0.6 = 1.1 s; a wait restarted by the request would last until 1.5 s.
        m.Run(0.5f);
        m.Game.SetState(GameState.PrepareHiding);
        Assert.Empty(m.States);
        m.Run(0.6f);
        Assert.Equal([GameState.Hiding], m.States);
    }

    [Fact]
    public void Another_state_during_prepare_hiding_cancels_the_pending_hiding()
    {
        var m = MatchFixture.Create();
        m.Run(0.1f);
        m.Game.Restart();
        m.Game.SetState(GameState.Hiding);
        m.Run(0.5f);

        m.Game.SetState(GameState.HittedPlayer);
        // Two seconds is well past the moment the pending hiding was due, so a timer left running
        // would have replaced HittedPlayer by now.
        m.Run(2f);
        Assert.Equal(GameState.HittedPlayer, m.Game.State);
        Assert.DoesNotContain(GameState.Hiding, m.States);
    }

    /// <summary>
    /// Nine states with the tutorial off and on give 18 cases. None is left out because it is used
    /// for windows and cameras bound to no state.
    /// </summary>
    public static TheoryData<GameState, bool> SwitchedStates()
    {
        var data = new TheoryData<GameState, bool>();
        foreach (var tutorial in new[] { false, true })
        {
            foreach (var state in new[] { GameState.Menu, GameState.Hiding, GameState.Aiming, GameState.PrepareAiming, GameState.HittedEnemy,
                                          GameState.Defeat, GameState.Victory, GameState.PrepareHiding, GameState.HittedPlayer })
                data.Add(state, tutorial);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SwitchedStates))]
    public void Each_state_shows_the_bodies_of_its_side_and_the_tutorial_shows_no_opponent(GameState state, bool tutorial)
    {
        var m = MatchFixture.Create(tutorial: tutorial);
        m.Run(0.1f);
        // Asking for the current state raises nothing, so the match must first be in a different
        // one. Menu is therefore reached from Aiming, and the other states from Menu.
        m.Game.SetState(state == GameState.Menu ? GameState.Aiming : GameState.Menu);

        m.Game.SetState(state);

        // Menu belongs to neither side, so both flags are false there and all four bodies must be
        // hidden. Victory counts as the player's side and Defeat as the opponent's.
        var playerTurn = state is GameState.Aiming or GameState.PrepareAiming or GameState.HittedEnemy or GameState.Victory;
        var enemyTurn = state is GameState.Hiding or GameState.Defeat or GameState.PrepareHiding or GameState.HittedPlayer;
        Assert.Equal(playerTurn, m.Game.IsPlayerTurn());
        Assert.Equal(enemyTurn, m.Game.IsEnemyTurn());
        // The player's turn shows the player's aiming body and the enemy as a target; the enemy's
        // turn shows the reverse pair. The tutorial removes the opponent from either pair: Hiding
        // in the tutorial expects (false, true, false, false).
        Assert.Equal(
            (playerTurn, enemyTurn, playerTurn && !tutorial, enemyTurn && !tutorial),
            (m.Active(m.PlayerAiming), m.Active(m.Player), m.Active(m.Enemy), m.Active(m.EnemyAiming)));
    }

    [Fact]
    public void A_state_camera_shows_exactly_in_its_state_and_one_bound_to_none_keeps_what_the_scene_gave_it()
    {
        GameStateCamera hiding = null!, noneOn = null!, noneOff = null!;
        var m = MatchFixture.Create((_, root) =>
        {
            hiding = Camera(root, GameState.Hiding, active: true);
            noneOn = Camera(root, GameState.None, active: true);
            noneOff = Camera(root, GameState.None, active: false);
        });
        m.Run(0.1f);
        m.Game.Restart();
        // It was created active, so being inactive now shows that the match itself switched it off
        // outside its state.
        Assert.False(hiding.SceneObject.ActiveSelf);

        m.Game.SetState(GameState.Hiding);
        Assert.Equal(GameState.PrepareHiding, m.Game.State);
        Assert.False(hiding.SceneObject.ActiveSelf);
        m.Run(1.1f);
        Assert.True(hiding.SceneObject.ActiveSelf);
        m.Game.SetState(GameState.HittedPlayer);
        Assert.False(hiding.SceneObject.ActiveSelf);
        Assert.True(noneOn.SceneObject.ActiveSelf);
        Assert.False(noneOff.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_lens_follows_the_aiming_state_over_a_quarter_second()
    {
        var m = MatchFixture.Create();
        m.Run(0.1f);

        m.Game.SetState(GameState.Aiming);
        m.Run(0.1f);
        // The upper bound lies just under the full 0.375, so a lens that jumps straight to its end
        // value fails here.
        Assert.InRange(m.Lens, 0.01f, 0.37f);
        m.Run(0.2f);
        Assert.Equal(0.375f, m.Lens, 4);
        m.Game.SetState(GameState.HittedEnemy);
        m.Run(0.3f);
        Assert.Equal(0f, m.Lens, 4);
    }

    [Fact]
    public void A_state_asked_for_inside_the_state_event_leaves_no_stale_stage_or_lens_behind()
    {
        var m = MatchFixture.Create();
        m.Run(0.1f);
        // Subscription order is the point of this test. The fixture's own recorder comes first and
        // hears both states, this handler moves on from inside the event, and the list added after
        // it comes last.
        m.Game.OnStateChanged += s =>
        {
            if (s == GameState.PrepareAiming)
                m.Game.SetState(GameState.Aiming);
        };
        var heardLater = new List<GameState>();
        m.Game.OnStateChanged += heardLater.Add;

        m.Game.SetState(GameState.PrepareAiming);
        // Long enough for a full countdown from 3, so one wrongly started for PrepareAiming would
        // show up in Rounds and in the sound count.
        m.Run(3.5f);

        Assert.Equal([GameState.Menu, GameState.PrepareAiming, GameState.Aiming], m.States);
        Assert.Equal(GameState.Aiming, m.Game.State);
        // A listener after the one that moved on hears the newer state only, so it is not left a state behind.
        Assert.Equal([GameState.Aiming], heardLater);
        // The countdown belongs to PrepareAiming, which was over before its stage would have begun.
        Assert.Empty(m.Rounds);
        Assert.Equal(0, m.Count("sound counter"));
        Assert.Equal(0.375f, m.Lens, 4);
    }

    [Fact]
    public void The_menu_music_starts_with_the_menu_and_again_when_music_is_switched_on_there()
    {
        var m = MatchFixture.Create();
        m.Run(0.1f);
        Assert.Equal(1, m.Count("sound menuMusic"));

        // Turning music off and on replays the menu track only while the state is Menu; the same
        // toggle during Aiming must leave the count at 2.
        Settings.Music = false;
        Settings.Music = true;
        Assert.Equal(2, m.Count("sound menuMusic"));

        m.Game.SetState(GameState.Aiming);
        Settings.Music = false;
        Settings.Music = true;
        Assert.Equal(2, m.Count("sound menuMusic"));
    }

    private static GameStateCamera Camera(SceneObject root, GameState state, bool active)
    {
        var obj = new SceneObject($"Camera {state}");
        obj.Transform.SetParent(root.Transform, false);
        var camera = obj.AddComponent<GameStateCamera>();
        camera._state = state;
        obj.SetActive(active);
        return camera;
    }

    /// <summary>
    /// Compares each angle on its own to three decimals without wrapping, so 0 and 360 degrees
    /// count as different.
    /// </summary>
    internal static void AssertEuler(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}
