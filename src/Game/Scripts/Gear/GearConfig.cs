using System.Text.Json.Serialization;
using Engine.Logging;
using Engine.Resources;

namespace Vellox.Gear;

/// <summary>
/// One wearable element as authored: its name, icon, looks, the stat it gives as gear and its number. Gear items
/// store only <see cref="m_id"/> and find the element again by it when the inventory loads.
/// </summary>
/// <remarks>In content the looks and the stat effect are asset paths, loaded the first time they are asked for.</remarks>
public sealed class GearConfig : DataAsset
{
    public string m_elementName = "";

    /// <summary>Asset path of the inventory icon.</summary>
    public string m_icon = "";

    public string m_description = "";

    /// <summary>Asset path of the element's looks per sex; the character dressing reads it.</summary>
    public string gearVisualisationConfig = "";

    /// <summary>Asset path of the second looks, used only by elements of the <see cref="GearSlot.Hands"/> slot.</summary>
    public string leftHandGearVisualisationConfig = "";

    /// <summary>A head-covering element hides the hair.</summary>
    public bool m_doRemoveHair = true;

    /// <summary>Asset path of the <see cref="GearStatEffect"/> this element gives as gear.</summary>
    public string m_gearStatEffect = "";

    /// <summary>The element's number; -1 keeps it out of the inventory's lookup.</summary>
    public int m_id;

    public GearSlot m_slot;

    private GearStatEffect? _gearStatEffect;
    private bool _effectResolved;

    [JsonIgnore]
    public GearSlot Slot => m_slot;

    [JsonIgnore]
    public string Icon => m_icon;

    [JsonIgnore]
    public string ElementName => m_elementName;

    [JsonIgnore]
    public string Description => m_description;

    [JsonIgnore]
    public int Id => m_id;

    [JsonIgnore]
    public bool DoRemoveHair => m_doRemoveHair;

    /// <summary>The stat effect, loaded from <see cref="m_gearStatEffect"/> on first use (null, with an error, when it names none).</summary>
    [JsonIgnore]
    public GearStatEffect? GearStatEffect
    {
        get
        {
            if (_effectResolved)
                return _gearStatEffect;
            _effectResolved = true;
            if (m_gearStatEffect.Length == 0)
            {
                Log.Error($"Gear element {this} names no stat effect.");
                return null;
            }

            GearAssets.EnsureRegistered(Assets.Store);
            _gearStatEffect = Assets.Load<GearStatEffect>(m_gearStatEffect);
            if (_gearStatEffect is null)
                Log.Error($"Gear element {this} names the stat effect '{m_gearStatEffect}', which is not one.");
            return _gearStatEffect;
        }
        set
        {
            _gearStatEffect = value;
            _effectResolved = true;
        }
    }

    public override string ToString() => m_elementName.Length > 0 ? m_elementName : base.ToString();
}
