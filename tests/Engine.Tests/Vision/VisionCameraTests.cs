/*
 * Checks the vision camera from its headless picture to the timing of its read-backs. Scenes come
 * from VisionFixture: an eye at the origin looking along +z, a ball on the bright layer and boxes
 * to cover it. A request is only noted when made; ticking the world takes the picture and hands
 * the answer to the callback in a later frame, so tests tick before they look at results. ReadNow
 * wraps that wait for the picture tests, while the timing tests register their own callbacks.
 * FailingRenderer and FixedRenderer replace the world's renderer where a test needs a failure or
 * known bytes.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Routines;
using Engine.Vision;
using static Engine.Tests.Vision.VisionFixture;

namespace Engine.Tests.Vision;

public class VisionCameraTests
{
    /// <summary>
    /// The eye sees 60 degrees, so at z = 10 its view reaches about 5.8 units to each side, and a
    /// ball at x = 20 is well outside. A box or ball on a layer missing from the culling mask is
    /// ignored, both as something to see and as something that hides.
    /// </summary>
    public static TheoryData<string, bool> Scenes => new()
    {
        { "open", true },
        { "behind a box", false },
        { "outside the view", false },
        { "beyond the far plane", false },
        { "on a culled layer", false },
        { "behind a box on a culled layer", true },
        { "behind a trigger volume", true },
        { "in front of a box", true },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_headless_picture_shows_the_target_only_where_a_camera_would_see_it(string scene, bool seen)
    {
        var world = new World();
        var eye = world.Eye();
        switch (scene)
        {
            case "open":
                world.Target(new Vector3(0, 0, 10));
                break;
            case "behind a box":
                world.Target(new Vector3(0, 0, 10));
                world.Box(new Vector3(0, 0, 6), new Vector3(4, 4, 1));
                break;
            case "outside the view":
                world.Target(new Vector3(20, 0, 10));
                break;
            case "beyond the far plane":
                // The ball reaches from z = 9 to z = 11, so with the far plane at 8 no part of it
                // can be drawn.
                eye.FarClipPlane = 8f;
                world.Target(new Vector3(0, 0, 10));
                break;
            case "on a culled layer":
                // The mask has one bit per layer, and this clears only the target's bit.
                // BrightMask still names that layer, so the case shows that culling wins over
                // brightness.
                eye.CullingMask = ~(1 << TargetLayer);
                world.Target(new Vector3(0, 0, 10));
                break;
            case "behind a box on a culled layer":
                eye.CullingMask = ~(1 << CoverLayer);
                world.Target(new Vector3(0, 0, 10));
                world.Box(new Vector3(0, 0, 6), new Vector3(4, 4, 1));
                break;
            case "behind a trigger volume":
                world.Target(new Vector3(0, 0, 10));
                world.Box(new Vector3(0, 0, 6), new Vector3(4, 4, 1), trigger: true);
                break;
            case "in front of a box":
                world.Target(new Vector3(0, 0, 6));
                world.Box(new Vector3(0, 0, 10), new Vector3(10, 10, 1));
                break;
        }

        var (pixels, error, _) = world.ReadNow(eye);

        Assert.Null(error);
        Assert.Equal(64 * 64, pixels.Length);
        Assert.Equal(seen, Bright(pixels) > 0);
        // Nothing in between: a pixel is the target or it is dark, never a grey that could pass for either.
        Assert.All(pixels, p => Assert.True(p is VisionReadback.Bright or VisionReadback.Dark, $"pixel value {p}"));
    }

    [Fact]
    public void A_ball_covers_about_the_pixels_its_silhouette_does_and_a_box_in_front_hides_only_its_part()
    {
        var world = new World();
        var eye = world.Eye();
        world.Target(new Vector3(0, 0, 10));

        var open = Bright(world.ReadNow(eye).Pixels);
        // Silhouette radius tan(asin(r / d)) over tan(fov / 2), in half-heights of the picture.
        var radius = MathF.Tan(MathF.Asin(0.1f)) / MathF.Tan(30f * Rotations.Deg2Rad) * 32f;
        Assert.InRange(open, MathF.PI * radius * radius * 0.9f, MathF.PI * radius * radius * 1.1f);

        // A wall covering the left half of the view (x < 0) leaves the right half of the ball.
        world.Box(new Vector3(-5, 0, 5), new Vector3(10, 10, 0.5f));
        var half = Bright(world.ReadNow(eye).Pixels);
        Assert.InRange(half, open * 0.4f, open * 0.6f);
    }

    public static TheoryData<float, float, bool, bool> Quarters => new()
    {
        // target x, y; expected in the top rows, in the right columns
        { 3, 3, true, true },
        { -3, 3, true, false },
        { 3, -3, false, true },
        { -3, -3, false, false },
    };

    [Theory]
    [MemberData(nameof(Quarters))]
    public void Rows_run_from_the_top_and_columns_from_the_left(float x, float y, bool top, bool right)
    {
        var world = new World();
        var eye = world.Eye();
        // At z = 10 an offset of 3 lands about 17 pixels from the centre and the ball is only
        // about 3 pixels in radius, so it stays clear of the middle lines and lies within one
        // quarter.
        world.Target(new Vector3(x, y, 10), radius: 0.5f);

        var pixels = world.ReadNow(eye).Pixels;

        var lit = Enumerable.Range(0, pixels.Length).Where(i => pixels[i] > 1).ToArray();
        Assert.NotEmpty(lit);
        // Pixels are stored row by row, 64 to a row: i / 64 is the row, counted from the top, and
        // i % 64 the column, counted from the left.
        Assert.All(lit, i => Assert.Equal(top, i / 64 < 32));
        Assert.All(lit, i => Assert.Equal(right, i % 64 >= 32));
    }

    [Fact]
    public void A_turned_camera_with_a_wide_picture_sees_along_its_own_forward()
    {
        var world = new World();
        var eye = world.Eye();
        // Unequal sides reveal a swap of width and height, which a square picture would hide.
        eye.SetSize(32, 16);
        world.Target(new Vector3(10, 0, 0));
        Assert.Equal(0, Bright(world.ReadNow(eye).Pixels));

        // Yaw 90 degrees turns +z toward +x.
        eye.Transform.Rotation = Rotations.Euler(0, 90, 0);
        var pixels = world.ReadNow(eye).Pixels;

        Assert.Equal(32 * 16, pixels.Length);
        Assert.True(Bright(pixels) > 0);
    }

    /// <summary>
    /// The second case ticks with no time passing. The answer must depend on frames counted, not on
    /// seconds elapsed, or it would never arrive while the clock stands still.
    /// </summary>
    [Theory]
    [InlineData(Frame)]
    [InlineData(0.0)]
    public void A_read_back_never_completes_inside_the_request_or_its_frame_and_completes_exactly_once(double frameSeconds)
    {
        var world = new World();
        var eye = world.Eye();
        world.Target(new Vector3(0, 0, 10));
        var answers = new List<(int Frame, bool Seen, string? Error)>();
        var askedIn = -1;
        var probe = world.CreateObject("probe").AddComponent<OnUpdate>();
        probe.Run = () =>
        {
            // Update runs in each tick, so this guard keeps it to a single request; more of them
            // would spoil the exactly-once check.
            if (askedIn >= 0)
                return;
            askedIn = world.Time.FrameCount;
            eye.RequestReadback(r => answers.Add((world.Time.FrameCount, r.AnyAbove(1), r.Error)));
            Assert.Empty(answers);
        };

        world.Tick(frameSeconds);
        Assert.Empty(answers);

        // One tick would be enough for the answer. The others give a wrong second answer the
        // chance to show up.
        for (var i = 0; i < 4; i++)
            world.Tick(frameSeconds);

        // The frame number is recorded inside the callback, so this pins the answer to the frame
        // right after the request, with the ball seen and no error.
        Assert.Equal([(askedIn + 1, true, null)], answers);
        Assert.Equal(0, VisionSystem.Of(world).PendingReadbacks);
    }

    [Fact]
    public void A_read_back_asked_for_by_a_read_back_callback_waits_for_a_later_frame()
    {
        var world = new World();
        var eye = world.Eye();
        var frames = new List<int>();
        // The callback asks again from inside itself. If such a request were served in the same
        // pass, two entries would share a frame number, and the strictly rising order checked
        // below would fail.
        void Again(VisionReadback _)
        {
            frames.Add(world.Time.FrameCount);
            if (frames.Count < 3)
                eye.RequestReadback(Again);
        }

        eye.RequestReadback(Again);
        for (var i = 0; i < 8; i++)
            world.Tick(Frame);

        Assert.Equal(3, frames.Count);
        Assert.True(frames[1] > frames[0] && frames[2] > frames[1], string.Join(", ", frames));
    }

    [Fact]
    public void A_disabled_camera_draws_only_when_asked_and_reads_back_its_last_picture_until_then()
    {
        var world = new World();
        var eye = world.Eye(enabled: false);
        var target = world.Target(new Vector3(0, 0, 10));

        world.Tick(Frame);
        world.Tick(Frame);
        Assert.Equal(0, eye.RenderCount);
        // Never drawn: dark, like a fresh texture, though the target stands in full view.
        Assert.Equal(0, Bright(world.ReadNow(eye).Pixels));

        // Asked twice in one frame, drawn once.
        eye.RequestRender();
        eye.RequestRender();
        var (pixels, _, _) = world.ReadNow(eye);
        Assert.Equal(1, eye.RenderCount);
        Assert.True(Bright(pixels) > 0);

        // The target leaves; unasked, the camera keeps showing it.
        target.Transform.Position = new Vector3(0, 0, -10);
        Assert.True(Bright(world.ReadNow(eye).Pixels) > 0);
        Assert.Equal(1, eye.RenderCount);

        eye.RequestRender();
        Assert.Equal(0, Bright(world.ReadNow(eye).Pixels));
        Assert.Equal(2, eye.RenderCount);
    }

    [Fact]
    public void A_camera_turned_asked_to_draw_and_read_in_one_frame_answers_for_its_new_pose()
    {
        // The on-demand test: turn to the spot, draw once, read, wait for the answer.
        var world = new World();
        var eye = world.Eye(enabled: false);
        world.Target(new Vector3(10, 0, 0));
        // This first picture looks along +z and misses the ball, so a stale picture returned after
        // the turn would be dark and fail the last check.
        eye.RequestRender();
        Assert.Equal(0, Bright(world.ReadNow(eye).Pixels));

        eye.Transform.Rotation = Rotations.Euler(0, 90, 0);
        eye.RequestRender();
        var (pixels, _, _) = world.ReadNow(eye);

        Assert.True(Bright(pixels) > 0);
        Assert.Equal(2, eye.RenderCount);
    }

    [Fact]
    public void An_enabled_camera_draws_every_frame_and_stops_when_disabled()
    {
        var world = new World();
        var eye = world.Eye();

        for (var i = 0; i < 3; i++)
            world.Tick(Frame);
        Assert.Equal(3, eye.RenderCount);

        // An enabled camera is drawn in this frame anyway, so the extra request must not lead to a
        // second drawing: the count goes from 3 to 4, not to 5.
        eye.RequestRender();
        world.Tick(Frame);
        Assert.Equal(4, eye.RenderCount);

        eye.Enabled = false;
        world.Tick(Frame);
        Assert.Equal(4, eye.RenderCount);

        // Enabled again but on an inactive object: still not running, so still not drawing.
        eye.Enabled = true;
        eye.SceneObject.SetActive(false);
        world.Tick(Frame);
        Assert.Equal(4, eye.RenderCount);
        Assert.Equal(0, VisionSystem.Of(world).EnabledCount);
    }

    [Fact]
    public void A_camera_destroyed_before_its_picture_was_taken_answers_once_with_an_error()
    {
        var world = new World();
        var eye = world.Eye();
        // The empty array is enough, because the camera is gone before its first tick and its
        // pixels are never read.
        var renderer = new FixedRenderer([]);
        VisionSystem.Of(world).Renderer = renderer;
        var answers = new List<VisionReadback>();
        eye.RequestReadback(answers.Add);
        eye.SceneObject.Destroy();

        for (var i = 0; i < 3; i++)
            world.Tick(Frame);

        var answer = Assert.Single(answers);
        Assert.True(answer.HasError);
        Assert.Contains("destroyed", answer.Error, StringComparison.Ordinal);
        Assert.True(answer.Data.IsEmpty);
        // Requests made before the destruction are answered with an error, but a new one on a
        // destroyed camera is refused at once by an exception.
        Assert.Throws<InvalidOperationException>(() => eye.RequestReadback(_ => { }));
        // What the renderer kept for it (a GPU texture on the desktop) is let go.
        Assert.Equal([eye], renderer.Forgotten);
    }

    private sealed class EndOfFrameDestroyer : Component
    {
        /// <summary>
        /// Waiting for the end of the frame places the destruction after the render phase but ahead
        /// of the next frame, in which the answer is due.
        /// </summary>
        public IEnumerator DestroyAtEndOfFrame(SceneObject victim)
        {
            yield return Wait.EndOfFrame;
            victim.Destroy();
        }
    }

    [Fact]
    public void A_camera_destroyed_after_its_picture_was_taken_or_inside_its_own_answer_still_answers_each_request_once()
    {
        var world = new World();
        var eye = world.Eye();
        world.Target(new Vector3(0, 0, 10));
        var first = new List<(bool Seen, string? Error)>();
        var second = new List<string?>();

        // Taken in this frame's render phase; the camera goes in the end-of-frame routines, before the answer is handed out.
        var destroyer = world.CreateObject("destroyer").AddComponent<EndOfFrameDestroyer>();
        var probe = world.CreateObject("probe").AddComponent<OnUpdate>();
        probe.Run = () =>
        {
            // Clearing the action first makes this a one-time step; otherwise the following ticks
            // would ask again and start further destroy routines.
            probe.Run = null;
            eye.RequestReadback(r => first.Add((r.AnyAbove(1), r.Error)));
            destroyer.StartRoutine(destroyer.DestroyAtEndOfFrame(eye.SceneObject));
        };
        for (var i = 0; i < 3; i++)
            world.Tick(Frame);
        // The picture was already taken when the camera went, so the answer carries the pixels and
        // no error.
        Assert.Equal([(true, null)], first);

        // Destroyed by its own answer while a second request waits to be taken.
        var other = world.Eye();
        // The order inside this callback matters: the second request has to be made while the
        // camera still exists, since a destroyed one throws. Its picture can then no longer be
        // taken, so it ends with the error.
        other.RequestReadback(_ =>
        {
            other.RequestReadback(r => second.Add(r.Error));
            other.SceneObject.Destroy();
        });
        for (var i = 0; i < 4; i++)
            world.Tick(Frame);
        var error = Assert.Single(second);
        Assert.Contains("destroyed", error, StringComparison.Ordinal);
        Assert.Equal(0, VisionSystem.Of(world).PendingReadbacks);
    }

    [Fact]
    public void A_failing_renderer_and_a_failing_callback_are_logged_and_the_read_back_still_answers()
    {
        var world = new World();
        var eye = world.Eye();
        VisionSystem.Of(world).Renderer = new FailingRenderer();
        using var capture = Log.Capture();
        var answers = new List<string?>();
        eye.RequestReadback(r =>
        {
            answers.Add(r.Error);
            // The answer is recorded before the throw, so the test can tell that the callback ran
            // once and that its exception was caught and logged, not passed out of Tick.
            throw new InvalidOperationException("callback broke");
        });

        for (var i = 0; i < 3; i++)
            world.Tick(Frame);

        var error = Assert.Single(answers);
        Assert.Contains("failed to render", error, StringComparison.Ordinal);
        Assert.True(capture.Contains(LogLevel.Error, "failed to render"));
        Assert.True(capture.Contains(LogLevel.Error, "callback"));
        // An enabled camera failing every frame logs it once.
        Assert.Single(capture.Entries, e => e.Message.Contains("failed to render", StringComparison.Ordinal));
    }

    [Fact]
    public void Bad_settings_and_a_camera_outside_any_scene_throw()
    {
        var world = new World();
        var eye = world.Eye();
        Assert.Throws<ArgumentOutOfRangeException>(() => eye.SetSize(0, 64));
        Assert.Throws<ArgumentOutOfRangeException>(() => eye.SetSize(64, VisionCamera.MaxSize + 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => eye.FieldOfView = 180f);
        // Equal planes leave no depth between them, so far must be strictly greater than near.
        Assert.Throws<ArgumentOutOfRangeException>(() => eye.SetClipPlanes(5f, 5f));
        Assert.Throws<ArgumentNullException>(() => eye.RequestReadback(null!));

        // This object is built directly and not through a world, so no vision system is there to
        // take the request.
        var loose = new SceneObject("loose").AddComponent<VisionCamera>();
        Assert.Throws<InvalidOperationException>(loose.RequestRender);
    }

    /// <summary>
    /// The threshold is strict: three bytes of 1 do not count as seen, while a single 2 anywhere
    /// does.
    /// </summary>
    public static TheoryData<byte[], bool> Levels => new()
    {
        { new byte[] { 0, 0, 0, 0 }, false },
        { new byte[] { 1, 0, 1, 1 }, false },
        { new byte[] { 0, 0, 2, 0 }, true },
        { new byte[] { 0, 255, 0, 0 }, true },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Seen_means_some_byte_above_one(byte[] pixels, bool seen)
    {
        var world = new World();
        var eye = world.Eye();
        // Two by two gives four pixels, the length of each array in Levels, so the copy in
        // FixedRenderer fills the whole picture.
        eye.SetSize(2, 2);
        VisionSystem.Of(world).Renderer = new FixedRenderer(pixels);

        // Null and -1 cannot be real results, so a callback that never runs fails the asserts and
        // cannot pass for "not seen" with a count of 0.
        bool? answer = null;
        int count = -1;
        eye.RequestReadback(r =>
        {
            answer = r.AnyAbove(1);
            count = r.CountAbove(1);
        });
        world.Tick(Frame);
        world.Tick(Frame);

        Assert.Equal(seen, answer);
        Assert.Equal(pixels.Count(p => p > 1), count);
    }

    /// <summary>
    /// Render throws while TryRead reports success. The error in the answer must therefore come
    /// from the vision system remembering the failed drawing, not from the read.
    /// </summary>
    private sealed class FailingRenderer : IVisionRenderer
    {
        public void Render(VisionCamera camera) => throw new InvalidOperationException("no GPU");

        public bool TryRead(VisionCamera camera, Span<byte> pixels, out string? error)
        {
            error = null;
            return true;
        }

        public void Forget(VisionCamera camera)
        {
        }
    }

    /// <summary>
    /// Hands out the given bytes whatever the camera sees. CopyTo throws if the array is longer
    /// than the picture and leaves the remaining pixels untouched if it is shorter.
    /// </summary>
    private sealed class FixedRenderer(byte[] picture) : IVisionRenderer
    {
        public List<VisionCamera> Forgotten { get; } = [];

        public void Render(VisionCamera camera)
        {
        }

        public bool TryRead(VisionCamera camera, Span<byte> pixels, out string? error)
        {
            error = null;
            picture.CopyTo(pixels);
            return true;
        }

        public void Forget(VisionCamera camera) => Forgotten.Add(camera);
    }
}
