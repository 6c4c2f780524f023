using Engine.Core;
using Engine.Curves;
using Engine.Logging;

namespace Engine.Tweens;

/// <summary>
/// The pooled state behind a tween or a sequence. A node's clock runs from "before the start" through
/// [0, <see cref="Full"/>] (its delay excluded); every move of the clock renders the new position and, when asked,
/// runs the callbacks passed on the way. Handles hold the node with the <see cref="Version"/> they were issued at;
/// killing bumps it, so an old handle never reaches the node's next life.
/// </summary>
internal abstract class TweenNode
{
    // Frame times are single-precision sums; positions this close to a boundary count as on it.
    internal const double Eps = 1e-5;

    protected TweenNode(TweenEngine engine) => Engine = engine;

    internal TweenEngine Engine { get; }

    internal int Version;
    internal bool Alive;
    internal bool InPool;
    internal SequenceNode? Parent;

    // Settings.
    internal double Duration;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal float Delay;
    internal Ease Ease;
    internal float EaseParam1 = float.NaN;
    internal float EaseParam2 = float.NaN;
    internal AnimationCurve? EaseCurve;
    internal bool RealTime;
    internal bool AutoKill = true;
    internal bool Paused;
    internal object? Target;
    internal object? Id;
    private SceneObject? _aliveObject;
    private Component? _aliveComponent;

    internal Action? OnStartCallback;
    internal Action? OnUpdateCallback;
    internal Action? OnStepCompleteCallback;
    internal Action? OnCompleteCallback;
    internal Action? OnKillCallback;

    // Clock.
    internal bool DelayDone;
    internal float DelayElapsed;
    internal bool Started;
    internal bool BeforeStart = true;
    internal double Elapsed;
    internal bool IsComplete;

    // Above zero while the clock moves. A kill with completion asked by a callback of that move waits for the move
    // to end: the clock may already stand at its goal, and killing at once would drop the steps still to run.
    private int _moving;
    private bool _killWhenMoved;

    internal bool Moving => _moving > 0;

    internal bool IsEndless => Loops < 0;

    /// <summary>All rounds; infinite for an endless loop.</summary>
    internal double Full => Loops < 0 ? double.PositiveInfinity : Duration * Loops;

    internal TweenNode Root
    {
        get
        {
            var n = this;
            while (n.Parent is not null)
                n = n.Parent;
            return n;
        }
    }

    internal void SetTarget(object? target)
    {
        Target = target;
        _aliveObject = null;
        _aliveComponent = null;
        switch (target)
        {
            case Component c: _aliveComponent = c; break;
            case SceneObject o: _aliveObject = o; break;
            case Transform t: _aliveObject = t.SceneObject; break;
        }
    }

    /// <summary>The target is a scene thing that has been destroyed.</summary>
    internal bool TargetDead =>
        (_aliveComponent is not null && !_aliveComponent.IsAlive) || (_aliveObject is not null && !_aliveObject.IsAlive);

    internal float EaseAt(float t)
    {
        if (EaseCurve is not null)
            return EaseCurve.Evaluate(t);
        return Easing.Evaluate(Ease, t, EaseParam1, EaseParam2);
    }

