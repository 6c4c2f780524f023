using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Bench;

/// <summary>
/// The render phase alone for 1,000 mesh renderers (a tenth of them transparent, a tenth with two sub-meshes),
/// a looping particle burst and a few texts, seen by a main camera and a render-texture camera; the target is no allocation.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmark
{
    private World _world = null!;
    private HeadlessRenderBackend _backend = null!;

    [Params(1000)]
    public int Renderers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _backend = new HeadlessRenderBackend();
        RenderSystem.Of(_world).Backend = _backend;
        _world.CreateObject("camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 5f, -20f);
        var side = _world.CreateObject("side camera").AddComponent<Camera>();
        side.TargetTexture = new RenderTexture(64, 64, RenderTextureFormat.R8);

        var builder = new MeshBuilder();
        builder.AddBox(Vector3.Zero, Vector3.One, 0);
        builder.AddBox(Vector3.UnitY, new Vector3(0.5f), 1);
        var twoParts = builder.Build("two parts");
        var glass = new Material("glass", MaterialShader.Lit, new Color(1f, 1f, 1f, 0.5f), MaterialBlend.Transparent);
        var glow = new Material("glow");
        glow.EnableKeyword(Material.EmissionKeyword);
        glow.SetColor(Material.EmissionColorProperty, Color.Red);

        for (var i = 0; i < Renderers; i++)
        {
            var obj = _world.CreateObject("r" + i);
            obj.Transform.Position = new Vector3(i % 40, 0f, i / 40);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.SetPrimitive(PrimitiveMesh.Box);
            if (i % 10 == 3)
                renderer.SharedMaterial = glass;
            else if (i % 10 == 7)
            {
                renderer.Mesh = twoParts;
                renderer.SharedMaterials = [new Material("post"), glow];
            }
        }

        var sparks = _world.CreateObject("sparks").AddComponent<ParticleSystem>();
        sparks.Loop = true;
        sparks.Bursts.Add(new ParticleBurst(0f, 50));
        for (var i = 0; i < 5; i++)
            _world.CreateObject("label " + i).AddComponent<WorldText>().Text = "label";

        // Reach the steady state: everything started, buffers grown.
        for (var i = 0; i < 120; i++)
            _world.Tick(1.0 / 60.0);
    }

    [Benchmark]
    public int Frame()
    {
        _world.Tick(1.0 / 60.0);
        return _backend.Draws.Count;
    }
}
