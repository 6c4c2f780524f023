/*
 * Checks how a virtual camera drives the rig's real camera: following and looking at targets with
 * and without damping, turning the offset with the target, and refusing impossible settings. A
 * typical test builds a CameraRig, adds a virtual camera, moves a target and ticks. The pose is
 * read only after a tick, because the tick is what carries the change to the real camera. Most
 * rigs use a Cut blend, which keeps a timed blend from mixing into the measured pose. The static
 * Bindings and BadSettings tables feed two of the theories.
 */
using System.Numerics;
using Engine.Curves;
using Engine.Mathematics;
using Engine.VirtualCameras;

namespace Engine.Tests.VirtualCameras;

public class VirtualCameraTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Follow_damping_closes_all_but_a_hundredth_of_a_jump_in_its_time_at_any_frame_rate(int fps)
    {
        var rig = new CameraRig(BlendDefinition.Cut);
        var target = rig.World.CreateObject("target");
        var vcam = rig.Add("follow", Vector3.Zero);
        vcam.Follow = target.Transform;
        vcam.FollowOffset = new Vector3(0f, 2f, -5f);
        vcam.FollowDamping = 1f;

        // Going live it stands at its goal at once, not swooping in from where its object was.
        rig.Tick(1f / fps);
        Assert.Equal(new Vector3(0f, 2f, -5f), rig.Position);

        target.Transform.Position = new Vector3(10f, 0f, 0f);
        var goal = new Vector3(10f, 2f, -5f);
        // The camera stands at (0, 2, -5) and its goal has moved to (10, 2, -5), so the gap starts
        // at 10.
        var gap = Vector3.Distance(goal, rig.Position);
        for (var i = 0; i < fps; i++)
        {
            rig.Tick(1f / fps);
            var now = Vector3.Distance(goal, rig.Position);
            // The comparison is strict, so a frame in which the camera stalls or drifts away fails
            // here, even if the final distance would come out right.
            Assert.True(now < gap, $"frame {i}: the gap grew from {gap} to {now}");
            gap = now;
        }

        // The loop ran for one second, which is one damping time, so a hundredth of the jump is
        // left: 10 * 0.01 = 0.1. Both values are rounded to two decimals before they are compared.
        Assert.Equal(0.1f, gap, 2);
        // Three more damping times would shrink 0.1 to about 1e-7, far inside the tolerance of
        // 1e-3.
        rig.Run(3f, 1f / fps);
        CameraRig.Near(goal, rig.Position, 1e-3f);
    }

    [Fact]
    public void Without_damping_the_camera_sticks_to_its_targets_every_frame()
    {
        var rig = new CameraRig(BlendDefinition.Cut);
        var target = rig.World.CreateObject("target");
        var vcam = rig.Add("follow", Vector3.Zero);
        vcam.Follow = target.Transform;
        vcam.LookAt = target.Transform;
        vcam.FollowOffset = new Vector3(0f, 0f, -4f);
        rig.Tick();
        target.Transform.Position = new Vector3(3f, 1f, 2f);
        rig.Tick();
        // One tick is enough without damping: (3, 1, 2) + (0, 0, -4) = (3, 1, -2). The target then
        // lies straight ahead along +z, so the look direction must be worked out from the new
        // camera position, not the old one.
        Assert.Equal(new Vector3(3f, 1f, -2f), rig.Position);
        CameraRig.Near(Vector3.UnitZ, rig.Camera.Transform.Forward);
    }

    [Fact]
    public void Look_at_damping_turns_towards_the_target_and_settles_on_it()
    {
        var rig = new CameraRig(BlendDefinition.Cut);
        var target = rig.World.CreateObject("target");
        target.Transform.Position = new Vector3(0f, 0f, 10f);
        var vcam = rig.Add("look", Vector3.Zero);
        vcam.LookAt = target.Transform;
        vcam.LookAtDamping = 0.5f;
        rig.Tick();
        CameraRig.Near(Vector3.UnitZ, rig.Camera.Transform.Forward);

        target.Transform.Position = new Vector3(10f, 0f, 0f);
        rig.Tick();
        var first = Rotations.Angle(Rotations.LookRotation(Vector3.UnitX), rig.Camera.Transform.Rotation);
        // The target jumped from +z to +x, a turn of 90 degrees. After one tick the rest must lie
        // between 1 and 89, which shows that the camera has begun to turn but has not snapped
        // round.
        Assert.InRange(first, 1f, 89f);
        rig.Run(3f);
        CameraRig.Near(Vector3.UnitX, rig.Camera.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void A_camera_switched_off_and_on_again_goes_straight_to_its_targets()
    {
        var rig = new CameraRig(BlendDefinition.Cut);
        var target = rig.World.CreateObject("target");
        var vcam = rig.Add("follow", Vector3.Zero);
        vcam.Follow = target.Transform;
        vcam.FollowDamping = 5f;
        rig.Tick();

        // With a damping of 5 seconds a single tick would cover only a small part of the 50 units.
        // Landing exactly on the target therefore proves that the damping state is dropped while
        // the camera is off.
        vcam.SceneObject.SetActive(false);
        target.Transform.Position = new Vector3(50f, 0f, 0f);
        rig.Tick();
        vcam.SceneObject.SetActive(true);
        rig.Tick();
        Assert.Equal(new Vector3(50f, 0f, 0f), rig.Position);

        // The same after a teleport, when asked.
        target.Transform.Position = new Vector3(-50f, 0f, 0f);
        vcam.ResetDamping();
        rig.Tick();
        Assert.Equal(new Vector3(-50f, 0f, 0f), rig.Position);
    }

    /// <summary>
    /// World adds the offset unturned: (1, 2, 3) + (0, 0, -1). Target turns it fully, so "behind" a
    /// target that faces down becomes up, +y. TargetHeading keeps only the yaw, so behind a target
    /// facing +x becomes -x.
    /// </summary>
    public static TheoryData<FollowBinding, Vector3> Bindings => new()
    {
        // Target at (1, 2, 3), turned 90 degrees to the right and pitched 90 degrees down; offset one unit behind.
        { FollowBinding.World, new Vector3(1f, 2f, 2f) },
        { FollowBinding.Target, new Vector3(1f, 3f, 3f) },
        { FollowBinding.TargetHeading, new Vector3(0f, 2f, 3f) },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void The_follow_offset_turns_with_the_target_as_bound(FollowBinding binding, Vector3 expected)
    {
        var rig = new CameraRig(BlendDefinition.Cut);
        var target = rig.World.CreateObject("target");
        target.Transform.Position = new Vector3(1f, 2f, 3f);
        // Euler order z, x, y: pitch down 90 about x, then heading 90 about y.
        target.Transform.EulerAngles = new Vector3(89.9f, 90f, 0f);
        var vcam = rig.Add("follow", Vector3.Zero);
        vcam.Follow = target.Transform;
        vcam.FollowBinding = binding;
        vcam.FollowOffset = new Vector3(0f, 0f, -1f);
        rig.Tick();
        CameraRig.Near(expected, rig.Position, 5e-3f);
    }

    [Fact]
    public void A_destroyed_target_leaves_the_camera_standing_at_its_own_pose()
    {
        var rig = new CameraRig(BlendDefinition.Cut);
        var target = rig.World.CreateObject("bullet");
        target.Transform.Position = new Vector3(0f, 0f, 20f);
        var vcam = rig.Add("bullet camera", new Vector3(1f, 1f, 1f));
        vcam.Follow = target.Transform;
        vcam.LookAt = target.Transform;
        // This tick moves the camera to the target first, so finding it at (1, 1, 1) later shows
        // that it came back to its own pose.
        rig.Tick();
        target.Destroy();
        rig.Tick();
        Assert.Equal(new Vector3(1f, 1f, 1f), rig.Position);
        Assert.True(Rotations.Angle(vcam.Transform.Rotation, rig.Camera.Transform.Rotation) < 1e-3f);
    }

    public static TheoryData<string, Action<VirtualCamera>> BadSettings => new()
    {
        { "fov 0", v => v.FieldOfView = 0f },
        { "fov 180", v => v.FieldOfView = 180f },
        { "fov NaN", v => v.FieldOfView = float.NaN },
        { "near 0", v => v.NearClipPlane = 0f },
        { "far below near", v => v.SetClipPlanes(10f, 5f) },
        { "far infinite", v => v.FarClipPlane = float.PositiveInfinity },
        { "negative follow damping", v => v.FollowDamping = -1f },
        { "NaN look-at damping", v => v.LookAtDamping = float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Impossible_lens_and_damping_values_throw_and_change_nothing(string what, Action<VirtualCamera> set)
    {
        var rig = new CameraRig();
        var vcam = rig.Add(what, Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => set(vcam));
        // These are the defaults, so a setter has to check before it stores. SetClipPlanes(10, 5)
        // in particular must not leave the near plane at 10 when it rejects the pair.
        Assert.Equal((60f, 0.3f, 1000f, 0f, 0f), (vcam.FieldOfView, vcam.NearClipPlane, vcam.FarClipPlane, vcam.FollowDamping, vcam.LookAtDamping));
    }

    [Fact]
    public void Impossible_blend_definitions_throw()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new BlendDefinition(BlendStyle.EaseInOut, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new BlendDefinition(BlendStyle.Linear, float.NaN));
        Assert.Throws<ArgumentNullException>(() => new BlendDefinition(BlendStyle.Custom, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new BlendDefinition((BlendStyle)42, 1f));
    }

    [Fact]
    public void A_custom_blend_follows_its_curve()
    {
        // Jumps to 80% at once and settles from there.
        var curve = new AnimationCurve(new Keyframe(0f, 0.8f), new Keyframe(1f, 1f));
        var rig = new CameraRig(new BlendDefinition(BlendStyle.Custom, 1f, curve));
        rig.Add("a", Vector3.Zero);
        rig.Tick();
        rig.Add("b", new Vector3(10f, 0f, 0f), priority: 20);
        rig.Tick();
        // On the tick where b takes over, the curve is read at its start, so the camera stands at
        // 0.8 * 10 = 8 on the way from a to b.
        Assert.Equal(8f, rig.Position.X, 3);
    }
}
