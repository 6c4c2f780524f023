using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Templates;
using Engine.VirtualCameras;
using Vellox;

namespace Game.Tests.Combat.Match;

/// <summary>
/// The slowed bullet flies along +z at 5 units a second of game time (2 a second of real time at the slowed clock), so
/// the head 2 units ahead is reached about a second of real time after the prediction, well after the bullet camera's
/// quarter second of game time. The fixture's bodies have no colliders: the tests strike the opponent themselves.
/// </summary>
public sealed class BulletTimeTests
{
    private static readonly Template PlayerBullet = BulletTemplates.CreatePlayer();

    [Theory]
    [InlineData(BodyPart.Body, true, false)]
    [InlineData(BodyPart.Legs, true, false)]
    [InlineData(BodyPart.Head, true, true)]
    [InlineData(BodyPart.Body, false, true)]
    public void Only_a_shot_predicted_to_hit_the_head_or_to_kill_starts_bullet_time(BodyPart part, bool alive, bool slowed)
    {
        var (m, bullet, target) = Shot(part);

        m.Game.OnPredictiveHittedEnemy(target, bullet, alive);

        Assert.Equal(slowed ? GameState.HittedEnemy : GameState.Aiming, m.Game.State);
        Assert.Equal(slowed ? 0.4f : 1f, m.World.Time.TimeScale);
        // The bodies' animation stands still while the clock is slowed.
        Assert.Equal(slowed ? 0f : 1f, m.Enemy.TimeScale);
        Assert.Equal(slowed ? 0f : 1f, m.Player.TimeScale);
        Assert.Equal(slowed, m.BulletCamera.SceneObject.ActiveSelf);
        Assert.Equal(slowed ? 5f : 100f, bullet.Rigidbody!.Velocity.Z, 2);
        if (slowed)
        {
            Assert.Same(bullet.Transform, m.BulletCamera.Follow);
            Assert.Same(bullet.Transform, m.BulletCamera.LookAt);
        }
    }

    [Fact]
    public void The_clock_does_not_end_bullet_time_before_the_slowed_bullet_reaches_its_target()
    {
        var (m, bullet, head) = Shot(BodyPart.Head);
        m.Game.OnPredictiveHittedEnemy(head, bullet, alive: true);

        m.Run(0.8f);
        Assert.Equal(GameState.HittedEnemy, m.Game.State);
        Assert.True(m.Active(m.Enemy));
        Assert.True(m.BulletCamera.SceneObject.ActiveSelf);
        Assert.Equal(0.4f, m.World.Time.TimeScale);
        Assert.Equal(5f, bullet.Rigidbody!.Velocity.Z, 2);
        Assert.InRange(bullet.Transform.Position.Z, 11f, 12f);

        RunUntil(m, () => bullet.Transform.Position.Z >= head.Transform.Position.Z);
        m.Game.OnEnemyGetHit(head);
        m.Run(0.04f);

        Assert.False(m.BulletCamera.SceneObject.ActiveSelf);
        Assert.Null(m.BulletCamera.Follow);
        Assert.Equal(100f, bullet.Rigidbody.Velocity.Z, 1);
        Assert.Equal(GameState.HittedEnemy, m.Game.State);
        Assert.Equal(1, TempRewardCounter.HeadshotCounter);
        // Back to full speed over two seconds of real time.
        m.Run(1f);
        Assert.InRange(m.World.Time.TimeScale, 0.45f, 0.95f);
        m.Run(1.1f);
        Assert.Equal(1f, m.World.Time.TimeScale);
    }

