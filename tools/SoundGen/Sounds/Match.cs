using SoundGen.Audio;

namespace SoundGen.Sounds;

/// <summary>The match's cues: countdown, the signal to shoot, the hit banners, bullet time and the two endings.</summary>
internal static class Match
{
    private static readonly double[] VictoryChord = [60, 67, 72, 76, 79];
    private static readonly double[] DefeatChord = [50, 57, 62, 65];

    /// <summary>A countdown beep: a clean tone with a little body, square-cornered but not sharp.</summary>
    public static double[] Beep(double frequency, double hold)
    {
        var length = hold + 0.1;
        var envelope = Env.Gate(0.004, hold, 0.05);
        var beep = Synth.Tone(length, _ => frequency, envelope);
        beep.Mix(Synth.Tone(length, _ => frequency * 2.0, envelope), 0.0, 0.18);
        beep.Mix(Synth.Tone(length, _ => frequency * 3.0, envelope), 0.0, 0.07);
        return beep;
    }

    /// <summary>The countdown starting: its first beep over a soft low swell that says "get ready".</summary>
    public static double[] CountdownStart(Rng rng)
    {
        var mix = Signal.New(0.6);
        mix.Mix(Beep(880.0, 0.11), 0.0, 0.8);
        mix.Mix(Synth.Tone(0.5, Env.Glide(220, 330, 0.4), Env.Hump(0.08, 0.4), Wave.Triangle).Soften(900), 0.0, 0.35);
        return Reverb.Apply(mix, decay: 0.3, wet: 0.08, size: 0.4);
    }

    /// <summary>"Go": an octave above the countdown, longer, with a slow chorus so it rings out.</summary>
    public static double[] Go(Rng rng)
    {
        var mix = Signal.New(0.7);
        mix.Mix(Beep(1760.0, 0.32), 0.0, 0.55);
        mix.Mix(Beep(1760.0 * 1.003, 0.32), 0.0, 0.35);
        mix.Mix(Beep(880.0, 0.32), 0.0, 0.3);
        return Reverb.Apply(mix, decay: 0.4, wet: 0.1, size: 0.5);
    }

    /// <summary>The opponent taking aim: a low, tense two-note warning, rising a minor second.</summary>
    public static double[] OpponentAims(Rng rng)
    {
        var mix = Signal.New(1.1);
        mix.Mix(Brass(Synth.Note(45), 0.35, rng.Fork()), 0.0, 0.7);
        mix.Mix(Brass(Synth.Note(46), 0.45, rng.Fork()), 0.3, 0.8);
        mix.Mix(Synth.Burst(0.5, Env.Hump(0.3, 0.15), rng.Fork()).BandPass(3000, 3.0), 0.0, 0.12);
        return Reverb.Apply(mix, decay: 0.8, wet: 0.2, size: 0.8, damping: 3000);
    }

    /// <summary>Victory: a brass fanfare climbing to a held major chord, a timpani hit and a cymbal swell.</summary>
    public static double[] Victory(Rng rng)
    {
        var mix = Signal.New(2.6);
        var step = 0.13;
        double[] run = [67, 72, 76];
        for (var i = 0; i < run.Length; i++)
        {
            mix.Mix(Brass(Synth.Note(run[i]), 0.09, rng.Fork()), i * step, 0.5);
        }
        var hold = run.Length * step;
        foreach (var note in VictoryChord)
        {
            mix.Mix(Brass(Synth.Note(note), 1.3, rng.Fork()), hold, 0.32);
        }
        mix.Mix(Timpani(Synth.Note(43), rng.Fork()), hold, 0.8);
        mix.Mix(Cymbal(1.8, rng.Fork()), hold, 0.18);
        mix.Mix(Rewards.Sparkle(1.2, rng.Fork()), hold + 0.05, 0.25);
        return Reverb.Apply(mix.SoftClip(1.3), decay: 1.6, wet: 0.25, size: 1.0, damping: 5000);
    }

    /// <summary>Defeat: a slow descent in a minor key settling on a dark, quiet chord.</summary>
    public static double[] Defeat(Rng rng)
    {
        var mix = Signal.New(3.1);
        double[] line = [69, 67, 64];
        for (var i = 0; i < line.Length; i++)
        {
            mix.Mix(Brass(Synth.Note(line[i]), 0.32, rng.Fork(), 1200), i * 0.4, 0.5);
        }
        foreach (var note in DefeatChord)
        {
            mix.Mix(Brass(Synth.Note(note), 1.2, rng.Fork(), 900), 1.2, 0.35);
        }
        mix.Mix(Timpani(Synth.Note(38), rng.Fork()), 1.2, 0.6);
        return Reverb.Apply(mix.SoftClip(1.2), decay: 1.8, wet: 0.28, size: 1.0, damping: 3000);
    }

