using System.Collections;
using System.Numerics;
using Brantle.PoolSystem;
using Cleavix;
using Engine.Core;
using Engine.Injection;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;
using Engine.Templates;

namespace Vellox;

/// <summary>The pooled projectile: extra gravity, a look one step ahead, a sweep of the stretch just flown, a tracer.</summary>
public sealed class Bullet : Component
{
    /// <summary>Neither check looks at anything this close to the muzzle, so a shooter never hits its own cover or body.</summary>
    public const float DeadZone = 5f;

    /// <summary>Past this distance from the world's origin a bullet asks to go back to its pool.</summary>
    public const float ReleaseDistance = 500f;

    /// <summary>Each cast reports at most this many hits.</summary>
    public const int MaxHits = 10;

    /// <summary>What is left of the push for a chunk's delayed push and hit once it has broken loose with the full one.</summary>
    public const float ChunkForceDivisor = 100f;

    /// <summary>The bullet keeps this much of its speed through a body.</summary>
    public const float BodyHitSlowdown = 0.25f;

    /// <summary>Bullet time runs the bullet this much slower.</summary>
    public const float BulletTimeFactor = 0.05f;

    private const float MinCastLength = 1e-5f;
    private const float MinFacingSpeed = 0.1f;

    [Serialized] internal int _hitMask = GameLayers.BulletHitMask;
    [Serialized] internal float _hitForce = 20f;
    [Serialized] internal float _hitRadius = 0.1f;
    [Serialized] internal float _force = 100f;
    [Serialized] internal Transform? _tracer;
    [Serialized] internal Transform? _mesh;
    [Serialized] internal float _fadeDelay = 0.5f;
    [Serialized] internal float _fadeTime = 0.5f;
    [Serialized] internal float _gravityMultiplier = 1f;
    [Serialized] internal float _normalScale = 0.5f;

    public ParticleSystem? bulletTimeTrail;
    public SceneObject? bulletTimeLine;

    /// <summary>The effect spawned on a body hit; the same template as <see cref="hitParticleConfig"/>'s unless set apart.</summary>
    public Template? hitParticle;

    public PoolConfig? hitParticleConfig;
    public AudioClipExtended? slowMotionSFX;

    // Optional: without a pool system a bullet still flies and hits, it only shows no hit effect.
    [Inject(Optional = true)] internal PoolSystem? _poolSystem;

    private Rigidbody? _rigidbody;
    private Material? _material;
    private Vector3 _basePosition;
    private Vector3 _prevPosition;
    private Color _baseColor;
    private Color _transparentColor;
    private float _baseMeshScale = 1f;
    private float _startTime;
    private HashSet<Rigidbody> _hittedBodies = [];
    private bool _hittedBody;
    private Vector3 _shotPosition;
    private bool _predictiveHitBody;
    private bool _released;
    private bool _bulletTime;

    public event Action<Bullet>? OnBulletReleased;

    public int Damage { get; set; }

    public int LayerMask => _hitMask;

    public float HitRadius => _hitRadius;

    /// <summary>Whether a body part has been struck by this shot.</summary>
    public bool HasHitBody => _hittedBody;

    /// <summary>Whether the look ahead has reported a body part for this shot.</summary>
    public bool HasPredictedHit => _predictiveHitBody;

    /// <summary>Where this shot was fired from.</summary>
    public Vector3 ShotPosition => _shotPosition;

    public Rigidbody? Rigidbody => _rigidbody;

    public void Shoot(Vector3 direction)
    {
        Initialize();
        var body = _rigidbody!;
        var position = Transform.Position;
        _shotPosition = position;
        _prevPosition = position;
        _hittedBody = false;
        _predictiveHitBody = false;
        _released = false;
        _bulletTime = false;
        _hittedBodies = [];

        body.Interpolation = RigidbodyInterpolation.None;
        if (_material is not null)
            _material.Color = _baseColor;
        if (_mesh is not null)
            _mesh.LocalScale = new Vector3(_baseMeshScale);

        _startTime = Now;
        _basePosition = position;

        var facing = Facing(direction);
        Transform.Rotation = facing;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        if (body.IsSimulated)
            body.AddForce(direction * _force, ForceMode.Impulse);
        else
            body.Velocity = direction * (_force / body.Mass); // a body out of the simulation drops pushes; it keeps a velocity
        body.Rotation = facing;
    }

    public void SetStats(float dmg) => Damage = (int)MathF.Round(dmg, MidpointRounding.ToEven);

    /// <summary>Enters or leaves bullet time: twenty times slower, along the same curve.</summary>
    public void Interpolation(bool value)
    {
        Initialize();
        var body = _rigidbody!;
        _bulletTime = value;
        if (value)
        {
            body.Interpolation = RigidbodyInterpolation.Interpolate;
            body.Velocity *= BulletTimeFactor;
            bulletTimeTrail?.Play();
            slowMotionSFX.Play();
            bulletTimeLine?.SetActive(true);
        }
        else
        {
            body.Interpolation = RigidbodyInterpolation.None;
            body.Velocity /= BulletTimeFactor;
            bulletTimeTrail?.Stop();
            bulletTimeLine?.SetActive(false);
        }
    }

