using System.Collections;
using Engine.Core;

namespace Engine.Routines;

/// <summary>A running iterator routine. Yield <c>null</c> for the next frame, or one of the <see cref="Wait"/> instructions.</summary>
public sealed class Routine
{
    internal static readonly Routine Finished = new();

    private readonly Stack<IEnumerator> _stack = new(2);

    internal WaitKind Kind;
    internal double WakeTime;
    internal Func<bool>? Condition;
    internal bool ConditionValue;
    internal Routine? Awaited;
    internal ICustomWait? Custom;

    // A bare yield resumes in a later frame than the one it was made in, even when the routine began mid-frame.
    internal int ReadyFrame;

    private Routine()
    {
        IsRunning = false;
        Owner = null!;
    }

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
        IsRunning = true;
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; }

    internal void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        _stack.Clear();
        Condition = null;
        Awaited = null;
        Custom = null;
    }

    internal void Complete()
    {
        Stop();
        Owner.ForgetRoutine(this);
    }

    /// <summary>Advances to the next yield; false when the routine has ended.</summary>
    internal bool Step(World world)
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            var more = top.MoveNext();
            // The body may have stopped its own routine, say by destroying its owner.
            if (!IsRunning)
                return false;
            if (!more)
            {
                _stack.Pop();
                continue;
            }

            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }

            SetWait(world, yielded);
            return true;
        }

        return false;
    }

    private void SetWait(World world, object? yielded)
    {
        Condition = null;
        Awaited = null;
        Custom = null;
        switch (yielded)
        {
            case null:
                Kind = WaitKind.NextFrame;
                ReadyFrame = world.Time.NextFrame;
                break;
            case WaitSeconds s:
                Kind = WaitKind.ScaledTime;
                WakeTime = world.Time.TimeAsDouble + s.Seconds;
                break;
            case WaitRealSeconds s:
                Kind = WaitKind.RealTime;
                WakeTime = world.Time.UnscaledTimeAsDouble + s.Seconds;
                break;
            case WaitFixedStep:
                Kind = WaitKind.FixedStep;
                break;
            case WaitEndOfFrame:
                Kind = WaitKind.EndOfFrame;
                break;
            case WaitCondition c:
                Kind = WaitKind.Condition;
                Condition = c.Predicate;
                ConditionValue = c.ResumeWhen;
                break;
            case Routine r:
                Kind = WaitKind.Routine;
                Awaited = r;
                break;
            case ICustomWait custom:
                Kind = WaitKind.Custom;
                Custom = custom;
                break;
            default:
                // Anything else waits one frame, as a bare yield does.
                Kind = WaitKind.NextFrame;
                ReadyFrame = world.Time.NextFrame;
                break;
        }
    }
}

internal enum WaitKind
{
    NextFrame,
    ScaledTime,
    RealTime,
    FixedStep,
    EndOfFrame,
    Condition,
    Routine,
    Custom,
}

/// <summary>Something a routine can wait on that knows by itself when it is over (a tween, a scene load).</summary>
public interface ICustomWait
{
    bool KeepWaiting { get; }
}

public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitFixedStep
{
    internal WaitFixedStep()
    {
    }
}

public sealed class WaitEndOfFrame
{
    internal WaitEndOfFrame()
    {
    }
}

public sealed class WaitCondition
{
    internal WaitCondition(Func<bool> predicate, bool resumeWhen)
    {
        Predicate = predicate;
        ResumeWhen = resumeWhen;
    }

    internal Func<bool> Predicate { get; }
    internal bool ResumeWhen { get; }
}

/// <summary>The things a routine may yield. Time waits can be made once and yielded many times.</summary>
public static class Wait
{
    public static readonly WaitFixedStep FixedStep = new();
    public static readonly WaitEndOfFrame EndOfFrame = new();

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitCondition Until(Func<bool> predicate) => new(predicate, true);

    public static WaitCondition While(Func<bool> predicate) => new(predicate, false);
}
