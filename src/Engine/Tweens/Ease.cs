/*
 * Shapes a linear progress fraction into an eased one, without any stored state. Evaluate settles
 * the ends and NaN first, so the formulas in its switch only ever see t strictly between 0 and 1.
 * The optional shape arguments pass through Or, which swaps NaN for a default, and the elastic
 * cases then get usable numbers from ElasticShape. The back and elastic curves leave the range 0
 * to 1 on the way, so callers must accept results outside it.
 */
namespace Engine.Tweens;

/// <summary>The standard easing curves. Tweens default to <see cref="OutQuad"/>, sequences to <see cref="Linear"/>.</summary>
public enum Ease
{
    /// <summary>
    /// The numbers are implicit: a member inserted in the middle renumbers those after it, and one
    /// without a case in Evaluate behaves as linear.
    /// </summary>
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InElastic,
    OutElastic,
    InOutElastic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>The easing functions, each mapping 0 to 0 and 1 to 1.</summary>
public static class Easing
{
    /// <summary>How far the back eases overshoot by default (10%).</summary>
    public const float DefaultOvershoot = 1.70158f;

    public const float DefaultElasticAmplitude = 1f;
    public const float DefaultElasticPeriod = 0.3f;
    /// <summary>
    /// Longer than the plain default because the in-out curve runs over -1 to 1: 0.45 there covers
    /// only 0.225 of t.
    /// </summary>
    public const float DefaultInOutElasticPeriod = 0.45f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// The eased fraction for <paramref name="t"/> in [0, 1] (clamped). <paramref name="overshootOrAmplitude"/> is the
    /// back eases' overshoot or the elastic eases' amplitude, <paramref name="period"/> the elastic period; NaN means the default.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = float.NaN, float period = float.NaN)
    {
        // Written as a negated comparison so that NaN also lands here and gives 0.
        if (!(t > 0f))
            return 0f;
        // The exact ends matter: the OutExpo formula would stop at about 0.999 for t = 1, and
        // InExpo would start at about 0.001.
        if (t >= 1f)
            return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // The in-out power curves join two mirrored halves at 0.5. For t = 0.75 the inner term
            // is 0.5, its square 0.25, and the result 1 - 0.125 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - (Sq(-2f * t + 2f) / 2f);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - (Cube(-2f * t + 2f) / 2f);
            case Ease.InQuart: return Sq(t * t);
            case Ease.OutQuart: return 1f - Sq(Sq(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Sq(t * t) : 1f - (Sq(Sq(-2f * t + 2f)) / 2f);
            case Ease.InQuint: return Sq(t * t) * t;
            case Ease.OutQuint: return 1f - (Sq(Sq(1f - t)) * (1f - t));
            case Ease.InOutQuint: return t < 0.5f ? 16f * Sq(t * t) * t : 1f - (Sq(Sq(-2f * t + 2f)) * (-2f * t + 2f) / 2f);
            case Ease.InExpo: return MathF.Pow(2f, (10f * t) - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - (t * t));
            case Ease.OutCirc: return MathF.Sqrt(1f - Sq(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - Sq(2f * t))) / 2f : (MathF.Sqrt(1f - Sq(-2f * t + 2f)) + 1f) / 2f;
            case Ease.InBack:
            {
                var s = Or(overshootOrAmplitude, DefaultOvershoot);
                // Negative while t is below s / (s + 1), about 0.63 by default; the lowest point
                // is about -0.1, near t = 0.42.
                return (s + 1f) * t * t * t - s * t * t;
            }

            case Ease.OutBack:
            {
                var s = Or(overshootOrAmplitude, DefaultOvershoot);
                var u = t - 1f;
                // InBack mirrored, 1 - InBack(1 - t), so the overshoot comes near the end and
                // peaks at about 1.1.
                return 1f + ((s + 1f) * u * u * u) + (s * u * u);
            }

            case Ease.InOutBack:
            {
                // Each half is drawn at half height, which would halve the overshoot too; the
                // larger factor brings it back to about 10%.
                var s = Or(overshootOrAmplitude, DefaultOvershoot) * 1.525f;
                return t < 0.5f
                    ? Sq(2f * t) * (((s + 1f) * 2f * t) - s) / 2f
                    : ((Sq((2f * t) - 2f) * (((s + 1f) * ((t * 2f) - 2f)) + s)) + 2f) / 2f;
            }

            case Ease.InElastic:
            {
                var (a, p, shift) = ElasticShape(Or(overshootOrAmplitude, DefaultElasticAmplitude), Or(period, DefaultElasticPeriod));
                var u = t - 1f;
                // At t = 1 the sine of the phase shift is 1 / a, which cancels the amplitude, so
                // the curve runs into 1 without a jump.
                return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - shift) * TwoPi / p));
            }
            case Ease.OutElastic:
            {
                var (a, p, shift) = ElasticShape(Or(overshootOrAmplitude, DefaultElasticAmplitude), Or(period, DefaultElasticPeriod));
                return (a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * TwoPi / p)) + 1f;
            }

            case Ease.InOutElastic:
            {
                var (a, p, shift) = ElasticShape(Or(overshootOrAmplitude, DefaultElasticAmplitude), Or(period, DefaultInOutElasticPeriod));
                // Centred on the middle, where both branches give 0.5 and so meet.
                var u = (2f * t) - 1f;
                return u < 0f
                    ? -0.5f * a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - shift) * TwoPi / p)
                    : (0.5f * a * MathF.Pow(2f, -10f * u) * MathF.Sin((u - shift) * TwoPi / p)) + 1f;
            }

            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            // Each half replays the whole bounce at double speed and half height: t = 0.25 gives
            // (1 - BounceOut(0.5)) / 2, about 0.117.
            case Ease.InOutBounce: return t < 0.5f ? (1f - BounceOut(1f - (2f * t))) / 2f : (1f + BounceOut((2f * t) - 1f)) / 2f;
            default: return t;
        }
    }

    private static float Sq(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// NaN marks "not given", so zero remains a real value: an overshoot of 0 turns InBack into
    /// plain t cubed.
    /// </summary>
    private static float Or(float value, float fallback) => float.IsNaN(value) ? fallback : value;

    // The classic elastic: an amplitude below one is raised to one, which puts the phase shift at a quarter period.
    private static (float Amplitude, float Period, float Shift) ElasticShape(float amplitude, float period)
    {
        // The period is a divisor in the callers; zero, negative and NaN are all replaced.
        if (!(period > 0f))
            period = DefaultElasticPeriod;
        if (!(amplitude >= 1f))
            return (1f, period, period / 4f);
        // Needs an amplitude of at least 1, or Asin returns NaN. Amplitude 2 gives a twelfth of
        // the period; amplitude 1 gives a quarter, in line with the branch above.
        return (amplitude, period, period / TwoPi * MathF.Asin(1f / amplitude));
    }

    /// <summary>
    /// Four parabolas of equal steepness that touch 1 where they join. Each later one is shifted to
    /// its own centre and lifted to its lowest value: t = 0.5 falls in the second and gives
    /// 0.015625 + 0.75 = 0.765625.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
