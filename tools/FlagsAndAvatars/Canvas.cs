using System.Globalization;

namespace FlagsAndAvatars;

/// <summary>An sRGB colour with straight alpha, channels in [0, 1].</summary>
internal readonly record struct Color(float R, float G, float B, float A = 1)
{
    public static Color Hex(string hex)
    {
        var v = uint.Parse(hex.TrimStart('#'), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
    }

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Towards black (negative) or white (positive) by an amount in [-1, 1].</summary>
    public Color Shade(float amount) => amount < 0
        ? Lerp(this, new Color(0, 0, 0, A), -amount)
        : Lerp(this, new Color(1, 1, 1, A), amount);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public float Luma => 0.299f * R + 0.587f * G + 0.114f * B;

    public float DistanceTo(Color other) =>
        MathF.Sqrt((R - other.R) * (R - other.R) + (G - other.G) * (G - other.G) + (B - other.B) * (B - other.B));
}

/// <summary>A signed distance, in picture units (the picture spans 0..1), negative inside.</summary>
internal delegate float Shape(float x, float y);

/// <summary>The colour of a filled shape at a point.</summary>
internal delegate Color Paint(float x, float y);

/// <summary>
/// Draws signed-distance shapes into a picture twice the output size, then halves it: the distance gives
/// each edge its own smooth coverage, and the halving evens out what that misses on thin parts.
/// </summary>
internal sealed class Canvas
{
    private const int Oversample = 2;
    private readonly float[] _r, _g, _b, _a;

    public Canvas(int size)
    {
        Size = size;
        Inner = size * Oversample;
        _r = new float[Inner * Inner];
        _g = new float[Inner * Inner];
        _b = new float[Inner * Inner];
        _a = new float[Inner * Inner];
    }

    public int Size { get; }
    private int Inner { get; }

    public void Fill(Shape shape, Color color, float softness = 1) => Fill(shape, (_, _) => color, softness);

    /// <summary>Fills a shape; softness is the edge's width in output pixels (wide for shadows and glows).</summary>
    public void Fill(Shape shape, Paint paint, float softness = 1)
    {
        var pixel = 1f / Inner;
        var edge = softness * Oversample;
        for (var py = 0; py < Inner; py++)
        {
            var y = (py + 0.5f) * pixel;
            for (var px = 0; px < Inner; px++)
            {
                var x = (px + 0.5f) * pixel;
                var d = shape(x, y) * Inner;
                var coverage = Math.Clamp(0.5f - d / edge, 0, 1);
                if (coverage <= 0)
                    continue;
                var c = paint(x, y);
                var alpha = coverage * c.A;
                var i = py * Inner + px;
                // Premultiplied "over".
                _r[i] = c.R * alpha + _r[i] * (1 - alpha);
                _g[i] = c.G * alpha + _g[i] * (1 - alpha);
                _b[i] = c.B * alpha + _b[i] * (1 - alpha);
                _a[i] = alpha + _a[i] * (1 - alpha);
            }
        }
    }

    public RgbaImage ToImage()
    {
        var image = new RgbaImage(Size, Size);
        const float Samples = Oversample * Oversample;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Oversample; sy++)
                {
                    for (var sx = 0; sx < Oversample; sx++)
                    {
                        var i = (y * Oversample + sy) * Inner + x * Oversample + sx;
                        r += _r[i];
                        g += _g[i];
                        b += _b[i];
                        a += _a[i];
                    }
                }

                var o = (y * Size + x) * 4;
                if (a > 0)
                {
                    image.Pixels[o] = RgbaImage.ToByte(r / a * 255);
                    image.Pixels[o + 1] = RgbaImage.ToByte(g / a * 255);
                    image.Pixels[o + 2] = RgbaImage.ToByte(b / a * 255);
                }

                image.Pixels[o + 3] = RgbaImage.ToByte(a / Samples * 255);
            }
        }

        return image;
    }
}

/// <summary>Signed-distance primitives and their combinations.</summary>
internal static class Shapes
{
    public static Shape Everywhere => static (_, _) => -1;

    public static Shape Circle(float cx, float cy, float r) => (x, y) => Length(x - cx, y - cy) - r;

