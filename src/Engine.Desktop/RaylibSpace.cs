using System.Numerics;
using Engine.Mathematics;

namespace Engine.Desktop;

/// <summary>
/// The one place where the engine's left-handed world (x right, y up, z forward) becomes Raylib's
/// right-handed one: z is mirrored. World matrices get a trailing z-mirror and the view a mirror on both
/// sides, so the picture comes out as the engine sees it. In that picture an engine front face runs
/// clockwise (the left-handed rule) where OpenGL culls clockwise faces, so mesh upload swaps two corners.
/// Matrices here are System.Numerics row-vector ones until <see cref="ToRaylib"/>.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Vector3 Direction(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>Engine local space to Raylib world space: the object's world matrix, then the mirror.</summary>
    public static Matrix4x4 Model(in Matrix4x4 engineWorld) => engineWorld * MirrorZ;

    /// <summary>
    /// Raylib world to OpenGL view space (camera looking along -z): back to the engine world, into the
    /// engine camera's space (looking along +z), then mirrored.
    /// </summary>
    public static Matrix4x4 View(Vector3 cameraPosition, Quaternion cameraRotation)
    {
        var engineView = Matrix4x4.CreateTranslation(-cameraPosition) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(cameraRotation)));
        return MirrorZ * engineView * MirrorZ;
    }

    /// <summary>OpenGL perspective (depth to [-1, 1]) from a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * Rotations.Deg2Rad * 0.5f);
        var depth = 1f / (near - far);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) * depth, -1f,
            0f, 0f, 2f * far * near * depth, 0f);
    }

    /// <summary>
    /// Raylib-cs maps raylib's column-major Matrix onto Matrix4x4 field by field, which reads as the
    /// transpose of the System.Numerics convention (translation in M14 rather than M41).
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 numerics) => Matrix4x4.Transpose(numerics);

    /// <summary>Triangle corners in upload order: two corners swap, so engine fronts are OpenGL's counter-clockwise fronts.</summary>
    public static void Winding(ReadOnlySpan<int> engineTriangles, Span<ushort> raylib)
    {
        for (var i = 0; i < engineTriangles.Length; i += 3)
        {
            raylib[i] = (ushort)engineTriangles[i];
            raylib[i + 1] = (ushort)engineTriangles[i + 2];
            raylib[i + 2] = (ushort)engineTriangles[i + 1];
        }
    }

    public static Raylib_cs.Color Color(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
