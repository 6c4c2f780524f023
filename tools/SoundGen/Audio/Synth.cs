namespace SoundGen.Audio;

internal enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
}

/// <summary>One resonance of a struck object: frequency (Hz), decay time constant (s), amplitude.</summary>
internal readonly record struct Mode(double Frequency, double Decay, double Amp);

/// <summary>Sound sources. Each returns a fresh buffer that starts at its event's onset.</summary>
internal static class Synth
{
    /// <summary>An oscillator whose frequency follows <paramref name="frequency"/>, shaped by <paramref name="envelope"/> (both functions of seconds).</summary>
    public static double[] Tone(double duration, Func<double, double> frequency, Func<double, double> envelope, Wave wave = Wave.Sine, double phase = 0.0)
    {
        var buffer = Signal.New(duration);
        var p = phase;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / Signal.Rate;
            var dp = frequency(t) / Signal.Rate;
            buffer[i] = Oscillate(wave, p, dp) * envelope(t);
            p += dp;
            p -= Math.Floor(p);
        }
        return buffer;
    }

    /// <summary>One sample of a waveform at phase <paramref name="p"/> in [0, 1); saw and square are band-limited with PolyBLEP.</summary>
    public static double Oscillate(Wave wave, double p, double dp)
    {
        switch (wave)
        {
            case Wave.Sine:
                return Math.Sin(2.0 * Math.PI * p);
            case Wave.Triangle:
                return 1.0 - (4.0 * Math.Abs(p - 0.5));
            case Wave.Saw:
                return (2.0 * p) - 1.0 - PolyBlep(p, dp);
            default:
                var square = p < 0.5 ? 1.0 : -1.0;
                var half = p + 0.5;
                return square + PolyBlep(p, dp) - PolyBlep(half - Math.Floor(half), dp);
        }
    }

    private static double PolyBlep(double p, double dp)
    {
        if (dp <= 0.0)
        {
            return 0.0;
        }
        if (p < dp)
        {
            var x = p / dp;
            return x + x - (x * x) - 1.0;
        }
        if (p > 1.0 - dp)
        {
            var x = (p - 1.0) / dp;
            return (x * x) + x + x + 1.0;
        }
        return 0.0;
    }

    public static double[] White(double duration, Rng rng)
    {
        var buffer = Signal.New(duration);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = rng.Bipolar();
        }
        return buffer;
    }

    /// <summary>Pink noise (Kellet's economy filter): softer than white, the colour of wind and rumble.</summary>
    public static double[] Pink(double duration, Rng rng)
    {
        var buffer = Signal.New(duration);
        double b0 = 0, b1 = 0, b2 = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var w = rng.Bipolar();
            b0 = (0.99765 * b0) + (w * 0.0990460);
            b1 = (0.96300 * b1) + (w * 0.2965164);
            b2 = (0.57000 * b2) + (w * 1.0526913);
            buffer[i] = (b0 + b1 + b2 + (w * 0.1848)) * 0.25;
        }
        return buffer;
    }

    /// <summary>Brown noise (leaky integral of white): deep rumble.</summary>
    public static double[] Brown(double duration, Rng rng)
    {
        var buffer = Signal.New(duration);
        var y = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            y = (y * 0.997) + (rng.Bipolar() * 0.06);
            buffer[i] = y;
        }
        return buffer.DcBlock(12.0);
    }

    /// <summary>Noise shaped by an envelope: the raw stuff of bursts, hiss and whooshes.</summary>
    public static double[] Burst(double duration, Func<double, double> envelope, Rng rng) => White(duration, rng).Shape(envelope);

    /// <summary>A sum of exponentially damped sines: the ring of a struck plate, tube, plank or glass.</summary>
    public static double[] Modes(IEnumerable<Mode> modes, double duration)
    {
        var buffer = Signal.New(duration);
        foreach (var mode in modes)
        {
            if (mode.Frequency >= Signal.Rate * 0.45)
            {
                continue;
            }
            // Recursive rotation is exact enough and far cheaper than sin/exp per sample.
            var w = 2.0 * Math.PI * mode.Frequency / Signal.Rate;
            var decay = Math.Exp(-1.0 / (mode.Decay * Signal.Rate));
            var count = Math.Min(buffer.Length, (int)(mode.Decay * Signal.Rate * 9.0));
            double c = Math.Cos(w), s = Math.Sin(w);
            double re = 1.0, im = 0.0, level = mode.Amp;
            for (var i = 0; i < count; i++)
            {
                buffer[i] += level * im;
                var nre = (re * c) - (im * s);
                im = (re * s) + (im * c);
                re = nre;
                level *= decay;
            }
        }
        return buffer;
    }

    /// <summary>
    /// A tiny broadband tick (a few milliseconds of high-passed noise): the contact transient that
    /// makes a struck resonance sound struck rather than switched on.
    /// </summary>
    public static double[] Tick(double decay, double highPass, Rng rng)
    {
        var length = Math.Max(decay * 8.0, 0.002);
        return White(length, rng).Shape(Env.Perc(0.0002, decay)).HighPass(highPass);
    }

    /// <summary>A plucked string (Karplus-Strong with an all-pass for exact tuning): the arpeggio voice of the music.</summary>
    public static double[] Pluck(double frequency, double duration, double brightness, double decayTime, Rng rng)
    {
        var buffer = Signal.New(duration);
        var delay = (Signal.Rate / frequency) - 0.5;
        var length = Math.Max(2, (int)Math.Floor(delay - 0.1));
        var fraction = delay - length;
        var coefficient = (1.0 - fraction) / (1.0 + fraction);
        var line = new double[length];
        // Excitation: a lowpassed noise burst; brightness (0..1) sets how many harmonics ring.
        var excite = White(length / Signal.Rate, rng).Soften(300.0 + (brightness * 9000.0));
        for (var i = 0; i < length && i < excite.Length; i++)
        {
            line[i] = excite[i];
        }
        var loss = Math.Pow(10.0, -3.0 / (frequency * decayTime));
        double previous = 0.0, apIn = 0.0, apOut = 0.0;
        var index = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var current = line[index];
            var averaged = 0.5 * (current + previous);
            previous = current;
            var tuned = (coefficient * averaged) + apIn - (coefficient * apOut);
            apIn = averaged;
            apOut = tuned;
            line[index] = tuned * loss;
            index = (index + 1) % length;
            buffer[i] = current;
        }
        return buffer.DcBlock(20.0);
    }

    /// <summary>Two-operator FM: a bell (inharmonic ratio) or an electric piano (ratio 1), its brightness fading with <paramref name="indexDecay"/>.</summary>
    public static double[] Fm(double frequency, double duration, double ratio, double index, double indexDecay, Func<double, double> envelope)
    {
        var buffer = Signal.New(duration);
        var w = 2.0 * Math.PI * frequency / Signal.Rate;
        var wm = w * ratio;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / Signal.Rate;
            var modulation = index * Math.Exp(-t / indexDecay) * Math.Sin(wm * i);
            buffer[i] = Math.Sin((w * i) + modulation) * envelope(t);
        }
        return buffer;
    }

    /// <summary>Several detuned band-limited saws: the warm body of pads and brass.</summary>
    public static double[] Supersaw(double frequency, double duration, int voices, double detuneCents, Func<double, double> envelope, Rng rng)
    {
        var buffer = Signal.New(duration);
        for (var v = 0; v < voices; v++)
        {
            var spread = voices == 1 ? 0.0 : ((2.0 * v / (voices - 1)) - 1.0) * detuneCents;
            var f = frequency * Math.Pow(2.0, spread / 1200.0);
            var dp = f / Signal.Rate;
            var p = rng.Next();
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] += Oscillate(Wave.Saw, p, dp);
                p += dp;
                p -= Math.Floor(p);
            }
        }
        var gain = 1.0 / Math.Sqrt(voices);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain * envelope(i / Signal.Rate);
        }
        return buffer;
    }

    /// <summary>The frequency of MIDI note <paramref name="note"/> (69 = A 440).</summary>
    public static double Note(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);
}
