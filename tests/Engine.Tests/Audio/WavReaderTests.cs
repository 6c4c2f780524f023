using System.Buffers.Binary;
using Engine.Audio;
using Engine.Logging;
using Engine.Resources;
using Engine.Tests.Resources;

namespace Engine.Tests.Audio;

public class WavReaderTests
{
    [Fact]
    public void Reads_16_bit_stereo_as_interleaved_floats_with_its_length()
    {
        // Two frames: (full negative, half positive), (zero, full positive).
        var bytes = WavFiles.Pcm16(2, 8000, short.MinValue, 16384, 0, short.MaxValue);

        var clip = WavReader.Read("shot", bytes);

        Assert.Equal("shot", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(8000, clip.Frequency);
        Assert.Equal(2, clip.Samples);
        Assert.Equal(2f / 8000f, clip.Length, 6);
        Assert.Equal([-1f, 0.5f, 0f, 32767f / 32768f], clip.Data.ToArray());
    }

    public static TheoryData<string, ushort, int, byte[], float[]> OtherEncodings => new()
    {
        { "8-bit unsigned", 1, 8, [0, 128, 255], [-1f, 0f, 127f / 128f] },
        { "24-bit", 1, 24, [0x00, 0x00, 0x80, 0xFF, 0xFF, 0x7F, 0x00, 0x00, 0x40], [-1f, 8388607f / 8388608f, 0.5f] },
        { "32-bit float", 3, 32, Floats(0.25f, -0.75f), [0.25f, -0.75f] },
        { "32-bit float that is not a number", 3, 32, Floats(float.NaN, float.NegativeInfinity, 1.5f), [0f, 0f, 1.5f] },
    };

    [Theory]
    [MemberData(nameof(OtherEncodings))]
    public void Reads_8_and_24_bit_pcm_and_float_samples(string what, ushort tag, int bits, byte[] data, float[] expected)
    {
        var clip = WavReader.Read(what, WavFiles.Build(WavFiles.Format(tag, 1, 44100, bits), data));

        Assert.Equal(expected, clip.Data.ToArray());
    }

    [Fact]
    public void Skips_unknown_chunks_and_their_padding()
    {
        // An odd-sized "LIST" chunk before the format: its pad byte must not shift the next chunk.
        var data = new byte[] { 0x00, 0x40 };
        var bytes = WavFiles.Build(WavFiles.Format(1, 1, 22050, 16), data, ("LIST", [1, 2, 3]));

        var clip = WavReader.Read("padded", bytes);

        Assert.Equal([0.5f], clip.Data.ToArray());
        Assert.Equal(22050, clip.Frequency);
    }

    public static TheoryData<string, byte[], string> Malformed => new()
    {
        { "empty", [], "not a WAV file" },
        { "another format", "RIFF\0\0\0\0AVI LIST"u8.ToArray(), "not a WAV file" },
        { "no format", WavFiles.Build(null, [0, 0]), "no 'fmt ' chunk" },
        { "no data", WavFiles.Build(WavFiles.Format(1, 1, 44100, 16), null), "no 'data' chunk" },
        { "compressed", WavFiles.Build(WavFiles.Format(2, 1, 44100, 4), [0]), "format 2 is not supported" },
        { "12-bit", WavFiles.Build(WavFiles.Format(1, 1, 44100, 12, blockAlign: 2), [0, 0]), "12-bit PCM" },
        { "no channels", WavFiles.Build(WavFiles.Format(1, 0, 44100, 16, blockAlign: 0), []), "0 channels" },
        { "wrong frame size", WavFiles.Build(WavFiles.Format(1, 2, 44100, 16, blockAlign: 2), [0, 0]), "frame size 2" },
        { "half a frame", WavFiles.Build(WavFiles.Format(1, 2, 44100, 16), [0, 0, 0, 0, 0, 0]), "not a whole number" },
        { "cut short", WavFiles.Riff([("fmt ", WavFiles.Format(1, 1, 44100, 16)), ("data", [0, 0])], claimedLastSize: 1000), "claims 1000 bytes" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Refuses_a_malformed_file_saying_why(string what, byte[] bytes, string reason)
    {
        Assert.False(WavReader.TryRead(what, bytes, out var clip, out var error));
        Assert.Null(clip);
        Assert.Contains(reason, error);
        Assert.Contains(reason, Assert.Throws<InvalidDataException>(() => WavReader.Read(what, bytes)).Message);
    }

    [Fact]
    public void The_asset_store_loads_wav_files_as_clips_and_logs_a_bad_one()
    {
        using var content = new TempContent()
            .Write("Sounds/click.wav", WavFiles.Pcm16(1, 44100, 1, 2, 3))
            .Write("Sounds/broken.wav", "RIFF....WAVEfmt "u8.ToArray());
        var store = new AssetStore(content.Root);
        using var log = Log.Capture();

        var click = store.Load<AudioClip>("Sounds/click");
        var broken = store.Load<AudioClip>("Sounds/broken");

        Assert.NotNull(click);
        Assert.Equal(("click", "Sounds/click", 3), (click.Name, click.Path, click.Samples));
        Assert.Same(click, store.Load<AudioClip>("Sounds/click"));
        Assert.Null(broken);
        Assert.True(log.Contains(LogLevel.Error, "Sounds/broken.wav' could not be read as AudioClip"));
    }

    private static byte[] Floats(params float[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (var i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), values[i]);
        return bytes;
    }
}
