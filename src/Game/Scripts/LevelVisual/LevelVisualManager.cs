using System.Numerics;
using Engine.Rendering;

namespace Vellox;

/// <summary>Applies a level's look to the scene it lives in: sky, fog and the main light.</summary>
public sealed class LevelVisualManager : MonoSingleton<LevelVisualManager>
{
    /// <summary>The scene's main directional light; when unset the scene's sun settings take the colour.</summary>
    public Light? mainDirectionLight;

    public void Apply(LevelVisualConfig? config)
    {
        if (config is null)
            return;
        var scene = SceneObject.Scene ?? World?.ActiveScene;
        if (scene is null)
            return;
        var settings = RenderSettings.Of(scene);
        if (config.skyBox is { } sky)
            settings.Skybox = sky;
        settings.FogColor = config.fogColor;
        if (config.fogEnabled is { } fog)
            settings.FogEnabled = fog;
        if (config.fogStart is { } start)
            settings.FogStart = start;
        if (config.fogEnd is { } end)
            settings.FogEnd = end;
        if (config.ambientColor is { } ambient)
            settings.Ambient = ambient;

        var light = mainDirectionLight is { IsAlive: true } authored ? authored : settings.Sun is { IsAlive: true } sun ? sun : null;
        if (light is not null)
        {
            light.Color = config.mainLightColor;
            if (config.sunIntensity is { } intensity)
                light.Intensity = intensity;
        }
        else
        {
            settings.SunColor = config.mainLightColor;
            if (config.sunIntensity is { } intensity)
                settings.SunIntensity = intensity;
        }
    }
}
