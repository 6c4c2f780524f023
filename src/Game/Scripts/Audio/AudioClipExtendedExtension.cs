using System.Numerics;
using Engine.Audio;

namespace Vellox;

/// <summary>How the game plays its sound assets: in 2D or at a point in the world. A missing asset plays nothing.</summary>
public static class AudioClipExtendedExtension
{
    private static readonly Action<AudioSource> Make2D = static source => source.SpatialBlend = 0f;

    /// <summary>Plays the sound in 2D.</summary>
    public static void Play(this AudioClipExtended? asset)
    {
        if (asset is null)
            return;
        asset.Play(asset.Pitch, Make2D);
    }

    /// <summary>Plays the sound in 2D, then hands its source to <paramref name="callback"/> once it starts.</summary>
    public static void Play(this AudioClipExtended? asset, Action<AudioSource>? callback)
    {
        if (asset is null)
            return;
        asset.Play(asset.Pitch, source =>
        {
            source.SpatialBlend = 0f;
            callback?.Invoke(source);
        });
    }

    /// <summary>
    /// Plays the sound in 3D at <paramref name="position"/>, with the asset's distances, at <paramref name="volume"/>
    /// (-1 keeps the asset's volume).
    /// </summary>
    public static void Play(this AudioClipExtended? asset, Vector3 position, float volume = -1f, Action<AudioSource>? callback = null)
    {
        if (asset is null)
            return;
        asset.Play(asset.Pitch, source =>
        {
            if (volume != -1f)
                source.Volume = volume;
            source.Transform.Position = position;
            source.SpatialBlend = 1f;
            source.MinDistance = asset.MinDistance;
            source.MaxDistance = asset.MaxDistance;
            callback?.Invoke(source);
        });
    }

    public static void Prewarm(this AudioClipExtended? asset) => asset?.Prewarm(null);
}
