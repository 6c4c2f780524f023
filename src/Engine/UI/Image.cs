using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>How an image of type <see cref="ImageType.Filled"/> reveals itself as its fill amount grows.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>How an image lays its picture into its rectangle.</summary>
public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

/// <summary>
/// A sprite (or plain colour without one) in the image's rectangle: stretched, nine-sliced by the sprite's border, or
/// partly filled from an edge or around the centre.
/// </summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;
    private float _pixelsPerUnit = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>How much of a filled image shows, from 0 to 1; values outside are clamped (eases that overshoot stay in range).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = UnitInterval.Clamp(value);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>
    /// Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right,
    /// 2 top, 3 left.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills turn clockwise as they grow; otherwise anticlockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images), placed by the pivot.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Whether a sliced image draws its middle.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Sprite pixels per canvas unit for a sliced image's border: 2 draws the border half as wide.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnit;
        set => _pixelsPerUnit = value > 0f ? value : 1f;
    }

    /// <summary>Sizes the rectangle to the sprite's pixels (the anchors become one point).</summary>
    public void SetNativeSize()
    {
        if (Sprite is not { } sprite)
            return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = sprite.Rect.Size;
    }

    protected internal override void Populate(UiDrawContext context)
    {
        var rect = context.Rect;
        var sprite = Sprite;
        var texture = sprite?.Texture;
        var uv = sprite?.UvRect ?? new Rect(0f, 0f, 1f, 1f);
        var color = context.Color;
        switch (Type)
        {
            case ImageType.Sliced when sprite is { HasBorder: true }:
                AddSliced(context, sprite, rect, color);
                return;
            case ImageType.Filled:
                if (PreserveAspect && sprite is not null)
                    rect = Fit(rect, sprite.Rect.Size, context.Pivot);
                AddFilled(context, texture, rect, uv, color);
                return;
            default:
                if (PreserveAspect && sprite is not null && Type == ImageType.Simple)
                    rect = Fit(rect, sprite.Rect.Size, context.Pivot);
                context.AddQuad(texture, rect, uv, color);
                return;
        }
    }

    private static Rect Fit(Rect rect, Vector2 picture, Vector2 pivot)
    {
        if (picture.X <= 0f || picture.Y <= 0f || rect.Width <= 0f || rect.Height <= 0f)
            return rect;
        var ratio = picture.X / picture.Y;
        if (rect.Width / rect.Height > ratio)
        {
            var width = rect.Height * ratio;
            rect.X += (rect.Width - width) * pivot.X;
            rect.Width = width;
        }
        else
        {
            var height = rect.Width / ratio;
            rect.Y += (rect.Height - height) * pivot.Y;
            rect.Height = height;
        }

        return rect;
    }

    private void AddSliced(UiDrawContext context, Sprite sprite, Rect rect, Color color)
    {
        var border = sprite.Border / _pixelsPerUnit;
        // Borders wider than the rectangle shrink together, so the corners never overlap.
        var across = border.X + border.Z;
        if (across > rect.Width && across > 0f)
        {
            border.X *= rect.Width / across;
            border.Z *= rect.Width / across;
        }

        var up = border.Y + border.W;
        if (up > rect.Height && up > 0f)
        {
            border.Y *= rect.Height / up;
            border.W *= rect.Height / up;
        }

        Span<float> xs = [rect.XMin, rect.XMin + border.X, rect.XMax - border.Z, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + border.Y, rect.YMax - border.W, rect.YMax];
        var uv = sprite.UvRect;
        var texture = sprite.Texture;
        var b = sprite.Border;
        Span<float> us = [uv.XMin, uv.XMin + b.X / texture.Width, uv.XMax - b.Z / texture.Width, uv.XMax];
        Span<float> vs = [uv.YMin, uv.YMin + b.Y / texture.Height, uv.YMax - b.W / texture.Height, uv.YMax];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1 && !FillCenter)
                    continue;
                var local = Rect.MinMax(xs[column], ys[row], xs[column + 1], ys[row + 1]);
                if (local.Width <= 0f || local.Height <= 0f)
                    continue;
                context.AddQuad(texture, local, Rect.MinMax(us[column], vs[row], us[column + 1], vs[row + 1]), color);
            }
        }
    }

    private void AddFilled(UiDrawContext context, Texture2D? texture, Rect rect, Rect uv, Color color)
    {
        var amount = _fillAmount;
        if (amount <= 0f)
            return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var width = rect.Width * amount;
                var uvWidth = uv.Width * amount;
                if (FillOrigin == 1)
                {
                    rect.X = rect.XMax - width;
                    uv.X = uv.XMax - uvWidth;
                }

                rect.Width = width;
                uv.Width = uvWidth;
                context.AddQuad(texture, rect, uv, color);
                return;
            }

            case FillMethod.Vertical:
            {
                var height = rect.Height * amount;
                var uvHeight = uv.Height * amount;
                if (FillOrigin == 1)
                {
                    rect.Y = rect.YMax - height;
                    uv.Y = uv.YMax - uvHeight;
                }

                rect.Height = height;
                uv.Height = uvHeight;
                context.AddQuad(texture, rect, uv, color);
                return;
            }

            default:
                AddRadial(context, texture, rect, uv, color, amount);
                return;
        }
    }

    /// <summary>
    /// A pie slice of the rectangle as a fan of triangles from its centre. Angles are taken in the rectangle's own
    /// square (corners at 45 degrees), so a quarter fill is a quarter of the rectangle whatever its proportions.
    /// </summary>
    private void AddRadial(UiDrawContext context, Texture2D? texture, Rect rect, Rect uv, Color color, float amount)
    {
        const float Quarter = MathF.PI / 2f;
        var start = Math.Clamp(FillOrigin, 0, 3) switch
        {
            0 => -Quarter,
            1 => 0f,
            2 => Quarter,
            _ => MathF.PI,
        };
        var sweep = 2f * MathF.PI * amount;
        var step = FillClockwise ? -1f : 1f;
        // Corners sit at 45 degrees plus quarter turns; k picks the first one past the start in the sweep's direction.
        var k = FillClockwise ? MathF.Ceiling((start - Quarter / 2f) / Quarter) - 1f : MathF.Floor((start - Quarter / 2f) / Quarter) + 1f;
        var previous = Square(start);
        while (true)
        {
            var corner = Quarter / 2f + k * Quarter;
            var travel = MathF.Abs(corner - start);
            var next = Square(travel < sweep ? corner : start + step * sweep);
            Triangle(context, texture, rect, uv, color, previous, next);
            if (travel >= sweep)
                return;
            previous = next;
            k += step;
        }
    }

    private static Vector2 Square(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        return d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
    }

    private static void Triangle(UiDrawContext context, Texture2D? texture, Rect rect, Rect uv, Color color, Vector2 a, Vector2 b)
    {
        static Vector2 At(Rect r, Vector2 p) => r.Center + p * r.Size * 0.5f;
        Vector2 centre = At(rect, Vector2.Zero), pa = At(rect, a), pb = At(rect, b);
        Vector2 uc = At(uv, Vector2.Zero), ua = At(uv, a), ub = At(uv, b);
        context.AddQuad(texture, centre, pa, pb, pb, uc, ua, ub, ub, color);
    }
}
