using SoundGen.Audio;

namespace SoundGen.Sounds;

/// <summary>The rifle: shots near and far, the bolt, the magazine, the casing, the dry click and the scope.</summary>
internal static class Weapons
{
    /// <summary>
    /// The player's shot: a supersonic crack, a mid-band blast, a low thump, a slap-back echo and a long
    /// rolling tail, saturated together so the transient reads loud without clipping.
    /// </summary>
    public static double[] SniperShot(Rng rng)
    {
        var length = 2.1;
        var mix = Signal.New(length);

        // Crack: the first milliseconds, bright and very short.
        mix.Mix(Synth.Burst(0.03, Env.Perc(0.0001, 0.0022), rng.Fork()).HighPass(rng.Vary(2400, 0.1)).LowPass(13000), 0.0, 1.3);
        mix.Mix(Foley.MetalClick(rng.Vary(2900, 0.05), 0.012, rng.Fork(), 0.7), 0.0, 0.25);

        // Blast: the muzzle's body, band-limited noise with a 40-ish ms decay.
        var blastDecay = rng.Vary(0.045, 0.15);
        var blast = Synth.Burst(0.5, Env.Perc(0.0004, blastDecay), rng.Fork()).LowPass(rng.Vary(3200, 0.1)).HighPass(140.0);
        mix.Mix(blast, 0.0, 1.1);

        // Thump: the chest-hit of the report.
        mix.Mix(Foley.Thump(rng.Vary(125, 0.08), rng.Vary(42, 0.08), rng.Vary(0.085, 0.1)), 0.0, 1.0);

        // Echoes off far terrain: the blast again, darker, at a few delays.
        var echo = blast.Copy().LowPass(900.0);
        mix.Mix(echo, rng.Range(0.16, 0.22), 0.22);
        mix.Mix(echo.Copy().LowPass(600.0), rng.Range(0.38, 0.48), 0.14);

        // Rolling tail: low-passed noise that swells and dies away with a slow flutter.
        var flutter = rng.Range(5.0, 8.0);
        var swell = Env.Perc(0.07, rng.Vary(0.45, 0.1));
        var tail = Synth.Pink(length, rng.Fork())
            .Sweep(FilterKind.LowPass, Env.Glide(1400.0, 220.0, 1.6), 0.9)
            .Shape(t => swell(t - 0.03) * (0.75 + (0.25 * Math.Sin(2 * Math.PI * flutter * t))));
        mix.Mix(tail, 0.0, 0.9);

        mix.SoftClip(2.2);
        return Reverb.Apply(mix, decay: 1.9, wet: 0.22, size: 1.1, damping: 3500.0);
    }

    /// <summary>
    /// The opponent's shot across the map: the same report with the highs lost to distance, no crack,
    /// a softer attack and more of the echoes and tail.
    /// </summary>
    public static double[] DistantShot(Rng rng)
    {
        var length = 2.1;
        var mix = Signal.New(length);
        var blast = Synth.Burst(0.6, Env.Perc(0.0025, rng.Vary(0.06, 0.15)), rng.Fork()).LowPass(rng.Vary(1500, 0.1)).HighPass(90.0);
        mix.Mix(blast, 0.0, 1.0);
        mix.Mix(Foley.Thump(rng.Vary(90, 0.08), rng.Vary(36, 0.08), rng.Vary(0.11, 0.1), 0.004), 0.0, 0.9);

        var echo = blast.Copy().LowPass(700.0);
        mix.Mix(echo, rng.Range(0.22, 0.3), 0.35);
        mix.Mix(echo, rng.Range(0.5, 0.65), 0.22);
        mix.Mix(echo.Copy().LowPass(400.0), rng.Range(0.9, 1.1), 0.12);

        var swell = Env.Perc(0.12, rng.Vary(0.6, 0.1));
        var tail = Synth.Pink(length, rng.Fork())
            .Sweep(FilterKind.LowPass, Env.Glide(700.0, 160.0, 1.8), 0.8)
            .Shape(t => swell(t - 0.04));
        mix.Mix(tail, 0.0, 1.1);

        mix.SoftClip(1.6);
        return Reverb.Apply(mix, decay: 2.6, wet: 0.4, size: 1.3, damping: 2200.0).LowPass(4500.0);
    }

    /// <summary>Working the bolt after a shot: lift, pull back, push forward, lock down.</summary>
    public static double[] BoltCycle(Rng rng)
    {
        var mix = Signal.New(0.95);
        var t = rng.Range(0.0, 0.01);
        var pitch = rng.Vary(1.0, 0.04);

        mix.Mix(Foley.MetalClick(2100 * pitch, 0.018, rng.Fork()), t, 0.6);
        t += rng.Vary(0.1, 0.12);
        mix.Mix(Slide(rng.Vary(0.085, 0.1), 3200 * pitch, rng.Fork()), t, 0.45);
        t += rng.Vary(0.085, 0.1);
        mix.Mix(Foley.MetalClick(1500 * pitch, 0.025, rng.Fork()), t, 0.9);
        mix.Mix(Foley.Thump(420, 260, 0.012), t, 0.25);
        t += rng.Vary(0.17, 0.12);
        mix.Mix(Slide(rng.Vary(0.07, 0.1), 2800 * pitch, rng.Fork()), t, 0.4);
        t += rng.Vary(0.07, 0.1);
        mix.Mix(Foley.MetalClick(1700 * pitch, 0.03, rng.Fork()), t, 1.0);
        mix.Mix(Foley.Thump(380, 220, 0.015), t, 0.3);
        t += rng.Vary(0.1, 0.12);
        mix.Mix(Foley.MetalClick(2300 * pitch, 0.02, rng.Fork()), t, 0.7);

        return Reverb.Apply(mix, decay: 0.35, wet: 0.12, size: 0.4, damping: 6000.0);
    }

