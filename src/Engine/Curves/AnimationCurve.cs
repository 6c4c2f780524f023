namespace Engine.Curves;

/// <summary>
/// An authored curve: keys joined by cubic segments (Hermite, or Bezier when a key's tangent weights are in use),
/// held flat at the first and last key outside their range. An empty curve is 0 everywhere.
/// </summary>
public sealed class AnimationCurve
{
    private const float Unweighted = Keyframe.DefaultWeight;

    private Keyframe[] _keys;

    public AnimationCurve()
    {
        _keys = [];
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = Sorted(keys);
    }

    /// <summary>A copy of the keys in time order; setting replaces them all.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _keys = Sorted(value);
        }
    }

    public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>A straight line between two keys (the tangents follow the slope).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-curve between two keys with flat tangents.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key in time order and returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        var index = UpperBound(_keys, key.Time);
        var keys = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, keys, index);
        keys[index] = key;
        Array.Copy(_keys, index, keys, index + 1, _keys.Length - index);
        _keys = keys;
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces a key; returns where it ended up once the keys are back in time order.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        return AddKey(key);
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_keys.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {_keys.Length} keys.");
        var keys = new Keyframe[_keys.Length - 1];
        Array.Copy(_keys, keys, index);
        Array.Copy(_keys, index + 1, keys, index, _keys.Length - index - 1);
        _keys = keys;
    }

    /// <summary>
    /// The curve turned half a turn about (0.5, 0.5): key i is the old key n - 1 - i at time 1 - time with value
    /// 1 - value, its tangents and weights copied as they are. An on-transition that eases in thus eases out on the way off.
    /// </summary>
    public AnimationCurve Mirror()
    {
        var n = _keys.Length;
        var keys = new Keyframe[n];
        for (var i = 0; i < n; i++)
        {
            var k = _keys[n - 1 - i];
            k.Time = 1f - k.Time;
            k.Value = 1f - k.Value;
            keys[i] = k;
        }

        return new AnimationCurve { _keys = keys };
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        var n = keys.Length;
        if (n == 0)
            return 0f;
        if (n == 1 || float.IsNaN(time) || time <= keys[0].Time)
            return keys[0].Value;
        if (time >= keys[n - 1].Time)
            return keys[n - 1].Value;

        // The last key at or before the time; the one after it is strictly later.
        var i = UpperBound(keys, time) - 1;
        return Segment(in keys[i], in keys[i + 1], time);
    }

    private static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        var span = (double)b.Time - a.Time;
        if (span <= 0d)
            return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return a.Value;

        var u = (time - a.Time) / span;
        var m0 = a.OutTangent * span;
        var m1 = b.InTangent * span;
        var outWeight = (a.WeightedMode & WeightedMode.Out) != 0 ? Math.Clamp(a.OutWeight, 0f, 1f) : Unweighted;
        var inWeight = (b.WeightedMode & WeightedMode.In) != 0 ? Math.Clamp(b.InWeight, 0f, 1f) : Unweighted;

        if (outWeight == Unweighted && inWeight == Unweighted)
        {
            var u2 = u * u;
            var u3 = u2 * u;
            return (float)(((2d * u3) - (3d * u2) + 1d) * a.Value + (u3 - (2d * u2) + u) * m0 +
                           ((-2d * u3) + (3d * u2)) * b.Value + (u3 - u2) * m1);
        }

        // Weighted: a Bezier whose inner control points sit a weight's share of the span along each tangent.
        double x1 = outWeight, x2 = 1d - inWeight;
        double y0 = a.Value, y1 = a.Value + outWeight * m0, y2 = b.Value - inWeight * m1, y3 = b.Value;
        var s = SolveBezierX(x1, x2, u);
        var r = 1d - s;
        return (float)((r * r * r * y0) + (3d * r * r * s * y1) + (3d * r * s * s * y2) + (s * s * s * y3));
    }

    // Finds s with Bx(s) = x for the x-control points 0, x1, x2, 1 (monotonic while both lie in [0, 1]).
    private static double SolveBezierX(double x1, double x2, double x)
    {
        double lo = 0d, hi = 1d, s = x;
        for (var i = 0; i < 32; i++)
        {
            var r = 1d - s;
            var bx = (3d * r * r * s * x1) + (3d * r * s * s * x2) + (s * s * s);
            var error = bx - x;
            if (Math.Abs(error) < 1e-9)
                return s;
            if (error > 0d)
                hi = s;
            else
                lo = s;
            var slope = (3d * r * r * x1) + (6d * r * s * (x2 - x1)) + (3d * s * s * (1d - x2));
            var next = slope > 1e-12 ? s - (error / slope) : (lo + hi) / 2d;
            // Newton leaving the bracket falls back to halving it.
            s = next <= lo || next >= hi ? (lo + hi) / 2d : next;
        }

        return s;
    }

    private static Keyframe[] Sorted(Keyframe[] keys)
    {
        var copy = (Keyframe[])keys.Clone();
        // A stable sort, so keys authored at the same time keep their order.
        var order = new int[copy.Length];
        for (var i = 0; i < order.Length; i++)
            order[i] = i;
        Array.Sort(order, (x, y) =>
        {
            var c = copy[x].Time.CompareTo(copy[y].Time);
            return c != 0 ? c : x.CompareTo(y);
        });
        var sorted = new Keyframe[copy.Length];
        for (var i = 0; i < order.Length; i++)
            sorted[i] = copy[order[i]];
        return sorted;
    }

    // Index of the first key later than the time.
    private static int UpperBound(Keyframe[] keys, float time)
    {
        int lo = 0, hi = keys.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
                lo = mid + 1;
            else
                hi = mid;
        }

        return lo;
    }
}
