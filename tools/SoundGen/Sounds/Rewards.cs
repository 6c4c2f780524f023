using SoundGen.Audio;

namespace SoundGen.Sounds;

/// <summary>Coins, chests, cards and upgrades: bright, major, sparkling.</summary>
internal static class Rewards
{
    private static readonly double[] MajorArpeggio = [72, 76, 79, 84];
    private static readonly double[] CoinPitches = [2093.0, 2349.0, 2637.0, 3136.0, 3520.0];
    private static readonly double[] SparkleNotes = [96, 100, 103, 108, 112];
    private static readonly double[] MergeChord = [84, 88, 91, 96];

    /// <summary>A collected coin: the classic two-step chime, on bell-like partials.</summary>
    public static double[] Coin(Rng rng, double pitch)
    {
        var mix = Signal.New(0.55);
        var first = Synth.Note(83) * pitch;
        var second = Synth.Note(88) * pitch;
        mix.Mix(CoinTone(first, 0.06), 0.0, 0.7);
        mix.Mix(CoinTone(second, rng.Vary(0.2, 0.1)), rng.Vary(0.065, 0.05), 1.0);
        return Reverb.Apply(mix, decay: 0.5, wet: 0.12, size: 0.5);
    }

    /// <summary>One small coin's ring, used in jingles.</summary>
    public static double[] CoinTinkle(double frequency, Rng rng)
    {
        Mode[] modes = [new(frequency, rng.Range(0.04, 0.09), 1.0), new(frequency * 2.4, rng.Range(0.02, 0.05), 0.5), new(frequency * 3.9, 0.015, 0.3)];
        var coin = Synth.Modes(modes, 0.7);
        coin.Mix(Synth.Tick(0.0003, 3500, rng), 0.0, 0.3);
        return coin;
    }

    /// <summary>Rewards flying off to the counter: a burst of coins over a rising shimmer.</summary>
    public static double[] CoinBurst(Rng rng)
    {
        var mix = Signal.New(1.2);
        mix.Mix(Foley.Whoosh(0.12, 0.3, 1500, 5000, 1.0, rng.Fork()), 0.0, 0.25);
        for (var i = 0; i < 14; i++)
        {
            var t = rng.Range(0.0, 0.45);
            mix.Mix(CoinTinkle(rng.Pick(CoinPitches) * rng.Vary(1.0, 0.01), rng), t, rng.Range(0.25, 0.5));
        }
        return Reverb.Apply(mix.LowPass(12000), decay: 0.7, wet: 0.18, size: 0.6);
    }

    /// <summary>A number counting up: soft ticks that speed up and rise as they go.</summary>
    public static double[] CountUp(Rng rng)
    {
        var mix = Signal.New(1.0);
        var t = 0.0;
        var gap = 0.07;
        for (var i = 0; i < 16; i++)
        {
            var f = 1200.0 * Math.Pow(2.0, i / 24.0);
            mix.Mix(Synth.Tone(0.05, _ => f, Env.Perc(0.001, 0.01)), t, 0.6 + (0.02 * i));
            mix.Mix(Synth.Tone(0.03, _ => f * 2, Env.Perc(0.001, 0.004)), t, 0.1);
            t += gap;
            gap = Math.Max(0.035, gap * 0.93);
        }
        mix.Mix(Foley.Bell(Synth.Note(91), 0.2), t, 0.5);
        return mix;
    }

    /// <summary>A chest opening: the lid's hinge creak, the lid falling back, a magic arpeggio and shimmer.</summary>
    public static double[] ChestOpen(Rng rng)
    {
        var mix = Signal.New(1.6);
        mix.Mix(Foley.Creak(0.34, 60, 150, 650, rng.Fork()), 0.0, 0.5);
        mix.Mix(Foley.WoodKnock(170, 0.06, rng.Fork()), 0.36, 0.9);
        mix.Mix(Foley.Thump(120, 70, 0.05), 0.36, 0.6);
        for (var i = 0; i < MajorArpeggio.Length; i++)
        {
            mix.Mix(Foley.Bell(Synth.Note(MajorArpeggio[i] + 12), 0.5), 0.42 + (i * 0.07), 0.4);
        }
        mix.Mix(Sparkle(1.1, rng.Fork()), 0.45, 0.25);
        return Reverb.Apply(mix, decay: 1.2, wet: 0.22, size: 0.8);
    }

    /// <summary>A chest charging up before it opens: a rising, brightening swell under a fast shimmer.</summary>
    public static double[] ChestCharge(Rng rng)
    {
        var length = 1.6;
        var mix = Signal.New(length);
        var rise = Env.Glide(Synth.Note(48), Synth.Note(60), 1.4);
        var tremolo = Env.Glide(6, 18, 1.4);
        var swell = Env.Gate(1.2, 0.2, 0.15);
        var pad = Synth.Tone(length, rise, _ => 1.0, Wave.Saw);
        pad.Mix(Synth.Tone(length, t => rise(t) * 1.5, _ => 1.0, Wave.Saw), 0.0, 0.6);
        pad.Sweep(FilterKind.LowPass, Env.Glide(400, 4000, 1.4), 1.2);
        var phase = 0.0;
        for (var i = 0; i < pad.Length; i++)
        {
            var t = i / Signal.Rate;
            phase += tremolo(t) / Signal.Rate;
            pad[i] *= swell(t) * (0.75 + (0.25 * Math.Sin(2 * Math.PI * phase)));
        }
        mix.Mix(pad, 0.0, 0.5);
        mix.Mix(Synth.Pink(length, rng.Fork()).Sweep(FilterKind.BandPass, Env.Glide(800, 6000, 1.4), 1.5).Shape(swell), 0.0, 0.6);
        return Reverb.Apply(mix.Extend(0.3), decay: 0.6, wet: 0.15, size: 0.6);
    }

