using System.Numerics;
using Brantle.PoolSystem;
using Engine.Core;
using Engine.Injection;
using Engine.Logging;
using Engine.Physics;
using Engine.Templates;

namespace Vellox;

/// <summary>The weapon of every body: a magazine, a pool of bullets and the sounds of a shot.</summary>
public class Rifle : Component
{
    public const string BulletsHolderName = "bullets";

    /// <summary>How far <see cref="HitCheck"/> looks along the barrel.</summary>
    public const float HitCheckDistance = 55f;

    [Serialized] internal Ammo _ammo = new();

    /// <summary>How far below the rifle's origin, along its up axis, bullets start.</summary>
    [Serialized] internal float _offset;

    [Serialized] internal AudioClipExtended? _shootSound;
    [Serialized] internal AudioClipExtended? _dryShootSound;
    [Serialized] internal AudioClipExtended? _reloadSound;
    [Serialized] internal AudioClipExtended? _shellSound;

    /// <summary>A template whose root carries a <see cref="Bullet"/>.</summary>
    [Serialized] internal Template? _bulletTemplate;

    internal ObjectPool<Bullet>? _bulletPool;
    internal Transform? _bulletsHolder;
    [Serialized] internal float _damage;
    [Inject] internal DiContainer? _diContainer;

    private bool _hitShapeKnown;
    private float _hitRadius;
    private int _hitMask;

    public event Action? OnShot;
    public event Action<int, int>? OnAmmoChanged;

    public Ammo Ammo => _ammo;
    public float Damage => _damage;

    /// <summary>Where bullets start: below the origin along the rifle's up axis.</summary>
    public Vector3 MuzzlePoint => Transform.Position - (Transform.Up * _offset);

    /// <summary>This rifle's bullets, made on demand and reused.</summary>
    public IObjectPool<Bullet>? BulletPool => _bulletPool;

    public Transform? BulletsHolder => _bulletsHolder;

    public void Shoot()
    {
        if (!_ammo.Shoot())
        {
            _dryShootSound.Play(Transform.Position);
            return;
        }

        // The magazine event above has already run: for the player the match reacts before the bullet exists.
        if (_bulletPool is not null && _bulletTemplate is not null)
        {
            var bullet = _bulletPool.Get();
            bullet.Transform.Position = MuzzlePoint;
            bullet.SetStats(_damage);
            bullet.Shoot(Transform.Forward);
        }
        else
        {
            Log.Error($"'{Name}' has no bullet template: the shot flies nowhere.");
        }

        OnShoot();
    }

    public void Reload() => _ammo.Reload();

    public void ClearAmmo() => _ammo.Clear();

    public void SetStat(float damage) => _damage = damage;

    /// <summary>Whether a bullet fired now would meet anything within <see cref="HitCheckDistance"/>.</summary>
    public bool HitCheck()
    {
        if (!TryGetHitShape(out var radius, out var mask))
            return false;
        var physics = World is { } world ? PhysicsWorld.Of(world) : Physics.Current;
        return physics.SphereCast(MuzzlePoint, radius, Transform.Forward, out _, HitCheckDistance, mask);
    }

    protected override void Awake()
    {
        _bulletsHolder = SceneObject.Scene!.CreateObject(BulletsHolderName).Transform;
        _bulletPool = new ObjectPool<Bullet>(
            CreateBullet,
            static b => b.SceneObject.SetActive(true),
            static b => b.SceneObject.SetActive(false),
            static b => b.SceneObject.Destroy(),
            collectionCheck: true,
            defaultCapacity: 10,
            maxSize: 10000);
        _ammo.OnChanged += RelayAmmoChanged;
    }

    protected override void Start() => _ammo.Reload();

    protected override void OnDestroy() => _ammo.OnChanged -= RelayAmmoChanged;

    /// <summary>The shot's feedback: sounds, then <see cref="OnShot"/>.</summary>
    protected virtual void OnShoot()
    {
        var position = Transform.Position;
        _shootSound.Play(position);
        _reloadSound.Play(position);
        _shellSound.Play(position);
        OnShot?.Invoke();
    }

    private void RelayAmmoChanged(int left, int max) => OnAmmoChanged?.Invoke(left, max);

    private Bullet CreateBullet()
    {
        var template = _bulletTemplate ?? throw new InvalidOperationException($"'{Name}' has no bullet template.");
        var container = _diContainer ?? throw new InvalidOperationException($"'{Name}' was not injected: it has no container to make bullets with.");
        var bullet = container.InstantiateTemplate<Bullet>(template, _bulletsHolder!);
        bullet.OnBulletReleased += _bulletPool!.Release;
        return bullet;
    }

    // The cast uses the bullet's own size and mask, read once from a loose copy that never wakes.
    private bool TryGetHitShape(out float radius, out int mask)
    {
        if (!_hitShapeKnown)
        {
            if (_bulletTemplate is null)
            {
                Log.Error($"'{Name}' has no bullet template to check a line of fire with.");
                radius = 0f;
                mask = 0;
                return false;
            }

            var copy = _bulletTemplate.Build();
            var bullet = copy.GetComponent<Bullet>() ?? throw new InvalidOperationException($"Bullet template '{_bulletTemplate.Name}' has no Bullet at its root.");
            _hitRadius = bullet.HitRadius;
            _hitMask = bullet.LayerMask;
            _hitShapeKnown = true;
        }

        radius = _hitRadius;
        mask = _hitMask;
        return true;
    }
}
