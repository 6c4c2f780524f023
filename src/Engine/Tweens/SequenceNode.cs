/*
 * Plays child tweens and callbacks along one shared timeline. Place, AppendInterval and
 * PlaceCallback build it up, keeping the entries sorted by start and Duration long enough for
 * them. Forward and Backward then split a move of the sequence's clock into rounds, turn each
 * stretch into a timeline position through TimelineAt, and hand that to Timeline, which moves the
 * children and fires the callbacks. User code can run at each of those steps, so the loops check
 * Alive or the result of Fire before going on.
 */
namespace Engine.Tweens;

/// <summary>
/// A timeline of tweens, nested sequences and callbacks, each at its own start time. The insertion mark is where
/// the last placed tween starts (or the end, after an interval); joins go there.
/// </summary>
internal sealed class SequenceNode : TweenNode
{
    /// <summary>
    /// Holds either a node or a callback, never both. Being a struct, it must be reached by ref in
    /// Timeline for a change of Passed to stick.
    /// </summary>
    private struct Entry
    {
        public double Start;
        public TweenNode? Node;
        public Action? Callback;

        // A callback counts as passed while the timeline stands at or after it.
        public bool Passed;
    }

    private Entry[] _entries = new Entry[8];
    private int _count;

    internal SequenceNode(TweenEngine engine)
        : base(engine)
    {
    }

    /// <summary>
    /// PlaceCallback leaves this alone, so a join after a callback still lines up with the last
    /// tween or interval.
    /// </summary>
    internal double Mark;

    internal int Count => _count;

    /// <summary>Places a tween at a time plus its own delay; the mark moves there.</summary>
    internal void Place(TweenNode child, double at)
    {
        // The child's delay is folded into its start and then cleared, or it would be waited for
        // twice. Placed at 1 with a delay of 0.5 and a Full of 2, it starts at 1.5 and Duration
        // becomes at least 3.5.
        var start = Math.Max(0d, at) + Math.Max(0f, child.Delay);
        child.Delay = 0f;
        child.DelayDone = true;
        child.Paused = false;
        child.Parent = this;
        Insert(new Entry { Start = start, Node = child });
        Mark = start;
        Duration = Math.Max(Duration, start + child.Full);
    }

    internal void AppendInterval(double seconds)
    {
        // No entry is added; the gap exists only as extra Duration. Negative seconds count as
        // zero.
        Duration += Math.Max(0d, seconds);
        Mark = Duration;
    }

    internal void PlaceCallback(double at, Action callback)
    {
        var start = Math.Max(0d, at);
        Insert(new Entry { Start = start, Callback = callback });
        Duration = Math.Max(Duration, start);
    }

    /// <summary>
    /// Searches nested sequences to any depth, but does not compare the node with this sequence
    /// itself.
    /// </summary>
    internal bool Contains(TweenNode node)
    {
        for (var i = 0; i < _count; i++)
        {
            var child = _entries[i].Node;
            if (ReferenceEquals(child, node) || (child is SequenceNode s && s.Contains(node)))
                return true;
        }

        return false;
    }

    /// <summary>
    /// Null when the entry is a callback.
    /// </summary>
    internal TweenNode? ChildAt(int index) => _entries[index].Node;

    // Keeps the entries in start order; equal starts stay in the order they were added.
    private void Insert(Entry entry)
    {
        if (_count == _entries.Length)
            Array.Resize(ref _entries, _count * 2);
        var at = _count;
        // The strict comparison puts a new entry behind those with the same start: adding 1 to
        // starts 0, 1, 1, 2 gives index 3. Timeline relies on this order to stop early.
        while (at > 0 && _entries[at - 1].Start > entry.Start)
            at--;
        Array.Copy(_entries, at, _entries, at + 1, _count - at);
        _entries[at] = entry;
        _count++;
    }

    internal override void Reset()
    {
        base.Reset();
        // Drops the references to nodes and delegates but keeps the grown array for the next use.
        Array.Clear(_entries, 0, _count);
        _count = 0;
        Mark = 0d;
    }

    protected override void Begin()
    {
    }

    /// <summary>Where on its timeline the sequence stands in a round, its own ease applied.</summary>
    private double TimelineAt(int round, double fraction)
    {
        var eased = EaseAt((float)Directed(round, fraction));
        // The clamp holds back easing that overshoots: with a Duration of 2, an eased 1.1 stays at
        // 2 instead of 2.2.
        return Math.Clamp(Duration * eased, 0d, Duration);
    }

