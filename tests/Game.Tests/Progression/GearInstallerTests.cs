/*
 * Builds the gear services through GearInstaller in a loaded scene, with shipped content and
 * preferences kept in a temporary folder, and checks their lifetime and what they save. Start
 * creates a world over a folder and returns it with the container and the upgrade manager. Calling
 * Start twice on one folder plays a restart: the second world shares nothing with the first but
 * the files and the static asset store.
 */
using Engine.Core;
using Engine.Injection;
using Engine.Resources;
using Engine.Storage;
using Game.Tests.Foundations;
using Vellox;
using Vellox.Gear;
using Vellox.Gear.Merge;

namespace Game.Tests.Progression;

/// <summary>The gear services as the game scene builds them from the shipped content, over a preference file.</summary>
public sealed class GearInstallerTests
{
    /// <summary>
    /// Supplies the scene's CurrenciesManager to the container, since GearUpgradeController is
    /// built from it and GearInstaller is given no currencies here.
    /// </summary>
    private sealed class CurrencyInstaller(CurrenciesManager currencies) : Installer
    {
        public override void InstallBindings() => Container.Bind<CurrenciesManager>().FromInstance(currencies);
    }

    private sealed record Game(World World, DiContainer Container, UpgradeManager Upgrades);

    /// <summary>
    /// The order matters: the preference store is set before the scene loads, and the gear content
    /// is loaded before the context runs the installers. The scene callback fills container and
    /// upgrades during LoadScene, so both are set by the time the record is made.
    /// </summary>
    private static Game Start(string folder)
    {
        var world = new World();
        Preferences.Use(world, new FilePreferenceStore(folder));
        DiContainer container = null!;
        UpgradeManager upgrades = null!;
        world.RegisterScene("Game", scene =>
        {
            var services = scene.CreateObject("Services");
            services.AddComponent<Currency>();
            var currencies = services.AddComponent<CurrenciesManager>();
            upgrades = services.AddComponent<UpgradeManager>();
            var gear = scene.CreateObject("GearInstaller").AddComponent<GearInstaller>();
            gear.LoadContent(Assets.Store);
            container = SceneContext.Create(scene, new CurrencyInstaller(currencies), gear).Container;
        });
        world.LoadScene("Game");
        return new Game(world, container, upgrades);
    }

    [Fact]
    public void The_services_are_built_on_first_use_and_shared()
    {
        using var folder = new TempFolder();
        var game = Start(folder.Path);

        // Loading the scene alone must not build the database, which would have stored the starter
        // inventory. Resolving EquipmentManager builds it as a dependency, and the key appears.
        Assert.False(LocalStorage.HasKey(GearDatabase.GEAR_SAVE_KEY));
        var equipment = game.Container.Resolve<EquipmentManager>();

        Assert.True(LocalStorage.HasKey(GearDatabase.GEAR_SAVE_KEY));
        Assert.Same(equipment, game.Container.Resolve<EquipmentManager>());
        Assert.Same(game.Container.Resolve<GearDatabase>(), game.Container.Resolve<GearDatabase>());
        Assert.NotNull(game.Container.Resolve<GearFactory>().GenerateGear());
        Assert.NotNull(game.Container.Resolve<GearMergeController>());
        Assert.NotNull(game.Container.Resolve<GearUpgradeController>());
        Assert.NotNull(game.Container.Resolve<GearStatManager>());
    }

    [Fact]
    public void A_new_game_wears_the_starter_weapon_and_its_state_survives_a_restart()
    {
        using var folder = new TempFolder();
        var first = Start(folder.Path);
        var equipment = first.Container.Resolve<EquipmentManager>();
        var database = first.Container.Resolve<GearDatabase>();

        Assert.True(equipment.TryGetEquipment(GearSlot.Weapon, out var starter));
        Assert.Equal(0, starter!.Id);
        Assert.True(first.Upgrades.GetStatValue(UpgradeManager.UpgradeType.Damage) > 0);

        // The factory picks any shipped hat, so the checks after the restart compare with this
        // item's own ids and not with fixed ones.
        var hat = first.Container.Resolve<GearFactory>().GenerateGear(GearSlot.Hat, GearRarity.Rare)!;
        // The hat must be in the inventory as well as worn, because the stored equipment holds
        // just its id and the restart looks that up among the owned items.
        database.AddGear(hat);
        equipment.Equip(hat);
        starter.LevelUp();
        // Taken after the last change, the level-up, so the totals cover the hat and the level 1
        // weapon.
        var before = (Damage: first.Upgrades.GetStatValue(UpgradeManager.UpgradeType.Damage), Health: first.Upgrades.GetStatValue(UpgradeManager.UpgradeType.Health), first.Upgrades.PlayerPower);

        // No save call comes before this: the changes above must have reached the folder by
        // themselves.
        var second = Start(folder.Path);
        var restored = second.Container.Resolve<EquipmentManager>();

        Assert.True(restored.TryGetEquipment(GearSlot.Hat, out var wornHat));
        Assert.Equal((hat.Id, hat.SkinElementId, GearRarity.Rare), (wornHat!.Id, wornHat.SkinElementId, wornHat.Rarity));
        Assert.True(restored.TryGetEquipment(GearSlot.Weapon, out var weapon));
        Assert.Equal(1, weapon!.CurrentLevel);
        // Equal totals show that restoring applies the stats of the worn items again, and does so
        // once.
        Assert.Equal(before, (second.Upgrades.GetStatValue(UpgradeManager.UpgradeType.Damage), second.Upgrades.GetStatValue(UpgradeManager.UpgradeType.Health), second.Upgrades.PlayerPower));
        // Guards the comparison above against being empty: health over the base of 100 proves that
        // the hat counted.
        Assert.True(before.Health > 100);
    }
}
