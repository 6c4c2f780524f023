/*
 * Converts between sample arrays and the bytes of a 16-bit PCM WAV file. On the way out, Quantize
 * turns floating-point samples into shorts and Encode puts a fixed header in front of them. On the
 * way in, Decode walks the chunks, validates them and returns a WavData. Encode writes sizes and
 * rates that agree with each other, and Decode rejects files where they don't, so a change to the
 * header fields must be made on both sides.
 */
using System.Buffers.Binary;
using System.Text;

namespace SoundGen.Audio;

/// <summary>A decoded 16-bit PCM file.</summary>
internal sealed record WavData(int SampleRate, int Channels, short[] Samples)
{
    /// <summary>
    /// Samples counts every channel's values, so 88200 of them in stereo at 44100 Hz last 1 second.
    /// The cast comes first to avoid integer division.
    /// </summary>
    public double Duration => (double)Samples.Length / Channels / SampleRate;
}

/// <summary>Canonical 44-byte-header RIFF/WAVE files of 16-bit PCM, the form every audio loader reads.</summary>
internal static class Wav
{
    private const int HeaderSize = 44;

    /// <summary>
    /// Full scale is 32767 both ways: 1.0 gives 32767 and -1.0 gives -32767. Louder input is
    /// clamped, so 1.5 also gives 32767 instead of wrapping around, and -32768 is never produced.
    /// </summary>
    public static short[] Quantize(double[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            // Math.Round rounds half to even, as everywhere in the game.
            pcm[i] = (short)Math.Clamp(Math.Round(samples[i] * short.MaxValue), short.MinValue + 1, short.MaxValue);
        }
        return pcm;
    }

    public static byte[] Encode(short[] samples, int sampleRate, int channels = 1)
    {
        // Samples are interleaved, so the total must be whole frames: 5 samples in 2 channels
        // throw.
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        }
        var dataSize = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span[0..4]);
        // The RIFF size leaves out the 8 bytes of the tag and the size field itself. For 100
        // samples it is 36 + 200 = 236, in a file of 244 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..8], HeaderSize - 8 + dataSize);
        Encoding.ASCII.GetBytes("WAVE", span[8..12]);
        Encoding.ASCII.GetBytes("fmt ", span[12..16]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..20], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..22], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..24], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..28], sampleRate);
        // Bytes per second: mono at 44100 Hz gives 88200. Decode recomputes this from rate and
        // block align and throws on a mismatch.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..32], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..34], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..36], 16);
        Encoding.ASCII.GetBytes("data", span[36..40]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..44], dataSize);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span.Slice(HeaderSize + (i * 2), 2), samples[i]);
        }
        return bytes;
    }

    /// <summary>
    /// Reads a 16-bit PCM file chunk by chunk, checking the sizes the header claims against the bytes
    /// that are there; throws <see cref="InvalidDataException"/> naming the fault.
    /// </summary>
    public static WavData Decode(ReadOnlySpan<byte> bytes)
    {
        // The length test must come first, since slicing a shorter span would throw a different
        // exception.
        if (bytes.Length < 12 || !bytes[0..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF/WAVE file");
        }
        var riffSize = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..8]);
        // The match is exact, so both truncated files and files with extra bytes at the end are
        // refused.
        if (riffSize != bytes.Length - 8)
        {
            throw new InvalidDataException($"RIFF size {riffSize} but the file holds {bytes.Length - 8} bytes after it");
        }
        // Null means the chunk has not been seen yet, which the order check and the final check
        // rely on.
        int? rate = null, channels = null;
        short[]? samples = null;
        var offset = 12;
        // A chunk header takes 8 bytes; fewer than that left over ends the walk without an error.
        while (offset + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(bytes.Slice(offset, 4));
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(offset + 4, 4));
            var body = offset + 8;
            // The size is read as signed, so a huge claim can appear negative. Both cases must be
            // caught before the slice below.
            if (size < 0 || body + size > bytes.Length)
            {
                throw new InvalidDataException($"chunk '{id}' claims {size} bytes, past the end of the file");
            }
            var chunk = bytes.Slice(body, size);
            if (id == "fmt ")
            {
                // The fields read here fill 16 bytes. A longer chunk is accepted and its extra
                // bytes are skipped.
                if (size < 16)
                {
                    throw new InvalidDataException($"fmt chunk of {size} bytes is too short");
                }
                var format = BinaryPrimitives.ReadInt16LittleEndian(chunk[0..2]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(chunk[2..4]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..8]);
                var byteRate = BinaryPrimitives.ReadInt32LittleEndian(chunk[8..12]);
                var align = BinaryPrimitives.ReadInt16LittleEndian(chunk[12..14]);
                var bits = BinaryPrimitives.ReadInt16LittleEndian(chunk[14..16]);
                if (format != 1 || bits != 16)
                {
                    throw new InvalidDataException($"format {format} with {bits} bits, not 16-bit PCM");
                }
                // For stereo at 44100 Hz, align must be 4 and the byte rate 176400.
                if (channels < 1 || rate <= 0 || align != channels * 2 || byteRate != rate * align)
                {
                    throw new InvalidDataException($"inconsistent fmt: {channels} channels, {rate} Hz, align {align}, byte rate {byteRate}");
                }
            }
            else if (id == "data")
            {
                // The channel count sets the frame size, so fmt has to come first.
                if (channels is null)
                {
                    throw new InvalidDataException("data chunk before the fmt chunk");
                }
                // A stereo frame is 4 bytes, so 6 bytes of data are refused.
                if (size % (2 * channels.Value) != 0)
                {
                    throw new InvalidDataException($"data chunk of {size} bytes is not whole frames");
                }
                samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(chunk.Slice(i * 2, 2));
                }
            }
            // Chunks are padded to an even size.
            offset = body + size + (size & 1);
        }
        // An empty data chunk passes, because it leaves a zero-length array and not null.
        if (rate is null || channels is null || samples is null)
        {
            throw new InvalidDataException("missing fmt or data chunk");
        }
        return new WavData(rate.Value, channels.Value, samples);
    }
}
