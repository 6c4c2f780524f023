using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;

namespace Engine.Bench;

/// <summary>One frame of a headless scene of 1,000 objects that each do a little work every frame; the target is no allocation.</summary>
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

    /// <summary>Each object also draws a box into a headless backend, the whole render path bar the GPU.</summary>
    [Params(false, true)]
    public bool Drawn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        if (Drawn)
        {
            RenderSystem.Of(_world).Backend = new HeadlessRenderBackend();
            _world.CreateObject("camera").AddComponent<Camera>();
        }

        for (var i = 0; i < Objects; i++)
        {
            var obj = _world.CreateObject("spinner " + i);
            obj.AddComponent<Spinner>();
            if (Drawn)
                obj.AddComponent<MeshRenderer>().SetPrimitive(PrimitiveMesh.Box);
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
