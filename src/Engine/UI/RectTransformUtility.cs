using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Conversions between screen points and UI rectangles, in the shape code written for a canvas toolkit expects.
/// </summary>
/// <remarks>
/// Canvases here are screen-space: their world points are screen pixels, so a rectangle needs no camera to meet a
/// screen point. The camera parameters are there for the call shape (such code passes the canvas's camera, none for an
/// overlay) and do not change the answer. Projecting a 3D point takes the camera: see <see cref="WorldToScreenPoint"/>.
/// </remarks>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under a screen point, in the rectangle's local space (its pivot is
    /// the origin, as for <see cref="RectTransform.Rect"/>); false when the plane is seen edge-on.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        _ = camera;
        return rect.ScreenToLocalPoint(screenPoint, out localPoint);
    }

    /// <summary>The world point of <paramref name="rect"/>'s plane under a screen point; false when the plane is seen edge-on.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local))
        {
            worldPoint = default;
            return false;
        }

        worldPoint = Vector3.Transform(new Vector3(local, 0f), rect.Transform.LocalToWorld);
        return true;
    }

    /// <summary>Whether a screen point falls inside <paramref name="rect"/>, following its rotation and scale.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(rect);
        _ = camera;
        return rect.ContainsScreenPoint(screenPoint);
    }

    /// <summary>
    /// The screen point of a world point: through <paramref name="camera"/> for a point of the 3D world, or, with no
    /// camera, the point itself, since a UI object's world position is already in screen pixels.
    /// </summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null)
            return new Vector2(worldPoint.X, worldPoint.Y);
        var screen = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(screen.X, screen.Y);
    }
}
