/*
 * Checks how a CameraBrain picks its live virtual camera and brings the real camera to it, by cut
 * or by blend. Tests build a CameraRig, add cameras, tick the world in 1/8 s frames, then read the
 * brain's state and the real camera. The frame that notices a change starts the blend at zero
 * progress, so tests tick once to start it and count the blend's time from there. Small private
 * components act in Update and LateUpdate to check the order of work inside a frame.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Routines;
using Engine.Tweens;
using Engine.VirtualCameras;

namespace Engine.Tests.VirtualCameras;

public class CameraBrainTests
{
    /// <summary>
    /// The two places differ in X alone, 0 against 8, so X divided by AtB.X gives the progress from
    /// A to B.
    /// </summary>
    private static readonly Vector3 AtA = new(0f, 1f, 0f);
    private static readonly Vector3 AtB = new(8f, 1f, 0f);

    [Fact]
    public void Live_camera_is_the_highest_priority_then_the_most_recently_enabled()
    {
        var rig = new CameraRig(BlendDefinition.Cut);
        var low = rig.Add("low", new Vector3(1f, 0f, 0f), priority: 5);
        var high = rig.Add("high", new Vector3(2f, 0f, 0f), priority: 20);
        // Ties with low on priority but is enabled after it, which decides the next step once high
        // is gone.
        var later = rig.Add("later low", new Vector3(3f, 0f, 0f), priority: 5);
        rig.Tick();
        Assert.Same(high, rig.Brain.LiveCamera);
        CameraRig.Near(high.Transform.Position, rig.Position);

        // Between equals the latest enabled wins, and enabling an older one again makes it the latest.
        high.SceneObject.SetActive(false);
        rig.Tick();
        Assert.Same(later, rig.Brain.LiveCamera);
        // Switching off and on makes low the most recently enabled of the two cameras at priority
        // 5.
        low.Enabled = false;
        low.Enabled = true;
        rig.Tick();
        Assert.Same(low, rig.Brain.LiveCamera);

        // Priority is read every frame; an inactive camera never counts, whatever its priority.
        later.Priority = 6;
        // Inactive from the start, so its 100 must lose to the 6 just given to later.
        var hidden = rig.Add("hidden", new Vector3(4f, 0f, 0f), priority: 100, active: false);
        rig.Tick();
        Assert.Same(later, rig.Brain.LiveCamera);
        CameraRig.Near(later.Transform.Position, rig.Position);

        hidden.SceneObject.SetActive(true);
        rig.Tick();
        Assert.Same(hidden, rig.Brain.LiveCamera);
    }

    [Fact]
    public void A_cut_shows_the_new_camera_in_the_frame_it_goes_live()
    {
        // Four definitions that leave no time to blend: the named cut, the default value, and two
        // styles with a duration of zero.
        BlendDefinition[] cuts = [BlendDefinition.Cut, default, new(BlendStyle.EaseInOut, 0f), new(BlendStyle.Linear, 0f)];
        foreach (var cut in cuts)
        {
            var rig = new CameraRig(cut);
            rig.Add("a", AtA, fieldOfView: 40f);
            rig.Tick();
            // Priority 20 beats the 10 that Add gives by default, so b takes over at the next
            // tick.
            var b = rig.Add("b", AtB, priority: 20, fieldOfView: 70f);
            rig.Tick();
            Assert.False(rig.Brain.IsBlending, cut.ToString());
            Assert.Equal(AtB, rig.Position);
            Assert.Equal(70f, rig.Camera.FieldOfView);
            Assert.Same(b, rig.Brain.LiveCamera);
        }
    }

    [Fact]
    public void The_default_blend_eases_in_and_out_over_its_duration()
    {
        var rig = new CameraRig(BlendDefinition.EaseInOut(1f));
        Assert.Equal(BlendStyle.EaseInOut, rig.Brain.DefaultBlend.Style);
        rig.Add("a", AtA, fieldOfView: 40f);
        rig.Tick();
        rig.Add("b", AtB, priority: 20, fieldOfView: 80f);

        // The frame of the change still shows the old camera; then 8 frames of 1/8 s reach the new one.
        var xs = new List<float>();
        for (var i = 0; i <= 8; i++)
        {
            rig.Tick();
            // Stored as a fraction of the way, 0 at a and 1 at b.
            xs.Add(rig.Position.X / AtB.X);
            // The blend must end in the very frame that reaches its duration: 8 steps of 0.125 s
            // make 1 s, so the flag is true for i = 0 to 7 and false at 8.
            Assert.Equal(i < 8, rig.Brain.IsBlending);
        }

        Assert.Equal(0f, xs[0]);
        Assert.Equal(1f, xs[8]);
        Assert.Equal(AtB, rig.Position);
        Assert.Equal(80f, rig.Camera.FieldOfView);
        for (var i = 1; i <= 8; i++)
            Assert.True(xs[i] > xs[i - 1], $"frame {i} did not move on: {string.Join(", ", xs)}");

        // Slow at both ends, symmetric about the middle.
        Assert.Equal(0.5f, xs[4], 4);
        // A linear blend would be at 0.125 after one frame; the eased one must have covered less
        // than half of that, and the mirror image holds before the end.
        Assert.True(xs[1] < 0.125f / 2f, $"starts too fast: {xs[1]}");
        Assert.True(xs[7] > 1f - (0.125f / 2f), $"ends too fast: {xs[7]}");
        Assert.Equal(xs[1], 1f - xs[7], 4);
    }

    [Fact]
    public void The_default_blend_is_replaceable_and_applies_to_the_next_change()
    {
        var rig = new CameraRig(BlendDefinition.EaseInOut(1f));
        var a = rig.Add("a", AtA);
        rig.Tick();
        var b = rig.Add("b", AtB, priority: 20);
        rig.Tick();
        Assert.True(rig.Brain.IsBlending);

        // A blend already running keeps its own definition.
        var saved = rig.Brain.DefaultBlend;
        rig.Brain.DefaultBlend = BlendDefinition.Cut;
        rig.Tick();
        Assert.True(rig.Brain.IsBlending);
        Assert.Equal(saved, rig.Brain.ActiveBlend!.Definition);

        // This change happens while the default is a cut, so it ends the running blend and shows a
        // in the same frame.
        b.SceneObject.SetActive(false);
        rig.Tick();
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(a.Transform.Position, rig.Position);
    }

    [Theory]
    [InlineData(false, 2.5f)]
    [InlineData(true, 1f)]
    public void Blends_run_on_scaled_time_unless_told_otherwise(bool unscaled, float realSeconds)
    {
        var rig = new CameraRig(BlendDefinition.EaseInOut(1f));
        rig.Brain.UseUnscaledTime = unscaled;
        // At 0.4 of normal speed a one-second blend takes 1 / 0.4 = 2.5 real seconds, the figure
        // in the first case; on unscaled time it takes 1.
        rig.World.Time.TimeScale = 0.4f;
        rig.Add("a", AtA);
        rig.Tick();
        rig.Add("b", AtB, priority: 20);
        rig.Tick();

        // Stops one step short of the end, then goes one step past it, so rounding cannot decide
        // the result. In the scaled case, 19 steps of 0.05 s give 0.95 s, and two more give 1.05
        // s.
        rig.Run(realSeconds - CameraRig.Step);
        Assert.True(rig.Brain.IsBlending);
        rig.Run(2f * CameraRig.Step);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(AtB, rig.Position);
    }

    [Fact]
    public void A_paused_game_holds_a_scaled_blend_and_its_damping_where_they_are_but_cuts_still_jump()
    {
        var rig = new CameraRig(BlendDefinition.EaseInOut(1f));
        var target = rig.World.CreateObject("target");
        var a = rig.Add("a", AtA);
        a.Follow = target.Transform;
        a.FollowOffset = AtA;
        a.FollowDamping = 1f;
        // Places a at its follow position, the origin plus AtA, while time still runs.
        rig.Tick();
        rig.World.Time.TimeScale = 0f;
        rig.Add("b", AtB, priority: 20);
        // Gives the damping a gap of 5 units to close; with no scaled time passing, a must not
        // start to close it.
        target.Transform.Position = new Vector3(0f, 0f, 5f);

        // Sixteen frames go by, but each adds zero scaled time, so the blend has started and stays
        // at zero.
        rig.Run(2f);
        Assert.True(rig.Brain.IsBlending);
        Assert.Equal(0f, rig.Brain.ActiveBlend!.Elapsed);
        Assert.Equal(AtA, a.State.Position);
        Assert.Equal(AtA, rig.Position);

        // Still paused: a cut needs no time.
        rig.Brain.DefaultBlend = BlendDefinition.Cut;
        var c = rig.Add("c", new Vector3(0f, 3f, 0f), priority: 30);
        rig.Tick();
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(c.Transform.Position, rig.Position);

        // A brain on real time blends on through the pause.
        rig.Brain.DefaultBlend = BlendDefinition.EaseInOut(1f);
        rig.Brain.UseUnscaledTime = true;
        // With c gone, b is the highest at priority 20, so the brain blends from c to b.
        c.SceneObject.SetActive(false);
        // The extra step is the frame that starts the blend; the full second follows it.
        rig.Run(1f + CameraRig.Step);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(AtB, rig.Position);
    }

    [Fact]
    public void Disabling_the_live_camera_blends_back_to_the_one_below()
    {
        var rig = new CameraRig(BlendDefinition.EaseInOut(1f));
        var a = rig.Add("a", AtA);
        var b = rig.Add("b", AtB, priority: 20);
        // Both cameras exist before the first tick, so b goes live at once, with no blend from a.
        rig.Tick();
        Assert.Same(b, rig.Brain.LiveCamera);

        b.SceneObject.SetActive(false);
        rig.Tick();
        var blend = Assert.IsType<CameraBlend>(rig.Brain.ActiveBlend);
        Assert.Same(b, blend.From);
        Assert.Same(a, blend.To);
        // The frame of the change still shows b, since the blend back has just begun.
        Assert.Equal(AtB, rig.Position);

        rig.Run(0.5f);
        Assert.Equal(0.5f, rig.Position.X / AtB.X, 4);
        // The camera being left counts as live until the blend away from it is over.
        Assert.True(rig.Brain.IsLive(b));
        rig.Run(0.5f);
        Assert.False(rig.Brain.IsBlending);
        Assert.False(rig.Brain.IsLive(b));
        Assert.True(rig.Brain.IsLive(a));
        Assert.Equal(AtA, rig.Position);
    }

    [Fact]
    public void Changing_back_in_the_middle_of_a_blend_carries_on_from_where_the_camera_is()
    {
        var rig = new CameraRig(BlendDefinition.EaseInOut(1f));
        rig.Add("a", AtA);
        rig.Tick();
        var b = rig.Add("b", AtB, priority: 20);
        rig.Tick();
        rig.Run(0.5f);
        var midway = rig.Position;
        Assert.Equal(0.5f, midway.X / AtB.X, 4);

        b.SceneObject.SetActive(false);
        var previous = midway.X;
        // Holds the largest move between two frames. Starting the way back from b's own place
        // would show up as a jump from 4 to 8, against a limit of 1.5 × 8 × 0.125 = 1.5 units.
        var largest = 0f;
        // One frame starts the blend back, eight more finish it.
        for (var i = 0; i < 9; i++)
        {
            rig.Tick();
            largest = MathF.Max(largest, MathF.Abs(rig.Position.X - previous));
            previous = rig.Position.X;
        }

        // No frame jumps further than an eased blend ever moves in one step (1.5x linear at its steepest).
        Assert.True(largest <= 1.5f * AtB.X * CameraRig.Step + 1e-3f, $"jumped {largest}");
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(AtA, rig.Position);
    }

    [Fact]
    public void Clearing_the_active_blend_shows_the_live_camera_and_putting_it_back_resumes_it()
    {
        var rig = new CameraRig(new BlendDefinition(BlendStyle.Linear, 1f));
        rig.Add("a", AtA);
        rig.Tick();
        rig.Add("b", AtB, priority: 20);
        rig.Tick();
        rig.Run(0.25f);
        // Keeps the blend object itself, which carries its progress of 0.25 s.
        var saved = rig.Brain.ActiveBlend;
        Assert.NotNull(saved);

        rig.Brain.ActiveBlend = null;
        rig.Tick();
        // With no active blend the output is simply b, the live camera.
        Assert.Equal(AtB, rig.Position);

        rig.Brain.ActiveBlend = saved;
        rig.Tick();
        // The frame without the blend does not count towards it: 0.25 s before, plus one step of
        // 0.125 s after it is put back, gives 0.375 on a linear curve.
        Assert.Equal(0.375f, rig.Position.X / AtB.X, 4);
    }

    /// <summary>
    /// A hit cuts to the next shot: in its Update it saves and clears the brain's blend, switches a camera on, waits
    /// for the end of the frame twice and puts the saved blend back.
    /// </summary>
    private sealed class CutDirector : Component
    {
        public CameraBrain? Brain;
        public SceneObject? Next;
        public bool CutNow;
        public bool Restored;

        protected internal override void Update()
        {
            if (!CutNow)
                return;
            // Cleared first, so that one request makes one cut and not a new routine in every
            // frame.
            CutNow = false;
            StartRoutine(CutToNextCamera());
            // The switch is made in Update, ahead of the brain's choice of camera, so the new shot
            // is live in this same frame. Next must be set before CutNow is.
            Next!.SetActive(true);
        }

        private IEnumerator CutToNextCamera()
        {
            var saved = Brain!.ActiveBlend;
            // The assignment matters even when no blend is running: the brain's default may be a
            // long ease, yet the change made in this frame must cut.
            Brain.ActiveBlend = null;
            yield return Wait.EndOfFrame;
            yield return Wait.EndOfFrame;
            // By now the brain has already cut to the new camera, so the saved value, a blend
            // between earlier cameras or null, no longer fits what is live.
            Brain.ActiveBlend = saved;
            Restored = true;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clearing_the_blend_before_a_camera_change_cuts_and_putting_back_a_stale_blend_changes_nothing(bool midBlend)
    {
        var rig = new CameraRig(BlendDefinition.EaseInOut(1f));
        rig.Add("a", AtA);
        rig.Tick();
        // One case saves a half-done blend from a to b; the other starts from a steady shot.
        if (midBlend)
        {
            rig.Add("b", AtB, priority: 20);
            rig.Tick();
            rig.Run(0.5f);
            Assert.True(rig.Brain.IsBlending);
        }

        var atC = new Vector3(0f, 1f, 8f);
        // Added inactive, so its priority of 30 has no effect until the director switches it on.
        var c = rig.Add("c", atC, priority: 30, active: false, fieldOfView: 35f);
        var director = rig.World.CreateObject("director").AddComponent<CutDirector>();
        director.Brain = rig.Brain;
        director.Next = c.SceneObject;
        director.CutNow = true;

        // Five frames cover the cut, the return of the saved blend and some frames after it, so a
        // stale blend that took effect would be seen.
        for (var frame = 0; frame < 5; frame++)
        {
            rig.Tick();
            Assert.Same(c, rig.Brain.LiveCamera);
            Assert.False(rig.Brain.IsBlending, $"frame {frame} blends");
            Assert.Equal(atC, rig.Position);
            Assert.Equal(35f, rig.Camera.FieldOfView);
        }

        Assert.True(director.Restored);
        // The cut was for that change only: the next one blends again.
        c.SceneObject.SetActive(false);
        rig.Tick();
        Assert.True(rig.Brain.IsBlending);
    }

    [Fact]
    public void Without_a_live_camera_the_real_camera_is_left_where_it_is()
    {
        var rig = new CameraRig();
        rig.Camera.Transform.Position = new Vector3(5f, 5f, 5f);
        rig.Camera.FieldOfView = 33f;
        rig.Tick();
        Assert.Null(rig.Brain.LiveCamera);
        // Compared exactly, because the brain must not write to the camera at all.
        Assert.Equal(new Vector3(5f, 5f, 5f), rig.Position);
        Assert.Equal(33f, rig.Camera.FieldOfView);
    }

    [Fact]
    public void The_lens_of_the_live_camera_reaches_the_real_camera()
    {
        var rig = new CameraRig(BlendDefinition.Cut);
        var vcam = rig.Add("a", AtA, fieldOfView: 25f);
        vcam.SetClipPlanes(0.05f, 4000f);
        vcam.Transform.Rotation = Rotations.Euler(10f, 20f, 0f);
        rig.Tick();
        Assert.Equal(25f, rig.Camera.FieldOfView);
        Assert.Equal(0.05f, rig.Camera.NearClipPlane);
        Assert.Equal(4000f, rig.Camera.FarClipPlane);
        // Compared by the angle between them, since a quaternion and its negative are the same
        // rotation.
        Assert.True(Rotations.Angle(vcam.Transform.Rotation, rig.Camera.Transform.Rotation) < 1e-3f);
    }

    private sealed class Mover : Component
    {
        public Transform? Target;

        /// <summary>
        /// Moves one unit per frame whatever the time step, so being a frame late shows up as a
        /// distance of exactly one.
        /// </summary>
        protected internal override void Update() => Target!.Position += new Vector3(1f, 0f, 0f);
    }

    private sealed class AfterFrameReader : Component
    {
        public Transform? Camera;
        public Vector3 Seen;

        /// <summary>
        /// Keeps what a component sees late in the frame, for the test to compare after the tick.
        /// </summary>
        protected internal override void LateUpdate() => Seen = Camera!.Position;
    }

    [Fact]
    public void The_camera_has_moved_with_this_frames_targets_before_the_after_frame_callbacks()
    {
        var rig = new CameraRig(BlendDefinition.Cut);
        var reader = rig.World.CreateObject("billboard").AddComponent<AfterFrameReader>();
        reader.Camera = rig.Camera.Transform;
        var walker = rig.World.CreateObject("walker");
        walker.AddComponent<Mover>().Target = walker.Transform;
        var tweened = rig.World.CreateObject("tweened");

        var follower = rig.Add("follow walker", Vector3.Zero);
        follower.Follow = walker.Transform;
        follower.FollowOffset = new Vector3(0f, 0f, -2f);
        rig.Tick();
        rig.Tick();
        // If the brain ran after LateUpdate, Seen would be one unit behind the walker in X.
        Assert.Equal(walker.Transform.Position + new Vector3(0f, 0f, -2f), reader.Seen);

        // The tween engine hooks into the frame after the brain did; the brain still runs after it.
        var tweenFollower = rig.Add("follow tween", Vector3.Zero, priority: 20);
        tweenFollower.Follow = tweened.Transform;
        tweened.Transform.TweenMove(new Vector3(0f, 0f, 10f), 1f).SetEase(Ease.Linear);
        rig.Tick();
        rig.Tick();
        // Shows that the tween really moved its target; otherwise the next check would pass with
        // both still at the origin.
        Assert.True(tweened.Transform.Position.Z > 0f);
        CameraRig.Near(tweened.Transform.Position, reader.Seen);
    }
}