    /// <summary>An ellipse; the distance is the usual close approximation, exact on the axes.</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        float px = x - cx, py = y - cy;
        var k0 = Length(px / rx, py / ry);
        var k1 = Length(px / (rx * rx), py / (ry * ry));
        return k1 <= 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1) / k1;
    };

    public static Shape RoundRect(float cx, float cy, float halfWidth, float halfHeight, float radius) => (x, y) =>
    {
        var qx = MathF.Abs(x - cx) - halfWidth + radius;
        var qy = MathF.Abs(y - cy) - halfHeight + radius;
        return Length(MathF.Max(qx, 0), MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    };

    /// <summary>A line segment with round ends, <paramref name="r"/> thick on each side.</summary>
    public static Shape Capsule(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        var h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay), 0, 1);
        return Length(pax - bax * h, pay - bay * h) - r;
    };

    /// <summary>A convex or concave polygon given as x0, y0, x1, y1, ...</summary>
    public static Shape Polygon(params float[] points)
    {
        var n = points.Length / 2;
        return (x, y) =>
        {
            var d = float.MaxValue;
            var inside = false;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                float xi = points[2 * i], yi = points[2 * i + 1], xj = points[2 * j], yj = points[2 * j + 1];
                float ex = xj - xi, ey = yj - yi, wx = x - xi, wy = y - yi;
                var h = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0, 1);
                d = MathF.Min(d, Length(wx - ex * h, wy - ey * h));
                if ((yi > y) != (yj > y) && x < xi + (y - yi) * ex / ey)
                    inside = !inside;
            }

            return inside ? -d : d;
        };
    }

    /// <summary>Everything above a curve y = f(x) (y grows downwards); a distance while the curve is gentle.</summary>
    public static Shape Above(Func<float, float> curve) => (x, y) => y - curve(x);

    public static Shape Below(Func<float, float> curve) => (x, y) => curve(x) - y;

    public static Shape LeftOf(float edge) => (x, _) => x - edge;

    public static Shape RightOf(float edge) => (x, _) => edge - x;

    public static Shape Union(params Shape[] shapes) => (x, y) =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes)
            d = MathF.Min(d, s(x, y));
        return d;
    };

    public static Shape Intersect(this Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    public static Shape Minus(this Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    public static Shape Grow(this Shape a, float by) => (x, y) => a(x, y) - by;

    /// <summary>The outline of a shape, <paramref name="half"/> thick on each side of its edge.</summary>
    public static Shape Ring(this Shape a, float half) => (x, y) => MathF.Abs(a(x, y)) - half;

    public static Shape Move(this Shape a, float dx, float dy) => (x, y) => a(x - dx, y - dy);

    /// <summary>Rotated by degrees about a point.</summary>
    public static Shape Rotate(this Shape a, float degrees, float cx, float cy)
    {
        var radians = degrees * MathF.PI / 180;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return a(cx + dx * cos + dy * sin, cy - dx * sin + dy * cos);
        };
    }

    /// <summary>Mirrored copy across the vertical line x = axis, joined with the original.</summary>
    public static Shape Mirrored(this Shape a, float axis = 0.5f) => (x, y) => MathF.Min(a(x, y), a(2 * axis - x, y));

    public static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);
}

internal static class Paints
{
    /// <summary>Top to bottom between two heights.</summary>
    public static Paint Vertical(Color top, Color bottom, float y0, float y1) =>
        (_, y) => Color.Lerp(top, bottom, Math.Clamp((y - y0) / (y1 - y0), 0, 1));

    public static Paint Radial(Color inner, Color outer, float cx, float cy, float radius) =>
        (x, y) => Color.Lerp(inner, outer, Math.Clamp(Shapes.Length(x - cx, y - cy) / radius, 0, 1));

    /// <summary>A soft light from the upper left over a base colour: how the flat style still reads as round.</summary>
    public static Paint Lit(Color color, float cx, float cy, float radius, float strength = 0.12f) =>
        (x, y) =>
        {
            var t = Math.Clamp(Shapes.Length(x - (cx - radius * 0.35f), y - (cy - radius * 0.45f)) / (radius * 1.6f), 0, 1);
            return color.Shade(strength * (1 - 2 * t));
        };
}
