using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Logging;

namespace Engine.Tweens;

/// <summary>
/// The tweens of one world: made from preallocated pools, driven once per frame in the tween phase, handed back to
/// the pools when killed. Reach it through <see cref="Of"/> or the static <see cref="Tween"/> facade.
/// </summary>
public sealed class TweenEngine
{
    public const int DefaultTweenCapacity = 200;
    public const int DefaultSequenceCapacity = 50;

    private readonly World _world;
    private readonly List<TweenNode> _active = new(DefaultTweenCapacity + DefaultSequenceCapacity);
    private readonly Stack<TweenerNode> _freeTweens = new(DefaultTweenCapacity);
    private readonly Stack<SequenceNode> _freeSequences = new(DefaultSequenceCapacity);
    private int _tweenCapacity;
    private int _sequenceCapacity;
    private int _tweensMade;
    private int _sequencesMade;

    // Above zero while tweens are being moved: nodes are then only marked dead, never recycled under a running traversal.
    private int _busy;
    private bool _needsCompaction;

    private TweenEngine(World world)
    {
        _world = world;
        Reserve(DefaultTweenCapacity, DefaultSequenceCapacity);
        world.AddPhaseHandler(FramePhase.Tweens, Update);
    }

    /// <summary>The engine of a world, made (and hooked into its frame) on first use.</summary>
    public static TweenEngine Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w => new TweenEngine(w));
    }

    /// <summary>The engine for tweens of a target: the world of its scene object, else the current world.</summary>
    public static TweenEngine For(object? target)
    {
        var world = target switch
        {
            Component c => c.SceneObject?.World,
            SceneObject o => o.World,
            Transform t => t.SceneObject.World,
            _ => null,
        } ?? World.Current;
        return world is null
            ? throw new InvalidOperationException("Tweens need a world: none is current on this flow (make one with new World()).")
            : Of(world);
    }

    public World World => _world;

    /// <summary>Log a warning when the pools grow (on by default).</summary>
    public bool Warnings { get; set; } = true;

    public int TweenCapacity => _tweenCapacity;

    public int SequenceCapacity => _sequenceCapacity;

    /// <summary>Tweens and sequences alive at the top level (those inside sequences are counted with them).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var node in _active)
            {
                if (node.Alive && node.Parent is null)
                    n++;
            }

            return n;
        }
    }

    /// <summary>Makes room for this many live tweens and sequences without allocating; never shrinks.</summary>
    public void SetCapacity(int tweens, int sequences = DefaultSequenceCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweens);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        Reserve(tweens, sequences);
    }

    // ---- making tweens ----

    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var node = NewTween(ValueOps<T>.Require(), duration);
        node.Getter = getter;
        node.Setter = setter;
        node.SetUserEnd(end);
        return new Tweener<T>(node);
    }

    /// <summary>
    /// A tween of a value of <paramref name="target"/>, which also becomes its kill target. The accessors are handed the
    /// target, so static lambdas make it without allocating; a destroyed scene target stops it quietly.
    /// </summary>
    public Tweener<T> To<TTarget, T>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T end, float duration)
        where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var node = NewTargeted(target, getter, setter, ValueOps<T>.Require(), duration);
        node.SetUserEnd(end);
        return new Tweener<T>(node);
    }

    /// <summary>A tween with no target that hands each value to <paramref name="onValue"/>.</summary>
    public Tweener<T> Virtual<T>(T from, T to, float duration, Action<T> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var node = NewTween(ValueOps<T>.Require(), duration);
        node.Setter = onValue;
        node.SetUserStart(from);
        node.SetUserEnd(to);
        return new Tweener<T>(node);
    }

    /// <summary>An empty sequence; it starts on the next frame unless paused.</summary>
    public Sequence Sequence() => new(NewSequence());

    /// <summary>Calls back after a delay (as a sequence: an interval, then the callback).</summary>
    public Sequence DelayedCall(float delay, Action callback, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var node = NewSequence();
        node.AppendInterval(CheckSeconds(delay, "delay"));
        node.PlaceCallback(node.Duration, callback);
        node.RealTime = realTime;
        return new Sequence(node);
    }

    // ---- acting on tweens by target or id ----

    /// <summary>Kills every top-level tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return ForEachMatch(targetOrId, static (node, complete) => node.Engine.Kill(node, complete), complete);
    }

    public int KillAll(bool complete = false) => ForEachMatch(null, static (node, complete) => node.Engine.Kill(node, complete), complete);

    public int Complete(object targetOrId, bool withCallbacks = true)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return ForEachMatch(targetOrId, static (node, callbacks) => node.CompleteNow(callbacks), withCallbacks);
    }

    /// <summary>Back to their start values, paused.</summary>
    public int Rewind(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return ForEachMatch(targetOrId, static (node, _) => node.Rewind(includeDelay: true), false);
    }

    /// <summary>A live, unfinished tween has this target or id.</summary>
    public bool IsTweening(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        foreach (var node in _active)
        {
            if (node.Alive && node.Parent is null && !node.IsComplete && Matches(node, targetOrId))
                return true;
        }

        return false;
    }

    private int ForEachMatch(object? targetOrId, Action<TweenNode, bool> act, bool flag)
    {
        var n = 0;
        _busy++;
        try
        {
            // Tweens made by the callbacks of these land past the span and are left alone; the entries within it
            // stay put, as nothing is recycled while busy, even when the list grows into a new array.
            var nodes = CollectionsMarshal.AsSpan(_active);
            for (var i = 0; i < nodes.Length; i++)
            {
                var node = nodes[i];
                if (!node.Alive || node.Parent is not null || (targetOrId is not null && !Matches(node, targetOrId)))
                    continue;
                act(node, flag);
                n++;
            }
        }
        finally
        {
            _busy--;
        }
        return n;
    }

    private static bool Matches(TweenNode node, object targetOrId) =>
        ReferenceEquals(node.Target, targetOrId) || (node.Id is not null && node.Id.Equals(targetOrId));

    // ---- the frame ----

    private void Update()
    {
        var time = _world.Time;
        var scaled = time.FrameDeltaTime;
        var real = time.UnscaledDeltaTime;
        _busy++;
        try
        {
            // Tweens made during this pass wait for the next frame.
            var nodes = CollectionsMarshal.AsSpan(_active);
            for (var i = 0; i < nodes.Length; i++)
            {
                var node = nodes[i];
                if (!node.Alive || node.Parent is not null)
                    continue;
                if (node.Paused || node.IsComplete)
                {
                    // Not running, but it must not keep a destroyed object (and its pool slot) for good.
                    if (node.TargetDead)
                        Kill(node, complete: false);
                    continue;
                }

                try
                {
                    node.Advance(node.RealTime ? real : scaled);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "A tween failed and was killed");
                    Kill(node, complete: false);
                }
            }
        }
        finally
        {
            _busy--;
        }

        Compact();
    }

    internal void Kill(TweenNode node, bool complete)
    {
        if (!node.Alive || node.Parent is not null)
            return;
        if (complete && node.Moving && !node.IsEndless)
        {
            // Asked from one of its own callbacks: finish this move first, then complete and kill.
            node.KillWhenMoved();
            return;
        }

        if (complete)
        {
            node.CompleteNow(withCallbacks: true);
            if (!node.Alive)
                return;
        }

        MarkDead(node);
        _needsCompaction = true;
        node.Fire(node.OnKillCallback);
    }

    /// <summary>Moves a top-level tween into a sequence, which drives it from now on.</summary>
    internal void Adopt(SequenceNode sequence, TweenNode child, double at)
    {
        sequence.Place(child, at);
        _needsCompaction = true;
    }

    // Handle calls from game code move clocks and run callbacks too, so they hold recycling off while they do.
    // What they kill is recycled at the end of the next frame, or sooner when a pool runs dry.

    internal void KillFromHandle(TweenNode node, bool complete)
    {
        _busy++;
        try
        {
            Kill(node, complete);
        }
        finally
        {
            _busy--;
        }
    }

    internal void CompleteFromHandle(TweenNode node, bool withCallbacks)
    {
        _busy++;
        try
        {
            node.CompleteNow(withCallbacks);
        }
        finally
        {
            _busy--;
        }
    }

    internal void GotoFromHandle(TweenNode node, float time, bool andPlay, bool runCallbacks)
    {
        _busy++;
        try
        {
            node.Goto(time, andPlay, runCallbacks);
        }
        finally
        {
            _busy--;
        }
    }

    internal void RewindFromHandle(TweenNode node, bool includeDelay, bool play)
    {
        _busy++;
        try
        {
            node.Rewind(includeDelay);
            node.Paused = !play;
        }
        finally
        {
            _busy--;
        }
    }

    private static void MarkDead(TweenNode node)
    {
        node.Alive = false;
        node.Version++;
        if (node is SequenceNode s)
        {
            for (var i = 0; i < s.Count; i++)
            {
                if (s.ChildAt(i) is { } child)
                    MarkDead(child);
            }
        }
    }

    /// <summary>Drops dead and nested nodes from the top-level list and recycles the dead ones, when nothing is running.</summary>
    private void Compact()
    {
        if (!_needsCompaction || _busy > 0)
            return;
        _needsCompaction = false;
        var kept = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var node = _active[i];
            if (node.InPool || node.Parent is not null)
                continue;
            if (!node.Alive)
            {
                Recycle(node);
                continue;
            }

            _active[kept++] = node;
        }

        _active.RemoveRange(kept, _active.Count - kept);
    }

    private void Recycle(TweenNode node)
    {
        if (node is SequenceNode s)
        {
            for (var i = 0; i < s.Count; i++)
            {
                if (s.ChildAt(i) is { } child)
                    Recycle(child);
            }
        }

        node.Reset();
        node.InPool = true;
        if (node is TweenerNode t)
            _freeTweens.Push(t);
        else
            _freeSequences.Push((SequenceNode)node);
    }

    // ---- pools ----

    internal TweenerNode NewTween(ValueKind kind, float duration)
    {
        if (_freeTweens.Count == 0)
            Compact();
        if (_freeTweens.Count == 0)
            Grow(_tweenCapacity, _tweensMade + 1, isSequence: false);
        var node = _freeTweens.Pop();
        node.Kind = kind;
        node.Duration = CheckSeconds(duration, "duration");
        Activate(node);
        return node;
    }

    internal TweenerNode NewTargeted<TTarget, T>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, ValueKind kind, float duration)
        where TTarget : class
    {
        var node = NewTween(kind, duration);
        node.Getter = getter;
        node.Setter = setter;
        node.Accessor = target;
        node.Targeted = true;
        node.SetTarget(target);
        return node;
    }

    internal SequenceNode NewSequence()
    {
        if (_freeSequences.Count == 0)
            Compact();
        if (_freeSequences.Count == 0)
            Grow(_sequenceCapacity, _sequencesMade + 1, isSequence: true);
        var node = _freeSequences.Pop();
        Activate(node);
        return node;
    }

    private void Activate(TweenNode node)
    {
        node.InPool = false;
        node.Alive = true;
        _active.Add(node);
    }

    private void Grow(int capacity, int needed, bool isSequence)
    {
        var grown = Math.Max(needed, capacity + Math.Max(capacity / 2, 8));
        if (Warnings)
        {
            Log.Warning($"More than {capacity} {(isSequence ? "sequences" : "tweens")} are alive at once; the pool grows to {grown}. " +
                        "Raise it with Tween.SetCapacity, or silence this with Tween.SetWarnings(false).");
        }

        if (isSequence)
            Reserve(_tweenCapacity, grown);
        else
            Reserve(grown, _sequenceCapacity);
    }

    private void Reserve(int tweens, int sequences)
    {
        while (_tweensMade < tweens)
        {
            var node = new TweenerNode(this);
            node.Reset();
            node.InPool = true;
            _freeTweens.Push(node);
            _tweensMade++;
        }

        while (_sequencesMade < sequences)
        {
            var node = new SequenceNode(this);
            node.Reset();
            node.InPool = true;
            _freeSequences.Push(node);
            _sequencesMade++;
        }

        _tweenCapacity = Math.Max(_tweenCapacity, tweens);
        _sequenceCapacity = Math.Max(_sequenceCapacity, sequences);
        if (_active.Capacity < _tweenCapacity + _sequenceCapacity)
            _active.Capacity = _tweenCapacity + _sequenceCapacity;
    }

    internal static float CheckSeconds(float seconds, string what)
    {
        if (seconds >= 0f && !float.IsInfinity(seconds))
            return seconds;
        Log.Warning($"A tween {what} of {seconds} s is not a finite number of seconds of zero or more; 0 is used.");
        return 0f;
    }
}
