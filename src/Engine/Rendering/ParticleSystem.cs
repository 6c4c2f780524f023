using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Randomness;

namespace Engine.Rendering;

/// <summary>A number picked evenly between two ends each time it is read for a new particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>So many particles at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Colours along a particle's life, from 0 (born) to 1 (gone), blended linearly between keys.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] _keys;

    /// <summary>Keys in any order; times are clamped to [0, 1]. At least one key.</summary>
    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
            throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        _keys = keys.Select(static k => (Math.Clamp(k.Time, 0f, 1f), k.Color)).OrderBy(static k => k.Item1).ToArray();
    }

    /// <summary>From one colour to another over the whole life.</summary>
    public static ColorGradient Between(Color start, Color end) => new((0f, start), (1f, end));

    public Color Evaluate(float t)
    {
        if (t <= _keys[0].Time)
            return _keys[0].Color;
        for (var i = 1; i < _keys.Length; i++)
        {
            if (t <= _keys[i].Time)
            {
                var (t0, c0) = _keys[i - 1];
                var (t1, c1) = _keys[i];
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }

        return _keys[^1].Color;
    }
}

public enum ParticleShape
{
    /// <summary>From the object's position, within <see cref="ParticleSystem.ShapeAngle"/> of its forward.</summary>
    Cone = 0,

    /// <summary>Outwards in every direction from a random point inside <see cref="ParticleSystem.ShapeRadius"/>.</summary>
    Sphere = 1,
}

/// <summary>What a particle system does once it has stopped and its last particle is gone.</summary>
public enum ParticleStopAction
{
    None = 0,
    Disable = 1,
    Destroy = 2,
}

/// <summary>One live particle, in world space (or the object's space with <see cref="ParticleSystem.LocalSpace"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>Size and colour now, after the over-life changes.</summary>
    public float Size;

    public Color Color;
}

