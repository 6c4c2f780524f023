using System.Numerics;
using Engine.Core;
using Engine.Time;

namespace Engine.VirtualCameras;

/// <summary>The shakes running in one world; the brains read their sum, and finished ones are dropped as they are read.</summary>
internal sealed class CameraImpulses
{
    private const float TwoPi = MathF.PI * 2f;

    // Unrelated rates per axis, so the tilt wanders instead of swinging on one line.
    private static readonly Vector3 TiltRates = new(1.13f, 0.87f, 0.71f);

    private readonly List<Impulse> _running = new(8);

    public readonly record struct Impulse(
        double Start,
        bool Unscaled,
        Vector3 Velocity,
        float Duration,
        float Decay,
        float Frequency,
        float RotationAmplitude)
    {
        public float Length => Duration + Decay;

        /// <summary>Full strength through the duration, then an ease-out to exactly zero.</summary>
        public float Envelope(float age)
        {
            if (age < 0f || age >= Length)
                return 0f;
            if (age <= Duration)
                return 1f;
            var u = 1f - ((age - Duration) / Decay);
            return u * u;
        }
    }

    public static CameraImpulses Of(World world) => world.Services.GetOrAdd(static () => new CameraImpulses());

    public static bool TryOf(World world, out CameraImpulses impulses) => world.Services.TryGet(out impulses);

    public int Count => _running.Count;

    public void Add(in Impulse impulse) => _running.Add(impulse);

    /// <summary>
    /// The summed displacement (world units) and tilt (degrees about x, y, z) now. False when nothing shakes, so the
    /// caller leaves the pose exactly as it was.
    /// </summary>
    public bool Sample(GameTime time, out Vector3 offset, out Vector3 tilt)
    {
        offset = Vector3.Zero;
        tilt = Vector3.Zero;
        var any = false;
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            var impulse = _running[i];
            var age = (float)((impulse.Unscaled ? time.UnscaledTimeAsDouble : time.TimeAsDouble) - impulse.Start);
            if (age >= impulse.Length)
            {
                _running.RemoveAt(i);
                continue;
            }

            var envelope = impulse.Envelope(age);
            if (envelope <= 0f)
                continue;
            var phase = TwoPi * impulse.Frequency * age;
            offset += impulse.Velocity * (envelope * MathF.Sin(phase));
            var swing = impulse.RotationAmplitude * impulse.Velocity.Length() * envelope;
            tilt += swing * new Vector3(MathF.Sin(phase * TiltRates.X), MathF.Sin(phase * TiltRates.Y), MathF.Sin(phase * TiltRates.Z));
            any = true;
        }

        return any;
    }
}
