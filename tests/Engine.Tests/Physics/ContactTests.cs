/*
 * Checks which collision and trigger events listeners hear, in what order and with what data.
 * PhysicsListener components write each event to a Journal as "listener:Event(other)", and tests
 * that care about the order between objects make several listeners share one journal. Most tests
 * step the world, compare the whole journal, change something and step again. Comparing whole
 * lists catches repeated or false events as well as missing ones.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_landing_is_told_once_to_both_sides_with_the_other_collider_its_contacts_and_the_impact_speed()
    {
        var world = PhysicsFixture.NewWorld();
        var floor = world.Floor();
        floor.SceneObject.Tag = "Ground";
        floor.SceneObject.Layer = 4;
        var onFloor = floor.SceneObject.AddComponent<PhysicsListener>();
        var ball = world.Ball(new Vector3(0f, 2.5f, 0f));
        var onBall = ball.SceneObject.AddComponent<PhysicsListener>();
        // With one journal for both, the list also shows that the floor is told before the ball.
        onFloor.Journal = onBall.Journal;

        world.Steps(150);
        Assert.Equal(["floor:CollisionEnter(ball)", "ball:CollisionEnter(floor)"], onBall.Journal);

        var landing = onBall.Enters[0];
        Assert.Same(floor, landing.Collider);
        Assert.Same(ball.GetComponent<SphereCollider>(), landing.ThisCollider);
        // The floor has no body, so the ball sees none on the other side, while the floor does see
        // the ball's body below.
        Assert.Null(landing.Rigidbody);
        Assert.True(landing.SceneObject.CompareTag("Ground"));
        Assert.Equal(4, landing.SceneObject.Layer);
        Assert.True(landing.ContactCount >= 1);
        var contact = landing.GetContact(0);
        Assert.True(MathF.Abs(contact.Point.Y) < 0.05f, $"contact at {contact.Point}");
        Assert.True(Vector3.Dot(contact.Normal, Vector3.UnitY) > 0.99f, $"the floor pushes the ball up: {contact.Normal}");
        // A 2 m fall: about 6.3 m/s, seen as the floor coming up at the ball.
        Assert.InRange(landing.RelativeVelocity.Y, 5.5f, 6.6f);

        var seenByFloor = onFloor.Enters[0];
        Assert.Same(ball, seenByFloor.Rigidbody);
        // Each side gets the contact from its own point of view: the normal points towards the
        // listener, and the relative velocity changes sign along with it.
        Assert.True(Vector3.Dot(seenByFloor.GetContact(0).Normal, -Vector3.UnitY) > 0.99f);
        Assert.Equal(-landing.RelativeVelocity, seenByFloor.RelativeVelocity);

        onBall.Journal.Clear();
        // The ball is lifted clear of the floor by a jump and not by a bounce. Its contact must
        // still end, with one exit for each side.
        ball.Position = new Vector3(0f, 3f, 0f);
        world.Steps(2);
        Assert.Equal(["floor:CollisionExit(ball)", "ball:CollisionExit(floor)"], onBall.Journal);
    }

    [Fact]
    public void A_compound_body_hears_of_each_of_its_colliders_and_so_do_the_colliders_own_objects()
    {
        var world = PhysicsFixture.NewWorld();
        world.Floor();
        var root = world.CreateObject("table");
        // The legs are 1 m tall and centred at height 1, so they start 0.5 m above the floor and
        // both landings happen during the steps.
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        root.AddComponent<Rigidbody>();
        var onRoot = root.AddComponent<PhysicsListener>();
        foreach (var x in new[] { -1f, 1f })
        {
            var leg = world.CreateObject(x < 0f ? "left" : "right", root.Transform);
            leg.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            leg.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, 0.2f);
            leg.AddComponent<PhysicsListener>().Journal = onRoot.Journal;
        }

        world.Steps(100);
        // Two legs each touch down once and the root hears of both, which makes four lines. The
        // root's line is the same for either leg, so it is counted and not just looked for.
        Assert.Equal(4, onRoot.Journal.Count);
        Assert.Contains("left:CollisionEnter(floor)", onRoot.Journal);
        Assert.Contains("right:CollisionEnter(floor)", onRoot.Journal);
        Assert.Equal(2, onRoot.Journal.Count(j => j == "table:CollisionEnter(floor)"));
    }

    [Fact]
    public void A_body_whose_colliders_are_rebuilt_while_resting_does_not_hear_a_false_exit_and_enter()
    {
        var world = PhysicsFixture.NewWorld();
        world.Floor();
        var crate = world.Crate(new Vector3(0f, 0.5f, 0f));
        var listener = crate.SceneObject.AddComponent<PhysicsListener>();
        world.Steps(30);
        Assert.Equal(["crate:CollisionEnter(floor)"], listener.Journal);

        // Changing the size and the mass alters the shape under a crate that is already touching.
        // The journal must not grow, since the crate never left the floor.
        crate.GetComponent<BoxCollider>()!.Size = new Vector3(1.1f, 1f, 1f);
        crate.Mass = 3f;
        world.Steps(30);
        Assert.Equal(["crate:CollisionEnter(floor)"], listener.Journal);

        // Taking the collider away does end the contact, which shows that the silence above was
        // not simply a loss of events.
        crate.GetComponent<BoxCollider>()!.Enabled = false;
        world.Steps(2);
        Assert.Equal(["crate:CollisionEnter(floor)", "crate:CollisionExit(floor)"], listener.Journal);
    }

    /// <summary>As a ragdoll's limbs do, round after round: kinematic while animated, dynamic when knocked down.</summary>
    [Fact]
    public void A_body_made_kinematic_stops_touching_and_its_next_landing_is_a_new_contact()
    {
        var world = PhysicsFixture.NewWorld();
        world.Floor();
        var crate = world.Crate(new Vector3(0f, 0.5f, 0f));
        var listener = crate.SceneObject.AddComponent<PhysicsListener>();
        // The lid lies on the crate's top at height 1, so the crate has two contacts that can end
        // separately.
        var lid = world.Crate(new Vector3(0f, 1.5f, 0f), name: "lid");
        world.Steps(30);
        Assert.Equal(["crate:CollisionEnter(floor)", "crate:CollisionEnter(lid)"], listener.Journal);

        // Kinematic on the static floor: that pair has no contact any more; the dynamic lid still rests on it.
        listener.Journal.Clear();
        crate.IsKinematic = true;
        world.Steps(2);
        Assert.Equal(["crate:CollisionExit(floor)"], listener.Journal);

        listener.Journal.Clear();
        // Moving the transform takes the kinematic crate out from under the lid, which ends the
        // second contact.
        crate.Transform.Position = new Vector3(5f, 2f, 0f);
        world.Steps(2);
        Assert.Equal(["crate:CollisionExit(lid)"], listener.Journal);

        listener.Journal.Clear();
        // The crate falls 1.5 m from height 2 and must report the floor again, though it touched
        // it earlier in the test.
        crate.IsKinematic = false;
        world.Steps(60);
        Assert.Equal(["crate:CollisionEnter(floor)"], listener.Journal);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
    }

    [Fact]
    public void Layers_that_ignore_each_other_pass_through_and_meet_again_when_allowed()
    {
        var world = PhysicsFixture.NewWorld();
        var physics = world.Physics();
        world.Floor();
        var ghost = world.Ball(new Vector3(0f, 1f, 0f), name: "ghost");
        ghost.SceneObject.Layer = 9;
        var ball = world.Ball(new Vector3(3f, 1f, 0f));
        physics.IgnoreLayerCollision(9, 0);
        // The layers are asked for in the opposite order to the one they were set in, as the
        // setting holds for the pair and not for a direction.
        Assert.True(physics.GetIgnoreLayerCollision(0, 9));
        Assert.False(physics.GetIgnoreLayerCollision(0, 0));

        // Forty steps are 0.8 s, enough to fall about 3 m without a floor. The ball beside it
        // stays on layer 0 and has to land as usual.
        world.Steps(40);
        Assert.True(ghost.Transform.Position.Y < -1f, "the ghost fell through the floor");
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);

        // A body that changes layer loses the contacts it had.
        ball.SceneObject.Layer = 9;
        world.Steps(40);
        Assert.True(ball.Transform.Position.Y < -1f, "after changing layer the ball fell through too");

        physics.IgnoreLayerCollision(9, 0, false);
        var late = world.Ball(new Vector3(6f, 1f, 0f));
        late.SceneObject.Layer = 9;
        world.Steps(60);
        Assert.Equal(0.5f, late.Transform.Position.Y, 1);
    }

    [Fact]
    public void Turning_on_an_ignored_pair_drops_a_resting_body_through()
    {
        var world = PhysicsFixture.NewWorld();
        world.Floor();
        var crate = world.Crate(new Vector3(0f, 0.5f, 0f));
        crate.SceneObject.Layer = 12;
        world.Steps(100);
        Assert.True(crate.IsSleeping);

        // The crate is asleep, so ignoring the pair has to wake it as well as drop the contact; a
        // sleeping body would stay hanging in the air.
        world.Physics().IgnoreLayerCollision(12, 0);
        world.Steps(40);
        Assert.True(crate.Transform.Position.Y < -1f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void A_trigger_tells_of_a_ball_that_falls_through_it_once_on_entry_and_once_on_exit()
    {
        var world = PhysicsFixture.NewWorld();
        world.Floor();
        // The zone fills heights 2.5 to 3.5. The ball starts above it and comes to rest well
        // below, so it enters and leaves exactly once, and the zone is told before the ball each
        // time.
        var zone = world.Wall(new Vector3(0f, 3f, 0f), new Vector3(2f, 1f, 2f), "zone");
        zone.IsTrigger = true;
        var onZone = zone.SceneObject.AddComponent<PhysicsListener>();
        var ball = world.Ball(new Vector3(0f, 6f, 0f), 0.25f);
        var onBall = ball.SceneObject.AddComponent<PhysicsListener>();
        onBall.Journal = onZone.Journal;

        world.Steps(200);
        Assert.Equal(
            ["zone:TriggerEnter(ball)", "ball:TriggerEnter(zone)", "zone:TriggerExit(ball)", "ball:TriggerExit(zone)", "ball:CollisionEnter(floor)"],
            onZone.Journal);
        Assert.Equal(0.25f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_trigger_with_nothing_inside_says_nothing_and_one_that_a_body_sleeps_in_says_enter_once()
    {
        var world = PhysicsFixture.NewWorld();
        world.Floor();
        var empty = world.Wall(new Vector3(10f, 1f, 0f), Vector3.One, "empty");
        empty.IsTrigger = true;
        var onEmpty = empty.SceneObject.AddComponent<PhysicsListener>();
        // The pad reaches from the floor to height 0.5, so the crate rests on the floor inside it.
        // The journal holds no line about the floor, which the pad also touches.
        var pad = world.Wall(new Vector3(0f, 0.25f, 0f), new Vector3(2f, 0.5f, 2f), "pad");
        pad.IsTrigger = true;
        var onPad = pad.SceneObject.AddComponent<PhysicsListener>();
        var crate = world.Crate(new Vector3(0f, 0.5f, 0f));

        world.Steps(200);
        Assert.True(crate.IsSleeping);
        Assert.Empty(onEmpty.Journal);
        // The crate is asleep inside the pad by now. Falling asleep must count neither as leaving
        // nor as a fresh entry.
        Assert.Equal(["pad:TriggerEnter(crate)"], onPad.Journal);

        // Leaving the simulation is not leaving the trigger: nothing is said.
        crate.SceneObject.Destroy();
        world.Steps(5);
        Assert.Equal(["pad:TriggerEnter(crate)"], onPad.Journal);
    }

    [Fact]
    public void A_kinematic_trigger_moved_over_a_static_collider_reports_it_and_triggers_follow_the_layer_matrix()
    {
        var world = PhysicsFixture.NewWorld();
        var physics = world.Physics();
        var post = world.Wall(new Vector3(3f, 0f, 0f), Vector3.One, "post");
        var sensor = world.Ball(Vector3.Zero, name: "sensor");
        // Neither object is moved by the simulation: the sensor is kinematic and the post has no
        // body. The overlap must still be noticed when the sensor's transform is moved.
        sensor.IsKinematic = true;
        sensor.GetComponent<SphereCollider>()!.IsTrigger = true;
        var onSensor = sensor.SceneObject.AddComponent<PhysicsListener>();

        sensor.Transform.Position = new Vector3(3f, 0f, 0f);
        world.Steps(1);
        sensor.Transform.Position = new Vector3(6f, 0f, 0f);
        world.Steps(1);
        Assert.Equal(["sensor:TriggerEnter(post)", "sensor:TriggerExit(post)"], onSensor.Journal);

        onSensor.Journal.Clear();
        post.SceneObject.Layer = 31;
        physics.IgnoreLayerCollision(0, 31);
        // The sensor is put over the post while their layers ignore each other, so nothing is
        // said. Allowing the pair again must report the overlap though neither object has moved
        // since.
        sensor.Transform.Position = new Vector3(3f, 0f, 0f);
        world.Steps(2);
        Assert.Empty(onSensor.Journal);
        physics.IgnoreLayerCollision(0, 31, false);
        world.Steps(1);
        Assert.Equal(["sensor:TriggerEnter(post)"], onSensor.Journal);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_hear()
    {
        var world = PhysicsFixture.NewWorld();
        world.Floor();
        var ball = world.Ball(new Vector3(0f, 1f, 0f));
        // The failing listener is added before the other on the same object, so the second one
        // hears the landing only if the exception is held back for each callback separately.
        var failing = ball.SceneObject.AddComponent<PhysicsListener>();
        failing.OnEvent = _ => throw new InvalidOperationException("boom");
        var after = ball.SceneObject.AddComponent<PhysicsListener>();
        using var capture = Log.Capture();

        world.Steps(60);
        Assert.True(capture.Contains(LogLevel.Error, "OnCollisionEnter of PhysicsListener on 'ball' failed"));
        Assert.Equal(["ball:CollisionEnter(floor)"], after.Journal);
    }

    [Fact]
    public void Destroying_objects_from_a_callback_is_safe_for_the_rest_of_the_step_and_after()
    {
        var world = PhysicsFixture.NewWorld();
        var floor = world.Floor();
        var onFloor = floor.SceneObject.AddComponent<PhysicsListener>();
        // The balls start 0.1 m above the floor at the same height, so they land together and
        // several callbacks fall in the same step.
        var balls = Enumerable.Range(0, 5).Select(i => world.Ball(new Vector3(i * 2f, 0.6f, 0f), name: $"ball{i}")).ToList();
        foreach (var b in balls)
        {
            var listener = b.SceneObject.AddComponent<PhysicsListener>();
            listener.Journal = onFloor.Journal;
            listener.OnEvent = l => l.SceneObject.Destroy();
        }

        // The floor's callback destroys the last ball whichever ball it was told of, so a ball can
        // vanish before its own event is delivered. Later calls destroy the same object again and
        // must do nothing harmful.
        onFloor.OnEvent = _ => balls[4].SceneObject.Destroy();
        using var capture = Log.Capture();
        world.Steps(60);
        Assert.DoesNotContain(capture.Entries, e => e.Level == LogLevel.Error);
        Assert.All(balls, b => Assert.False(b.IsAlive));
        Assert.Equal(0, world.Physics().BodyCount);
        // The ray ends at height 0.1, above the floor, so the only thing it could hit is a shape
        // left behind by the first ball.
        Assert.False(world.Physics().Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 4.9f), $"hit {hit}");
    }
}
