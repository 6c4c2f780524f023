using System.Numerics;

namespace Engine.VirtualCameras;

/// <summary>What a camera shows: its world pose and lens. Virtual cameras produce one, blends mix two.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView, float NearClipPlane, float FarClipPlane)
{
    /// <summary>The state at <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/> (clamped to 0..1).</summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (t <= 0f)
            return a;
        if (t >= 1f)
            return b;
        var near = float.Lerp(a.NearClipPlane, b.NearClipPlane, t);
        var far = float.Lerp(a.FarClipPlane, b.FarClipPlane, t);
        return new CameraState(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
            float.Lerp(a.FieldOfView, b.FieldOfView, t),
            near,
            MathF.Max(far, near * 1.0001f));
    }
}
