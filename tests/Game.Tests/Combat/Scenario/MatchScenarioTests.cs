/*
 * Plays whole matches in a booted GameScene with a MatchPilot giving the input, and checks the
 * order and timing of what happened. Start boots the scene, hooks recorders to the game manager's
 * events and ticks once; the returned Run then holds the world and the growing logs of states,
 * countdown rounds and hit points. Tests start a match with QuickMatch, drive it with RunUntil and
 * read the logs afterwards. Seeds go to both the scene and the pilot, and time moves only through
 * Tick.
 */
using Engine.Core;
using Engine.Storage;
using Vellox;

namespace Game.Tests.Combat.Scenario;

/// <summary>Whole matches of the game scene on the fake clock, the pilot playing both sides through the touch calls.</summary>
public sealed class MatchScenarioTests
{
    private const float Frame = 1f / 60f;

    private sealed class Run
    {
        public required World World { get; init; }
        public required GameScene Game { get; init; }
        public required MatchPilot Pilot { get; init; }
        public required MemoryPreferenceStore Store { get; init; }
        public List<(GameState State, double Time)> States { get; } = [];
        public List<int> Rounds { get; } = [];
        public List<(int Hp, int Max, double Time)> EnemyHp { get; } = [];
        public List<(int Hp, int Max, double Time)> PlayerHp { get; } = [];
        public float LowestTimeScale { get; set; } = 1f;
        public bool TransitionClosedBeforeHiding { get; set; }
        public bool EnemyRagdollAfterHit { get; set; }

        /// <summary>
        /// Reads scaled game time, so intervals between logged events are in game seconds even when
        /// bullet time stretched them; RunUntil measures its limit in unscaled time instead.
        /// </summary>
        public double Now => World.Time.TimeAsDouble;

        public void Tick(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                World.Tick(Frame);
                // Sampled after every frame, because bullet time is over long before the match
                // ends and could not be seen then.
                LowestTimeScale = MathF.Min(LowestTimeScale, World.Time.TimeScale);
            }
        }

