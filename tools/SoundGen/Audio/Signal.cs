namespace SoundGen.Audio;

/// <summary>Mono buffers of doubles at one rate, and the finishing steps every clip goes through.</summary>
internal static class Signal
{
    public const double Rate = 44100.0;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double[] New(double seconds) => new double[Samples(seconds)];

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> starting at <paramref name="start"/> seconds; what falls past the end is dropped.</summary>
    public static void Mix(this double[] target, double[] source, double start = 0.0, double gain = 1.0)
    {
        var offset = Samples(start);
        var count = Math.Min(source.Length, target.Length - offset);
        for (var i = Math.Max(0, -offset); i < count; i++)
        {
            target[offset + i] += source[i] * gain;
        }
    }

    public static double[] Scale(this double[] buffer, double gain)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }
        return buffer;
    }

    /// <summary>Multiplies by an envelope of time in seconds.</summary>
    public static double[] Shape(this double[] buffer, Func<double, double> envelope)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= envelope(i / Rate);
        }
        return buffer;
    }

    public static double[] Copy(this double[] buffer) => (double[])buffer.Clone();

    public static double[] Extend(this double[] buffer, double seconds)
    {
        var longer = new double[buffer.Length + Samples(seconds)];
        Array.Copy(buffer, longer, buffer.Length);
        return longer;
    }

    public static double Peak(this double[] buffer)
    {
        var peak = 0.0;
        foreach (var x in buffer)
        {
            peak = Math.Max(peak, Math.Abs(x));
        }
        return peak;
    }

    public static double DbToGain(double db) => Math.Pow(10.0, db / 20.0);

    /// <summary>tanh saturation that keeps small signals at unity gain: rounds off peaks without a hard edge.</summary>
    public static double[] SoftClip(this double[] buffer, double drive)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = Math.Tanh(buffer[i] * drive) / drive;
        }
        return buffer;
    }

    public static double[] Normalize(this double[] buffer, double peakDb)
    {
        var peak = buffer.Peak();
        return peak <= 0.0 ? buffer : buffer.Scale(DbToGain(peakDb) / peak);
    }

    /// <summary>Raised-cosine fades, so the clip begins and ends exactly at zero.</summary>
    public static double[] Fade(this double[] buffer, double fadeIn, double fadeOut)
    {
        var inCount = Math.Min(Samples(fadeIn), buffer.Length);
        for (var i = 0; i < inCount; i++)
        {
            buffer[i] *= 0.5 - (0.5 * Math.Cos(Math.PI * i / inCount));
        }
        var outCount = Math.Min(Samples(fadeOut), buffer.Length);
        for (var i = 0; i < outCount; i++)
        {
            buffer[buffer.Length - 1 - i] *= 0.5 - (0.5 * Math.Cos(Math.PI * i / outCount));
        }
        if (buffer.Length > 0)
        {
            buffer[0] = 0.0;
            buffer[^1] = 0.0;
        }
        return buffer;
    }

    /// <summary>
    /// Cuts the tail once it stays below <paramref name="floorDb"/> of the peak: rendering is done with
    /// generous room for reverb, and the silence after it would only make the files larger.
    /// </summary>
    public static double[] TrimTail(this double[] buffer, double floorDb, double minimum)
    {
        var floor = buffer.Peak() * DbToGain(floorDb);
        var end = buffer.Length;
        while (end > 0 && Math.Abs(buffer[end - 1]) < floor)
        {
            end--;
        }
        end = Math.Max(end, Math.Min(buffer.Length, Samples(minimum)));
        return end == buffer.Length ? buffer : buffer[..end];
    }

    /// <summary>
    /// Folds everything rendered past <paramref name="loopLength"/> samples back onto the start, so a
    /// loop played end to start hears the tails of its last notes exactly as a longer piece would.
    /// </summary>
    public static double[] FoldLoop(this double[] buffer, int loopLength)
    {
        var loop = new double[loopLength];
        for (var i = 0; i < buffer.Length; i++)
        {
            loop[i % loopLength] += buffer[i];
        }
        return loop;
    }

    /// <summary>
    /// A seamless loop from a render of loop plus overlap: the overlap past the loop point is
    /// cross-faded into the start with equal power (for material with no common phase, like noise).
    /// </summary>
    public static double[] CrossfadeLoop(this double[] buffer, int loopLength)
    {
        var overlap = buffer.Length - loopLength;
        if (overlap <= 0)
        {
            throw new ArgumentException($"A cross-faded loop needs a render longer than its loop of {loopLength} samples.", nameof(buffer));
        }
        var loop = buffer[..loopLength];
        for (var i = 0; i < overlap; i++)
        {
            var t = (double)i / overlap;
            loop[i] = (buffer[i] * Math.Sin(0.5 * Math.PI * t)) + (buffer[loopLength + i] * Math.Cos(0.5 * Math.PI * t));
        }
        return loop;
    }

    public static double[] RemoveMean(this double[] buffer)
    {
        if (buffer.Length == 0)
        {
            return buffer;
        }
        var mean = buffer.Sum() / buffer.Length;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] -= mean;
        }
        return buffer;
    }
}
