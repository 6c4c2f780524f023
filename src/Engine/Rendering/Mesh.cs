using System.Numerics;

namespace Engine.Rendering;

/// <summary>Built-in meshes. Box: 1 x 1 x 1; sphere: diameter 1; capsule: height 2, diameter 1, along y; plane: 1 x 1 in x-z facing +y. All centred on the origin.</summary>
public enum PrimitiveMesh
{
    Box = 0,
    Sphere = 1,
    Capsule = 2,
    Plane = 3,
}

/// <summary>
/// Triangles in the engine's left-handed space. A triangle's front is the side from which its corners run
/// clockwise, so <c>Vector3.Cross(b - a, c - a)</c> points out of the front. Immutable: a backend uploads
/// a mesh once and may keep it keyed by reference.
/// </summary>
public sealed class Mesh
{
    private static readonly Mesh[] Primitives =
    [
        PrimitiveMeshes.Box(),
        PrimitiveMeshes.Sphere(),
        PrimitiveMeshes.Capsule(),
        PrimitiveMeshes.Plane(),
    ];

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly int[] _triangles;

    /// <summary>Makes a mesh from copies of the arrays; <paramref name="triangles"/> holds three vertex indices per triangle.</summary>
    public Mesh(string name, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}': {positions.Length} positions need as many normals ({normals.Length}) and uvs ({uvs.Length}).");
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': {triangles.Length} triangle indices is not a multiple of three.");
        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)positions.Length)
                throw new ArgumentException($"Mesh '{name}': triangle index {index} is outside its {positions.Length} vertices.");
        }

        Name = name;
        _positions = positions.ToArray();
        _normals = normals.ToArray();
        _uvs = uvs.ToArray();
        _triangles = triangles.ToArray();

        if (_positions.Length == 0)
            return;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>The shared instance of a built-in mesh.</summary>
    public static Mesh Primitive(PrimitiveMesh kind) =>
        (uint)kind < (uint)Primitives.Length
            ? Primitives[(int)kind]
            : throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a built-in mesh.");

    public string Name { get; }

    public int VertexCount => _positions.Length;

    public int TriangleCount => _triangles.Length / 3;

    public ReadOnlySpan<Vector3> Positions => _positions;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Vector2> Uvs => _uvs;

    public ReadOnlySpan<int> Triangles => _triangles;

    /// <summary>The corners of the local bounding box (zero for an empty mesh).</summary>
    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
