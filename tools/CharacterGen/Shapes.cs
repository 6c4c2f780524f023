using System.Numerics;
using Engine.Rendering;

namespace CharacterGen;

/// <summary>
/// Smooth shapes for low-poly characters and props: surfaces of revolution with oval sections, ellipsoids and
/// rounded boxes, each placed by a frame, gathered into sub-meshes. Triangles are turned so their fronts face
/// the way the vertex normals do, so no shape has to care about winding.
/// </summary>
internal sealed class ShapeBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<List<int>> _subMeshes = [[]];

    /// <summary>Where the next shapes go: 0 is the first material of the part.</summary>
    public int SubMesh { get; set; }

    public Mesh Build(string name)
    {
        while (_subMeshes.Count <= SubMesh)
            _subMeshes.Add([]);
        return new Mesh(name, [.. _positions], [.. _normals], [.. _uvs], _subMeshes.Select(s => s.ToArray()).ToList());
    }

    /// <summary>
    /// A surface of revolution about the frame's y axis: rings at the profile's heights with the profile's radii,
    /// stretched by <paramref name="sx"/> along x and <paramref name="sz"/> along z. A ring of radius 0 is a pole;
    /// open ends get flat caps.
    /// </summary>
    public void Lathe(Frame frame, ReadOnlySpan<(float Y, float R)> profile, float sx = 1f, float sz = 1f, int segments = 12)
    {
        var rows = profile.Length;
        var first = _positions.Count;
        for (var r = 0; r < rows; r++)
        {
            var (y, radius) = profile[r];
            // Slope of the profile from its neighbours: the normal leans against it.
            var prev = profile[Math.Max(0, r - 1)];
            var next = profile[Math.Min(rows - 1, r + 1)];
            var dy = next.Y - prev.Y;
            var dr = next.R - prev.R;
            for (var s = 0; s <= segments; s++)
            {
                var angle = 2f * MathF.PI * s / segments;
                var (sin, cos) = MathF.SinCos(angle);
                var p = new Vector3(radius * sx * sin, y, radius * sz * cos);
                // The outward normal of an oval section: (sin/sx, ., cos/sz), tilted by the slope.
                var radial = Vector3.Normalize(new Vector3(sin / sx, 0f, cos / sz));
                Vector3 n;
                if (radius <= 1e-5f)
                    n = new Vector3(0f, r == 0 ? MathF.Sign(profile[0].Y - profile[1].Y) : MathF.Sign(profile[rows - 1].Y - profile[rows - 2].Y), 0f);
                else
                    n = Vector3.Normalize(radial * MathF.Abs(dy) + new Vector3(0f, -dr * MathF.Sign(dy == 0f ? 1f : dy), 0f));
                Add(frame.Point(p), frame.Direction(n), new Vector2(s / (float)segments, r / (float)(rows - 1)));
            }
        }

        var columns = segments + 1;
        for (var r = 0; r + 1 < rows; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int a = first + r * columns + s, b = a + 1, c = a + columns, d = c + 1;
                Triangle(a, c, b);
                Triangle(b, c, d);
            }
        }

        if (profile[0].R > 1e-5f)
            Cap(frame, profile[0].Y, profile[0].R, sx, sz, segments, up: profile[0].Y > profile[1].Y);
        if (profile[rows - 1].R > 1e-5f)
            Cap(frame, profile[rows - 1].Y, profile[rows - 1].R, sx, sz, segments, up: profile[rows - 1].Y > profile[rows - 2].Y);
    }

    /// <summary>An ellipsoid of the given half sizes around the frame's origin.</summary>
    public void Ellipsoid(Frame frame, Vector3 radii, int rings = 8, int segments = 12)
    {
        var profile = new (float, float)[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var t = MathF.PI * i / rings;
            profile[i] = (MathF.Cos(t) * radii.Y, MathF.Sin(t));
        }

        Lathe(frame, profile, radii.X, radii.Z, segments);
    }

    /// <summary>
    /// A limb: a tube from y = 0 down to y = -length, radius r0 at the top and r1 at the bottom, with rounded ends,
    /// an oval section (depth = width × <paramref name="depth"/>).
    /// </summary>
    public void Limb(Frame frame, float length, float r0, float r1, float depth = 1f, int segments = 10, float bulge = 0f)
    {
        var profile = new List<(float, float)>();
        const int capRings = 3;
        for (var i = 0; i <= capRings; i++)
        {
            var t = MathF.PI / 2f * i / capRings;
            profile.Add((MathF.Cos(t) * r0 * 0.8f, MathF.Sin(t) * r0));
        }

        for (var i = 1; i < 4; i++)
        {
            var u = i / 4f;
            var radius = r0 + (r1 - r0) * u + bulge * MathF.Sin(MathF.PI * u);
            profile.Add((-length * u, radius));
        }

        for (var i = 0; i <= capRings; i++)
        {
            var t = MathF.PI / 2f * i / capRings;
            profile.Add((-length - MathF.Sin(t) * r1 * 0.8f, MathF.Cos(t) * r1));
        }

        Lathe(frame, [.. profile], 1f, depth, segments);
    }

    /// <summary>A box of outer size <paramref name="size"/> whose edges and corners are rounded by <paramref name="radius"/>.</summary>
    public void RoundedBox(Frame frame, Vector3 size, float radius, int steps = 4)
    {
        var h = size * 0.5f;
        radius = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.999f);
        var inner = h - new Vector3(radius);
        ReadOnlySpan<Vector3> faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faces)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var first = _positions.Count;
            for (var i = 0; i <= steps; i++)
            {
                for (var j = 0; j <= steps; j++)
                {
                    var a = -1f + 2f * i / steps;
                    var b = -1f + 2f * j / steps;
                    var onCube = (n + u * a + v * b) * h;
                    var core = Vector3.Clamp(onCube, -inner, inner);
                    var offset = onCube - core;
                    var dir = offset.LengthSquared() > 1e-12f ? Vector3.Normalize(offset) : n;
                    Add(frame.Point(core + dir * radius), frame.Direction(dir), new Vector2(i / (float)steps, j / (float)steps));
                }
            }

            for (var i = 0; i < steps; i++)
            {
                for (var j = 0; j < steps; j++)
                {
                    int a = first + i * (steps + 1) + j, b = a + 1, c = a + steps + 1, d = c + 1;
                    Triangle(a, b, c);
                    Triangle(b, d, c);
                }
            }
        }
    }

    /// <summary>A plain box with flat faces.</summary>
    public void Box(Frame frame, Vector3 size) => RoundedBox(frame, size, 0.0005f, 1);

    private void Cap(Frame frame, float y, float radius, float sx, float sz, int segments, bool up)
    {
        var n = frame.Direction(new Vector3(0f, up ? 1f : -1f, 0f));
        var centre = Add(frame.Point(new Vector3(0f, y, 0f)), n, new Vector2(0.5f, 0.5f));
        for (var s = 0; s <= segments; s++)
        {
            var (sin, cos) = MathF.SinCos(2f * MathF.PI * s / segments);
            Add(frame.Point(new Vector3(radius * sx * sin, y, radius * sz * cos)), n, new Vector2(0.5f + sin * 0.5f, 0.5f + cos * 0.5f));
        }

        for (var s = 0; s < segments; s++)
            Triangle(centre, centre + 1 + s, centre + 2 + s);
    }

    private int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        _positions.Add(p);
        _normals.Add(Vector3.Normalize(n));
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle, turned so that its front faces along its corners' normals; slivers are dropped.</summary>
    private void Triangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var cross = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        if (cross.LengthSquared() < 1e-14f)
            return;
        var normal = _normals[a] + _normals[b] + _normals[c];
        while (_subMeshes.Count <= SubMesh)
            _subMeshes.Add([]);
        if (Vector3.Dot(cross, normal) >= 0f)
            _subMeshes[SubMesh].AddRange([a, b, c]);
        else
            _subMeshes[SubMesh].AddRange([a, c, b]);
    }
}

