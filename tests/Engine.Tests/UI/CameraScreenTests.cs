/*
 * Checks how a Camera converts between world points and screen pixels. MakeCamera places a camera
 * in a world, and the tests compare projected points with positions worked out from the field of
 * view and the screen size. Screen points have their origin at the bottom left and carry the depth
 * in Z, which ScreenToWorldPoint needs to find the way back. The size comes from the world's
 * UISystem, or from the target texture when the camera has one.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class CameraScreenTests
{
    private static Camera MakeCamera(World world, Vector3 position, Vector3 euler, float fov = 60f)
    {
        var scene = world.CreateScene("Cameras");
        var obj = scene.CreateObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    /// <summary>
    /// Edge values run from -1 to 1 across the view, so on the 1080 x 1920 screen (0, 0) is the
    /// middle at (540, 960) and (-1, -1) the corner at (0, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 540f, 960f)]
    [InlineData(0f, 1f, 540f, 1920f)]
    [InlineData(1f, 0f, 1080f, 960f)]
    [InlineData(-1f, -1f, 0f, 0f)]
    public void Points_at_the_edges_of_the_view_land_on_the_edges_of_the_screen(float edgeX, float edgeY, float x, float y)
    {
        var world = new World();
        var camera = MakeCamera(world, Vector3.Zero, Vector3.Zero);
        // Half of the 60 degree vertical field of view. At depth 10 the view reaches 10 x tan 30,
        // about 5.77, up and down, and 5.77 x 1080 / 1920, about 3.25, to the sides.
        var tan = MathF.Tan(30f * MathF.PI / 180f);
        var aspect = 1080f / 1920f;
        var point = new Vector3(edgeX * 10f * tan * aspect, edgeY * 10f * tan, 10f);

        var screen = camera.WorldToScreenPoint(point);

        Assert.Equal(x, screen.X, 0.05f);
        Assert.Equal(y, screen.Y, 0.05f);
        Assert.Equal(10f, screen.Z, 1e-4f);
    }

    [Fact]
    public void A_turned_camera_on_a_resized_screen_projects_and_unprojects_the_same_point()
    {
        var world = new World();
        UISystem.Of(world).SetScreen(1280, 1024);
        var camera = MakeCamera(world, new Vector3(3f, 2f, -5f), new Vector3(10f, 70f, 0f), fov: 15f);
        // A little right of and above the middle of the view, 40 units out.
        var target = camera.Transform.Position + Vector3.Transform(new Vector3(2f, 1f, 40f), camera.Transform.Rotation);

        var screen = camera.WorldToScreenPoint(target);
        // The middle of this screen is (640, 512), so both ranges start one pixel beyond it and
        // catch a mirrored axis.
        Assert.InRange(screen.X, 641f, 1280f);
        Assert.InRange(screen.Y, 513f, 1024f);

        var back = camera.ScreenToWorldPoint(screen);
        Assert.Equal(target.X, back.X, 0.01f);
        Assert.Equal(target.Y, back.Y, 0.01f);
        Assert.Equal(target.Z, back.Z, 0.01f);

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y), out var origin);
        // The ray is compared from its own origin, which need not be the camera's position. A dot
        // product above 0.99999 allows about a quarter of a degree between the directions.
        var toTarget = Vector3.Normalize(target - origin);
        Assert.True(Vector3.Dot(ray, toTarget) > 0.99999f);
    }

    [Fact]
    public void A_point_behind_the_camera_has_a_negative_depth()
    {
        var world = new World();
        var camera = MakeCamera(world, Vector3.Zero, Vector3.Zero);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, -3f)).Z < 0f);
    }

    [Fact]
    public void A_camera_drawing_into_a_texture_measures_in_its_pixels()
    {
        var world = new World();
        var camera = MakeCamera(world, Vector3.Zero, Vector3.Zero);
        // The middle of the view must now be (128, 64), half the texture, rather than (540, 960),
        // half the screen.
        camera.TargetTexture = new RenderTexture(256, 128);
        var screen = camera.WorldToScreenPoint(new Vector3(0f, 0f, 4f));
        Assert.Equal(128f, screen.X, 0.01f);
        Assert.Equal(64f, screen.Y, 0.01f);
    }
}
