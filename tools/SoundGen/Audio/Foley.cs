namespace SoundGen.Audio;

/// <summary>Building blocks shared by several effects: clicks, knocks, thumps, whooshes, grains and bells.</summary>
internal static class Foley
{
    // Ratios of a small steel part (bolt, pin, latch): clustered, inharmonic.
    private static readonly double[] SteelRatios = [1.0, 1.52, 2.31, 2.97, 4.12];
    // A free plank: the partials of a beam, damped hard.
    private static readonly double[] WoodRatios = [1.0, 2.76, 5.40, 8.93];

    /// <summary>A small metal part hitting metal: a tick plus a short inharmonic ring around <paramref name="pitch"/>.</summary>
    public static double[] MetalClick(double pitch, double ring, Rng rng, double brightness = 1.0)
    {
        var modes = SteelRatios.Select((r, i) => new Mode(
            rng.Vary(pitch * r, 0.03),
            rng.Vary(ring / (1.0 + (0.35 * i)), 0.2),
            rng.Vary(0.5 / (1.0 + (0.5 * i)), 0.25) * (i == 0 ? 1.0 : brightness))).ToArray();
        var body = Synth.Modes(modes, (ring * 9.0) + 0.01);
        body.Mix(Synth.Tick(0.0006, 2500.0, rng), 0.0, 0.9 * brightness);
        return body;
    }

    /// <summary>A knock on wood: a dull tick and a few quickly damped beam partials.</summary>
    public static double[] WoodKnock(double pitch, double ring, Rng rng)
    {
        var modes = WoodRatios.Select((r, i) => new Mode(
            rng.Vary(pitch * r, 0.05),
            rng.Vary(ring / (1.0 + (0.8 * i)), 0.2),
            rng.Vary(0.6 / (1.0 + i), 0.2))).ToArray();
        var body = Synth.Modes(modes, (ring * 9.0) + 0.01);
        body.Mix(Synth.Tick(0.0012, 900.0, rng).LowPass(5000.0), 0.0, 0.8);
        return body;
    }

    /// <summary>A low body blow: a sine falling from <paramref name="from"/> to <paramref name="to"/> Hz with a fast decay.</summary>
    public static double[] Thump(double from, double to, double decay, double attack = 0.001)
    {
        var length = attack + (decay * 8.0);
        return Synth.Tone(length, Env.Glide(from, to, decay * 1.5), Env.Perc(attack, decay));
    }

    /// <summary>Air moving: noise through a resonant band-pass whose centre travels from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static double[] Whoosh(double rise, double fall, double from, double to, double q, Rng rng)
    {
        var length = rise + fall;
        var glide = Env.Glide(from, to, length);
        return Synth.Pink(length, rng).Sweep(FilterKind.BandPass, glide, q).Shape(Env.Hump(rise, fall)).Scale(3.0);
    }

    /// <summary>
    /// Scattered small hits (grit, splinters, shards, rubble): <paramref name="count"/> grains whose onsets
    /// thin out exponentially over <paramref name="spread"/> seconds and whose levels fall with time.
    /// </summary>
    public static double[] Grains(int count, double spread, Func<Rng, double[]> grain, Rng rng, double length)
    {
        var buffer = Signal.New(length);
        for (var i = 0; i < count; i++)
        {
            var onset = -Math.Log(1.0 - (rng.Next() * 0.98)) * spread / 3.9;
            var level = Math.Exp(-onset / spread * 2.0) * rng.Range(0.3, 1.0);
            buffer.Mix(grain(rng), onset, level);
        }
        return buffer;
    }

    /// <summary>A clear bell: the partials of a small struck bar, the brightest ones short.</summary>
    public static double[] Bell(double frequency, double decay, double brightness = 1.0)
    {
        Mode[] modes =
        [
            new(frequency, decay, 1.0),
            new(frequency * 2.0, decay * 0.5, 0.35 * brightness),
            new(frequency * 2.76, decay * 0.32, 0.25 * brightness),
            new(frequency * 5.40, decay * 0.14, 0.12 * brightness),
        ];
        var bell = Synth.Modes(modes, decay * 7.0);
        // A short attack takes the edge off the start without softening the strike.
        var attack = Signal.Samples(0.0015);
        for (var i = 0; i < attack && i < bell.Length; i++)
        {
            bell[i] *= (double)i / attack;
        }
        return bell;
    }

    /// <summary>Friction (a lid hinge, a loaded beam): a jittery pulse train through a band-pass, its rate gliding.</summary>
    public static double[] Creak(double duration, double rateFrom, double rateTo, double centre, Rng rng)
    {
        var buffer = Signal.New(duration);
        var glide = Env.Glide(rateFrom, rateTo, duration);
        var next = 0.0;
        while (next < duration)
        {
            var pulse = Signal.Samples(next);
            if (pulse < buffer.Length)
            {
                buffer[pulse] += rng.Range(0.5, 1.0);
            }
            next += rng.Vary(1.0 / glide(next), 0.25);
        }
        return buffer.BandPass(centre, 3.0).BandPass(centre * 1.6, 2.0).Shape(Env.Hump(duration * 0.3, duration * 0.7)).Scale(8.0);
    }
}
