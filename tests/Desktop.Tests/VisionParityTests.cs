using System.Numerics;
using Engine.Core;
using Engine.Desktop.Vision;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Vision;

namespace Desktop.Tests;

/// <summary>
/// The GPU and the headless vision renderers draw the same scenes: boxes and balls whose meshes and colliders
/// match, seen from a few poses. They must give the same answer and nearly the same bright area; the GPU's balls are
/// faceted, so edges may differ by a pixel here and there.
/// </summary>
[Collection("Raylib window")]
public class VisionParityTests
{
    private const int TargetLayer = 9;
    private const int CoverLayer = 7;

    private sealed record Case(string Name, Vector3 Eye, Vector3 Euler, int CullingMask = -1, int Width = 64, int Height = 64);

    private static readonly Case[] Cases =
    [
        new("ball with its right side behind the cover", new(0, 1, 0), new(0, 0, 0)),
        new("ball from the left, nearly clear", new(-1.2f, 1, 0), new(0, 5, 0)),
        new("ball hidden by the cover", new(1.9f, 0.8f, 0), new(0, -8, 0)),
        new("box target seen from above", new(4, 6, 2), new(35, -20, 0)),
        new("looking away", new(0, 1, 0), new(0, 180, 0)),
        new("cover culled, ball seen through it", new(1.9f, 0.8f, 0), new(0, -8, 0), ~(1 << CoverLayer)),
        new("target culled", new(0, 1, 0), new(0, 0, 0), ~(1 << TargetLayer)),
        new("wide picture, ball beside the cover", new(0, 1, 0), new(0, 0, 0), Width: 96, Height: 48),
        new("tall picture of a width off the GPU's row alignment, box target from above", new(4, 6, 2), new(35, -20, 0), Width: 42, Height: 71),
        new("ball sunk into a mirrored cover", new(-12, 1, 3), new(0, 0, 0)),
        new("ball sunk into a mirrored cover, from the side", new(-6, 1.2f, 10.8f), new(0, -90, 0)),
    ];

    [NeedsDisplayFact]
    public void Gpu_and_headless_pictures_of_the_same_scene_agree()
    {
        using var window = GpuWindow.Open(160, 160, "vision parity");
        var world = BuildScene();
        var eye = world.CreateObject("eye").AddComponent<VisionCamera>();
        eye.Enabled = false;
        eye.FieldOfView = 40f;
        eye.SetClipPlanes(0.1f, 60f);
        eye.BrightMask = 1 << TargetLayer;
        var headless = new RayVisionRenderer();
        var failures = new List<string>();
        using (GpuVisionRenderer.Attach(world))
        {
            foreach (var c in Cases)
            {
                eye.Transform.Position = c.Eye;
                eye.Transform.Rotation = Rotations.Euler(c.Euler.X, c.Euler.Y, c.Euler.Z);
                eye.CullingMask = c.CullingMask;
                eye.SetSize(c.Width, c.Height);
                var gpu = GpuPicture(world, eye);
                headless.Render(eye);
                var rays = new byte[gpu.Length];
                Assert.True(headless.TryRead(eye, rays, out _));
                Compare(c, gpu, rays, failures);
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    private static void Compare(Case c, byte[] gpu, byte[] rays, List<string> failures)
    {
        int gpuBright = 0, rayBright = 0, differ = 0;
        for (var i = 0; i < gpu.Length; i++)
        {
            var g = gpu[i] > 1;
            var r = rays[i] > 1;
            gpuBright += g ? 1 : 0;
            rayBright += r ? 1 : 0;
            differ += g != r ? 1 : 0;
            if (gpu[i] is not (0 or 255))
                failures.Add($"{c.Name}: GPU pixel {i} is {gpu[i]}, neither bright nor dark");
        }

        var note = $"{c.Name}: GPU {gpuBright} bright, rays {rayBright}, {differ} pixels differ";
        Console.WriteLine(note);
        if ((gpuBright > 0) != (rayBright > 0))
            failures.Add($"{note}: the answers differ");
        // A few percent of the bright area, and a pixel or two of slack for a sliver of an edge.
        var slack = Math.Max(3, (int)(0.05f * Math.Max(gpuBright, rayBright)));
        if (Math.Abs(gpuBright - rayBright) > slack || differ > 2 * slack)
            failures.Add($"{note}: more than {slack} apart");
    }

    /// <summary>Asks for a draw and a read-back as game code would, and runs window frames until it arrives.</summary>
    private static byte[] GpuPicture(World world, VisionCamera eye)
    {
        byte[]? pixels = null;
        string? error = null;
        eye.RequestRender();
        eye.RequestReadback(r =>
        {
            pixels = r.Data.ToArray();
            error = r.Error;
        });
        for (var frame = 0; frame < 5 && pixels is null && error is null; frame++)
            GpuWindow.Frame(world);

        Assert.Null(error);
        Assert.NotNull(pixels);
        Assert.Equal(eye.Width * eye.Height, pixels.Length);
        return pixels;
    }

    /// <summary>A floor, a cover box, a ball target behind its edge, a box target off to the side, and far to the left a mirrored cover with a ball sunk into it.</summary>
    private static World BuildScene()
    {
        var world = new World();
        Box(world, "floor", new Vector3(0, -0.5f, 10), new Vector3(30, 1, 30), Quaternion.Identity, 0);
        Box(world, "cover", new Vector3(1, 0.9f, 6), new Vector3(2, 1.8f, 0.6f), Rotations.Euler(0, 15, 0), CoverLayer);
        Ball(world, new Vector3(0, 1, 9), 1.4f);
        Box(world, "crate", new Vector3(5, 0.6f, 9), new Vector3(1.2f, 1.2f, 1.2f), Rotations.Euler(0, 30, 0), TargetLayer);
        // Scaled through a negative x, so its triangles turn the other way round; the ball hides inside its front.
        Box(world, "mirrored cover", new Vector3(-12, 1, 10), new Vector3(-3, 2, 1), Quaternion.Identity, CoverLayer);
        Ball(world, new Vector3(-12, 1, 10.6f), 1.6f);
        return world;
    }

    private static void Box(World world, string name, Vector3 position, Vector3 size, Quaternion rotation, int layer)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        obj.Transform.LocalScale = size;
        obj.AddComponent<MeshRenderer>().SetPrimitive(PrimitiveMesh.Box);
        obj.AddComponent<BoxCollider>().Size = Vector3.One;
    }

    private static void Ball(World world, Vector3 position, float diameter)
    {
        var obj = world.CreateObject("ball");
        obj.Layer = TargetLayer;
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(diameter);
        obj.AddComponent<MeshRenderer>().SetPrimitive(PrimitiveMesh.Sphere);
        obj.AddComponent<SphereCollider>().Radius = 0.5f;
    }
}
