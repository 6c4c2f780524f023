using Engine.Routines;

namespace Engine.Tweens;

/// <summary>
/// A handle to a tween or a sequence: <see cref="TweenHandle"/>, <see cref="Tweener{T}"/> or <see cref="Sequence"/>. A handle
/// whose tween was killed (and perhaps reused) is inactive, and everything asked of it does nothing. The default handle
/// is inactive too, so a field can start as "none".
/// </summary>
public interface ITween
{
    internal TweenNode? Live { get; }
}

/// <summary>A handle to any tween or sequence.</summary>
public readonly struct TweenHandle : ITween, IEquatable<TweenHandle>
{
    private readonly TweenNode? _node;
    private readonly int _version;

    internal TweenHandle(TweenNode? node, int version)
    {
        _node = node;
        _version = version;
    }

    TweenNode? ITween.Live => Node;

    internal TweenNode? RawNode => _node;

    private TweenNode? Node => _node is not null && _node.Version == _version ? _node : null;

    /// <summary>Alive: neither killed nor finished and recycled.</summary>
    public bool IsActive => TweenState.IsActive(Node);

    /// <summary>Active, not paused and not complete (also while waiting out its delay).</summary>
    public bool IsPlaying => TweenState.IsPlaying(Node);

    public bool IsComplete => TweenState.IsComplete(Node);

    public int CompletedLoops => TweenState.CompletedLoops(Node);

    public bool Equals(TweenHandle other) => ReferenceEquals(_node, other._node) && _version == other._version;

    public override bool Equals(object? obj) => obj is TweenHandle t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(_node, _version);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}

/// <summary>A handle to a tween of one value of type <typeparamref name="T"/>.</summary>
public readonly struct Tweener<T> : ITween
{
    private readonly TweenerNode? _node;
    private readonly int _version;

    internal Tweener(TweenerNode node)
    {
        _node = node;
        _version = node.Version;
    }

    TweenNode? ITween.Live => Node;

    internal TweenNode? RawNode => _node;

    private TweenerNode? Node => _node is not null && _node.Version == _version ? _node : null;

    public bool IsActive => TweenState.IsActive(Node);

    public bool IsPlaying => TweenState.IsPlaying(Node);

    public bool IsComplete => TweenState.IsComplete(Node);

    public int CompletedLoops => TweenState.CompletedLoops(Node);

    public static implicit operator TweenHandle(Tweener<T> tween) => new(tween._node, tween._version);

    /// <summary>Plays backwards: from the given end value to the value the target has when the tween starts.</summary>
    public Tweener<T> From()
    {
        if (Node is { Started: false } n)
            n.FromCurrent = true;
        return this;
    }

    /// <summary>Starts from <paramref name="start"/> instead of the value at the start; written at once when <paramref name="applyNow"/>.</summary>
    public Tweener<T> From(T start, bool applyNow = true)
    {
        if (Node is { Started: false } n)
        {
            n.SetUserStart(start);
            n.FromCurrent = false;
            if (applyNow)
                n.ApplyStartNow();
        }

        return this;
    }

    /// <summary>The end value is an offset from the start value (a turn for rotations).</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (Node is { Started: false } n)
            n.Relative = relative;
        return this;
    }
}

