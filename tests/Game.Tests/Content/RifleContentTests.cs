/*
 * Checks the rifle tunings from file to component: a config is loaded by path, applied to a Rifle,
 * and the bullet built from the rifle's template is compared with the config's numbers. The second
 * test covers the fallback path, where a missing file or a bad number is logged and replaced by a
 * usable value.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Resources;
using Vellox;

namespace Game.Tests.Content;

public sealed class RifleContentTests
{
    [Theory]
    [InlineData(RifleConfig.PlayerPath)]
    [InlineData(RifleConfig.OpponentPath)]
    public void Each_sides_rifle_loads_with_its_sounds_and_a_bullet_that_carries_its_flight(string path)
    {
        using var log = Log.Capture();
        var store = new AssetStore(AssetStore.DefaultRoot);
        var config = RifleConfig.Load(path, store);
        Assert.False(log.Contains(LogLevel.Error, ""), string.Join("; ", log.Entries.Select(e => e.Message)));
        Assert.InRange(config.magazine, 1, 10);
        Assert.NotEmpty(config.shootSound);
        Assert.NotNull(store.Load<AudioClipExtended>(config.shootSound));

        _ = new World();
        var rifle = new SceneObject("Rifle").AddComponent<Rifle>();
        config.Apply(rifle);
        Assert.Equal(config.magazine, rifle.Ammo.MaxCount);
        Assert.NotNull(rifle._shootSound);
        var bullet = rifle._bulletTemplate!.Build().GetComponent<Bullet>()!;
        Assert.Equal(config.bullet.force, bullet._force);
        Assert.Equal(config.bullet.gravityMultiplier, bullet._gravityMultiplier);
        // Looked for only after Apply and Build, so that a warning raised while the numbers are
        // turned into a bullet is caught as well.
        Assert.False(log.Contains(LogLevel.Warning, "cannot be used"));
    }

    [Fact]
    public void A_missing_tuning_is_an_error_and_an_unusable_number_a_warning_and_both_leave_a_working_rifle()
    {
        using var log = Log.Capture();
        var config = RifleConfig.Load("Rifles/NoSuchRifle", new AssetStore(AssetStore.DefaultRoot));
        Assert.True(log.Contains(LogLevel.Error, "Rifles/NoSuchRifle"));

        // Load has returned a config despite the error, so its fields can be spoiled here. ToLook
        // replaces the NaN force with 100 and the negative radius with 0.1.
        config.bullet.force = float.NaN;
        config.bullet.hitRadius = -1f;
        var look = config.bullet.ToLook("Odd");
        Assert.Equal(100f, look.Force);
        Assert.Equal(0.1f, look.HitRadius);
        Assert.True(log.Contains(LogLevel.Warning, "force"));
        Assert.True(log.Contains(LogLevel.Warning, "hitRadius"));
    }
}
