using SoundGen.Audio;

namespace SoundGen.Sounds;

/// <summary>A bullet arriving: in a body, in wood, on metal, in concrete, in earth.</summary>
internal static class Impacts
{
    /// <summary>A hit in a body: a deep, short thump with a wet, muffled smack over it.</summary>
    public static double[] Flesh(Rng rng)
    {
        var mix = Signal.New(0.6);
        mix.Mix(Foley.Thump(rng.Vary(150, 0.1), rng.Vary(55, 0.1), rng.Vary(0.05, 0.15)), 0.0, 1.0);
        mix.Mix(Synth.Burst(0.25, Env.Perc(0.0008, rng.Vary(0.03, 0.15)), rng.Fork()).LowPass(rng.Vary(900, 0.15)), 0.0, 1.2);
        mix.Mix(Synth.Burst(0.12, Env.Perc(0.002, 0.018), rng.Fork()).BandPass(rng.Vary(1300, 0.15), 2.5), rng.Range(0.003, 0.008), 0.9);
        mix.Mix(Synth.Tick(0.0005, 1500.0, rng).LowPass(4000), 0.0, 0.3);
        return Reverb.Apply(mix.SoftClip(1.5), decay: 0.3, wet: 0.08, size: 0.4, damping: 4000.0);
    }

    /// <summary>A hit in wood: a sharp knock, the plank's hollow ring and a spray of splinters.</summary>
    public static double[] Wood(Rng rng)
    {
        var mix = Signal.New(0.8);
        mix.Mix(Synth.Tick(0.0015, 1200.0, rng.Fork()), 0.0, 0.9);
        mix.Mix(Foley.WoodKnock(rng.Vary(240, 0.15), rng.Vary(0.05, 0.2), rng.Fork()), 0.0, 1.0);
        mix.Mix(Foley.WoodKnock(rng.Vary(520, 0.15), rng.Vary(0.03, 0.2), rng.Fork()), 0.001, 0.5);
        mix.Mix(Foley.Thump(rng.Vary(160, 0.1), 90, 0.03), 0.0, 0.45);
        mix.Mix(Foley.Grains(rng.Int(10) + 16, 0.09, Splinter, rng.Fork(), 0.5), 0.002, 0.45);
        return Reverb.Apply(mix, decay: 0.35, wet: 0.1, size: 0.5, damping: 5000.0);
    }

    /// <summary>
    /// A hit on steel: a bright strike and a plate's ringing partials; <paramref name="ricochet"/> adds the
    /// bullet whining away.
    /// </summary>
    public static double[] Metal(Rng rng, bool ricochet)
    {
        var mix = Signal.New(1.1);
        double[] ratios = [1.0, 1.59, 2.14, 2.65, 3.56, 4.06, 5.21, 6.3];
        var pitch = rng.Vary(560, 0.2);
        var modes = ratios.Select((r, i) => new Mode(
            rng.Vary(pitch * r, 0.02),
            rng.Vary(0.28 / (1.0 + (0.45 * i)), 0.25),
            rng.Range(0.5, 1.0) / (1.0 + (0.4 * i)))).ToArray();
        mix.Mix(Synth.Modes(modes, 1.1), 0.0, 0.55);
        mix.Mix(Synth.Burst(0.05, Env.Perc(0.0002, 0.004), rng.Fork()).HighPass(2200), 0.0, 1.0);
        mix.Mix(Foley.MetalClick(rng.Vary(3100, 0.1), 0.03, rng.Fork()), 0.0, 0.5);
        if (ricochet)
        {
            var from = rng.Range(3600, 4400);
            var glide = Env.Glide(from, from * 0.55, 0.45);
            var whine = Synth.Tone(0.5, t => glide(t) * (1.0 + (0.012 * Math.Sin(2 * Math.PI * 31 * t))), Env.Hump(0.03, 0.42));
            mix.Mix(whine.Copy().Soften(5000), 0.015, 0.22);
            mix.Mix(Synth.Burst(0.5, Env.Hump(0.03, 0.42), rng.Fork()).Sweep(FilterKind.BandPass, glide, 6.0), 0.015, 0.25);
        }
        return Reverb.Apply(mix.LowPass(10000), decay: 0.6, wet: 0.12, size: 0.6, damping: 6000.0);
    }

    /// <summary>A hit in concrete or stone: a hard crack, a dull thud, grit and a puff of dust.</summary>
    public static double[] Concrete(Rng rng)
    {
        var mix = Signal.New(0.8);
        mix.Mix(Synth.Burst(0.06, Env.Perc(0.0002, rng.Vary(0.006, 0.2)), rng.Fork()).HighPass(900), 0.0, 1.2);
        mix.Mix(Foley.Thump(rng.Vary(110, 0.1), 55, 0.035), 0.0, 0.7);
        mix.Mix(Foley.Grains(rng.Int(20) + 35, 0.22, Grit, rng.Fork(), 0.7), 0.004, 0.5);
        mix.Mix(Synth.Pink(0.6, rng.Fork()).LowPass(2500).Shape(Env.Perc(0.01, rng.Vary(0.12, 0.2))), 0.0, 0.35);
        return Reverb.Apply(mix, decay: 0.4, wet: 0.1, size: 0.5, damping: 4500.0);
    }

    /// <summary>A hit in earth: a soft, low thud and dirt pattering back down.</summary>
    public static double[] Ground(Rng rng)
    {
        var mix = Signal.New(0.8);
        mix.Mix(Synth.Burst(0.3, Env.Perc(0.001, rng.Vary(0.05, 0.2)), rng.Fork()).LowPass(rng.Vary(550, 0.15)), 0.0, 1.6);
        mix.Mix(Foley.Thump(rng.Vary(85, 0.1), 45, 0.06), 0.0, 0.9);
        mix.Mix(Foley.Grains(rng.Int(20) + 40, 0.3, Dirt, rng.Fork(), 0.8), rng.Range(0.01, 0.03), 0.4);
        return Reverb.Apply(mix.SoftClip(1.4), decay: 0.3, wet: 0.06, size: 0.5, damping: 3000.0);
    }

    private static double[] Splinter(Rng rng) =>
        Synth.Burst(0.02, Env.Perc(0.0002, rng.Range(0.0008, 0.003)), rng).BandPass(rng.Range(1800, 5500), 2.0);

    private static double[] Grit(Rng rng) =>
        Synth.Burst(0.02, Env.Perc(0.0002, rng.Range(0.0006, 0.002)), rng).BandPass(rng.Range(1500, 5000), 1.5);

    private static double[] Dirt(Rng rng) =>
        Synth.Burst(0.03, Env.Perc(0.0005, rng.Range(0.001, 0.004)), rng).BandPass(rng.Range(500, 2200), 1.2);
}
