using System.Numerics;
using Raylib_cs;
using GpuMaterial = Raylib_cs.Material;
using GpuMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>The 3D drawing steps every GPU pass takes the same way.</summary>
internal static class GlView
{
    /// <summary>A shader program from source; a null vertex stage takes raylib's default. Throws when it does not compile.</summary>
    public static Shader Compile(string? vertex, string fragment, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex!, fragment);
        if (!Raylib.IsShaderValid(shader))
            throw new InvalidOperationException($"The {what} shader did not compile; raylib's log above says why.");
        return shader;
    }

    /// <summary>A uniform's location; throws when the program lacks it (a misspelt name, or one the compiler dropped as unused).</summary>
    public static int Uniform(Shader shader, string name, string what)
    {
        var location = Raylib.GetShaderLocation(shader, name);
        if (location < 0)
            throw new InvalidOperationException($"The {what} shader has no uniform '{name}'.");
        return location;
    }

    /// <summary>Like BeginMode3D, but with our own projection (raylib's has fixed clip planes) and view. End with Raylib.EndMode3D.</summary>
    public static void Begin3D(in Matrix4x4 projection, in Matrix4x4 view)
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

    /// <summary>
    /// Draws a mesh at an engine world matrix. A mirrored object (negative scale) flips its winding once more, and a
    /// two-sided one shows both faces; DrawMesh is not batched, so culling can switch per mesh.
    /// </summary>
    public static void DrawMesh(GpuMesh mesh, GpuMaterial material, in Matrix4x4 world, bool twoSided)
    {
        var mirrored = !twoSided && world.GetDeterminant() < 0f;
        if (twoSided)
            Rlgl.DisableBackfaceCulling();
        else if (mirrored)
            Rlgl.SetCullFace(0);
        Raylib.DrawMesh(mesh, material, RaylibSpace.ToRaylib(RaylibSpace.Model(world)));
        if (twoSided)
            Rlgl.EnableBackfaceCulling();
        else if (mirrored)
            Rlgl.SetCullFace(1);
    }
}
