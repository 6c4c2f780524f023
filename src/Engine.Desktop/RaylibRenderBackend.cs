using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>
/// Draws engine frames in the Raylib window with the lit shader. Meshes are uploaded the first time they
/// are drawn and kept until <see cref="Dispose"/>, which must run while the window (its GL context) is open.
/// Must be called between BeginDrawing and EndDrawing; <see cref="DesktopWindow"/> arranges that.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private readonly Dictionary<EngineMesh, GpuMesh?> _meshes = new(ReferenceEqualityComparer.Instance);
    private Raylib_cs.Material _material;
    private readonly Shader _shader;
    private readonly int _objectColor;
    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _ambientColor;
    private readonly int _cameraPosition;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private bool _disposed;

    /// <summary>Needs an open window.</summary>
    public RaylibRenderBackend()
    {
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The Raylib renderer needs an open window.");
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(_shader))
            throw new InvalidOperationException("The lit shader did not compile; raylib's log above says why.");
        _objectColor = Location("objectColor");
        _sunDirection = Location("sunDirection");
        _sunColor = Location("sunColor");
        _ambientColor = Location("ambientColor");
        _cameraPosition = Location("cameraPosition");
        _fogColor = Location("fogColor");
        _fogRange = Location("fogRange");

        // The default material brings the texture slots DrawMesh expects; it owns the shader from here on.
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCount { get; private set; }

    public void Render(RenderFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ObjectDisposedException.ThrowIf(_disposed, this);
        DrawCount = 0;
        if (!frame.HasCamera)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }

        var view = frame.View;
        Raylib.ClearBackground(RaylibSpace.Color(view.ClearColor));
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (width <= 0 || height <= 0)
            return;

        SetFrameUniforms(frame);
        Begin3D(RaylibSpace.Perspective(view.FieldOfView, width / (float)height, view.Near, view.Far), RaylibSpace.View(view.Position, view.Rotation));
        try
        {
            foreach (ref readonly var item in frame.Items)
            {
                if (Upload(item.Mesh) is not { } mesh)
                    continue;
                Raylib.SetShaderValue(_shader, _objectColor, item.Color.ToVector4(), ShaderUniformDataType.Vec4);
                // A mirrored object (negative scale) flips its winding once more; DrawMesh is not batched, so culling can switch per item.
                var mirrored = item.World.GetDeterminant() < 0f;
                if (mirrored)
                    Rlgl.SetCullFace(0);
                Raylib.DrawMesh(mesh, _material, RaylibSpace.ToRaylib(RaylibSpace.Model(item.World)));
                if (mirrored)
                    Rlgl.SetCullFace(1);
                DrawCount++;
            }
        }
        finally
        {
            // Pops the projection pushed in Begin3D, resets the model-view and turns the depth test off again.
            Raylib.EndMode3D();
        }
    }

    /// <summary>Like BeginMode3D, but with our own projection (raylib's has fixed clip planes) and view.</summary>
    private static void Begin3D(in Matrix4x4 projection, in Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(RaylibSpace.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RaylibSpace.ToRaylib(view));
        Rlgl.EnableDepthTest();
    }

    private void SetFrameUniforms(RenderFrame frame)
    {
        var s = frame.Settings;
        var sun = s.SunColor.ToVector4() * s.SunIntensity;
        var fogOn = s.FogEnabled ? 1f : 0f;
        Raylib.SetShaderValue(_shader, _sunDirection, RaylibSpace.Direction(s.SunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunColor, new Vector3(sun.X, sun.Y, sun.Z), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambientColor, Rgb(s.Ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _cameraPosition, RaylibSpace.Point(frame.View.Position), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogColor, Rgb(s.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogRange, new Vector3(s.FogStart, s.FogEnd, fogOn), ShaderUniformDataType.Vec3);
    }

    private static Vector3 Rgb(Mathematics.Color c) => new(c.R, c.G, c.B);

    private int Location(string name)
    {
        var location = Raylib.GetShaderLocation(_shader, name);
        if (location < 0)
            throw new InvalidOperationException($"The lit shader has no uniform '{name}'.");
        return location;
    }

    /// <summary>The GPU copy of a mesh, uploaded on first use; null (and logged once) for a mesh raylib cannot hold.</summary>
    private unsafe GpuMesh? Upload(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var uploaded))
            return uploaded;
        if (mesh.VertexCount > ushort.MaxValue + 1 || mesh.TriangleCount == 0)
        {
            Log.Error($"{mesh} cannot be drawn: raylib meshes hold 1 to 65536 vertices with 16-bit indices.");
            _meshes[mesh] = null;
            return null;
        }

        var gpu = new GpuMesh(mesh.VertexCount, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        // Positions and normals stay in the engine's local space: the model matrix carries the mirror.
        mesh.Positions.CopyTo(new Span<Vector3>(gpu.Vertices, mesh.VertexCount));
        mesh.Normals.CopyTo(new Span<Vector3>(gpu.Normals, mesh.VertexCount));
        mesh.Uvs.CopyTo(new Span<Vector2>(gpu.TexCoords, mesh.VertexCount));
        RaylibSpace.Winding(mesh.Triangles, new Span<ushort>(gpu.Indices, mesh.TriangleCount * 3));
        Raylib.UploadMesh(ref gpu, false);
        _meshes[mesh] = gpu;
        return gpu;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var mesh in _meshes.Values)
        {
            if (mesh is { } m)
                Raylib.UnloadMesh(m);
        }

        _meshes.Clear();
        // Unloads the lit shader with it; raylib's default texture is left alone.
        Raylib.UnloadMaterial(_material);
        _material = default;
    }
}
