using Engine.Core;
using Engine.Mathematics;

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
/// A UI image, for now only its data: tint, fill and layout settings that bars and icons drive. Nothing draws it
/// yet; the drawn image (sprite, nine-slice, rectangle) grows from this class.
/// </summary>
public sealed class Image : Component
{
    private float _fillAmount = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>How much of a filled image shows, from 0 to 1; values outside are clamped (eases that overshoot stay in range).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The edge or corner the fill starts from; its meaning depends on <see cref="FillMethod"/> (0 is left, bottom or the bottom of the circle).</summary>
    public int FillOrigin { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public bool PreserveAspect { get; set; }
}
