/*
 * Turns RgbaImage pixels into PNG bytes and back. Encode picks a filter for each row, compresses
 * all filtered rows as one zlib stream and wraps it in three chunks, each closed by a CRC from the
 * shared table. Decode leaves the parsing to Texture2D and copies its pixels into a new RgbaImage.
 * The same pixels must give the same bytes on every run, because the program's verify mode
 * compares files byte for byte.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Rendering;

namespace FlagsAndAvatars;

/// <summary>
/// Writes 8-bit RGBA PNG, not interlaced: the one form every loader the game may use reads. Reading goes through
/// the engine's own decoder, so the tool reads what the game does.
/// </summary>
internal static class Png
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(RgbaImage image)
    {
        var stride = image.Width * 4;
        // Each row takes one byte more than its pixels, for the filter number that stands in front
        // of it.
        var filtered = new byte[(stride + 1) * image.Height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (var y = 0; y < image.Height; y++)
        {
            var row = image.Pixels.AsSpan(y * stride, stride);
            // The first row has no row above; the empty span makes Filter read those neighbours as
            // zero.
            var above = y > 0 ? image.Pixels.AsSpan((y - 1) * stride, stride) : default;
            // The usual heuristic: the filter whose output has the smallest sum of signed magnitudes.
            var bestScore = long.MaxValue;
            byte bestFilter = 0;
            for (byte filter = 0; filter <= 4; filter++)
            {
                Filter(filter, row, above, candidate);
                long score = 0;
                foreach (var b in candidate)
                    score += b < 128 ? b : 256 - b;
                // The strict comparison lets the lowest filter number win a tie, so the choice is
                // repeatable. The winner is copied because the next filter overwrites candidate.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = filter;
                    candidate.CopyTo(best, 0);
                }
            }

            filtered[y * (stride + 1)] = bestFilter;
            best.CopyTo(filtered, y * (stride + 1) + 1);
        }

        using var compressed = new MemoryStream();
        // The inner using ends the zlib stream before compressed is read; without that the last
        // block and checksum would be missing.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
            zlib.Write(filtered);

        using var png = new MemoryStream();
        png.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Any PNG the engine reads; what it cannot read it logs, and it is refused here.</summary>
    public static RgbaImage Decode(byte[] data, string name)
    {
        var texture = Texture2D.FromPng(name, data);
        var pixels = texture is null ? default : texture.GetPixels();
        // A failed parse and a texture without pixels both end here, so callers never receive
        // null.
        if (pixels.IsEmpty)
            throw new InvalidDataException($"{name} is not a PNG that can be read (the log above says why)");
        var image = new RgbaImage(texture!.Width, texture.Height);
        pixels.CopyTo(image.Pixels);
        return image;
    }

    private static void Filter(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> output)
    {
        for (var x = 0; x < row.Length; x++)
        {
            // The neighbours are the same channel one pixel to the left (a), above (b) and above
            // left (c). The step is 4 because a pixel has four bytes.
            int a = x >= 4 ? row[x - 4] : 0, b = above.IsEmpty ? 0 : above[x], c = x >= 4 && !above.IsEmpty ? above[x - 4] : 0;
            // The cast wraps modulo 256, which a reader undoes by adding: 5 - 10 is stored as 251.
            output[x] = (byte)(row[x] - Predict(filter, a, b, c));
        }
    }

    private static int Predict(byte filter, int a, int b, int c) => filter switch
    {
        0 => 0,
        1 => a,
        2 => b,
        3 => (a + b) >> 1,
        _ => Paeth(a, b, c),
    };

    private static int Paeth(int a, int b, int c)
    {
        // With a = 10, b = 20 and c = 12, p is 18 and the distances are 8, 2 and 6, so b is
        // chosen. Ties must go to a, then b, as the PNG format demands, or readers rebuild other
        // pixels.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream png, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        png.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(body);
        // The checksum covers type and body but not the length. It runs on from one span to the
        // next, and is inverted only at the end.
        BinaryPrimitives.WriteUInt32BigEndian(word, ~Crc(Crc(0xFFFFFFFFu, typeBytes), body));
        png.Write(word);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(static n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++)
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>
    /// Takes and returns the raw running value; the starting value and the final inversion belong
    /// to WriteChunk.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
