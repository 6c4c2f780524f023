/*
 * Animates one value by fixing its start and end when the clock first moves, then writing an eased
 * blend through a setter as the clock goes on. TweenNode drives it: Begin reads the getter and
 * fills Start and End, Forward and Backward set Elapsed and call Render, and Render picks a
 * formula by Mode and hands the result to Write. Values are held as a Vector4 with ints beside it,
 * so one pooled node type serves several value kinds. Kind, Getter, Setter, Accessor and Targeted
 * must agree before the first read or write, as the delegates are called without a type check.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;

namespace Engine.Tweens;

/// <summary>
/// Chooses what Begin captures and which formula Render applies. UserEnd changes meaning with it:
/// an end value, a punch strength, a landing point or a point to look at.
/// </summary>
internal enum TweenMode
{
    Value,
    Punch,
    Jump,
    Path,
    LookAt,
}

/// <summary>A tween of one value through a getter and a setter (or a plain callback, for virtual tweens).</summary>
internal sealed class TweenerNode : TweenNode
{
    /// <summary>
    /// Length samples per path segment; more would even out the speed further but cost a longer
    /// table and more spline evaluations in Begin.
    /// </summary>
    internal const int PathResolution = 10;

    internal TweenerNode(TweenEngine engine)
        : base(engine)
    {
    }

    internal ValueKind Kind;
    internal TweenMode Mode;

    // Func<T> / Action<T>, or Func<object, T> / Action<object, T> handed Accessor when Targeted.
    internal Delegate? Getter;
    internal Delegate? Setter;
    internal object? Accessor;
    internal bool Targeted;

    /// <summary>The caller speaks Euler degrees; the node stores quaternions.</summary>
    internal bool UserEuler;

    internal bool Relative;
    internal bool FromCurrent;
    internal bool HasStart;
    /// <summary>
    /// Kept as the caller gave them; Euler degrees become quaternions in ToStored, when Begin or
    /// ApplyStartNow needs them.
    /// </summary>
    internal Vector4 UserStart;
    internal Vector4 UserEnd;
    internal int UserStartInt;
    internal int UserEndInt;

    /// <summary>
    /// Resolved in Begin and kept when the clock goes back before the start, so a replay runs
    /// between the same values without reading the getter again.
    /// </summary>
    internal Vector4 Start;
    internal Vector4 End;
    internal int StartInt;
    internal int EndInt;

    internal int Vibrato;
    internal float Elasticity;
    internal float JumpHeight;
    internal int JumpCount;
    internal Vector3 Up;

    /// <summary>
    /// Slot 0 is kept for the start position and the waypoints follow from slot 1. The buffers
    /// outlive Reset and may be longer than the current path, so the counts, not Length, mark the
    /// valid part.
    /// </summary>
    private Vector3[] _pathPoints = new Vector3[1];
    private int _pathCount = 1;
    private float[] _pathLengths = [];
    private int _lengthCount;

    // Set when the target died or the getter or setter failed: the tween keeps its place but writes nothing.
    private bool _mute;

    internal void SetUserEnd<T>(T value) => UserEnd = ValueOps<T>.Pack(value, out UserEndInt);

    internal void SetUserStart<T>(T value)
    {
        UserStart = ValueOps<T>.Pack(value, out UserStartInt);
        HasStart = true;
    }

    /// <summary>Writes the explicit start value at once, before the tween runs.</summary>
    internal void ApplyStartNow()
    {
        if (TargetDead)
            return;
        // A setter that throws here goes through Fail, so a tween outside a sequence can be killed
        // before it has run.
        Write(ToStored(UserStart), UserStartInt);
    }

    internal override void Reset()
    {
        base.Reset();
        // Must follow base.Reset, which sets Linear.
        Ease = Ease.OutQuad;
        Kind = ValueKind.Unsupported;
        Mode = TweenMode.Value;
        // Clearing the delegates and the accessor keeps a pooled node from holding the caller's
        // objects in memory.
        Getter = null;
        Setter = null;
        Accessor = null;
        Targeted = false;
        UserEuler = false;
        Relative = false;
        FromCurrent = false;
        HasStart = false;
        UserStart = UserEnd = Start = End = default;
        UserStartInt = UserEndInt = StartInt = EndInt = 0;
        Vibrato = 0;
        Elasticity = 0f;
        JumpHeight = 0f;
        JumpCount = 0;
        Up = Vector3.UnitY;
        _pathCount = 1;
        _lengthCount = 0;
        _mute = false;
    }

    protected override void Begin()
    {
        // Advance kills a tween whose target is gone, but CompleteNow and Goto reach this point
        // without that check. Muting lets the clock and callbacks run on without touching the
        // target.
        if (TargetDead)
            _mute = true;

        Vector4 current = default;
        var currentInt = 0;
        // A Value tween with an explicit start can skip the getter. The other modes build on the
        // current value, which stays zero when there is no getter.
        var needsCurrent = Mode != TweenMode.Value || FromCurrent || !HasStart;
        if (needsCurrent && Getter is not null && !_mute)
        {
            try
            {
                current = Read(out currentInt);
            }
            catch (Exception e)
            {
                Fail(e, "getter");
                return;
            }
        }

        switch (Mode)
        {
            case TweenMode.Value:
                // Here the given value is the start and the current one the end. With current 5
                // and given 2, a relative tween runs from 7 to 5, an absolute one from 2 to 5.
                if (FromCurrent)
                {
                    Start = Relative ? Combine(current, ToStored(UserEnd)) : ToStored(UserEnd);
                    StartInt = Relative ? currentInt + UserEndInt : UserEndInt;
                    End = current;
                    EndInt = currentInt;
                }
                else
                {
                    // A relative end counts from whichever start is used: an explicit start of 10
                    // and a given 3 end at 13, whatever the current value is.
                    Start = HasStart ? ToStored(UserStart) : current;
                    StartInt = HasStart ? UserStartInt : currentInt;
                    End = Relative ? Combine(Start, ToStored(UserEnd)) : ToStored(UserEnd);
                    EndInt = Relative ? StartInt + UserEndInt : UserEndInt;
                }

                break;
            case TweenMode.Punch:
                Start = current;
                break;
            case TweenMode.Jump:
                Start = current;
                End = Relative ? current + UserEnd : UserEnd;
                break;
            case TweenMode.Path:
                Start = current;
                BuildPath(new Vector3(current.X, current.Y, current.Z));
                break;
            case TweenMode.LookAt:
            {
                Start = current;
                // Stays the end when the point is within about 1e-6 units of the object, since so
                // short a direction gives no usable rotation.
                End = current;
                if (Accessor is Transform t && !_mute)
                {
                    var direction = new Vector3(UserEnd.X, UserEnd.Y, UserEnd.Z) - t.Position;
                    if (direction.LengthSquared() > 1e-12f)
                        End = FromQuaternion(Rotations.LookRotation(direction, Up));
                }

                break;
            }
        }
    }

    protected override void Forward(double from, double to, bool fromBeforeStart, bool fire)
    {
        // Leaving "before the start" counts from 0 because RoundsDone(0) already reports all
        // rounds for a zero duration, which would swallow their step callbacks.
        var roundsBefore = fromBeforeStart ? 0 : RoundsDone(from);
        var roundsAfter = RoundsDone(to);
        // Set before the setter and callbacks run, so they see the new position.
        Elapsed = to;
        var (round, fraction) = RoundAt(to);
        Render(round, fraction);
        if (!Alive || (fire && !Fire(OnUpdateCallback)))
            return;
        if (fire && OnStepCompleteCallback is not null)
        {
            // One call per boundary passed: with a duration of 1 and 3 loops, moving from 0.5 to
            // 2.5 goes from 0 to 2 rounds done and fires twice.
            for (var i = roundsBefore; i < roundsAfter; i++)
            {
                if (!Fire(OnStepCompleteCallback))
                    return;
            }
        }

        // An exact comparison is enough, as Move has already turned a target within Eps of the end
        // into Full.
        if (!IsEndless && to >= Full)
        {
            IsComplete = true;
            if (fire)
                Fire(OnCompleteCallback);
        }
    }

    protected override void Backward(double from, double to, bool fire)
    {
        Elapsed = to;
        // Cleared so that the tween can complete again when it next reaches the end.
        IsComplete = false;
        var (round, fraction) = RoundAt(to);
        Render(round, fraction);
        if (Alive && fire)
            Fire(OnUpdateCallback);
    }

    internal override void GoBeforeStart(bool fire)
    {
        BeforeStart = true;
        Elapsed = 0d;
        IsComplete = false;
        // Before Begin has run, Start and End hold nothing to show, so the target is left alone.
        if (Started)
            Render(0, 0d);
    }

    protected override void PlayInstantRound() => Render(0, 1d);

    private void Render(int round, double fraction)
    {
        if (_mute || TargetDead)
            return;
        // Direction is applied before the ease, so a Yoyo round retraces the same curve: fraction
        // 0.25 of round 1 is eased at 0.75.
        var ev = EaseAt((float)Directed(round, fraction));
        switch (Mode)
        {
            case TweenMode.Value:
                if (Kind == ValueKind.Int)
                {
                    // Taken as double so that a span wider than int does not overflow. From 0 to
                    // 10, Incremental at half of round 2 gives 5 + 20 = 25.
                    var span = (double)EndInt - StartInt;
                    var value = StartInt + (span * ev);
                    if (LoopType == LoopType.Incremental)
                        value += span * round;
                    // Counters show whole numbers, rounded half to even.
                    Write(default, (int)Math.Clamp(Math.Round(value), int.MinValue, int.MaxValue));
                }
                else if (Kind == ValueKind.Quaternion)
                {
                    Write(FromQuaternion(Quaternion.Slerp(ToQuaternion(Start), ToQuaternion(End), ev)), 0);
                }
                else
                {
                    // This form lands exactly on End at 1. The ease is not clamped, so a value
                    // above 1 carries past End.
                    var v = (Start * (1f - ev)) + (End * ev);
                    if (LoopType == LoopType.Incremental)
                        v += (End - Start) * round;
                    Write(v, 0);
                }

                break;
            case TweenMode.Punch:
            {
                // The strength in UserEnd is scaled by the wave; for rotations it is in Euler
                // degrees, so it is scaled first and converted afterwards.
                var w = PunchWave(ev);
                if (Kind == ValueKind.Quaternion)
                    Write(FromQuaternion(ToQuaternion(Start) * Rotations.Euler(new Vector3(UserEnd.X, UserEnd.Y, UserEnd.Z) * w)), 0);
                else
                    Write(Start + (UserEnd * w), 0);
                break;
            }

            case TweenMode.Jump:
            {
                var v = (Start * (1f - ev)) + (End * ev);
                // Each hop is a parabola that is 0 at both ends and 1 in the middle. With 2 jumps,
                // ev 0.25 gives hop 0.5 and the full JumpHeight; ev 1 gives hop 0, so the jump
                // lands on End.
                var hops = Math.Clamp(ev, 0f, 1f) * Math.Max(JumpCount, 1);
                var hop = hops - MathF.Floor(hops);
                v.Y += 4f * hop * (1f - hop) * JumpHeight;
                Write(v, 0);
                break;
            }

            case TweenMode.Path:
                Write(new Vector4(PathPoint(Math.Clamp(ev, 0f, 1f)), 0f), 0);
                break;
            case TweenMode.LookAt:
                Write(FromQuaternion(Quaternion.Slerp(ToQuaternion(Start), ToQuaternion(End), ev)), 0);
                break;
        }
    }

    // Swings towards the strength first, back past the start by the elasticity's share, dying away to rest at the end.
    private float PunchWave(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // With a vibrato of 1 and an elasticity of 0.5, t 0.25 gives 0.75 and t 0.75 gives -0.25,
        // softened to -0.125. The factor 1 - t brings the wave to zero at the end.
        var w = MathF.Sin(2f * MathF.PI * Math.Max(Vibrato, 1) * t) * (1f - t);
        return w < 0f ? w * Math.Clamp(Elasticity, 0f, 1f) : w;
    }

    private Vector4 ToStored(Vector4 user) =>
        UserEuler ? FromQuaternion(Rotations.Euler(user.X, user.Y, user.Z)) : user;

    /// <summary>
    /// Quaternion order matters: with b on the right, the added turn is made about a's own axes.
    /// </summary>
    private Vector4 Combine(Vector4 a, Vector4 b) =>
        Kind == ValueKind.Quaternion ? FromQuaternion(ToQuaternion(a) * ToQuaternion(b)) : a + b;

    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private static Vector4 FromQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private Vector4 Read(out int whole)
    {
        whole = 0;
        switch (Kind)
        {
            case ValueKind.Float: return new Vector4(Get<float>(), 0f, 0f, 0f);
            case ValueKind.Int:
                whole = Get<int>();
                return new Vector4(whole, 0f, 0f, 0f);
            case ValueKind.Vector2:
            {
                var v = Get<Vector2>();
                return new Vector4(v.X, v.Y, 0f, 0f);
            }

            case ValueKind.Vector3: return new Vector4(Get<Vector3>(), 0f);
            case ValueKind.Vector4: return Get<Vector4>();
            case ValueKind.Color: return Get<Color>().ToVector4();
            case ValueKind.Quaternion: return FromQuaternion(Get<Quaternion>());
            default: return default;
        }
    }

    private void Write(Vector4 v, int whole)
    {
        if (_mute || Setter is null)
            return;
        try
        {
            switch (Kind)
            {
                case ValueKind.Float: Set(v.X); break;
                case ValueKind.Int: Set(whole); break;
                case ValueKind.Vector2: Set(new Vector2(v.X, v.Y)); break;
                case ValueKind.Vector3: Set(new Vector3(v.X, v.Y, v.Z)); break;
                case ValueKind.Vector4: Set(v); break;
                case ValueKind.Color: Set(new Color(v.X, v.Y, v.Z, v.W)); break;
                case ValueKind.Quaternion: Set(ToQuaternion(v)); break;
            }
        }
        catch (Exception e)
        {
            Fail(e, "setter");
        }
    }

    /// <summary>
    /// Unsafe.As does no check, so T must be the very type the delegate was made with. Read and
    /// Write choose T from Kind alone.
    /// </summary>
    private T Get<T>() =>
        Targeted ? Unsafe.As<Func<object, T>>(Getter!)(Accessor!) : Unsafe.As<Func<T>>(Getter!)();

    private void Set<T>(T value)
    {
        if (Targeted)
            Unsafe.As<Action<object, T>>(Setter!)(Accessor!, value);
        else
            Unsafe.As<Action<T>>(Setter!)(value);
    }

    /// <summary>
    /// A tween on its own is killed, and callers notice through Alive. Inside a sequence it is only
    /// muted, so its clock and callbacks go on.
    /// </summary>
    private void Fail(Exception e, string what)
    {
        Log.Exception(e, $"A tween's {what} failed; it writes nothing more");
        _mute = true;
        if (Parent is null)
            Engine.Kill(this, complete: false);
    }

    /// <summary>Keeps a copy of the points; the path starts wherever the target is when the tween starts.</summary>
    internal void SetWaypoints(ReadOnlySpan<Vector3> waypoints)
    {
        // One more than the waypoints, for the start that BuildPath puts in slot 0. An empty span
        // leaves a path of that single point.
        _pathCount = waypoints.Length + 1;
        if (_pathPoints.Length < _pathCount)
            _pathPoints = new Vector3[_pathCount];
        waypoints.CopyTo(_pathPoints.AsSpan(1));
    }

    private void BuildPath(Vector3 start)
    {
        _pathPoints[0] = start;

        var segments = _pathCount - 1;
        // Entry i holds the length from the start to spline position i / 10, so 3 segments need 31
        // entries. With no segments the loop is skipped and SplinePoint is never called.
        _lengthCount = (segments * PathResolution) + 1;
        if (_pathLengths.Length < _lengthCount)
            _pathLengths = new float[_lengthCount];
        _pathLengths[0] = 0f;
        var previous = start;
        for (var i = 1; i < _lengthCount; i++)
        {
            var p = SplinePoint((float)i / PathResolution);
            _pathLengths[i] = _pathLengths[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    // A point at a fraction of the path's length, so the tween moves at an even speed along it.
    private Vector3 PathPoint(float fraction)
    {
        if (_pathCount < 2)
            return _pathCount == 1 ? _pathPoints[0] : default;
        var total = _pathLengths[_lengthCount - 1];
        // All samples coincide, so there is no length to divide by.
        if (total <= 0f)
            return _pathPoints[_pathCount - 1];
        var length = fraction * total;
        int lo = 0, hi = _lengthCount - 1;
        // Keeps the length at lo at or below the wanted one and narrows to two neighbouring
        // samples.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_pathLengths[mid] <= length)
                lo = mid;
            else
                hi = mid;
        }

        var span = _pathLengths[hi] - _pathLengths[lo];
        // Interpolates between the samples: lengths 4 and 6 around a wanted 5 give 0.5, and with
        // lo 12 the spline position is 1.25. A zero span would otherwise divide by zero.
        var part = span > 0f ? (length - _pathLengths[lo]) / span : 0f;
        return SplinePoint((lo + part) / PathResolution);
    }

    // Catmull-Rom through the points; the ends repeat their own point as the outer control.
    private Vector3 SplinePoint(float at)
    {
        var segments = _pathCount - 1;
        // Needs at least one segment. The clamp makes the very end the last segment at t 1: with 2
        // segments, position 2 gives i 1 and t 1, which is the last point.
        var i = Math.Clamp((int)MathF.Floor(at), 0, segments - 1);
        var t = at - i;
        var p0 = _pathPoints[Math.Max(i - 1, 0)];
        var p1 = _pathPoints[i];
        var p2 = _pathPoints[i + 1];
        var p3 = _pathPoints[Math.Min(i + 2, _pathCount - 1)];
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) +
                       ((-p0 + (3f * p1) - (3f * p2) + p3) * t3));
    }
}
