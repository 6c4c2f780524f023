/*
 * Checks PNG loading against files assembled in memory, so that each header field, filter and
 * damaged byte is known exactly. Png and Chunk build the files, and Patched damages one byte of a
 * finished file. The tests expect three outcomes: decoded RGBA pixels, a texture that keeps its
 * size but has no pixels and logs a warning, or null with an error when the data is not a PNG. The
 * last test takes the same path through an asset store.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Tests.Resources;

namespace Engine.Tests.Rendering;

public class TextureTests
{
    /// <summary>A PNG written by hand: one IHDR, optional PLTE/tRNS, one IDAT with each row behind the given filter byte.</summary>
    private static byte[] Png(int width, int height, byte colorType, byte[][] rows, byte filter = 0, byte[]? palette = null, byte[]? alpha = null, byte depth = 8)
    {
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Width, height, bit depth and colour type are filled in below; the remaining three bytes,
        // for compression, filter method and interlacing, stay 0.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = depth;
        header[9] = colorType;
        Chunk(file, "IHDR", header);
        if (palette is not null)
            Chunk(file, "PLTE", palette);
        if (alpha is not null)
            Chunk(file, "tRNS", alpha);
        using var raw = new MemoryStream();
        // The inner block matters: the compressor writes its last bytes when it is disposed, so
        // raw must not be read before then. leaveOpen keeps that from closing raw.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            foreach (var row in rows)
            {
                z.WriteByte(filter);
                z.Write(row);
            }
        }

        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Writes a chunk as length, type, data and checksum. The length is big-endian and counts the
    /// data alone.
    /// </summary>
    private static void Chunk(Stream to, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        to.Write(length);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        to.Write(typeBytes);
        to.Write(data);
        // The decoder does not check sums.
        to.Write([0, 0, 0, 0]);
    }

    /// <summary>
    /// Colour types are 0 grey, 2 RGB, 3 palette, 4 grey with alpha and 6 RGBA. The palette row
    /// gives alpha for the first entry only, so the second stays at 255. In the Paeth row, the last
    /// pixel has 11 to the left, 15 above and 10 above-left; the guess is 11 + 15 - 10 = 16, the
    /// nearest is 15, and adding the stored 1 gives 16.
    /// </summary>
    public static TheoryData<string, byte[], byte[]> Pictures => new()
    {
        // 2 x 2 each; expected RGBA, rows from the top
        { "rgba", Png(2, 2, 6, [[255, 0, 0, 255, 0, 255, 0, 128], [0, 0, 255, 255, 10, 20, 30, 0]]), [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 255, 10, 20, 30, 0] },
        { "rgb", Png(2, 2, 2, [[1, 2, 3, 4, 5, 6], [7, 8, 9, 10, 11, 12]]), [1, 2, 3, 255, 4, 5, 6, 255, 7, 8, 9, 255, 10, 11, 12, 255] },
        { "grey alpha", Png(2, 2, 4, [[9, 200, 50, 100], [0, 0, 255, 255]]), [9, 9, 9, 200, 50, 50, 50, 100, 0, 0, 0, 0, 255, 255, 255, 255] },
        { "palette", Png(2, 2, 3, [[0, 1], [1, 0]], palette: [255, 0, 0, 0, 0, 255], alpha: [64]), [255, 0, 0, 64, 0, 0, 255, 255, 0, 0, 255, 255, 255, 0, 0, 64] },
        // Sub adds the byte a pixel to the left; Paeth picks left, above or above-left, whichever is nearest a guess.
        { "sub filter", Png(2, 2, 0, [[10, 5], [1, 1]], filter: 1), [10, 10, 10, 255, 15, 15, 15, 255, 1, 1, 1, 255, 2, 2, 2, 255] },
        { "paeth filter", Png(2, 2, 0, [[10, 5], [1, 1]], filter: 4), [10, 10, 10, 255, 15, 15, 15, 255, 11, 11, 11, 255, 16, 16, 16, 255] },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Png_pixels_decode_to_rgba_rows_from_the_top(string kind, byte[] png, byte[] expected)
    {
        var texture = Texture2D.FromPng(kind, png);
        Assert.NotNull(texture);
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(expected, texture.GetPixels().ToArray());
    }

    [Fact]
    public void A_png_the_managed_decoder_does_not_read_keeps_its_size_and_a_broken_file_is_refused_with_an_error()
    {
        using var capture = Log.Capture();
        // One row of three 16-bit grey pixels takes 6 bytes. The file is well formed, so the size
        // is kept and the log entry is a warning, not an error.
        var sixteenBit = Texture2D.FromPng("deep", Png(3, 1, 0, [[0, 0, 0, 0, 0, 0]], depth: 16));
        Assert.NotNull(sixteenBit);
        Assert.Equal((3, 1), (sixteenBit.Width, sixteenBit.Height));
        Assert.True(sixteenBit.GetPixels().IsEmpty);
        Assert.True(capture.Contains(LogLevel.Warning, "deep"));

        var truncated = Png(2, 2, 6, [new byte[8], new byte[8]]);
        // Dropping 30 bytes removes the 12-byte end chunk and cuts into the image chunk. The
        // header is whole, so a texture still comes back.
        Assert.True(Texture2D.FromPng("cut", truncated[..^30])!.GetPixels().IsEmpty);
        Assert.Null(Texture2D.FromPng("not a png", "hello, this is not a picture at all"u8.ToArray()));
        Assert.True(capture.Contains(LogLevel.Error, "not a png"));
    }

    /// <summary>
    /// Changes the given array itself and returns it, so pass one that nothing else uses.
    /// </summary>
    private static byte[] Patched(byte[] png, int at, byte value)
    {
        png[at] = value;
        return png;
    }

    /// <summary>
    /// Byte 41 comes from 8 signature bytes, 25 for the header chunk and 8 for the next chunk's
    /// length and type. 0xBB sets the preset dictionary bit in the second zlib byte, and 0xFF gives
    /// the first deflate block the reserved type 3. Row filters go only from 0 to 4. The huge
    /// header would need 16384 x 16384 x 4 bytes, which is 1 GiB.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptData => new()
    {
        // The image data starts at byte 41 of a file without a palette: zlib's two header bytes, then deflate.
        { "preset dictionary", Patched(Png(2, 2, 6, [new byte[8], new byte[8]]), 42, 0xBB) },
        { "bad deflate block", Patched(Png(2, 2, 6, [new byte[8], new byte[8]]), 43, 0xFF) },
        { "unknown row filter", Png(2, 2, 0, [[1, 2], [3, 4]], filter: 9) },
        { "palette index past the palette", Png(2, 1, 3, [[0, 5]], palette: [255, 0, 0]) },
        // A header far larger than its few bytes of data could ever hold.
        { "huge header", Png(16384, 16384, 6, [new byte[8]]) },
    };

    [Theory]
    [MemberData(nameof(CorruptData))]
    public void Corrupt_image_data_gives_no_pixels_and_a_warning_instead_of_an_exception(string kind, byte[] png)
    {
        using var capture = Log.Capture();
        var texture = Texture2D.FromPng(kind, png);
        Assert.NotNull(texture);
        Assert.True(texture.GetPixels().IsEmpty);
        // Checked after the pixels were asked for, so it holds whether the warning is logged on
        // loading or on decoding.
        Assert.True(capture.Contains(LogLevel.Warning, kind));
        // Asked again, it neither throws nor logs again.
        Assert.True(texture.GetPixels().IsEmpty);
    }

    [Fact]
    public void The_asset_store_loads_png_files_as_textures_once_the_loader_is_registered()
    {
        using var content = new TempContent();
        content.Write("Textures/Dot.png", Png(1, 1, 6, [[1, 2, 3, 4]]));
        content.Write("Textures/Broken.png", [1, 2, 3]);
        var store = new AssetStore(content.Root);
        // The store needs this before the first Load of a texture.
        Texture2D.RegisterLoader(store);
        using var capture = Log.Capture();

        var dot = store.Load<Texture2D>("Textures/Dot");
        Assert.NotNull(dot);
        // The path is the one asked for, without the extension, and the name is its last part.
        Assert.Equal(("Dot", "Textures/Dot"), (dot.Name, dot.Path));
        Assert.Equal([1, 2, 3, 4], dot.GetPixels().ToArray());
        Assert.Null(store.Load<Texture2D>("Textures/Broken"));
        Assert.True(capture.Contains(LogLevel.Error, "Broken"));
    }
}
