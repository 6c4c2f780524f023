using Engine.Curves;
using Engine.Mathematics;
using Engine.Resources;

namespace Brantle.VFX;

/// <summary>How a <see cref="FlickAnimator"/> flashes: when, how long, in what colour, along what curve, through which material names.</summary>
public sealed class FlickAnimationConfig : DataAsset
{
    public float flickDelay;

    public float flickDuration = 0.5f;

    public Color flickColor = Color.White;

    /// <summary>The ease of the flash over its normalised time; by default up to full colour at half time and back.</summary>
    public AnimationCurve flickCurve = DefaultCurve();

    /// <summary>The material keyword that switches emission on.</summary>
    public string emissionEnableName = "_EMISSION";

    /// <summary>The material colour property that is animated.</summary>
    public string emissionColorName = "_EmissionColor";

    public static AnimationCurve DefaultCurve() =>
        new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
}
