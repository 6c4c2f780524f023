using System.Numerics;

namespace Engine.Audio;

/// <summary>How a positional source fades with distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume up to the minimum distance, then minimum / distance, levelling off at the maximum distance.</summary>
    Logarithmic,

    /// <summary>Full volume up to the minimum distance, falling in a straight line to silence at the maximum distance.</summary>
    Linear,
}

/// <summary>The distance and direction rules of positional sound.</summary>
public static class SpatialAudio
{
    /// <summary>The gain, 0..1, of a source <paramref name="distance"/> units from the listener.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        if (!(distance > minDistance))
            return 1f;
        var max = Math.Max(maxDistance, minDistance);
        if (mode == AudioRolloffMode.Linear)
            return max <= minDistance || distance >= max ? 0f : 1f - ((distance - minDistance) / (max - minDistance));
        return minDistance / Math.Min(distance, max);
    }

    /// <summary>Where a point sounds for a listener: -1 full left, 0 ahead, behind or on top, +1 full right.</summary>
    public static float Pan(Vector3 listenerPosition, Quaternion listenerRotation, Vector3 sourcePosition)
    {
        var local = Vector3.Transform(sourcePosition - listenerPosition, Quaternion.Inverse(listenerRotation));
        var length = local.Length();
        return length < 1e-5f ? 0f : Math.Clamp(local.X / length, -1f, 1f);
    }
}
