using Engine.Resources;

namespace Engine.Audio;

/// <summary>Clips by asset path from <see cref="Assets.Store"/>; every store reads ".wav" files as clips.</summary>
public static class AudioAssets
{
    /// <summary>The clip at an asset path, or null when there is none or it cannot be read (logged by the store).</summary>
    public static AudioClip? Load(string path) => Assets.Store.Load<AudioClip>(path);
}
