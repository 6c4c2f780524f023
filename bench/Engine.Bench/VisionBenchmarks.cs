using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;
using Engine.Vision;

namespace Engine.Bench;

/// <summary>
/// The headless vision picture at the game's size (64 x 64, one ray per pixel) in a small duel-like scene: a floor,
/// a row of covers and a target half behind one. Per picture alone, and per whole on-demand test (draw, read back,
/// hand out), which should allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class VisionBenchmarks
{
    private const int TargetLayer = 9;
    private World _world = null!;
    private VisionCamera _camera = null!;
    private RayVisionRenderer _renderer = null!;
    private Action<VisionReadback> _done = null!;
    private bool _seen;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        Static("floor", new Vector3(0, -0.5f, 10), new Vector3(40, 1, 40), 0);
        for (var i = 0; i < 6; i++)
            Static("cover", new Vector3(-7.5f + (i * 3f), 0.75f, 12), new Vector3(1.5f, 1.5f, 0.5f), 7);
        var target = _world.CreateObject("target");
        target.Layer = TargetLayer;
        target.Transform.Position = new Vector3(1.5f, 1f, 13f);
        target.AddComponent<CapsuleCollider>().Height = 1.8f;

        var eye = _world.CreateObject("eye");
        eye.Transform.Position = new Vector3(0, 1.6f, 0);
        _camera = eye.AddComponent<VisionCamera>();
        _camera.Enabled = false;
        _camera.FieldOfView = 30f;
        _camera.BrightMask = 1 << TargetLayer;
        _renderer = new RayVisionRenderer();
        _done = r => _seen = r.AnyAbove(1);
        _world.Tick(1.0 / 60.0);
    }

    private void Static(string name, Vector3 position, Vector3 size, int layer)
    {
        var obj = _world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>4,096 ray casts into the picture.</summary>
    [Benchmark]
    public void HeadlessPicture() => _renderer.Render(_camera);

    /// <summary>One frame of the on-demand test: ask to draw and read; the frame hands out the previous frame's answer.</summary>
    [Benchmark]
    public bool OnDemandTestPerFrame()
    {
        _camera.RequestRender();
        _camera.RequestReadback(_done);
        _world.Tick(1.0 / 60.0);
        return _seen;
    }
}
