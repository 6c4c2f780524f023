/*
 * Checks which cameras produce a render pass in a frame, in what order, and what each pass holds.
 * NewWorld attaches a headless backend to a world; a test then sets up cameras and objects, calls
 * Tick, and reads the passes, draw items, texts and settings that the backend recorded. The record
 * covers the latest frame only, so results must be read before the next Tick. Changes made between
 * ticks show up in the following frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Which cameras draw in a frame, where, in what order, and what they see.</summary>
public class CameraPassTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// The backend must be attached before the first Tick, since a world without one draws nothing
    /// and drops pending camera requests.
    /// </summary>
    private static (World World, HeadlessRenderBackend Backend) NewWorld()
    {
        var world = new World();
        var backend = new HeadlessRenderBackend();
        RenderSystem.Of(world).Backend = backend;
        return (world, backend);
    }

    private static Camera AddCamera(World world, string name)
    {
        var camera = world.CreateObject(name).AddComponent<Camera>();
        return camera;
    }

    /// <summary>
    /// The backend keeps the items of all passes in one list, and a pass marks its own share by
    /// start and count: FirstItem 1 with ItemCount 1 is the second item alone.
    /// </summary>
    private static IEnumerable<DrawItem> ItemsOf(HeadlessRenderBackend backend, RenderPass pass) =>
        backend.AllDraws.Skip(pass.FirstItem).Take(pass.ItemCount);

    [Fact]
    public void A_camera_with_a_target_texture_draws_into_it_before_the_screen_with_the_textures_aspect()
    {
        var (world, backend) = NewWorld();
        var screen = AddCamera(world, "screen");
        var target = new RenderTexture(64, 32, RenderTextureFormat.R8, "cover view");
        var cover = AddCamera(world, "cover");
        // The target camera is created after the screen camera, so its pass coming first cannot be
        // put down to creation order.
        cover.TargetTexture = target;
        world.CreateObject("box").AddComponent<MeshRenderer>().SetPrimitive(PrimitiveMesh.Box);

        world.Tick(Frame);
        Assert.Equal(2, backend.Passes.Count);
        var first = backend.Passes[0];
        Assert.Same(target, first.Target);
        // The aspect comes from the texture, 64 / 32 = 2, not from the screen.
        Assert.Equal(2f, first.View.Aspect);
        Assert.False(first.IsMain);
        Assert.Single(ItemsOf(backend, first));
        Assert.Null(backend.Passes[1].Target);
        Assert.True(backend.Passes[1].IsMain);
        // With no camera tagged as main, the one that draws to the screen is chosen, never the one
        // with a target.
        Assert.Same(screen, Camera.Main(world));
        Assert.Equal(1, target.RenderCount);
        // R8 stores a single 8-bit channel, hence one byte per pixel.
        Assert.Equal((64, 32, 1), (target.Width, target.Height, target.BytesPerPixel));

        // A released texture is drawn into no more.
        target.Release();
        world.Tick(Frame);
        // The pass for the released target is gone although its camera is still enabled; the
        // screen pass is the one left.
        Assert.Single(backend.Passes);
        Assert.Equal(1, target.RenderCount);
    }

    [Fact]
    public void A_disabled_camera_draws_once_per_request_in_the_coming_frame_and_not_without_a_backend()
    {
        var (world, backend) = NewWorld();
        AddCamera(world, "screen");
        var target = new RenderTexture(16, 16);
        var onDemand = AddCamera(world, "on demand");
        onDemand.TargetTexture = target;
        onDemand.Enabled = false;

        world.Tick(Frame);
        Assert.Equal(0, target.RenderCount);

        onDemand.Render();
        // Two requests before one frame merge into one draw, so the count below is 1 and not 2.
        onDemand.Render();
        world.Tick(Frame);
        var pass = Assert.Single(backend.Passes, p => p.Target == target);
        Assert.True(pass.OnDemand);
        Assert.Equal(1, target.RenderCount);

        // The request was used up by the previous frame, so nothing is drawn without a new one.
        world.Tick(Frame);
        Assert.Equal(1, target.RenderCount);

        // Asked while nothing draws: forgotten, not kept for later.
        var rendering = RenderSystem.Of(world);
        rendering.Backend = null;
        onDemand.Render();
        world.Tick(Frame);
        rendering.Backend = backend;
        world.Tick(Frame);
        Assert.Equal(1, target.RenderCount);
    }

    [Fact]
    public void Screen_cameras_stack_by_depth_and_each_sees_only_its_layers()
    {
        var (world, backend) = NewWorld();
        var ui = AddCamera(world, "ui");
        ui.Depth = 5f;
        ui.ClearFlags = CameraClearFlags.Depth;
        // The mask holds one bit per layer, so this camera sees the UI layer alone, and the main
        // camera's inverted mask sees everything else.
        ui.CullingMask = 1 << Layers.UI;
        var main = AddCamera(world, "main");
        main.SceneObject.Tag = Camera.MainCameraTag;
        main.CullingMask = ~(1 << Layers.UI);
        var parallax = AddCamera(world, "parallax");
        parallax.Depth = -1f;
        // An empty mask leaves the camera with no items, yet it still gets a pass, which is why
        // the counts below start with 0.
        parallax.CullingMask = 0;

        var label = world.CreateObject("label");
        label.Layer = Layers.UI;
        label.AddComponent<MeshRenderer>().SetPrimitive(PrimitiveMesh.Quad);
        world.CreateObject("box").AddComponent<MeshRenderer>().SetPrimitive(PrimitiveMesh.Box);

        world.Tick(Frame);
        // The cameras were created in the order 5, 0, -1, so this order can come only from sorting
        // by depth, lowest first.
        Assert.Equal([-1f, 0f, 5f], backend.Passes.Select(p => p.Depth));
        // The tag decides which camera is main, not its place in the depth order.
        Assert.Equal([false, true, false], backend.Passes.Select(p => p.IsMain));
        Assert.Equal([0, 1, 1], backend.Passes.Select(p => p.ItemCount));
        Assert.Equal(PrimitiveMesh.Quad.ToString(), ItemsOf(backend, backend.Passes[2]).Single().Mesh.Name);
        // Draws holds the main pass's items alone, so the label seen by the UI camera is absent
        // here though AllDraws contains it.
        Assert.Equal(PrimitiveMesh.Box.ToString(), Assert.Single(backend.Draws).Mesh.Name);
        Assert.Equal(CameraClearFlags.Depth, backend.Passes[2].View.ClearFlags);
    }

    [Fact]
    public void Particles_and_texts_are_culled_by_layer_like_meshes()
    {
        var (world, backend) = NewWorld();
        var camera = AddCamera(world, "camera");
        var effects = world.CreateObject("effects");
        effects.Layer = 8;
        effects.Transform.Position = new Vector3(0f, 0f, 5f);
        var sparks = effects.AddComponent<ParticleSystem>();
        // Three particles at time 0 are alive in the first frame, and each becomes a draw item of
        // its own; the text is recorded separately in Texts.
        sparks.Bursts.Add(new ParticleBurst(0f, 3));
        effects.AddComponent<WorldText>().Text = "12";
        world.Tick(Frame);
        Assert.Equal(3, backend.Draws.Count);
        Assert.Single(backend.Texts);

        // Clears bit 8 and keeps the rest, so the camera loses exactly the layer that the effects
        // object is on.
        camera.CullingMask = ~(1 << 8);
        world.Tick(Frame);
        Assert.Empty(backend.Draws);
        Assert.Empty(backend.Texts);
    }

    [Fact]
    public void Fog_sky_sun_light_and_post_processing_reach_the_frame()
    {
        var (world, backend) = NewWorld();
        AddCamera(world, "camera");
        var settings = RenderSettings.Of(world.ActiveScene);
        settings.FogEnabled = true;
        settings.FogStart = 100f;
        settings.FogEnd = 130f;
        settings.FogColor = Color.White;
        settings.Skybox = RenderSettings.CreateSky(Color.Blue, Color.White, Color.Grey);
        var sun = world.CreateObject("sun");
        // A light shines along its object's +Z axis, and 90 degrees about X turns that axis to -Y,
        // straight down.
        sun.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Color.Red;
        light.Intensity = 0.5f;
        var post = PostProcessing.Of(world);
        post.Vignette.Intensity = 2f;
        post.ChromaticAberration.Intensity = 0.3f;
        post.LensDistortion.Intensity = -0.5f;

        world.Tick(Frame);
        var s = backend.Settings;
        Assert.Equal((true, 100f, 130f, Color.White), (s.FogEnabled, s.FogStart, s.FogEnd, s.FogColor));
        Assert.Same(settings.Skybox, s.Skybox);
        // The test never assigns Sun: the light in the scene was found and filled in during the
        // frame.
        Assert.Same(light, settings.Sun);
        Assert.True(Vector3.Distance(-Vector3.UnitY, s.SunDirection) < 1e-4f, $"sun {s.SunDirection}");
        Assert.Equal((Color.Red, 0.5f), (s.SunColor, s.SunIntensity));
        // The vignette was set to 2 and arrives as 1, so it is clamped, while lens distortion
        // keeps its negative sign.
        Assert.Equal((1f, 0.3f, -0.5f), (backend.PostProcessing.VignetteIntensity, backend.PostProcessing.ChromaticAberration, backend.PostProcessing.LensDistortion));
        Assert.True(backend.PostProcessing.Any);

        // A switched-off light leaves the scene's own sun values; an effect off the stack counts as zero.
        light.Enabled = false;
        post.Vignette.Active = false;
        post.ChromaticAberration.Intensity = 0f;
        post.LensDistortion.Intensity = 0f;
        world.Tick(Frame);
        Assert.Equal(settings.SunIntensity, backend.Settings.SunIntensity);
        // The vignette still has its intensity, so Active alone must silence it; the other two
        // count as off through zero intensity.
        Assert.False(backend.PostProcessing.Any);
    }
}
