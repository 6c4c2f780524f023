using Engine.Resources;

namespace Vellox.Gear;

/// <summary>Lets an asset store read the gear's kinds of stat effect by their "$type".</summary>
public static class GearAssets
{
    /// <summary>The content folder that holds the gear's assets; every element in it can be found by id.</summary>
    public const string Folder = "Progression/Gear";

    /// <summary>Registers the effect kinds once per store.</summary>
    public static void EnsureRegistered(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterOnce(typeof(GearAssets), static s =>
        {
            s.RegisterDataType<GearDamageStatEffect>();
            s.RegisterDataType<GearHealthStatEffect>();
        });
    }
}
