using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Builds a mesh in code: vertices with normals and uvs, triangles in one or more sub-meshes. Fronts follow the
/// engine's rule (corners clockwise seen from the front). A builder can be reused after <see cref="Build"/>.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<List<int>> _subMeshes = [[]];

    public int VertexCount => _positions.Count;

    public int SubMeshCount => _subMeshes.Count;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c, int subMesh = 0)
    {
        if (subMesh < 0)
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, "Sub-mesh indices start at 0.");
        while (_subMeshes.Count <= subMesh)
            _subMeshes.Add([]);
        _subMeshes[subMesh].AddRange([a, b, c]);
    }

    /// <summary>
    /// A flat quad from its four corners in clockwise order seen from its front, with uvs (0,0), (0,1), (1,1), (1,0)
    /// and the face normal.
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, int subMesh = 0)
    {
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var first = AddVertex(a, normal, new Vector2(0f, 0f));
        AddVertex(b, normal, new Vector2(0f, 1f));
        AddVertex(c, normal, new Vector2(1f, 1f));
        AddVertex(d, normal, new Vector2(1f, 0f));
        AddTriangle(first, first + 1, first + 2, subMesh);
        AddTriangle(first, first + 2, first + 3, subMesh);
    }

    /// <summary>An axis-aligned box of <paramref name="size"/> around <paramref name="centre"/>, its faces outwards.</summary>
    public void AddBox(Vector3 centre, Vector3 size, int subMesh = 0)
    {
        var h = size * 0.5f;
        ReadOnlySpan<Vector3> faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faces)
        {
            // u runs along the face, v = u x n, so the quad (-u-v, -u+v, u+v, u-v) turns clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(u, n);
            var c = centre + n * h;
            AddQuad(c + (-u - v) * h, c + (-u + v) * h, c + (u + v) * h, c + (u - v) * h, subMesh);
        }
    }

    public Mesh Build(string name)
    {
        var subMeshes = new int[_subMeshes.Count][];
        for (var i = 0; i < subMeshes.Length; i++)
            subMeshes[i] = _subMeshes[i].ToArray();
        return new Mesh(name, [.. _positions], [.. _normals], [.. _uvs], subMeshes);
    }

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _subMeshes.Clear();
        _subMeshes.Add([]);
    }
}
