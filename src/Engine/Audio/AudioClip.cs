namespace Engine.Audio;

/// <summary>
/// Sound data in memory: interleaved samples as floats in [-1, 1], a channel count and a sample rate.
/// Loaded from WAV files through the asset store (see <see cref="AudioAssets"/>) or made in code.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
        Length = (float)((double)Samples / frequency);
    }

    /// <summary>The file name without its extension, or the name given in code.</summary>
    public string Name { get; }

    /// <summary>The asset path it was loaded from; empty for a clip made in code.</summary>
    public string Path { get; internal set; } = "";

    internal AudioClip WithPath(string path)
    {
        Path = path;
        return this;
    }

    /// <summary>Sample frames per channel.</summary>
    public int Samples { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Seconds of sound at pitch 1.</summary>
    public float Length { get; }

    /// <summary>The samples, channels interleaved; <see cref="Samples"/> × <see cref="Channels"/> of them.</summary>
    public ReadOnlySpan<float> Data => _data;

    internal float[] RawData => _data;

    /// <summary>
    /// A clip of interleaved samples; the array is copied. Programming errors (no channels, a rate of zero, a sample
    /// count that does not fill whole frames) throw.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        return FromOwnedData(name, interleaved.ToArray(), channels, frequency);
    }

    /// <summary>A clip of <paramref name="seconds"/> of silence, for tests and placeholders.</summary>
    public static AudioClip Silent(string name, float seconds, int channels = 1, int frequency = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        var frames = (int)Math.Round(seconds * (double)frequency);
        return FromOwnedData(name, new float[frames * channels], channels, frequency);
    }

    /// <summary>The clip at an asset path in <see cref="Resources.Assets.Store"/>, or null (the store logs why).</summary>
    public static AudioClip? Load(string path) => AudioAssets.Load(path);

    internal static AudioClip FromOwnedData(string name, float[] data, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if (data.Length % channels != 0)
            throw new ArgumentException($"{data.Length} samples do not make whole frames of {channels} channels.", nameof(data));
        return new AudioClip(name, data, channels, frequency);
    }

    public override string ToString() => Name;
}
