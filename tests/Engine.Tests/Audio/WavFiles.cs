using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Audio;

/// <summary>Builds WAV files byte by byte, so a test can break exactly one thing about them.</summary>
internal static class WavFiles
{
    public static byte[] Pcm16(int channels, int rate, params short[] samples)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        return Build(Format(1, channels, rate, 16), data);
    }

    /// <summary>A 16-byte "fmt " body: format tag, channels, rate, byte rate, frame size, bits.</summary>
    public static byte[] Format(ushort tag, int channels, int rate, int bits, int? blockAlign = null)
    {
        var fmt = new byte[16];
        var align = blockAlign ?? channels * bits / 8;
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, tag);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), (uint)(rate * align));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)align);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        return fmt;
    }

    public static byte[] Build(byte[]? fmt, byte[]? data, params (string Id, byte[] Body)[] extra)
    {
        var chunks = new List<(string, byte[])>();
        chunks.AddRange(extra);
        if (fmt is not null)
            chunks.Add(("fmt ", fmt));
        if (data is not null)
            chunks.Add(("data", data));
        return Riff(chunks);
    }

    public static byte[] Riff(IEnumerable<(string Id, byte[] Body)> chunks, int? claimedLastSize = null)
    {
        using var stream = new MemoryStream();
        stream.Write("RIFF"u8);
        stream.Write(new byte[4]);
        stream.Write("WAVE"u8);
        var list = chunks.ToList();
        for (var i = 0; i < list.Count; i++)
        {
            var (id, body) = list[i];
            stream.Write(Encoding.ASCII.GetBytes(id));
            var size = i == list.Count - 1 && claimedLastSize is { } claimed ? claimed : body.Length;
            var sizeBytes = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(sizeBytes, size);
            stream.Write(sizeBytes);
            stream.Write(body);
            if (body.Length % 2 == 1)
                stream.WriteByte(0);
        }

        var bytes = stream.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
