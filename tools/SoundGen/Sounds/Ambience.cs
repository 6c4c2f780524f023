using SoundGen.Audio;

namespace SoundGen.Sounds;

/// <summary>The bed of sound under a level: wind over open ground, looping without a seam.</summary>
internal static class Ambience
{
    public const double LoopSeconds = 10.0;
    private const double Overlap = 2.0;

    /// <summary>
    /// Wind: a low body, a mid band whose centre follows the gusts, a faint whistle and rustling highs.
    /// Every gust is a sum of sines whose periods divide the loop, so the cross-fade joins like with like.
    /// </summary>
    public static double[] Wind(Rng rng)
    {
        var loop = Signal.Samples(LoopSeconds);
        var length = LoopSeconds + Overlap;
        var phases = Enumerable.Range(0, 6).Select(_ => rng.Range(0.0, 2.0 * Math.PI)).ToArray();
        double Gust(double t) =>
            0.5 + (0.24 * Math.Sin((2 * Math.PI * 1 * t / LoopSeconds) + phases[0]))
                + (0.14 * Math.Sin((2 * Math.PI * 3 * t / LoopSeconds) + phases[1]))
                + (0.07 * Math.Sin((2 * Math.PI * 7 * t / LoopSeconds) + phases[2]))
                + (0.04 * Math.Sin((2 * Math.PI * 13 * t / LoopSeconds) + phases[5]));
        double Whistle(double t) =>
            Math.Max(0.0, Math.Sin((2 * Math.PI * 3 * t / LoopSeconds) + phases[3])) * (0.6 + (0.4 * Math.Sin((2 * Math.PI * 7 * t / LoopSeconds) + phases[4])));

        var mix = Signal.New(length);
        mix.Mix(Synth.Pink(length, rng.Fork()).LowPass(380).Shape(t => 0.5 + (0.6 * Gust(t))), 0.0, 1.4);
        mix.Mix(Synth.Pink(length, rng.Fork()).Sweep(FilterKind.BandPass, t => 280 + (650 * Gust(t)), 0.9).Shape(t => Gust(t) * Gust(t)), 0.0, 2.2);
        mix.Mix(Synth.White(length, rng.Fork()).Sweep(FilterKind.BandPass, t => 850 + (500 * Gust(t)), 14.0).Shape(Whistle), 0.0, 0.35);
        mix.Mix(Synth.White(length, rng.Fork()).HighPass(3500).LowPass(9000).Shape(t => 0.02 + (0.12 * Math.Pow(Gust(t), 3.0))), 0.0, 0.6);
        return mix.CrossfadeLoop(loop);
    }
}
