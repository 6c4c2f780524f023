using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Resources;

namespace Vellox;

/// <summary>
/// A level's look: sky, fog colour and the main light's colour. The sky is authored as three gradient colours
/// (overhead, horizon, below) and built once when the asset is read; the fog and sun members are optional extras
/// that leave the scene's values alone when absent.
/// </summary>
public sealed class LevelVisualConfig : DataAsset, IJsonOnDeserialized
{
    /// <summary>The sky material; null keeps the scene's present sky.</summary>
    [JsonIgnore]
    public Material? skyBox;

    public Color mainLightColor = Color.White;
    public Color fogColor = Color.White;

    public Color? skyTop;
    public Color? skyHorizon;
    public Color? skyBottom;

    public Color? ambientColor;
    public bool? fogEnabled;
    public float? fogStart;
    public float? fogEnd;

    public float? sunIntensity;

    public void OnDeserialized()
    {
        if (skyTop is { } top && skyHorizon is { } horizon && skyBottom is { } bottom)
        {
            skyBox = RenderSettings.CreateSky(top, horizon, bottom);
            skyBox.Name = "Sky";
        }
    }
}
