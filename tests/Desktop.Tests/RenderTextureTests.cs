/*
 * Draws one scene through three cameras into 64 by 64 render textures in a GPU window, reads the
 * bytes back and compares chosen pixels with colours worked out by hand. Quad places the surfaces,
 * and Near and Dominant find a pixel in the RGBA read-back, whose rows run from the top. The mask
 * camera is switched off and rendered by an explicit call, ahead of the window frame that draws
 * the others. All reads come after that frame, and the two colour pictures are read into the same
 * buffer one after the other.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Mathematics;
using Engine.Rendering;
using Color = Engine.Mathematics.Color;
using Material = Engine.Rendering.Material;
using Texture2D = Engine.Rendering.Texture2D;

namespace Desktop.Tests;

/// <summary>The GPU path drawn into render textures and read back: colours, blending, fog and which way is up.</summary>
[Collection("Raylib window")]
public class RenderTextureTests
{
    /// <summary>
    /// Edge of the square targets in pixels. Near and Dominant also use it as the row length, so
    /// they only fit read-backs of this width.
    /// </summary>
    private const int Size = 64;

    private static SceneObject Quad(World world, string name, Vector3 position, float scale, Material material)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(scale);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SetPrimitive(PrimitiveMesh.Quad);
        renderer.SharedMaterial = material;
        return obj;
    }

    private static void Near(Color expected, ReadOnlySpan<byte> rgba, int x, int y, string what)
    {
        // Four bytes a pixel, row by row: (36, 32) starts at (32 * 64 + 36) * 4 = 8336.
        var k = (y * Size + x) * 4;
        var actual = Color.FromBytes(rgba[k], rgba[k + 1], rgba[k + 2], rgba[k + 3]);
        // Alpha is not compared. The tolerance of 0.03 lets a channel be off by about seven steps
        // of a byte.
        var close = MathF.Abs(actual.R - expected.R) < 0.03f && MathF.Abs(actual.G - expected.G) < 0.03f && MathF.Abs(actual.B - expected.B) < 0.03f;
        Assert.True(close, $"{what} at ({x}, {y}): expected {expected}, got {actual}");
    }

    private static void Dominant(ReadOnlySpan<byte> rgba, int x, int y, int channel, string what)
    {
        var k = (y * Size + x) * 4;
        // The remainder wraps round to the other two colour channels and leaves alpha out: for
        // green (1) they are 2 and 0.
        var others = Math.Max(rgba[k + (channel + 1) % 3], rgba[k + (channel + 2) % 3]);
        Assert.True(rgba[k + channel] > others + 128, $"{what} at ({x}, {y}): {rgba[k]}, {rgba[k + 1]}, {rgba[k + 2]}");
    }

    [NeedsDisplayFact]
    public void Cameras_draw_into_rgba_and_single_channel_textures_that_read_back_upright()
    {
        using var gpu = GpuWindow.Open(160, 160, "render textures");
        var backend = gpu.Backend;
        var world = gpu.DrawingWorld();
        var settings = RenderSettings.Of(world.ActiveScene);
        settings.FogEnabled = true;
        // The quads at depths 4 and 5 lie before the start and those at 50 beyond the end, so each
        // checked pixel has either no fog or nothing but fog.
        settings.FogStart = 20f;
        settings.FogEnd = 30f;
        settings.FogColor = new Color(1f, 1f, 0f);

        var colour = new RenderTexture(Size, Size, RenderTextureFormat.Rgba8);
        var eye = world.CreateObject("eye").AddComponent<Camera>();
        eye.TargetTexture = colour;
        eye.ClearFlags = CameraClearFlags.SolidColor;
        eye.ClearColor = new Color(0f, 0f, 1f);
        // At depth 5 half the picture is 5 * tan(30°) = 2.89 units for 32 pixels, about 11 pixels
        // a unit. The sample points below rest on this scale, so changing the angle or a depth
        // moves them.
        eye.FieldOfView = 60f;
        var mask = new RenderTexture(Size, Size, RenderTextureFormat.R8);
        var maskEye = world.CreateObject("mask eye").AddComponent<Camera>();
        maskEye.TargetTexture = mask;
        maskEye.ClearFlags = CameraClearFlags.SolidColor;
        maskEye.ClearColor = Color.Black;
        maskEye.Enabled = false;

        Quad(world, "white wall", new Vector3(0f, 0f, 5f), 2f, new Material("white", MaterialShader.Unlit, Color.White));
        Quad(world, "red marker above", new Vector3(0f, 2f, 5f), 1f, new Material("red", MaterialShader.Unlit, Color.Red));
        // Half green over white gives (0.5, 1, 0.5). Its right edge ends about 5 pixels left of
        // the centre, so part of the white wall stays uncovered for the plain white check.
        Quad(world, "green glass on the left", new Vector3(-1f, 0f, 4f), 1.2f, new Material("glass", MaterialShader.Unlit, new Color(0f, 1f, 0f, 0.5f), MaterialBlend.Transparent));
        // Black, so the yellow read in the lower left corner can only come from the fog.
        Quad(world, "far wall in the fog", new Vector3(-40f, -30f, 50f), 40f, new Material("far", MaterialShader.Unlit, Color.Black));
        // Added light fades away in the fog; it must not add the fog's colour over the clear colour.
        Quad(world, "far glow in the fog", new Vector3(40f, -30f, 50f), 40f, new Material("glow", MaterialShader.Unlit, Color.White, MaterialBlend.Additive));

        // Off to the side: a picture's top row must show at the top, and a veil only below its height.
        var pictures = new RenderTexture(Size, Size, RenderTextureFormat.Rgba8);
        // At a depth of 50 this camera sees x from about 71 to 129 and the first one about -29 to
        // 29, so neither has the other's quads in its picture.
        var side = world.CreateObject("side eye").AddComponent<Camera>();
        side.Transform.Position = new Vector3(100f, 0f, 0f);
        side.TargetTexture = pictures;
        side.ClearFlags = CameraClearFlags.SolidColor;
        side.ClearColor = Color.Black;
        // Two texels a row: the first eight bytes are the red row, the last eight the green one.
        byte[] redOverGreen = [255, 0, 0, 255, 255, 0, 0, 255, 0, 255, 0, 255, 0, 255, 0, 255];
        var picture = new Material("picture", MaterialShader.Unlit, Color.White) { MainTexture = new Texture2D("red over green", 2, 2, redOverGreen) };
        Quad(world, "picture", new Vector3(99.4f, 0f, 3f), 1f, picture);
        var veil = new Material("veil", MaterialShader.Veil, Color.White);
        // Half height puts the veil's edge at the middle row, 32, so row 37 must be white and row
        // 27 must keep the black clear colour.
        veil.SetFloat(Material.HeightProperty, 0.5f);
        Quad(world, "veil", new Vector3(100.6f, 0f, 3f), 1f, veil);

        maskEye.Render();
        GpuWindow.Frame(world);

        var rgba = new byte[Size * Size * 4];
        Assert.True(backend.ReadPixels(colour, rgba));
        Near(Color.White, rgba, Size / 2 + 4, Size / 2, "the white wall");
        Near(new Color(0.5f, 1f, 0.5f), rgba, Size / 2 - 8, Size / 2, "green glass over white");
        // Rows come top first: the marker above the wall is in the upper half.
        Near(Color.Red, rgba, Size / 2, Size / 2 - 20, "the red marker");
        Near(new Color(0f, 0f, 1f), rgba, Size - 2, 1, "the clear colour");
        Near(new Color(1f, 1f, 0f), rgba, 1, Size - 2, "the far wall, all fog");
        Near(new Color(0f, 0f, 1f), rgba, Size - 2, Size - 2, "an additive glow, all fog");

        // Overwrites the first picture in the shared buffer, so checks of the first camera's
        // colours have to stay above this call.
        Assert.True(backend.ReadPixels(pictures, rgba));
        // At depth 3 the picture covers roughly columns 12 to 30 and rows 23 to 41, so rows 27 and
        // 37 fall on either side of its middle. Only a clear lead of one channel is asked for,
        // which leaves room for some filtering between the two texel rows.
        Dominant(rgba, 20, 27, 0, "the picture's top row");
        Dominant(rgba, 20, 37, 1, "the picture's bottom row");
        Near(Color.White, rgba, 43, 37, "the veil below its height");
        Near(Color.Black, rgba, 43, 27, "no veil above its height");

        // The R8 target reads back one byte a pixel, so the indices below have no factor of four.
        var single = new byte[Size * Size];
        Assert.True(backend.ReadPixels(mask, single));
        Assert.True(single[Size / 2 * Size + Size / 2 + 4] > 250, "the white wall in red only");
        // Row 1, column 62: an empty corner, where black must come back as exactly 0.
        Assert.Equal(0, single[Size + Size - 2]);
        // 256 bytes are enough for 8 by 8 pixels of four bytes, so the refusal is about the
        // missing drawing and not about a short buffer.
        Assert.False(backend.ReadPixels(new RenderTexture(8, 8), new byte[256]), "a texture never drawn has nothing to read");
    }
}