    /// <summary>A magazine seated: a short slide, a hard clack and a small rattle.</summary>
    public static double[] MagazineIn(Rng rng)
    {
        var mix = Signal.New(0.7);
        mix.Mix(Slide(0.11, 2200, rng.Fork()), 0.01, 0.35);
        mix.Mix(Foley.MetalClick(980, 0.03, rng.Fork(), 0.8), 0.13, 1.0);
        mix.Mix(Foley.Thump(260, 140, 0.02), 0.13, 0.5);
        mix.Mix(Foley.WoodKnock(330, 0.02, rng.Fork()), 0.131, 0.35);
        mix.Mix(Foley.MetalClick(2600, 0.012, rng.Fork()), 0.17, 0.25);
        mix.Mix(Foley.MetalClick(2450, 0.01, rng.Fork()), 0.2, 0.12);
        return Reverb.Apply(mix, decay: 0.3, wet: 0.1, size: 0.4, damping: 6000.0);
    }

    /// <summary>A spent brass casing: a bright tube ring that bounces three or four times and rolls to rest.</summary>
    public static double[] ShellDrop(Rng rng)
    {
        var mix = Signal.New(1.0);
        var basePitch = rng.Vary(3300, 0.06);
        double[] ratios = [1.0, 1.83, 2.51, 3.28];
        var t = rng.Range(0.02, 0.05);
        var level = 1.0;
        var gap = rng.Range(0.13, 0.17);
        for (var bounce = 0; bounce < 5; bounce++)
        {
            var modes = ratios.Select((r, i) => new Mode(rng.Vary(basePitch * r, 0.01), rng.Vary(0.07 / (1.0 + (0.6 * i)), 0.2), rng.Range(0.3, 1.0) / (1.0 + i))).ToArray();
            mix.Mix(Synth.Modes(modes, 0.6), t, level);
            mix.Mix(Synth.Tick(0.0004, 3000.0, rng), t, level * 0.4);
            t += gap;
            gap *= rng.Range(0.55, 0.7);
            level *= rng.Range(0.45, 0.6);
        }
        // The roll: a fast rattle of tiny contacts.
        for (var i = 0; i < 10; i++)
        {
            mix.Mix(Synth.Tick(0.0003, 4000.0, rng).BandPass(basePitch, 4.0), t + (i * rng.Range(0.012, 0.02)), 0.25 * (1.0 - (i / 10.0)));
        }
        return mix.LowPass(11000.0);
    }

    /// <summary>The trigger on an empty chamber: the firing pin's snap and the sear's softer tick.</summary>
    public static double[] DryFire(Rng rng)
    {
        var mix = Signal.New(0.35);
        mix.Mix(Foley.MetalClick(rng.Vary(1850, 0.05), 0.022, rng.Fork()), 0.0, 1.0);
        mix.Mix(Foley.MetalClick(rng.Vary(720, 0.05), 0.012, rng.Fork(), 0.5), 0.016, 0.5);
        mix.Mix(Foley.Thump(300, 180, 0.01), 0.0, 0.2);
        return Reverb.Apply(mix, decay: 0.25, wet: 0.1, size: 0.35, damping: 7000.0);
    }

    /// <summary>Raising the scope to the eye: an airy rising swish ending on a soft lens-ring click.</summary>
    public static double[] ScopeIn(Rng rng)
    {
        var mix = Signal.New(0.45);
        mix.Mix(Foley.Whoosh(0.14, 0.06, 700, 2800, 2.2, rng.Fork()), 0.0, 0.45);
        mix.Mix(Synth.Tone(0.2, Env.Glide(190, 300, 0.2), Env.Hump(0.14, 0.06)), 0.0, 0.18);
        mix.Mix(Foley.MetalClick(1250, 0.03, rng.Fork(), 0.5), 0.19, 0.6);
        return Reverb.Apply(mix, decay: 0.3, wet: 0.1, size: 0.4, damping: 6000.0);
    }

    /// <summary>Lowering the scope: the lens ring's click first, then a falling swish.</summary>
    public static double[] ScopeOut(Rng rng)
    {
        var mix = Signal.New(0.45);
        mix.Mix(Foley.MetalClick(1100, 0.025, rng.Fork(), 0.5), 0.0, 0.5);
        mix.Mix(Foley.Whoosh(0.05, 0.15, 2600, 650, 2.2, rng.Fork()), 0.02, 0.45);
        mix.Mix(Synth.Tone(0.2, Env.Glide(290, 180, 0.2), Env.Hump(0.05, 0.15)), 0.02, 0.16);
        return Reverb.Apply(mix, decay: 0.3, wet: 0.1, size: 0.4, damping: 6000.0);
    }

    /// <summary>Metal sliding on metal: band-passed noise with a grainy amplitude.</summary>
    private static double[] Slide(double duration, double centre, Rng rng)
    {
        var grit = rng.Range(90, 140);
        return Synth.White(duration, rng)
            .BandPass(centre, 1.4)
            .Shape(t => Env.Hump(duration * 0.3, duration * 0.7)(t) * (0.6 + (0.4 * Math.Abs(Math.Sin(2 * Math.PI * grit * t)))));
    }
}
