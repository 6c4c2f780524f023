using SoundGen.Audio;

namespace SoundGen.Sounds;

/// <summary>Pain reactions of the characters: short wordless grunts from a small formant synthesiser.</summary>
internal static class Voices
{
    /// <summary>Formants of the vowel at the grunt's start ("ah") and end ("uh"): frequency (Hz), bandwidth (Hz) and level.</summary>
    private static readonly (double F, double Bw, double Gain)[] Open = [(760, 90, 1.0), (1180, 110, 0.55), (2500, 160, 0.3), (3400, 250, 0.12)];
    private static readonly (double F, double Bw, double Gain)[] Closed = [(560, 80, 1.0), (1250, 100, 0.5), (2450, 150, 0.26), (3350, 250, 0.1)];

    /// <summary>
    /// A grunt: a strained glottal source (a band-limited pulse with jitter and a little roughness)
    /// through four swept formant filters; <paramref name="pitch"/> is the speaker's base pitch and
    /// <paramref name="formantScale"/> the size of the vocal tract (above 1 for a shorter one).
    /// </summary>
    public static double[] Pain(Rng rng, double pitch, double formantScale, double duration)
    {
        var length = duration + 0.15;
        var count = Signal.Samples(length);
        var source = new double[count];
        var phase = 0.0;
        var cycle = 0;
        var wander = 0.0;
        var peak = rng.Range(1.12, 1.22);
        var end = rng.Range(0.68, 0.78);
        var rough = rng.Range(0.12, 0.22);
        for (var i = 0; i < count; i++)
        {
            var t = i / Signal.Rate;
            var x = t / duration;
            // Pitch jumps up with the blow, then sags as the breath runs out.
            var contour = x < 0.12 ? 1.0 + ((peak - 1.0) * Env.Smooth(x / 0.12)) : peak + ((end - peak) * Env.Smooth((x - 0.12) / 0.88));
            wander = (wander * 0.999) + (rng.Bipolar() * 0.0015);
            var f0 = pitch * contour * (1.0 + wander);
            var dp = f0 / Signal.Rate;
            var saw = Synth.Oscillate(Wave.Saw, phase, dp);
            // Subharmonic roughness: every other period a little weaker, the sound of a strained throat.
            source[i] = saw * ((cycle & 1) == 0 ? 1.0 : 1.0 - rough);
            phase += dp;
            if (phase >= 1.0)
            {
                phase -= 1.0;
                cycle++;
            }
        }
        // A glottal pulse falls about 12 dB per octave.
        source.Soften(pitch * 1.5).Soften(pitch * 3.0);

        // Breath is noise with the same tilt as the voice, or it hisses over the vowel.
        var breath = Synth.White(length, rng.Fork()).Soften(1200).Soften(2400).Scale(0.25);
        var envelope = Env.Adsr(0.025, duration * 0.35, 0.55, duration * 0.55, duration * 0.35);
        var onset = Env.Perc(0.004, 0.03);
        for (var i = 0; i < count; i++)
        {
            var t = i / Signal.Rate;
            source[i] = (source[i] * envelope(t)) + (breath[i] * ((0.5 * envelope(t)) + onset(t)));
        }

        var voice = new double[count];
        for (var k = 0; k < Open.Length; k++)
        {
            var from = Open[k];
            var to = Closed[k];
            var band = source.Copy();
            var filter = default(Biquad);
            for (var i = 0; i < count; i++)
            {
                if (i % 16 == 0)
                {
                    var x = Env.Smooth(i / Signal.Rate / duration);
                    var f = (from.F + ((to.F - from.F) * x)) * formantScale;
                    var bw = from.Bw + ((to.Bw - from.Bw) * x);
                    filter.Set(FilterKind.BandPass, f, f / bw);
                }
                voice[i] += filter.Process(band[i]) * from.Gain;
            }
        }
        // Lip radiation lifts the highs again; a touch of saturation for effort.
        var previous = 0.0;
        for (var i = 0; i < count; i++)
        {
            var v = voice[i];
            voice[i] = v - (0.9 * previous);
            previous = v;
        }
        voice.Normalize(0.0).SoftClip(1.8);
        return Reverb.Apply(voice.Extend(0.3), decay: 0.3, wet: 0.06, size: 0.4);
    }
}
