/*
 * Checks a rifle's shot from the trigger call to the bullet's return to its pool. Most tests build
 * a loose rifle, set its fields, join it to the scene and tick once so that its start fills the
 * magazine and makes the bullet holder; only then do they shoot. The nested fixture writes ammo
 * and shot events into one list, each with the number of active bullets at that moment, so one
 * comparison proves both the order of events and when the bullet appears. Sounds are told apart by
 * giving each its own clip and counting plays.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Vellox;

namespace Game.Tests.Combat.InputRifle;

/// <summary>The magazine, the shot's order of events, the bullet pool and the line-of-fire check.</summary>
public sealed class RifleTests
{
    private const double ShotGap = 0.05; // beyond the sound player's repeat guard, so every shot is heard

    /// <summary>
    /// Holds a rifle with four distinct sounds and a record of its events. The constructor leaves
    /// it outside the scene; Start joins it, so a test can still change fields in between.
    /// </summary>
    private sealed class Armed
    {
        public Armed(int magazine = 3)
        {
            Kit = new InputRifleKit();
            (Shot, ShotClip) = InputRifleKit.Sound("shot");
            (Dry, DryClip) = InputRifleKit.Sound("dry");
            (Bolt, BoltClip) = InputRifleKit.Sound("bolt");
            (Shell, ShellClip) = InputRifleKit.Sound("shell");
            Rifle = InputRifleKit.NewRifle<Rifle>("rifle", InputRifleKit.StubBullet(), magazine);
            Rifle._shootSound = Shot;
            Rifle._dryShootSound = Dry;
            Rifle._reloadSound = Bolt;
            Rifle._shellSound = Shell;
            // Lowers the bullet's starting point: with the rifle at height 1.5 a bullet begins at
            // 1.3.
            Rifle._offset = 0.2f;
            Rifle.Transform.Position = new Vector3(0, 1.5f, 0);
            // Subscribed before Start, because the first fill of the magazine raises this event
            // and would otherwise be missed.
            Rifle.OnAmmoChanged += (left, max) => Events.Add($"ammo {left}/{max} bullets {ActiveBullets()}");
            Rifle.OnShot += () => Events.Add($"shot bullets {ActiveBullets()}");
        }

        public InputRifleKit Kit { get; }
        public Rifle Rifle { get; }
        public List<string> Events { get; } = [];
        public AudioClipExtended Shot { get; }
        public Engine.Audio.AudioClip ShotClip { get; }
        public AudioClipExtended Dry { get; }
        public Engine.Audio.AudioClip DryClip { get; }
        public AudioClipExtended Bolt { get; }
        public Engine.Audio.AudioClip BoltClip { get; }
        public AudioClipExtended Shell { get; }
        public Engine.Audio.AudioClip ShellClip { get; }

        /// <summary>
        /// Yields -1 while the rifle has no holder, which keeps that case apart from a holder with
        /// 0 active bullets. Idle pooled bullets are left out, since the search skips inactive
        /// objects unless asked for them.
        /// </summary>
        public int ActiveBullets() => Rifle.BulletsHolder is { } holder
            ? holder.SceneObject.GetComponentsInChildren<Bullet>().Count
            : -1;

        public Armed Start()
        {
            Kit.Join(Rifle);
            Kit.Tick();
            return this;
        }

        /// <summary>
        /// The tick after the shot moves game time on by 0.05 s, so two calls in a row count as two
        /// separate sounds. It also moves the bullets, so a test that needs the exact starting
        /// position calls Shoot itself.
        /// </summary>
        public void Fire()
        {
            Rifle.Shoot();
            Kit.Tick(ShotGap);
        }
    }

    [Fact]
    public void The_scene_start_fills_the_magazine_and_tells_it()
    {
        var armed = new Armed(magazine: 4).Start();

        Assert.Equal(["ammo 4/4 bullets 0"], armed.Events);
        Assert.Equal(4, armed.Rifle.Ammo.Left);
        var holder = armed.Rifle.BulletsHolder!;
        Assert.Equal(Rifle.BulletsHolderName, holder.SceneObject.Name);
        // The holder is a root object, so bullets parented to it do not move or turn with the
        // rifle that fired them.
        Assert.Null(holder.Parent);
    }

    [Fact]
    public void The_last_cartridge_is_counted_before_its_bullet_exists_and_a_further_shot_only_clicks()
    {
        var armed = new Armed(magazine: 1).Start();
        armed.Events.Clear();

        armed.Fire();
        // The magazine reads 0 while no bullet is out yet, and the bullet is there by the time
        // OnShot is raised. Ammo listeners therefore cannot look for the new bullet, but shot
        // listeners can.
        Assert.Equal(["ammo 0/1 bullets 0", "shot bullets 1"], armed.Events);
        Assert.Equal(1, armed.Kit.Played(armed.ShotClip));
        Assert.Equal(1, armed.Kit.Played(armed.BoltClip));
        Assert.Equal(1, armed.Kit.Played(armed.ShellClip));
        Assert.Equal(0, armed.Kit.Played(armed.DryClip));

        armed.Events.Clear();
        armed.Fire();
        Assert.Empty(armed.Events);
        Assert.Equal(1, armed.Kit.Played(armed.DryClip));
        Assert.Equal(1, armed.Kit.Played(armed.ShotClip));
        // Still the bullet of the first shot; the dry click added none.
        Assert.Equal(1, armed.ActiveBullets());
    }

    [Fact]
    public void The_bullet_starts_below_the_muzzle_along_the_barrel_with_the_rifle_damage()
    {
        var armed = new Armed().Start();
        armed.Rifle.SetStat(12.5f);
        Bullet? fired = null;
        // Picks up the bullet inside the event, and no tick follows, so it is checked before a
        // frame can move it.
        armed.Rifle.OnShot += () => fired = armed.Rifle.BulletsHolder!.SceneObject.GetComponentInChildren<Bullet>();

        armed.Rifle.Shoot();

        Assert.NotNull(fired);
        Assert.Equal(12.5f, armed.Rifle.Damage);
        // The rifle keeps the stat as 12.5 while the bullet carries 12. Comparing the two directly
        // would fail for stats with a fraction.
        Assert.Equal(12, fired.Damage);
        Assert.Equal(new Vector3(0, 1.3f, 0), fired.Transform.Position);
        Assert.Same(armed.Rifle.BulletsHolder, fired.Transform.Parent);
    }

    [Fact]
    public void Clearing_the_magazine_is_silent_and_the_next_reload_tells_the_full_count()
    {
        var armed = new Armed(magazine: 3).Start();
        armed.Fire();
        armed.Events.Clear();

        armed.Rifle.ClearAmmo();
        // ClearAmmo raises no ammo event, so a display that relies on OnAmmoChanged goes on
        // showing the old count until the reload.
        Assert.Empty(armed.Events);
        Assert.Equal(0, armed.Rifle.Ammo.Left);
        armed.Fire();
        Assert.Empty(armed.Events);
        Assert.Equal(1, armed.Kit.Played(armed.DryClip));

        armed.Rifle.Reload();
        // The one bullet counted here is from the shot before the magazine was cleared; a reload
        // leaves bullets in flight alone.
        Assert.Equal(["ammo 3/3 bullets 1"], armed.Events);
    }

    [Fact]
    public void A_bullet_that_asks_to_be_released_goes_idle_and_is_the_next_one_fired()
    {
        var armed = new Armed().Start();
        armed.Fire();
        var first = armed.Rifle.BulletsHolder!.SceneObject.GetComponentInChildren<Bullet>()!;

        // Twice the release distance puts the bullet well past the limit, so a single tick is
        // enough for it to ask for its release.
        first.Rigidbody!.Position = new Vector3(0, 0, 2 * Bullet.ReleaseDistance);
        armed.Kit.Tick();
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(1, armed.Rifle.BulletPool!.CountInactive);
        // The pool refuses an item it already holds. Whoever returns a bullet must therefore do so
        // once per shot.
        Assert.Throws<InvalidOperationException>(() => armed.Rifle.BulletPool.Release(first));

        armed.Fire();
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Equal(0, armed.Rifle.BulletPool.CountInactive);
        // Counts idle bullets too. A total of one proves that the second shot reused the first
        // bullet instead of building another.
        Assert.Single(armed.Rifle.BulletsHolder.SceneObject.GetComponentsInChildren<Bullet>(includeInactive: true));
    }

    [Fact]
    public void Each_rifle_keeps_its_own_holder_and_pool()
    {
        var kit = new InputRifleKit();
        var a = InputRifleKit.NewRifle<Rifle>("a", InputRifleKit.StubBullet());
        var b = InputRifleKit.NewRifle<Rifle>("b", InputRifleKit.StubBullet());
        kit.Join(a);
        kit.Join(b);
        kit.Tick();

        a.Shoot();

        Assert.NotSame(a.BulletsHolder, b.BulletsHolder);
        Assert.Equal(1, a.BulletsHolder!.ChildCount);
        Assert.Equal(0, b.BulletsHolder!.ChildCount);
    }

    /// <summary>
    /// Columns are the distance to the near face of the wall, whether a hit is expected, and
    /// whether another world is created before the check. 54 lies inside the reach of 55 and 60
    /// lies beyond it. The last row repeats the first with a newer world in existence and must give
    /// the same answer.
    /// </summary>
    [Theory]
    [InlineData(40f, true, false)]
    [InlineData(54f, true, false)]
    [InlineData(60f, false, false)]
    [InlineData(40f, true, true)]
    public void The_line_of_fire_check_looks_55_units_down_the_barrel(float wallDistance, bool hit, bool otherWorldCurrent)
    {
        var kit = new InputRifleKit();
        var wall = new SceneObject("wall");
        // The box is 1 deep and placed by its centre, so half a unit is added: for 40 the centre
        // is at 40.5 and the near face at exactly 40.
        wall.Transform.Position = new Vector3(0, 1.5f, wallDistance + 0.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        kit.World.ActiveScene.Add(wall);
        var rifle = InputRifleKit.NewRifle<Rifle>("rifle", InputRifleKit.StubBullet());
        rifle.Transform.Position = new Vector3(0, 1.5f, 0);
        kit.Join(rifle);
        kit.Tick();
        if (otherWorldCurrent)
            _ = new World(); // the rifle asks its own world, not whichever one this flow made last

        Assert.Equal(hit, rifle.HitCheck());
    }

    [Fact]
    public void A_rifle_without_a_bullet_template_logs_instead_of_firing_and_sees_no_line_of_fire()
    {
        var kit = new InputRifleKit();
        var rifle = InputRifleKit.NewRifle<Rifle>("rifle", bullet: null);
        var shots = 0;
        rifle.OnShot += () => shots++;
        kit.Join(rifle);
        kit.Tick();
        // Capture begins after the start frame, so the error must come from Shoot.
        using var log = Log.Capture();

        rifle.Shoot();

        Assert.True(log.Contains(LogLevel.Error, "bullet template"));
        // OnShot is raised even though no bullet could be made, so listeners must not take the
        // event as proof that a bullet exists.
        Assert.Equal(1, shots);
        Assert.False(rifle.HitCheck());
    }
}