    public static void ClearGraphs()
    {
        if (World.Current is { } world)
            SharedOf(world).Graphs.Clear();
    }

    /// <summary>The pre-fractured prop a collider belongs to: cached per collider once found; colliders of no prop are not cached.</summary>
    public static bool TryGetChunkGraphManager(Collider col, out ChunkGraphManager? chunkGraphManager)
    {
        ArgumentNullException.ThrowIfNull(col);
        var world = col.World ?? World.Current
            ?? throw new InvalidOperationException("Props are looked up in a world, and this flow has none.");
        return TryGetChunkGraphManager(SharedOf(world).Graphs, col, out chunkGraphManager);
    }

    protected override void Awake() => Initialize();

    protected override void FixedUpdate()
    {
        if (_rigidbody is not { IsSimulated: true } body)
            return;
        var shared = SharedOf(World!);
        ApplyExtraGravity(shared, body);
        var position = body.Position;
        if (Vector3.Distance(position, _shotPosition) >= DeadZone)
        {
            PredictiveCheck(shared, body, position);
            HitSweep(shared, body, position);
        }

        _prevPosition = body.Position;
    }

    protected override void Update()
    {
        if (_rigidbody is not { } body)
            return;
        // Turned before the tracer is laid, so the tracer (a child) is not swung off its line afterwards.
        var velocity = body.Velocity;
        body.Rotation = velocity.Length() > MinFacingSpeed ? Rotations.LookRotation(velocity) : Quaternion.Identity;
        UpdateTracer(body.Position);

        if (!_released && body.Position.Length() > ReleaseDistance)
        {
            _released = true;
            OnBulletReleased?.Invoke(this);
        }
    }

    private float Now => World?.Time.Time ?? 0f;

    private void Initialize()
    {
        if (_rigidbody is not null)
            return;
        _rigidbody = GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"Bullet on '{Name}' needs a Rigidbody on its own object.");
        if (_tracer?.SceneObject.GetComponentInChildren<Renderer>(includeInactive: true) is { } renderer)
            _material = renderer.Material;
        if (_mesh is not null)
            _baseMeshScale = _mesh.LocalScale.X;
        _baseColor = _material?.Color ?? Color.White;
        _transparentColor = _baseColor.WithAlpha(0f);

        if (hitParticleConfig is not null)
        {
            if (_poolSystem is not null)
                _poolSystem.InitPool<PoolableParticle>(hitParticleConfig);
            else
                Log.Warning($"Bullet on '{Name}' has a hit effect but no pool system to take it from; hits show no effect.");
        }

