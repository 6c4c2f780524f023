using SoundGen.Audio;

namespace SoundGen.Sounds;

/// <summary>Menu feedback: short, soft, rounded sounds that never tire the ear on the hundredth tap.</summary>
internal static class Ui
{
    /// <summary>A button tap: a rounded pop whose pitch drops a little, over a faint contact tick.</summary>
    public static double[] Tap(Rng rng, double pitch)
    {
        var mix = Signal.New(0.15);
        var f = rng.Vary(pitch, 0.01);
        mix.Mix(Synth.Tone(0.12, Env.Glide(f * 1.5, f, 0.012), Env.Perc(0.0015, 0.022)), 0.0, 1.0);
        mix.Mix(Synth.Tone(0.06, Env.Glide(f * 3.0, f * 2.0, 0.01), Env.Perc(0.001, 0.008)), 0.0, 0.15);
        mix.Mix(Synth.Tick(0.0004, 3000, rng).LowPass(8000), 0.0, 0.15);
        return mix;
    }

    /// <summary>A soft wooden tick: picking an item to look at.</summary>
    public static double[] Pick(Rng rng)
    {
        var mix = Signal.New(0.2);
        mix.Mix(Synth.Modes([new(rng.Vary(1150, 0.02), 0.02, 1.0), new(2630, 0.01, 0.4), new(4100, 0.005, 0.15)], 0.2), 0.0, 1.0);
        mix.Mix(Synth.Tick(0.0005, 2000, rng), 0.0, 0.2);
        return mix;
    }

    /// <summary>Confirming a choice: two quick mallet notes a fifth apart.</summary>
    public static double[] Select(Rng rng)
    {
        var mix = Signal.New(0.5);
        mix.Mix(Mallet(Synth.Note(81)), 0.0, 0.8);
        mix.Mix(Mallet(Synth.Note(88)), 0.07, 1.0);
        return Reverb.Apply(mix, decay: 0.4, wet: 0.12, size: 0.5);
    }

    /// <summary>A switch: a click and a blip that rises when turned on and falls when turned off.</summary>
    public static double[] Toggle(Rng rng, bool on)
    {
        var mix = Signal.New(0.2);
        var (from, to) = on ? (620.0, 930.0) : (930.0, 620.0);
        mix.Mix(Synth.Tick(0.0005, 2500, rng).LowPass(7000), 0.0, 0.3);
        mix.Mix(Synth.Tone(0.14, Env.Glide(from, to, 0.05), Env.Perc(0.002, 0.035)), 0.004, 0.9);
        mix.Mix(Synth.Tone(0.1, Env.Glide(from * 2, to * 2, 0.05), Env.Perc(0.002, 0.015)), 0.004, 0.12);
        return mix;
    }

    /// <summary>A window sliding in (rising) or out (falling): a band of air, ending on a soft pop when it opens.</summary>
    public static double[] Window(Rng rng, bool open)
    {
        var mix = Signal.New(0.45);
        if (open)
        {
            mix.Mix(Foley.Whoosh(0.13, 0.12, 380, 2400, 1.6, rng.Fork()), 0.0, 0.7);
            mix.Mix(Synth.Tone(0.12, Env.Glide(700, 520, 0.03), Env.Perc(0.002, 0.03)), 0.16, 0.35);
        }
        else
        {
            mix.Mix(Foley.Whoosh(0.06, 0.16, 2200, 360, 1.6, rng.Fork()), 0.0, 0.65);
        }
        return Reverb.Apply(mix, decay: 0.35, wet: 0.1, size: 0.5);
    }

    /// <summary>Swiping between tabs: a brisk, light whoosh.</summary>
    public static double[] Swipe(Rng rng)
    {
        var mix = Signal.New(0.3);
        mix.Mix(Foley.Whoosh(0.07, 0.11, 900, 3200, 1.4, rng.Fork()), 0.0, 0.8);
        return mix;
    }

    /// <summary>A refusal (not enough money, maximum level): two low, muted notes stepping down.</summary>
    public static double[] Negative(Rng rng)
    {
        var mix = Signal.New(0.45);
        mix.Mix(Muted(233.1, 0.11), 0.0, 1.0);
        mix.Mix(Muted(196.0, 0.16), 0.13, 1.0);
        return mix.Soften(2500);
    }

    /// <summary>A country marker on the world map: a sonar-like ping with a small echo.</summary>
    public static double[] Marker(Rng rng)
    {
        var mix = Signal.New(0.9);
        mix.Mix(Synth.Tone(0.8, Env.Glide(1400, 1320, 0.05), Env.Perc(0.003, 0.16)), 0.0, 1.0);
        mix.Mix(Synth.Tone(0.4, Env.Glide(2800, 2640, 0.05), Env.Perc(0.002, 0.05)), 0.0, 0.15);
        return Reverb.Apply(mix, decay: 0.9, wet: 0.25, size: 0.8, damping: 5000, preDelay: 0.04);
    }

    /// <summary>A padlock springing open: two latch clicks, then a small bright sparkle upward.</summary>
    public static double[] Unlock(Rng rng)
    {
        var mix = Signal.New(0.8);
        mix.Mix(Foley.MetalClick(1900, 0.03, rng.Fork()), 0.0, 0.8);
        mix.Mix(Foley.MetalClick(1350, 0.04, rng.Fork()), 0.06, 1.0);
        double[] notes = [84, 88, 91, 96];
        for (var i = 0; i < notes.Length; i++)
        {
            mix.Mix(Foley.Bell(Synth.Note(notes[i]), 0.25), 0.14 + (i * 0.05), 0.35);
        }
        return Reverb.Apply(mix, decay: 0.6, wet: 0.18, size: 0.6);
    }

    /// <summary>A purchase: a jingle of coins and a bright two-note register bell.</summary>
    public static double[] Purchase(Rng rng)
    {
        var mix = Signal.New(0.9);
        for (var i = 0; i < 5; i++)
        {
            mix.Mix(Rewards.CoinTinkle(rng.Range(2400, 4200), rng), i * rng.Range(0.025, 0.04), 0.35);
        }
        mix.Mix(Foley.Bell(Synth.Note(91), 0.35), 0.12, 0.8);
        mix.Mix(Foley.Bell(Synth.Note(96), 0.45), 0.2, 0.9);
        return Reverb.Apply(mix, decay: 0.6, wet: 0.15, size: 0.6);
    }

    /// <summary>A soft marimba-like note: sine with a short, quiet fourth harmonic.</summary>
    public static double[] Mallet(double frequency)
    {
        var note = Synth.Tone(0.4, _ => frequency, Env.Perc(0.002, 0.09));
        note.Mix(Synth.Tone(0.1, _ => frequency * 4.0, Env.Perc(0.001, 0.012)), 0.0, 0.2);
        return note;
    }

    // A plucked decay rather than a held note: a refusal should be heard, not nag.
    private static double[] Muted(double frequency, double length) =>
        Synth.Tone(length + 0.15, _ => frequency, Env.Perc(0.005, length * 0.45), Wave.Square).LowPass(1100, 0.6).Scale(0.8);
}
