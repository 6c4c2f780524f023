using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Storage;
using Vellox;

namespace Game.Bench;

/// <summary>
/// One frame of a running match headless: match logic, physics, animation of the bodies live in that turn, bullets.
/// Nobody fires, so the match stays in the measured state for as long as the run needs.
/// </summary>
[MemoryDiagnoser]
public class MatchFrameBenchmark
{
    private World _world = null!;

    [Params(GameState.Aiming, GameState.Hiding)]
    public GameState Turn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        Preferences.Use(_world, new MemoryPreferenceStore());
        var game = GameScene.Boot(_world, static game =>
        {
            game.SetRandom(1);
            // The opponent aims but holds its fire, so its turn lasts as long as the run.
            game.EnemyAiming.AutoShoot = false;
        });
        _world.Tick(1f / 60f);
        QuickMatch.Start(game.GameManager, game.Profiles, 0);
        // Through the countdown, then into the turn to measure, and a few seconds more so every start-up cost is paid.
        for (var i = 0; i < 60 * 4; i++)
            _world.Tick(1f / 60f);
        if (Turn == GameState.Hiding)
            game.GameManager.SetState(GameState.Hiding);
        for (var i = 0; i < 60 * 5; i++)
            _world.Tick(1f / 60f);
        if (game.GameManager.State != Turn)
            throw new InvalidOperationException($"The match is in {game.GameManager.State}, not {Turn}.");
    }

    [Benchmark]
    public void Frame() => _world.Tick(1f / 60f);
}
