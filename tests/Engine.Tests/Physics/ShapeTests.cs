/*
 * Checks that colliders turn their object's transform and their own sizes into the right
 * world-space shape, and how mesh colliders behave once the world steps. Cases pairs a Kind with
 * the box expected around it; the theory builds that collider in a fresh world, compares its
 * Bounds, then casts a ray down onto it. Two more tests step the simulation, one with a ball on
 * triangle meshes and one with meshes that a body or a convex hull cannot use. Each test gets its
 * own world from PhysicsFixture, so no state passes between them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

public class ShapeTests
{
    public enum Kind
    {
        ScaledBox,
        TurnedChildBox,
        UnevenlyScaledSphere,
        CapsuleAlongX,
        CapsuleAlongZ,
        ShortCapsule,
        ConvexMesh,
        ConcaveMesh,
    }

    /// <summary>
    /// The expected boxes are worked out by hand from the sizes set in the theory's switch, so the
    /// two must change together. Seven kinds run both static and on a body, and the concave mesh
    /// adds one row, 15 in all.
    /// </summary>
    public static TheoryData<Kind, bool, Vector3, Vector3> Cases
    {
        get
        {
            var data = new TheoryData<Kind, bool, Vector3, Vector3>();
            foreach (var onBody in new[] { false, true })
            {
                // Scale 2 doubles the centre offset as well as the size: the centre lands at (11,
                // 1, 0) with half sizes (2, 2, 1), hence x from 9 to 13.
                data.Add(Kind.ScaledBox, onBody, new Vector3(9f, -1f, -1f), new Vector3(13f, 3f, 1f));
                // A 2 by 2 footprint turned by 45 degrees reaches cos 45 + sin 45 = √2 along X and
                // Z, while its height stays 1.
                data.Add(Kind.TurnedChildBox, onBody, new Vector3(10f - MathF.Sqrt(2f), -0.5f, -MathF.Sqrt(2f)), new Vector3(10f + MathF.Sqrt(2f), 0.5f, MathF.Sqrt(2f)));
                // A sphere cannot become an ellipsoid, so the largest scale, 3, applies on all
                // axes and radius 1 becomes 3.
                data.Add(Kind.UnevenlyScaledSphere, onBody, new Vector3(7f, -3f, -3f), new Vector3(13f, 3f, 3f));
                data.Add(Kind.CapsuleAlongX, onBody, new Vector3(8.5f, -0.5f, -0.5f), new Vector3(11.5f, 0.5f, 0.5f));
                data.Add(Kind.CapsuleAlongZ, onBody, new Vector3(9.5f, -0.5f, -1.5f), new Vector3(10.5f, 0.5f, 1.5f));
                // Height 0.5 is less than the diameter of 1, so the capsule shrinks no further
                // than a sphere of radius 0.5.
                data.Add(Kind.ShortCapsule, onBody, new Vector3(9.5f, -0.5f, -0.5f), new Vector3(10.5f, 0.5f, 0.5f));
                data.Add(Kind.ConvexMesh, onBody, new Vector3(9f, -0.5f, -1.5f), new Vector3(11f, 0.5f, 1.5f));
            }

            // Static only, because a body cannot carry a non-convex mesh; the last test here
            // covers that pairing.
            data.Add(Kind.ConcaveMesh, false, new Vector3(8f, 0f, -2f), new Vector3(12f, 0f, 2f));
            return data;
        }
    }

    /// <summary>Each collider kind, placed at x = 10 as a static collider or on a kinematic body, covers the box it should.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Colliders_take_their_object_s_position_rotation_and_scale(Kind kind, bool onBody, Vector3 min, Vector3 max)
    {
        var world = PhysicsFixture.NewWorld();
        var obj = world.CreateObject(kind.ToString());
        obj.Transform.Position = new Vector3(10f, 0f, 0f);
        // The body goes on the parent before any scale or collider is set, so the collider has to
        // pick up both the body and the later transform changes.
        if (onBody)
            obj.AddComponent<Rigidbody>().IsKinematic = true;
        Collider collider;
        switch (kind)
        {
            case Kind.ScaledBox:
                obj.Transform.LocalScale = new Vector3(2f, 2f, 1f);
                var box = obj.AddComponent<BoxCollider>();
                box.Center = new Vector3(0.5f, 0.5f, 0f);
                box.Size = new Vector3(2f, 2f, 2f);
                collider = box;
                break;
            case Kind.TurnedChildBox:
                // The collider sits on a child while the body, if there is one, sits on the
                // parent, so this case also checks that a hit reports the parent's body.
                var child = world.CreateObject("child", obj.Transform);
                child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
                collider = child.AddComponent<BoxCollider>();
                ((BoxCollider)collider).Size = new Vector3(2f, 1f, 2f);
                break;
            case Kind.UnevenlyScaledSphere:
                obj.Transform.LocalScale = new Vector3(1f, 3f, 1f);
                collider = obj.AddComponent<SphereCollider>();
                ((SphereCollider)collider).Radius = 1f;
                break;
            case Kind.CapsuleAlongX or Kind.CapsuleAlongZ or Kind.ShortCapsule:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Direction = kind == Kind.CapsuleAlongZ ? CapsuleDirection.Z : CapsuleDirection.X;
                capsule.Height = kind == Kind.ShortCapsule ? 0.5f : 3f;
                collider = capsule;
                break;
            case Kind.ConvexMesh:
                obj.Transform.LocalScale = new Vector3(2f, 1f, 3f);
                var hull = obj.AddComponent<MeshCollider>();
                hull.Convex = true;
                hull.Mesh = Mesh.Primitive(PrimitiveMesh.Box);
                collider = hull;
                break;
            default:
                obj.Transform.LocalScale = new Vector3(4f, 1f, 4f);
                var plane = obj.AddComponent<MeshCollider>();
                plane.Mesh = Mesh.Primitive(PrimitiveMesh.Plane);
                collider = plane;
                break;
        }

        // No step runs between the setup and this read, so the bounds must already reflect the
        // transform.
        var bounds = collider.Bounds;
        Assert.True(Vector3.Distance(min, bounds.Min) < 0.02f && Vector3.Distance(max, bounds.Max) < 0.02f, $"bounds {bounds.Min} to {bounds.Max}");

        // A ray straight down near the middle of the box meets the collider at its top. (Not through the very middle:
        // a ray exactly along the edge two mesh triangles share slips between them.)
        var middle = (min + max) * 0.5f + new Vector3(0.13f, 0f, 0.07f);
        Assert.True(world.Physics().Raycast(new Vector3(middle.X, 20f, middle.Z), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);
        // A static collider has to report no body at all, not an empty one.
        Assert.Equal(onBody ? obj.GetComponent<Rigidbody>() : null, hit.Rigidbody);
        // The whole height range is accepted because the ray is off centre: on a rounded shape it
        // lands a little below the top.
        Assert.True(hit.Point.Y <= max.Y + 0.02f && hit.Point.Y > min.Y - 0.02f, $"hit at {hit.Point}");
    }

    [Fact]
    public void A_ball_rolls_off_a_slope_of_triangles_onto_the_mesh_floor_below()
    {
        var world = PhysicsFixture.NewWorld();
        var ground = world.CreateObject("ground");
        ground.Transform.LocalScale = new Vector3(100f, 1f, 100f);
        ground.AddComponent<MeshCollider>().Mesh = Mesh.Primitive(PrimitiveMesh.Plane);
        var slope = world.CreateObject("slope");
        slope.Transform.Position = new Vector3(0f, 1f, 0f);
        // 0.4 radians about Z raises the +X side and lowers the -X side, whose edge ends near x =
        // -1.38, y = 0.42. The ball therefore rolls towards negative X and drops off that edge.
        slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        slope.Transform.LocalScale = new Vector3(3f, 1f, 3f);
        slope.AddComponent<MeshCollider>().Mesh = Mesh.Primitive(PrimitiveMesh.Plane);
        var ball = world.Ball(new Vector3(0.1f, 3f, 0.3f), 0.3f);

        world.Steps(150);
        // A ball of radius 0.3 rests with its centre about 0.3 above the floor at y = 0; falling
        // through the triangles would leave it far lower.
        Assert.InRange(ball.Transform.Position.Y, 0.28f, 0.31f);
        Assert.True(ball.Transform.Position.X < -2f, $"the ball rolled down the slope to {ball.Transform.Position}");
    }

    [Fact]
    public void Meshes_that_cannot_be_a_body_s_collider_are_logged_and_the_game_goes_on()
    {
        var world = PhysicsFixture.NewWorld();
        using var capture = Log.Capture();

        var concave = world.CreateObject("concave");
        concave.AddComponent<MeshCollider>().Mesh = Mesh.Primitive(PrimitiveMesh.Sphere);
        concave.AddComponent<Rigidbody>().IsKinematic = true;
        var flat = world.CreateObject("flat");
        // Kept 5 units from the sphere so that each ray below can meet one of the two objects
        // alone.
        flat.Transform.Position = new Vector3(5f, 0f, 0f);
        var flatCollider = flat.AddComponent<MeshCollider>();
        // A plane has no volume to build a convex hull from, so this collider ends up with no
        // shape and the last ray finds nothing.
        flatCollider.Convex = true;
        flatCollider.Mesh = Mesh.Primitive(PrimitiveMesh.Plane);
        world.Steps(2);

        Assert.True(capture.Contains(LogLevel.Warning, "cannot carry a non-convex mesh"));
        Assert.True(capture.Contains(LogLevel.Error, "'flat'"));
        Assert.True(world.Physics().Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        // The non-convex sphere still answers rays after its warning: its top is at y = 0.5,
        // compared to one decimal because the mesh is faceted.
        Assert.Equal(0.5f, hit.Point.Y, 1);
        Assert.False(world.Physics().Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, out _));
    }
}
