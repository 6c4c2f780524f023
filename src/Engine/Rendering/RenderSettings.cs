using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A scene's light and fog, in the engine's left-handed world. Each scene has its own; the frame uses the
/// active scene's, so loading a level brings its lighting with it.
/// </summary>
public sealed class RenderSettings
{
    private Vector3 _sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    private float _sunIntensity = 1f;

    /// <summary>The settings of a scene, made with the defaults on first use.</summary>
    public static RenderSettings Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Services.GetOrAdd(static () => new RenderSettings());
    }

    /// <summary>The direction the sunlight travels (from the sun towards the ground); stored normalised.</summary>
    public Vector3 SunDirection
    {
        get => _sunDirection;
        set
        {
            if (!(value.LengthSquared() > 1e-12f) || !float.IsFinite(value.LengthSquared()))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The sun direction must be a finite vector that is not zero.");
            _sunDirection = Vector3.Normalize(value);
        }
    }

    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);

    public float SunIntensity
    {
        get => _sunIntensity;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The sun intensity must be a finite number of zero or more.");
            _sunIntensity = value;
        }
    }

    public Color Ambient { get; set; } = new(0.38f, 0.42f, 0.5f);

    /// <summary>Linear fog by distance from the camera: none before <see cref="FogStart"/>, all fog from <see cref="FogEnd"/>.</summary>
    public bool FogEnabled { get; set; }

    public float FogStart { get; set; } = 20f;

    public float FogEnd { get; set; } = 120f;

    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.86f);

    /// <summary>
    /// What cameras that clear to the sky show behind everything: a <see cref="MaterialShader.Sky"/> material's
    /// vertical gradient, or a plain colour from any other material's main colour. Null: the camera's clear colour.
    /// </summary>
    public Material? Skybox { get; set; }

    /// <summary>
    /// The scene's sun. While it is set, alive and enabled on an active object, its forward direction, colour and
    /// intensity are the frame's sun, in place of <see cref="SunDirection"/>, <see cref="SunColor"/> and <see cref="SunIntensity"/>.
    /// </summary>
    public Light? Sun { get; set; }

    /// <summary>A sky material: a gradient from the bottom colour below the horizon to the top colour overhead.</summary>
    public static Material CreateSky(Color top, Color horizon, Color bottom)
    {
        var sky = new Material("Sky") { Shader = MaterialShader.Sky, Color = horizon };
        sky.SetColor(Material.SkyTopProperty, top);
        sky.SetColor(Material.SkyHorizonProperty, horizon);
        sky.SetColor(Material.SkyBottomProperty, bottom);
        return sky;
    }

    public void CopyFrom(RenderSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _sunDirection = other._sunDirection;
        SunColor = other.SunColor;
        _sunIntensity = other._sunIntensity;
        Ambient = other.Ambient;
        FogEnabled = other.FogEnabled;
        FogStart = other.FogStart;
        FogEnd = other.FogEnd;
        FogColor = other.FogColor;
        Skybox = other.Skybox;
        Sun = other.Sun;
    }
}
