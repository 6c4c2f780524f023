using System.Numerics;
using Engine.Logging;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of engine meshes, one a sub-mesh, uploaded on first use and freed some frames after the engine drops
/// the mesh (call <see cref="Tick"/> once a frame). A level change thus takes its generated meshes off the GPU.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly WeakGpuCache<EngineMesh, GpuMesh?[]> _parts;

    /// <param name="use">Said in the log line for a mesh that cannot be uploaded ("for vision"); null for the screen.</param>
    public GpuMeshCache(string? use = null)
    {
        var what = use is null ? "" : " " + use;
        _parts = new WeakGpuCache<EngineMesh, GpuMesh?[]>(mesh => Upload(mesh, what), UnloadParts);
    }

    /// <summary>Meshes that have a GPU copy now.</summary>
    public int Count => _parts.Count;

    /// <summary>The GPU copy of one sub-mesh; null (logged once) for a mesh raylib cannot hold or an empty sub-mesh.</summary>
    public GpuMesh? Get(EngineMesh mesh, int subMesh)
    {
        var parts = _parts.Get(mesh);
        return (uint)subMesh < (uint)parts.Length ? parts[subMesh] : null;
    }

    public void Tick() => _parts.Tick();

    public void Sweep() => _parts.Sweep();

    public void Dispose() => _parts.Clear();

    private static void UnloadParts(GpuMesh?[] parts)
    {
        foreach (var mesh in parts)
        {
            if (mesh is { } m)
                Raylib.UnloadMesh(m);
        }

        Array.Clear(parts);
    }

    private static unsafe GpuMesh?[] Upload(EngineMesh mesh, string what)
    {
        var parts = new GpuMesh?[mesh.SubMeshCount];
        if (mesh.VertexCount > ushort.MaxValue + 1 || mesh.VertexCount == 0)
        {
            Log.Error($"{mesh} cannot be drawn{what}: raylib meshes hold 1 to 65536 vertices with 16-bit indices.");
            return parts;
        }

        for (var s = 0; s < parts.Length; s++)
        {
            var triangles = mesh.GetTriangles(s);
            if (triangles.IsEmpty)
                continue;
            var gpu = new GpuMesh(mesh.VertexCount, triangles.Length / 3);
            gpu.AllocVertices();
            gpu.AllocNormals();
            gpu.AllocTexCoords();
            gpu.AllocIndices();
            // Positions and normals stay in the engine's local space: the model matrix carries the mirror.
            mesh.Positions.CopyTo(new Span<Vector3>(gpu.Vertices, mesh.VertexCount));
            mesh.Normals.CopyTo(new Span<Vector3>(gpu.Normals, mesh.VertexCount));
            // Engine uvs start at the bottom of a picture; GL textures as raylib loads them start at the top row.
            var uvs = new Span<Vector2>(gpu.TexCoords, mesh.VertexCount);
            var source = mesh.Uvs;
            for (var i = 0; i < uvs.Length; i++)
                uvs[i] = new Vector2(source[i].X, 1f - source[i].Y);
            RaylibSpace.Winding(triangles, new Span<ushort>(gpu.Indices, triangles.Length));
            Raylib.UploadMesh(ref gpu, false);
            parts[s] = gpu;
        }

        return parts;
    }
}