/// <summary>An orthonormal placement: where a shape's origin goes and where its x, y and z axes point.</summary>
internal readonly record struct Frame(Vector3 Origin, Vector3 X, Vector3 Y, Vector3 Z)
{
    public static Frame At(Vector3 origin) => new(origin, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);

    public static Frame At(float x, float y, float z) => At(new Vector3(x, y, z));

    /// <summary>A frame whose y axis runs along <paramref name="axis"/> (a tube lying along z, say), x kept as level as it can be.</summary>
    public static Frame Along(Vector3 origin, Vector3 axis)
    {
        var y = Vector3.Normalize(axis);
        var helper = MathF.Abs(y.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
        var x = Vector3.Normalize(Vector3.Cross(helper, y));
        var z = Vector3.Cross(x, y);
        return new Frame(origin, x, y, z);
    }

    /// <summary>This frame turned by a rotation about its own origin.</summary>
    public Frame Rotated(Quaternion q) => new(Origin, Vector3.Transform(X, q), Vector3.Transform(Y, q), Vector3.Transform(Z, q));

    public Vector3 Point(Vector3 local) => Origin + X * local.X + Y * local.Y + Z * local.Z;

    public Vector3 Direction(Vector3 local) => X * local.X + Y * local.Y + Z * local.Z;
}
