using Engine.Mathematics;

namespace Vellox;

/// <summary>A short full-screen flash of one post effect: up to a peak at once, then back to nothing.</summary>
public sealed class ScreenPulseConfig
{
    public float Intensity = 0.5f;
    public float Duration = 0.35f;

    /// <summary>Used by the vignette only.</summary>
    public Color Color = Color.Black;
}
