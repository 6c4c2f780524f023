/*
 * Turns the bytes of a RIFF WAVE file into an AudioClip of float samples. Read is a throwing
 * wrapper around TryRead, which walks the chunks once, noting the format and the first data chunk,
 * and decodes only after the walk, so the two may come in either order. TryReadFormat checks the
 * header fields that Decode later relies on, and a Format value carries them across. No state is
 * kept between calls; bad bytes give a null clip and an error text, while a null name throws.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Engine.Audio;

/// <summary>
/// Reads RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits, any channel count,
/// plain or in the extensible header. Anything else, or a file that is cut short, is refused with the reason.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>The clip in a WAV file's bytes; throws <see cref="InvalidDataException"/> saying what is wrong with it.</summary>
    public static AudioClip Read(string name, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        return TryRead(name, bytes, out var clip, out var error) ? clip : throw new InvalidDataException(error);
    }

    public static bool TryRead(string name, ReadOnlySpan<byte> bytes, [NotNullWhen(true)] out AudioClip? clip, out string error)
    {
        ArgumentNullException.ThrowIfNull(name);
        clip = null;
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a WAV file (no RIFF WAVE header)";
            return false;
        }

        Format? format = null;
        var data = ReadOnlySpan<byte>.Empty;
        var hasData = false;
        var at = 12;
        // Fewer than 8 bytes cannot hold a chunk id and size, so a shorter tail is ignored. The
        // test also ends the walk when the padding step lands one past the end, after an odd last
        // chunk with no pad byte.
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(at + 4, 4));
            var body = at + 8;
            // Comparing before the cast keeps a huge size from turning negative as an int; past
            // this check, size fits in what remains of the span.
            if (size > (uint)(bytes.Length - body))
            {
                error = $"the '{System.Text.Encoding.ASCII.GetString(id)}' chunk claims {size} bytes but only {bytes.Length - body} remain";
                return false;
            }

            var chunk = bytes.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (!TryReadFormat(chunk, out var parsed, out error))
                    return false;
                // A later 'fmt ' chunk replaces an earlier one, whereas only the first 'data'
                // chunk counts.
                format = parsed;
            }
            else if (id.SequenceEqual("data"u8) && !hasData)
            {
                data = chunk;
                hasData = true;
            }

            // Chunks are padded to an even length.
            at = body + (int)size + (int)(size & 1);
        }

        if (format is not { } f)
        {
            error = "it has no 'fmt ' chunk";
            return false;
        }

        if (!hasData)
        {
            error = "it has no 'data' chunk";
            return false;
        }

        // BlockAlign cannot be zero here, because TryReadFormat demands at least one channel and 8
        // bits. With 16-bit stereo it is 4, so 10 bytes of data leave 2 over and are refused; an
        // empty data chunk passes and decodes to no samples.
        if (data.Length % f.BlockAlign != 0)
        {
            error = $"its data ({data.Length} bytes) is not a whole number of {f.BlockAlign}-byte frames";
            return false;
        }

        clip = AudioClip.FromOwnedData(name, Decode(data, f), f.Channels, f.SampleRate);
        error = "";
        return true;
    }

    private static bool TryReadFormat(ReadOnlySpan<byte> chunk, out Format format, out string error)
    {
        format = default;
        if (chunk.Length < 16)
        {
            error = $"its 'fmt ' chunk is {chunk.Length} bytes, shorter than 16";
            return false;
        }

        var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (tag == FormatExtensible)
        {
            // The real format code leads the sub-format GUID, 24 bytes into the extension.
            if (chunk.Length < 40)
            {
                error = "its extensible 'fmt ' chunk is cut short";
                return false;
            }

            // Overwriting the tag sends an extensible file through the same checks as a plain one.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        }

        var isFloat = tag == FormatFloat;
        if (tag != FormatPcm && !isFloat)
        {
            error = $"format {tag} is not supported (only PCM and IEEE float)";
            return false;
        }

        var supported = isFloat ? bits is 32 or 64 : bits is 8 or 16 or 24 or 32;
        if (!supported)
        {
            error = $"{bits}-bit {(isFloat ? "float" : "PCM")} samples are not supported";
            return false;
        }

        // The upper limit on the rate matters because it is cast to int below.
        if (channels == 0 || rate == 0 || rate > int.MaxValue)
        {
            error = $"{channels} channels at {rate} Hz make no sound";
            return false;
        }

        // For 24-bit stereo this expects 2 * 3 = 6. Decode steps by sample size and TryRead checks
        // whole frames by BlockAlign, so the two must agree.
        if (blockAlign != channels * (bits / 8))
        {
            error = $"its frame size {blockAlign} does not match {channels} channels of {bits} bits";
            return false;
        }

        format = new Format(isFloat, bits, channels, (int)rate, blockAlign);
        error = "";
        return true;
    }

    /// <summary>
    /// Samples stay interleaved in file order, one float per channel per frame. The division is
    /// exact since the caller has checked for whole frames.
    /// </summary>
    private static float[] Decode(ReadOnlySpan<byte> data, Format f)
    {
        var bytesPerSample = f.Bits / 8;
        var samples = new float[data.Length / bytesPerSample];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // The wildcard arms lean on TryReadFormat: a float that is not 32 bits is 64, and the
            // last arm is 32-bit PCM. 8-bit samples are unsigned around 128, so 0 gives -1 and 255
            // gives 127/128. For 24 bits, the shift up and back copies the sign bit down: FF FF FF
            // becomes -1, not 16777215.
            samples[i] = (f.IsFloat, f.Bits) switch
            {
                (true, 32) => Finite(BinaryPrimitives.ReadSingleLittleEndian(s)),
                (true, _) => Finite((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }

        return samples;
    }

    // A NaN or infinite sample would poison everything mixed with it.
    private static float Finite(float sample) => float.IsFinite(sample) ? sample : 0f;

    private readonly record struct Format(bool IsFloat, int Bits, int Channels, int SampleRate, int BlockAlign);
}
