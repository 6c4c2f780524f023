using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Tweens;

namespace Engine.Bench;

/// <summary>
/// The tween phase with the game's capacity of 800 tweens running: half float tweens through a getter and a setter,
/// half local moves of transforms, all looping back and forth. The target is no allocation per frame, and none for
/// making and killing tweens from the pool either.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private const int Tweens = 800;

    private readonly float[] _values = new float[Tweens / 2];
    private World _world = null!;
    private Transform[] _movers = [];
    private Transform[] _spares = [];

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        Tween.SetCapacity(Tweens + 200);
        Tween.SetWarnings(false);
        for (var i = 0; i < _values.Length; i++)
        {
            var index = i;
            Tween.To(() => _values[index], v => _values[index] = v, 1f, 0.5f + (i % 7) * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }

        _movers = new Transform[Tweens / 2];
        for (var i = 0; i < _movers.Length; i++)
        {
            _movers[i] = _world.CreateObject("mover " + i).Transform;
            _movers[i].TweenLocalMove(new Vector3(i, 1f, 2f), 0.75f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        _spares = new Transform[100];
        for (var i = 0; i < _spares.Length; i++)
            _spares[i] = _world.CreateObject("spare " + i).Transform;

        for (var i = 0; i < 120; i++)
            _world.Tick(1.0 / 60.0);
    }

    /// <summary>One frame: 800 tweens moved and written.</summary>
    [Benchmark]
    public void Frame() => _world.Tick(1.0 / 60.0);

    /// <summary>Makes 100 shortcut tweens from the pool beside the 800 running ones, then a frame kills and recycles them.</summary>
    [Benchmark]
    public void MakeAndKill()
    {
        foreach (var spare in _spares)
            spare.TweenScale(2f, 1f).SetDelay(0.5f).SetEase(Ease.OutBack).OnComplete(null);
        foreach (var spare in _spares)
            spare.KillTweens();
        _world.Tick(1.0 / 60.0);
    }
}
