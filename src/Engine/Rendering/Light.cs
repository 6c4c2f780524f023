using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A directional light: it shines along its object's forward (+z). It lights the scene once it is the scene's
/// <see cref="RenderSettings.Sun"/>; the first one enabled in a scene becomes it when none is set.
/// </summary>
public sealed class Light : Component
{
    private float _intensity = 1f;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity
    {
        get => _intensity;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A light's intensity must be a finite number of zero or more.");
            _intensity = value;
        }
    }

    /// <summary>Whether it lights the frame now: alive, enabled, on an active object.</summary>
    public bool IsShining => IsAlive && IsActiveAndEnabled;

    protected internal override void OnEnable()
    {
        if (SceneObject.Scene is { } scene && RenderSettings.Of(scene) is { } settings && settings.Sun is not { IsShining: true })
            settings.Sun = this;
    }
}
