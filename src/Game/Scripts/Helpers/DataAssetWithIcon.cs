using Engine.Resources;

namespace Vellox;

/// <summary>Base of authored data assets that carry an icon.</summary>
public abstract class DataAssetWithIcon : DataAsset
{
    /// <summary>The asset path of the icon's picture, resolved by the screens that show it.</summary>
    public string m_icon = "";

    /// <summary>A bigger picture for the authoring tools; the game never reads it.</summary>
    public string EditorIcon = "";

    public string Icon => m_icon;
}
