using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Mathematics;
using Engine.Randomness;
using Engine.Routines;
using Engine.Templates;

namespace Vellox;

/// <summary>An opponent's body: the hiding one the player shoots at, or the aiming one that shoots at the player.</summary>
/// <remarks>Vision, the cover search and shooting come later; for now it hides at a random spot and only stores its targets.</remarks>
public sealed class Enemy : Body
{
    [Serialized] internal Body? _fakeBody;
    [Inject(Optional = true)] internal EnemyBehaviourProvider? _enemyBehaviourProvider;

    internal Body? _target;
    private Routine? _shooting;
    internal Transform[] _covers = [];
    internal BotVisionCamera? _camera;
    internal bool _aiming;
    internal readonly List<IHitable> _explosiveBarrels = [];

    /// <summary>Relays the rifle's magazine changes.</summary>
    public event Action<int, int>? OnAmmoChanged;

    public Rifle? Rifle => _rifle;

    public Body? FakeBody => _fakeBody;

    public Body? Target => _target;

    public IReadOnlyList<Transform> Covers => _covers;

    public BotVisionCamera? Camera => _camera;

    /// <summary>Where the random hiding spots come from; tests seed their own.</summary>
    public RandomSource Random { get; set; } = RandomSource.Shared;

    protected override void OnCreate()
    {
        base.OnCreate();
        RelayRifle();

        // The fake body is posed at candidate spots and must not walk along with the opponent.
        if (_fakeBody is not null && _fakeBody.Transform.IsChildOf(Transform))
            _fakeBody.Transform.SetParent(Transform.Parent, worldPositionStays: true);
    }

    private Rifle? _relayedRifle;

    private void RelayAmmo(int left, int max) => OnAmmoChanged?.Invoke(left, max);

    // A rifle handed over after creation is picked up on the next enable.
    private void RelayRifle()
    {
        if (ReferenceEquals(_relayedRifle, _rifle))
            return;
        if (_relayedRifle is not null)
            _relayedRifle.OnAmmoChanged -= RelayAmmo;
        _relayedRifle = _rifle;
        if (_rifle is not null)
            _rifle.OnAmmoChanged += RelayAmmo;
    }

    public override void Restart()
    {
        base.Restart();
        if (_enemyBehaviourProvider is { } provider)
            _speedMultiplier = provider.CurrentEnemyBehaviourConfig.MoveSpeedMultiplier;
    }

    public override void SetCurrentStats()
    {
        if (_enemyBehaviourProvider is not { } provider)
        {
            Engine.Logging.Log.Error($"Enemy '{Name}' has no EnemyBehaviourProvider; its stats stay as they are.");
            return;
        }

        ApplyHealthStats(provider.EnemyHealth);
        ApplyDamageStats(provider.EnemyDamage);
    }

    public void SetCover(Transform[] covers) => _covers = covers ?? [];

    public void SetCamera(BotVisionCamera camera) => _camera = camera;

    public void SetTarget(Body body) => _target = body;

    /// <summary>Hides at a random x within the bounds; does nothing in ragdoll or while inactive.</summary>
    public void FindAndMoveToCover(bool force, bool nonfake)
    {
        if (RagdollActive || !IsActiveAndEnabled)
            return;
        var position = Transform.Position;
        Transform.Position = position with { X = Random.Range(_bounds.X, _bounds.Y) };
        if (_fakeBody is not null)
            _fakeBody.Transform.Position = Transform.Position;
    }

    /// <summary>
    /// Until the opponents look for the player themselves, the aiming one fires its magazine at the player's limbs
    /// with a spread, pausing as its tuning says; off when something else fires its rifle (tests, the pilot).
    /// </summary>
    public bool AutoShoot = true;

    /// <summary>How far, in metres, a stand-in shot may land from the limb it was aimed at.</summary>
    public float AutoShootSpread = 0.45f;

    public new void SetAiming(bool value)
    {
        _aiming = value;
        base.SetAiming(value);
        StopRoutine(_shooting);
        _shooting = null;
        if (value && AutoShoot && _rifle is not null && _target is not null && IsActiveAndEnabled)
            _shooting = StartRoutine(ShootAtTarget());
    }

    private IEnumerator ShootAtTarget()
    {
        var config = _enemyBehaviourProvider?.CurrentEnemyBehaviourConfig;
        var pause = config is null ? new Vector2(1f, 2f) : config.ShotPlayerDelayOnAimed + config.DelayAfterShootPlayer;
        while (_aiming && _rifle is { } rifle && _target is { } target && rifle.Ammo.Left > 0)
        {
            yield return Wait.Seconds(Random.Range(pause.X, pause.Y));
            if (!_aiming || rifle.Ammo.Left <= 0)
                yield break;
            var point = target.GetRandomBodyPart().Position + (Random.InsideUnitSphere() * AutoShootSpread);
            var direction = point - rifle.Transform.Position;
            if (direction.LengthSquared() > 1e-6f)
                rifle.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(direction));
            rifle.Shoot();
        }
    }

    public void FindBarrels() => _explosiveBarrels.Clear();

    /// <summary>Opponents do not ease their stride out on enable; each of their turns starts with a full magazine.</summary>
    protected override void OnBodyEnabled()
    {
        RelayRifle();
        _rifle?.Reload();
    }

    /// <summary>Opponents have no crawl offset.</summary>
    protected override void AfterFrame()
    {
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_relayedRifle is not null)
            _relayedRifle.OnAmmoChanged -= RelayAmmo;
    }
}
