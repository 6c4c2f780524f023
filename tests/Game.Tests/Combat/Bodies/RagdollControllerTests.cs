/*
 * Tests the parts behind a knock-down one at a time: RagdollController switching limbs between
 * kinematic and simulated, TransformData saving and restoring a pose, and JointFixer rebuilding a
 * joint's limits from a saved pose. The first test uses the full soldier, the others small
 * hand-made objects whose numbers can be followed. Poses are mostly compared straight after a call
 * with no tick between, so that physics cannot hide a jump. Where forces or joints must act, the
 * world is ticked by its fixed step, through the Steps helper at the end for longer runs.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Vellox;

namespace Game.Tests.Combat.Bodies;

/// <summary>The switch between animation and physics, pose captures, and the joint fixer.</summary>
public sealed class RagdollControllerTests
{
    [Fact]
    public void Switching_on_keeps_every_limb_where_the_animation_put_it_and_still()
    {
        var kit = new BodyKit();
        var parts = kit.Soldier<Body>(new Vector3(0f, 0f, 0f));
        parts.Body.Move(new Vector2(0.2f, 0f)); // a crouching walk: far from the rest pose
        kit.Seconds(1f);
        var ragdoll = parts.Body.RagdollController!;
        // ToList reads the poses now. Left lazy, the query would run after the switch and compare
        // the limbs with themselves.
        var posed = parts.Limbs.Values.Select(rb => (rb, rb.Transform.Position, rb.Transform.Rotation)).ToList();

        ragdoll.SetActive(true);

        Assert.True(ragdoll.Active);
        Assert.False(parts.Animator.Enabled);
        foreach (var (rb, position, rotation) in posed)
        {
            Assert.True(Vector3.Distance(position, rb.Transform.Position) < 1e-5f, $"{rb.Name} moved to {rb.Transform.Position}");
            Assert.True(Rotations.Angle(rotation, rb.Transform.Rotation) < 0.01f, $"{rb.Name} turned");
            // The physics body is checked apart from the transform: if it still held an older
            // pose, the limb would jump to it on the first step.
            Assert.True(Vector3.Distance(position, rb.Position) < 1e-5f, $"{rb.Name}'s body is at {rb.Position}");
            Assert.False(rb.IsKinematic);
            Assert.Equal(RigidbodyInterpolation.Interpolate, rb.Interpolation);
            // The limbs were moved by animation until now; none of that motion may carry over as
            // velocity when they become dynamic.
            Assert.Equal(Vector3.Zero, rb.Velocity);
            Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        }

        // A second switch on captures nothing and restores nothing: a limb moved since stays moved.
        var head = parts.Limbs[RagdollLimb.Head].Transform;
        head.Position += new Vector3(0f, 0.3f, 0f);
        var moved = head.Position;
        // If this call captured or restored a pose again, the head would drop back by 0.3.
        ragdoll.SetActive(true);
        Assert.True(Vector3.Distance(moved, head.Position) < 1e-5f);

        ragdoll.SetActive(false);
        Assert.True(parts.Animator.Enabled);
        // Switching off undoes all three changes: the animator runs, and the limbs are kinematic
        // and no longer interpolated.
        Assert.All(parts.Limbs.Values, rb => Assert.True(rb.IsKinematic && rb.Interpolation == RigidbodyInterpolation.None));
    }

    [Fact]
    public void A_push_below_a_tenth_moves_no_limb_and_a_stronger_one_moves_them_all()
    {
        var world = new World();
        var root = new SceneObject("root");
        var limbs = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            var limb = new SceneObject("limb" + i);
            limb.Transform.SetParent(root.Transform, worldPositionStays: false);
            // Two units apart with a radius of 0.2, and without gravity, the limbs cannot touch or
            // fall, so the push is the only thing that can change their velocity.
            limb.Transform.LocalPosition = new Vector3(i * 2f, 5f, 0f);
            limb.AddComponent<SphereCollider>().Radius = 0.2f;
            var rb = limb.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            limbs.Add(rb);
        }

        world.ActiveScene.Add(root);
        var ragdoll = new RagdollController(root.Transform);
        // The constructor itself finds the rigidbodies under the root and makes them kinematic.
        Assert.All(limbs, rb => Assert.True(rb.IsKinematic));
        ragdoll.SetActive(true);

        ragdoll.AddForce(new Vector3(0.05f, 0f, 0f), ForceMode.Impulse);
        // An impulse shows in the velocity only after a physics step, so the test ticks one even
        // where nothing should happen.
        world.Tick(world.Time.FixedDeltaTime);
        Assert.All(limbs, rb => Assert.Equal(Vector3.Zero, rb.Velocity));

        ragdoll.AddForce(new Vector3(0.2f, 0f, 0f), ForceMode.Impulse);
        world.Tick(world.Time.FixedDeltaTime);
        // Each limb gets the whole 0.2, not a share of it: split among three it would be about
        // 0.067.
        Assert.All(limbs, rb => Assert.InRange(rb.Velocity.X, 0.19f, 0.21f));
    }

    [Fact]
    public void A_local_capture_puts_the_object_back_under_its_old_parent_and_a_world_capture_back_in_place()
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1f, 2f, 3f);
        var b = new SceneObject("b");
        b.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        var item = new SceneObject("item");
        item.Transform.SetParent(a.Transform, worldPositionStays: false);
        item.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0.5f, 0.2f), Rotations.Euler(10f, 20f, 0f));
        // A local capture remembers the parent along with the local position and rotation.
        var local = new TransformData(item.Transform, local: true);
        var localPose = (item.Transform.LocalPosition, item.Transform.LocalRotation);

        // Changes both the parent and the pose, so that Revert has to restore both.
        item.Transform.SetParent(b.Transform, worldPositionStays: true);
        item.Transform.Position += new Vector3(4f, 0f, 0f);
        local.Revert();

        Assert.Same(a.Transform, item.Transform.Parent);
        // The local values are written back as they were saved, so exact equality holds.
        Assert.Equal(localPose, (item.Transform.LocalPosition, item.Transform.LocalRotation));

        var world = new TransformData(item.Transform, local: false);
        var worldPose = (item.Transform.Position, item.Transform.Rotation);
        // Raising the parent carries the item 3 units up. The world capture brings it back down
        // without changing its parent.
        a.Transform.Position += new Vector3(0f, 3f, 0f);
        world.Revert();
        Assert.Same(a.Transform, item.Transform.Parent);
        // A tolerance is needed here: the local pose is recomputed from the world pose under a
        // moved parent, which rounds.
        Assert.True(Vector3.Distance(worldPose.Position, item.Transform.Position) < 1e-5f);
        Assert.True(Rotations.Angle(worldPose.Rotation, item.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void The_joint_fixer_counts_a_joints_limits_from_the_saved_pose_and_leaves_the_limb_where_it_is()
    {
        var world = new World();
        var anchor = world.CreateObject("shoulder");
        anchor.Transform.Position = new Vector3(0f, 5f, 0f);
        var shoulder = anchor.AddComponent<Rigidbody>();
        shoulder.IsKinematic = true;

        // An arm hanging straight down from the shoulder, saved so, then swung 60 degrees out.
        var arm = new SceneObject("arm");
        arm.Transform.Position = new Vector3(0f, 5f, 0f);
        var capsule = arm.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, -0.5f, 0f);
        capsule.Height = 1f;
        capsule.Radius = 0.1f;
        var rb = arm.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.IsKinematic = true;
        var joint = arm.AddComponent<CharacterJoint>();
        joint.ConnectedBody = shoulder;
        joint.Axis = new Vector3(0f, -1f, 0f);
        joint.SwingLimit = 10f;
        var fixer = arm.AddComponent<JointFixer>();
        // Both saves must come while the arm hangs straight down, as this pose becomes the zero
        // from which the swing limit of 10 degrees is counted.
        fixer.SaveAnchor();
        fixer.SaveRotation();
        Assert.False(joint.AutoConfigureConnectedAnchor);
        // The arm's origin lies on the shoulder's, so the saved anchor is zero.
        Assert.Equal(Vector3.Zero, fixer.AnchorPosition);

        fixer.Enabled = false; // only the explicit fix below, not its per-frame one
        var swung = Rotations.Euler(0f, 0f, 60f);
        arm.Transform.Rotation = swung;
        world.ActiveScene.Add(arm);
        // These steps let the joint come into being from the swung pose, the state that Fix has to
        // correct.
        world.Steps(2);

        rb.IsKinematic = false;
        // A spin other than zero shows that Fix hands the velocity back, not just that it leaves a
        // resting arm alone.
        rb.AngularVelocity = new Vector3(0f, 0.5f, 0f);
        fixer.Fix();
        Assert.Equal(swung, arm.Transform.Rotation);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), rb.AngularVelocity);
        Assert.Equal(fixer.AnchorPosition, joint.ConnectedAnchor);

        // Made from the swung pose the joint would hold the arm at 60 degrees; fixed, it pulls it back into 10.
        world.Steps(120);
        var down = Vector3.Transform(-Vector3.UnitY, arm.Transform.Rotation);
        // The angle between the arm's own down and the world's down. The clamp matters because
        // rounding can push the dot product just past 1, where Acos returns NaN.
        var tilt = MathF.Acos(Math.Clamp(Vector3.Dot(down, -Vector3.UnitY), -1f, 1f)) * Rotations.Rad2Deg;
        // The limit of 10 with 3 degrees to spare. Gravity is off for the arm, so only the joint
        // can have pulled it in from 60.
        Assert.InRange(tilt, 0f, 13f);
        Assert.True(Vector3.Distance(new Vector3(0f, 5f, 0f), arm.Transform.Position) < 0.02f, $"the shoulder holds: {arm.Transform.Position}");
    }
}

/// <summary>
/// Ticks by exactly the world's fixed step, where BodyKit.Frames ticks by a sixtieth of a second.
/// Use it when a test counts physics steps instead of rendered frames.
/// </summary>
internal static class WorldSteps
{
    public static void Steps(this World world, int count)
    {
        for (var i = 0; i < count; i++)
            world.Tick(world.Time.FixedDeltaTime);
    }
}