    [Fact]
    public void A_strike_before_the_clock_only_leaves_the_speed_to_the_clock_and_another_state_resets_the_time_at_once()
    {
        var (m, bullet, head) = Shot(BodyPart.Head, distance: 0.5f);
        m.Game.OnPredictiveHittedEnemy(head, bullet, alive: false);
        m.Run(0.2f);

        m.Game.OnEnemyHPChange(0, 100);
        m.Game.OnEnemyGetHit(head);
        Assert.False(m.BulletCamera.SceneObject.ActiveSelf);
        Assert.Equal(5f, bullet.Rigidbody!.Velocity.Z, 2);
        m.Run(0.5f);
        Assert.Equal(100f, bullet.Rigidbody.Velocity.Z, 1);
        Assert.Equal(GameState.HittedEnemy, m.Game.State);
        Assert.InRange(m.World.Time.TimeScale, 0.41f, 0.99f);

        m.Run(1.5f);
        Assert.Equal(GameState.Victory, m.Game.State);
        Assert.Equal(1f, m.World.Time.TimeScale);
        m.Run(1f);
        Assert.Equal(1f, m.World.Time.TimeScale);
    }

    [Fact]
    public void A_slowed_bullet_that_flies_past_its_target_ends_the_turn_at_once()
    {
        var (m, bullet, head) = Shot(BodyPart.Head);
        m.Game.Restart();
        m.Game.OnPredictiveHittedEnemy(head, bullet, alive: true);

        RunUntil(m, () => m.Game.State != GameState.HittedEnemy);

        Assert.InRange(bullet.Transform.Position.Z, 13f, 13.5f);
        // The match's first turn change, so Hiding is prepared first.
        Assert.Equal(GameState.PrepareHiding, m.Game.State);
        Assert.Equal(1f, m.World.Time.TimeScale);
        Assert.False(m.BulletCamera.SceneObject.ActiveSelf);
        Assert.False(m.Transition.IsShown);
        m.Run(0.1f);
        Assert.Equal(100f, bullet.Rigidbody!.Velocity.Z, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_last_cartridge_turn_change_waits_for_the_slowed_bullet(bool strikes)
    {
        var m = Aiming();
        m.Game.OnAmmoChange(0, 5);
        m.Run(0.3f);
        var (bullet, head) = Fire(m, BodyPart.Head, distance: 9f);
        m.Game.OnPredictiveHittedEnemy(head, bullet, alive: true);

        // Well past the 1.5 s (stretched by the slowed clock) at which the emptied magazine would have switched sides.
        m.Run(3.5f);
        Assert.Equal(GameState.HittedEnemy, m.Game.State);
        Assert.True(m.Active(m.Enemy));
        Assert.False(m.Transition.IsShown);

        if (strikes)
        {
            RunUntil(m, () => bullet.Transform.Position.Z >= head.Transform.Position.Z);
            m.Game.OnEnemyGetHit(head);
            m.Run(0.5f);
            Assert.Equal(GameState.HittedEnemy, m.Game.State);
        }

        m.Run(6f);
        Assert.Equal(GameState.Hiding, m.Game.State);
        Assert.False(m.Active(m.Enemy));
        Assert.Equal(1, m.States.Count(static s => s == GameState.Hiding));
        Assert.False(m.Transition.IsShown);
    }

    [Fact]
    public void A_magazine_emptied_during_bullet_time_changes_the_turn_once_it_is_over()
    {
        // Far enough that the slowed bullet is still flying when the emptied magazine's 1.5 s would have switched sides.
        var (m, bullet, head) = Shot(BodyPart.Head, distance: 9f);
        m.Game.OnPredictiveHittedEnemy(head, bullet, alive: true);
        m.Game.OnAmmoChange(0, 5);

        RunUntil(m, () => bullet.Transform.Position.Z >= head.Transform.Position.Z);
        Assert.Equal(GameState.HittedEnemy, m.Game.State);
        Assert.True(m.Active(m.Enemy));
        m.Game.hittedStateDuration = 0f;
        m.Game.OnEnemyGetHit(head);
        m.Run(0.1f);
        Assert.Equal(GameState.HittedEnemy, m.Game.State);

        m.Run(3f);
        Assert.Equal(GameState.Hiding, m.Game.State);
        Assert.Equal(1, m.States.Count(static s => s == GameState.Hiding));
    }

    [Fact]
    public void The_opponent_does_not_move_from_under_a_slowed_bullet()
    {
        var m = Aiming();
        m.Enemy.Random = new Engine.Randomness.RandomSource(7);
        m.Enemy.SetBounds(new Vector2(-8f, 8f));
        var x = m.Enemy.Transform.Position.X;
        m.Game.OnAmmoChange(4, 5);
        var (bullet, head) = Fire(m, BodyPart.Head, distance: 9f);
        m.Game.OnPredictiveHittedEnemy(head, bullet, alive: true);

        // The cover check the shot asked for falls due while the bullet is still on its way.
        RunUntil(m, () => bullet.Transform.Position.Z >= head.Transform.Position.Z);
        Assert.Equal(x, m.Enemy.Transform.Position.X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hit_cuts_to_the_hit_camera_unless_the_bullet_camera_was_showing(bool bulletTime)
    {
        VirtualCamera hitCamera = null!;
        var m = MatchFixture.Create((f, root) =>
        {
            StateCamera(root, GameState.Aiming);
            hitCamera = StateCamera(root, GameState.HittedEnemy);
            f.BulletCamera.Priority = 100;
        });
        m.Run(0.1f);
        m.Game.SetState(GameState.Aiming);
        var brain = m.World.FindFirst<CameraBrain>()!;
        m.Run(0.1f);
        var (bullet, head) = Fire(m, BodyPart.Head, distance: 0.5f);
        if (bulletTime)
        {
            m.Game.OnPredictiveHittedEnemy(head, bullet, alive: true);
            m.Run(0.1f);
        }

        m.Game.OnEnemyGetHit(head);
        m.World.Tick(MatchFixture.Frame);
        Assert.Same(hitCamera, brain.LiveCamera);
        Assert.Equal(bulletTime, brain.IsBlending);

        // The cut was for that change alone: the next one blends again.
        m.Run(0.1f);
        m.Game.SetState(GameState.Aiming);
        m.World.Tick(MatchFixture.Frame);
        Assert.True(brain.IsBlending);
    }

    private static VirtualCamera StateCamera(SceneObject root, GameState state)
    {
        var obj = new SceneObject($"Camera {state}");
        obj.Transform.SetParent(root.Transform, false);
        var camera = obj.AddComponent<VirtualCamera>();
        obj.AddComponent<GameStateCamera>()._state = state;
        obj.SetActive(false);
        return camera;
    }

    /// <summary>A match in Aiming with a bullet flying along +z at 100 units a second and a body part <paramref name="distance"/> ahead of it.</summary>
    private static (MatchFixture Match, Bullet Bullet, BodyPartHandler Target) Shot(BodyPart part, float distance = 2f)
    {
        var m = Aiming();
        var (bullet, target) = Fire(m, part, distance);
        return (m, bullet, target);
    }

    private static MatchFixture Aiming()
    {
        var m = MatchFixture.Create();
        m.Run(0.1f);
        m.Game.SetState(GameState.Aiming);
        return m;
    }

    private static (Bullet Bullet, BodyPartHandler Target) Fire(MatchFixture m, BodyPart part, float distance)
    {
        var bullet = new DiContainer().InstantiateTemplate<Bullet>(PlayerBullet, m.World.CreateObject("Bullets").Transform);
        bullet._gravityMultiplier = 0f;
        bullet.Transform.Position = new Vector3(0f, 1f, 8f);
        bullet.Shoot(Vector3.UnitZ);
        // The launch impulse is taken at the next physics step.
        m.World.Tick(MatchFixture.Frame);
        Assert.Equal(100f, bullet.Rigidbody!.Velocity.Z, 1);
        var z = bullet.Transform.Position.Z;
        return (bullet, m.Part(part, new Vector3(0f, 1f, z + distance)));
    }

    private static void RunUntil(MatchFixture m, Func<bool> done, float limit = 20f)
    {
        for (var t = 0f; t < limit; t += MatchFixture.Frame)
        {
            if (done())
                return;
            m.World.Tick(MatchFixture.Frame);
        }

        Assert.Fail("The match never got there.");
    }
}
