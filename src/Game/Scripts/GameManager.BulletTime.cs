using System.Collections;
using System.Numerics;
using Engine.Routines;
using Engine.Tweens;

namespace Vellox;

// Bullet time: a shot predicted to hit the head or to kill flies slowly behind its own camera until it lands.
public sealed partial class GameManager
{
    // How far past its target a slowed bullet may fly before bullet time gives up on it.
    private const float PassedTargetMargin = 1f;

    private Bullet? _bulletTimeBullet;
    private bool _bulletTimeStruck;
    private bool _bulletTimeReleased;
    private bool _turnChangeDeferred;

    /// <summary>True from a predicted head or killing hit until bullet time has ended for that bullet.</summary>
    internal bool BulletTimeInFlight => _bulletTimeBullet is not null;

    private bool BulletCameraActive => _bulletCamera is { IsAlive: true } c && c.SceneObject.ActiveSelf;

    internal void OnPredictiveHittedEnemy(BodyPartHandler bodyPart, Bullet bullet, bool alive)
    {
        if (bodyPart.BodyPart != BodyPart.Head && alive)
            return;
        // One slowed bullet at a time; a second prediction for the same flight changes nothing.
        if (_bulletTimeBullet is not null)
            return;

        _bulletTimeBullet = bullet;
        _bulletTimeStruck = false;
        _bulletTimeReleased = false;
        bullet.OnBulletReleased += OnBulletTimeBulletReleased;
        HoldTurnChange();

        SetState(GameState.HittedEnemy);
        bullet.Interpolation(true);
        if (_bulletCamera is { IsAlive: true } camera)
        {
            camera.SceneObject.SetActive(true);
            camera.Follow = bullet.Transform;
            camera.LookAt = bullet.Transform;
        }

        // A restore still running from an earlier bullet time would speed this one up again.
        _timeTween.Kill();
        SetTimeScale(0.4f);
        StartRoutine(BulletTimeRoutine(bullet, bodyPart));
    }

    public void DisableBulletCamera()
    {
        if (!BulletCameraActive)
            return;
        var camera = _bulletCamera!;
        camera.SceneObject.SetActive(false);
        camera.Follow = null;
        camera.LookAt = null;
        _timeTween.Kill();
        _timeTween = Tweens.Virtual(Time.TimeScale, 1f, 2f, SetTimeScale).SetRealTime();
    }

    // A running turn change (the emptied magazine's) would switch the opponent off under the slowed bullet; every
    // end of bullet time leads to Hiding, so the change is held and taken up when bullet time ends.
    private void HoldTurnChange()
    {
        if (!_transitionSequence.IsActive)
            return;
        _transitionSequence.Kill();
        _turnChangeDeferred = true;
        if (LoadingTransition.Instance is { IsShown: true } transition)
            transition.Hide();
    }

    private void OnBulletTimeBulletReleased(Bullet bullet) => _bulletTimeReleased = true;

    private IEnumerator BulletTimeRoutine(Bullet bullet, BodyPartHandler target)
    {
        var from = bullet.Transform.Position;
        yield return Wait.Seconds(_bulletCameraDuration);
        // The clock alone must not end it while the bullet is still on its way to the target.
        while (!_bulletTimeStruck && !bullet.HasHitBody && !_bulletTimeReleased && bullet.IsAlive && bullet.SceneObject.ActiveInHierarchy
               && _state == GameState.HittedEnemy && !HasPassed(bullet, target, from))
        {
            yield return null;
        }

        EndBulletTime(bullet);
    }

    private static bool HasPassed(Bullet bullet, BodyPartHandler target, Vector3 from)
    {
        if (!target.IsAlive)
            return true;
        var heading = bullet.Rigidbody?.Velocity ?? Vector3.Zero;
        if (heading.LengthSquared() < 1e-8f)
            heading = target.Transform.Position - from;
        if (heading.LengthSquared() < 1e-8f)
            return true;
        var along = Vector3.Dot(bullet.Transform.Position - target.Transform.Position, Vector3.Normalize(heading));
        return along > PassedTargetMargin;
    }

    private void EndBulletTime(Bullet bullet)
    {
        bullet.OnBulletReleased -= OnBulletTimeBulletReleased;
        _bulletTimeBullet = null;
        var deferred = _turnChangeDeferred;
        _turnChangeDeferred = false;

        bullet.Interpolation(false);
        if (!_bulletTimeStruck)
        {
            // No hit: the turn ends at once, without the transition (unless something else has moved the match on).
            if (_state == GameState.HittedEnemy && !_gameOver)
                SetState(GameState.Hiding);
            DisableBulletCamera();
        }
        else if (deferred)
        {
            OnOutOfAmmo();
        }
    }

    private void AbandonBulletTime()
    {
        if (_bulletTimeBullet is { } bullet)
            bullet.OnBulletReleased -= OnBulletTimeBulletReleased;
        _bulletTimeBullet = null;
        _turnChangeDeferred = false;
    }

    // Called by the hit handler: the hit schedules its own turn change, so one held before it is dropped.
    private void NoteBulletTimeStrike()
    {
        if (_bulletTimeBullet is null)
            return;
        _bulletTimeStruck = true;
        _turnChangeDeferred = false;
    }
}
