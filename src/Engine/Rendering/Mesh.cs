using System.Numerics;

namespace Engine.Rendering;

/// <summary>Built-in meshes. Box: 1 x 1 x 1; sphere: diameter 1; capsule: height 2, diameter 1, along y; plane: 1 x 1 in x-z facing +y. All centred on the origin.</summary>
public enum PrimitiveMesh
{
    Box = 0,
    Sphere = 1,
    Capsule = 2,
    Plane = 3,

    /// <summary>1 x 1 in x-y facing -z (towards a camera that looks along +z at it); uv (0, 0) at the bottom left.</summary>
    Quad = 4,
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
        PrimitiveMeshes.Quad(),
    ];

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly int[] _triangles;

    // Where each sub-mesh's indices start in _triangles, plus the end: sub-mesh i is [_subMeshStarts[i], _subMeshStarts[i + 1]).
    private readonly int[] _subMeshStarts;

    /// <summary>Makes a mesh from copies of the arrays; <paramref name="triangles"/> holds three vertex indices per triangle.</summary>
    public Mesh(string name, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles)
        : this(name, positions, normals, uvs, triangles, [0, triangles.Length])
    {
    }

    /// <summary>
    /// A mesh of several sub-meshes over the same vertices, one triangle list each; a renderer draws sub-mesh i
    /// with its material i.
    /// </summary>
    public Mesh(string name, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, IReadOnlyList<int[]> subMeshes)
        : this(name, positions, normals, uvs, Concat(subMeshes, out var starts), starts)
    {
    }

    private Mesh(string name, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles, int[] subMeshStarts)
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
        _subMeshStarts = subMeshStarts;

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

    /// <summary>Every sub-mesh's triangles, one after the other.</summary>
    public ReadOnlySpan<int> Triangles => _triangles;

    /// <summary>At least one; a mesh made from a single triangle list has one.</summary>
    public int SubMeshCount => _subMeshStarts.Length - 1;

    /// <summary>The triangle indices of one sub-mesh.</summary>
    public ReadOnlySpan<int> GetTriangles(int subMesh)
    {
        if ((uint)subMesh >= (uint)SubMeshCount)
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"{this} has {SubMeshCount} sub-mesh(es).");
        return _triangles.AsSpan(_subMeshStarts[subMesh], _subMeshStarts[subMesh + 1] - _subMeshStarts[subMesh]);
    }

    private static int[] Concat(IReadOnlyList<int[]> subMeshes, out int[] starts)
    {
        ArgumentNullException.ThrowIfNull(subMeshes);
        if (subMeshes.Count == 0)
            throw new ArgumentException("A mesh needs at least one sub-mesh.", nameof(subMeshes));
        starts = new int[subMeshes.Count + 1];
        var all = new List<int>();
        for (var i = 0; i < subMeshes.Count; i++)
        {
            var list = subMeshes[i] ?? throw new ArgumentException($"Sub-mesh {i} is null.", nameof(subMeshes));
            if (list.Length % 3 != 0)
                throw new ArgumentException($"Sub-mesh {i}: {list.Length} triangle indices is not a multiple of three.", nameof(subMeshes));
            starts[i] = all.Count;
            all.AddRange(list);
        }

        starts[^1] = all.Count;
        return all.ToArray();
    }

    /// <summary>The corners of the local bounding box (zero for an empty mesh).</summary>
    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