        bulletTimeTrail?.Stop();
        bulletTimeLine?.SetActive(false);
    }

    // Slowed by f, the bullet keeps its curve only if the pull shrinks by f squared; at full pull it would sag
    // below a target it was predicted to strike. The template's body has no gravity of its own to scale.
    private void ApplyExtraGravity(Shared shared, Rigidbody body)
    {
        if (_gravityMultiplier == 0f)
            return;
        var gravity = PhysicsOf(shared).Gravity;
        var slowdown = _bulletTime ? BulletTimeFactor * BulletTimeFactor : 1f;
        body.AddForce(_gravityMultiplier * slowdown * body.Mass * gravity, ForceMode.Acceleration);
    }

    private void PredictiveCheck(Shared shared, Rigidbody body, Vector3 position)
    {
        if (_predictiveHitBody)
            return;
        var step = body.Velocity * World!.Time.FixedDeltaTime;
        var length = step.Length();
        var direction = length > MinCastLength ? step / length : Vector3.Zero;
        var count = PhysicsOf(shared).SphereCastNonAlloc(position + step, _hitRadius, direction, shared.Hits, length, _hitMask);
        for (var i = 0; i < count; i++)
        {
            ref readonly var hit = ref shared.Hits[i];
            if (InDeadZone(hit)
                || hit.Rigidbody is not { } part
                || !CollisionProvider.TryGetCollidableItem<BodyPartHandler>(hit.Collider, out var handler)
                || handler!.Body is not { } target)
                continue;
            _predictiveHitBody = true;
            target.OnPredictiveBulletHit(part, this);
            return;
        }
    }

    private void HitSweep(Shared shared, Rigidbody body, Vector3 position)
    {
        var origin = _prevPosition;
        var offset = position - origin;
        var distance = offset.Length();
        var direction = distance > MinCastLength ? offset / distance : Vector3.Zero;
        var physics = PhysicsOf(shared);
        var hits = shared.Hits;

        var count = physics.SphereCastNonAlloc(origin, _hitRadius, direction, hits, distance, _hitMask);
        for (var i = 0; i < count; i++)
        {
            if (InDeadZone(hits[i]))
                continue;
            if (!TryGetChunkGraphManager(shared.Graphs, hits[i].Collider, out var graph) || !graph!.IsAsleep)
                break;
            graph.WakeUp();
        }

        count = physics.SphereCastNonAlloc(origin, _hitRadius, direction, hits, distance, _hitMask);
        for (var i = 0; i < count; i++)
        {
            if (!InDeadZone(hits[i]))
                HitStep(body, hits[i]);
        }
    }

    // The first stretch checked may begin inside the dead zone; what it meets there is left alone too.
    private bool InDeadZone(in RaycastHit hit) => Vector3.DistanceSquared(hit.Point, _shotPosition) < DeadZone * DeadZone;

    private void HitStep(Rigidbody body, in RaycastHit hit)
    {
        if (hit.Rigidbody is not { } struck || !_hittedBodies.Add(struck))
            return;
        var velocity = body.Velocity;
        var speed = velocity.Length();
        var force = speed > 0f ? velocity / speed * _hitForce : Vector3.Zero;
        var point = hit.Point;

        if (struck.GetComponent<ChunkNode>() is { } chunk)
        {
            chunk.Break(force, point);
            force /= ChunkForceDivisor;
        }

        if (_hittedBody)
            return;

        if (CollisionProvider.TryGetCollidableItem<BodyPartHandler>(hit.Collider, out var handler))
        {
            _hittedBody = true;
            body.Velocity = velocity * BodyHitSlowdown;
            if (handler!.Body is { } target && !target.RagdollActive)
                target.OnBulletHit(struck, this);
            SpawnHitEffect(handler.Transform.Position);
            return;
        }

        struck.GetComponent<IHitable>()?.Hit(point, force);
        StartRoutine(PushLater(struck, force, point));
    }

    private void SpawnHitEffect(Vector3 position)
    {
        var template = hitParticle ?? hitParticleConfig?.Template;
        if (template is null || _poolSystem is null)
            return;
        if (_poolSystem.Spawn<PoolableParticle>(template) is { } effect)
            effect.Transform.SetPositionAndRotation(position, Transform.Rotation);
    }

    // Two physics steps later, so the push lands after whatever the hit itself set loose has settled into the simulation.
    private static IEnumerator PushLater(Rigidbody struck, Vector3 force, Vector3 point)
    {
        yield return Wait.FixedStep;
        yield return Wait.FixedStep;
        if (struck.IsAlive)
            struck.AddForceAtPosition(force, point, ForceMode.Force);
    }

    private void UpdateTracer(Vector3 position)
    {
        var elapsed = Now - _startTime;
        if (_mesh is not null)
        {
            var shrink = Fraction(Math.Clamp(elapsed, 0f, 1f), _fadeDelay);
            _mesh.LocalScale = new Vector3(_baseMeshScale + ((_normalScale - _baseMeshScale) * shrink));
        }

        if (_material is not null)
            _material.Color = Color.Lerp(_baseColor, _transparentColor, Fraction(Math.Clamp(elapsed - _fadeDelay, 0f, 1f), _fadeTime));

        if (_tracer is null)
            return;
        var span = position - _basePosition;
        var length = span.Length();
        if (length < MinCastLength)
            return;
        _tracer.SetPositionAndRotation((_basePosition + position) * 0.5f, Rotations.LookRotation(span / length));
        var scale = _tracer.LocalScale;
        _tracer.LocalScale = new Vector3(scale.X, scale.Y, length);
    }

    // A zero length means "at once" rather than a division by zero.
    private static float Fraction(float value, float length) => length > 0f ? Math.Clamp(value / length, 0f, 1f) : 1f;

    private static Quaternion Facing(Vector3 direction) =>
        direction.LengthSquared() > MinCastLength * MinCastLength ? Rotations.LookRotation(direction) : Quaternion.Identity;

    private static bool TryGetChunkGraphManager(Dictionary<Collider, ChunkGraphManager> graphs, Collider col, out ChunkGraphManager? chunkGraphManager)
    {
        if (graphs.TryGetValue(col, out var cached))
        {
            if (cached.IsAlive)
            {
                chunkGraphManager = cached;
                return true;
            }

            graphs.Remove(col);
        }

        chunkGraphManager = col.GetComponent<ChunkGraphManager>();
        if (chunkGraphManager is null)
            return false;
        graphs[col] = chunkGraphManager;
        return true;
    }

    private PhysicsWorld PhysicsOf(Shared shared) => shared.Physics ??= PhysicsWorld.Of(World!);

    private static Shared SharedOf(World world) => world.Services.GetOrAdd(static () => new Shared());

    // Per world, so bullets of matches run side by side share neither the buffer nor the prop cache.
    private sealed class Shared
    {
        public readonly RaycastHit[] Hits = new RaycastHit[MaxHits];
        public readonly Dictionary<Collider, ChunkGraphManager> Graphs = [];
        public PhysicsWorld? Physics;
    }
}
