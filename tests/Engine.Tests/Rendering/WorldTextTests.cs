/*
 * Checks how world-space text reaches the renderer. Both tests build a World with a headless
 * backend, add a camera and a WorldText, run Tick, and then read the draws that the backend
 * collected in Texts. One covers text that turns toward the camera, the other text that keeps its
 * object's pose. The backend has to be set before Tick, because the collected draws are what the
 * assertions read.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class WorldTextTests
{
    /// <summary>
    /// Compares by distance, not equality, because rotation and normalisation leave float rounding;
    /// a gap under 1e-4 passes.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The first pose can be worked by hand: eye at the origin and text 10 along +z, so the
    /// expected back is (0, 0, 1).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        // camera position, camera euler angles, text position
        { Vector3.Zero, Vector3.Zero, new Vector3(0f, 0f, 10f) },
        { new Vector3(5f, 2f, -3f), new Vector3(20f, 130f, 0f), new Vector3(9f, 0f, -6f) },
        { new Vector3(0f, 10f, 0f), new Vector3(60f, 0f, 15f), new Vector3(-2f, 0f, 6f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_facing_text_turns_its_front_to_the_camera_and_reads_left_to_right_upright(Vector3 eye, Vector3 euler, Vector3 at)
    {
        var world = new World();
        var backend = new HeadlessRenderBackend();
        RenderSystem.Of(world).Backend = backend;
        var camera = world.CreateObject("camera");
        camera.Transform.Position = eye;
        camera.Transform.LocalEulerAngles = euler;
        camera.AddComponent<Camera>();
        var label = world.CreateObject("label");
        label.Transform.Position = at;
        // The scale has to survive the turn toward the camera: a unit x axis sent through World
        // must come out 2 long.
        label.Transform.LocalScale = new Vector3(2f);
        var text = label.AddComponent<WorldText>();
        text.Text = "150";
        text.Size = 0.25f;

        world.Tick(1.0 / 60.0);
        var item = Assert.Single(backend.Texts);
        Assert.Equal(("150", 0.25f), (item.Text, item.Size));
        AssertNear(at, item.World.Translation);
        // Text faces -z: its back (+z) points away from the camera, along the line of sight.
        var back = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, item.World));
        AssertNear(Vector3.Normalize(at - eye), back);
        // Reading direction is to the camera's right side of the line of sight, and its up stays on the camera's up side.
        var right = Vector3.TransformNormal(Vector3.UnitX, item.World);
        var up = Vector3.TransformNormal(Vector3.UnitY, item.World);
        Assert.Equal(2f, right.Length(), 4);
        // The back check says nothing about spin around the line of sight or mirroring; the signs
        // of these two dot products settle both.
        Assert.True(Vector3.Dot(right, camera.Transform.Right) > 0f, "reads backwards");
        Assert.True(Vector3.Dot(up, camera.Transform.Up) > 0f, "upside down");
    }

    [Fact]
    public void A_text_that_does_not_face_the_camera_keeps_its_objects_pose_and_empty_text_draws_nothing()
    {
        var world = new World();
        var backend = new HeadlessRenderBackend();
        RenderSystem.Of(world).Backend = backend;
        world.CreateObject("camera").AddComponent<Camera>();
        var sign = world.CreateObject("sign");
        sign.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var text = sign.AddComponent<WorldText>();
        // The test above leaves FaceCamera untouched and gets turned text, so a fixed pose has to
        // be asked for.
        text.FaceCamera = false;

        world.Tick(1.0 / 60.0);
        // Text has not been assigned yet, so this tick covers the default value.
        Assert.Empty(backend.Texts);

        text.Text = "EXIT";
        world.Tick(1.0 / 60.0);
        Assert.Equal(sign.Transform.LocalToWorld, Assert.Single(backend.Texts).World);
        Assert.Throws<ArgumentOutOfRangeException>(() => text.Size = 0f);
    }
}
