using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Mathematics.Color;
using Material = Engine.Rendering.Material;

namespace Desktop.Tests;

/// <summary>
/// The post-processing pass draws the scene offscreen, where the window's multisampling does not reach: its edges
/// must stay smooth all the same, by multisampling the offscreen frame or, where that cannot be had, by the filter.
/// The scene is a white square turned 20 degrees on blue, under a white vignette, which changes no pixel but keeps
/// the pass on. The test window has no multisampling of its own.
/// </summary>
[Collection("Raylib window")]
public class RenderPostTests
{
    private const int Size = 160;

    private sealed record Case(string Name, OffscreenAntialiasing Asked, int Samples, OffscreenAntialiasing Used, bool Smooth);

    private static readonly Case[] Cases =
    [
        new("no antialiasing", OffscreenAntialiasing.None, 4, OffscreenAntialiasing.None, false),
        new("the filter", OffscreenAntialiasing.Filter, 4, OffscreenAntialiasing.Filter, true),
        new("multisampling", OffscreenAntialiasing.Multisample, 4, OffscreenAntialiasing.Multisample, true),
        // What a GPU that allows a single sample a pixel gives.
        new("multisampling refused", OffscreenAntialiasing.Multisample, 1, OffscreenAntialiasing.Filter, true),
    ];

    [NeedsDisplayFact]
    public void The_post_pass_draws_the_scene_with_edges_as_smooth_as_asked()
    {
        foreach (var c in Cases)
            Draw(c);
    }

    private static void Draw(Case c)
    {
        using var capture = Log.Capture();
        using var gpu = GpuWindow.Open(Size, Size, "post antialiasing");
        var backend = gpu.Backend;
        backend.Antialiasing = c.Asked;
        backend.Samples = c.Samples;
        var world = gpu.DrawingWorld();
        var eye = world.CreateObject("eye").AddComponent<Camera>();
        eye.ClearFlags = CameraClearFlags.SolidColor;
        eye.ClearColor = new Color(0f, 0f, 1f);
        eye.FieldOfView = 60f;
        var square = world.CreateObject("square");
        square.Transform.Position = new Vector3(0f, 0f, 5f);
        square.Transform.LocalScale = new Vector3(3f);
        square.Transform.LocalEulerAngles = new Vector3(0f, 0f, 20f);
        var renderer = square.AddComponent<MeshRenderer>();
        renderer.SetPrimitive(PrimitiveMesh.Quad);
        renderer.SharedMaterial = new Material("white", MaterialShader.Unlit, Color.White);
        var post = PostProcessing.Of(world);
        post.Vignette.Color = Color.White;
        post.Vignette.Intensity = 0.5f;

        // Two frames: a refused target is not asked for again, nor is the refusal logged twice.
        ScreenFrame(world);
        var rgba = ScreenFrame(world);

        Assert.True(c.Used == backend.AntialiasingInUse, $"{c.Name}: {backend.AntialiasingInUse} in use");
        var refusals = capture.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("cannot be multisampled", StringComparison.Ordinal));
        Assert.True(refusals == (c.Asked == c.Used ? 0 : 1), $"{c.Name}: the refusal logged {refusals} times");

        var (r, g, b) = Pixel(rgba, Size / 2, Size / 2);
        Assert.True(r > 240 && g > 240 && b > 240, $"{c.Name}: the square in the middle: {r}, {g}, {b}");
        (r, g, b) = Pixel(rgba, 4, 4);
        Assert.True(r < 15 && g < 15 && b > 240, $"{c.Name}: the clear colour in a corner: {r}, {g}, {b}");

        // Rows across the square's steep left edge: a hard edge jumps from blue to white, a smoothed one passes
        // through a blend in most rows (four samples miss an edge that falls between them).
        var blended = 0;
        var rows = 0;
        for (var y = Size / 2 - 30; y < Size / 2 + 30; y++, rows++)
        {
            for (var x = 10; x < Size / 2; x++)
            {
                var red = Pixel(rgba, x, y).R;
                if (red is > 30 and < 225)
                {
                    blended++;
                    break;
                }
            }
        }

        if (c.Smooth)
            Assert.True(blended > rows / 2, $"{c.Name}: {blended} of {rows} rows show a blended edge; it looks jagged");
        else
            Assert.True(blended == 0, $"{c.Name}: {blended} of {rows} rows show a blended edge; the test cannot tell hard from smooth");
    }

    /// <summary>One window frame, its picture read back (top row first) before it is shown.</summary>
    private static byte[] ScreenFrame(World world) => GpuWindow.ScreenFrame(world, Size, Size);

    private static (byte R, byte G, byte B) Pixel(byte[] rgba, int x, int y)
    {
        var k = (y * Size + x) * 4;
        return (rgba[k], rgba[k + 1], rgba[k + 2]);
    }
}
