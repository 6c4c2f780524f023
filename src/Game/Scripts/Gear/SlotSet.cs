using System.Text.Json.Serialization;
using Engine.Logging;
using Engine.Randomness;
using Engine.Resources;

namespace Vellox.Gear;

/// <summary>One element of a slot set and how likely it is to be drawn.</summary>
[Serializable]
public sealed class WeighedSkinElement
{
    public float Weight = 1f;

    /// <summary>Asset path of the element.</summary>
    public string m_gearConfig = "";

    private GearConfig? _gearConfig;

    public WeighedSkinElement()
    {
    }

    public WeighedSkinElement(GearConfig element, float weight = 1f)
    {
        ArgumentNullException.ThrowIfNull(element);
        _gearConfig = element;
        Weight = weight;
    }

    /// <summary>The element, loaded from <see cref="m_gearConfig"/> on first use; null (with an error) when the path names none.</summary>
    [JsonIgnore]
    public GearConfig? GearConfig
    {
        get
        {
            if (_gearConfig is not null || m_gearConfig.Length == 0)
                return _gearConfig;
            _gearConfig = Assets.Load<GearConfig>(m_gearConfig);
            if (_gearConfig is null)
                Log.Error($"Slot set element '{m_gearConfig}' is not a gear element.");
            return _gearConfig;
        }
        set => _gearConfig = value;
    }
}

/// <summary>The elements that gear of one slot is drawn from, each with a weight.</summary>
public sealed class SlotSet : DataAsset
{
    public WeighedSkinElement[] weighedSkinElements = [];

    /// <summary>The older plain list; <see cref="OnValidate"/> turns it into weighted elements. Never read at run time.</summary>
    public List<string> skinElements = [];

    /// <summary>Where draws come from; the shared source unless a test seeds its own.</summary>
    [JsonIgnore]
    public RandomSource Random { get; set; } = RandomSource.Shared;

    /// <summary>The slot of the first element. A set without a usable first element is an authoring error.</summary>
    [JsonIgnore]
    public GearSlot Slot =>
        weighedSkinElements.Length > 0 && weighedSkinElements[0].GearConfig is { } first
            ? first.Slot
            : throw new InvalidOperationException($"Slot set {this} has no first element to take its slot from.");

    /// <summary>True when the set can be drawn from: at least one element, the first one loadable.</summary>
    [JsonIgnore]
    public bool IsUsable => weighedSkinElements.Length > 0 && weighedSkinElements[0].GearConfig is not null;

    /// <summary>Authoring step: a filled plain list becomes weighted elements of weight 1, in order, and is emptied.</summary>
    public void OnValidate()
    {
        if (skinElements.Count == 0)
            return;
        weighedSkinElements = skinElements.Select(static path => new WeighedSkinElement { m_gearConfig = path }).ToArray();
        skinElements.Clear();
    }

    public GearConfig GetElement() => GetElement(Random);

    /// <summary>A weighted draw: r uniform in [0, total], the first element whose running sum reaches it.</summary>
    public GearConfig GetElement(RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var total = 0f;
        foreach (var element in weighedSkinElements)
            total += element.Weight;
        return ElementAt(random.Range(0f, total));
    }

    /// <summary>
    /// The element a draw of <paramref name="r"/> lands on; the last one when rounding leaves none. Landing on an
    /// entry whose element cannot be loaded gives the set's first loadable element instead, with an error.
    /// </summary>
    public GearConfig ElementAt(float r)
    {
        if (weighedSkinElements.Length == 0)
            throw new InvalidOperationException($"Slot set {this} has no elements to draw from.");
        var sum = 0f;
        foreach (var element in weighedSkinElements)
        {
            sum += element.Weight;
            if (sum >= r)
                return Element(element);
        }

        return Element(weighedSkinElements[^1]);
    }

    private GearConfig Element(WeighedSkinElement element)
    {
        if (element.GearConfig is { } config)
            return config;
        // A broken entry of the content must not stop a chest from giving gear.
        foreach (var other in weighedSkinElements)
        {
            if (other.GearConfig is { } fallback)
            {
                Log.Error($"Slot set {this} drew '{element.m_gearConfig}', which is not a gear element; {fallback} is given instead.");
                return fallback;
            }
        }

        throw new InvalidOperationException($"Slot set {this} has no element that can be loaded.");
    }
}
