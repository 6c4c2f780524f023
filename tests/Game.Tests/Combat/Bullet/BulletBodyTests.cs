/*
 * Tests what a bullet does when it meets a body: damage, slowing, the hit effect and the hit
 * predicted ahead of the strike. Each test builds its own BulletFixture, places limbs by depth
 * along +z, subscribes to the body's events before firing, then runs a fixed number of steps. At 2
 * units a step the depths decide which step meets which limb, so depths and step counts must be
 * changed together. The fixture switches the bullet's extra gravity off, and only the grazing test
 * puts it back.
 */
using System.Numerics;
using Engine.Physics;
using Vellox;

namespace Game.Tests.Combat.Bullets;

public class BulletBodyTests
{
    [Fact]
    public void The_first_body_part_struck_takes_the_damage_and_slows_the_bullet_and_the_rest_get_nothing_but_a_chunk_still_breaks()
    {
        var f = new BulletFixture();
        // One stretch (z 10 to 12): a limb, a second limb of the same body, a limb of a body behind it, a chunk.
        var front = f.Body("front", 10.3f, 10.6f);
        var behind = f.Body("behind", 10.9f);
        var chunk = f.Chunk(11.3f);
        var hitted = new List<BodyPartHandler>();
        // Both bodies report into one list, so a hit on the one behind would show up as a second
        // entry.
        front.OnHitted += hitted.Add;
        behind.OnHitted += hitted.Add;

        f.FireAlongZ();
        f.Steps(7);

        Assert.Equal(90, front.Hp);
        Assert.Equal([BulletFixture.Limb(front, 0)], hitted);
        Assert.True(front.RagdollActive);
        Assert.Equal(100, behind.Hp);
        Assert.False(behind.RagdollActive);
        // A struck body leaves the bullet a quarter of its speed, 100 down to 25.
        Assert.Equal(25f, f.Bullet.Rigidbody!.Velocity.Z, 2);
        Assert.True(chunk.IsBroken);

        // Past the first body part nothing but breaking is left: no hit, no delayed push, not even for the chunk.
        f.Steps(4);
        foreach (var limb in new[] { BulletFixture.Limb(front, 0), BulletFixture.Limb(front, 1), BulletFixture.Limb(behind, 0) })
        {
            Assert.Empty(limb.GetComponent<HitRecorder>()!.Hits);
            Assert.Equal(Vector3.Zero, limb.GetComponent<Rigidbody>()!.Velocity);
        }

        Assert.Empty(chunk.GetComponent<HitRecorder>()!.Hits);
        // The break's impulse alone gives 20. A delayed push would add 0.2 N x 0.02 s = 0.004,
        // which three decimals would show.
        Assert.Equal(20f, chunk.GetComponent<Rigidbody>()!.Velocity.Z, 3);
    }

    [Fact]
    public void A_body_struck_shows_the_hit_effect_at_the_body_part_with_the_bullets_rotation()
    {
        var f = new BulletFixture();
        var body = f.Body("body", 10.5f);

        f.FireAlongZ();
        f.Steps(7);

        var effect = Assert.Single(f.LiveEffects());
        // The effect sits at the limb's centre. The limb is 0.1 thick, so its struck face is at
        // 10.45, well outside this tolerance.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 10.5f), effect.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, effect.Transform.Forward) < 1e-4f);
        Assert.True(effect.particleSystem!.IsPlaying);
        Assert.Equal(90, body.Hp);
    }

    [Fact]
    public void A_body_that_is_already_a_ragdoll_takes_no_damage_but_the_bullet_still_slows_and_the_effect_still_shows()
    {
        var f = new BulletFixture();
        var body = f.Body("ragdoll", 10.5f);
        // The ragdoll is switched on before the shot, so the strike finds it already active and
        // must leave health alone.
        Assert.True(body.SetRagdollActive(true));
        var changes = 0;
        body.OnHealthChanged += (_, _) => changes++;

        f.FireAlongZ();
        f.Steps(7);

        Assert.Equal(100, body.Hp);
        Assert.Equal(0, changes);
        Assert.Equal(25f, f.Bullet.Rigidbody!.Velocity.Z, 2);
        Assert.Single(f.LiveEffects());
    }

