/*
 * Covers what a hit does to a Body: the damage, the hit points, the events and the fall into the
 * ragdoll. OnBulletHit and OnPredictiveBulletHit take the struck rigid body and look up its
 * BodyPartHandler, whose modifier scales the damage, while Hit takes the handler and a finished
 * amount, as an explosion does. BodyKit builds the world and a soldier with limbs, and BodyJournal
 * records the events, so it has to be attached before the hit.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Vellox;

namespace Game.Tests.Combat.Bodies;

/// <summary>Damage by body part, hit points, the three events and the knock-down into the ragdoll.</summary>
public sealed class BodyHitTests
{
    [Theory]
    [InlineData(1.5f, 25, 38)] // 37.5 rounds to the even 38
    [InlineData(0.5f, 5, 2)] // 2.5 rounds to the even 2
    [InlineData(2.5f, 3, 8)] // 7.5 rounds to 8
    [InlineData(0.6f, 25, 15)] // 15.000001 in single precision
    [InlineData(3f, 0, 0)]
    public void Damage_is_the_modifier_times_the_bullet_rounded_half_to_even(float modifier, int bulletDamage, int expected)
    {
        // Neither object joins a world, since GetDamage needs only the part's modifier and the
        // bullet's damage.
        var handler = new SceneObject("part").AddComponent<BodyPartHandler>();
        handler.DamageModifier = modifier;
        var body = new SceneObject("body").AddComponent<Body>();

        // The case of 2.5 is the telling one: rounding halves upwards would give 3, and half to
        // even gives 2.
        Assert.Equal(expected, body.GetDamage(BodyKit.Bullet(bulletDamage), handler));
    }

    [Fact]
    public void A_bullet_costs_hit_points_shows_the_damage_and_knocks_the_body_down_once()
    {
        var kit = new BodyKit();
        // The manager has to be in the scene for the damage number to appear; the text is later
        // looked up among its children.
        var texts = new SceneObject("CombatTexts");
        texts.AddComponent<CombatTextManager>();
        kit.World.ActiveScene.Add(texts);
        var clip = AudioClip.Silent("hit", 0.2f);
        // beforeJoin sets the hit sound before the body enters the world.
        var parts = kit.Soldier<Body>(new Vector3(1f, 0f, 45f), 180f, beforeJoin: p => p.Body._onHitSound = new AudioClipExtended().SetClips(clip));
        var body = parts.Body;
        var chest = parts.Limbs[RagdollLimb.Chest];
        var handler = chest.GetComponent<BodyPartHandler>()!;
        handler.DamageModifier = 1.5f;
        var journal = new BodyJournal(body);
        kit.Frames(2);

        body.OnBulletHit(chest, BodyKit.Bullet(25));
        kit.Frames(1);

        // 25 times 1.5 is 37.5, rounded to 38, which leaves 62 of the 100 hit points. The text
        // shows the same 38.
        Assert.Equal(62, body.Hp);
        Assert.Equal([(62, 100)], journal.Health);
        Assert.Equal([handler], journal.Hitted);
        Assert.True(body.RagdollActive);
        Assert.True(body.IsAlive);
        Assert.Equal(1, kit.Device.PlayCount(clip));
        Assert.Contains(new HapticPulse(VibationType.Medium, DefaultHapticModule.VIRTUAL_KEY), DefaultHapticModule.Performed);
        var text = Assert.Single(texts.GetComponentsInChildren<WorldText>());
        Assert.Equal("38", text.Text);

        // Already down (only an explosion can still reach it): the hit points drop, floored at 0, but nothing else happens.
        body.Hit(handler, 1000);
        kit.Frames(1);
        Assert.Equal(0, body.Hp);
        Assert.False(body.IsAlive);
        // The second event reports the floored 0, not 62 - 1000. OnHitted and the sound stay at
        // one each, because they belong to the knock-down and not to each hit.
        Assert.Equal([(62, 100), (0, 100)], journal.Health);
        Assert.Single(journal.Hitted);
        Assert.Equal(1, kit.Device.PlayCount(clip));

        // The numbers rise and go.
        kit.Seconds(1.5f);
        Assert.Empty(texts.GetComponentsInChildren<WorldText>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hit_points_drop_before_the_flinch_and_the_fall_and_an_explosion_stops_the_stride_instead_of_flinching(bool bullet)
    {
        var kit = new BodyKit();
        var parts = kit.Soldier<Body>(Vector3.Zero);
        var body = parts.Body;
        var chest = parts.Limbs[RagdollLimb.Chest];
        var handler = chest.GetComponent<BodyPartHandler>()!;
        handler.DamageModifier = 1f;
        // This puts the body in motion with a target speed of 2, so that a stopped stride can be
        // told from one that never began.
        body.Move(new Vector2(1f, 1f));
        kit.Frames(2);
        var steps = new List<string>();
        // The text is built while the event runs and so freezes the stride, the flinch and the
        // ragdoll as they stand at that moment. Reading them after the hit would show only the end
        // state.
        body.OnHealthChanged += (hp, _) => steps.Add($"health {hp} stride {body._targetAnimatorSpeed} flinch {parts.Animator.IsTriggerSet("TakeHit")} down {body.RagdollActive}");
        body.OnHitted += _ => steps.Add($"hitted down {body.RagdollActive}");

        if (bullet)
            body.OnBulletHit(chest, BodyKit.Bullet(30));
        else
            body.Hit(handler, 30);

        // A bullet leaves the stride at 2 when the health event fires; an explosion has already
        // set it to 0 by then.
        var stride = bullet ? 2 : 0;
        // 100 - 30 leaves 70. At the health event the body still stands and has not flinched, and
        // by OnHitted the ragdoll is active. Listeners can rely on this order.
        Assert.Equal([$"health 70 stride {stride} flinch False down False", "hitted down True"], steps);
        Assert.Equal(bullet, parts.Animator.IsTriggerSet("TakeHit"));
    }

    [Theory]
    [InlineData(99, true)]
    [InlineData(100, false)]
    [InlineData(101, false)]
    public void A_predicted_hit_reports_whether_the_body_survives_and_changes_nothing(int damage, bool alive)
    {
        var kit = new BodyKit();
        var parts = kit.Soldier<Body>(Vector3.Zero);
        var chest = parts.Limbs[RagdollLimb.Chest];
        // With a modifier of 1 the damage is the number given, so 99 leaves one hit point and 100
        // leaves none, which counts as dead.
        chest.GetComponent<BodyPartHandler>()!.DamageModifier = 1f;
        var journal = new BodyJournal(parts.Body);

        parts.Body.OnPredictiveBulletHit(chest, BodyKit.Bullet(damage));

        Assert.Equal(alive, Assert.Single(journal.Predicted).Alive);
        // The prediction only raises its own event: hit points, health event and ragdoll stay
        // untouched.
        Assert.Equal(100, parts.Body.Hp);
        Assert.Empty(journal.Health);
        Assert.False(parts.Body.RagdollActive);
    }

    [Fact]
    public void A_rigid_body_without_a_part_handler_is_an_error_at_every_entry()
    {
        var body = new SceneObject("body").AddComponent<Body>();
        var crate = new SceneObject("Crate").AddComponent<Rigidbody>();
        var bullet = BodyKit.Bullet(10);

        // All three entries share the lookup and its message, which names the struck object and
        // not the body. Each throws even though this body has no limbs and no world.
        foreach (var call in new Action[] { () => body.OnBulletHit(crate, bullet), () => body.OnPredictiveBulletHit(crate, bullet), () => body.TryGetBoyBodyPartHandler(crate) })
            Assert.Equal("BodyPartHandler not found on Crate", Assert.Throws<InvalidOperationException>(call).Message);
    }

    [Fact]
    public void A_frozen_body_takes_damage_but_never_falls_into_its_ragdoll()
    {
        var kit = new BodyKit();
        var parts = kit.Soldier<Body>(Vector3.Zero, frozen: true);
        var journal = new BodyJournal(parts.Body);
        kit.Frames(2);
        var chest = parts.Limbs[RagdollLimb.Chest];

        // The return value says whether the switch happened; a frozen body refuses even a direct
        // request.
        Assert.False(parts.Body.SetRagdollActive(true));
        parts.Body.OnBulletHit(chest, BodyKit.Bullet(30));
        kit.Frames(2);

        Assert.False(parts.Body.RagdollActive);
        Assert.True(chest.IsKinematic);
        // OnHitted goes with the fall, so it stays silent here although the hit points drop to 70.
        Assert.Empty(journal.Hitted);
        Assert.Equal(100 - 30, parts.Body.Hp);
        Assert.Equal(0f, parts.Animator.Speed);
    }

    [Fact]
    public void A_part_handler_is_found_by_its_collider_only_while_enabled()
    {
        var kit = new BodyKit();
        var parts = kit.Soldier<Body>(Vector3.Zero);
        var handler = parts.Limbs[RagdollLimb.Head].GetComponent<BodyPartHandler>()!;
        var collider = handler.Collider!;
        Assert.Same(handler.GetComponent<Collider>(), collider);

        // The collider leads to its handler through CollisionProvider only while the handler is
        // enabled. Disabling it takes the entry out, and enabling it again brings back the same
        // handler.
        handler.Enabled = false;
        Assert.False(CollisionProvider.TryGetCollidableItem<BodyPartHandler>(collider, out _));
        handler.Enabled = true;
        Assert.True(CollisionProvider.TryGetCollidableItem<BodyPartHandler>(collider, out var found));
        Assert.Same(handler, found);
    }

    [Theory]
    [InlineData(72.5f, 72)]
    [InlineData(73.5f, 74)]
    [InlineData(100f, 100)]
    public void Health_stats_set_the_maximum_rounded_half_to_even_and_restart_fills_up_to_it(float stat, int expected)
    {
        var kit = new BodyKit();
        var parts = kit.Soldier<Body>(Vector3.Zero);
        var journal = new BodyJournal(parts.Body);

        parts.Body.ApplyHealthStats(stat);
        Assert.Equal(expected, parts.Body.MaxHp);
        // Only the maximum changes here. The hit points stay at 100, even above a new maximum of
        // 72, until Restart sets them to it.
        Assert.Equal(100, parts.Body.Hp);

        parts.Body.ApplyDamageStats(40f); // no rifle: nothing to set
        parts.Body.Restart();
        Assert.Equal(expected, parts.Body.Hp);
        // The one event comes from Restart; ApplyHealthStats raises none.
        Assert.Equal([(expected, expected)], journal.Health);
    }
}
