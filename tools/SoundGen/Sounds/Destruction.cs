/*
 * Renders the destruction clips by layering short synthesised parts into one buffer and passing
 * the mix through a reverb. Each public method is a render function the catalogue stores, and the
 * private ones make single grains that Foley.Grains scatters. All randomness comes from the
 * generator passed in, so the order of draws and forks is part of the sound: inserting, removing
 * or reordering one can change everything drawn after it.
 */
using SoundGen.Audio;

namespace SoundGen.Sounds;

/// <summary>Things coming apart: the barrel's blast, breaking wood and glass, rubble, a body falling.</summary>
internal static class Destruction
{
    /// <summary>
    /// The barrel: a crack, a sub boom sliding down, a blast whose brightness closes over a second, a
    /// long rumble and debris raining back down, with a wide reverb.
    /// </summary>
    public static double[] Explosion(Rng rng)
    {
        var length = 3.3;
        var mix = Signal.New(length);
        mix.Mix(Synth.Burst(0.05, Env.Perc(0.0002, 0.006), rng.Fork()).HighPass(600), 0.0, 1.0);

        // Drawn once and shared, so the upper tone, about an octave above, always fades faster
        // than the sub: 0.38 gives it 0.228.
        var boomDecay = rng.Vary(0.38, 0.1);
        mix.Mix(Synth.Tone(3.0, Env.Glide(rng.Vary(85, 0.08), 28, 0.8), Env.Perc(0.004, boomDecay)), 0.0, 1.3);
        mix.Mix(Synth.Tone(3.0, Env.Glide(rng.Vary(170, 0.08), 56, 0.8), Env.Perc(0.004, boomDecay * 0.6)), 0.0, 0.4);

        // This is a curve over time that Sweep uses as its cutoff, falling from around 7000 Hz to
        // 260 Hz.
        var close = Env.Glide(rng.Vary(7000, 0.1), 260, 1.3);
        mix.Mix(Synth.White(3.0, rng.Fork()).Sweep(FilterKind.LowPass, close, 0.8).Shape(Env.Perc(0.003, rng.Vary(0.5, 0.1))), 0.0, 1.2);

        var rumble = Synth.Brown(length, rng.Fork()).LowPass(170);
        var wobble = rng.Range(2.5, 4.0);
        var swell = Env.Perc(0.06, rng.Vary(0.8, 0.1));
        // The wobble factor swings between 0.4 and 1.0, so the rumble pulses without dropping out.
        // Normalising before the mix makes 0.55 the real level, however much the low-pass took
        // away.
        mix.Mix(rumble.Shape(t => swell(t) * (0.7 + (0.3 * Math.Sin(2 * Math.PI * wobble * t)))).Normalize(0.0), 0.0, 0.55);

        var debris = Foley.Grains(70, 1.6, Fragment, rng.Fork(), length);
        mix.Mix(debris, rng.Range(0.18, 0.25), 0.3);

        // Clips the mix in place, before the reverb, so that the echoes carry the saturated blast
        // but the tail itself is not distorted.
        mix.SoftClip(2.6);
        return Reverb.Apply(mix, decay: 2.6, wet: 0.3, size: 1.3, damping: 2600.0);
    }

    /// <summary>Wood giving way: a dense splintering crack, the beam's groan and the pieces landing.</summary>
    public static double[] WoodBreak(Rng rng)
    {
        var mix = Signal.New(1.5);
        mix.Mix(Foley.Grains(rng.Int(20) + 50, 0.07, Splinter, rng.Fork(), 0.4), 0.0, 1.0);
        mix.Mix(Foley.WoodKnock(rng.Vary(180, 0.15), 0.07, rng.Fork()), 0.0, 0.9);
        mix.Mix(Foley.Thump(rng.Vary(140, 0.1), 70, 0.05), 0.0, 0.6);
        mix.Mix(Foley.Creak(rng.Vary(0.22, 0.2), rng.Vary(70, 0.1), rng.Vary(140, 0.1), rng.Vary(800, 0.15), rng.Fork()), 0.03, 0.35);
        var pieces = rng.Int(4) + 4;
        for (var i = 0; i < pieces; i++)
        {
            var t = rng.Range(0.25, 1.0);
            // Later pieces land more quietly: the factor is 0.95 at 0.25 s and 0.2 at 1.0 s. It
            // stays positive only because t ends below 1.2.
            mix.Mix(Foley.WoodKnock(rng.Range(300, 900), rng.Range(0.015, 0.035), rng.Fork()), t, rng.Range(0.15, 0.45) * (1.2 - t));
        }
        return Reverb.Apply(mix, decay: 0.5, wet: 0.12, size: 0.6, damping: 5000.0);
    }