    [Fact]
    public void A_shot_reports_one_predicted_hit_ahead_of_the_strike_and_a_new_shot_reports_again()
    {
        var f = new BulletFixture();
        // Three limbs, two close together and one on a later stretch, give the look-ahead several
        // chances to report more than once.
        var body = f.Body("body", 20f, 20.3f, 24f);
        var predicted = new List<(BodyPartHandler Handler, bool Alive, int HpThen)>();
        body.OnPredictiveHitted += (handler, bullet, alive) =>
        {
            Assert.Same(f.Bullet, bullet);
            // Health is read inside the callback: 100 there and 90 after the run prove that the
            // prediction came before the damage.
            predicted.Add((handler, alive, body.Hp));
        };

        f.FireAlongZ();
        f.Steps(20);

        var (handler, alive, hpThen) = Assert.Single(predicted);
        Assert.Same(BulletFixture.Limb(body, 0), handler);
        Assert.True(alive);
        Assert.Equal(100, hpThen);
        Assert.True(f.Bullet.HasPredictedHit);
        Assert.Equal(90, body.Hp);

        // The first strike left the body a ragdoll, and a ragdoll takes no damage. Without this
        // call the second shot could not bring health from 90 to 80.
        body.DisableRagdoll();
        f.FireAlongZ();
        // No step has run since the shot, so it is Shoot itself that clears both flags.
        Assert.False(f.Bullet.HasPredictedHit);
        Assert.False(f.Bullet.HasHitBody);
        f.Steps(20);
        Assert.Equal(2, predicted.Count);
        Assert.Equal(80, body.Hp);
    }

    /// <summary>
    /// The dead zone reaches 5 units. A limb at 4.9 spans 4.85 to 4.95, still inside it, although
    /// the step from 4 to 6 ends outside.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(4.9f)]
    public void A_body_part_inside_the_dead_zone_is_neither_predicted_nor_struck(float depth)
    {
        var f = new BulletFixture();
        var body = f.Body("close", depth);
        var predicted = 0;
        body.OnPredictiveHitted += (_, _, _) => predicted++;

        f.FireAlongZ();
        f.Steps(10);

        Assert.Equal(0, predicted);
        Assert.Equal(100, body.Hp);
        Assert.False(f.Bullet.HasHitBody);
        Assert.Equal(100f, f.Bullet.Rigidbody!.Velocity.Z, 2);
    }

    [Fact]
    public void The_look_ahead_sees_a_body_part_one_step_beyond_where_the_next_step_ends()
    {
        var f = new BulletFixture();
        var body = f.Body("body", 20f);
        // Stays at -1 if no prediction comes, which fails the final check.
        var predictedAt = -1f;
        body.OnPredictiveHitted += (_, bullet, _) => predictedAt = bullet.Rigidbody!.Position.Z;

        f.FireAlongZ();
        f.Steps(20);

        // From z = 16 the cast runs from 18 to 20 and meets the limb's face at 19.95.
        Assert.Equal(16f, predictedAt, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_grazing_shot_predicted_to_strike_still_strikes_when_bullet_time_slows_it(bool bulletTime)
    {
        var f = new BulletFixture();
        // The fixture sets this to zero. The template's value is needed here because the fall is
        // what could carry a slowed bullet below the limb.
        f.Bullet._gravityMultiplier = BulletTemplates.GravityMultiplier;
        // The limb reaches 0.2 below its centre and the sweep 0.1 beyond the bullet's: the line passes 2 cm inside.
        var body = f.Body("body", 30f);
        var predicted = 0;
        body.OnPredictiveHitted += (_, bullet, _) =>
        {
            predicted++;
            // Slowing inside the callback puts the rest of the approach in bullet time, so gravity
            // has longer to act before the strike.
            if (bulletTime)
                bullet.Interpolation(true);
        };

        f.Fire(new Vector3(0f, -0.28f, 0f), Vector3.UnitZ);
        // Predicted about 4 units short of the limb, a slowed bullet covers 0.1 a step and needs
        // some 40 more steps, so 100 leaves room.
        f.Steps(100);

        Assert.Equal(1, predicted);
        Assert.True(f.Bullet.HasHitBody);
        Assert.Equal(90, body.Hp);
    }

    [Fact]
    public void A_collider_that_is_no_body_part_is_never_predicted()
    {
        var f = new BulletFixture();
        var body = f.Body("body", 20f);
        var limb = BulletFixture.Limb(body, 0);
        // Only the body part is disabled. The collider and rigid body stay in the bullet's path.
        limb.Enabled = false;
        var predicted = 0;
        body.OnPredictiveHitted += (_, _, _) => predicted++;

        f.FireAlongZ();
        f.Steps(20);

        Assert.Equal(0, predicted);
        Assert.Equal(100, body.Hp);
        // Without its body part the limb is a plain rigid body: it is hit and pushed like any other.
        Assert.Single(limb.GetComponent<HitRecorder>()!.Hits);
        Assert.Equal(100f, f.Bullet.Rigidbody!.Velocity.Z, 2);
    }
}
