/*
 * Decodes a PNG byte array into 8-bit RGBA pixels, four bytes each, top row first, and reports any
 * refusal through a false return and an error text. TryDecode calls TryReadSize for the header,
 * walks the chunks to gather compressed data and palette, inflates that data into filtered rows,
 * then passes them through Unfilter and Expand. The two helpers signal bad content by throwing
 * InvalidDataException, which TryDecode turns into its error result. No state is kept between
 * calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>
/// Just enough PNG for headless use: 8-bit grey, grey-alpha, RGB, RGBA and palette images, not interlaced.
/// Everything else is refused with a reason; the size is readable from any valid file.
/// </summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static bool TryReadSize(ReadOnlySpan<byte> png, out int width, out int height, out string? error)
    {
        width = height = 0;
        // 33 bytes is the 8-byte signature plus a whole header chunk: length 4, type 4, data 13,
        // checksum 4. TryDecode relies on this check when it indexes bytes 24, 25 and 28.
        if (png.Length < 33 || !png[..8].SequenceEqual(Signature))
        {
            error = "not a PNG file";
            return false;
        }

        if (!png.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            error = "the PNG has no header chunk";
            return false;
        }

        var w = BinaryPrimitives.ReadUInt32BigEndian(png[16..]);
        var h = BinaryPrimitives.ReadUInt32BigEndian(png[20..]);
        // Compared while still unsigned, so a huge value cannot turn negative in the casts below.
        // The cap also keeps TryDecode's buffer sizes within int: 16384 RGBA pixels make a
        // 65537-byte row, and 16384 such rows come to 1,073,758,208 bytes.
        if (w == 0 || h == 0 || w > 16384 || h > 16384)
        {
            error = $"the PNG says it is {w} x {h}";
            return false;
        }

        width = (int)w;
        height = (int)h;
        error = null;
        return true;
    }

    public static bool TryDecode(byte[] png, out int width, out int height, out byte[] rgba, out string? error)
    {
        // A refusal after the header has been read leaves width and height set to the real size
        // while rgba stays empty.
        rgba = [];
        if (!TryReadSize(png, out width, out height, out error))
            return false;
        int depth = png[24], colorType = png[25], interlace = png[28];
        // A palette image has one channel because its pixels are indices; 0 marks a colour type
        // that is refused below.
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (depth != 8 || channels == 0 || interlace != 0)
        {
            error = $"bit depth {depth}, colour type {colorType}, interlace {interlace} is not decoded here";
            return false;
        }

        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var idat = new MemoryStream();
        var at = 8;
        try
        {
            while (at + 12 <= png.Length)
            {
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
                var type = png.AsSpan(at + 4, 4);
                // The 12 covers the length, type and checksum fields around the data. A length
                // with its top bit set shows up as negative after the cast.
                if (length < 0 || at + 12 + length > png.Length)
                {
                    error = "a chunk runs past the end of the file";
                    return false;
                }

                var data = png.AsSpan(at + 8, length);
                // The compressed stream may be split over several IDAT chunks at arbitrary points,
                // so they are joined in file order before inflating.
                if (type.SequenceEqual("IDAT"u8))
                    idat.Write(data);
                else if (type.SequenceEqual("PLTE"u8))
                    palette = data.ToArray();
                else if (type.SequenceEqual("tRNS"u8))
                    paletteAlpha = data.ToArray();
                else if (type.SequenceEqual("IEND"u8))
                    break;
                at += 12 + length;
            }

            var stride = width * channels;
            // Deflate packs at most about 1032 to 1: a header that promises more than the data can hold is refused
            // before a buffer of that size is made (a broken 16384 x 16384 header would ask for a gigabyte).
            if ((long)(stride + 1) * height > idat.Length * 1032L + 64)
            {
                error = "the image data ends early";
                return false;
            }

            // Each row is stored with one filter byte in front, hence stride + 1.
            var raw = new byte[(stride + 1) * height];
            idat.Position = 0;
            using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            {
                var read = 0;
                // A single Read may return fewer bytes than asked for; only 0 means the stream has
                // ended.
                while (read < raw.Length)
                {
                    var n = z.Read(raw, read, raw.Length - read);
                    if (n == 0)
                        break;
                    read += n;
                }

                if (read < raw.Length)
                {
                    error = "the image data ends early";
                    return false;
                }
            }

            var pixels = Unfilter(raw, stride, height, channels);
            if (colorType == 3 && palette is null)
            {
                error = "a palette image without a palette";
                return false;
            }

            rgba = Expand(pixels, width * height, colorType, palette, paletteAlpha);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // A broken deflate stream can also fail as the zlib wrapper's own IOException (a preset dictionary, say).
            error = $"the image data is corrupt ({e.Message})";
            return false;
        }
        catch (ArgumentException e)
        {
            error = $"the file is malformed ({e.Message})";
            return false;
        }
    }

    /// <summary>
    /// Undoes the per-row prediction. Rows must go top down and bytes left to right, because the
    /// predictors read bytes already restored in output. Stepping back bpp bytes compares the same
    /// channel of the pixel to the left.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        var output = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = output.AsSpan(y * stride, stride);
            var prior = y > 0 ? output.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (var x = 0; x < stride; x++)
            {
                // Neighbours outside the image count as 0: a is left, b above, c above left.
                int a = x >= bpp ? row[x - bpp] : 0;
                int b = y > 0 ? prior[x] : 0;
                int c = x >= bpp && y > 0 ? prior[x - bpp] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                };
                // The sum wraps modulo 256, as the format requires: 250 + 10 gives 4.
                row[x] = (byte)(src[x] + predictor);
            }
        }

        return output;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. With a = 10, b = 20, c = 12 the estimate is 18,
    /// the distances are 8, 2 and 6, and b wins. Ties must prefer a, then b, to match the encoder.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Expand(byte[] pixels, int count, int colorType, byte[]? palette, byte[]? paletteAlpha)
    {
        var rgba = new byte[count * 4];
        for (var i = 0; i < count; i++)
        {
            // Alpha stays opaque unless the pixel or the palette's transparency table supplies
            // one.
            byte r, g, b, a = 255;
            switch (colorType)
            {
                case 0:
                    r = g = b = pixels[i];
                    break;
                case 4:
                    r = g = b = pixels[i * 2];
                    a = pixels[i * 2 + 1];
                    break;
                case 2:
                    (r, g, b) = (pixels[i * 3], pixels[i * 3 + 1], pixels[i * 3 + 2]);
                    break;
                case 3:
                    var k = pixels[i];
                    // Index k needs bytes k * 3 to k * 3 + 2, so index 2 takes a palette of at
                    // least 9 bytes.
                    if (k * 3 + 2 >= palette!.Length)
                        throw new InvalidDataException($"palette index {k} past its {palette.Length / 3} entries");
                    (r, g, b) = (palette[k * 3], palette[k * 3 + 1], palette[k * 3 + 2]);
                    // The transparency table may be shorter than the palette; entries beyond it
                    // stay opaque.
                    if (paletteAlpha is not null && k < paletteAlpha.Length)
                        a = paletteAlpha[k];
                    break;
                // Only colour type 6 gets here, since TryDecode has refused the rest.
                default:
                    (r, g, b, a) = (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]);
                    break;
            }

            rgba[i * 4] = r;
            rgba[i * 4 + 1] = g;
            rgba[i * 4 + 2] = b;
            rgba[i * 4 + 3] = a;
        }

        return rgba;
    }
}
