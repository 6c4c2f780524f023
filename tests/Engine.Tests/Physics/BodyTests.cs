/*
 * Checks how a Rigidbody moves, sleeps, takes pushes and keeps in step with its object's
 * transform. Each test builds its own world through PhysicsFixture, changes bodies, advances time
 * and compares poses or velocities with values worked out by hand. Steps runs whole fixed steps of
 * 0.02 s, while Tick takes an amount of time that may leave part of a step over, which is what the
 * interpolation tests need. Position and Rotation on the body are the simulated pose; those on the
 * transform are the drawn one, and several tests compare the two.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_dropped_ball_falls_lands_on_the_floor_and_falls_asleep()
    {
        var world = PhysicsFixture.NewWorld();
        world.Floor();
        var ball = world.Ball(new Vector3(0f, 5f, 0f));

        // Twenty steps are 0.4 s. Under a gravity of about 9.8 a free fall covers roughly 0.8 m
        // and reaches about 3.9 m/s, so both limits leave room for the integrator's error.
        world.Steps(20);
        Assert.True(ball.Transform.Position.Y < 4.5f, $"after 0.4 s the ball is at {ball.Transform.Position}");
        Assert.True(ball.Velocity.Y < -2f);

        world.Steps(200);
        // The ball's radius is 0.5 and the floor's top is at height 0, so at rest the centre is at
        // 0.5. One decimal allows for a slight sinking into the floor.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.True(MathF.Abs(ball.Transform.Position.X) < 1e-3f && MathF.Abs(ball.Transform.Position.Z) < 1e-3f);
        Assert.True(ball.IsSleeping);
        Assert.Equal(ball.Position, ball.Transform.Position);
    }

    /// <summary>
    /// The speed expected after one step for each mode. Force and Acceleration are multiplied by
    /// the step, Force and Impulse are divided by the mass: 0.1, 0.2, 5 and 10 in the order listed.
    /// </summary>
    public static TheoryData<ForceMode, float> Pushes => new()
    {
        // Mass 2, a push of 10 along x, one step of 0.02 s.
        { ForceMode.Force, 10f * 0.02f / 2f },
        { ForceMode.Acceleration, 10f * 0.02f },
        { ForceMode.Impulse, 10f / 2f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_push_acts_in_the_step_it_was_asked_for_and_only_in_that_one(ForceMode mode, float speed)
    {
        var world = PhysicsFixture.NewWorld();
        var body = world.Ball(Vector3.Zero);
        // Gravity and drag would both change the speed, so they are off and the push alone
        // accounts for it. A mass of 2 tells the modes that divide by mass from those that do not.
        body.UseGravity = false;
        body.Drag = 0f;
        body.Mass = 2f;

        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        // The push is only stored here; the velocity changes when the next step runs.
        Assert.Equal(Vector3.Zero, body.Velocity);
        world.Steps(1);
        Assert.Equal(speed, body.Velocity.X, 4);
        // An instant push moves the body the whole step; a continuous one builds up over it, as gravity does.
        var moved = body.Transform.Position.X / (speed * PhysicsFixture.Step);
        // The value is the share of a full step's travel at the final speed. An instant push gives
        // 1, while a continuous one may land between a half, the exact integral, and 1, depending
        // on how the solver divides the step.
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange)
            Assert.Equal(1f, moved, 4);
        else
            Assert.InRange(moved, 0.5f, 1f);

        // With no new push and no drag the speed must stay as it was. A push that was not cleared
        // after its step would double it.
        world.Steps(1);
        Assert.Equal(speed, body.Velocity.X, 4);
    }

    [Fact]
    public void Torque_and_a_push_off_the_centre_spin_the_body_by_its_inertia()
    {
        var world = PhysicsFixture.NewWorld();
        var spun = world.Crate(Vector3.Zero);
        var pushed = world.Crate(new Vector3(5f, 0f, 0f));
        foreach (var b in new[] { spun, pushed })
        {
            b.UseGravity = false;
            b.AngularDrag = 0f;
        }

        // A unit cube of mass 1 has inertia 1/6 about each axis.
        spun.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        // The point lies 0.5 along x from the centre, so a push of 1 along z gives a turning
        // impulse of -0.5 about y. Divided by the inertia of 1/6 that is -3, and the full push
        // still goes into the linear velocity.
        pushed.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(5.5f, 0f, 0f), ForceMode.Impulse);
        world.Steps(1);

        Assert.Equal(6f, spun.AngularVelocity.Y, 3);
        Assert.Equal(Vector3.Zero, spun.Velocity);
        Assert.Equal(1f, pushed.Velocity.Z, 4);
        Assert.Equal(-3f, pushed.AngularVelocity.Y, 3);
    }

    [Fact]
    public void A_compound_body_turns_about_the_centre_of_mass_of_its_colliders()
    {
        var world = PhysicsFixture.NewWorld();
        var root = world.CreateObject("hammer");
        // The body is added before any collider exists, so its centre of mass has to follow the
        // child colliders as they are added and sized. It is read below before a step has run.
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.AngularDrag = 0f;
        var head = world.CreateObject("head", root.Transform);
        head.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        head.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 3f);
        var handle = world.CreateObject("handle", root.Transform);
        handle.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);

        // Volumes 3 and 1: the centre of mass is three quarters of the way to the head.
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0f, 0f), body.CenterOfMass) < 1e-4f, $"centre of mass {body.CenterOfMass}");
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0f, 0f), body.WorldCenterOfMass) < 1e-4f);

        // The line of this push runs through the centre of mass, so it must not turn the body. A
        // mass of 1 gets 1 m/s, which over ten steps of 0.02 s gives the 0.2 m checked below.
        body.AddForceAtPosition(new Vector3(0f, 0f, 1f), body.WorldCenterOfMass, ForceMode.Impulse);
        world.Steps(10);
        Assert.True(body.AngularVelocity.Length() < 1e-4f, $"pushed through its centre of mass it spins at {body.AngularVelocity}");
        Assert.True(Vector4.Distance(Quaternion.Identity.ToVector(), body.Transform.Rotation.ToVector()) < 1e-4f);
        Assert.Equal(0.2f, body.Transform.Position.Z, 3);
        Assert.Equal(0f, body.Transform.Position.X, 4);

        // The object's origin is 1.5 m from the centre of mass, so the same push now has a lever
        // arm and must cause a spin about y.
        body.AddForceAtPosition(new Vector3(0f, 0f, 1f), root.Transform.Position, ForceMode.Impulse);
        world.Steps(1);
        Assert.True(MathF.Abs(body.AngularVelocity.Y) > 0.1f, "pushed at the handle it spins");
    }

    [Fact]
    public void A_centre_of_mass_that_is_set_wins_until_reset()
    {
        var world = PhysicsFixture.NewWorld();
        var body = world.Crate(new Vector3(0f, 3f, 0f));
        // The value is local to the body: at height 3 an offset of -0.4 puts the world centre at
        // 2.6. After the reset the centre comes from the colliders again, which for a single
        // centred box is the origin.
        body.CenterOfMass = new Vector3(0f, -0.4f, 0f);
        Assert.Equal(new Vector3(0f, -0.4f, 0f), body.CenterOfMass);
        Assert.True(Vector3.Distance(new Vector3(0f, 2.6f, 0f), body.WorldCenterOfMass) < 1e-5f);

        body.ResetCenterOfMass();
        Assert.True(body.CenterOfMass.Length() < 1e-5f);
    }

    [Fact]
    public void A_frozen_body_hangs_in_the_air_under_pushes_and_moves_again_once_released()
    {
        var world = PhysicsFixture.NewWorld();
        world.Floor();
        var body = world.Crate(new Vector3(0f, 3f, 0f));
        body.Constraints = RigidbodyConstraints.FreezeAll;

        // With a mass of 1 this would send a free crate off at 50 m/s along both axes. The pose is
        // compared exactly, so a frozen body may not drift at all.
        body.AddForce(new Vector3(50f, 50f, 0f), ForceMode.Impulse);
        body.AddTorque(new Vector3(0f, 10f, 0f), ForceMode.Impulse);
        world.Steps(50);
        Assert.Equal(new Vector3(0f, 3f, 0f), body.Transform.Position);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);

        var saved = body.Constraints;
        body.Constraints = RigidbodyConstraints.None;
        // At 5 m/s ten steps cover about 1 m. The height must also drop below 3, which would fail
        // if the upward push given while frozen had been kept and let loose now.
        body.AddForce(new Vector3(5f, 0f, 0f), ForceMode.VelocityChange);
        world.Steps(10);
        Assert.True(body.Transform.Position.X > 0.5f && body.Transform.Position.Y < 3f, $"released it moves: {body.Transform.Position}");

        // The body is moving and falling when it is frozen again, so it must stop at once and not
        // coast to a halt.
        body.Constraints = saved;
        var held = body.Transform.Position;
        world.Steps(10);
        Assert.Equal(held, body.Transform.Position);
    }

    [Fact]
    public void Freezing_one_axis_keeps_the_body_on_the_others()
    {
        var world = PhysicsFixture.NewWorld();
        var body = world.Crate(new Vector3(0f, 3f, 0f));
        // Only y and the turning are locked. Gravity therefore has no effect, and 1 m/s along x
        // for 25 steps, or 0.5 s, moves the crate 0.5 m.
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        body.AddForce(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        world.Steps(25);
        Assert.Equal(3f, body.Transform.Position.Y, 5);
        Assert.Equal(0.5f, body.Transform.Position.X, 3);
    }

    [Fact]
    public void Drag_divides_the_velocity_by_one_plus_drag_times_the_step_each_step()
    {
        var world = PhysicsFixture.NewWorld();
        var body = world.Ball(Vector3.Zero);
        body.UseGravity = false;
        // Each step divides the speed by 1 + 5 * 0.02 = 1.1, so 10 becomes about 9.09 and then
        // about 8.26. Two separate steps show that the factor compounds.
        body.Drag = 5f;
        body.Velocity = new Vector3(10f, 0f, 0f);
        world.Steps(1);
        Assert.Equal(10f / 1.1f, body.Velocity.X, 3);
        world.Steps(1);
        Assert.Equal(10f / 1.21f, body.Velocity.X, 3);
    }

    [Fact]
    public void A_body_without_gravity_floats_and_world_gravity_can_change()
    {
        var world = PhysicsFixture.NewWorld();
        var floating = world.Ball(new Vector3(0f, 5f, 0f), name: "floating");
        floating.UseGravity = false;
        var sideways = world.Ball(new Vector3(3f, 5f, 0f), name: "sideways");
        // Gravity is changed after both bodies exist, so it must reach bodies already in the
        // world. An acceleration of 2 for 1 s moves the second ball about 1 m along x, and its
        // unchanged height shows that the old gravity no longer acts.
        world.Physics().Gravity = new Vector3(2f, 0f, 0f);
        world.Steps(50);
        Assert.Equal(new Vector3(0f, 5f, 0f), floating.Transform.Position);
        Assert.True(sideways.Transform.Position.X > 3.5f && MathF.Abs(sideways.Transform.Position.Y - 5f) < 1e-4f, $"{sideways.Transform.Position}");
    }

    [Fact]
    public void Sleep_holds_a_body_in_mid_air_until_it_is_woken_or_pushed()
    {
        var world = PhysicsFixture.NewWorld();
        var body = world.Ball(new Vector3(0f, 5f, 0f));
        // The ball is put to sleep in mid-air before its first step, so nothing holds it up but
        // the sleep itself. Gravity alone must not wake it.
        body.Sleep();
        Assert.True(body.IsSleeping);
        world.Steps(20);
        Assert.Equal(new Vector3(0f, 5f, 0f), body.Transform.Position);

        body.WakeUp();
        Assert.False(body.IsSleeping);
        world.Steps(20);
        Assert.True(body.Transform.Position.Y < 4.8f);

        body.Sleep();
        var held = body.Transform.Position;
        // No WakeUp is called here: the push has to wake the body itself and still act in the same
        // step, moving it about 0.06 m along z.
        body.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        world.Steps(1);
        Assert.False(body.IsSleeping);
        Assert.True(body.Transform.Position.Z > held.Z);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_dynamic_one_it_moves_into()
    {
        var world = PhysicsFixture.NewWorld();
        world.Floor();
        var pusher = world.Crate(new Vector3(-2f, 0.5f, 0f), name: "pusher");
        pusher.IsKinematic = true;
        var crate = world.Crate(new Vector3(0f, 0.5f, 0f));
        world.Steps(5);

        // The target is set anew before each step, as each call asks for one move of 0.04 m. Fifty
        // of them take the pusher from -2 to 0.
        for (var i = 0; i < 50; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector3(0.04f, 0f, 0f));
            world.Steps(1);
        }

        Assert.Equal(0f, pusher.Transform.Position.X, 2);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 4);
        // Both crates are 1 m wide, so with the pusher's centre at 0 its face is at 0.5 and the
        // other crate's centre has to be near 1.
        Assert.True(crate.Transform.Position.X > 0.9f, $"the crate was pushed to {crate.Transform.Position}");

        // Moving the transform itself carries the body along; gravity and pushes never move it.
        pusher.Transform.Position = new Vector3(10f, 3f, 0f);
        pusher.AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse);
        world.Steps(20);
        Assert.Equal(new Vector3(10f, 3f, 0f), pusher.Position);
        Assert.Equal(Vector3.Zero, pusher.Velocity);

        // Height 3 was kept for 20 steps while kinematic. Once dynamic, gravity takes the body
        // about 0.8 m down in the same time.
        pusher.IsKinematic = false;
        world.Steps(20);
        Assert.True(pusher.Transform.Position.Y < 2.8f, "a body made dynamic falls");
    }

    [Fact]
    public void Turning_a_moving_body_kinematic_stops_it()
    {
        var world = PhysicsFixture.NewWorld();
        var body = world.Ball(new Vector3(0f, 5f, 0f));
        // The ball has both this sideways speed and some falling speed when it turns kinematic.
        // Neither may carry on, so the position is compared exactly.
        body.Velocity = new Vector3(4f, 0f, 0f);
        world.Steps(5);
        body.IsKinematic = true;
        var held = body.Transform.Position;
        world.Steps(10);
        Assert.Equal(held, body.Transform.Position);
    }

    [Fact]
    public void Setting_the_body_position_moves_body_and_transform_at_once()
    {
        var world = PhysicsFixture.NewWorld();
        var body = world.Ball(new Vector3(0f, 5f, 0f));
        world.Steps(3);
        // No step runs between these assignments and the checks. The transform, the body and the
        // shape that raycasts see must therefore all follow the setter directly.
        body.Position = new Vector3(7f, 1f, 2f);
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        Assert.Equal(new Vector3(7f, 1f, 2f), body.Transform.Position);
        Assert.Equal(new Vector3(7f, 1f, 2f), body.Position);
        Assert.True(world.Physics().Raycast(new Vector3(7f, 10f, 2f), -Vector3.UnitY, out var hit));
        Assert.Same(body, hit.Rigidbody);
    }

    [Fact]
    public void An_interpolated_body_is_drawn_between_its_last_two_steps()
    {
        var world = PhysicsFixture.NewWorld();
        var body = world.Ball(Vector3.Zero);
        body.UseGravity = false;
        body.Drag = 0f;
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        body.Velocity = new Vector3(1f, 0f, 0f);
        // Two whole steps put the body at 0.04 with no time left over, so the part steps below
        // start from a known point.
        world.Steps(2);

        // One and a half steps of time: one more step runs, and the drawing stands halfway through the one after.
        world.Tick(PhysicsFixture.Step * 1.5);
        // The third step takes the simulated position to 0.06, and half a step stays over. The
        // drawn position is halfway from 0.04 to 0.06, which is 0.05.
        var simulated = body.Position.X;
        Assert.Equal(3f * 0.02f, simulated, 4);
        Assert.Equal(simulated - 0.5f * 0.02f, body.Transform.Position.X, 4);

        // The drawn pose never leaks back into the simulation.
        world.Tick(PhysicsFixture.Step * 0.5);
        // The two halves make up a fourth step with nothing left over, so the body is at 0.08 and
        // is drawn a whole step behind, at 0.06. Had the drawn pose been read back as the body's
        // own, the simulated position would fall short.
        Assert.Equal(4f * 0.02f, body.Position.X, 4);
        Assert.Equal(body.Position.X - 0.02f, body.Transform.Position.X, 4);

        body.Interpolation = RigidbodyInterpolation.None;
        world.Steps(1);
        Assert.Equal(body.Position, body.Transform.Position);
    }

    [Fact]
    public void A_collider_belongs_to_the_nearest_body_above_it_and_is_static_without_one()
    {
        // The objects nest as outer, middle, inner, with bodies on outer and inner only. The
        // collider on middle must find its body by looking up past its own object.
        var world = PhysicsFixture.NewWorld();
        var outer = world.CreateObject("outer");
        outer.Transform.Position = new Vector3(0f, 10f, 0f);
        var outerBody = outer.AddComponent<Rigidbody>();
        var middle = world.CreateObject("middle", outer.Transform);
        var inner = world.CreateObject("inner", middle.Transform);
        inner.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        var innerBody = inner.AddComponent<Rigidbody>();
        var onMiddle = middle.AddComponent<SphereCollider>();
        var onInner = inner.AddComponent<SphereCollider>();
        var loose = world.CreateObject("loose").AddComponent<SphereCollider>();

        Assert.Same(outerBody, onMiddle.AttachedRigidbody);
        Assert.Same(innerBody, onInner.AttachedRigidbody);
        Assert.Null(loose.AttachedRigidbody);

        // A disabled body is passed over in the search, so its collider goes to the next enabled
        // body above, or becomes static if there is none. Enabling it again takes its own collider
        // back, but not the one on middle, which is above it.
        innerBody.Enabled = false;
        Assert.Same(outerBody, onInner.AttachedRigidbody);
        outerBody.Enabled = false;
        Assert.Null(onInner.AttachedRigidbody);
        innerBody.Enabled = true;
        Assert.Same(innerBody, onInner.AttachedRigidbody);
        Assert.Null(onMiddle.AttachedRigidbody);
    }

    [Fact]
    public void Bodies_nested_in_each_other_s_objects_each_end_where_the_simulation_put_them()
    {
        var world = PhysicsFixture.NewWorld();
        world.Floor();
        // A chain of three, each under the one before, as a ragdoll's limbs are; each flies its own way.
        var parent = world.Crate(new Vector3(0f, 5f, 0f), name: "hips");
        var limbs = new List<Rigidbody> { parent };
        for (var i = 1; i < 3; i++)
        {
            var limb = world.CreateObject($"limb{i}", limbs[^1].Transform);
            limb.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
            limb.AddComponent<BoxCollider>();
            limbs.Add(limb.AddComponent<Rigidbody>());
        }

        limbs[0].Velocity = new Vector3(0f, 0f, 1f);
        limbs[1].Velocity = new Vector3(0f, 3f, -1f);
        limbs[2].AngularVelocity = new Vector3(0f, 4f, 0f);
        // Writing a parent's transform moves its children too, so a limb placed before its parent
        // would be dragged off its simulated pose. The check runs after every step because such an
        // error can differ from step to step.
        for (var step = 0; step < 60; step++)
        {
            world.Steps(1);
            foreach (var limb in limbs)
            {
                Assert.True(Vector3.Distance(limb.Position, limb.Transform.Position) < 1e-4f, $"step {step}: {limb.Name} drawn at {limb.Transform.Position}, simulated at {limb.Position}");
                Assert.True(Vector4.Distance(limb.Rotation.ToVector(), limb.Transform.Rotation.ToVector()) < 1e-4f);
            }
        }
    }

    [Fact]
    public void An_interpolated_body_turned_every_frame_still_glides_between_its_steps()
    {
        var world = PhysicsFixture.NewWorld();
        var body = world.Ball(Vector3.Zero);
        body.UseGravity = false;
        body.Drag = 0f;
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        body.Velocity = new Vector3(1f, 0f, 0f);
        world.Steps(2);

        // As a projectile that faces its flight does: the rotation is set each frame, the position left to the simulation.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        // Setting the rotation must leave the position's glide alone. The body is simulated at
        // 0.06 and drawn at 0.05, just as without the turn, while the new facing shows at once in
        // both poses.
        body.Rotation = facing;
        world.Tick(PhysicsFixture.Step * 1.5);
        Assert.Equal(3f * 0.02f, body.Position.X, 4);
        Assert.Equal(body.Position.X - 0.5f * 0.02f, body.Transform.Position.X, 4);
        Assert.True(Vector4.Distance(facing.ToVector(), body.Transform.Rotation.ToVector()) < 1e-5f);
        Assert.True(Vector4.Distance(facing.ToVector(), body.Rotation.ToVector()) < 1e-5f);

        // Setting the position is a jump: drawn there at once, with nothing to glide from.
        body.Position = new Vector3(5f, 0f, 0f);
        // Half a step was left over, so this makes three quarters and no step runs. The body must
        // be drawn exactly at 5, with no blend from the old place.
        world.Tick(PhysicsFixture.Step * 0.25);
        Assert.Equal(new Vector3(5f, 0f, 0f), body.Transform.Position);
        // The time left over grows to 1.75 steps: one runs and 0.75 remains. The velocity survived
        // the jump, so the body is at 5.02 and drawn three quarters of the way there, at 5.015.
        world.Tick(PhysicsFixture.Step);
        Assert.Equal(5.02f, body.Position.X, 4);
        Assert.Equal(5.02f - 0.25f * 0.02f, body.Transform.Position.X, 4);
    }

    [Fact]
    public void A_body_moved_under_another_object_goes_on_simulating_and_so_do_the_others()
    {
        var world = PhysicsFixture.NewWorld();
        world.Floor();
        var holder = world.CreateObject("holder");
        holder.Transform.Position = new Vector3(0f, 1f, 0f);
        var moved = world.Crate(new Vector3(0f, 3f, 0f), name: "moved");
        var other = world.Crate(new Vector3(3f, 3f, 0f), name: "other");
        world.Steps(5);
        // Capturing starts just before the change of parent, so a warning from building the scene
        // cannot fail the check.
        using var capture = Log.Capture();

        moved.Transform.SetParent(holder.Transform);
        var atMove = moved.Transform.Position;
        world.Steps(1);
        Assert.DoesNotContain(capture.Entries, e => e.Level >= LogLevel.Warning);
        Assert.True(moved.Transform.Position.Y < atMove.Y, $"the moved crate stood still at {moved.Transform.Position}");
        // Both crates started at the same height and have fallen for the same number of steps.
        // Equal heights show that the moved one neither missed a step nor lost its falling speed.
        Assert.Equal(moved.Transform.Position.Y, other.Transform.Position.Y, 4);

        world.Steps(100);
        Assert.Equal(0.5f, moved.Transform.Position.Y, 1);
        Assert.Same(holder.Transform, moved.Transform.Parent);
    }

    [Fact]
    public void Drawing_nested_bodies_between_steps_never_changes_where_the_simulation_puts_them()
    {
        // A ragdoll's chain of limbs, each under the one before, all interpolated; the frames are not whole steps.
        static (Vector3[] Simulated, Vector3[] Drawn) Run(bool interpolate)
        {
            var world = PhysicsFixture.NewWorld();
            world.Floor();
            var limbs = new List<Rigidbody> { world.Crate(new Vector3(0f, 5f, 0f), name: "hips") };
            for (var i = 1; i < 3; i++)
            {
                var limb = world.CreateObject($"limb{i}", limbs[^1].Transform);
                limb.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
                limb.AddComponent<BoxCollider>();
                limbs.Add(limb.AddComponent<Rigidbody>());
            }

            foreach (var limb in limbs)
                limb.Interpolation = interpolate ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None;
            limbs[0].Velocity = new Vector3(3f, 0f, 1f);
            limbs[1].Velocity = new Vector3(0f, 3f, -1f);
            limbs[2].AngularVelocity = new Vector3(0f, 4f, 0f);
            // Forty frames of 0.7 steps come to about 28 steps, and most frames end partway
            // through one. That makes the interpolated run draw poses that differ from the
            // simulated ones.
            for (var frame = 0; frame < 40; frame++)
                world.Tick(PhysicsFixture.Step * 0.7);
            return ([.. limbs.Select(l => l.Position)], [.. limbs.Select(l => l.Transform.Position)]);
        }

        var plain = Run(interpolate: false);
        var smooth = Run(interpolate: true);
        // The comparison is exact: a drawn pose that fed back into a nested body, even slightly,
        // would make the two runs differ. The drawn positions only have to stay near, since they
        // trail behind.
        Assert.Equal(plain.Simulated, smooth.Simulated);
        for (var i = 0; i < plain.Simulated.Length; i++)
            Assert.True(Vector3.Distance(smooth.Simulated[i], smooth.Drawn[i]) < 0.1f, $"limb {i} drawn at {smooth.Drawn[i]}, simulated at {smooth.Simulated[i]}");
    }

    [Fact]
    public void An_interpolated_body_that_comes_to_rest_is_drawn_where_it_rests()
    {
        var world = PhysicsFixture.NewWorld();
        world.Floor();
        var ball = world.Ball(new Vector3(0f, 1f, 0f));
        ball.Interpolation = RigidbodyInterpolation.Interpolate;
        // The limit on steps ends the loop if the ball never falls asleep, and the assertion after
        // it then reports the failure.
        while (!ball.IsSleeping && world.Time.FixedStepCount < 500)
            world.Tick(PhysicsFixture.Step * 0.7);
        Assert.True(ball.IsSleeping);
        // A little more time passes after the body fell asleep. The drawing must have caught up
        // completely by then and not stay between the last two moving steps.
        world.Tick(PhysicsFixture.Step * 0.3);
        Assert.Equal(ball.Position, ball.Transform.Position);
    }

    [Fact]
    public void A_child_collider_moved_on_its_body_moves_the_shape_with_it()
    {
        var world = PhysicsFixture.NewWorld();
        var body = world.CreateObject("body").AddComponent<Rigidbody>();
        // Being kinematic keeps the body still, so only the child's own move can change where the
        // rays hit.
        body.IsKinematic = true;
        var part = world.CreateObject("part", body.Transform);
        var sphere = part.AddComponent<SphereCollider>();
        Assert.True(world.Physics().Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));

        part.Transform.LocalPosition = new Vector3(4f, 0f, 0f);
        // The child is moved through its transform, and the step is what gives the simulation the
        // chance to pick that up before the rays are cast.
        world.Steps(1);
        Assert.False(world.Physics().Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
        Assert.True(world.Physics().Raycast(new Vector3(4f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(sphere, hit.Collider);
    }

    [Fact]
    public void The_same_scene_simulated_twice_ends_bit_for_bit_the_same()
    {
        static float[] Run()
        {
            var world = PhysicsFixture.NewWorld();
            world.Floor();
            // The generator is created with a fixed seed inside Run, so both runs place the bodies
            // alike. A shared one would go on with other numbers in the second run.
            var random = new Random(7);
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 40; i++)
            {
                // Heights rise by 0.6, less than the size of neighbouring shapes, so some may
                // overlap at the start. The pile gives the solver many contacts, where a changing
                // order would show up in the results.
                var at = new Vector3(random.NextSingle() * 4f - 2f, 1f + i * 0.6f, random.NextSingle() * 4f - 2f);
                bodies.Add(i % 2 == 0 ? world.Crate(at) : world.Ball(at, 0.4f));
            }

            world.Steps(150);
            return [.. bodies.SelectMany(b => new[] { b.Position.X, b.Position.Y, b.Position.Z, b.Rotation.X, b.Rotation.Y, b.Rotation.Z, b.Rotation.W })];
        }

        // Seven numbers for each of the 40 bodies are compared without a tolerance, so one
        // differing value fails the test.
        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// Names the cases because attribute arguments must be constants, so the calls themselves
    /// cannot be passed to the theory.
    /// </summary>
    public enum BadInput
    {
        NaNForce,
        InfiniteImpulse,
        NaNTorque,
        ForceAtNaNPoint,
        NaNForceAtPoint,
        ZeroRotation,
        NaNMoveRotation,
    }

    /// <summary>A push or turn that is not a number is a programming error; it must not reach the simulation, where it would poison the body.</summary>
    [Theory]
    [InlineData(BadInput.NaNForce)]
    [InlineData(BadInput.InfiniteImpulse)]
    [InlineData(BadInput.NaNTorque)]
    [InlineData(BadInput.ForceAtNaNPoint)]
    [InlineData(BadInput.NaNForceAtPoint)]
    [InlineData(BadInput.ZeroRotation)]
    [InlineData(BadInput.NaNMoveRotation)]
    public void A_push_or_turn_that_is_not_finite_is_refused_and_the_body_stays_sound(BadInput input)
    {
        var world = PhysicsFixture.NewWorld();
        var body = world.Ball(new Vector3(0f, 5f, 0f));
        var nan = new Vector3(float.NaN, 0f, 0f);
        // Each call is wrapped and not yet made, so its exception is thrown inside the assertion
        // below. The default quaternion is finite but has zero length and so describes no
        // rotation.
        Action act = input switch
        {
            BadInput.NaNForce => () => body.AddForce(nan),
            BadInput.InfiniteImpulse => () => body.AddForce(new Vector3(0f, float.PositiveInfinity, 0f), ForceMode.Impulse),
            BadInput.NaNTorque => () => body.AddTorque(nan, ForceMode.VelocityChange),
            BadInput.ForceAtNaNPoint => () => body.AddForceAtPosition(Vector3.UnitX, nan),
            BadInput.NaNForceAtPoint => () => body.AddForceAtPosition(nan, Vector3.Zero, ForceMode.Impulse),
            BadInput.ZeroRotation => () => body.Rotation = default,
            _ => () => body.MoveRotation(new Quaternion(float.NaN, 0f, 0f, 1f)),
        };

        var e = Assert.ThrowsAny<ArgumentException>(act);
        // The message has to name the object, so that the faulty call can be found in a scene with
        // many bodies.
        Assert.Contains("ball", e.Message);
        // The ball must still fall after the refused call: finite values alone would not show that
        // it is still being simulated.
        world.Steps(5);
        Assert.True(float.IsFinite(body.Transform.Position.Y) && body.Transform.Position.Y < 5f, $"ball at {body.Transform.Position}");
        Assert.True(float.IsFinite(body.Transform.Rotation.W));
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a check such as
    /// mass &lt;= 0 would let it in. The old mass must remain after each refusal.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_mass_that_is_not_positive_and_finite_is_refused(float mass)
    {
        var body = PhysicsFixture.NewWorld().Ball(Vector3.Zero);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = mass);
        Assert.Contains("mass", e.Message);
        Assert.Equal(1f, body.Mass);
    }
}

/// <summary>
/// Makes rotations comparable as plain vectors. A quaternion and its negative describe the same
/// rotation, so one with a negative W is negated first: (0, 0, 0, -1) compares equal to the
/// identity.
/// </summary>
internal static class QuaternionExtensions
{
    public static Vector4 ToVector(this Quaternion q) => q.W < 0f ? new Vector4(-q.X, -q.Y, -q.Z, -q.W) : new Vector4(q.X, q.Y, q.Z, q.W);
}
