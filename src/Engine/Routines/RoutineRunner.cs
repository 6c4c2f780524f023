using Engine.Core;
using Engine.Logging;

namespace Engine.Routines;

/// <summary>Resumes the routines of one world at their points in the frame: after Update, after each fixed step, at the end of the frame.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private List<Routine> _active = new(64);
    private List<Routine> _next = new(64);

    internal RoutineRunner(World world) => _world = world;

    public int Count => _active.Count;

    internal void Start(Routine routine)
    {
        // The first step runs at once, inside StartRoutine.
        if (Advance(routine))
            _active.Add(routine);
    }

    internal void RunFrame() => Run(WaitKind.NextFrame);

    internal void RunFixedStep() => Run(WaitKind.FixedStep);

    internal void RunEndOfFrame() => Run(WaitKind.EndOfFrame);

    private void Run(WaitKind stage)
    {
        // Routines started during the pass land in _active after the swap and wait for the next pass.
        var current = _active;
        _active = _next;
        _next = current;
        foreach (var routine in current)
        {
            if (!routine.IsRunning || (IsDue(routine, stage) && !Advance(routine)))
                continue;
            _active.Add(routine);
        }

        current.Clear();
    }

    // Fixed-step and end-of-frame waits answer only to their own pass; every other wait to the frame pass.
    private bool IsDue(Routine r, WaitKind stage) => r.Kind switch
    {
        WaitKind.FixedStep or WaitKind.EndOfFrame => stage == r.Kind,
        _ when stage != WaitKind.NextFrame => false,
        WaitKind.NextFrame => _world.Time.FrameCount >= r.ReadyFrame,
        WaitKind.ScaledTime => _world.Time.TimeAsDouble >= r.WakeTime,
        WaitKind.RealTime => _world.Time.UnscaledTimeAsDouble >= r.WakeTime,
        WaitKind.Condition => Test(r),
        WaitKind.Routine => r.Awaited is null || !r.Awaited.IsRunning,
        WaitKind.Custom => Keep(r),
        _ => true,
    };

    private bool Test(Routine r)
    {
        try
        {
            return r.Condition!() == r.ConditionValue;
        }
        catch (Exception e)
        {
            Fail(r, e);
            return false;
        }
    }

    private bool Keep(Routine r)
    {
        try
        {
            return !r.Custom!.KeepWaiting;
        }
        catch (Exception e)
        {
            Fail(r, e);
            return false;
        }
    }

    private bool Advance(Routine r)
    {
        try
        {
            if (r.Step(_world) && r.IsRunning)
                return true;
        }
        catch (Exception e)
        {
            Fail(r, e);
            return false;
        }

        r.Complete();
        return false;
    }

    private static void Fail(Routine r, Exception e)
    {
        Log.Exception(e, $"Routine of {r.Owner.GetType().Name} on '{r.Owner.SceneObject.Name}' failed");
        r.Complete();
    }
}
