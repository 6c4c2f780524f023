/*
 * Exercises the animator from outside: a test builds a controller in code, puts it on a fresh
 * AnimatorRig, sets parameters or calls playback methods, advances the rig's world and compares
 * bone pitches, state info, callbacks or log entries. Small factory methods supply the controllers
 * several tests share, and the nested components stand in for game scripts that receive root
 * motion, clip events or frame callbacks. Clips mostly hold one constant pitch, so the measured
 * angle reveals which states are mixed and by how much. Setters alone do not pose the skeleton; a
 * world tick or Animator.Update must follow before bones are read, and Update(0f) poses without
 * advancing time.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Logging;
using static Engine.Tests.Animation.AnimatorRig;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Three constant poses at thresholds 0, 0.5 and 1. Height defaults to 1, so an untouched rig
    /// plays "high" at 80 degrees; a test that wants another pose must set the parameter first.
    /// </summary>
    private static AnimatorController OneDimensional()
    {
        var c = new AnimatorController("Crouch");
        c.AddFloat("Height", 1f);
        c.AddLayer("Base").AddBlendTree1D("Tree", "Height", (Hold("low", 0f), 0f), (Hold("mid", 40f), 0.5f), (Hold("high", 80f), 1f));
        return c;
    }

    /// <summary>
    /// Between two thresholds the pitch follows the fraction covered: 0.25 lies halfway from 0 to
    /// 0.5, giving 20 degrees, and 0.75 lies halfway from 0.5 to 1, giving 60. The values -3 and 7
    /// lie outside the thresholds and must clamp to the end poses instead of extrapolating.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 20f)]
    [InlineData(0.5f, 40f)]
    [InlineData(0.75f, 60f)]
    [InlineData(1f, 80f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 80f)]
    public void A_float_drives_a_1D_blend_between_its_two_neighbours_and_holds_at_the_ends(float height, float pitch)
    {
        var rig = new AnimatorRig(OneDimensional());
        rig.Animator.SetFloat("Height", height);
        rig.Tick();
        Assert.Equal(pitch, PitchOf(rig.Spine), 0.5f);
    }

    /// <summary>
    /// The first three rows sit exactly on a child, so that child must have full weight. The last
    /// two sit midway on a line between two children: (0.5, 0.25) is half centre and half right, so
    /// 15 degrees, and (0, 0.625) is half centre and half up, so 30.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.25f, -30f)]
    [InlineData(1f, 0.25f, 30f)]
    [InlineData(0f, 1f, 60f)]
    [InlineData(0f, 0.25f, 0f)]
    [InlineData(0.5f, 0.25f, 15f)]
    [InlineData(0f, 0.625f, 30f)]
    public void Two_floats_drive_a_2D_blend_where_each_child_plays_alone_at_its_place(float direction, float height, float pitch)
    {
        var c = new AnimatorController("Hide");
        var dirHash = Animator.StringToHash("Direction");
        c.AddFloat("Direction");
        c.AddFloat("Height", 1f);
        c.AddLayer("Base").AddBlendTree2D("Blend Tree", "Direction", "Height",
            (Hold("left", -30f), new Vector2(-1f, 0.25f)),
            (Hold("centre", 0f), new Vector2(0f, 0.25f)),
            (Hold("right", 30f), new Vector2(1f, 0.25f)),
            (Hold("up", 60f), new Vector2(0f, 1f)));
        var rig = new AnimatorRig(c);

        // One parameter is addressed by hash and the other by name, so both overloads have to
        // reach the same parameter table.
        rig.Animator.SetFloat(dirHash, direction);
        rig.Animator.SetFloat("Height", height);
        rig.Tick();

        Assert.Equal(pitch, PitchOf(rig.Spine), 1f);
    }

    /// <summary>
    /// Hit can be entered from any state, itself included, and leaves only when its half-second
    /// clip has played once. Both transitions take zero seconds, so poses switch with no blend
    /// frames. No transition tests Victory, which is what lets a test see an unused trigger stay
    /// set.
    /// </summary>
    private static AnimatorController HitController()
    {
        var c = new AnimatorController("Body");
        c.AddTrigger("TakeHit");
        c.AddTrigger("Victory");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", Hold("idle", 0f));
        layer.AddState("Hit", Hold("hit", 50f, length: 0.5f, loop: false));
        layer.AddAnyStateTransition("Hit", 0f, AnimatorCondition.If("TakeHit"));
        layer.AddTransition("Hit", "Idle", 0f, exitTime: 1f);
        return c;
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_consumed_while_an_untested_trigger_waits()
    {
        var rig = new AnimatorRig(HitController());
        // Lets Idle become the running state first, so the next tick shows a real change from Idle
        // to Hit.
        rig.Tick();
        rig.Animator.SetTrigger("TakeHit");
        rig.Animator.SetTrigger("Victory");
        rig.Tick();

        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Hit"));
        Assert.Equal(50f, PitchOf(rig.Spine), 0.01f);
        Assert.False(rig.Animator.IsTriggerSet("TakeHit"));
        Assert.True(rig.Animator.IsTriggerSet("Victory"));

        // Consumed, so it does not fire again: the state keeps its time and leaves at its exit time.
        rig.Run(0.25f);
        // 0.25 s is 15 frames, half of the 0.5 s clip, hence a normalized time of 0.5. Had the
        // trigger still been set, the any-state transition would have restarted Hit and kept this
        // near 0.
        var info = rig.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Hit"));
        Assert.Equal(0.5f, info.NormalizedTime, 0.05f);
        Assert.Equal(0.5f, info.Length);
        // Another 18 frames bring Hit to about 0.55 s, just past its exit time at 0.5 s, so the
        // state must have changed by now.
        rig.Run(0.3f);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, PitchOf(rig.Spine), 0.01f);
    }

    /// <summary>
    /// After 0.2 s Hit is well into its clip. One frame is worth about 0.033 of normalized time
    /// here, far above the 0.001 tolerance, so the restarted state must stand at its very start at
    /// the end of the tick that took the transition.
    /// </summary>
    [Fact]
    public void A_trigger_set_again_during_its_state_restarts_it_through_the_any_state_transition()
    {
        var rig = new AnimatorRig(HitController());
        rig.Animator.SetTrigger("TakeHit");
        rig.Run(0.2f);
        rig.Animator.SetTrigger("TakeHit");
        rig.Tick();
        Assert.Equal(0f, rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.001f);
    }

    /// <summary>
    /// Idle and Walk switch on the integer alone because their exit time is null, while Walk to Aim
    /// needs both the bool and a point in the cycle. The clips loop over 1 s, so normalized time
    /// equals seconds spent in the state.
    /// </summary>
    [Fact]
    public void Conditions_on_ints_and_bools_choose_the_transition_and_exit_times_wait_for_their_cycle_point()
    {
        var c = new AnimatorController("Walk");
        c.AddInt("DirectionInt");
        c.AddBool("Aiming");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", Hold("idle", 0f));
        layer.AddState("Walk", Hold("walk", 20f));
        layer.AddState("Aim", Hold("aim", 40f));
        layer.AddTransition("Idle", "Walk", 0f, null, AnimatorCondition.NotEqualTo("DirectionInt", 0));
        layer.AddTransition("Walk", "Idle", 0f, null, AnimatorCondition.EqualTo("DirectionInt", 0));
        // Only at the half of a walk cycle.
        layer.AddTransition("Walk", "Aim", 0f, 0.5f, AnimatorCondition.If("Aiming"));
        var rig = new AnimatorRig(c);

        rig.Animator.SetInteger("DirectionInt", -1);
        rig.Tick();
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));

        rig.Run(0.6f);
        // Aiming is set at about 0.6, after this lap's 0.5 point has gone by. The transition must
        // wait for 1.5: at about 1.4 Walk is still current, and at about 1.6 Aim has taken over.
        // An exit time treated as "at least 0.5" would leave at once.
        rig.Animator.SetBool("Aiming", true);
        rig.Run(0.8f);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        rig.Run(0.2f);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Aim"));
        Assert.Equal(40f, PitchOf(rig.Spine), 0.01f);
    }

    [Fact]
    public void A_cross_fade_mixes_the_two_states_over_its_seconds_then_the_destination_is_current()
    {
        var c = new AnimatorController("Fade");
        var layer = c.AddLayer("Base");
        layer.AddState("A", Hold("a", 0f));
        layer.AddState("B", Hold("b", 60f));
        var rig = new AnimatorRig(c);
        // Makes A the running state, so the cross-fade has a source to mix from.
        rig.Tick();

        rig.Animator.CrossFade("B", 0.5f);
        // 15 frames are half of the 0.5 s fade, so the pitch is midway between 0 and 60. Until the
        // fade ends, the source counts as current and the destination as next.
        rig.Run(0.25f);
        Assert.True(rig.Animator.IsInTransition(0));
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.True(rig.Animator.GetNextAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(30f, PitchOf(rig.Spine), 1f);

        rig.Run(0.3f);
        Assert.False(rig.Animator.IsInTransition(0));
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        // With no transition running, the next-state info carries a name hash of 0, which callers
        // can use to tell that there is no destination.
        Assert.Equal(0, rig.Animator.GetNextAnimatorStateInfo(0).ShortNameHash);
        Assert.Equal(60f, PitchOf(rig.Spine), 0.01f);
    }

    /// <summary>
    /// The second fade begins while the first is half done, at about 30 degrees. Starting from A or
    /// B alone would jump by about 30 degrees. Starting from the mixed pose, one frame moves at
    /// most a thirtieth of the 90 degrees to C, about 3, which fits the tolerance of 5.
    /// </summary>
    [Fact]
    public void An_interrupting_cross_fade_starts_from_the_blended_pose_without_a_jump()
    {
        var c = new AnimatorController("Fade");
        var layer = c.AddLayer("Base");
        layer.AddState("A", Hold("a", 0f));
        layer.AddState("B", Hold("b", 60f));
        layer.AddState("C", Hold("c", -60f));
        var rig = new AnimatorRig(c);
        rig.Tick();
        rig.Animator.CrossFade("B", 0.5f);
        rig.Run(0.25f);
        var before = PitchOf(rig.Spine);

        rig.Animator.CrossFade("C", 0.5f);
        rig.Tick();

        Assert.Equal(before, PitchOf(rig.Spine), 5f);
        rig.Run(0.6f);
        Assert.Equal(-60f, PitchOf(rig.Spine), 0.01f);
    }

    /// <summary>
    /// Both layers key Spine and LegL, at 10 degrees below and 70 above, so each bone shows which
    /// layer reached it. The upper layer starts at weight 0 and has no effect until a test raises
    /// it. Calling this with no paths gives an empty mask, which covers all bones.
    /// </summary>
    private static AnimatorController Layered(params string[] mask)
    {
        var c = new AnimatorController("Layers");
        c.AddLayer("Base").AddState("Legs", Hold("base", 10f, legPitch: 10f));
        c.AddLayer("UpperBody", 0f, mask).AddState("Aim", Hold("aim", 70f, legPitch: 70f));
        return c;
    }

    /// <summary>
    /// Spine goes from 10 towards 70 by the weight, so 0.5 gives 10 + 0.5 × 60 = 40. LegL is keyed
    /// by the upper clip too but lies outside the mask, so it stays at 10 whatever the weight.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 10f)]
    [InlineData(0.5f, 40f, 10f)]
    [InlineData(1f, 70f, 10f)]
    public void An_upper_layer_overrides_by_its_weight_and_only_on_its_masked_bones(float weight, float spine, float leg)
    {
        var rig = new AnimatorRig(Layered("Hips/Spine"));
        var layer = rig.Animator.GetLayerIndex("UpperBody");
        rig.Animator.SetLayerWeight(layer, weight);
        rig.Tick();

        Assert.Equal(weight, rig.Animator.GetLayerWeight(layer));
        Assert.Equal(spine, PitchOf(rig.Spine), 0.5f);
        Assert.Equal(leg, PitchOf(rig.LegL), 0.01f);
    }

    [Fact]
    public void A_layer_without_a_mask_covers_every_bone_and_the_base_layer_always_counts_fully()
    {
        var rig = new AnimatorRig(Layered());
        rig.Animator.SetLayerWeight(1, 1f);
        // Setting the base layer's weight has no effect: it still reads back as 1.
        rig.Animator.SetLayerWeight(0, 0f);
        rig.Tick();
        Assert.Equal(70f, PitchOf(rig.LegL), 0.01f);
        Assert.Equal(1f, rig.Animator.GetLayerWeight(0));
    }

    [Fact]
    public void Speed_0_and_a_time_scale_of_0_freeze_the_pose_and_slow_motion_slows_it()
    {
        var c = new AnimatorController("Sweep");
        c.AddLayer("Base").AddState("Sweep", Sweep("sweep", 90f, 1f, loop: true));
        var rig = new AnimatorRig(c);
        rig.Run(0.25f);
        var pitch = PitchOf(rig.Spine);
        // The version lets the test tell "written again with the same value" from "not written at
        // all". A frozen animator must leave the transform untouched, so the version has to stay
        // equal across the 30 frames at speed 0.
        var version = rig.Spine.Version;

        rig.Animator.Speed = 0f;
        rig.Run(0.5f);
        Assert.Equal(pitch, PitchOf(rig.Spine), 0.001f);
        Assert.Equal(version, rig.Spine.Version);

        rig.Animator.Speed = 1f;
        rig.World.Time.TimeScale = 0f;
        rig.Run(0.5f);
        Assert.Equal(pitch, PitchOf(rig.Spine), 0.001f);

        rig.World.Time.TimeScale = 0.5f;
        // The clip lasts 1 s, so normalized time advances by one per animated second. At half time
        // scale 0.4 s adds 0.2; in unscaled mode the next 0.4 s counts in full although the scale
        // is still 0.5, giving 0.6 in total.
        var t0 = rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        rig.Run(0.4f);
        Assert.Equal(t0 + 0.2f, rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.01f);

        rig.Animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        rig.Run(0.4f);
        Assert.Equal(t0 + 0.6f, rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.01f);
    }

    /// <summary>
    /// The two speeds multiply: 2 × 1.5 = 3. Half a second then plays 1.5 s of a 2 s clip, a
    /// normalized time of 0.75. The reported length stays the clip's own 2 s and is not divided by
    /// the speed.
    /// </summary>
    [Fact]
    public void A_speed_parameter_and_the_state_speed_scale_how_fast_a_state_plays()
    {
        var c = new AnimatorController("Walk");
        c.AddFloat("Speed", 1f);
        c.AddLayer("Base").AddState("Walk", Hold("walk", 0f, length: 2f), speed: 2f, speedParameter: "Speed");
        var rig = new AnimatorRig(c);
        rig.Animator.SetFloat("Speed", 1.5f);
        rig.Run(0.5f);
        var info = rig.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(0.75f, info.NormalizedTime, 0.01f);
        Assert.Equal(3f, info.Speed);
        Assert.Equal(2f, info.Length);
    }

    /// <summary>
    /// Being a component on the animator's object that implements IAnimatorMoveHandler is enough to
    /// receive the deltas. It only adds them up and never moves the transform, so any movement of
    /// the object would have to come from the animator itself.
    /// </summary>
    private sealed class MoveRecorder : Component, IAnimatorMoveHandler
    {
        public Vector3 Moved;
        public float Turned;
        public int Calls;

        public void OnAnimatorMove(Animator animator)
        {
            Calls++;
            Moved += animator.DeltaPosition;
            // Reads the yaw from the quaternion's half angle, which is exact only while the delta
            // turns purely about y, as the Walking clip's does.
            Turned += 2f * MathF.Atan2(animator.DeltaRotation.Y, animator.DeltaRotation.W) * Engine.Mathematics.Rotations.Rad2Deg;
        }
    }

    /// <summary>
    /// Each lap carries the root 1.4 units along z and turns it by 10 degrees. The Hips key is
    /// constant, so the travel comes from the root motion track and not from a bone.
    /// </summary>
    private static AnimatorController Walking()
    {
        var walk = new AnimationClip("walk", 1f, loop: true);
        walk.AddBone("Hips").AddEuler(0f, Vector3.Zero);
        walk.AddRootMotion(0f, Vector3.Zero).AddRootMotion(1f, new Vector3(0f, 0f, 1.4f), yawDegrees: 10f);
        var c = new AnimatorController("Walk");
        c.AddLayer("Base").AddState("Walk", walk);
        return c;
    }

    [Fact]
    public void Root_motion_goes_to_the_move_handler_by_the_clips_distance_in_the_owners_facing_and_the_transform_stays()
    {
        var rig = new AnimatorRig(Walking());
        var recorder = rig.Root.AddComponent<MoveRecorder>();
        // A quarter turn about y maps the clip's +z onto world +x. The handler leaves the rotation
        // alone, so the owner's facing stays the same on each frame and the summed path is
        // straight along x.
        rig.Root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        rig.Run(2.5f, 0.05f);

        Assert.True(rig.Animator.HasRootMotionHandler);
        // 2.5 s in steps of 0.05 s is 50 ticks, with one handler call for each.
        Assert.Equal(50, recorder.Calls);
        // 2.5 laps of 1.4 m forward, turned to face +x.
        Assert.Equal(3.5f, recorder.Moved.X, 0.01f);
        Assert.Equal(0f, recorder.Moved.Z, 0.01f);
        Assert.Equal(25f, recorder.Turned, 0.05f);
        Assert.Equal(Vector3.Zero, rig.Root.Transform.Position);
    }

    /// <summary>
    /// Two laps give 2 × 1.4 = 2.8 units and 2 × 10 = 20 degrees. The turn bends the path, so the
    /// straight-line distance comes out slightly under 2.8, and the tolerance of 0.05 allows for
    /// that. With applying off, both position and rotation must stay put.
    /// </summary>
    [Theory]
    [InlineData(true, 2.8f)]
    [InlineData(false, 0f)]
    public void Without_a_handler_root_motion_moves_the_transform_only_when_applied(bool apply, float distance)
    {
        var rig = new AnimatorRig(Walking());
        rig.Animator.ApplyRootMotion = apply;
        rig.Run(2f, 0.05f);
        Assert.Equal(distance, rig.Root.Transform.Position.Length(), 0.05f);
        Assert.Equal(apply ? 20f : 0f, Engine.Mathematics.Rotations.Angle(Quaternion.Identity, rig.Root.Transform.Rotation), 0.1f);
    }

    /// <summary>
    /// Clip events find these methods by name. The signatures differ on purpose, covering no
    /// argument, a float and a string, and Land is private to show that visibility does not matter.
    /// Renaming a method breaks the link to the event strings without a compile error.
    /// </summary>
    private sealed class EventRecorder : Component
    {
        public readonly List<string> Heard = [];

        public void Step() => Heard.Add("Step");

        private void Land(float strength) => Heard.Add($"Land {strength}");

        public void Say(string text) => Heard.Add(text);
    }

    /// <summary>
    /// The coarse step seldom lands on an event time: 0.3 to 0.6 passes Land at 0.5, 0.6 to 0.9
    /// passes Say at 0.75, and 0.9 to 1.2 wraps over Step at 0. Events must therefore fire for the
    /// interval crossed, including across the loop seam.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.3f)]
    public void Events_fire_once_per_loop_at_their_times_with_their_parameters(float step)
    {
        var clip = Hold("walk", 0f, length: 1f);
        clip.AddEvent(0f, "Step").AddEvent(0.5f, "Land", floatParameter: 2f).AddEvent(0.75f, "Say", stringParameter: "hi");
        var c = new AnimatorController("Walk");
        c.AddLayer("Base").AddState("Walk", clip);
        var rig = new AnimatorRig(c);
        var recorder = rig.Root.AddComponent<EventRecorder>();

        rig.Run(3f - 0.001f, step);

        Assert.Equal(3, recorder.Heard.Count(static h => h == "Step"));
        Assert.Equal(3, recorder.Heard.Count(static h => h == "Land 2"));
        Assert.Equal(3, recorder.Heard.Count(static h => h == "hi"));
        // Counts alone would not show order. The second Step, after "hi", proves that the wrap
        // fires the event at time 0 again.
        Assert.Equal(["Step", "Land 2", "hi", "Step"], recorder.Heard.Take(4));
    }

    /// <summary>
    /// The 0.5 s clip loops four times in 2 s. The missing receiver is met on each lap but warned
    /// about once, while the throwing one is logged four times. Reaching a normalized time of 4
    /// shows that the exceptions did not stop playback.
    /// </summary>
    [Fact]
    public void An_event_without_a_receiver_is_reported_once_and_a_failing_receiver_is_logged()
    {
        using var capture = Log.Capture();
        var clip = Hold("reload", 0f, length: 0.5f);
        clip.AddEvent(0.1f, "EquipRifle").AddEvent(0.2f, "Say", stringParameter: "x");
        var c = new AnimatorController("Rifle");
        c.AddLayer("Base").AddState("Reload", clip);
        var rig = new AnimatorRig(c);
        rig.Root.AddComponent<FailingReceiver>();
        rig.Run(2f);
        Assert.Equal(1, capture.Entries.Count(static e => e.Level == LogLevel.Warning && e.Message.Contains("'EquipRifle'")));
        // Each lap's call fails and is logged; the animator keeps going.
        Assert.Equal(4, capture.Entries.Count(static e => e.Level == LogLevel.Error && e.Message.Contains("'Say'") && e.Message.Contains("jammed")));
        Assert.Equal(4f, rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.05f);
    }

    /// <summary>
    /// Throws from the event call. Its message includes the word "jammed", which the test looks for
    /// to be sure the exception's text reaches the log.
    /// </summary>
    private sealed class FailingReceiver : Component
    {
        public void Say(string text) => throw new InvalidOperationException("jammed " + text);
    }

    /// <summary>
    /// The event sits exactly at the clip's end, where a check that excludes the end would miss it
    /// and one repeated on each held frame would fire it again. Normalized time keeps growing past
    /// 1, to about 4 after 2 s, while the pose stays at the last key.
    /// </summary>
    [Fact]
    public void A_non_looping_state_fires_its_last_event_once_and_holds_its_last_pose()
    {
        var clip = Sweep("reload", 60f, 0.5f);
        clip.AddEvent(0.5f, "Step");
        var c = new AnimatorController("Rifle");
        c.AddLayer("Base").AddState("Reload", clip);
        var rig = new AnimatorRig(c);
        var recorder = rig.Root.AddComponent<EventRecorder>();
        rig.Run(2f);
        Assert.Equal(["Step"], recorder.Heard);
        Assert.Equal(60f, PitchOf(rig.Spine), 0.01f);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 3f);
    }

    /// <summary>
    /// The half second spent disabled would be enough for Hit to finish and exit, so finding the
    /// same state and exactly the same time shows that nothing advanced. Without keeping, the
    /// animator is back in Idle at time 0 and Height is at its default of 1, before any further
    /// tick.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disabling_keeps_state_time_and_parameters_only_when_asked(bool keep)
    {
        var c = HitController();
        c.AddFloat("Height", 1f);
        var rig = new AnimatorRig(c);
        rig.Animator.KeepStateOnDisable = keep;
        rig.Animator.SetFloat("Height", 0.25f);
        rig.Animator.SetTrigger("TakeHit");
        rig.Run(0.2f);
        var before = rig.Animator.GetCurrentAnimatorStateInfo(0);

        rig.Animator.Enabled = false;
        rig.Run(0.5f);
        rig.Animator.Enabled = true;

        var after = rig.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(keep ? "Hit" : "Idle", after.IsName("Hit") ? "Hit" : after.IsName("Idle") ? "Idle" : "?");
        Assert.Equal(keep ? before.NormalizedTime : 0f, after.NormalizedTime);
        Assert.Equal(keep ? 0.25f : 1f, rig.Animator.GetFloat("Height"));
    }

    [Fact]
    public void A_disabled_animator_leaves_the_bones_to_others_and_enabled_again_puts_the_skeleton_back_together()
    {
        var c = new AnimatorController("Sweep");
        c.AddLayer("Base").AddState("Sweep", Sweep("sweep", 90f, 1f, loop: true));
        var rig = new AnimatorRig(c);
        rig.Animator.KeepStateOnDisable = true;
        rig.Run(0.25f);
        var pitch = PitchOf(rig.Spine);

        // As a ragdoll would: the limbs thrown about while the animator is off.
        rig.Animator.Enabled = false;
        rig.Spine.SetLocalPositionAndRotation(new Vector3(0.4f, 0f, 0f), Quaternion.Identity);
        rig.Run(0.25f);
        // Exact equality: a disabled animator must not write the bone at all.
        Assert.Equal(Quaternion.Identity, rig.Spine.LocalRotation);

        rig.Animator.Enabled = true;
        rig.Animator.Update(0f);
        Assert.Equal(pitch, PitchOf(rig.Spine), 0.01f);
        // The clip has no position keys for Spine, yet the position must come back. Re-enabling
        // therefore has to restore the rest values of unkeyed channels, not only the animated
        // rotation.
        Assert.Equal(Vector3.Zero, rig.Spine.LocalPosition);
    }

    /// <summary>
    /// Speed is 0, so the pose can only come from the explicit Update(0f) that applies the
    /// requested state. An unknown name leaves the current state alone, and asking for it twice
    /// gives a single warning.
    /// </summary>
    [Fact]
    public void Play_then_Update_0_poses_at_once_and_a_bad_state_name_is_reported_and_ignored()
    {
        using var capture = Log.Capture();
        var c = new AnimatorController("Fake");
        c.AddInt("DirectionInt");
        var layer = c.AddLayer("Base");
        layer.AddState("Blend Tree", Hold("hide", 0f));
        layer.AddState("base_pose", Hold("base", -25f, legPitch: 15f));
        var rig = new AnimatorRig(c);
        rig.Animator.Speed = 0f;

        rig.Animator.Play("base_pose");
        rig.Animator.Update(0f);

        Assert.Equal(-25f, PitchOf(rig.Spine), 0.01f);
        Assert.Equal(15f, PitchOf(rig.LegL), 0.01f);
        rig.Animator.Play("nope");
        rig.Animator.Play("nope");
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("base_pose"));
        Assert.Equal(1, capture.Entries.Count(static e => e.Level == LogLevel.Warning && e.Message.Contains("'nope'")));
    }

    [Fact]
    public void Play_keeps_a_playing_state_going_unless_given_a_time()
    {
        var c = new AnimatorController("Sweep");
        c.AddLayer("Base").AddState("Sweep", Sweep("sweep", 90f, 1f));
        var rig = new AnimatorRig(c);
        rig.Run(0.5f);
        // Naming the state already playing without a time does not rewind it. With an explicit
        // time of 0.25 it jumps there, and the sweep gives 0.25 × 90 = 22.5 degrees once Update
        // has applied it.
        rig.Animator.Play("Sweep");
        Assert.Equal(0.5f, rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.01f);
        rig.Animator.Play("Sweep", 0, 0.25f);
        rig.Animator.Update(0f);
        Assert.Equal(22.5f, PitchOf(rig.Spine), 0.01f);
    }

    [Fact]
    public void Clearing_the_controller_and_setting_it_back_starts_over_from_the_rest_pose_and_defaults()
    {
        var c = HitController();
        c.AddFloat("Height", 1f);
        var rig = new AnimatorRig(c);
        rig.Animator.SetTrigger("TakeHit");
        rig.Animator.SetFloat("Height", 0.5f);
        rig.Tick();
        Assert.Equal(50f, PitchOf(rig.Spine), 0.01f);

        // Without a controller the next update returns the bones to rest. Assigning the same
        // controller again resets state, parameters and triggers on the spot, so the assertions
        // that follow need no tick.
        rig.Animator.Controller = null;
        rig.Animator.Update(0f);
        Assert.Equal(Quaternion.Identity, rig.Spine.LocalRotation);
        rig.Animator.Controller = c;

        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(1f, rig.Animator.GetFloat("Height"));
        Assert.False(rig.Animator.IsTriggerSet("TakeHit"));
    }

    [Fact]
    public void Bones_no_state_animates_go_back_to_their_rest_pose_and_Rebind_restores_it_at_once()
    {
        var c = new AnimatorController("Rest");
        var layer = c.AddLayer("Base");
        layer.AddState("Bent", Hold("bent", 30f, legPitch: 30f));
        layer.AddState("Straight", Hold("straight", 0f));
        var rig = new AnimatorRig(c);
        var rest = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f);
        // Set after the controller was assigned but before the first tick, and still taken as the
        // rest pose. The value differs from identity so that a reset to identity cannot pass for a
        // return to rest.
        rig.LegL.LocalRotation = rest;
        rig.Tick();
        Assert.Equal(30f, PitchOf(rig.LegL), 0.01f);

        rig.Animator.Play("Straight");
        rig.Tick();
        Assert.Equal(rest, rig.LegL.LocalRotation);

        rig.Animator.Play("Bent");
        rig.Tick();
        // Rebind writes the rest pose to the bones itself; no tick follows before they are read.
        rig.Animator.Rebind();
        Assert.Equal(rest, rig.LegL.LocalRotation);
        Assert.Equal(Quaternion.Identity, rig.Spine.LocalRotation);
    }

    /// <summary>
    /// The Hips position key replaces the rig's starting height of 1 with 0.5. Spine has only
    /// rotation keys, so its own offset of 0.3 must survive being animated.
    /// </summary>
    [Fact]
    public void Hips_position_keys_move_the_hips_and_bones_without_them_keep_their_position()
    {
        var clip = new AnimationClip("crouch", 1f);
        clip.AddBone("Hips").AddPosition(0f, new Vector3(0f, 0.5f, 0f));
        clip.AddBone("Hips/Spine").AddEuler(0f, new Vector3(10f, 0f, 0f));
        var c = new AnimatorController("Crouch");
        c.AddLayer("Base").AddState("Crouch", clip);
        var rig = new AnimatorRig(c);
        rig.Spine.LocalPosition = new Vector3(0f, 0.3f, 0f);
        rig.Tick();
        Assert.Equal(new Vector3(0f, 0.5f, 0f), rig.Hips.LocalPosition);
        Assert.Equal(new Vector3(0f, 0.3f, 0f), rig.Spine.LocalPosition);
    }

    /// <summary>
    /// Reports are limited per name: two writes and one later read of the missing Height leave one
    /// entry. A float written to a trigger must not set it, and a parameter given by an unknown
    /// hash is reported by number because there is no name to show.
    /// </summary>
    [Fact]
    public void Unknown_and_mistyped_parameters_are_reported_once_each_and_change_nothing()
    {
        using var capture = Log.Capture();
        var rig = new AnimatorRig(HitController());
        rig.Animator.SetFloat("Height", 1f);
        rig.Animator.SetFloat("Height", 2f);
        rig.Animator.SetFloat("TakeHit", 1f);
        rig.Animator.SetInteger(Animator.StringToHash("Missing"), 3);
        rig.Animator.SetLayerWeight(4, 1f);
        rig.Tick();

        Assert.Equal(0f, rig.Animator.GetFloat("Height"));
        Assert.False(rig.Animator.IsTriggerSet("TakeHit"));
        Assert.Equal(1, capture.Entries.Count(static e => e.Message.Contains("'Height'")));
        Assert.Equal(1, capture.Entries.Count(static e => e.Message.Contains("'TakeHit' is a Trigger")));
        Assert.True(capture.Contains(LogLevel.Warning, "has no parameter #"));
        Assert.True(capture.Contains(LogLevel.Warning, "has no layer 4"));
    }

    [Fact]
    public void A_bone_path_missing_from_the_rig_is_reported_once_and_the_other_bones_still_animate()
    {
        using var capture = Log.Capture();
        var clip = Hold("pose", 20f);
        clip.AddBone("Hips/Tail").AddEuler(0f, new Vector3(5f, 0f, 0f));
        var c = new AnimatorController("Pose");
        c.AddLayer("Base").AddState("Pose", clip);
        var rig = new AnimatorRig(c);
        rig.Run(0.1f);
        // Rebinding must not bring the missing-bone warning up a second time.
        rig.Animator.Rebind();
        rig.Tick();
        Assert.Equal(20f, PitchOf(rig.Spine), 0.01f);
        Assert.Equal(1, capture.Entries.Count(static e => e.Level == LogLevel.Warning && e.Message.Contains("'Hips/Tail'")));
    }

    /// <summary>
    /// The fields must be assigned before the first tick, since Update uses the animator straight
    /// away. SeenInLateUpdate starts as NaN, so the comparison fails if LateUpdate never runs.
    /// </summary>
    private sealed class Driver : Component
    {
        public Animator Animator = null!;
        public float SeenInLateUpdate = float.NaN;
        public Transform Spine = null!;

        protected internal override void Update() => Animator.SetFloat("Height", 1f);

        protected internal override void LateUpdate() => SeenInLateUpdate = PitchOf(Spine);
    }

    [Fact]
    public void A_parameter_set_in_Update_shows_in_the_pose_that_LateUpdate_sees_in_the_same_frame()
    {
        var rig = new AnimatorRig(OneDimensional());
        // Height defaults to 1, which would already give 80 degrees. Posing at 0 first means that
        // 80 can only come from the driver's Update in this same frame, with the animator
        // evaluated between Update and LateUpdate.
        rig.Animator.SetFloat("Height", 0f);
        rig.Animator.Update(0f);
        var driver = rig.Root.AddComponent<Driver>();
        driver.Animator = rig.Animator;
        driver.Spine = rig.Spine;
        rig.Tick();
        Assert.Equal(80f, driver.SeenInLateUpdate, 0.01f);
    }

    /// <summary>
    /// Creating the rig assigns the controller, and that alone locks both the controller and the
    /// clips its states use; no tick is needed. Finish building assets before handing them to an
    /// animator.
    /// </summary>
    [Fact]
    public void Assets_in_use_can_no_longer_change()
    {
        var clip = Hold("idle", 0f);
        var c = new AnimatorController("Body");
        c.AddLayer("Base").AddState("Idle", clip);
        _ = new AnimatorRig(c);
        Assert.Throws<InvalidOperationException>(() => clip.AddBone("Hips/LegL"));
        Assert.Throws<InvalidOperationException>(() => c.AddFloat("Late"));
    }

    /// <summary>
    /// Faults surface in Freeze and not while building, so a transition may name a state that is
    /// added later. Two are tried: a destination that was never added, and an If condition, which
    /// suits bools and triggers, on a float.
    /// </summary>
    [Fact]
    public void A_controller_that_does_not_hold_together_throws_saying_what_is_wrong()
    {
        var c = new AnimatorController("Broken");
        c.AddBool("Aiming");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", Hold("idle", 0f));
        layer.AddTransition("Idle", "Aim", 0.1f, null, AnimatorCondition.If("Aiming"));
        var e = Assert.Throws<InvalidOperationException>(c.Freeze);
        Assert.Contains("'Aim'", e.Message);

        var typed = new AnimatorController("Typed");
        typed.AddFloat("Height");
        var l2 = typed.AddLayer("Base");
        l2.AddState("Idle", Hold("idle2", 0f));
        l2.AddAnyStateTransition("Idle", 0.1f, AnimatorCondition.If("Height"));
        Assert.Contains("Float 'Height' with If", Assert.Throws<InvalidOperationException>(typed.Freeze).Message);
    }
}
