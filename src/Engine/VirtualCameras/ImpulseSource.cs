using System.Numerics;
using Engine.Core;
using Engine.Logging;

namespace Engine.VirtualCameras;

/// <summary>
/// Sends a shake to the camera brains of its world. Each impulse holds at full strength for <see cref="Duration"/>,
/// then fades to nothing over <see cref="DecayTime"/>; its settings are taken when it is generated, so a source
/// destroyed mid-shake leaves the shake to finish.
/// </summary>
public sealed class ImpulseSource : Component
{
    private float _strength = 1f;
    private float _duration = 0.2f;
    private float _decay = 0.5f;
    private float _frequency = 12f;
    private float _rotationAmplitude = 1f;

    /// <summary>Scales every impulse of this source.</summary>
    public float Strength
    {
        get => _strength;
        set => _strength = NonNegative(value, nameof(Strength));
    }

    /// <summary>Seconds at full strength.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = NonNegative(value, nameof(Duration));
    }

    /// <summary>Seconds of fading out after <see cref="Duration"/>.</summary>
    public float DecayTime
    {
        get => _decay;
        set => _decay = NonNegative(value, nameof(DecayTime));
    }

    /// <summary>Shakes per second.</summary>
    public float Frequency
    {
        get => _frequency;
        set => _frequency = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The frequency must be above zero.");
    }

    /// <summary>Degrees the camera tilts per unit of impulse velocity, besides being moved along it.</summary>
    public float RotationAmplitude
    {
        get => _rotationAmplitude;
        set => _rotationAmplitude = NonNegative(value, nameof(RotationAmplitude));
    }

    /// <summary>The velocity of an impulse asked for by force alone.</summary>
    public Vector3 DefaultVelocity { get; set; } = new(0f, -1f, 0f);

    /// <summary>Runs the shake on real time, so slow motion does not stretch it.</summary>
    public bool UseUnscaledTime { get; set; }

    public void GenerateImpulse() => GenerateImpulse(1f);

    /// <summary>An impulse along <see cref="DefaultVelocity"/>, scaled by <paramref name="force"/>.</summary>
    public void GenerateImpulse(float force) => GenerateImpulse(DefaultVelocity * force);

    /// <summary>An impulse that moves the camera along <paramref name="velocity"/>; its length is the strength.</summary>
    public void GenerateImpulse(Vector3 velocity)
    {
        if (!float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y) || !float.IsFinite(velocity.Z))
            throw new ArgumentOutOfRangeException(nameof(velocity), velocity, "An impulse velocity must be finite.");
        var world = World ?? World.Current;
        if (world is null)
        {
            Log.Warning($"Impulse from '{SceneObject?.Name}' dropped: it is in no world.");
            return;
        }

        var time = world.Time;
        CameraImpulses.Of(world).Add(new CameraImpulses.Impulse(
            UseUnscaledTime ? time.UnscaledTimeAsDouble : time.TimeAsDouble,
            UseUnscaledTime,
            velocity * _strength,
            _duration,
            _decay,
            _frequency,
            _rotationAmplitude));
    }

    private static float NonNegative(float value, string name) =>
        float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number, zero or more.");
}
