/*
 * Checks mesh geometry without a world or a backend: the built-in primitives, the Mesh
 * constructor's refusals and the sub-meshes that MeshBuilder puts together. The winding checks
 * share one convention: the cross product of a triangle's edges from its first corner must point
 * to the side it is seen from. The primitives compare that direction with the stored normals,
 * while the built box compares it with the direction away from its own centre.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each row is a kind with its lowest and highest corner. The capsule reaches 1 up and down
    /// because its 0.5 radius sits on a segment that ends 0.5 from the centre; the plane and the
    /// quad have no thickness on one axis.
    /// </summary>
    public static TheoryData<PrimitiveMesh, Vector3, Vector3> Primitives => new()
    {
        { PrimitiveMesh.Box, new Vector3(-0.5f), new Vector3(0.5f) },
        { PrimitiveMesh.Sphere, new Vector3(-0.5f), new Vector3(0.5f) },
        { PrimitiveMesh.Capsule, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { PrimitiveMesh.Plane, new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f) },
        { PrimitiveMesh.Quad, new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_have_their_documented_size_and_every_triangle_faces_out_along_its_normals(PrimitiveMesh kind, Vector3 min, Vector3 max)
    {
        var mesh = Mesh.Primitive(kind);
        // Asking twice must give the same instance, which lets a test compare a drawn mesh by
        // reference.
        Assert.Same(mesh, Mesh.Primitive(kind));
        Assert.True(Vector3.Distance(min, mesh.BoundsMin) < 1e-5f && Vector3.Distance(max, mesh.BoundsMax) < 1e-5f,
            $"bounds {mesh.BoundsMin} to {mesh.BoundsMax}");

        var positions = mesh.Positions;
        var normals = mesh.Normals;
        foreach (var n in normals)
            Assert.Equal(1f, n.Length(), 4);

        var triangles = mesh.Triangles;
        Assert.True(mesh.TriangleCount > 0);
        for (var i = 0; i < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // Clockwise seen from the front: the cross product points out of it, the way the normals point.
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            // This has to come before Normalize: a zero-length vector would turn into NaN, and the
            // failure would then be reported as wrong winding.
            Assert.True(face.Length() > 1e-7f, $"{kind}: triangle {i / 3} has no area");
            var normal = Vector3.Normalize(face);
            // A dot product above 0.5 allows up to 60 degrees, since smooth normals on a curved
            // surface differ from the flat face between them.
            foreach (var corner in (ReadOnlySpan<int>)[a, b, c])
                Assert.True(Vector3.Dot(normal, normals[corner]) > 0.5f, $"{kind}: triangle {i / 3} winds against its normals");
        }
    }

    [Theory]
    [InlineData(PrimitiveMesh.Sphere, 0f)]
    [InlineData(PrimitiveMesh.Capsule, 0.5f)]
    public void Round_primitives_lie_half_a_unit_from_their_axis_segment_with_normals_pointing_away_from_it(PrimitiveMesh kind, float halfSegment)
    {
        var mesh = Mesh.Primitive(kind);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            // Clamping Y gives the nearest point on the axis segment. A capsule vertex at y = 0.8
            // measures from y = 0.5, one at y = 0.2 from its own height, and a sphere's from the
            // origin.
            var closest = new Vector3(0f, Math.Clamp(p.Y, -halfSegment, halfSegment), 0f);
            Assert.Equal(0.5f, Vector3.Distance(p, closest), 4);
            Assert.True(Vector3.Distance((p - closest) / 0.5f, mesh.Normals[i]) < 1e-4f, $"{kind}: vertex {i} normal {mesh.Normals[i]}");
        }
    }

    [Fact]
    public void A_mesh_with_mismatched_arrays_or_stray_indices_is_refused()
    {
        Vector3[] three = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Vector2[] uvs = [Vector2.Zero, Vector2.Zero, Vector2.Zero];
        Assert.Throws<ArgumentException>(() => new Mesh("short normals", three, three.AsSpan(0, 2), uvs, [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => new Mesh("half a triangle", three, three, uvs, [0, 1]));
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        Assert.Throws<ArgumentException>(() => new Mesh("stray index", three, three, uvs, [0, 1, 3]));
        Assert.Equal(1, new Mesh("ok", three, three, uvs, [0, 2, 1]).TriangleCount);
    }

    [Fact]
    public void A_built_mesh_keeps_its_sub_meshes_apart_faces_out_and_a_bad_sub_mesh_is_refused()
    {
        var builder = new MeshBuilder();
        // Sub-mesh 1 is skipped on purpose: it must still exist, with no triangles.
        builder.AddBox(Vector3.Zero, new Vector3(2f, 1f, 1f), subMesh: 0);
        builder.AddBox(new Vector3(0f, 2f, 0f), Vector3.One, subMesh: 2);
        var mesh = builder.Build("three parts");

        Assert.Equal(3, mesh.SubMeshCount);
        // A box has 6 faces of 2 triangles with 3 indices each, so 36.
        Assert.Equal([36, 0, 36], Enumerable.Range(0, 3).Select(i => mesh.GetTriangles(i).Length));
        Assert.Equal(72, mesh.Triangles.Length);
        Assert.Equal(new Vector3(-1f, -0.5f, -0.5f), mesh.BoundsMin);
        Assert.Equal(new Vector3(1f, 2.5f, 0.5f), mesh.BoundsMax);
        var second = mesh.GetTriangles(2);
        // Each box has 24 vertices, 4 per face, and indices count through the whole vertex array,
        // so the second box starts at 24 and not at 0.
        Assert.All(second.ToArray(), index => Assert.InRange(index, 24, 47));
        for (var i = 0; i < second.Length; i += 3)
        {
            var p = mesh.Positions;
            var face = Vector3.Cross(p[second[i + 1]] - p[second[i]], p[second[i + 2]] - p[second[i]]);
            var centre = (p[second[i]] + p[second[i + 1]] + p[second[i + 2]]) / 3f - new Vector3(0f, 2f, 0f);
            Assert.True(Vector3.Dot(face, centre) > 0f, $"triangle {i / 3} of the top box faces inwards");
        }

        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetTriangles(3));
        Vector3[] three = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Vector2[] uvs = [Vector2.Zero, Vector2.Zero, Vector2.Zero];
        // The bad index sits in the second list, so checking just the first would let it through.
        Assert.Throws<ArgumentException>(() => new Mesh("stray in the second", three, three, uvs, [[0, 1, 2], [0, 1, 5]]));
        Assert.Throws<ArgumentException>(() => new Mesh("none", three, three, uvs, Array.Empty<int[]>()));
    }
}
