/*
 * Tests the sun's shadows in two ways. RenderShadowTests draws a ground and a box on the GPU,
 * copies the texture camera's picture into one reused byte buffer and judges the red value at
 * chosen ground points; the scene must be set before Draw, and the buffer read after it.
 * RenderShadowFitTests opens no window and checks the matrix and texel size that
 * SunShadow.Fit.Around returns: what the map must contain, and that it moves in whole texels.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Mathematics;
using Engine.Rendering;
using Color = Engine.Mathematics.Color;
using Material = Engine.Rendering.Material;

namespace Desktop.Tests;

/// <summary>
/// The sun's shadows, read back from a camera that looks straight down on a white ground (picture top is +z, right
/// is +x, about 0.18 units a pixel): a box's shadow falls down-sun, touches a box that stands on the ground, and open
/// ground under a low sun stays evenly lit.
/// </summary>
[Collection("Raylib window")]
public class RenderShadowTests
{
    /// <summary>
    /// Side of the square picture in pixels. Column and Red both calculate with it, so the texture
    /// and the buffer must keep to this size.
    /// </summary>
    private const int Size = 64;

    /// <summary>Pixel column of a ground point at x (z = 0), seen from 10 units up with a 60 degree lens.</summary>
    private static int Column(float x) => (int)(Size / 2 + x / (MathF.Tan(MathF.PI / 6f) * 10f) * Size / 2);

    /// <summary>
    /// Sun is the direction the light travels, so (1, -1, 0) falls towards +x. BoxBottom is the
    /// height of the box's underside, and ShadowX the ground x that is sampled.
    /// </summary>
    private sealed record Case(string Name, Vector3 Sun, float BoxBottom, bool Shadows, float ShadowX, bool ShadowExpected);

    /// <summary>
    /// With this sun a point at height h shades the ground h further along x. The floating box
    /// spans x -0.5 to 0.5 and heights 1 to 2, so its shadow runs from 0.5 to 2.5 and 1.5 is its
    /// middle. On the ground the shadow ends at 1.5, and 0.8 lies just beyond the foot, where a gap
    /// would show.
    /// </summary>
    private static readonly Case[] Cases =
    [
        new("a floating box shades the ground down-sun", new(1, -1, 0), 1f, true, 1.5f, true),
        new("a box on the ground: the shadow starts at its foot", new(1, -1, 0), 0f, true, 0.8f, true),
        new("shadows off", new(1, -1, 0), 1f, false, 1.5f, false),
        new("nothing casts up-sun of the box", new(1, -1, 0), 1f, true, -2f, false),
    ];

    [NeedsDisplayFact]
    public void The_sun_casts_shadows_of_opaque_lit_objects_without_acne_or_gaps()
    {
        using var gpu = GpuWindow.Open(160, 160, "shadows");
        var backend = gpu.Backend;
        var world = gpu.DrawingWorld();
        var settings = RenderSettings.Of(world.ActiveScene);
        settings.SunColor = Color.White;
        settings.SunIntensity = 1f;
        settings.Ambient = new Color(0.2f, 0.2f, 0.2f);

        // The shadow map follows the screen's main camera; the texture camera sees the same.
        var picture = new RenderTexture(Size, Size);
        Eye(world, "main", null);
        Eye(world, "reader", picture);

        var ground = world.CreateObject("ground");
        ground.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.SetPrimitive(PrimitiveMesh.Plane);
        groundRenderer.SharedMaterial = new Material("ground", MaterialShader.Lit, Color.White);
        var box = world.CreateObject("box");
        var boxRenderer = box.AddComponent<MeshRenderer>();
        boxRenderer.SetPrimitive(PrimitiveMesh.Box);
        boxRenderer.SharedMaterial = new Material("box", MaterialShader.Lit, Color.Red);

        var rgba = new byte[Size * Size * 4];
        // Failures are gathered, so one run reports each case that went wrong.
        var failures = new List<string>();
        foreach (var c in Cases)
        {
            settings.SunDirection = c.Sun;
            box.Transform.Position = new Vector3(0f, c.BoxBottom + 0.5f, 0f);
            backend.Shadows = c.Shadows;
            Draw(world, backend, picture, rgba);
            // Column(-4) is 32 - 22.2, cut to 9, well up-sun of the box; Column(1.5) is 40. By the
            // figures below, sunlit ground reads about 0.87 x 255 = 222 and shade about 41, so the
            // limits 150 and 70 stand clear of both.
            var open = Red(rgba, Column(-4f), Size / 2);
            var spot = Red(rgba, Column(c.ShadowX), Size / 2);
            // Lit: 0.2 x 0.8 ambient + 0.71 sun; shaded: the ambient alone.
            if (open < 150)
                failures.Add($"{c.Name}: open ground is {open}, not sunlit");
            else if (c.ShadowExpected && spot > 70)
                failures.Add($"{c.Name}: ground at x = {c.ShadowX} is {spot}, expected shade");
            else if (!c.ShadowExpected && Math.Abs(spot - open) > 3)
                failures.Add($"{c.Name}: ground at x = {c.ShadowX} is {spot} where open ground is {open}");
        }

        // A low sun, nearly along the ground: every pixel of the open ground up-sun of the box the same.
        settings.SunDirection = new Vector3(1f, -0.25f, 0.3f);
        backend.Shadows = true;
        box.Transform.Position = new Vector3(0f, 0.5f, 0f);
        Draw(world, backend, picture, rgba);
        // The starting values are reversed so that the first pixel sets both. The columns stop
        // before Column(-1.5) = 23, left of the box, whose shadow falls towards +x.
        int lowest = 255, highest = 0;
        for (var y = 4; y < Size - 4; y++)
        {
            for (var x = 2; x < Column(-1.5f); x++)
            {
                lowest = Math.Min(lowest, Red(rgba, x, y));
                highest = Math.Max(highest, Red(rgba, x, y));
            }
        }

        // The range alone would pass ground that is evenly dark. This sun adds about 0.23 to the
        // 0.16 ambient, near 100 of 255, so the floor of 60 separates lit ground from shade at 41.
        if (highest - lowest > 3 || lowest < 60)
            failures.Add($"low sun: open ground ranges from {lowest} to {highest} (acne)");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static Camera Eye(World world, string name, RenderTexture? target)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = new Vector3(0f, 10f, 0f);
        obj.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        // Only the camera without a target texture is tagged as the main one.
        if (target is null)
            obj.Tag = Camera.MainCameraTag;
        var camera = obj.AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.FieldOfView = 60f;
        camera.Aspect = 1f;
        camera.SetClipPlanes(0.1f, 100f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.ClearColor = Color.Black;
        return camera;
    }

    /// <summary>
    /// One tick draws both cameras; the texture is read once the frame has ended, overwriting the
    /// last picture in the buffer.
    /// </summary>
    private static void Draw(World world, RaylibRenderBackend backend, RenderTexture picture, byte[] rgba)
    {
        GpuWindow.Frame(world);
        Assert.True(backend.ReadPixels(picture, rgba));
    }

    /// <summary>
    /// Four bytes a pixel, red first: x = 9, y = 32 is byte (32 x 64 + 9) x 4 = 8228.
    /// </summary>
    private static int Red(byte[] rgba, int x, int y) => rgba[(y * Size + x) * 4];
}

/// <summary>The shadow map's square, fitted around the main camera's nearer view.</summary>
public class RenderShadowFitTests
{
    /// <summary>
    /// Eye position, Euler angles in degrees, sun direction. In the second pose the sun is exactly
    /// vertical, so a fixed vertical up vector would be parallel to it.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Poses => new()
    {
        { "level camera, sun from the side", new(0, 2, 0), new(0, 0, 0), new(0.6f, -0.55f, 0.55f) },
        { "camera looking down, sun overhead", new(5, 20, -3), new(90, 0, 0), new(0, -1, 0) },
        { "turned camera, low sun", new(-40, 3, 70), new(10, 215, 5), new(-1, -0.1f, 0.2f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void What_the_camera_sees_nearby_and_casters_up_sun_of_it_are_inside_the_map(string name, Vector3 eye, Vector3 euler, Vector3 sun)
    {
        var view = new CameraView { Position = eye, Rotation = Rotations.Euler(euler.X, euler.Y, euler.Z), FieldOfView = 60f, Near = 0.1f, Far = 500f };
        var fit = SunShadow.Fit.Around(view, 9f / 16f, sun, SunShadow.Size);
        var toClip = fit.WorldToClip;
        var tan = MathF.Tan(MathF.PI / 6f);
        // The view reaches to 500, but the map has to cover it only as far as SunShadow.Distance.
        foreach (var d in (float[])[0.1f, SunShadow.Distance])
        {
            foreach (var (sx, sy) in (ReadOnlySpan<(int, int)>)[(-1, -1), (-1, 1), (1, -1), (1, 1)])
            {
                // Half the view's height at depth d is tan x d, and half its width 9/16 of that:
                // 5.77 and 3.25 at a depth of 10.
                var corner = eye + Vector3.Transform(new Vector3(sx * tan * 9f / 16f * d, sy * tan * d, d), view.Rotation);
                // The second point lies 30 units back towards the sun, where a caster outside the
                // view can still shade the corner.
                foreach (var point in (ReadOnlySpan<Vector3>)[corner, corner - Vector3.Normalize(sun) * 30f])
                {
                    // WorldToClip expects Raylib's space, hence the conversion. X, Y and Z are
                    // compared without dividing by W.
                    var clip = Vector4.Transform(new Vector4(RaylibSpace.Point(point), 1f), toClip);
                    Assert.True(MathF.Abs(clip.X) <= 1f && MathF.Abs(clip.Y) <= 1f && MathF.Abs(clip.Z) <= 1f, $"{name}: {point} lands at {clip}");
                }
            }
        }

        // Bounds the texel in world units: a hugely oversized map would contain the points above,
        // but with coarse shadows.
        Assert.InRange(fit.Texel, 0.01f, 0.1f);
    }

    [Fact]
    public void A_camera_moving_by_less_than_a_texel_moves_the_map_by_whole_texels()
    {
        var view = new CameraView { Position = new(3, 2, 1), Rotation = Rotations.Euler(5, 30, 0), FieldOfView = 60f, Near = 0.1f, Far = 500f };
        var sun = new Vector3(0.6f, -0.55f, 0.55f);
        var before = SunShadow.Fit.Around(view, 1f, sun, SunShadow.Size);
        for (var step = 1; step <= 5; step++)
        {
            // The steps add up, to 1.85 texels along x after five, while before stays the first
            // fit.
            view.Position += new Vector3(before.Texel * 0.37f, 0f, before.Texel * 0.21f);
            var after = SunShadow.Fit.Around(view, 1f, sun, SunShadow.Size);
            // A fixed world point's place in the map changes by whole texels (or not at all).
            var a = Vector4.Transform(new Vector4(1f, 0f, 4f, 1f), before.WorldToClip);
            var b = Vector4.Transform(new Vector4(1f, 0f, 4f, 1f), after.WorldToClip);
            // Clip space is 2 wide across Size texels, so a difference of 2 / Size is one texel.
            var shift = (b.X - a.X) * SunShadow.Size / 2f;
            Assert.True(MathF.Abs(shift - MathF.Round(shift)) < 0.01f, $"step {step}: moved by {shift} texels");
            // A changed texel size would rescale the map, and whole-texel steps would no longer
            // keep shadow edges still.
            Assert.Equal(before.Texel, after.Texel);
        }
    }
}