    protected override void Forward(double from, double to, bool fromBeforeStart, bool fire)
    {
        // Rounds already finished at the old position, so that their step callback is not fired
        // again below.
        var roundsBefore = fromBeforeStart ? 0 : RoundsDone(from);
        Elapsed = to;
        if (Duration <= 0d)
        {
            // A timeline without length has no positions to walk, so whole rounds are played; a
            // Loops below 1 counts as one.
            PlayInstantRounds(Math.Max(Loops, 1) - roundsBefore, fromBeforeStart, fire);
            return;
        }

        var (round, fraction) = fromBeforeStart ? (0, 0d) : RoundAt(from);
        var (lastRound, lastFraction) = RoundAt(to);
        // Negative infinity makes the first stretch count as forward, so entries starting at 0 are
        // reached as well.
        var standsAt = fromBeforeStart ? double.NegativeInfinity : TimelineAt(round, fraction);
        while (true)
        {
            var until = round == lastRound ? lastFraction : 1d;
            var goal = TimelineAt(round, until);
            // The direction comes from the positions, not from the clock: an ease that dips, or a
            // yoyo round, can run the timeline back while time advances.
            Timeline(goal, goal >= standsAt, fire);
            if (!Alive)
                return;
            if (until >= 1d && round + 1 > roundsBefore && fire && !Fire(OnStepCompleteCallback))
                return;
            if (round >= lastRound)
                break;
            if (LoopType == LoopType.Yoyo)
            {
                standsAt = goal;
            }
            else
            {
                // A new round starts from scratch: everything back before its start, callbacks ready to run again.
                Timeline(double.NegativeInfinity, forward: false, fire: false);
                standsAt = double.NegativeInfinity;
            }

            round++;
        }

        if (fire && !Fire(OnUpdateCallback))
            return;
        // Runs after all rounds; IsComplete is set first, so the completion callback already sees
        // a finished sequence.
        if (!IsEndless && to >= Full)
        {
            IsComplete = true;
            if (fire)
                Fire(OnCompleteCallback);
        }
    }

    private void PlayInstantRounds(int rounds, bool fromBeforeStart, bool fire)
    {
        for (var r = 0; r < rounds; r++)
        {
            // Unwinding silently clears Passed, without which the callbacks would fire in the
            // first round only.
            if (r > 0 || !fromBeforeStart)
                Timeline(double.NegativeInfinity, forward: false, fire: false);
            // Position 0 reaches everything, since a Duration of zero leaves no entry with a later
            // start.
            Timeline(0d, forward: true, fire);
            if (!Alive || (fire && !Fire(OnStepCompleteCallback)))
                return;
        }

        if (fire && !Fire(OnUpdateCallback))
            return;
        IsComplete = true;
        if (fire)
            Fire(OnCompleteCallback);
    }

    /// <summary>
    /// Fires the callbacks on the timeline, but not the sequence's own step, update or completion
    /// callbacks.
    /// </summary>
    protected override void PlayInstantRound()
    {
        Timeline(double.NegativeInfinity, forward: false, fire: false);
        Timeline(0d, forward: true, fire: true);
    }

    protected override void Backward(double from, double to, bool fire)
    {
        Elapsed = to;
        IsComplete = false;
        var (round, fraction) = RoundAt(from);
        var (lastRound, lastFraction) = RoundAt(to);
        var standsAt = TimelineAt(round, fraction);
        while (true)
        {
            // Rounds are walked down to their beginning, the last one only to its fraction. No
            // step callback fires on the way back.
            var until = round == lastRound ? lastFraction : 0d;
            var goal = TimelineAt(round, until);
            Timeline(goal, goal > standsAt, fire);
            if (!Alive)
                return;
            if (round <= lastRound)
                break;
            if (LoopType == LoopType.Yoyo)
            {
                standsAt = goal;
            }
            else
            {
                // Into the end of the round before: unwind, then lay everything out at the end again.
                Timeline(double.NegativeInfinity, forward: false, fire: false);
                // Marks the callbacks as passed without running them, so the walk back through
                // this round can fire them.
                Timeline(Duration, forward: true, fire: false);
                standsAt = Duration;
            }

            round--;
        }

        if (fire)
            Fire(OnUpdateCallback);
    }

    internal override void GoBeforeStart(bool fire)
    {
        BeforeStart = true;
        Elapsed = 0d;
        IsComplete = false;
        Timeline(double.NegativeInfinity, forward: false, fire);
    }

    /// <summary>Brings every entry to where the timeline now stands, in start order going forward and the reverse going back.</summary>
    private void Timeline(double at, bool forward, bool fire)
    {
        var entries = _entries;
        if (forward)
        {
            for (var i = 0; i < _count; i++)
            {
                ref var e = ref entries[i];
                // Sorted starts mean that nothing further on is due either.
                if (e.Start > at + Eps)
                    break;
                if (e.Node is null)
                {
                    if (e.Passed)
                        continue;
                    // Set before the call, so a callback that moves the timeline again does not
                    // run twice.
                    e.Passed = true;
                    if (fire && !Fire(e.Callback))
                        return;
                }
                else
                {
                    e.Node.MoveTo(Math.Max(0d, at - e.Start), fire);
                    if (!Alive)
                        return;
                }
            }

            return;
        }

        // In reverse, so where two children drive the same value, the earlier one writes last and
        // its state remains.
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var e = ref entries[i];
            if (e.Node is null)
            {
                // Callbacks fire when crossed backwards too: one at 1 fires on a move from 2 to
                // 0.5, but not on a move from 2 to 1.
                if (!e.Passed || e.Start <= at + Eps)
                    continue;
                e.Passed = false;
                if (fire && !Fire(e.Callback))
                    return;
            }
            else if (!e.Node.BeforeStart)
            {
                var local = at - e.Start;
                // Anything clearly before the child's start is sent as -1, negative infinity
                // included, while a rounding error within Eps counts as 0. A child starting at 1
                // gets -1 when the timeline goes to 0.4.
                e.Node.MoveTo(local < -Eps ? -1d : Math.Max(0d, local), fire);
                if (!Alive)
                    return;
            }
        }
    }
}