    /// <summary>A pane shattering: a bright crash, then shards tinkling down and thinning out.</summary>
    public static double[] GlassBreak(Rng rng)
    {
        var mix = Signal.New(1.8);
        mix.Mix(Synth.Burst(0.2, Env.Perc(0.0003, rng.Vary(0.03, 0.2)), rng.Fork()).HighPass(2800), 0.0, 1.0);
        mix.Mix(Foley.Thump(rng.Vary(220, 0.1), 120, 0.02), 0.0, 0.35);
        // The shards start 5 ms in, just behind the crash.
        mix.Mix(Foley.Grains(rng.Int(25) + 45, 0.9, Shard, rng.Fork(), 1.8), 0.005, 0.7);
        return Reverb.Apply(mix.LowPass(12000), decay: 0.7, wet: 0.15, size: 0.6, damping: 7000.0);
    }

    /// <summary>Rubble and fragments settling: a low rumble under many small stony knocks.</summary>
    public static double[] Debris(Rng rng)
    {
        var mix = Signal.New(1.6);
        mix.Mix(Foley.Grains(rng.Int(30) + 70, 1.0, Rock, rng.Fork(), 1.6), 0.0, 0.9);
        // Filtered noise loses an amount of level that varies with the draw, so it is normalised
        // before its gain of 0.4 is applied.
        mix.Mix(Synth.Brown(1.6, rng.Fork()).LowPass(220).Shape(Env.Perc(0.05, rng.Vary(0.4, 0.15))).Normalize(0.0), 0.0, 0.4);
        return Reverb.Apply(mix, decay: 0.6, wet: 0.12, size: 0.7, damping: 4000.0);
    }

    /// <summary>A body hitting the ground: the torso's heavy thud, the limbs a moment later, cloth and kit.</summary>
    public static double[] BodyFall(Rng rng)
    {
        var mix = Signal.New(1.1);
        // A running time cursor, so each stage lands relative to the one before: cloth at 0 to
        // 0.02 s, torso at 0.06 to 0.12 s, limbs at 0.20 to 0.34 s.
        var t = rng.Range(0.0, 0.02);
        mix.Mix(Synth.Pink(0.25, rng.Fork()).BandPass(2600, 0.8).Shape(Env.Hump(0.08, 0.12)), t, 0.25);
        t += rng.Range(0.06, 0.1);
        mix.Mix(Foley.Thump(rng.Vary(80, 0.1), 42, rng.Vary(0.08, 0.15)), t, 1.0);
        mix.Mix(Synth.Burst(0.3, Env.Perc(0.002, 0.05), rng.Fork()).LowPass(420), t, 1.3);
        t += rng.Range(0.14, 0.22);
        mix.Mix(Foley.Thump(rng.Vary(110, 0.1), 60, 0.05), t, 0.45);
        mix.Mix(Synth.Burst(0.2, Env.Perc(0.002, 0.035), rng.Fork()).LowPass(600), t, 0.6);
        mix.Mix(Foley.MetalClick(rng.Vary(1600, 0.1), 0.02, rng.Fork(), 0.5), t + 0.01, 0.12);
        mix.Mix(Synth.Pink(0.3, rng.Fork()).BandPass(1800, 0.9).Shape(Env.Hump(0.03, 0.25)), t, 0.2);
        return Reverb.Apply(mix.SoftClip(1.3), decay: 0.35, wet: 0.08, size: 0.5, damping: 3500.0);
    }

    /// <summary>
    /// Uses the grain's own generator without forking, as the other grain makers do.
    /// </summary>
    private static double[] Splinter(Rng rng) =>
        Synth.Burst(0.02, Env.Perc(0.0002, rng.Range(0.0008, 0.004)), rng).BandPass(rng.Range(1500, 6000), 1.8);

    private static double[] Shard(Rng rng)
    {
        // Both modes derive from this one pitch. The upper one lies 1.3 to 1.7 times higher, not
        // at a whole multiple, which sounds like glass and not like a musical note. It reaches
        // 14,450 Hz at most, under half the sample rate.
        var f = rng.Range(2600, 8500);
        Mode[] modes = [new(f, rng.Range(0.02, 0.12), 1.0), new(f * rng.Range(1.3, 1.7), rng.Range(0.01, 0.06), 0.5)];
        var shard = Synth.Modes(modes, 0.8);
        shard.Mix(Synth.Tick(0.0003, 4000, rng), 0.0, 0.4);
        return shard;
    }

    /// <summary>
    /// Serves Debris directly and also the stony share of Fragment, so a change here is heard in
    /// the explosion too.
    /// </summary>
    private static double[] Rock(Rng rng)
    {
        var knock = Synth.Burst(0.05, Env.Perc(0.0003, rng.Range(0.002, 0.012)), rng).BandPass(rng.Range(350, 2600), 1.6);
        knock.Mix(Foley.WoodKnock(rng.Range(250, 700), rng.Range(0.006, 0.015), rng), 0.0, 0.3);
        return knock;
    }

    /// <summary>
    /// Roughly three grains in ten are metal, about 21 of the explosion's 70, and the rest are
    /// stone.
    /// </summary>
    private static double[] Fragment(Rng rng) => rng.Chance(0.3)
        ? Foley.MetalClick(rng.Range(1200, 3200), rng.Range(0.01, 0.04), rng, 0.6)
        : Rock(rng);
}