/// <summary>
/// A handle to a sequence: a timeline with an insertion mark. Appending places a tween at the end plus its own delay,
/// joining at the mark plus its delay, inserting at a given time plus its delay, and each moves the mark to where the
/// tween was placed; an appended interval lengthens the sequence and moves the mark to the new end. Build it before
/// its first frame.
/// </summary>
public readonly struct Sequence : ITween
{
    private readonly SequenceNode? _node;
    private readonly int _version;

    internal Sequence(SequenceNode node)
    {
        _node = node;
        _version = node.Version;
    }

    TweenNode? ITween.Live => Node;

    internal TweenNode? RawNode => _node;

    private SequenceNode? Node => _node is not null && _node.Version == _version ? _node : null;

    public bool IsActive => TweenState.IsActive(Node);

    public bool IsPlaying => TweenState.IsPlaying(Node);

    public bool IsComplete => TweenState.IsComplete(Node);

    public int CompletedLoops => TweenState.CompletedLoops(Node);

    /// <summary>Where the next joined tween goes (before its own delay).</summary>
    public float Mark => Node is { } n ? (float)n.Mark : 0f;

    public static implicit operator TweenHandle(Sequence sequence) => new(sequence._node, sequence._version);

    public Sequence Append<TTween>(TTween tween) where TTween : struct, ITween
    {
        if (Building() is { } s && Child(s, tween) is { } child)
            s.Engine.Adopt(s, child, s.Duration);
        return this;
    }

    public Sequence Join<TTween>(TTween tween) where TTween : struct, ITween
    {
        if (Building() is { } s && Child(s, tween) is { } child)
            s.Engine.Adopt(s, child, s.Mark);
        return this;
    }

    public Sequence Insert<TTween>(float atSeconds, TTween tween) where TTween : struct, ITween
    {
        if (Building() is { } s && Child(s, tween) is { } child)
            s.Engine.Adopt(s, child, TweenEngine.CheckSeconds(atSeconds, "insertion time"));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Building()?.AppendInterval(TweenEngine.CheckSeconds(seconds, "interval"));
        return this;
    }

    /// <summary>A callback at the present end; the mark does not move.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Building() is { } s)
            s.PlaceCallback(s.Duration, callback);
        return this;
    }

    /// <summary>A callback at a time; the mark does not move.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Building()?.PlaceCallback(TweenEngine.CheckSeconds(atSeconds, "callback time"), callback);
        return this;
    }

    private SequenceNode? Building()
    {
        var s = Node;
        if (s is not null && (s.Started || s.Parent is not null))
            throw new InvalidOperationException("A sequence can only be built before it starts and before it is placed in another sequence.");
        return s;
    }

    private static TweenNode? Child<TTween>(SequenceNode sequence, TTween tween) where TTween : struct, ITween
    {
        var child = tween.Live;
        if (child is null)
            return null;
        if (ReferenceEquals(child, sequence) || (child is SequenceNode nested && nested.Contains(sequence)))
            throw new InvalidOperationException("A sequence cannot contain itself.");
        if (!ReferenceEquals(child.Engine, sequence.Engine))
            throw new InvalidOperationException("A tween of another world cannot join this sequence.");
        if (child.Parent is not null)
            throw new InvalidOperationException("This tween is already inside a sequence.");
        if (child.Started)
            throw new InvalidOperationException("A tween that has started cannot be placed in a sequence.");
        if (child.IsEndless)
        {
            Logging.Log.Warning("An endless loop inside a sequence plays once.");
            child.Loops = 1;
        }

        return child;
    }
}

/// <summary>Waits in a routine until a tween completes or is killed.</summary>
public sealed class TweenWait : ICustomWait
{
    private readonly TweenNode? _node;
    private readonly int _version;

    internal TweenWait(TweenNode? node)
    {
        _node = node;
        _version = node?.Version ?? 0;
    }

    public bool KeepWaiting => _node is not null && _node.Version == _version && !_node.IsComplete;
}

internal static class TweenState
{
    /// <summary>The pooled node behind a handle, stale or not; for checking reuse.</summary>
    public static object? NodeOf<T>(T handle) where T : struct, ITween =>
        handle switch
        {
            TweenHandle h => h.RawNode,
            Tweener<float> f => f.RawNode,
            Sequence s => s.RawNode,
            _ => null,
        };

    public static bool IsActive(TweenNode? n) => n is not null;

    public static bool IsPlaying(TweenNode? n)
    {
        if (n is null)
            return false;
        var root = n.Root;
        return !root.Paused && !root.IsComplete && !n.IsComplete;
    }

    public static bool IsComplete(TweenNode? n) => n is not null && n.IsComplete;

    public static int CompletedLoops(TweenNode? n) => n is null || n.BeforeStart ? 0 : n.RoundsDone(n.Elapsed);
}