/// <summary>
/// Camera-facing quads born from its object in bursts and at a steady rate, living a while, falling with gravity
/// and changing colour and size over their lives. It plays when it starts and from the first frame after it is enabled
/// again, unless <see cref="PlayOnAwake"/> is off; switching it off ends the play and takes its particles away.
/// A cycle lasts <see cref="Duration"/>; without <see cref="Loop"/> the system stops emitting after one, and once the
/// last particle is gone it raises <see cref="Stopped"/> (once per play) and applies <see cref="StopAction"/>.
/// Particles live in a preallocated buffer of <see cref="MaxParticles"/>: playing allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);
    private static Texture2D? _softDot;

    private Particle[] _particles = new Particle[64];
    private int _maxParticles = 1000;
    private float _time;
    private float _emitDebt;
    private bool _stopPending;
    private bool _started;

    // Set when the object comes back on: the play starts at the next frame update, so whoever switched it on
    // can still clear it and play it in the same step without losing the bursts at time 0.
    private bool _playOnEnable;
    private RenderSystem? _system;

    // Slot in the render system's list, -1 while not listed.
    internal int RegistryIndex = -1;

    /// <summary>Seconds per cycle; above zero.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>Units per second along the emission direction.</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Width and height of the quad in world units.</summary>
    public FloatRange StartSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's start colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax { get; set; }

    /// <summary>Multiplies the start colour along the life; null leaves it.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>The size at the end of the life as a share of the start size, reached linearly; 1 keeps it.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>How much of the world's gravity (9.81 down) pulls on the particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; }

    public List<ParticleBurst> Bursts { get; } = [];

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Particles move with the object instead of staying where they were born.</summary>
    public bool LocalSpace { get; set; }

    /// <summary>Runs in real time, so slow motion does not slow it.</summary>
    public bool UseUnscaledTime { get; set; }

    public ParticleStopAction StopAction { get; set; }

    /// <summary>What the particles are drawn with; an unlit, alpha-blended soft dot unless replaced.</summary>
    public Material Material { get; set; } = new("Particles", MaterialShader.Unlit, Color.White, MaterialBlend.Transparent) { MainTexture = SoftDot, DoubleSided = true };

    /// <summary>The random source for this system's particles; replace it to make a run repeatable.</summary>
    public RandomSource Random { get; set; } = new();

    /// <summary>At most this many particles live at once; new ones beyond it are not born.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A particle system needs room for at least one particle.");
            _maxParticles = value;
            if (_particles.Length > value)
                Array.Resize(ref _particles, value);
            ParticleCount = Math.Min(ParticleCount, value);
        }
    }

    /// <summary>Raised once after a play has ended: emission stopped and the last particle gone.</summary>
    public event Action? Stopped;

    /// <summary>Playing: emitting, or its last particles still alive after a stop.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsEmitting { get; private set; }

    public int ParticleCount { get; private set; }

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    /// <summary>A white dot fading out to its edge, 32 x 32, shared by every system that keeps the default.</summary>
    public static Texture2D SoftDot => _softDot ??= MakeSoftDot();

    /// <summary>Starts a play from the beginning of a cycle, bursts at time 0 at once; a system already playing goes on.</summary>
    public void Play()
    {
        _playOnEnable = false;
        if (IsPlaying && IsEmitting)
            return;
        IsPlaying = true;
        IsEmitting = true;
        _stopPending = true;
        _time = 0f;
        _emitDebt = 0f;
        FireBursts(-1f, 0f);
    }

    /// <summary>Stops emitting; the live particles run out their lives (or go at once with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        _playOnEnable = false;
        IsEmitting = false;
        if (clear)
            ParticleCount = 0;
        if (IsPlaying && ParticleCount == 0)
            Finish();
    }

    /// <summary>Takes every live particle away at once; emission goes on if it was on.</summary>
    public void Clear() => ParticleCount = 0;

    /// <summary>Makes <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && ParticleCount < _maxParticles; i++)
            Spawn();
    }

    /// <summary>Advances the system by <paramref name="seconds"/>, as a frame does.</summary>
    public void Simulate(float seconds)
    {
        if (!(seconds > 0f))
            return;
        Age(seconds);
        if (IsEmitting)
            EmitFor(seconds);
        if (IsPlaying && !IsEmitting && ParticleCount == 0)
            Finish();
    }

    protected internal override void OnEnable()
    {
        if (World is not { } world)
            return;
        _system = RenderSystem.Of(world);
        _system.Add(this);
        // The first play waits for Start, so a system set up right after it was added plays as set up.
        if (PlayOnAwake && _started)
            _playOnEnable = true;
    }

    protected internal override void Start()
    {
        _started = true;
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnDisable()
    {
        _system?.Remove(this);
        _system = null;
        // Switching the object off ends the play without a stop callback; switched on again it plays afresh
        // (a pooled effect put away before its cycle ended must burst again when it is taken out).
        _playOnEnable = false;
        _stopPending = false;
        IsPlaying = false;
        IsEmitting = false;
        ParticleCount = 0;
    }

    protected internal override void Update()
    {
        if (_playOnEnable)
            Play();
        var time = World!.Time;
        Simulate(UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    private void EmitFor(float seconds)
    {
        var duration = Duration > 0f ? Duration : 1f;
        var previous = _time;
        _time += seconds;
        if (RateOverTime > 0f)
        {
            _emitDebt += RateOverTime * seconds;
            var due = (int)_emitDebt;
            _emitDebt -= due;
            Emit(due);
        }

        FireBursts(previous, Math.Min(_time, duration));
        while (_time >= duration)
        {
            if (!Loop)
            {
                _time = duration;
                Stop();
                return;
            }

            _time -= duration;
            FireBursts(-1f, Math.Min(_time, duration));
        }
    }

    // Bursts in (after, upTo].
    private void FireBursts(float after, float upTo)
    {
        foreach (var burst in Bursts)
        {
            if (burst.Time > after && burst.Time <= upTo)
                Emit(burst.Count);
        }
    }

    private void Spawn()
    {
        if (ParticleCount == _particles.Length)
            Array.Resize(ref _particles, Math.Min(_maxParticles, _particles.Length * 2));
        Vector3 direction, offset;
        if (Shape == ParticleShape.Sphere)
        {
            direction = Random.OnUnitSphere();
            offset = Random.InsideUnitSphere() * ShapeRadius;
        }
        else
        {
            // A direction inside the cone: an even pick on the cap of the unit sphere around +z.
            var cosMax = MathF.Cos(Math.Clamp(ShapeAngle, 0f, 180f) * Rotations.Deg2Rad);
            var z = 1f - Random.Value * (1f - cosMax);
            var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            var (sin, cos) = MathF.SinCos(Random.Value * 2f * MathF.PI);
            direction = new Vector3(r * cos, r * sin, z);
            var disc = Random.InsideUnitCircle() * ShapeRadius;
            offset = new Vector3(disc.X, disc.Y, 0f);
        }

        var speed = StartSpeed.Pick(Random);
        Vector3 position, velocity;
        if (LocalSpace)
        {
            position = offset;
            velocity = direction * speed;
        }
        else
        {
            position = Transform.TransformPoint(offset);
            velocity = Transform.TransformDirection(direction) * speed;
        }

        var color = StartColorMax is { } max ? Color.Lerp(StartColor, max, Random.Value) : StartColor;
        var size = StartSize.Pick(Random);
        var lifetime = StartLifetime.Pick(Random);
        _particles[ParticleCount++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            // Written so that a NaN lifetime also becomes the shortest one: a particle that never dies never lets the system stop.
            Lifetime = lifetime > 1e-4f ? lifetime : 1e-4f,
            StartSize = size,
            Size = size,
            StartColor = color,
            Color = ColorOverLifetime is { } g ? color * g.Evaluate(0f) : color,
        };
    }

    private void Age(float seconds)
    {
        var pull = Gravity * GravityModifier * seconds;
        var gradient = ColorOverLifetime;
        for (var i = 0; i < ParticleCount;)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                p = _particles[--ParticleCount];
                continue;
            }

            p.Velocity += pull;
            p.Position += p.Velocity * seconds;
            var t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (EndSizeFactor - 1f) * t);
            p.Color = gradient is null ? p.StartColor : p.StartColor * gradient.Evaluate(t);
            i++;
        }
    }

    private void Finish()
    {
        IsPlaying = false;
        IsEmitting = false;
        if (!_stopPending)
            return;
        _stopPending = false;
        // One failing listener must not keep the others (a pool waiting for its copy) from hearing it.
        if (Stopped is { } handlers)
        {
            foreach (var handler in handlers.GetInvocationList())
                Log.Guarded((Action)handler, $"A Stopped handler of particle system '{SceneObject.Name}' failed");
        }

        // A handler that played it again keeps it.
        if (IsPlaying)
            return;
        switch (StopAction)
        {
            case ParticleStopAction.Disable when SceneObject.IsAlive:
                SceneObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy when SceneObject.IsAlive:
                SceneObject.Destroy();
                break;
        }
    }

    private static Texture2D MakeSoftDot()
    {
        const int size = 32;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var fall = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                var k = (y * size + x) * 4;
                pixels[k] = pixels[k + 1] = pixels[k + 2] = 255;
                pixels[k + 3] = (byte)MathF.Round(255f * MathF.Min(1f, fall * 1.6f) * fall);
            }
        }

        return new Texture2D("Soft Dot", size, size, pixels);
    }
}
