/*
 * Checks that the player's and the opponent's bullet templates each build a working bullet in a
 * real container and world. It sets up the pool installer by hand instead of using BulletFixture,
 * because it needs either side's template with its own gravity. Two bullets from one template show
 * what they share and what each owns, then one is flown across the duel's distance.
 */
using System.Numerics;
using Brantle.PoolSystem;
using Engine.Core;
using Engine.Injection;
using Engine.Logging;
using Engine.Physics;
using Vellox;

namespace Game.Tests.Combat.Bullets;

public class BulletTemplateTests
{
    public static TheoryData<string> Sides => ["player", "opponent"];

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_side_s_template_builds_a_bullet_that_touches_nothing_and_feeds_one_hit_effect_pool(string side)
    {
        // Opened before the template is created, so the checks at the end cover building,
        // installing and flying.
        using var capture = Log.Capture();
        var template = side == "player" ? BulletTemplates.CreatePlayer() : BulletTemplates.CreateOpponent();
        var world = new World();
        var installer = world.CreateObject("Installers").AddComponent<PoolInstaller>();
        installer.defaultPoolHolder = world.CreateObject("Pooled").Transform;
        var container = new DiContainer();
        container.Install(installer);
        var holder = world.CreateObject("Bullets").Transform;

        var a = container.InstantiateTemplate<Bullet>(template, holder);
        var b = container.InstantiateTemplate<Bullet>(template, holder);

        Assert.Equal(GameLayers.Bullet, a.SceneObject.Layer);
        // With no collider even on inactive children, the bullet finds its hits through its layer
        // mask.
        Assert.Empty(a.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Equal(GameLayers.BulletHitMask, a.LayerMask);
        Assert.NotNull(a.slowMotionSFX);
        Assert.Same(a.hitParticle, a.hitParticleConfig!.Template);
        Assert.Same(a.hitParticle, b.hitParticle);
        // Each bullet fades its own tracer, so a shared material would fade the others with it.
        Assert.NotSame(a._tracer!.SceneObject.GetComponent<Engine.Rendering.MeshRenderer>()!.Material,
            b._tracer!.SceneObject.GetComponent<Engine.Rendering.MeshRenderer>()!.Material);
        Assert.False(a.bulletTimeLine!.ActiveSelf);
        Assert.NotNull(container.Resolve<PoolSystem>().Spawn<PoolableParticle>(a.hitParticle!));

        a.Transform.Position = new Vector3(0f, 1.45f, -0.6f);
        a.Shoot(Vector3.UnitZ);
        // 25 steps of 2 units from -0.6 end near 49.4. Full gravity would drop the bullet about
        // 1.2 m in that half second, so the 5 cm bound holds only with a small multiplier.
        for (var i = 0; i < 25; i++)
            world.Tick(0.02);
        // A shot across the duel's 45 m keeps within a few centimetres of its line.
        Assert.InRange(a.Transform.Position.Z, 45f, 50f);
        Assert.InRange(a.Transform.Position.Y, 1.45f - 0.05f, 1.45f);
        Assert.False(capture.Contains(LogLevel.Warning, ""));
        Assert.False(capture.Contains(LogLevel.Error, ""));
    }
}
