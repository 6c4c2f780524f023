namespace Engine.Rendering;

/// <summary>The lens checks every kind of camera shares, so a bad value is refused with the same words everywhere.</summary>
internal static class CameraLens
{
    /// <summary>A vertical field of view in degrees, between 0 and 180 exclusive; returns it.</summary>
    public static float CheckFieldOfView(float value)
    {
        if (!(value > 0f && value < 180f))
            throw new ArgumentOutOfRangeException(nameof(value), value, "The field of view must be between 0 and 180 degrees.");
        return value;
    }

    /// <summary>Clipping planes with 0 &lt; near &lt; far, both finite.</summary>
    public static void CheckClipPlanes(float near, float far)
    {
        if (!(near > 0f) || !float.IsFinite(far) || !(far > near))
            throw new ArgumentOutOfRangeException(nameof(near), $"Clipping planes {near} to {far}: need 0 < near < far, both finite.");
    }
}
