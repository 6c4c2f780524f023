/*
 * Builds small worlds through PhysicsFixture and steps them to see how fixed and character joints
 * hold, break, reconnect and limit rotation. Joints are configured before the first Steps call,
 * and results are read afterwards from the joint, the body's transform and the PhysicsListener
 * journal. Expected loads follow from weight and lever arm, so changing a mass, size or anchor
 * means working the numbers out again. Tolerances leave room for the solver to settle.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Engine.Mathematics;

namespace Engine.Tests.Physics;

public class JointTests
{
    /// <summary>A 10 kg crate welded to the world by an anchor on its top face, 5.5 m up.</summary>
    private static (World World, Rigidbody Crate, FixedJoint Joint, PhysicsListener Listener) Hanging(float breakForce)
    {
        var world = PhysicsFixture.NewWorld();
        world.Floor();
        var crate = world.Crate(new Vector3(0f, 5f, 0f));
        crate.Mass = 10f;
        var joint = crate.SceneObject.AddComponent<FixedJoint>();
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        // Only the force limit is set here, and ConnectedBody is left alone, which ties the crate
        // to the world rather than to another body.
        joint.BreakForce = breakForce;
        var listener = crate.SceneObject.AddComponent<PhysicsListener>();
        return (world, crate, joint, listener);
    }

    [Fact]
    public void A_weld_holds_its_load_below_the_break_force()
    {
        var (world, crate, joint, listener) = Hanging(150f);
        world.Steps(100);
        Assert.True(joint.IsAlive && joint.IsConnected);
        // The weld carries the crate's weight: 10 kg × 9.81 = 98.1 N, well under the limit of 150.
        // Precision 0 rounds both sides to whole numbers, so a reading from about 97.5 to 98.5
        // passes.
        Assert.Equal(98.1f, joint.CurrentForce, 0);
        Assert.True(MathF.Abs(crate.Transform.Position.Y - 5f) < 1e-3f, $"crate at {crate.Transform.Position}");
        Assert.Empty(listener.Journal);
    }

    [Fact]
    public void A_weld_breaks_once_its_load_passes_the_break_force_and_its_owner_hears_of_it_once()
    {
        var (world, crate, joint, listener) = Hanging(150f);
        world.Steps(10);
        // The push adds to the weight, 98.1 + 100 = 198.1 N, which passes 150. It is given again
        // before the second step, and the journal must still hold a single break.
        crate.AddForce(new Vector3(0f, -100f, 0f));
        world.Steps(1);
        crate.AddForce(new Vector3(0f, -100f, 0f));
        world.Steps(1);

        Assert.Equal(["crate:JointBreak"], listener.Journal);
        // The listener receives the load that broke the weld, not the limit; the range surrounds
        // the expected 198.1.
        Assert.InRange(listener.Breaks[0], 150f, 250f);
        Assert.False(joint.IsAlive);
        // Breaking also takes the joint off its object, so a reference kept by the caller is dead
        // and a lookup finds nothing.
        Assert.Null(crate.GetComponent<FixedJoint>());

        // Once free, the crate drops onto the floor and rests with its centre half its height up,
        // at 0.5. The longer run also shows that no second break is reported.
        world.Steps(100);
        Assert.Equal(["crate:JointBreak", "crate:CollisionEnter(floor)"], listener.Journal);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_weld_breaks_on_torque_too()
    {
        var world = PhysicsFixture.NewWorld();
        var beam = world.Crate(new Vector3(1f, 5f, 0f), new Vector3(2f, 0.2f, 0.2f), "beam");
        var joint = beam.SceneObject.AddComponent<FixedJoint>();
        // The beam is 2 long and centred at x = 1, so this anchor is its left end at x = 0,
        // leaving the centre of mass 1 unit out as a lever arm.
        joint.Anchor = new Vector3(-1f, 0f, 0f);
        joint.BreakTorque = 15f;
        var listener = beam.SceneObject.AddComponent<PhysicsListener>();
        world.Steps(5);
        Assert.Empty(listener.Journal);
        // One kilogram at a 1 m arm gives 1 × 9.81 × 1 = 9.81 N·m, below the limit of 15.
        Assert.Equal(9.81f, joint.CurrentTorque, 0);

        // Doubling the mass doubles the torque to 19.62 N·m, past 15 and inside the range checked
        // below.
        beam.Mass = 2f;
        world.Steps(5);
        Assert.Equal(["beam:JointBreak"], listener.Journal);
        Assert.InRange(listener.Breaks[0], 15f, 25f);
    }

    [Fact]
    public void Welded_bodies_move_as_one_and_do_not_collide_with_each_other()
    {
        var world = PhysicsFixture.NewWorld();
        world.Floor();
        // Two crates that overlap a little, as pre-cut pieces often do.
        var left = world.Crate(new Vector3(-0.49f, 3f, 0f), name: "left");
        // The centres are 0.98 apart and the crates 1 wide, so they overlap by 0.02. Without the
        // weld's collision filter that overlap would count as a contact.
        var right = world.Crate(new Vector3(0.49f, 3f, 0f), name: "right");
        var joint = left.SceneObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = right;
        var listener = left.SceneObject.AddComponent<PhysicsListener>();

        // Pushing one crate sideways off the pair's shared centre makes the pair turn as well as
        // travel, so the checks on distance and rotation really load the weld.
        right.AddForce(new Vector3(0f, 0f, 2f), ForceMode.VelocityChange);
        world.Steps(150);
        Assert.Equal(0.98f, Vector3.Distance(left.Transform.Position, right.Transform.Position), 2);
        Assert.True(Vector4.Distance(left.Transform.Rotation.ToVector(), right.Transform.Rotation.ToVector()) < 1e-3f);
        Assert.DoesNotContain("left:CollisionEnter(right)", listener.Journal);
        Assert.True(left.Transform.Position.Y < 0.6f, "the pair fell and landed");

        // The weld still holds the 0.02 overlap, so allowing collision is enough for the contact
        // to be reported within two steps.
        joint.EnableCollision = true;
        world.Steps(2);
        Assert.Contains("left:CollisionEnter(right)", listener.Journal);
    }

    [Fact]
    public void A_joint_waits_for_its_bodies_and_is_made_again_when_they_come_back()
    {
        var world = PhysicsFixture.NewWorld();
        var anchor = world.Crate(new Vector3(0f, 5f, 0f), name: "anchor");
        anchor.IsKinematic = true;
        // The crates span 4.5 to 5.5 and 3.4 to 4.4, leaving a gap of 0.1, so the weld and not a
        // contact holds the lower one up.
        var hanging = world.Crate(new Vector3(0f, 3.9f, 0f), name: "hanging");
        var joint = hanging.SceneObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = anchor;
        world.Steps(20);
        Assert.True(joint.IsConnected);
        Assert.Equal(3.9f, hanging.Transform.Position.Y, 2);

        anchor.Enabled = false;
        // Disabling the anchor disconnects the joint at once; no step is run in between.
        Assert.False(joint.IsConnected);
        world.Steps(20);
        Assert.True(hanging.Transform.Position.Y < 3.5f, "without its anchor it falls");

        // The pose and speed are restored before the anchor returns. Otherwise the fallen height
        // or the leftover fall speed would spoil the final check at 3.9.
        hanging.Position = new Vector3(0f, 3.9f, 0f);
        hanging.Velocity = Vector3.Zero;
        anchor.Enabled = true;
        world.Steps(20);
        Assert.True(joint.IsConnected);
        Assert.Equal(3.9f, hanging.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_joint_without_a_body_on_its_object_is_logged_and_holds_nothing()
    {
        var world = PhysicsFixture.NewWorld();
        using var capture = Log.Capture();
        // The object gets no Rigidbody, so the joint has nothing to hold. The capture is opened
        // first so that it catches the error whether it comes on adding the joint or on stepping.
        var joint = world.CreateObject("loose").AddComponent<FixedJoint>();
        world.Steps(1);
        Assert.True(capture.Contains(LogLevel.Error, "a joint needs a Rigidbody on its own object"));
        Assert.False(joint.IsConnected);
    }

    [Fact]
    public void Reanchoring_after_moving_a_body_keeps_the_pose_it_had_then_and_pulls_it_back()
    {
        var world = PhysicsFixture.NewWorld();
        var limb = world.Crate(new Vector3(0f, 5f, 0f), name: "limb");
        // With gravity off, the joint is the only thing that moves the limb in this test.
        limb.UseGravity = false;
        var joint = limb.SceneObject.AddComponent<FixedJoint>();
        world.Steps(5);

        var authored = new Vector3(1f, 5f, 0f);
        var was = limb.Transform.Position;
        limb.Transform.Position = authored;
        // Reanchor takes the pose the body has at the moment of the call, so it must come between
        // the two moves. After it the limb stands 1 unit from its target and the joint has to
        // close that gap.
        joint.Reanchor();
        limb.Transform.Position = was;
        world.Steps(100);
        Assert.True(Vector3.Distance(authored, limb.Transform.Position) < 0.02f, $"limb at {limb.Transform.Position}");
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    public void A_character_joint_lets_a_limb_swing_only_within_its_cone(float swing)
    {
        var world = PhysicsFixture.NewWorld();
        // A horizontal arm hinged at its left end, with the twist axis along it; gravity pulls it down.
        var arm = world.Crate(new Vector3(1f, 5f, 0f), new Vector3(2f, 0.2f, 0.2f), "arm");
        var joint = arm.SceneObject.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(-1f, 0f, 0f);
        joint.Axis = Vector3.UnitX;
        joint.SwingLimit = swing;
        world.Steps(150);

        var along = Vector3.Transform(Vector3.UnitX, arm.Transform.Rotation);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN;
        // the clamp prevents that. The angle between the arm and its starting direction is the
        // swing, so a limit of 20 must settle between 17 and 23.
        var tilt = MathF.Acos(Math.Clamp(Vector3.Dot(along, Vector3.UnitX), -1f, 1f)) * Rotations.Rad2Deg;
        Assert.InRange(tilt, swing - 3f, swing + 3f);
        var hinge = arm.Transform.TransformPoint(new Vector3(-1f, 0f, 0f));
        Assert.True(Vector3.Distance(new Vector3(0f, 5f, 0f), hinge) < 0.02f, $"the socket stays put: {hinge}");
    }

    [Fact]
    public void A_character_joint_limits_twist_about_its_axis()
    {
        var world = PhysicsFixture.NewWorld();
        var arm = world.Crate(new Vector3(1f, 5f, 0f), new Vector3(2f, 0.2f, 0.2f), "arm");
        arm.UseGravity = false;
        // Without drag the spin is not slowed on its way, so the limit is what stops it.
        arm.AngularDrag = 0f;
        var joint = arm.SceneObject.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(-1f, 0f, 0f);
        joint.LowTwistLimit = -10f;
        joint.HighTwistLimit = 30f;
        world.Steps(1);

        // Spun both ways, it stops at each limit (and may bounce back a little from it).
        float Extreme(float spin)
        {
            arm.AngularVelocity = new Vector3(spin, 0f, 0f);
            var extreme = 0f;
            for (var i = 0; i < 40; i++)
            {
                world.Steps(1);
                // The arm turns about x alone, so its quaternion is (sin(a/2), 0, 0, cos(a/2)) and
                // twice the Atan2 gives the signed angle: X = 0.259 and W = 0.966 give 30 degrees.
                var twist = 2f * MathF.Atan2(arm.Transform.Rotation.X, arm.Transform.Rotation.W) * Rotations.Rad2Deg;
                extreme = spin > 0f ? MathF.Max(extreme, twist) : MathF.Min(extreme, twist);
            }

            return extreme;
        }

        Assert.InRange(Extreme(3f), 27f, 33f);
        // This run starts from wherever the first one left the arm, so it must turn back through
        // zero. Starting the extreme at 0 keeps the leftover positive twist out of the result.
        Assert.InRange(Extreme(-3f), -13f, -7f);
    }
}
