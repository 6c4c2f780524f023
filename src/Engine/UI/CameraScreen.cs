using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Where a 3D camera puts things on the screen, in the UI's screen pixels (origin bottom-left, y up), so marks over
/// bodies and holes in the loading veil line up with what the camera draws. A camera with a target texture
/// measures in that texture's pixels.
/// </summary>
public static class CameraScreen
{
    /// <summary>The pixel size the camera draws at.</summary>
    public static Vector2 PixelSize(this Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.TargetTexture is { } target)
            return new Vector2(target.Width, target.Height);
        return camera.World is { } world
            ? new Vector2(UISystem.Of(world).ScreenWidth, UISystem.Of(world).ScreenHeight)
            : new Vector2(UISystem.DefaultWidth, UISystem.DefaultHeight);
    }

    /// <summary>Screen pixels (x, y) and the depth along the camera's forward axis (z; negative behind it).</summary>
    public static Vector3 WorldToScreenPoint(this Camera camera, Vector3 world)
    {
        var viewport = camera.WorldToViewportPoint(world);
        var size = camera.PixelSize();
        return new Vector3(viewport.X * size.X, viewport.Y * size.Y, viewport.Z);
    }

    /// <summary>0..1 across the picture from the bottom-left, and the depth along the camera's forward axis.</summary>
    public static Vector3 WorldToViewportPoint(this Camera camera, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var local = Vector3.Transform(world - camera.Transform.Position, Quaternion.Inverse(camera.Transform.Rotation));
        var (tanX, tanY) = HalfTangents(camera);
        // Divided by the depth's size, so a point behind the camera lands mirrored, as a projection does.
        var depth = MathF.Abs(local.Z) > 1e-6f ? local.Z : 1e-6f;
        return new Vector3(0.5f + local.X / (depth * tanX) * 0.5f, 0.5f + local.Y / (depth * tanY) * 0.5f, local.Z);
    }

    /// <summary>The world point at <paramref name="screen"/> pixels and <paramref name="screen"/>.Z along forward.</summary>
    public static Vector3 ScreenToWorldPoint(this Camera camera, Vector3 screen)
    {
        var direction = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y), out var origin);
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        return origin + direction * (screen.Z / Vector3.Dot(direction, forward));
    }

    /// <summary>The unit direction from the camera through a screen point; <paramref name="origin"/> is the camera's position.</summary>
    public static Vector3 ScreenPointToRay(this Camera camera, Vector2 screen, out Vector3 origin)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var size = camera.PixelSize();
        var (tanX, tanY) = HalfTangents(camera);
        var local = new Vector3((screen.X / size.X * 2f - 1f) * tanX, (screen.Y / size.Y * 2f - 1f) * tanY, 1f);
        origin = camera.Transform.Position;
        return Vector3.Normalize(Vector3.Transform(local, camera.Transform.Rotation));
    }

    private static (float X, float Y) HalfTangents(Camera camera)
    {
        var size = camera.PixelSize();
        var aspect = camera.Aspect > 0f ? camera.Aspect : size.X / MathF.Max(1f, size.Y);
        var tanY = MathF.Tan(camera.FieldOfView * Rotations.Deg2Rad * 0.5f);
        return (tanY * aspect, tanY);
    }
}