    /// <summary>A card flipping over: a quick double swish and a paper snap.</summary>
    public static double[] CardFlip(Rng rng)
    {
        var mix = Signal.New(0.45);
        mix.Mix(Foley.Whoosh(0.05, 0.07, 1200, 3800, 1.5, rng.Fork()), 0.0, 0.6);
        mix.Mix(Foley.Whoosh(0.04, 0.08, 1600, 4200, 1.5, rng.Fork()), 0.1, 0.5);
        mix.Mix(Synth.Burst(0.03, Env.Perc(0.0005, 0.004), rng.Fork()).BandPass(2800, 1.0), 0.21, 0.8);
        return mix;
    }

    /// <summary>A reward revealed: a bright major chord struck on bells, with sparkle.</summary>
    public static double[] Reveal(Rng rng)
    {
        var mix = Signal.New(1.3);
        foreach (var note in MajorArpeggio)
        {
            mix.Mix(Foley.Bell(Synth.Note(note + 12), 0.5, 0.8), 0.0, 0.35);
        }
        mix.Mix(Foley.Bell(Synth.Note(72), 0.8, 0.5), 0.0, 0.4);
        mix.Mix(Sparkle(1.0, rng.Fork()), 0.02, 0.3);
        return Reverb.Apply(mix, decay: 1.2, wet: 0.22, size: 0.8);
    }

    /// <summary>Two items merging: a swelling rush that lands on a bright chime.</summary>
    public static double[] Merge(Rng rng)
    {
        var mix = Signal.New(1.6);
        mix.Mix(Foley.Whoosh(0.55, 0.05, 400, 4500, 1.2, rng.Fork()), 0.0, 0.5);
        mix.Mix(Synth.Tone(0.6, Env.Glide(Synth.Note(60), Synth.Note(72), 0.55), Env.Hump(0.55, 0.05), Wave.Triangle), 0.0, 0.2);
        foreach (var note in MergeChord)
        {
            mix.Mix(Foley.Bell(Synth.Note(note), 0.7, 0.8), 0.58, 0.3);
        }
        mix.Mix(Foley.Thump(160, 80, 0.06), 0.58, 0.4);
        mix.Mix(Sparkle(1.2, rng.Fork()), 0.6, 0.3);
        return Reverb.Apply(mix, decay: 1.3, wet: 0.25, size: 0.9);
    }

    /// <summary>An upgrade: a quick rising major arpeggio ending on a held, shimmering top note.</summary>
    public static double[] LevelUp(Rng rng)
    {
        var mix = Signal.New(1.5);
        double[] notes = [72, 76, 79, 84, 88];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var f = Synth.Note(notes[i]);
            var length = last ? 1.0 : 0.25;
            var envelope = last ? Env.Adsr(0.005, 0.2, 0.4, 0.4, 0.4) : Env.Perc(0.004, 0.08);
            var vibrato = last ? 5.5 : 0.0;
            mix.Mix(Synth.Tone(length, t => f * (1.0 + (0.004 * Math.Sin(2 * Math.PI * vibrato * t) * Math.Min(1.0, t * 3.0))), envelope, Wave.Triangle).Soften(4000), i * 0.075, 0.45);
            mix.Mix(Foley.Bell(f * 2.0, last ? 0.4 : 0.12, 0.6), i * 0.075, 0.25);
        }
        mix.Mix(Sparkle(1.0, rng.Fork()), 0.3, 0.25);
        return Reverb.Apply(mix, decay: 1.1, wet: 0.22, size: 0.8);
    }

    /// <summary>A stat line counting up its bonus: three quick rising blips.</summary>
    public static double[] StatUp(Rng rng)
    {
        var mix = Signal.New(0.5);
        double[] notes = [84, 88, 91];
        for (var i = 0; i < notes.Length; i++)
        {
            mix.Mix(Ui.Mallet(Synth.Note(notes[i])), i * 0.06, 0.6 + (0.15 * i));
        }
        return Reverb.Apply(mix, decay: 0.4, wet: 0.12, size: 0.5);
    }

    /// <summary>Glittering high partials scattered over <paramref name="length"/> seconds.</summary>
    public static double[] Sparkle(double length, Rng rng)
    {
        var mix = Signal.New(length + 0.3);
        var count = (int)(length * 22);
        for (var i = 0; i < count; i++)
        {
            var t = rng.Range(0.0, length) * rng.Range(0.3, 1.0);
            var f = Synth.Note(rng.Pick(SparkleNotes));
            mix.Mix(Synth.Tone(0.12, _ => f, Env.Perc(0.001, rng.Range(0.015, 0.04))), t, rng.Range(0.1, 0.3) * (1.0 - (t / length)));
        }
        return mix.LowPass(11000);
    }

    private static double[] CoinTone(double frequency, double decay)
    {
        var tone = Synth.Tone(decay * 8.0, _ => frequency, Env.Perc(0.001, decay), Wave.Square).LowPass(frequency * 3.0, 0.7).Scale(0.45);
        tone.Mix(Foley.Bell(frequency, decay), 0.0, 0.6);
        return tone;
    }
}
