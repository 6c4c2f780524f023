using System.Runtime.CompilerServices;
using Engine.Resources;

namespace Vellox.Gear;

/// <summary>Lets an asset store read the gear's kinds of stat effect by their "$type".</summary>
public static class GearAssets
{
    /// <summary>The content folder that holds the gear's assets; every element in it can be found by id.</summary>
    public const string Folder = "Progression/Gear";

    private static readonly ConditionalWeakTable<AssetStore, object> Registered = [];

    /// <summary>Registers the effect kinds once per store.</summary>
    public static void EnsureRegistered(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        lock (Registered)
        {
            if (Registered.TryGetValue(store, out _))
                return;
            store.RegisterDataType<GearDamageStatEffect>();
            store.RegisterDataType<GearHealthStatEffect>();
            Registered.Add(store, new object());
        }
    }
}
