/*
 * Compares upload counts before and after SweepCollected, for the render backend and for the
 * vision renderer. Each test uploads one mesh it keeps and three it drops, forces a garbage
 * collection and then sweeps. That order matters: the sweep is expected to free only what the
 * collector has already taken, so a stray reference to a dropped object makes the counts too high.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Desktop;
using Engine.Desktop.Vision;
using Engine.Rendering;
using Engine.Vision;
using Raylib_cs;
using Mesh = Engine.Rendering.Mesh;
using Texture2D = Engine.Rendering.Texture2D;

namespace Desktop.Tests;

/// <summary>GPU copies of meshes and textures go once the engine lets go of them, and not while it still holds them.</summary>
[Collection("Raylib window")]
public class RenderResourceTests
{
    [NeedsDisplayFact]
    public void Meshes_and_textures_the_engine_dropped_are_freed_on_the_gpu()
    {
        using var gpu = GpuWindow.Open(64, 64, "resources");
        var backend = gpu.Backend;
        var kept = Triangle("kept");
        var keptTexture = new Texture2D("kept", 1, 1, [255, 255, 255, 255]);
        Assert.NotNull(backend.GetMesh(kept, 0));
        Assert.NotNull(backend.GetTexture(keptTexture));
        UploadThrowaways(backend, 3);
        Assert.Equal(4, backend.UploadedMeshCount);
        Assert.Equal(4, backend.UploadedTextureCount);

        // Using kept and keptTexture again further down keeps them reachable here; optimised code
        // may let a local be collected after its last use.
        Collect();
        backend.SweepCollected();

        Assert.Equal(1, backend.UploadedMeshCount);
        Assert.Equal(1, backend.UploadedTextureCount);
        // The ones still held keep their copy: asking again uploads nothing.
        Assert.NotNull(backend.GetMesh(kept, 0));
        Assert.NotNull(backend.GetTexture(keptTexture));
        Assert.Equal(1, backend.UploadedMeshCount);
        Assert.Equal(1, backend.UploadedTextureCount);
    }

    /// <summary>A level change swaps the meshes vision draws; the ones left behind must not stay on the GPU.</summary>
    [NeedsDisplayFact]
    public void Meshes_vision_drew_are_freed_once_the_engine_drops_them()
    {
        using var gpu = GpuWindow.Open(64, 64, "vision resources");
        // Declared after the window, so it is disposed first, while the GL context is still open.
        using var vision = new GpuVisionRenderer();
        var world = new World();
        var eye = world.CreateObject("eye").AddComponent<VisionCamera>();
        eye.Enabled = false;
        var kept = world.CreateObject("kept").AddComponent<MeshRenderer>();
        kept.Transform.Position = new Vector3(0f, 0f, 5f);
        kept.Mesh = Triangle("kept");
        var swapped = world.CreateObject("swapped").AddComponent<MeshRenderer>();
        swapped.Transform.Position = new Vector3(1f, 0f, 5f);

        // One kept mesh and three levels make the four uploads expected next.
        DrawThrowaways(vision, eye, swapped, 3);
        Assert.Equal(4, vision.UploadedMeshCount);
        // The renderer still holds the last mesh, "level 2"; without this line that one would
        // survive the collection.
        swapped.Mesh = null;
        Collect();
        vision.SweepCollected();
        Assert.Equal(1, vision.UploadedMeshCount);

        // Drawing the kept mesh again must reuse its copy, so the count stays at 1.
        Draw(vision, eye);
        Assert.Equal(1, vision.UploadedMeshCount);
    }

    private static void Collect()
    {
        // The first pass queues finalizers of unreachable objects, the wait lets them run, and the
        // second pass reclaims what they were holding.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>
    /// Kept out of line so that its temporaries die with its stack frame. Inlined, they might
    /// linger in the test's frame and outlive Collect.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void UploadThrowaways(RaylibRenderBackend backend, int count)
    {
        for (var i = 0; i < count; i++)
        {
            Assert.NotNull(backend.GetMesh(Triangle($"debris {i}"), 0));
            Assert.NotNull(backend.GetTexture(new Texture2D($"picture {i}", 1, 1, [0, 0, 0, 255])));
        }
    }

    /// <summary>
    /// Out of line for the same reason as UploadThrowaways. Each assignment lets go of the mesh
    /// before it, but only after that one has been drawn.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DrawThrowaways(GpuVisionRenderer vision, VisionCamera eye, MeshRenderer renderer, int count)
    {
        for (var i = 0; i < count; i++)
        {
            renderer.Mesh = Triangle($"level {i}");
            Draw(vision, eye);
        }
    }

    private static void Draw(GpuVisionRenderer vision, VisionCamera eye)
    {
        Raylib.BeginDrawing();
        vision.Render(eye);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The index order 0, 2, 1 gives a cross product along -z, in agreement with the normals, so
    /// the face is turned to a viewer looking along +z.
    /// </summary>
    private static Mesh Triangle(string name) =>
        new(name, [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ], [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], [0, 2, 1]);
}
