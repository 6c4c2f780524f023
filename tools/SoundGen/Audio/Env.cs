namespace SoundGen.Audio;

/// <summary>Amplitude envelopes as functions of seconds since the event's start.</summary>
internal static class Env
{
    /// <summary>A smooth rise over <paramref name="attack"/>, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static Func<double, double> Perc(double attack, double decay) => t =>
    {
        if (t < 0.0)
        {
            return 0.0;
        }
        if (t < attack)
        {
            var x = t / attack;
            return x * x * (3.0 - (2.0 * x));
        }
        return Math.Exp(-(t - attack) / decay);
    };

    /// <summary>Attack, hold at full level, then release to zero: a held note or a beep.</summary>
    public static Func<double, double> Gate(double attack, double hold, double release) => t =>
    {
        if (t < 0.0)
        {
            return 0.0;
        }
        if (t < attack)
        {
            return Smooth(t / attack);
        }
        if (t < attack + hold)
        {
            return 1.0;
        }
        var r = (t - attack - hold) / release;
        return r >= 1.0 ? 0.0 : Smooth(1.0 - r);
    };

    /// <summary>Attack, decay to a sustain level held for <paramref name="hold"/>, release to zero.</summary>
    public static Func<double, double> Adsr(double attack, double decay, double sustain, double hold, double release) => t =>
    {
        if (t < 0.0)
        {
            return 0.0;
        }
        if (t < attack)
        {
            return Smooth(t / attack);
        }
        var level = sustain + ((1.0 - sustain) * Math.Exp(-(t - attack) / decay));
        if (t < attack + hold)
        {
            return level;
        }
        var atRelease = sustain + ((1.0 - sustain) * Math.Exp(-hold / decay));
        var r = (t - attack - hold) / release;
        return r >= 1.0 ? 0.0 : atRelease * Smooth(1.0 - r);
    };

    /// <summary>A swell that rises over <paramref name="rise"/> and falls over <paramref name="fall"/>: a whoosh.</summary>
    public static Func<double, double> Hump(double rise, double fall) => t =>
    {
        if (t <= 0.0 || t >= rise + fall)
        {
            return 0.0;
        }
        return t < rise ? Smooth(t / rise) : Smooth(1.0 - ((t - rise) / fall));
    };

    public static double Smooth(double x)
    {
        x = Math.Clamp(x, 0.0, 1.0);
        return x * x * (3.0 - (2.0 * x));
    }

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="time"/> seconds, then steady.</summary>
    public static Func<double, double> Glide(double from, double to, double time) => t =>
        t >= time ? to : from * Math.Pow(to / from, Math.Max(t, 0.0) / time);
}
