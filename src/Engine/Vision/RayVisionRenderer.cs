using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Vision;

/// <summary>
/// The headless vision renderer: one ray per pixel centre, from the near plane to the far plane, against the
/// colliders of the camera's world on its culling layers. A pixel is bright when its ray first meets a collider
/// on a bright-mask layer. Trigger volumes are looked through, as they are never drawn.
/// </summary>
public sealed class RayVisionRenderer : IVisionRenderer
{
    private readonly Dictionary<VisionCamera, byte[]> _pictures = new(ReferenceEqualityComparer.Instance);

    public void Render(VisionCamera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var world = camera.World ?? throw new InvalidOperationException($"{camera} is not in a world.");
        var physics = PhysicsWorld.Of(world);
        int width = camera.Width, height = camera.Height;
        var picture = PictureOf(camera, width * height);

        var pose = camera.Transform;
        var origin = pose.Position;
        var rotation = pose.Rotation;
        var near = camera.NearClipPlane;
        var depth = camera.FarClipPlane - near;
        int culling = camera.CullingMask, bright = camera.BrightMask;
        var tanY = MathF.Tan(camera.FieldOfView * Rotations.Deg2Rad * 0.5f);
        var tanX = tanY * camera.Aspect;

        for (var row = 0; row < height; row++)
        {
            var y = (1f - ((row + 0.5f) * 2f / height)) * tanY;
            for (var column = 0; column < width; column++)
            {
                var x = (((column + 0.5f) * 2f / width) - 1f) * tanX;
                // A view-space ray of unit depth: the near and far planes lie at its lengths times near and far.
                var ray = Vector3.Transform(new Vector3(x, y, 1f), rotation);
                var length = ray.Length();
                var value = VisionReadback.Dark;
                if (physics.Raycast(origin + (ray * near), ray / length, out var hit, depth * length, culling, QueryTriggerInteraction.Ignore)
                    && (bright & (1 << hit.Collider.SceneObject.Layer)) != 0)
                {
                    value = VisionReadback.Bright;
                }

                picture[(row * width) + column] = value;
            }
        }
    }

    public bool TryRead(VisionCamera camera, Span<byte> pixels, out string? error)
    {
        ArgumentNullException.ThrowIfNull(camera);
        error = null;
        if (!_pictures.TryGetValue(camera, out var picture) || picture.Length != pixels.Length)
        {
            // Never drawn at this size: what a fresh render texture holds.
            pixels.Clear();
            return true;
        }

        picture.CopyTo(pixels);
        return true;
    }

    public void Forget(VisionCamera camera) => _pictures.Remove(camera);

    private byte[] PictureOf(VisionCamera camera, int length)
    {
        if (!_pictures.TryGetValue(camera, out var picture) || picture.Length != length)
            _pictures[camera] = picture = new byte[length];
        return picture;
    }
}
