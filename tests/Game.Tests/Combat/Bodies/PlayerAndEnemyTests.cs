/*
 * Checks what PlayerController and Enemy add to a body: input, the hit flash, stats from gear,
 * cover, aiming and magazine reports, and last how ApplySkin fills a rig's slots. Most tests join
 * a soldier to a BodyKit world, while the one on missing damage uses a GearKit world with real
 * equipment and upgrades. Collaborators such as _rifle, _upgradeManager and _fakeBody are set
 * directly on the body. What a body picks up when it wakes or is enabled depends on whether they
 * were set before that moment, so the order of set-up matters.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Logging;
using Engine.Randomness;
using Engine.Rendering;
using Vellox;
using Vellox.Gear;

namespace Game.Tests.Combat.Bodies;

/// <summary>What the player's body and the opponents' bodies add to a body, and the look a body wears.</summary>
public sealed class PlayerAndEnemyTests
{
    [Fact]
    public void The_player_walks_with_the_scenes_move_stick()
    {
        var kit = new BodyKit();
        var input = new SceneObject("Input").AddComponent<InputManager>();
        // The input joins the scene before the player, who is never handed it and has to find it
        // there.
        kit.World.ActiveScene.Add(input.SceneObject);
        var player = (PlayerController)kit.Soldier<PlayerController>(Vector3.Zero).Body;

        input.Move(new Vector2(0.6f, -1f));
        Assert.Equal((1f, 0.25f), (player.TargetDirection, player.TargetHeight));
        // Twice the stick's x of 0.6. Unlike the direction, the animator speed keeps how far the
        // stick is pushed.
        Assert.Equal(1.2f, player._targetAnimatorSpeed, 5);

        input.MoveRelease();
        Assert.Equal(0f, player._targetAnimatorSpeed);
    }

    [Fact]
    public void A_hit_on_the_player_flashes_the_screen_in_real_time_even_in_bullet_time()
    {
        var kit = new BodyKit();
        var player = (PlayerController)kit.Soldier<PlayerController>(Vector3.Zero).Body;
        var post = PostProcessing.Of(kit.World);
        // At this scale the 0.6 seconds ticked below are only 0.03 seconds of game time, so a
        // flash that ran on the scaled clock would still be showing at the end.
        kit.World.Time.TimeScale = 0.05f;

        player.PlayTakeHit();
        // One frame is enough for both effects to be well up, so the flash starts near its peak.
        kit.Frames(1);
        Assert.True(post.ChromaticAberration.Intensity > 0.3f);
        Assert.True(post.Vignette.Intensity > 0.2f);

        kit.Seconds(0.6f);
        Assert.Equal(0f, post.ChromaticAberration.Intensity);
        Assert.Equal(0f, post.Vignette.Intensity);
    }

    [Fact]
    public void The_players_health_comes_from_the_upgrades_and_no_damage_asks_for_a_weapon()
    {
        var kit = new BodyKit();
        var player = (PlayerController)kit.Soldier<PlayerController>(Vector3.Zero).Body;
        var upgrades = new SceneObject("Upgrades").AddComponent<UpgradeManager>();
        upgrades.SetGearStat(UpgradeManager.UpgradeType.Health, GearSlot.Torso, 45);
        // Set by hand, since the upgrades object is in no scene.
        player._upgradeManager = upgrades;
        using var log = Log.Capture();

        player.SetCurrentStats();

        // 100 plus the 45 set on the torso slot.
        Assert.Equal(145, player.MaxHp);
        // With no damage stat and no equipment to take a weapon from, SetCurrentStats logs an
        // error and still sets the health.
        Assert.True(log.Contains(LogLevel.Error, "no EquipmentManager"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_without_damage_reports_it_puts_a_weapon_on_and_fights_with_its_damage(bool unarmed)
    {
        var native = new Game.Tests.Quibkit.FakeNative();
        var gear = new Game.Tests.Progression.GearKit(_ =>
        {
            // Before the gear services wake, so the analytics they pick are the fake ones.
            var quib = Orvanta.Quibkit.QuibState.For(World.Current);
            (quib.Native, quib.UseEmptyServices, quib.DevelopmentMode) = (native, false, false);
        });
        // Built directly instead of through BodyKit.Soldier, because the body must live in the
        // world that GearKit made; only the asset store is shared.
        var parts = SoldierBodies.Build<PlayerController>("Player", store: BodyKit.Store);
        gear.World.ActiveScene.Add(parts.Root);
        var player = (PlayerController)parts.Body;
        var rifle = new SceneObject("Rifle").AddComponent<Rifle>();
        player._rifle = rifle;
        player._upgradeManager = gear.Upgrades;
        player._equipmentManager = gear.Equipment;
        gear.Equipment.Equip(gear.Own(gear.Rifle));
        // The total with the rifle on. Both rows have to end at this number, whether the weapon
        // stayed on or was put back.
        var armed = gear.DamageTotal;
        Assert.True(armed > 0);
        if (unarmed)
        {
            // Taking the gear off and zeroing the weapon stat leaves no damage, while the rifle
            // stays owned and can be equipped again.
            gear.Equipment.Clear();
            gear.Upgrades.SetGearStat(UpgradeManager.UpgradeType.Damage, GearSlot.Weapon, 0);
        }

        player.SetCurrentStats();

        // The event must be sent in the unarmed row and must be absent in the armed one.
        Assert.Equal(unarmed, native.Analytics.Events.Any(static e => e.Name == PlayerController.ZeroPowerEvent && e.Parameters == "{}"));
        Assert.Equal(armed, gear.DamageTotal);
        // The rifle object gets the damage found after the weapon went on, not the zero it started
        // from.
        Assert.Equal(armed, rifle.Damage);
        Assert.Equal(gear.HealthTotal, player.MaxHp);
    }

    [Fact]
    public void An_opponent_leaves_its_fake_body_behind_and_hides_within_its_bounds()
    {
        var kit = new BodyKit();
        var side = new SceneObject("EnemySide");
        kit.World.ActiveScene.Add(side);
        var fake = SoldierBodies.Build<Body>("Fake", 180f, frozen: true, BodyKit.Store);
        var parts = SoldierBodies.Build<Enemy>("Enemy", 180f, store: BodyKit.Store);
        parts.Root.Transform.Position = new Vector3(0f, 0f, 45f);
        // Without keeping its world position the fake lands exactly on the opponent, which the
        // position check after the first frame relies on.
        fake.Root.Transform.SetParent(parts.Root.Transform, worldPositionStays: false);
        var enemy = (Enemy)parts.Body;
        enemy._fakeBody = fake.Body;
        // A fixed seed gives the same cover places on each run, so the count of distinct ones
        // below is repeatable.
        enemy.Random = new RandomSource(3);
        enemy.SetBounds(new Vector2(-4f, 4f));
        parts.Root.Transform.SetParent(side.Transform, worldPositionStays: true);
        kit.Frames(1);

        // The fake has moved from under the opponent to the opponent's own parent, so from here on
        // it no longer follows by hierarchy.
        Assert.Same(side.Transform, fake.Root.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0f, 45f), fake.Root.Transform.Position);

        var xs = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            // With nonfake false the fake is moved along, and the two positions must agree after
            // each of the 20 moves.
            enemy.FindAndMoveToCover(force: true, nonfake: false);
            xs.Add(enemy.Transform.Position.X);
            Assert.Equal(enemy.Transform.Position, fake.Root.Transform.Position);
        }

        Assert.All(xs, x => Assert.InRange(x, -4f, 4f));
        // Staying in one spot would pass the range check too; more than 10 different places out of
        // 20 shows that the choice spreads.
        Assert.True(xs.Distinct().Count() > 10);

        // A knocked-down opponent stays where it fell.
        enemy.SetRagdollActive(true);
        var fallen = enemy.Transform.Position;
        // force does not override the knock-down.
        enemy.FindAndMoveToCover(force: true, nonfake: false);
        Assert.Equal(fallen, enemy.Transform.Position);
    }

    [Fact]
    public void Aiming_raises_the_upper_body_over_a_quarter_second_and_places_the_rifle_pivot()
    {
        var kit = new BodyKit();
        var parts = kit.Soldier<Enemy>(new Vector3(1f, 0f, 45f), angle: 180f);
        var enemy = (Enemy)parts.Body;
        var layer = parts.Animator.GetLayerIndex(Body.UpperBodyLayer);
        enemy.SetTarget(parts.Body);
        Assert.Same(parts.Body, enemy.Target);

        enemy.SetAiming(true);
        Assert.True(enemy._aiming && enemy.IsAiming && parts.Animator.GetBool("Aiming"));
        // Placed at once, before any frame: 1.4 above the root and 0.5 ahead of it, which at 180
        // degrees means towards lower z, 45 - 0.5 = 44.5.
        Assert.True(Vector3.Distance(new Vector3(1f, 1.4f, 44.5f), parts.RiflePivot.Position) < 1e-5f, $"{parts.RiflePivot.Position}");
        kit.Seconds(0.1f);
        // 0.1 of the 0.25 seconds has passed, so the weight must be strictly between the ends; the
        // wide range ties the test to no particular curve.
        Assert.InRange(parts.Animator.GetLayerWeight(layer), 0.05f, 0.95f);
        // 0.4 seconds in all, beyond the quarter second, so the weight must be exactly 1.
        kit.Seconds(0.3f);
        Assert.Equal(1f, parts.Animator.GetLayerWeight(layer));

        enemy.SetAiming(false);
        Assert.False(parts.Animator.GetBool("Aiming"));

        // Lowering the rifle leaves the layer weight alone, even half way up: the raise carries on to 1.
        enemy.SetAiming(true);
        kit.Seconds(0.1f);
        enemy.SetAiming(false);
        kit.Seconds(0.3f);
        Assert.Equal(1f, parts.Animator.GetLayerWeight(layer));
    }

    [Fact]
    public void An_opponent_relays_its_rifles_magazine_and_an_aiming_one_comes_back_reloaded()
    {
        var kit = new BodyKit();
        var parts = kit.Soldier<Enemy>(new Vector3(0f, 0f, 45f), angle: 180f);
        var enemy = (Enemy)parts.Body;
        var ammo = new List<(int, int)>();
        enemy.OnAmmoChanged += (left, max) => ammo.Add((left, max));

        // Handed a rifle after it woke, as a scene builder may do: it listens from its next enable on.
        var rifle = new SceneObject("Muzzle").AddComponent<Rifle>();
        rifle.Transform.SetParent(parts.RifleModel, worldPositionStays: false);
        enemy._rifle = rifle;
        enemy.SetAiming(true);
        kit.Frames(1);
        // The magazine is changed while the soldier is inactive, so only the enable that follows
        // can bring it back to full.
        parts.Root.SetActive(false);
        rifle.Ammo.Shoot();
        rifle.Ammo.Clear();
        parts.Root.SetActive(true);

        Assert.Same(rifle, enemy.Rifle);
        Assert.Equal(5, rifle.Ammo.Left);
        // Only the last report counts: earlier ones may be in the list, but the final one has to
        // show the reloaded magazine of 5 out of 5.
        Assert.Equal((5, 5), ammo[^1]);
    }

    [Fact]
    public void A_look_dresses_the_slots_it_names_and_keeps_the_others()
    {
        var parts = SoldierBodies.Build<Body>("Soldier", store: BodyKit.Store);
        var rig = parts.Rig!;
        // Kept to compare by reference later: the look does not name the shoes slot, so the same
        // piece object must remain there.
        var boots = rig.GetSlot("shoes")!.Piece;
        using var log = Log.Capture();

        parts.Body.ApplySkin(new SkinConfig
        {
            pieces =
            [
                new SkinPiece { slot = "hat", piece = "Characters/Pieces/cap" },
                new SkinPiece { slot = "mask", piece = "Characters/Pieces/nothing-here" },
                new SkinPiece { slot = "hair", piece = "" },
            ],
        });

        Assert.Equal("cap", rig.GetSlot("hat")!.Piece!.Name);
        Assert.Null(rig.GetSlot("hair")!.Piece);
        Assert.Same(boots, rig.GetSlot("shoes")!.Piece);
        // A piece that cannot be loaded leaves its slot bare and is logged by path, and the hat is
        // still put on.
        Assert.Null(rig.GetSlot("mask")!.Piece);
        Assert.True(log.Contains(LogLevel.Error, "nothing-here"));
    }
}
