/*
 * Tests ray casts, sphere casts, sphere overlaps and closest-point queries against scenes small
 * enough to work out by hand. Many tests start from ThreeBoxes and derive their distances from its
 * box faces. Queries are often made without stepping the world, because they must reflect the
 * colliders as they stand at the call. The NonAlloc forms fill a buffer owned by the caller and
 * return a count, so only that many entries are meaningful.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using StaticPhysics = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// A layer number, not a mask; it is shifted into a bit where a mask is needed.
    /// </summary>
    private const int Props = 8;

    /// <summary>Three 1-unit boxes on the x axis at 2, 5 and 8, the middle one on layer <see cref="Props"/>.</summary>
    private static (World World, PhysicsWorld Physics, BoxCollider[] Boxes) ThreeBoxes()
    {
        // The boxes span 1.5 to 2.5, 4.5 to 5.5 and 7.5 to 8.5 on x. The distances expected in the
        // tests come from these faces, so moving a box changes them all.
        var world = PhysicsFixture.NewWorld();
        var boxes = new[]
        {
            world.Wall(new Vector3(2f, 0f, 0f), Vector3.One, "near"),
            world.Wall(new Vector3(5f, 0f, 0f), Vector3.One, "middle", layer: Props),
            world.Wall(new Vector3(8f, 0f, 0f), Vector3.One, "far"),
        };
        return (world, world.Physics(), boxes);
    }

    [Fact]
    public void A_sphere_cast_through_three_boxes_reports_all_three_nearest_first_and_a_mask_leaves_some_out()
    {
        var (_, physics, boxes) = ThreeBoxes();
        var hits = new RaycastHit[10];

        // A cast distance is how far the sphere's centre travels before touching. The near face is
        // at 1.5, so a radius of 0.25 stops at 1.25; the others follow at 4.25 and 7.25.
        var n = physics.SphereCastNonAlloc(Vector3.Zero, 0.25f, Vector3.UnitX, hits, 20f);
        Assert.Equal(3, n);
        Assert.Equal(boxes, hits[..n].Select(h => h.Collider));
        float[] distances = [1.25f, 4.25f, 7.25f];
        for (var i = 0; i < n; i++)
        {
            Assert.Equal(distances[i], hits[i].Distance, 3);
            // The contact lies one radius ahead of the stopped centre, which is the box face
            // itself: 1.25 + 0.25 = 1.5.
            Assert.True(Vector3.Distance(new Vector3(distances[i] + 0.25f, 0f, 0f), hits[i].Point) < 3e-3f, $"hit {i} at {hits[i].Point}");
            Assert.True(Vector3.Distance(-Vector3.UnitX, hits[i].Normal) < 1e-3f, $"hit {i} normal {hits[i].Normal}");
            // Walls have a collider but no body, so the hit carries no Rigidbody.
            Assert.Null(hits[i].Rigidbody);
        }

        // Inverting the single bit keeps the other 31 layers, so just the middle box drops out.
        n = physics.SphereCastNonAlloc(Vector3.Zero, 0.25f, Vector3.UnitX, hits, 20f, layerMask: ~(1 << Props));
        Assert.Equal([boxes[0], boxes[2]], hits[..n].Select(h => h.Collider));

        // A reach of 6 includes the middle box at 4.25 but not the far one at 7.25.
        n = physics.SphereCastNonAlloc(Vector3.Zero, 0.25f, Vector3.UnitX, hits, 6f);
        Assert.Equal(2, n);
    }

    [Fact]
    public void A_full_buffer_keeps_the_nearest_hits()
    {
        var (_, physics, boxes) = ThreeBoxes();
        var hits = new RaycastHit[2];
        // Cast from x = 10 towards the left, the far box comes first at 10 - 8.5 - 0.25 = 1.25,
        // then the middle one at 4.25. The near box, at 7.25, finds no room in the two slots. The
        // order follows the cast, not the order of creation.
        Assert.Equal(2, physics.SphereCastNonAlloc(new Vector3(10f, 0f, 0f), 0.25f, -Vector3.UnitX, hits, 20f));
        Assert.Equal([boxes[2], boxes[1]], hits.Select(h => h.Collider));
        // An empty buffer is allowed and gives a count of 0.
        Assert.Equal(0, physics.SphereCastNonAlloc(Vector3.Zero, 0.25f, Vector3.UnitX, Span<RaycastHit>.Empty, 20f));
    }

    [Fact]
    public void A_collider_the_sphere_starts_in_is_reported_at_distance_zero_with_a_point_on_it()
    {
        var (_, physics, boxes) = ThreeBoxes();
        var hits = new RaycastHit[10];
        // The sphere reaches x = 1.55 and so dips 0.05 into the near box, while its centre is
        // still outside.
        var start = new Vector3(1.3f, 0.2f, 0f);

        var n = physics.SphereCastNonAlloc(start, 0.25f, Vector3.UnitX, hits, 20f);
        Assert.Equal(3, n);
        Assert.Same(boxes[0], hits[0].Collider);
        Assert.Equal(0f, hits[0].Distance);
        // The deepest point of the overlap lies on the box's near face, and the sphere gets out the way it came.
        Assert.Equal(1.5f, hits[0].Point.X, 3);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hits[0].Normal) < 1e-3f, $"normal {hits[0].Normal}");

        // The first-hit cast passes over what it starts in.
        Assert.True(physics.SphereCast(start, 0.25f, Vector3.UnitX, out var first, 20f));
        Assert.Same(boxes[1], first.Collider);
        Assert.Equal(4.5f - 0.25f - 1.3f, first.Distance, 3);
    }

    /// <summary>
    /// A centre inside the box leaves through the closest face. At (2, 0.3, 0) the top is 0.2 away
    /// and the sides 0.5, so the way out is up; at (2.4, 0, 0.1) the right face is just 0.1 away.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> StartOverlaps => new()
    {
        // Where the sphere starts, the point reported on the near box (x 1.5 to 2.5) and the way out.
        { new Vector3(1.3f, 0.2f, 0f), new Vector3(1.5f, 0.2f, 0f), -Vector3.UnitX },
        { new Vector3(2f, 0.3f, 0f), new Vector3(2f, 0.5f, 0f), Vector3.UnitY },
        { new Vector3(2.4f, 0f, 0.1f), new Vector3(2.5f, 0f, 0.1f), Vector3.UnitX },
        { new Vector3(2.1f, -0.35f, 0f), new Vector3(2.1f, -0.5f, 0f), -Vector3.UnitY },
    };

    /// <summary>From outside or with its centre inside, a start overlap points the sphere out the nearest way.</summary>
    [Theory]
    [MemberData(nameof(StartOverlaps))]
    public void A_start_overlap_gives_the_nearest_surface_point_and_the_way_out(Vector3 start, Vector3 point, Vector3 normal)
    {
        var (_, physics, boxes) = ThreeBoxes();
        var hits = new RaycastHit[10];
        // The cast runs along z while the expected normals lie on x and y, so a normal simply
        // taken from the cast direction would fail. The other boxes are out of its path, which
        // leaves one hit.
        var n = physics.SphereCastNonAlloc(start, 0.25f, Vector3.UnitZ, hits, 1f);
        Assert.Equal(1, n);
        Assert.Same(boxes[0], hits[0].Collider);
        Assert.Equal(0f, hits[0].Distance);
        Assert.True(Vector3.Distance(point, hits[0].Point) < 5e-3f, $"point {hits[0].Point}");
        Assert.True(Vector3.Distance(normal, hits[0].Normal) < 1e-3f, $"normal {hits[0].Normal}");
    }

    [Fact]
    public void A_sphere_of_no_radius_casts_and_overlaps_as_a_point()
    {
        var (_, physics, boxes) = ThreeBoxes();
        Assert.True(physics.SphereCast(Vector3.Zero, 0f, Vector3.UnitX, out var hit, 20f));
        Assert.Same(boxes[0], hit.Collider);
        // With no radius to subtract, the distance is that of the face itself: 1.5 here, and 4.5
        // for the middle box below.
        Assert.Equal(1.5f, hit.Distance, 3);

        var hits = new RaycastHit[10];
        Assert.Equal(3, physics.SphereCastNonAlloc(Vector3.Zero, 0f, Vector3.UnitX, hits, 20f));
        Assert.Equal(boxes, hits[..3].Select(h => h.Collider));
        Assert.Equal(4.5f, hits[1].Distance, 3);

        var found = new Collider?[4];
        // The first point lies inside the middle box, the second at 3.5 in the gap between 2.5 and
        // 4.5.
        Assert.Equal(1, physics.OverlapSphereNonAlloc(new Vector3(5.2f, 0.1f, 0f), 0f, found));
        Assert.Same(boxes[1], found[0]);
        Assert.Equal(0, physics.OverlapSphereNonAlloc(new Vector3(3.5f, 0f, 0f), 0f, found));
    }

    /// <summary>
    /// Three ways to have no length: a zero reach, a zero direction and a negative reach. They give
    /// an empty result rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 0f)]
    [InlineData(-1f, 1f)]
    public void A_cast_of_no_length_finds_nothing_even_inside_a_collider(float maxDistance, float direction)
    {
        var (_, physics, _) = ThreeBoxes();
        var hits = new RaycastHit[4];
        // This is the centre of the near box, where a cast with any length would report a start
        // overlap, so the zero count is a real test. The ray starts outside instead, since rays
        // pass over what they start in.
        var inside = new Vector3(2f, 0f, 0f);
        Assert.Equal(0, physics.SphereCastNonAlloc(inside, 0.25f, new Vector3(direction, 0f, 0f), hits, maxDistance));
        Assert.False(physics.SphereCast(inside, 0.25f, new Vector3(direction, 0f, 0f), out _, maxDistance));
        Assert.False(physics.Raycast(Vector3.Zero, new Vector3(direction, 0f, 0f), out _, maxDistance));
    }

    [Fact]
    public void A_ray_hits_the_first_surface_with_its_normal_and_passes_over_what_it_starts_in()
    {
        var (_, physics, boxes) = ThreeBoxes();
        Assert.True(physics.Raycast(new Vector3(0f, 0.1f, 0f), Vector3.UnitX, out var hit));
        Assert.Same(boxes[0], hit.Collider);
        Assert.Equal(1.5f, hit.Distance, 4);
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0.1f, 0f), hit.Point) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-4f);
        Assert.Same(boxes[0].Transform, hit.Transform);

        // Starting at the near box's centre, the ray leaves it unreported and finds the middle
        // box.
        Assert.True(physics.Raycast(new Vector3(2f, 0f, 0f), Vector3.UnitX, out hit));
        Assert.Same(boxes[1], hit.Collider);

        var all = physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f);
        Assert.Equal(boxes, all.Select(h => h.Collider));
        // A reach of 1.4 ends just short of the face at 1.5.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 1.4f));
    }

    [Fact]
    public void Queries_see_colliders_enabled_disabled_and_moved_a_moment_ago_without_a_step()
    {
        var (world, physics, boxes) = ThreeBoxes();
        var hits = new RaycastHit[10];

        // One box is switched off through its component and another through its object; both must
        // vanish from queries without a step.
        boxes[0].Enabled = false;
        boxes[2].SceneObject.SetActive(false);
        Assert.Equal([boxes[1]], CastAlongX(physics, hits));

        boxes[0].Enabled = true;
        // Raised to y = 10, the middle box leaves the path. The far box is still inactive, so the
        // near one is alone.
        boxes[1].Transform.Position = new Vector3(5f, 10f, 0f);
        Assert.Equal([boxes[0]], CastAlongX(physics, hits));

        var added = world.Wall(new Vector3(3f, 0f, 0f), Vector3.One, "added");
        Assert.Equal([boxes[0], added], CastAlongX(physics, hits));

        boxes[0].GetComponent<BoxCollider>()!.Size = new Vector3(1f, 1f, 0.1f);
        // The near box is now 0.2 high, from -0.1 to 0.1. The cast along y = 0 still meets it,
        // while the ray below at y = 0.3 passes over it. That ray's reach of 2.5 keeps it from
        // going on into the added box.
        boxes[0].Transform.LocalScale = new Vector3(1f, 0.2f, 1f);
        Assert.Equal([boxes[0], added], CastAlongX(physics, hits));
        Assert.False(physics.Raycast(new Vector3(0f, 0.3f, 0f), Vector3.UnitX, out var over, 2.5f), $"hit {over}");
    }

    /// <summary>
    /// The slice uses the count just returned, so hits left in the shared buffer by an earlier call
    /// are not read.
    /// </summary>
    private static Collider[] CastAlongX(PhysicsWorld physics, RaycastHit[] hits) =>
        hits[..physics.SphereCastNonAlloc(Vector3.Zero, 0.1f, Vector3.UnitX, hits, 20f)].Select(h => h.Collider).ToArray();

    [Fact]
    public void A_query_sees_triggers_only_when_asked_or_when_the_world_says_so()
    {
        var (world, physics, boxes) = ThreeBoxes();
        // The zone fills 3 to 4, between the near and middle boxes, and so lies in the path of
        // these casts.
        var zone = world.Wall(new Vector3(3.5f, 0f, 0f), Vector3.One, "zone");
        zone.IsTrigger = true;
        var hits = new RaycastHit[10];

        Assert.Equal(4, physics.SphereCastNonAlloc(Vector3.Zero, 0.1f, Vector3.UnitX, hits, 20f));
        Assert.Equal(3, physics.SphereCastNonAlloc(Vector3.Zero, 0.1f, Vector3.UnitX, hits, 20f, triggers: QueryTriggerInteraction.Ignore));
        // The world's setting decides only when a call names no choice of its own; Ignore and
        // Collide win over it, as the calls around this line show.
        physics.QueriesHitTriggers = false;
        Assert.Equal(3, physics.SphereCastNonAlloc(Vector3.Zero, 0.1f, Vector3.UnitX, hits, 20f));
        Assert.Equal(4, physics.SphereCastNonAlloc(Vector3.Zero, 0.1f, Vector3.UnitX, hits, 20f, triggers: QueryTriggerInteraction.Collide));
        // The ray starts at 2.6, past the near box, and has to go through the zone to reach the
        // middle one.
        Assert.True(physics.Raycast(new Vector3(2.6f, 0f, 0f), Vector3.UnitX, out var hit, 10f, triggers: QueryTriggerInteraction.Ignore));
        Assert.Same(boxes[1], hit.Collider);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(31)]
    public void Every_layer_can_be_named_in_a_mask_and_left_out_of_one(int layer)
    {
        var world = PhysicsFixture.NewWorld();
        var target = world.Wall(new Vector3(0f, 0f, 3f), Vector3.One, "target", layer);
        var physics = world.Physics();
        // Layer 31 is the sign bit of an int, so its mask is negative. A test for a mask above
        // zero, rather than for a set bit, would lose that layer.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f, 1 << layer));
        Assert.Same(target, hit.Collider);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f, ~(1 << layer)));
        // "Ignore Raycast" is left out of the default mask, and only it.
        Assert.Equal(layer != Layers.IgnoreRaycast, physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f));
    }

    [Fact]
    public void A_sphere_overlap_fills_the_buffer_nearest_first_and_reports_each_collider_once()
    {
        var world = PhysicsFixture.NewWorld();
        var physics = world.Physics();
        // Surface distances from the origin are 0.5 for near, 2 - 0.7 = 1.3 for the ball (1.8 less
        // its radius of 0.5), 1.5 for the mesh and 2 for far; outside is at 4.5, beyond the radius
        // of 2.1. The far box is created first, so a result in creation order would fail.
        var far = world.Wall(new Vector3(2.5f, 0f, 0f), Vector3.One, "far", layer: 3);
        var near = world.Wall(new Vector3(0f, 1f, 0f), Vector3.One, "near");
        var ball = world.Ball(new Vector3(0f, 0f, -1.8f));
        ball.IsKinematic = true;
        world.Wall(new Vector3(0f, 0f, 5f), Vector3.One, "outside");
        var mesh = world.CreateObject("mesh").AddComponent<MeshCollider>();
        // A plane is made of more than one triangle, yet the mesh must take a single slot in the
        // buffer.
        mesh.Mesh = Mesh.Primitive(PrimitiveMesh.Plane);
        mesh.Transform.Position = new Vector3(0f, -1.5f, 0f);
        mesh.Transform.LocalScale = new Vector3(4f, 1f, 4f);

        var found = new Collider?[10];
        var n = physics.OverlapSphereNonAlloc(Vector3.Zero, 2.1f, found);
        Assert.Equal(new Collider?[] { near, ball.GetComponent<SphereCollider>(), mesh, far }, found[..n]);
        Assert.Same(ball, found[1]!.AttachedRigidbody);

        var two = new Collider?[2];
        // Four colliders compete for two places, and the nearest two win.
        Assert.Equal(2, physics.OverlapSphereNonAlloc(Vector3.Zero, 2.1f, two));
        Assert.Equal(new Collider?[] { near, ball.GetComponent<SphereCollider>() }, two);
        Assert.Equal(3, physics.OverlapSphereNonAlloc(Vector3.Zero, 2.1f, found, ~(1 << 3)));
        Assert.Empty(physics.OverlapSphere(new Vector3(0f, 20f, 0f), 1f));
    }

    [Fact]
    public void The_closest_point_of_a_collider_lies_on_its_surface_or_is_the_point_itself_inside()
    {
        var world = PhysicsFixture.NewWorld();
        var box = world.Wall(new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f));
        // Turned 45 degrees about y, the box points an upright edge along x. With a half side of 1
        // that edge lies at √2, about 1.414, while the top stays at y = 1.
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        var sphere = world.CreateObject("sphere").AddComponent<SphereCollider>();
        sphere.Transform.Position = new Vector3(10f, 0f, 0f);
        sphere.Radius = 1f;

        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), box.ClosestPoint(new Vector3(0f, 5f, 0f))) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(MathF.Sqrt(2f), 0f, 0f), box.ClosestPoint(new Vector3(5f, 0f, 0f))) < 1e-3f);
        // A point inside comes back unchanged, so this comparison needs no tolerance.
        Assert.Equal(new Vector3(0.2f, 0.3f, 0f), box.ClosestPoint(new Vector3(0.2f, 0.3f, 0f)));
        Assert.True(Vector3.Distance(new Vector3(9f, 0f, 0f), StaticPhysics.ClosestPoint(Vector3.Zero, sphere)) < 1e-3f);

        sphere.Enabled = false;
        // A disabled collider has no surface to offer, and the query returns the point it was
        // given.
        Assert.Equal(Vector3.Zero, sphere.ClosestPoint(Vector3.Zero));
    }

    [Fact]
    public void The_closest_point_follows_a_collider_moved_a_moment_ago()
    {
        var world = PhysicsFixture.NewWorld();
        var post = world.Wall(Vector3.Zero, Vector3.One, "post");
        var kinematic = world.Crate(new Vector3(0f, 0f, 10f), name: "kinematic");
        kinematic.IsKinematic = true;
        // The step lets the physics world take in the first poses. The moves below come after it
        // with no further step, so an answer from the old poses would be wrong.
        world.Steps(1);

        post.Transform.Position = new Vector3(4f, 0f, 0f);
        kinematic.Transform.Position = new Vector3(4f, 0f, 10f);
        // The post now spans 3.5 to 4.5 on x, so its nearest face is at 3.5. The kinematic crate
        // has the same half width and gives the same x.
        Assert.True(Vector3.Distance(new Vector3(3.5f, 0f, 0f), post.ClosestPoint(Vector3.Zero)) < 1e-3f, $"{post.ClosestPoint(Vector3.Zero)}");
        var onCrate = StaticPhysics.ClosestPoint(new Vector3(0f, 0f, 10f), kinematic.GetComponent<BoxCollider>()!);
        Assert.True(Vector3.Distance(new Vector3(3.5f, 0f, 10f), onCrate) < 1e-3f, $"{onCrate}");
    }

    [Fact]
    public void The_static_entry_points_ask_the_current_world()
    {
        var first = ThreeBoxes();
        var second = PhysicsFixture.NewWorld();
        // Both worlds exist, but the static calls do not see the first one's boxes until it is
        // made current.
        Assert.False(StaticPhysics.Raycast(Vector3.Zero, Vector3.UnitX, 20f));
        first.World.MakeCurrent();
        Assert.True(StaticPhysics.Raycast(Vector3.Zero, Vector3.UnitX, 20f));
        Assert.Equal(3, StaticPhysics.SphereCastAll(Vector3.Zero, 0.2f, Vector3.UnitX, 20f).Length);
        second.MakeCurrent();
        Assert.Empty(StaticPhysics.SphereCastAll(Vector3.Zero, 0.2f, Vector3.UnitX, 20f));
    }

    /// <summary>
    /// NaN makes every ordered comparison false, so a plain check for radius &lt; 0 would let it
    /// through. A radius of exactly zero is valid and acts as a point.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    public void A_negative_or_unknown_radius_is_refused(float radius)
    {
        var physics = PhysicsFixture.NewWorld().Physics();
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.SphereCast(Vector3.Zero, radius, Vector3.UnitX, out _, 5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.OverlapSphereNonAlloc(Vector3.Zero, radius, new Collider?[1]));
    }

    [Fact]
    public void A_frozen_body_posed_through_its_transform_is_found_at_once_where_it_now_stands()
    {
        // How a stand-in body is posed at a candidate spot and tested before the next physics step.
        var world = PhysicsFixture.NewWorld();
        var standIn = world.Crate(new Vector3(0f, 0f, 5f));
        standIn.Constraints = RigidbodyConstraints.FreezeAll;
        world.Steps(1);
        var physics = world.Physics();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f));

        // No step follows this move. The old spot must be empty and the new one filled, with the
        // crate's front face at 5 - 0.5 = 4.5.
        standIn.Transform.Position = new Vector3(10f, 0f, 5f);

        Assert.False(physics.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, out _, 20f));
        Assert.True(physics.Raycast(new Vector3(10f, 0f, 0f), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Same(standIn, hit.Rigidbody);
    }

    [Fact]
    public void Queries_between_steps_never_change_where_interpolated_bodies_go()
    {
        static Vector3[] Run(bool query)
        {
            var world = PhysicsFixture.NewWorld();
            world.Floor();
            var balls = Enumerable.Range(0, 3).Select(i => world.Ball(new Vector3(i * 2f, 3f + i, 0f))).ToArray();
            foreach (var ball in balls)
            {
                ball.Interpolation = RigidbodyInterpolation.Interpolate;
                ball.Velocity = new Vector3(1f, 0f, 0.5f);
            }

            var hits = new RaycastHit[4];
            for (var frame = 0; frame < 60; frame++)
            {
                // Ticks of 0.7 of Step do not line up with whole steps, so many queries run while
                // the drawn pose lies between two simulated ones. A query that wrote that blended
                // pose back into the body would alter its path.
                world.Tick(PhysicsFixture.Step * 0.7);
                if (query)
                    world.Physics().SphereCastNonAlloc(new Vector3(-5f, 1f, 0f), 0.3f, Vector3.UnitX, hits, 20f);
            }

            return [.. balls.Select(b => b.Position)];
        }

        // The positions are compared exactly, without tolerance, so the two runs must also be
        // deterministic.
        Assert.Equal(Run(query: false), Run(query: true));
    }
}
