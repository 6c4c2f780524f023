using Engine.Curves;

namespace Engine.Tweens;

/// <summary>
/// Settings and controls shared by every kind of tween handle. The settings return the handle, so calls chain.
/// A tween inside a sequence is driven by it: its controls do nothing, and its delay and loops must be set before
/// it is placed.
/// </summary>
public static class TweenExtensions
{
    public static T SetDelay<T>(this T tween, float seconds) where T : struct, ITween
    {
        if (tween.Live is { } n)
        {
            Unplaced(n, "delay");
            n.Delay = TweenEngine.CheckSeconds(seconds, "delay");
        }

        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> rounds; -1 (any negative) loops forever; 0 counts as 1.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : struct, ITween
    {
        if (tween.Live is { } n)
        {
            Unplaced(n, "loops");
            n.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
            n.LoopType = loopType;
        }

        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : struct, ITween
    {
        if (tween.Live is { } n)
        {
            n.Ease = ease;
            n.EaseCurve = null;
            n.EaseParam1 = float.NaN;
            n.EaseParam2 = float.NaN;
        }

        return tween;
    }

    /// <summary>A back ease with its own overshoot (1.70158 is the default).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : struct, ITween
    {
        tween.SetEase(ease);
        if (tween.Live is { } n)
            n.EaseParam1 = overshoot;
        return tween;
    }

    /// <summary>An elastic ease with its own amplitude and period.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float amplitude, float period) where T : struct, ITween
    {
        tween.SetEase(ease);
        if (tween.Live is { } n)
        {
            n.EaseParam1 = amplitude;
            n.EaseParam2 = period;
        }

        return tween;
    }

    /// <summary>Eases by an authored curve that maps the normalised time to the eased fraction.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : struct, ITween
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (tween.Live is { } n)
            n.EaseCurve = curve;
        return tween;
    }

    /// <summary>Runs on real (unscaled) time, so slow motion does not slow it.</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : struct, ITween
    {
        if (tween.Live is { } n)
            n.RealTime = realTime;
        return tween;
    }

    /// <summary>What <see cref="Tween.Kill"/> finds it by; a destroyed scene object or component as target stops it quietly.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : struct, ITween
    {
        tween.Live?.SetTarget(target);
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : struct, ITween
    {
        if (tween.Live is { } n)
            n.Id = id;
        return tween;
    }

    /// <summary>Killed on completion (the default); otherwise it stays, complete, until killed, and can be rewound.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : struct, ITween
    {
        if (tween.Live is { } n)
            n.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Once, when the tween first starts (after its delay).</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : struct, ITween
    {
        if (tween.Live is { } n)
            n.OnStartCallback = callback;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action? callback) where T : struct, ITween
    {
        if (tween.Live is { } n)
            n.OnUpdateCallback = callback;
        return tween;
    }

    /// <summary>At the end of every round.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : struct, ITween
    {
        if (tween.Live is { } n)
            n.OnStepCompleteCallback = callback;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? callback) where T : struct, ITween
    {
        if (tween.Live is { } n)
            n.OnCompleteCallback = callback;
        return tween;
    }

    /// <summary>When it is killed, for whatever reason (completion included, when it kills itself then).</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : struct, ITween
    {
        if (tween.Live is { } n)
            n.OnKillCallback = callback;
        return tween;
    }

    public static T Pause<T>(this T tween) where T : struct, ITween
    {
        if (tween.Live is { Parent: null } n)
            n.Paused = true;
        return tween;
    }

    public static T Play<T>(this T tween) where T : struct, ITween
    {
        if (tween.Live is { Parent: null } n)
            n.Paused = false;
        return tween;
    }

    /// <summary>
    /// Stops it. With <paramref name="complete"/> it first jumps to its end and runs what that passes (asked from one of its
    /// own callbacks, once the step that callback belongs to is done); an endless loop cannot complete.
    /// </summary>
    public static void Kill<T>(this T tween, bool complete = false) where T : struct, ITween
    {
        if (tween.Live is { Parent: null } n)
            n.Engine.KillFromHandle(n, complete);
    }

    /// <summary>Jumps to the end, running the callbacks passed unless told not to. Does nothing to an endless loop.</summary>
    public static void Complete<T>(this T tween, bool withCallbacks = true) where T : struct, ITween
    {
        if (tween.Live is { Parent: null } n)
            n.Engine.CompleteFromHandle(n, withCallbacks);
    }

    /// <summary>Back to the start values, paused.</summary>
    public static void Rewind<T>(this T tween, bool includeDelay = true) where T : struct, ITween
    {
        if (tween.Live is { Parent: null } n)
            n.Engine.RewindFromHandle(n, includeDelay, play: false);
    }

    /// <summary>Back to the start and playing again.</summary>
    public static void Restart<T>(this T tween, bool includeDelay = true) where T : struct, ITween
    {
        if (tween.Live is { Parent: null } n)
            n.Engine.RewindFromHandle(n, includeDelay, play: true);
    }

    /// <summary>
    /// Jumps to <paramref name="seconds"/> from the start (after the delay, loops counted). Going forward it runs the
    /// callbacks passed when <paramref name="runCallbacks"/>; going back it runs none. Paused afterwards unless <paramref name="andPlay"/>.
    /// </summary>
    public static void Goto<T>(this T tween, float seconds, bool andPlay = false, bool runCallbacks = false) where T : struct, ITween
    {
        if (tween.Live is { Parent: null } n)
            n.Engine.GotoFromHandle(n, seconds, andPlay, runCallbacks);
    }

    /// <summary>Seconds it lasts, without its delay; infinite for an endless loop when loops are counted; 0 for an inactive handle.</summary>
    public static float Duration<T>(this T tween, bool includeLoops = true) where T : struct, ITween
    {
        if (tween.Live is not { } n)
            return 0f;
        return (float)(includeLoops ? n.Full : n.Duration);
    }

    /// <summary>Seconds played, without the delay; within the present round unless loops are counted.</summary>
    public static float Elapsed<T>(this T tween, bool includeLoops = true) where T : struct, ITween
    {
        if (tween.Live is not { } n || n.BeforeStart)
            return 0f;
        if (includeLoops)
            return (float)n.Elapsed;
        var (_, fraction) = n.RoundAt(n.Elapsed);
        return (float)(fraction * n.Duration);
    }

    /// <summary>Yield this from a routine to wait until the tween completes or is killed.</summary>
    public static TweenWait WaitForCompletion<T>(this T tween) where T : struct, ITween => new(tween.Live);

    private static void Unplaced(TweenNode n, string what)
    {
        if (n.Parent is not null)
            throw new InvalidOperationException($"The {what} of a tween inside a sequence is fixed; set it before placing the tween.");
    }
}
