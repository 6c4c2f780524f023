/*
 * Turns command-line options into a run of seeded matches: Run parses them, calls Play once for
 * each seed and folds the results into an exit code. Play builds a new World with an in-memory
 * preference store per match, so preferences do not carry over from one seed to the next, while
 * the scratch data folder is shared by the whole process. The world moves on only when Play ticks
 * it, so match length is measured in game time and the stopwatches serve the speed figure and the
 * boot trace.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Logging;
using Engine.Randomness;
using Engine.Storage;
using Vellox;

namespace Game.Bench;

/// <summary>
/// Plays whole matches headless on the fake clock, the pilot taking both turns, and prints one line per match and
/// the speed against real time. Exits 1 when a match did not finish.
/// </summary>
public static class MatchRunner
{
    private const float Step = 1f / 60f;
    private const float GameSecondsLimit = 900f;

    /// <summary>
    /// Returns 0 when the matches finished, 1 when one or more ran out of time, and 2 for a bad
    /// option, before any match has started.
    /// </summary>
    public static int Run(string[] args)
    {
        var seeds = 1;
        var firstSeed = 1;
        int? area = null;
        var trace = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guards cover a missing, unreadable or out-of-range value too: "--seeds 0"
                // fails its guard, falls to the default case and is reported there. The extra i++
                // steps over the value just used.
                case "--seeds" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n > 0:
                    seeds = n;
                    i++;
                    break;
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s):
                    firstSeed = s;
                    i++;
                    break;
                case "--area" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var a) && a >= 0:
                    area = a;
                    i++;
                    break;
                case "--trace":
                    trace = true;
                    break;
                default:
                    Console.Error.WriteLine($"match: unknown or incomplete option '{args[i]}'. Usage: match [--seeds N] [--seed S] [--area A] [--trace]");
                    return 2;
            }
        }

        var console = new WarningSink();
        Log.AddSink(console);
        try
        {
            var failed = 0;
            double gameSeconds = 0;
            var wall = Stopwatch.StartNew();
            // Seeds run consecutively: --seed 5 --seeds 3 plays 5, 6 and 7.
            for (var seed = firstSeed; seed < firstSeed + seeds; seed++)
            {
                var result = Play(seed, area, trace);
                gameSeconds += result.GameSeconds;
                if (!result.Finished)
                    failed++;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"match seed {seed}, area {result.Area}: {(result.Finished ? result.Outcome.ToString() : "did not finish (" + result.Outcome + ")")}, {result.Turns} turns, {result.GameSeconds:0.0} s of game time"));
            }

            // The floor of a microsecond keeps the division away from zero. 600 s of game time in
            // 4 s of real time prints as 150.
            var speed = gameSeconds / Math.Max(wall.Elapsed.TotalSeconds, 1e-6);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"speed: {speed:0} x real time"));
            return failed == 0 ? 0 : 1;
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }

    /// <summary>
    /// Outcome is the state at the moment Play stopped, so for an unfinished match it tells where
    /// the match was stuck.
    /// </summary>
    public readonly record struct MatchResult(bool Finished, GameState Outcome, int Turns, double GameSeconds, int Area);

    public static MatchResult Play(int seed, int? area, bool trace = false)
    {
        var boot = Stopwatch.StartNew();
        var world = new World();
        Preferences.Use(world, new MemoryPreferenceStore());
        DataFolder.Use(world, DataRoot.Value);
        var game = GameScene.Boot(world, game =>
        {
            // The same seed feeds the game's random source and the pilot.
            game.SetRandom(seed);
            // A fair fight: the player's shots sometimes go wide or to the body, the opponent's sometimes land.
            var pilot = game.AddPilot(seed);
            pilot.HeadChance = 0.5f;
            pilot.MissChance = 0.35f;
            pilot.OpponentAccuracy = 0.6f;
        });
        world.Tick(Step);
        if (trace)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  scene booted in {boot.Elapsed.TotalMilliseconds:0} ms"));

        var turns = 0;
        // Subscribed before QuickMatch.Start, so state changes made by the start itself are
        // counted. Entering PrepareAiming, then Aiming, then Hiding counts two turns.
        game.GameManager.OnStateChanged += state =>
        {
            if (state is GameState.PrepareAiming or GameState.Hiding)
                turns++;
            if (trace)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {world.Time.UnscaledTimeAsDouble,7:0.00} s  {state}"));
        };
        if (trace)
        {
            game.GameManager.OnPlayerHPChanged += (hp, max) => Console.WriteLine($"  player {hp}/{max}");
            game.GameManager.OnEnemyHPChanged += (hp, max) => Console.WriteLine($"  opponent {hp}/{max}");
            game.GameManager.OnAmmoChanged += (left, max) => Console.WriteLine($"  player ammo {left}/{max}");
            game.GameManager.OnEnemyAmmoChanged += (left, max) => Console.WriteLine($"  opponent ammo {left}/{max}");
        }
        var areas = game.AreaCount;
        // A requested area is capped to the last one: with 3 areas, 9 becomes 2. Otherwise the
        // seed picks it, seeds 1 to 4 giving 0, 1, 2, 0, and Math.Max avoids a remainder by zero
        // when there are no areas.
        var chosen = area is { } a ? Math.Min(a, areas - 1) : (seed - 1) % Math.Max(areas, 1);
        QuickMatch.Start(game.GameManager, game.Profiles, chosen);

        // Unscaled time keeps slow motion from stretching the limit; 900 s is about 54,000 steps.
        while (world.Time.UnscaledTimeAsDouble < GameSecondsLimit)
        {
            world.Tick(Step);
            if (game.GameManager.State is GameState.Victory or GameState.Defeat)
                return new MatchResult(true, game.GameManager.State, turns, world.Time.UnscaledTimeAsDouble, chosen);
        }

        return new MatchResult(false, game.GameManager.State, turns, world.Time.UnscaledTimeAsDouble, chosen);
    }

    // One scratch data folder for the whole run, removed when the process ends.
    private static readonly Lazy<string> DataRoot = new(static () =>
    {
        // The process id keeps runs going on side by side out of each other's folder.
        var path = Path.Combine(Path.GetTempPath(), "vellox-match-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                // An IOException, such as from a file still open, is swallowed so that leftover
                // files do not spoil a finished run.
                Directory.Delete(path, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return path;
    });

    /// <summary>Warnings and errors only: the match lines are the output.</summary>
    private sealed class WarningSink : ILogSink
    {
        /// <summary>
        /// Goes to the error stream, so standard output can be piped as match lines alone.
        /// </summary>
        public void Write(in LogEntry entry)
        {
            if (entry.Level >= LogLevel.Warning)
                Console.Error.WriteLine($"{entry.Level}: {entry.Message}");
        }
    }
}
