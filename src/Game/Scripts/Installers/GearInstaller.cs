using Engine.Injection;
using Engine.Logging;
using Engine.Resources;
using Vellox.Gear;
using Vellox.Gear.Merge;

namespace Vellox;

/// <summary>
/// Registers the gear services, each one shared instance that the container builds on first use: the factory
/// (given the slot sets), the inventory (given the starter weapon), the equipment, the stat evaluation (given the
/// stat tables), the merge step and the level-up checks.
/// </summary>
public sealed class GearInstaller : MonoInstaller
{
    public const string SlotSetsFolder = GearAssets.Folder + "/SlotSets";
    public const string DefaultWeaponPath = GearAssets.Folder + "/Elements/Weapon/StarterRifle";
    public const string GearStatProviderPath = GearAssets.Folder + "/GearStatProvider";

    public SlotSet[] slotSets = [];

    public GearConfig? defaultWeapon;

    public GearStatProvider? gearStatProvider;

    /// <summary>Fills whatever is not authored from the game's content: every slot set, the starter weapon, the stat tables.</summary>
    public void LoadContent(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        GearAssets.EnsureRegistered(store);
        if (slotSets.Length == 0)
            slotSets = [.. store.LoadAll<SlotSet>(SlotSetsFolder).Select(static a => a.Asset)];
        defaultWeapon ??= store.Load<GearConfig>(DefaultWeaponPath);
        gearStatProvider ??= store.Load<GearStatProvider>(GearStatProviderPath);
    }

    public override void InstallBindings()
    {
        GearAssets.EnsureRegistered(Assets.Store);
        var weapon = defaultWeapon ?? throw new InvalidOperationException($"GearInstaller on '{Name}' has no default weapon.");
        var stats = gearStatProvider ?? throw new InvalidOperationException($"GearInstaller on '{Name}' has no gear stat tables.");
        if (slotSets.Length == 0)
            Log.Error($"GearInstaller on '{Name}' has no slot sets; no new gear can be made.");

        Container.Bind<GearFactory>().AsSingle().WithArguments(new object[] { slotSets });
        Container.Bind<GearDatabase>().AsSingle().WithArguments(weapon);
        Container.Bind<EquipmentManager>().AsSingle();
        Container.Bind<GearStatManager>().AsSingle().WithArguments(stats);
        Container.Bind<GearMergeController>().AsSingle();
        Container.Bind<GearUpgradeController>().AsSingle();
    }
}
