/*
 * Puts an Animator through awkward moments: non-finite parameters, destroyed limbs, swapped
 * components, interrupted fades and updates while switched off. Each test builds a controller in
 * code, hands it to an AnimatorRig and steps it with Tick or Run. Clips from Hold keep a known
 * pitch, so the spine's angle tells which state is posing the body. Listener, Mover and Recorder
 * sit on the rig's root and note the calls the animator makes to them while it is stepped.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Logging;
using static Engine.Tests.Animation.AnimatorRig;

namespace Engine.Tests.Animation;

/// <summary>Bad values, torn-off limbs, swapped components and the frame a transition leaves a state.</summary>
public class AnimatorEdgeTests
{
    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Theory]
    [InlineData("Speed", float.NaN)]
    [InlineData("Speed", float.PositiveInfinity)]
    [InlineData("Speed", float.NegativeInfinity)]
    [InlineData("Direction", float.NaN)]
    [InlineData("Height", float.NaN)]
    [InlineData("Height", float.PositiveInfinity)]
    public void A_non_finite_float_parameter_keeps_the_pose_time_and_root_motion_finite(string parameter, float value)
    {
        // Carries root motion as well as a pose, so a bad speed or blend weight could reach the
        // root's position too.
        var walk = Sweep("walk", 40f, 1f, loop: true);
        walk.AddRootMotion(0f, Vector3.Zero).AddRootMotion(1f, new Vector3(0f, 0f, 1.4f));
        var c = new AnimatorController("Body");
        c.AddFloat("Speed", 1f);
        c.AddFloat("Direction");
        c.AddFloat("Height", 1f);
        // Direction and Height are the coordinates that weigh the three clips and Speed scales the
        // state's time, so the rows above reach both the blending and the clock.
        c.AddLayer("Base").AddBlendTree2D("Blend Tree", "Direction", "Height",
            (walk, new Vector2(0f, 1f)), (Hold("left", -30f), new Vector2(-1f, 0.25f)), (Hold("right", 30f), new Vector2(1f, 0.25f))).SpeedParameter = "Speed";
        var rig = new AnimatorRig(c);
        rig.Animator.ApplyRootMotion = true;
        // Runs with good values first, so there is a pose, a time and a root position for the bad
        // value to spoil.
        rig.Run(0.2f);

        using var capture = Log.Capture();
        rig.Animator.SetFloat(parameter, value);
        // Set twice to show that the warning is not repeated: a NaN must leave exactly one in the
        // log. For the infinities the log is not checked.
        rig.Animator.SetFloat(parameter, value);
        rig.Run(0.2f);

        if (float.IsNaN(value))
            Assert.Equal(1, capture.Entries.Count(static e => e.Level == LogLevel.Warning && e.Message.Contains("NaN")));

        Assert.True(IsFinite(rig.Spine.LocalRotation), $"spine {rig.Spine.LocalRotation}");
        Assert.True(IsFinite(rig.Root.Transform.Position), $"root {rig.Root.Transform.Position}");
        Assert.True(float.IsFinite(rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime));
        Assert.True(float.IsFinite(rig.Animator.GetCurrentAnimatorStateInfo(0).Length));
    }

    [Fact]
    public void A_limb_torn_off_mid_animation_is_left_alone_and_the_rest_of_the_body_keeps_animating()
    {
        using var capture = Log.Capture();
        var clip = new AnimationClip("swing", 1f, loop: true);
        clip.AddBone("Hips/Spine").AddEuler(0f, Vector3.Zero).AddEuler(0.5f, new Vector3(40f, 0f, 0f)).AddEuler(1f, Vector3.Zero);
        clip.AddBone("Hips/LegL").AddEuler(0f, Vector3.Zero).AddEuler(0.5f, new Vector3(40f, 0f, 0f)).AddEuler(1f, Vector3.Zero);
        var c = new AnimatorController("Body");
        c.AddLayer("Base").AddState("Swing", clip);
        var rig = new AnimatorRig(c);
        rig.Run(0.1f);

        var leg = rig.LegL;
        leg.SceneObject.Destroy();
        // Read after the destruction, which may itself change it. If it is still the same after
        // more frames, the animator has not written to the torn-off leg.
        var version = leg.Version;
        var spine = PitchOf(rig.Spine);
        rig.Run(0.2f);

        Assert.Equal(version, leg.Version);
        // The spine has the same swing as the leg, so its changed angle shows that the clip went
        // on playing for the rest.
        Assert.NotEqual(spine, PitchOf(rig.Spine));
        Assert.False(capture.Contains(LogLevel.Error, ""));
    }

    /// <summary>
    /// Has no link to the animator in code: Step is reached through the function name in the clip's
    /// event.
    /// </summary>
    private sealed class Listener : Component
    {
        public int Heard;

        public void Step() => Heard++;
    }

    [Fact]
    public void A_receiver_swapped_for_another_in_one_frame_is_the_one_that_hears_the_next_event()
    {
        var clip = Hold("walk", 0f, length: 1f);
        clip.AddEvent(0.5f, "Step");
        var c = new AnimatorController("Walk");
        c.AddLayer("Base").AddState("Walk", clip);
        var rig = new AnimatorRig(c);
        var first = rig.Root.AddComponent<Listener>();
        rig.Run(0.6f);
        Assert.Equal(1, first.Heard);

        // No step runs between the removal and the new component, so the animator meets both
        // changes at once and may not go on using a receiver it found earlier.
        first.Destroy();
        var second = rig.Root.AddComponent<Listener>();
        // Takes the looping clip from 0.6 to 1.6 s, past the event just once more, at 1.5.
        rig.Run(1f);

        Assert.Equal(1, first.Heard);
        Assert.Equal(1, second.Heard);
    }

    /// <summary>
    /// Counts the calls and leaves the motion unapplied, so the root moves only if something else
    /// moves it.
    /// </summary>
    private sealed class Mover : Component, IAnimatorMoveHandler
    {
        public int Calls;

        public void OnAnimatorMove(Animator animator) => Calls++;
    }

    [Fact]
    public void A_move_handler_swapped_for_another_in_one_frame_gets_the_root_motion()
    {
        var walk = Hold("walk", 0f);
        walk.AddRootMotion(0f, Vector3.Zero).AddRootMotion(1f, new Vector3(0f, 0f, 1f));
        var c = new AnimatorController("Walk");
        c.AddLayer("Base").AddState("Walk", walk);
        var rig = new AnimatorRig(c);
        var first = rig.Root.AddComponent<Mover>();
        rig.Tick();
        first.Destroy();
        var second = rig.Root.AddComponent<Mover>();
        rig.Run(0.5f);

        Assert.Equal(1, first.Calls);
        Assert.True(second.Calls > 0);
        // The clip would carry the root along z; it stays at the origin because the handler was
        // given the motion and did nothing with it.
        Assert.Equal(Vector3.Zero, rig.Root.Transform.Position);
    }

    /// <summary>
    /// Keeps the string parameters in the order they arrive, so tests can check the sequence of
    /// events as well as their number.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Heard = [];

        public void Mark(string name) => Heard.Add(name);
    }

    /// <summary>
    /// The two rows are a cut and a cross-fade, which leave the state in different ways.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    public void An_event_passed_in_the_update_that_leaves_its_state_still_fires(float fade)
    {
        var a = Hold("a", 0f, length: 1f, loop: false);
        // Lies just before the exit time of 0.95, so the step from 0.9 to 1.0 passes the event and
        // leaves the state in the same update.
        a.AddEvent(0.92f, "Mark", stringParameter: "a");
        var b = Hold("b", 30f, length: 1f);
        var c = new AnimatorController("Leave");
        var layer = c.AddLayer("Base");
        layer.AddState("A", a);
        layer.AddState("B", b);
        layer.AddTransition("A", "B", fade, exitTime: 0.95f);
        var rig = new AnimatorRig(c);
        var recorder = rig.Root.AddComponent<Recorder>();

        // 0.9 s, then one step over both the event and the exit time.
        rig.Run(0.9f, 0.1f);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        rig.Tick(0.1f);

        // During a fade the state being left still counts as the current one; a cut makes B
        // current at once.
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName(fade > 0f ? "A" : "B"));
        Assert.Equal(["a"], recorder.Heard);
        // Carries on past the end of the fade to show that the event is not fired a second time.
        rig.Run(1f, 0.1f);
        Assert.Equal(["a"], recorder.Heard);
    }

    [Fact]
    public void A_trigger_set_during_a_cross_fade_waits_for_it_unless_an_any_state_transition_takes_it()
    {
        var c = new AnimatorController("Fade");
        c.AddTrigger("Shoot");
        c.AddTrigger("TakeHit");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", Hold("idle", 0f));
        layer.AddState("Aim", Hold("aim", 30f));
        layer.AddState("Shoot", Hold("shoot", 60f));
        layer.AddState("Hit", Hold("hit", -40f));
        // A null exit time leaves the trigger as the sole condition, so Aim could move on at once
        // if it were not still being faded in.
        layer.AddTransition("Aim", "Shoot", 0f, null, AnimatorCondition.If("Shoot"));
        layer.AddAnyStateTransition("Hit", 0.2f, AnimatorCondition.If("TakeHit"));
        var rig = new AnimatorRig(c);
        rig.Tick();

        rig.Animator.CrossFade("Aim", 0.25f);
        rig.Tick();
        rig.Animator.SetTrigger("Shoot");
        rig.Run(0.1f);
        Assert.True(rig.Animator.GetNextAnimatorStateInfo(0).IsName("Aim"));
        // The trigger must stay set while it waits. Clearing it during the fade would lose the
        // shot.
        Assert.True(rig.Animator.IsTriggerSet("Shoot"));

        // The fade ends, then the waiting trigger fires once.
        rig.Run(0.2f);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Shoot"));
        Assert.False(rig.Animator.IsTriggerSet("Shoot"));

        rig.Animator.CrossFade("Idle", 0.5f);
        rig.Tick();
        rig.Animator.SetTrigger("TakeHit");
        rig.Tick();
        // Half a second of fade had barely begun, so the any-state transition has broken into it,
        // made Hit the next state and used up its trigger.
        Assert.True(rig.Animator.GetNextAnimatorStateInfo(0).IsName("Hit"));
        Assert.False(rig.Animator.IsTriggerSet("TakeHit"));
        // Longer than the 0.2 s fade, so nothing of the earlier poses is left in the angle.
        rig.Run(0.3f);
        Assert.Equal(-40f, PitchOf(rig.Spine), 0.01f);
    }

    [Fact]
    public void After_a_ragdoll_a_reset_while_switched_off_poses_the_default_state_again_when_switched_on()
    {
        var c = new AnimatorController("Body");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", Hold("idle", 10f, legPitch: 5f));
        layer.AddState("Hit", Hold("hit", 50f, legPitch: 45f));
        var rig = new AnimatorRig(c);
        // With the state kept across switching off, the animator would come back in Hit; only the
        // reset below can bring Idle back.
        rig.Animator.KeepStateOnDisable = true;
        rig.Animator.Play("Hit");
        rig.Tick();

        // Switched off as the ragdoll takes over and throws the limbs about.
        rig.Animator.Enabled = false;
        // Moves the spine as well as turning it, so the last check can tell whether its position
        // returns to rest along with the angle.
        rig.Spine.SetLocalPositionAndRotation(new Vector3(0.3f, 0.1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f));
        rig.LegL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f);
        rig.Run(0.2f);

        // The body's restart: the controller cleared, an update of 0, the controller back, then the ragdoll off.
        rig.Animator.Controller = null;
        rig.Animator.Update(0f);
        rig.Animator.Controller = c;
        rig.Animator.Enabled = true;
        rig.Tick();

        // Taking the controller away has dropped the state that KeepStateOnDisable would otherwise
        // have preserved.
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(10f, PitchOf(rig.Spine), 0.01f);
        Assert.Equal(5f, PitchOf(rig.LegL), 0.01f);
        Assert.Equal(Vector3.Zero, rig.Spine.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_and_Update_0_pose_a_switched_off_animator_at_once(bool keep)
    {
        var c = new AnimatorController("Fake");
        var layer = c.AddLayer("Base");
        layer.AddState("Blend Tree", Hold("hide", 0f));
        layer.AddState("base_pose", Hold("base", -25f));
        var rig = new AnimatorRig(c);
        rig.Animator.KeepStateOnDisable = keep;
        rig.Tick();
        rig.Animator.Enabled = false;

        rig.Animator.Play("base_pose");
        // Adds no time but still works out the pose. No Tick follows, so the angle below can only
        // come from this call, although the component is switched off.
        rig.Animator.Update(0f);

        Assert.Equal(-25f, PitchOf(rig.Spine), 0.01f);
    }

    /// <summary>
    /// Over 2 s the looping clip passes its event at 0.5 and 1.5, which makes two calls at half
    /// weight and none at weight 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 2)]
    public void Events_fire_only_on_layers_that_show(float weight, int heard)
    {
        var aim = Hold("aim", 30f, length: 1f);
        aim.AddEvent(0.5f, "Mark", stringParameter: "aim");
        var c = new AnimatorController("Layers");
        c.AddLayer("Base").AddState("Idle", Hold("idle", 0f));
        c.AddLayer("UpperBody", weight, "Hips/Spine").AddState("Aim", aim);
        var rig = new AnimatorRig(c);
        var recorder = rig.Root.AddComponent<Recorder>();
        rig.Run(2f);
        Assert.Equal(heard, recorder.Heard.Count);
    }

    [Fact]
    public void Events_at_the_start_and_the_end_of_a_loop_fire_once_each_per_lap_when_steps_land_on_the_boundary()
    {
        var clip = Hold("walk", 0f, length: 1f);
        clip.AddEvent(0f, "Mark", stringParameter: "start").AddEvent(1f, "Mark", stringParameter: "end");
        var c = new AnimatorController("Walk");
        c.AddLayer("Base").AddState("Walk", clip);
        var rig = new AnimatorRig(c);
        var recorder = rig.Root.AddComponent<Recorder>();

        // Eight steps of 0.25 land exactly on 1 and 2. The start event fires when play begins, and
        // at each boundary the end of one lap comes before the start of the next, so the list
        // closes with the start of a third lap.
        rig.Run(2f, 0.25f);

        Assert.Equal(["start", "end", "start", "end", "start"], recorder.Heard);
    }

    [Fact]
    public void The_length_of_a_blend_tree_state_can_be_read_before_the_first_update()
    {
        var c = new AnimatorController("Crouch");
        c.AddFloat("Height", 1f);
        c.AddLayer("Base").AddBlendTree1D("Tree", "Height", (Hold("low", 0f, length: 2f), 0f), (Hold("high", 80f, length: 1f), 1f));
        var rig = new AnimatorRig(c);
        rig.Animator.SetFloat("Height", 0.5f);

        // No step has run yet, so the length has to be worked out from the parameter as it stands
        // now.
        var info = rig.Animator.GetCurrentAnimatorStateInfo(0);

        // Height 0.5 is halfway between the thresholds 0 and 1, which gives 0.5 * 2 + 0.5 * 1 =
        // 1.5. The default height of 1 would have given 1.
        Assert.Equal(1.5f, info.Length, 0.001f);
        Assert.True(info.Loop);
    }
}
