using Engine.Resources;

namespace Vellox.Gear;

/// <summary>Every gear element that stored items can name, by id.</summary>
public sealed class GearElements
{
    private readonly Dictionary<int, GearConfig> _byId = [];

    /// <summary>In the order given; an id of -1 is left out and a repeated id keeps its first element.</summary>
    public GearElements(IEnumerable<GearConfig> elements)
    {
        ArgumentNullException.ThrowIfNull(elements);
        foreach (var element in elements)
        {
            if (element is not null && element.Id != -1)
                _byId.TryAdd(element.Id, element);
        }
    }

    public int Count => _byId.Count;

    /// <summary>Every element in a content folder (all of the gear's by default), in path order.</summary>
    public static GearElements FromAssets(AssetStore store, string folder = GearAssets.Folder)
    {
        ArgumentNullException.ThrowIfNull(store);
        return new GearElements(store.LoadAll<GearConfig>(folder).Select(static a => a.Asset));
    }

    public bool TryGet(int id, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out GearConfig? element) => _byId.TryGetValue(id, out element);
}
