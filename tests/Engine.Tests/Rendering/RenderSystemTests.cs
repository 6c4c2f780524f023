/*
 * Checks what the render system hands to its backend each frame: draw items, camera view, clear
 * colour and scene settings. Every test attaches a headless backend to a fresh world, changes the
 * scene, ticks once and reads what the backend recorded for that frame. Each renderer gets its own
 * colour, which serves as its identity in the recorded draws. Changes show up only after the next
 * tick, so each group of assertions follows one.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RenderSystemTests
{
    private const double Frame = 1.0 / 60.0;

    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Green = new(0f, 1f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);
    private static readonly Color Yellow = new(1f, 1f, 0f);
    private static readonly Color Cyan = new(0f, 1f, 1f);

    /// <summary>
    /// The backend is attached before anything ticks, so the first frame is recorded too.
    /// </summary>
    private static (World World, HeadlessRenderBackend Backend) NewWorld()
    {
        var world = new World();
        var backend = new HeadlessRenderBackend();
        RenderSystem.Of(world).Backend = backend;
        return (world, backend);
    }

    private static Camera AddCamera(World world, string name = "Camera", Vector3 position = default)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent<Camera>();
    }

    private static MeshRenderer AddRenderer(SceneObject obj, Color color, PrimitiveMesh mesh = PrimitiveMesh.Box)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SetPrimitive(mesh);
        renderer.Color = color;
        return renderer;
    }

    /// <summary>
    /// Fails when the colour was drawn twice as well as when it is missing.
    /// </summary>
    private static DrawItem DrawOf(HeadlessRenderBackend backend, Color color) => Assert.Single(backend.Draws, d => d.Color == color);

    /// <summary>
    /// Sorting by channel makes the comparison independent of draw order; expected lists of more
    /// than one colour go through Sorted for the same reason.
    /// </summary>
    private static Color[] DrawnColors(HeadlessRenderBackend backend) =>
        backend.Draws.Select(d => d.Color).OrderBy(c => (c.R, c.G, c.B)).ToArray();

    private static Color[] Sorted(params Color[] colors) => colors.OrderBy(c => (c.R, c.G, c.B)).ToArray();

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Only_active_enabled_renderers_draw_each_frame_with_their_objects_world_matrices()
    {
        var (world, backend) = NewWorld();
        AddCamera(world);

        // Parent at x = 10, turned 90 degrees about y (+z turns to +x), scaled 2; the child sits one unit ahead of it.
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        parent.Transform.LocalScale = new Vector3(2f);
        var child = world.CreateObject("child", parent.Transform);
        // One unit ahead becomes 2 by the parent's scale, turns from +z to +x and is added to the
        // parent's 10, which gives the x = 12 checked below.
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var nested = AddRenderer(child, Red, PrimitiveMesh.Sphere);

        var disabled = AddRenderer(world.CreateObject("disabled"), Green);
        disabled.Enabled = false;
        var inactive = world.CreateObject("inactive");
        AddRenderer(inactive, Blue);
        inactive.SetActive(false);
        var hiddenParent = world.CreateObject("hidden parent");
        hiddenParent.SetActive(false);
        // This object is active itself and hidden only by its parent, so looking at its own flag
        // would not be enough.
        AddRenderer(world.CreateObject("under hidden parent", hiddenParent.Transform), Yellow);
        AddRenderer(world.CreateObject("no mesh"), Cyan).Mesh = null;

        world.Tick(Frame);
        Assert.Equal([Red], DrawnColors(backend));
        var draw = DrawOf(backend, Red);
        Assert.Same(Mesh.Primitive(PrimitiveMesh.Sphere), draw.Mesh);
        AssertNear(new Vector3(12f, 0f, 0f), Vector3.Transform(Vector3.Zero, draw.World));
        // The local x axis turns to -z and doubles in length, so this checks rotation and scale
        // apart from position.
        AssertNear(new Vector3(0f, 0f, -2f), Vector3.TransformNormal(Vector3.UnitX, draw.World));

        disabled.Enabled = true;
        inactive.SetActive(true);
        // Moving only the parent shows that the child's matrix is worked out again for the new
        // frame: 0 + 2 gives x = 2.
        parent.Transform.Position = Vector3.Zero;
        world.Tick(Frame);
        Assert.Equal(Sorted(Red, Green, Blue), DrawnColors(backend));
        AssertNear(new Vector3(2f, 0f, 0f), Vector3.Transform(Vector3.Zero, DrawOf(backend, Red).World));

        // Taken out at once, not at the end of the frame; the rest stay listed after the swap.
        child.Destroy();
        disabled.Enabled = false;
        hiddenParent.SetActive(true);
        world.Tick(Frame);
        // Red is destroyed and Green disabled again, while Yellow appears because its parent was
        // switched on. With the renderer that has no mesh, three stay listed.
        Assert.Equal(Sorted(Blue, Yellow), DrawnColors(backend));
        // The renderer without a mesh stays listed; it just has nothing to draw.
        Assert.Equal(3, RenderSystem.Of(world).RendererCount);
        Assert.Equal(3, backend.FrameCount);
    }

    [Fact]
    public void The_frame_is_seen_through_the_main_camera_and_without_an_enabled_camera_nothing_is_drawn()
    {
        var (world, backend) = NewWorld();
        AddRenderer(world.CreateObject("box"), Red);

        // Without a camera the frame still reaches the backend, but with nothing to draw and a
        // black clear colour.
        world.Tick(Frame);
        Assert.False(backend.HasCamera);
        Assert.Empty(backend.Draws);
        Assert.Equal(Color.Black, backend.ClearColor);

        var first = AddCamera(world, "first", new Vector3(1f, 2f, 3f));
        first.Transform.LocalEulerAngles = new Vector3(10f, 20f, 0f);
        first.FieldOfView = 45f;
        first.SetClipPlanes(0.5f, 80f);
        first.ClearColor = Green;
        // Neither camera is tagged yet, so the first one must be chosen and this one ignored.
        var second = AddCamera(world, "second", new Vector3(-5f, 0f, 0f));

        world.Tick(Frame);
        Assert.True(backend.HasCamera);
        Assert.Equal(new Vector3(1f, 2f, 3f), backend.View.Position);
        // Compares by angle because a quaternion and its negative describe the same rotation, and
        // rounding would break an exact comparison.
        Assert.True(Rotations.Angle(first.Transform.Rotation, backend.View.Rotation) < 0.01f);
        Assert.Equal((45f, 0.5f, 80f), (backend.View.FieldOfView, backend.View.Near, backend.View.Far));
        Assert.Equal(Green, backend.ClearColor);
        Assert.Equal([Red], DrawnColors(backend));

        // A camera tagged as the main one wins over the first enabled one.
        second.SceneObject.Tag = Camera.MainCameraTag;
        world.Tick(Frame);
        Assert.Same(second, Camera.Main(world));
        Assert.Equal(new Vector3(-5f, 0f, 0f), backend.View.Position);

        // The tag does not help a disabled camera; the choice falls back to the enabled, untagged
        // one.
        second.Enabled = false;
        world.Tick(Frame);
        Assert.Same(first, Camera.Main(world));

        // The second camera is still disabled, so switching off this object leaves none to see
        // through.
        first.SceneObject.SetActive(false);
        world.Tick(Frame);
        Assert.Null(Camera.Main(world));
        Assert.False(backend.HasCamera);
        Assert.Empty(backend.Draws);
    }

    [Fact]
    public void The_culling_mask_leaves_out_renderers_on_layers_the_camera_does_not_see()
    {
        var (world, backend) = NewWorld();
        var camera = AddCamera(world);
        AddRenderer(world.CreateObject("default layer"), Red);
        var hidden = world.CreateObject("layer 5");
        hidden.Layer = 5;
        AddRenderer(hidden, Blue);

        // Bit n of the mask stands for layer n. Clearing bit 5 hides only layer 5, and the mask 1
        // << 5 further down shows only that layer, so the default-layer box drops out.
        camera.CullingMask = ~(1 << 5);
        world.Tick(Frame);
        Assert.Equal([Red], DrawnColors(backend));

        camera.CullingMask = 1 << 5;
        world.Tick(Frame);
        Assert.Equal([Blue], DrawnColors(backend));
    }

    /// <summary>
    /// Each scene brings its own settings, camera and box, so that either can be drawn alone once
    /// the other is gone.
    /// </summary>
    [Fact]
    public void Light_and_fog_come_from_the_active_scene_and_an_unloaded_scene_draws_nothing()
    {
        var (world, backend) = NewWorld();
        world.RegisterScene("Dusk", scene =>
        {
            var settings = RenderSettings.Of(scene);
            settings.FogEnabled = true;
            settings.FogStart = 5f;
            settings.FogEnd = 40f;
            settings.SunIntensity = 0.4f;
            var eye = scene.CreateObject("eye");
            eye.AddComponent<Camera>();
            AddRenderer(scene.CreateObject("dusk box"), Red);
        });
        world.RegisterScene("Noon", scene =>
        {
            RenderSettings.Of(scene).SunIntensity = 1.5f;
            scene.CreateObject("eye").AddComponent<Camera>();
            AddRenderer(scene.CreateObject("noon box"), Blue);
        });

        world.LoadScene("Dusk");
        world.Tick(Frame);
        Assert.Equal((true, 5f, 40f, 0.4f), (backend.Settings.FogEnabled, backend.Settings.FogStart, backend.Settings.FogEnd, backend.Settings.SunIntensity));
        Assert.Equal([Red], DrawnColors(backend));

        var noon = world.LoadScene("Noon", LoadSceneMode.Additive);
        world.Tick(Frame);
        // Loading additively does not change the active scene, so the light is still that of Dusk.
        Assert.Equal(0.4f, backend.Settings.SunIntensity);

        world.SetActiveScene(noon);
        world.Tick(Frame);
        // Settings switch as a whole: Noon never turned fog on, so Dusk's fog must not carry over.
        Assert.Equal((false, 1.5f), (backend.Settings.FogEnabled, backend.Settings.SunIntensity));

        world.UnloadScene(world.GetScene("Dusk")!);
        world.Tick(Frame);
        // Dusk took its camera along, so Blue can be drawn only through the one that Noon created.
        Assert.Equal([Blue], DrawnColors(backend));
    }
}