    /// <summary>Bullet time: the world's sound sinking away into a deep whoosh, with a slow double heartbeat.</summary>
    public static double[] SlowMotion(Rng rng)
    {
        var length = 1.9;
        var mix = Signal.New(length);
        mix.Mix(Synth.Pink(1.6, rng.Fork()).Sweep(FilterKind.LowPass, Env.Glide(5000, 180, 1.2), 1.4).Shape(Env.Hump(0.08, 1.5)), 0.0, 1.4);
        mix.Mix(Synth.Tone(1.6, Env.Glide(190, 55, 1.2), Env.Hump(0.1, 1.4), Wave.Triangle).Soften(600), 0.0, 0.5);
        mix.Mix(Foley.Thump(70, 40, 0.07, 0.004), 0.32, 0.8);
        mix.Mix(Foley.Thump(64, 38, 0.09, 0.004), 0.52, 0.65);
        return Reverb.Apply(mix, decay: 1.8, wet: 0.35, size: 1.2, damping: 1800);
    }

    /// <summary>The head-hit banner: a crisp crunch and a high bell that says "critical".</summary>
    public static double[] HitHead(Rng rng)
    {
        var mix = Signal.New(1.0);
        mix.Mix(Synth.Burst(0.08, Env.Perc(0.0003, 0.012), rng.Fork()).BandPass(1600, 1.2), 0.0, 0.9);
        mix.Mix(Foley.Thump(180, 80, 0.03), 0.0, 0.6);
        mix.Mix(Foley.Bell(Synth.Note(88), 0.35), 0.01, 0.6);
        mix.Mix(Foley.Bell(Synth.Note(95), 0.3, 0.6), 0.01, 0.35);
        return Reverb.Apply(mix, decay: 0.6, wet: 0.15, size: 0.6);
    }

    /// <summary>The banner for a hit elsewhere: a dull knock with a short low tone.</summary>
    public static double[] HitBody(Rng rng)
    {
        var mix = Signal.New(0.5);
        mix.Mix(Foley.Thump(200, 110, 0.04), 0.0, 0.9);
        mix.Mix(Synth.Burst(0.06, Env.Perc(0.0005, 0.008), rng.Fork()).BandPass(900, 1.0), 0.0, 0.6);
        mix.Mix(Ui.Mallet(Synth.Note(69)), 0.005, 0.4);
        return Reverb.Apply(mix, decay: 0.4, wet: 0.1, size: 0.5);
    }

    /// <summary>A banner sliding in and landing: a swish and a low, soft slam.</summary>
    public static double[] BannerSlam(Rng rng)
    {
        var mix = Signal.New(0.7);
        mix.Mix(Foley.Whoosh(0.12, 0.04, 500, 2600, 1.4, rng.Fork()), 0.0, 0.6);
        mix.Mix(Foley.Thump(110, 55, 0.07), 0.15, 0.9);
        mix.Mix(Synth.Burst(0.1, Env.Perc(0.001, 0.015), rng.Fork()).LowPass(1800), 0.15, 0.5);
        return Reverb.Apply(mix, decay: 0.5, wet: 0.12, size: 0.6);
    }

    /// <summary>
    /// A brass-like note: detuned saws through a low-pass that opens with the attack and closes with the
    /// decay, which is what makes a synthesised horn sound blown rather than buzzed.
    /// </summary>
    public static double[] Brass(double frequency, double hold, Rng rng, double brightness = 2200)
    {
        var length = hold + 0.5;
        var envelope = Env.Adsr(0.03, 0.15, 0.75, hold, 0.3);
        var tone = Synth.Supersaw(frequency, length, 3, 9, envelope, rng);
        tone.Sweep(FilterKind.LowPass, t => frequency + (brightness * envelope(t) * (t < 0.06 ? 1.2 : 1.0)), 0.9);
        return tone;
    }

    private static double[] Timpani(double frequency, Rng rng)
    {
        var drum = Synth.Tone(1.5, Env.Glide(frequency * 1.15, frequency, 0.08), Env.Perc(0.003, 0.35));
        drum.Mix(Synth.Tone(1.0, Env.Glide(frequency * 1.5 * 1.15, frequency * 1.5, 0.08), Env.Perc(0.003, 0.2)), 0.0, 0.35);
        drum.Mix(Synth.Burst(0.2, Env.Perc(0.001, 0.02), rng).LowPass(1200), 0.0, 0.5);
        return drum;
    }

    private static double[] Cymbal(double length, Rng rng) =>
        Synth.White(length, rng).HighPass(6000).BandPass(9000, 0.5).LowPass(13000).Shape(Env.Perc(0.01, length / 4.0));
}
