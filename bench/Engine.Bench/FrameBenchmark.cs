using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Routines;

namespace Engine.Bench;

/// <summary>One frame of a headless scene of 1,000 objects that each do a little work every frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private sealed class Spinner : Component
    {
        private float _angle;

        protected internal override void Update()
        {
            _angle += 90f * World!.Time.DeltaTime;
            Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, _angle, 0f);
        }
    }

    private sealed class Ticker : Component
    {
        public int Count;

        protected internal override void FixedUpdate() => Count++;
    }

    private sealed class Waiter : Component
    {
        private static readonly WaitSeconds Half = Wait.Seconds(0.5f);

        protected internal override void Start() => StartRoutine(Loop());

        private System.Collections.IEnumerator Loop()
        {
            while (true)
                yield return Half;
        }
    }

    private World _world = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (var i = 0; i < Objects; i++)
        {
            var obj = _world.CreateObject("spinner " + i);
            obj.AddComponent<Spinner>();
            if (i % 10 == 0)
                obj.AddComponent<Ticker>();
            if (i % 50 == 0)
                obj.AddComponent<Waiter>();
        }

        // Reach the steady state: everything started, lists grown.
        for (var i = 0; i < 120; i++)
            _world.Tick(1.0 / 60.0);
    }

    [Benchmark]
    public void Frame() => _world.Tick(1.0 / 60.0);
}
