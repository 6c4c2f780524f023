/*
 * Holds an image as one byte array and offers the few operations the tool needs: scaling, drawing
 * one image over another and filling. Colour is kept unweighted by alpha, so Resample and Blit
 * weight it while they sum and divide the weight out again at the end. Results go back to bytes
 * through ToByte, which rounds and clamps in one place.
 */
namespace FlagsAndAvatars;

/// <summary>Straight (not premultiplied) 8-bit RGBA pixels, rows top to bottom.</summary>
internal sealed class RgbaImage
{
    public RgbaImage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        // A new array is all zeros, so an image starts fully transparent.
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// The array itself is handed out, and Png.Decode and the contact sheet write into it directly.
    /// A pixel starts at (y * Width + x) * 4.
    /// </summary>
    public byte[] Pixels { get; }

    /// <summary>
    /// Area-averaged resample of a source rectangle (which may reach outside the image: transparent there).
    /// Averaging in premultiplied alpha keeps transparent pixels' colour from bleeding into edges.
    /// </summary>
    public RgbaImage Resample(float left, float top, float width, float height, int outWidth, int outHeight)
    {
        var result = new RgbaImage(outWidth, outHeight);
        // Source pixels per output pixel. The flag window of 272 over 128 gives 2.125, so the
        // first output pixel spans source x 24 to 26.125.
        var sx = width / outWidth;
        var sy = height / outHeight;
        for (var oy = 0; oy < outHeight; oy++)
        {
            var y0 = top + oy * sy;
            var y1 = y0 + sy;
            for (var ox = 0; ox < outWidth; ox++)
            {
                var x0 = left + ox * sx;
                var x1 = x0 + sx;
                double r = 0, g = 0, b = 0, a = 0;
                for (var y = (int)MathF.Floor(y0); y < y1; y++)
                {
                    // The part of this source row inside the span, from 0 to 1. In the same
                    // example, columns 24 and 25 count fully and column 26 counts 0.125.
                    var wy = Math.Min(y + 1, y1) - Math.Max(y, y0);
                    if (wy <= 0 || y < 0 || y >= Height)
                        continue;
                    for (var x = (int)MathF.Floor(x0); x < x1; x++)
                    {
                        var wx = Math.Min(x + 1, x1) - Math.Max(x, x0);
                        if (wx <= 0 || x < 0 || x >= Width)
                            continue;
                        var i = (y * Width + x) * 4;
                        // Weight is covered area times alpha, so a fully transparent pixel adds
                        // nothing to the colour sums.
                        var w = (double)wx * wy * Pixels[i + 3];
                        r += w * Pixels[i];
                        g += w * Pixels[i + 1];
                        b += w * Pixels[i + 2];
                        a += w;
                    }
                }

                var o = (oy * outWidth + ox) * 4;
                var area = (double)sx * sy;
                // With no alpha at all there is no colour to recover; skipping avoids dividing by
                // zero and leaves the pixel at zero.
                if (a > 0)
                {
                    result.Pixels[o] = ToByte(r / a);
                    result.Pixels[o + 1] = ToByte(g / a);
                    result.Pixels[o + 2] = ToByte(b / a);
                }

                // Divides by the whole footprint, not just the part inside the image, so an edge
                // that reaches outside fades out.
                result.Pixels[o + 3] = ToByte(a / area);
            }
        }

        return result;
    }

    /// <summary>Draws another image over this one at a position (straight-alpha "over").</summary>
    public void Blit(RgbaImage source, int left, int top)
    {
        for (var y = 0; y < source.Height; y++)
        {
            // Parts that fall outside this image are skipped pixel by pixel, so any position is
            // allowed, negative ones included.
            var ty = top + y;
            if (ty < 0 || ty >= Height)
                continue;
            for (var x = 0; x < source.Width; x++)
            {
                var tx = left + x;
                if (tx < 0 || tx >= Width)
                    continue;
                var s = (y * source.Width + x) * 4;
                var d = (ty * Width + tx) * 4;
                var sa = source.Pixels[s + 3] / 255.0;
                var da = Pixels[d + 3] / 255.0;
                // Half-transparent over opaque gives 0.5 + 1 * 0.5 = 1, so an opaque background
                // stays opaque.
                var oa = sa + da * (1 - sa);
                if (oa <= 0)
                    continue;
                // Each colour is weighted by its share of the resulting alpha, then divided by it
                // to return to unweighted form.
                for (var c = 0; c < 3; c++)
                    Pixels[d + c] = ToByte((source.Pixels[s + c] * sa + Pixels[d + c] * da * (1 - sa)) / oa);
                Pixels[d + 3] = ToByte(oa * 255);
            }
        }
    }

    public void Fill(byte r, byte g, byte b)
    {
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            Pixels[i + 3] = 255;
        }
    }

    // Half to even like the rest of the game, so the rounding is the same on every machine.
    public static byte ToByte(double value) => (byte)Math.Clamp(Math.Round(value, MidpointRounding.ToEven), 0, 255);
}