        /// <summary>
        /// Tests the condition before each frame and once more when time is up, so a condition met
        /// by the last frame still counts. The limit runs on unscaled time, so slow motion cannot
        /// stretch it. With zero seconds it checks once and ticks nothing.
        /// </summary>
        public bool RunUntil(Func<bool> done, float gameSeconds)
        {
            var end = World.Time.UnscaledTimeAsDouble + gameSeconds;
            while (World.Time.UnscaledTimeAsDouble < end)
            {
                if (done())
                    return true;
                Tick();
            }

            return done();
        }
    }

    private static Run Start(int seed, Action<MatchPilot>? pilotSetup = null)
    {
        var world = new World();
        var store = new MemoryPreferenceStore();
        // The store is bound to the world before Boot, so that anything the scene reads or saves
        // while booting already goes to memory.
        Preferences.Use(world, store);
        MatchPilot pilot = null!;
        var game = GameScene.Boot(world, game =>
        {
            game.SetRandom(seed);
            pilot = game.AddPilot(seed);
            pilotSetup?.Invoke(pilot);
        });
        var run = new Run { World = world, Game = game, Pilot = pilot, Store = store };
        var gm = run.Game.GameManager;
        gm.OnStateChanged += s =>
        {
            run.States.Add((s, run.Now));
            // The first turn change closes over the pause before the opponent's first turn.
            if (s == GameState.PrepareHiding && LoadingTransition.Instance is { IsShown: true })
                run.TransitionClosedBeforeHiding = true;
        };
        gm.OnCoundownRoundChanged += run.Rounds.Add;
        gm.OnEnemyHPChanged += (hp, max) => run.EnemyHp.Add((hp, max, run.Now));
        gm.OnPlayerHPChanged += (hp, max) => run.PlayerHp.Add((hp, max, run.Now));
        // Read inside the hit event, since the ragdoll may be gone later; the |= keeps the flag
        // set once any hit has shown it.
        gm.OnEnemyHitted += _ => run.EnemyRagdollAfterHit |= run.Game.Enemy.RagdollActive;
        // The first tick comes after the subscriptions, so states it raises are logged too. That
        // is why a test that cares about the first match state clears States before starting.
        run.Tick();
        return run;
    }

    [Fact]
    public void A_match_runs_from_the_first_countdown_to_its_end_and_back_to_the_menu()
    {
        var run = Start(seed: 3);
        var gm = run.Game.GameManager;
        Assert.Equal(GameState.Menu, gm.State);

        run.States.Clear();
        QuickMatch.Start(gm, run.Game.Profiles, 0);
        Assert.NotNull(run.Game.Levels.CurrentLevel);
        Assert.True(run.RunUntil(() => gm.State is GameState.Victory or GameState.Defeat, 600f), $"stuck in {gm.State}");

        var states = run.States.Select(s => s.State).ToList();
        Assert.Equal([GameState.PrepareAiming, GameState.Aiming], states.Take(2));
        Assert.Equal([3, 2, 1, 0], run.Rounds.Take(4));

        // The pilot goes for the head: bullet time, the hit, the ragdoll, then the turn passes behind the transition.
        Assert.Contains(GameState.HittedEnemy, states);
        Assert.Equal(0.4f, run.LowestTimeScale, 3);
        Assert.True(run.EnemyRagdollAfterHit);
        Assert.Contains(run.EnemyHp, e => e.Hp < e.Max);
        var firstHiding = states.IndexOf(GameState.Hiding);
        // IndexOf gives -1 when Hiding never came, and the next check reads the entry before it,
        // so the index must be at least 1.
        Assert.True(firstHiding > 0);
        Assert.Equal(GameState.PrepareHiding, states[firstHiding - 1]);
        Assert.True(run.TransitionClosedBeforeHiding);

        // The opponent's turn: its shots, then the player's turn again.
        Assert.True(run.Pilot.OpponentShots > 0);
        Assert.Contains(GameState.PrepareAiming, states.Skip(firstHiding));

        // The end comes one second after the last hit points went.
        var end = run.States[^1];
        // The winner decides which log to search: a victory means the enemy's hit points reached
        // 0, a defeat the player's. First throws if that side never got to 0.
        var zero = (end.State == GameState.Victory ? run.EnemyHp : run.PlayerHp).First(e => e.Hp == 0);
        // One and a half frames of slack is 0.025 s, so the gap must lie between 0.975 and 1.025
        // game seconds.
        Assert.InRange(end.Time - zero.Time, 1.0 - Frame * 1.5, 1.0 + Frame * 1.5);
        Assert.Equal(1, run.Store.GetInt("_lvl", 0));

        // The end is counted once, however long the fallen lie there.
        run.Tick(180);
        Assert.Equal(1, run.Store.GetInt("_lvl", 0));
        Assert.Equal(end.State, gm.State);

        gm.SetState(GameState.Menu);
        run.Tick();
        // The level passes as gone either when the reference is null or when it still points to a
        // level that is no longer alive.
        Assert.Null(run.Game.Levels.CurrentLevel is { IsAlive: true } level ? level : null);
    }

    [Fact]
    public void Without_a_pilot_on_its_side_the_aiming_opponent_fires_its_magazine_and_the_turn_passes()
    {
        var run = Start(seed: 5, pilot => pilot.ShootsForOpponent = false);
        var gm = run.Game.GameManager;
        var opponentAmmo = new List<int>();
        gm.OnEnemyAmmoChanged += (left, _) => opponentAmmo.Add(left);
        QuickMatch.Start(gm, run.Game.Profiles, 1);

        // The first PrepareAiming opens the match and the second means the opponent's turn has
        // passed. An early victory or defeat also ends the wait.
        Assert.True(run.RunUntil(() => run.States.Count(s => s.State == GameState.PrepareAiming) >= 2 || gm.State is GameState.Defeat or GameState.Victory, 120f), $"stuck in {gm.State}");
        Assert.Equal(0, run.Pilot.OpponentShots);
        // The pilot fired nothing for the opponent, so a count below the full magazine must come
        // from the opponent's own shooting.
        Assert.Contains(opponentAmmo, left => left < run.Game.EnemyAiming.Rifle!.Ammo.MaxCount);
    }
}
