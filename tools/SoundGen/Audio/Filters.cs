/*
 * Recursive filters that run over a sample buffer in place and return that same array, so calls
 * chain. The static methods either drive a Biquad, whose coefficients come from a filter kind,
 * cutoff and q, or keep a one-sample recursion in locals. Filter history starts at zero on each
 * call, so nothing carries over between buffers.
 */
namespace SoundGen.Audio;

internal enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>A biquad section (RBJ cookbook forms), direct form I so a sweep can change coefficients mid-stream.</summary>
internal struct Biquad
{
    /// <summary>
    /// Stored already divided by a0, which is why Process needs no division.
    /// </summary>
    private double _b0, _b1, _b2, _a1, _a2;
    /// <summary>
    /// The last two inputs and outputs. Set leaves them alone, so a running filter continues from
    /// its own past when its coefficients change.
    /// </summary>
    private double _x1, _x2, _y1, _y2;

    public static Biquad Make(FilterKind kind, double cutoff, double q)
    {
        var filter = default(Biquad);
        filter.Set(kind, cutoff, q);
        return filter;
    }

    public void Set(FilterKind kind, double cutoff, double q)
    {
        // The upper limit is 44100 * 0.45 = 19845 Hz, which holds w below pi. Sin(w) then stays
        // positive, and with a positive q so does alpha, as a stable filter requires.
        cutoff = Math.Clamp(cutoff, 10.0, Signal.Rate * 0.45);
        var w = 2.0 * Math.PI * cutoff / Signal.Rate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2.0 * q);
        double b0, b1, b2;
        switch (kind)
        {
            case FilterKind.LowPass:
                b0 = (1.0 - cos) / 2.0;
                b1 = 1.0 - cos;
                b2 = b0;
                break;
            case FilterKind.HighPass:
                b0 = (1.0 + cos) / 2.0;
                b1 = -(1.0 + cos);
                b2 = b0;
                break;
            default:
                // Constant 0 dB peak gain, so a narrow band does not jump in level.
                b0 = alpha;
                b1 = 0.0;
                b2 = -alpha;
                break;
        }
        var a0 = 1.0 + alpha;
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2.0 * cos / a0;
        _a2 = (1.0 - alpha) / a0;
    }

    public double Process(double x)
    {
        var y = (_b0 * x) + (_b1 * _x1) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
        // The older slot is filled first; the reverse order would overwrite _x1 before it moved to
        // _x2.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}

internal static class Filters
{
    /// <summary>
    /// Samples between coefficient updates: 16 at 44100 Hz is about 0.36 ms, sparing a sine and
    /// cosine per sample.
    /// </summary>
    private const int SweepStep = 16;

    public static double[] Apply(this double[] buffer, FilterKind kind, double cutoff, double q = 0.7071)
    {
        var filter = Biquad.Make(kind, cutoff, q);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = filter.Process(buffer[i]);
        }
        return buffer;
    }

    public static double[] LowPass(this double[] buffer, double cutoff, double q = 0.7071) => buffer.Apply(FilterKind.LowPass, cutoff, q);

    public static double[] HighPass(this double[] buffer, double cutoff, double q = 0.7071) => buffer.Apply(FilterKind.HighPass, cutoff, q);

    public static double[] BandPass(this double[] buffer, double centre, double q) => buffer.Apply(FilterKind.BandPass, centre, q);

    /// <summary>A filter whose cutoff follows <paramref name="cutoffAt"/> (seconds from the buffer's start).</summary>
    public static double[] Sweep(this double[] buffer, FilterKind kind, Func<double, double> cutoffAt, double q = 0.7071)
    {
        var filter = default(Biquad);
        for (var i = 0; i < buffer.Length; i++)
        {
            // True at i = 0, so the coefficients are set before the first sample; a default Biquad
            // has all zeros and would output silence.
            if (i % SweepStep == 0)
            {
                filter.Set(kind, cutoffAt(i / Signal.Rate), q);
            }
            buffer[i] = filter.Process(buffer[i]);
        }
        return buffer;
    }

    /// <summary>One-pole low-pass: a gentle tilt for darkening, with no resonance.</summary>
    public static double[] Soften(this double[] buffer, double cutoff)
    {
        // Fraction of the remaining distance y covers per sample: a 1000 Hz cutoff gives about
        // 0.133.
        var k = 1.0 - Math.Exp(-2.0 * Math.PI * cutoff / Signal.Rate);
        var y = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            y += k * (buffer[i] - y);
            buffer[i] = y;
        }
        return buffer;
    }

    /// <summary>Removes the constant offset that asymmetric thumps and clipping leave behind.</summary>
    public static double[] DcBlock(this double[] buffer, double cutoff = 18.0)
    {
        var r = Math.Exp(-2.0 * Math.PI * cutoff / Signal.Rate);
        double x1 = 0.0, y1 = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var x = buffer[i];
            // For a constant input x - x1 is zero, so the output shrinks by r per sample (about
            // 0.9974 at 18 Hz).
            var y = x - x1 + (r * y1);
            x1 = x;
            y1 = y;
            buffer[i] = y;
        }
        return buffer;
    }
}
