/*
 * Tests the bullet's flight apart from bodies: the dead zone, the sweep's limit of ten, breaking
 * and pushing, waking props, release, damage rounding, and the tracer and bullet time visuals.
 * Each test places objects along +z through BulletFixture, fires, steps the world and reads what
 * the objects recorded. The bullet covers 2 units a step, so objects between z 10 and 12 share one
 * stretch and are met by the same sweep. Pushes arrive two physics steps after the hit, so tests
 * that measure velocity step on after the strike.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Vellox;

namespace Game.Tests.Combat.Bullets;

public class BulletFlightTests
{
    /// <summary>
    /// Depths short of the 5 unit dead zone, the last of them close to its edge.
    /// </summary>
    private static readonly float[] NearDepths = [1.5f, 3f, 4.9f];

    [Fact]
    public void Nothing_inside_the_dead_zone_is_struck_even_by_the_step_that_leaves_it()
    {
        var f = new BulletFixture();
        // 4.9 lies on the stretch of the first step that ends beyond 5 units.
        var near = NearDepths.Select(z => f.Target(z, $"near {z}")).ToList();
        var nearChunk = f.Chunk(4f);
        var prop = f.SleepingProp(2.5f);
        // Lies on the stretch from 6 to 8, just past the dead zone. Its hit proves that the bullet
        // was striking at all.
        var far = f.Target(7f, "far");

        f.FireAlongZ();
        f.Steps(10);

        Assert.All(near, t => Assert.Empty(t.Hits));
        Assert.False(nearChunk.IsBroken);
        Assert.True(prop.IsAsleep);
        Assert.Single(far.Hits);
    }

    [Fact]
    public void A_sweep_through_more_than_ten_bodies_strikes_only_the_nearest_ten()
    {
        var f = new BulletFixture();
        // All twelve lie on the stretch of one step (z 10 to 12).
        var targets = Enumerable.Range(0, 12).Select(i => f.Target(10.3f + (0.12f * i), $"t{i}")).ToList();

        f.FireAlongZ();
        f.Steps(10);

        // The list runs from near to far, so the two zeros at the end show that the farthest were
        // left out and that no later step picked them up.
        Assert.Equal([.. Enumerable.Repeat(1, 10), 0, 0], targets.Select(t => t.Hits.Count));
    }

    [Fact]
    public void A_chunk_breaks_with_the_full_push_and_keeps_a_hundredth_for_its_hit_and_delayed_push()
    {
        var f = new BulletFixture();
        var chunk = f.Chunk(10.5f);
        var recorder = chunk.GetComponent<HitRecorder>()!;
        var body = chunk.GetComponent<Rigidbody>()!;

        f.FireAlongZ();
        f.Steps(7);
        Assert.True(chunk.IsBroken);
        AssertNear(new Vector3(0f, 0f, 20f), chunk.LastBreakForce, 1e-3f);
        var (_, force) = Assert.Single(recorder.Hits);
        // A hundredth of the 20 that broke the chunk.
        AssertNear(new Vector3(0f, 0f, 0.2f), force, 1e-4f);

        // The break's impulse alone gives a unit mass 20 units a second; the delayed push adds 0.2 N over one step.
        f.Steps(1);
        Assert.Equal(20f, body.Velocity.Z, 3);
        f.Steps(5);
        // The fixture makes the chunk kinematic, so it can only gain speed once the break has
        // freed it.
        Assert.False(body.IsKinematic);
        Assert.Equal(20f + (0.2f * BulletFixture.Step), body.Velocity.Z, 3);
    }

    [Fact]
    public void A_struck_body_is_pushed_two_physics_steps_after_the_hit_and_only_once()
    {
        var f = new BulletFixture();
        var target = f.Target(10.5f);
        var body = target.GetComponent<Rigidbody>()!;
        // The fixture's targets are kinematic and would not answer to a force. With gravity off as
        // well, the push is the only source of velocity.
        body.IsKinematic = false;
        body.UseGravity = false;

        f.FireAlongZ();
        f.Steps(7);
        var (point, force) = Assert.Single(target.Hits);
        AssertNear(new Vector3(0f, 0f, 20f), force, 1e-3f);
        // The hit point is on the near face, half the box's 0.05 thickness before its centre.
        Assert.Equal(10.5f - 0.025f, point.Z, 2);

        f.Steps(1);
        Assert.Equal(0f, body.Velocity.Z, 4);
        f.Steps(1);
        var pushed = body.Velocity.Z;
        f.Steps(5);

        // A 20 N push for one 0.02 s step on a unit mass.
        Assert.Equal(0.4f, pushed, 3);
        // Unchanged after five more steps. A second push would have brought it to 0.8.
        Assert.Equal(0.4f, body.Velocity.Z, 3);
    }

    /// <summary>
    /// Each name selects a case in the switch of the test below. "awake prop" has no case of its
    /// own and goes to the default, as would a newly added name.
    /// </summary>
    public static TheoryData<string> Stoppers => ["wall", "body", "awake prop"];

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void The_wake_up_stops_at_the_first_hit_that_is_not_a_sleeping_prop(string stopper)
    {
        var f = new BulletFixture();
        // The first prop, the stopper and the prop behind stand at 10.3, 10.8 and 11.3, all within
        // one stretch, so only the stopper keeps the last one asleep.
        var first = f.SleepingProp(10.3f, "first");
        switch (stopper)
        {
            case "wall":
                f.Wall(10.8f);
                break;
            case "body":
                f.Target(10.8f);
                break;
            default:
                f.SleepingProp(10.8f, "awake").IsAsleep = false;
                break;
        }

        var behind = f.SleepingProp(11.3f, "behind");

        f.FireAlongZ();
        f.Steps(10);

        Assert.False(first.IsAsleep);
        Assert.True(behind.IsAsleep);
    }

    [Fact]
    public void A_collider_is_found_to_belong_to_its_prop_and_one_of_no_prop_is_asked_again_later()
    {
        var f = new BulletFixture();
        var prop = f.SleepingProp(10f);
        var wall = f.Wall(20f);

        Assert.True(Bullet.TryGetChunkGraphManager(prop.GetComponent<BoxCollider>()!, out var found));
        Assert.Same(prop, found);
        Assert.False(Bullet.TryGetChunkGraphManager(wall, out var none));
        Assert.Null(none);

        // The wall was already looked up without success. Finding the late manager shows that a
        // negative answer is not kept for the collider.
        var late = wall.SceneObject.AddComponent<Cleavix.ChunkGraphManager>();
        Assert.True(Bullet.TryGetChunkGraphManager(wall, out found));
        Assert.Same(late, found);
    }

    [Fact]
    public void A_reused_bullet_starts_with_an_empty_struck_set()
    {
        var f = new BulletFixture();
        var target = f.Target(10.5f);

        f.FireAlongZ();
        f.Steps(10);
        Assert.Single(target.Hits);

        // The target is kinematic and has not moved, so the same bullet meets it again. A struck
        // set kept from the first shot would hold the count at one.
        f.FireAlongZ();
        f.Steps(10);
        Assert.Equal(2, target.Hits.Count);
    }

    [Fact]
    public void A_bullet_asks_to_be_released_once_past_500_units_and_again_after_a_new_shot()
    {
        var f = new BulletFixture();
        var released = 0;
        f.Bullet.OnBulletReleased += b =>
        {
            Assert.Same(f.Bullet, b);
            released++;
        };

        // Starting at 480 puts the bullet at 500 after ten steps, not yet past the limit. It has
        // flown only 20 units by then, so the limit concerns where it is, not how far it has
        // flown.
        f.FireAlongZ(480f);
        f.Steps(10);
        Assert.Equal(0, released);
        f.Steps(2);
        Assert.Equal(1, released);
        f.Steps(20);
        // The bullet flies on after asking, and the further steps must not raise the event again.
        Assert.Equal(1, released);

        f.FireAlongZ(480f);
        f.Steps(20);
        Assert.Equal(2, released);
    }

    /// <summary>
    /// Halves go to the even neighbour: 10.5 gives 10 where rounding away from zero would give 11,
    /// and -2.5 gives -2 instead of -3. 10.6 is no half and rounds as usual.
    /// </summary>
    [Theory]
    [InlineData(10.5f, 10)]
    [InlineData(11.5f, 12)]
    [InlineData(10.6f, 11)]
    [InlineData(-2.5f, -2)]
    public void SetStats_rounds_the_damage_half_to_even(float dmg, int expected)
    {
        var f = new BulletFixture();
        f.Bullet.SetStats(dmg);
        Assert.Equal(expected, f.Bullet.Damage);
    }

    [Fact]
    public void A_shot_flies_at_the_launch_impulse_falls_by_its_extra_gravity_and_faces_its_velocity()
    {
        var f = new BulletFixture();
        f.Bullet._gravityMultiplier = 1f;
        var direction = Vector3.Normalize(new Vector3(0f, 0.6f, 0.8f));

        f.Fire(Vector3.Zero, direction);
        f.Steps(1);
        // The launch gives (0, 60, 80). The tolerance leaves room for one step of gravity, 9.81 x
        // 0.02 = 0.196.
        AssertNear(direction * 100f, f.Bullet.Rigidbody!.Velocity, 0.3f);
        f.Steps(50);

        // Its own rigid body has no gravity: the fall is the extra gravity alone, mass 1 x g.
        var velocity = f.Bullet.Rigidbody.Velocity;
        Assert.Equal(80f, velocity.Z, 1);
        // 51 steps make 1.02 s, a loss of about 10.0 from the upward 60. The range allows 3%
        // either side of one second's fall.
        Assert.InRange(velocity.Y, 60f - (9.81f * 1.03f), 60f - (9.81f * 0.97f));
        AssertNear(Vector3.Normalize(velocity), f.Bullet.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void A_bullet_shot_while_its_object_is_off_flies_once_it_is_switched_on()
    {
        var f = new BulletFixture();
        // The shot is given while the object is inactive, so the launch must survive until it is
        // switched on. Five steps from then make 10 units.
        f.Bullet.SceneObject.SetActive(false);
        f.FireAlongZ();
        f.Bullet.SceneObject.SetActive(true);
        f.Steps(5);

        Assert.Equal(10f, f.Bullet.Transform.Position.Z, 1);
    }

    /// <summary>
    /// The mesh loses a fifth in ten frames and rests at half size by forty. The colour is still
    /// whole at ten, at 40% by forty and gone by sixty.
    /// </summary>
    [Theory]
    [InlineData(10, 0.8f, 1f)]
    [InlineData(40, 0.5f, 0.4f)]
    [InlineData(60, 0.5f, 0f)]
    public void The_tracer_stretches_from_the_muzzle_while_the_mesh_shrinks_and_the_colour_fades(int frames, float meshScale, float alphaShare)
    {
        var f = new BulletFixture();
        var tracer = f.Bullet._tracer!;
        var material = tracer.SceneObject.GetComponent<MeshRenderer>()!.Material!;
        // Read before the shot, because the fade changes the alpha of this same material.
        var baseAlpha = material.Color.A;
        // Away from the origin, so a tracer anchored to the world's origin instead of the muzzle
        // would fail.
        var muzzle = new Vector3(1f, 1.5f, 0f);

        f.Fire(muzzle, Vector3.UnitZ);
        f.Steps(frames);

        var position = f.Bullet.Transform.Position;
        Assert.Equal(meshScale, f.Bullet._mesh!.LocalScale.X, 3);
        Assert.Equal(meshScale, f.Bullet._mesh.LocalScale.Z, 3);
        Assert.Equal(baseAlpha * alphaShare, material.Color.A, 3);
        // The tracer is centred halfway and scaled to the full distance. After ten frames the
        // bullet is 20 units out, so the centre lies 10 along and the length is 20.
        AssertNear((muzzle + position) * 0.5f, tracer.Position, 1e-3f);
        Assert.Equal(Vector3.Distance(muzzle, position), tracer.LocalScale.Z, 2);
        AssertNear(Vector3.UnitZ, tracer.Forward, 1e-4f);
    }

    [Fact]
    public void A_new_shot_resets_the_tracer_and_mesh()
    {
        var f = new BulletFixture();
        var material = f.Bullet._tracer!.SceneObject.GetComponent<MeshRenderer>()!.Material!;
        var baseColor = material.Color;
        f.FireAlongZ();
        f.Steps(60);

        f.FireAlongZ();

        // Sixty frames had faded the colour out and halved the mesh. No step runs after the second
        // shot, so Shoot does the reset itself.
        Assert.Equal(baseColor, material.Color);
        Assert.Equal(1f, f.Bullet._mesh!.LocalScale.X);
    }

    [Fact]
    public void Bullet_time_slows_the_bullet_twenty_times_shows_its_trail_and_line_and_gives_the_speed_back()
    {
        var f = new BulletFixture();
        var trail = f.Bullet.bulletTimeTrail!;
        var line = f.Bullet.bulletTimeLine!;
        Assert.False(trail.IsPlaying);
        Assert.False(line.ActiveSelf);

        f.FireAlongZ();
        f.Steps(3);
        f.Bullet.Interpolation(true);
        Assert.Equal(5f, f.Bullet.Rigidbody!.Velocity.Z, 3);
        Assert.Equal(RigidbodyInterpolation.Interpolate, f.Bullet.Rigidbody.Interpolation);
        Assert.True(trail.IsPlaying);
        Assert.True(line.ActiveSelf);

        f.Steps(2);
        // Still 5 after two steps: the slowdown is applied once on entry, not again at each step.
        Assert.Equal(5f, f.Bullet.Rigidbody.Velocity.Z, 3);
        f.Bullet.Interpolation(false);
        Assert.Equal(100f, f.Bullet.Rigidbody.Velocity.Z, 2);
        Assert.Equal(RigidbodyInterpolation.None, f.Bullet.Rigidbody.Interpolation);
        Assert.False(trail.IsEmitting);
        Assert.False(line.ActiveSelf);
    }

    /// <summary>
    /// Compares by the distance between the two vectors, so one tolerance covers all three axes
    /// together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
