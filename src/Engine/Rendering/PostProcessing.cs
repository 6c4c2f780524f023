using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// The full-screen effects on the final picture of a world, set by the game as often as it likes and read once per
/// frame. Each effect can be taken off the stack (<c>Active = false</c>); an effect at zero intensity costs nothing.
/// </summary>
public sealed class PostProcessing
{
    /// <summary>The post-processing of a world, made on first use with every effect present and at zero.</summary>
    public static PostProcessing Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new PostProcessing());
    }

    public VignetteSettings Vignette { get; } = new();

    public ChromaticAberrationSettings ChromaticAberration { get; } = new();

    public LensDistortionSettings LensDistortion { get; } = new();

    /// <summary>The values as the frame draws them: inactive effects count as zero.</summary>
    public PostProcessValues Values => new()
    {
        VignetteColor = Vignette.Color,
        VignetteIntensity = Vignette.Active ? Vignette.Intensity : 0f,
        VignetteSmoothness = Vignette.Smoothness,
        ChromaticAberration = ChromaticAberration.Active ? ChromaticAberration.Intensity : 0f,
        LensDistortion = LensDistortion.Active ? LensDistortion.Intensity : 0f,
    };

    public void Reset()
    {
        Vignette.Active = ChromaticAberration.Active = LensDistortion.Active = true;
        Vignette.Color = Color.Black;
        Vignette.Intensity = 0f;
        Vignette.Smoothness = 0.2f;
        ChromaticAberration.Intensity = 0f;
        LensDistortion.Intensity = 0f;
    }
}

/// <summary>Darkens (or tints) the picture towards its edges.</summary>
public sealed class VignetteSettings
{
    private float _intensity;
    private float _smoothness = 0.2f;

    public bool Active { get; set; } = true;

    /// <summary>The colour the edges turn to; its alpha is not used.</summary>
    public Color Color { get; set; } = Color.Black;

    /// <summary>0 (none) to 1; values outside are clamped.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = Clamp01(value);
    }

    /// <summary>How soft the edge of the vignette is: 0.01 (hard) to 1.</summary>
    public float Smoothness
    {
        get => _smoothness;
        set => _smoothness = Math.Clamp(float.IsNaN(value) ? 0.2f : value, 0.01f, 1f);
    }

    internal static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}

/// <summary>Splits red and blue apart towards the edges.</summary>
public sealed class ChromaticAberrationSettings
{
    private float _intensity;

    public bool Active { get; set; } = true;

    /// <summary>0 (none) to 1; values outside are clamped.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = VignetteSettings.Clamp01(value);
    }
}

/// <summary>Bends the picture: positive values bulge it out (barrel), negative pinch it in.</summary>
public sealed class LensDistortionSettings
{
    private float _intensity;

    public bool Active { get; set; } = true;

    /// <summary>-1 to 1; values outside are clamped.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }
}

/// <summary>One frame's post-processing, as plain values.</summary>
public struct PostProcessValues
{
    public Color VignetteColor;
    public float VignetteIntensity;
    public float VignetteSmoothness;
    public float ChromaticAberration;
    public float LensDistortion;

    /// <summary>Whether any effect changes the picture; without one the pass is skipped.</summary>
    public readonly bool Any => VignetteIntensity > 0f || ChromaticAberration > 0f || LensDistortion != 0f;
}
