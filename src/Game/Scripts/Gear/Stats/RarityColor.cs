using Engine.Mathematics;
using Vellox.Gear;

namespace Vellox;

/// <summary>The colours a widget takes for one rarity.</summary>
[Serializable]
public sealed class RarityColor
{
    public GearRarity Rarity;
    public Color BaseColor = Color.White;
    public Color HighlightColor = Color.White;
    public Color TitleColor = Color.White;
    public Color BorderGradientLight = Color.White;
    public Color BorderGradientDark = Color.White;

    /// <summary>Colour keys of the particles' colour over lifetime, evenly spaced from start to end.</summary>
    public Color[] Gradient = [];
}

/// <summary>The icon of one slot, as an asset path.</summary>
[Serializable]
public sealed class SlotIcon
{
    public GearSlot Slot;
    public string Icon = "";
}
