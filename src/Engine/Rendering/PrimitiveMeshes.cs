using System.Numerics;

namespace Engine.Rendering;

/// <summary>Builds the built-in meshes, in the sizes <see cref="PrimitiveMesh"/> gives.</summary>
internal static class PrimitiveMeshes
{
    private const int Segments = 32;
    private const int RingsPerHemisphere = 8;

    public static Mesh Box()
    {
        var builder = new MeshBuilder();
        builder.AddBox(Vector3.Zero, Vector3.One);
        return builder.Build("Box");
    }

    public static Mesh Sphere() => RoundMesh("Sphere", radius: 0.5f, halfCylinder: 0f);

    public static Mesh Capsule() => RoundMesh("Capsule", radius: 0.5f, halfCylinder: 0.5f);

    public static Mesh Plane()
    {
        Vector3[] positions = [new(-0.5f, 0f, -0.5f), new(-0.5f, 0f, 0.5f), new(0.5f, 0f, 0.5f), new(0.5f, 0f, -0.5f)];
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        Vector2[] uvs = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        return new Mesh("Plane", positions, normals, uvs, [0, 1, 2, 0, 2, 3]);
    }

    public static Mesh Quad()
    {
        // Seen from -z, (bottom left, top left, top right) runs clockwise: the front faces -z.
        Vector3[] positions = [new(-0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f)];
        Vector3[] normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        Vector2[] uvs = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        return new Mesh("Quad", positions, normals, uvs, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>
    /// A sphere split at the equator, its halves pushed apart by a cylinder: rows of vertices from the top
    /// pole down to the bottom one, each row a full turn with the seam vertex doubled for the uvs.
    /// </summary>
    private static Mesh RoundMesh(string name, float radius, float halfCylinder)
    {
        var rows = new List<(float Latitude, float Lift)>();
        for (var i = 0; i <= RingsPerHemisphere; i++)
            rows.Add((MathF.PI / 2f * (1f - i / (float)RingsPerHemisphere), halfCylinder));
        // A sphere's two equator rows would coincide; a capsule's are the ends of its cylinder.
        for (var i = halfCylinder > 0f ? 0 : 1; i <= RingsPerHemisphere; i++)
            rows.Add((-MathF.PI / 2f * (i / (float)RingsPerHemisphere), -halfCylinder));

        var height = 2f * (radius + halfCylinder);
        var columns = Segments + 1;
        var positions = new Vector3[rows.Count * columns];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        for (var r = 0; r < rows.Count; r++)
        {
            var (latitude, lift) = rows[r];
            var (sinLat, cosLat) = MathF.SinCos(latitude);
            for (var s = 0; s < columns; s++)
            {
                // Longitude 0 faces +z and grows towards +x.
                var (sinLon, cosLon) = MathF.SinCos(2f * MathF.PI * s / Segments);
                var n = new Vector3(cosLat * sinLon, sinLat, cosLat * cosLon);
                var p = n * radius + new Vector3(0f, lift, 0f);
                var k = r * columns + s;
                positions[k] = p;
                normals[k] = n;
                uvs[k] = new Vector2(s / (float)Segments, p.Y / height + 0.5f);
            }
        }

        var triangles = new List<int>();
        for (var r = 0; r + 1 < rows.Count; r++)
        {
            var topPole = r == 0;
            var bottomPole = r + 2 == rows.Count;
            for (var s = 0; s < Segments; s++)
            {
                int a = r * columns + s, b = a + 1, c = a + columns, d = c + 1;
                // a-b runs towards +x along a row, a-c down a column: (a, c, b) and (b, c, d) face outwards.
                // At a pole one of the two has no area.
                if (!topPole)
                    triangles.AddRange([a, c, b]);
                if (!bottomPole)
                    triangles.AddRange([b, c, d]);
            }
        }

        return new Mesh(name, positions, normals, uvs, triangles.ToArray());
    }
}