    /// <summary>Runs a callback; a failure is logged and the tween goes on. False when the callback killed this tween.</summary>
    internal bool Fire(Action? callback)
    {
        if (callback is null)
            return Alive;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, "A tween callback failed");
        }

        return Alive;
    }

    /// <summary>Round index and fraction of it at an elapsed time; a time on a boundary is the end of the earlier round.</summary>
    internal (int Round, double Fraction) RoundAt(double elapsed)
    {
        if (Duration <= 0d)
            return (Loops > 0 ? Loops - 1 : 0, 1d);
        var q = Snap(elapsed / Duration);
        if (q <= 0d)
            return (0, 0d);
        var k = (int)Math.Min(Math.Ceiling(q) - 1d, int.MaxValue - 1);
        if (Loops > 0 && k > Loops - 1)
            k = Loops - 1;
        return (k, Math.Min(q - k, 1d));
    }

    /// <summary>How many rounds have ended by an elapsed time.</summary>
    internal int RoundsDone(double elapsed)
    {
        if (Duration <= 0d)
            return elapsed >= 0d ? Math.Max(Loops, 1) : 0;
        var done = (int)Math.Min(Math.Floor(Snap(elapsed / Duration)), int.MaxValue);
        return Loops > 0 ? Math.Min(done, Loops) : done;
    }

    private double Snap(double rounds)
    {
        var whole = Math.Round(rounds);
        return Math.Abs(rounds - whole) * Duration < Eps ? whole : rounds;
    }

    /// <summary>The fraction of the animation shown in a round, backwards on the odd rounds of a back-and-forth loop.</summary>
    internal double Directed(int round, double fraction) =>
        LoopType == LoopType.Yoyo && (round & 1) == 1 ? 1d - fraction : fraction;

    /// <summary>Moves the clock; a negative time means before the start.</summary>
    internal void MoveTo(double target, bool fire)
    {
        _moving++;
        try
        {
            Move(target, fire);
        }
        finally
        {
            _moving--;
        }

        if (_moving == 0 && _killWhenMoved)
        {
            _killWhenMoved = false;
            if (Alive)
                Engine.Kill(this, complete: true);
        }
    }

    internal void KillWhenMoved() => _killWhenMoved = true;

    private void Move(double target, bool fire)
    {
        if (target < 0d)
        {
            if (!BeforeStart)
                GoBeforeStart(fire);
            return;
        }

        var full = Full;
        if (target > full || full - target < Eps)
            target = full;

        if (BeforeStart)
        {
            BeforeStart = false;
            Elapsed = 0d;
            if (!Started)
            {
                Started = true;
                Begin();
                if (!Alive || (fire && !Fire(OnStartCallback)))
                    return;
            }

            Forward(0d, target, fromBeforeStart: true, fire);
        }
        else if (target > Elapsed)
        {
            Forward(Elapsed, target, fromBeforeStart: false, fire);
        }
        else if (target < Elapsed)
        {
            Backward(Elapsed, target, fire);
        }
    }

    /// <summary>One frame of a tween the engine drives (not one inside a sequence).</summary>
    internal void Advance(float dt)
    {
        if (TargetDead)
        {
            // Its object is gone: stop without touching it, and without a word.
            Engine.Kill(this, complete: false);
            return;
        }

        if (!DelayDone)
        {
            DelayElapsed += dt;
            if (DelayElapsed + Eps < Delay)
                return;
            dt = Math.Max(0f, DelayElapsed - Delay);
            DelayDone = true;
        }

        if (IsEndless && Duration <= Eps)
            PulseInstantRound();
        else
            MoveTo((BeforeStart ? 0d : Elapsed) + dt, fire: true);

        if (Alive && IsComplete && AutoKill)
            Engine.Kill(this, complete: false);
    }

    // An endless loop of rounds that take no time plays one round per frame rather than all of them at once.
    private void PulseInstantRound()
    {
        if (!Started)
        {
            Started = true;
            BeforeStart = false;
            Begin();
            if (!Alive || !Fire(OnStartCallback))
                return;
        }

        BeforeStart = false;
        PlayInstantRound();
        if (!Alive || !Fire(OnUpdateCallback))
            return;
        Fire(OnStepCompleteCallback);
    }

    internal void CompleteNow(bool withCallbacks)
    {
        if (IsEndless)
            return;
        DelayDone = true;
        MoveTo(Full, withCallbacks);
        if (Alive && IsComplete && AutoKill)
            Engine.Kill(this, complete: false);
    }

    internal void Goto(float time, bool andPlay, bool runCallbacks)
    {
        DelayDone = true;
        double target = float.IsNaN(time) ? 0d : Math.Max(0d, time);
        if (target > Full)
            target = Full;
        if (BeforeStart || target >= Elapsed)
        {
            MoveTo(target, runCallbacks);
        }
        else
        {
            // Jumping back passes no callbacks: unwind silently, then come forward silently.
            GoBeforeStart(fire: false);
            MoveTo(target, fire: false);
        }

        if (!Alive)
            return;
        Paused = !andPlay;
        if (IsComplete && AutoKill)
            Engine.Kill(this, complete: false);
    }

    internal void Rewind(bool includeDelay)
    {
        GoBeforeStart(fire: false);
        if (includeDelay)
        {
            DelayDone = false;
            DelayElapsed = 0f;
        }

        Paused = true;
    }

    /// <summary>Everything back as it was before the first frame.</summary>
    internal virtual void Reset()
    {
        Parent = null;
        Duration = 0d;
        Loops = 1;
        LoopType = LoopType.Restart;
        Delay = 0f;
        Ease = Ease.Linear;
        EaseParam1 = float.NaN;
        EaseParam2 = float.NaN;
        EaseCurve = null;
        RealTime = false;
        AutoKill = true;
        Paused = false;
        SetTarget(null);
        Id = null;
        OnStartCallback = null;
        OnUpdateCallback = null;
        OnStepCompleteCallback = null;
        OnCompleteCallback = null;
        OnKillCallback = null;
        DelayDone = false;
        DelayElapsed = 0f;
        Started = false;
        BeforeStart = true;
        Elapsed = 0d;
        IsComplete = false;
        _moving = 0;
        _killWhenMoved = false;
    }

    /// <summary>The first time the clock leaves "before the start": start values are taken here.</summary>
    protected abstract void Begin();

    protected abstract void Forward(double from, double to, bool fromBeforeStart, bool fire);

    protected abstract void Backward(double from, double to, bool fire);

    internal abstract void GoBeforeStart(bool fire);

    protected abstract void PlayInstantRound();
}
