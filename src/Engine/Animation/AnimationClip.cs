using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Mathematics;
using Engine.Resources;

namespace Engine.Animation;

/// <summary>
/// Keyframed local rotations (and optional local positions) of bones by path, an optional root-motion curve and
/// events at clip times. Keys are sampled linearly: positions lerped, rotations slerped the short way.
/// <para>
/// Built in code with <see cref="AddBone"/> and friends, or read from JSON (see <see cref="AnimationClipJson"/>).
/// It becomes read-only once an animator uses it, because controllers keep per-clip bone maps.
/// </para>
/// </summary>
[JsonConverter(typeof(AnimationClipJsonConverter))]
public sealed class AnimationClip : DataAsset
{
    /// <summary>The shortest clip; keeps normalized time finite.</summary>
    public const float MinLength = 1f / 60f;

    private readonly List<BoneCurve> _bones = [];
    private readonly List<AnimationEvent> _events = [];
    private float _length;
    private bool _loop;
    private RootMotionCurve? _rootMotion;
    private AnimationEvent[] _sortedEvents = [];
    private BoneCurve[] _boneArray = [];

    /// <param name="length">Seconds; 0 or less means "the last key time", decided when the clip is first used.</param>
    public AnimationClip(string name = "Clip", float length = 0f, bool loop = false)
    {
        Name = name;
        _length = float.IsFinite(length) ? length : 0f;
        _loop = loop;
    }

    /// <summary>Seconds of one cycle.</summary>
    public float Length
    {
        get
        {
            Freeze();
            return _length;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            ThrowIfFrozen();
            _loop = value;
        }
    }

    public IReadOnlyList<BoneCurve> Bones => _bones;

    public IReadOnlyList<AnimationEvent> Events => _events;

    public RootMotionCurve? RootMotion => _rootMotion;

    public bool IsFrozen { get; private set; }

    internal AnimationEvent[] SortedEvents
    {
        get
        {
            Freeze();
            return _sortedEvents;
        }
    }

    /// <summary>Adds the curve of a bone, or returns the existing one for that path.</summary>
    public BoneCurve AddBone(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        ThrowIfFrozen();
        if (FindBone(path) is { } existing)
            return existing;
        var curve = new BoneCurve(this, path);
        _bones.Add(curve);
        return curve;
    }

    public BoneCurve? FindBone(string path)
    {
        foreach (var b in _bones)
        {
            if (b.Path == path)
                return b;
        }

        return null;
    }

    /// <summary>A root-motion key: the owner's displacement and turn since the clip start, in the owner's own frame.</summary>
    public AnimationClip AddRootMotion(float time, Vector3 position, float yawDegrees = 0f)
    {
        ThrowIfFrozen();
        _rootMotion ??= new RootMotionCurve();
        _rootMotion.Add(time, position, yawDegrees);
        return this;
    }

    public AnimationClip AddEvent(float time, string function, string stringParameter = "", float floatParameter = 0f, int intParameter = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(function);
        ThrowIfFrozen();
        _events.Add(new AnimationEvent(time, function, stringParameter, floatParameter, intParameter));
        return this;
    }

    /// <summary>The clip in its JSON form.</summary>
    public string ToJson() => AnimationClipJson.Write(this);

    /// <summary>Sorts the keys and fixes the length; after this the clip cannot change.</summary>
    public void Freeze()
    {
        if (IsFrozen)
            return;
        IsFrozen = true;
        var last = 0f;
        foreach (var b in _bones)
        {
            b.Seal();
            last = MathF.Max(last, b.LastTime);
        }

        if (_rootMotion is not null)
        {
            _rootMotion.Seal();
            last = MathF.Max(last, _rootMotion.LastTime);
        }

        if (!(_length > 0f))
            _length = last;
        _length = MathF.Max(_length, MinLength);
        _sortedEvents = [.. _events.OrderBy(static e => e.Time)];
        _boneArray = [.. _bones];
    }

    internal BoneCurve[] BoneArray => _boneArray;

    internal void ThrowIfFrozen()
    {
        if (IsFrozen)
            throw new InvalidOperationException($"Clip '{Name}' is in use and can no longer change; build it fully before an animator plays it.");
    }

    /// <summary>Where a time of the clip's own falls, as a time in [0, Length]: wrapped on a loop, clamped otherwise.</summary>
    internal float WrapTime(float time)
    {
        var length = _length;
        if (!_loop)
            return Math.Clamp(time, 0f, length);
        var t = time % length;
        return t < 0f ? t + length : t;
    }
}

/// <summary>The keys of one bone: local rotations and, for bones like the hips, local positions.</summary>
public sealed class BoneCurve
{
    private readonly AnimationClip _clip;
    private List<(float Time, Quaternion Value)>? _rotationBuild = [];
    private List<(float Time, Vector3 Value)>? _positionBuild = [];
    private float[] _rotationTimes = [];
    private Quaternion[] _rotations = [];
    private float[] _positionTimes = [];
    private Vector3[] _positions = [];

    internal BoneCurve(AnimationClip clip, string path)
    {
        _clip = clip;
        Path = path;
    }

    /// <summary>The bone's path under the animator's object, names joined by '/'; "" is the object itself.</summary>
    public string Path { get; }

    public int RotationKeyCount => _rotationBuild?.Count ?? _rotations.Length;

    public int PositionKeyCount => _positionBuild?.Count ?? _positions.Length;

    public bool HasRotation => RotationKeyCount > 0;

    public bool HasPosition => PositionKeyCount > 0;

    internal float LastTime { get; private set; }

    public BoneCurve AddRotation(float time, Quaternion localRotation)
    {
        _clip.ThrowIfFrozen();
        CheckTime(time);
        if (!(localRotation.LengthSquared() > 1e-12f) || !float.IsFinite(localRotation.LengthSquared()))
            throw new ArgumentException($"Bone '{Path}' of clip '{_clip.Name}': a rotation key at {time} s is not a rotation.", nameof(localRotation));
        _rotationBuild!.Add((time, Quaternion.Normalize(localRotation)));
        return this;
    }

    /// <summary>A rotation key as Euler degrees, applied z, then x, then y.</summary>
    public BoneCurve AddEuler(float time, Vector3 localEulerDegrees) => AddRotation(time, Rotations.Euler(localEulerDegrees));

    public BoneCurve AddPosition(float time, Vector3 localPosition)
    {
        _clip.ThrowIfFrozen();
        CheckTime(time);
        if (!float.IsFinite(localPosition.X + localPosition.Y + localPosition.Z))
            throw new ArgumentException($"Bone '{Path}' of clip '{_clip.Name}': a position key at {time} s is not finite.", nameof(localPosition));
        _positionBuild!.Add((time, localPosition));
        return this;
    }

    public float GetRotationTime(int index) => _rotationBuild is null ? _rotationTimes[index] : _rotationBuild[index].Time;

    public Quaternion GetRotation(int index) => _rotationBuild is null ? _rotations[index] : _rotationBuild[index].Value;

    public float GetPositionTime(int index) => _positionBuild is null ? _positionTimes[index] : _positionBuild[index].Time;

    public Vector3 GetPosition(int index) => _positionBuild is null ? _positions[index] : _positionBuild[index].Value;

    /// <summary>The rotation at a clip time (seconds, already wrapped or clamped); identity without keys.</summary>
    public Quaternion SampleRotation(float time)
    {
        _clip.Freeze();
        var keys = _rotations;
        if (keys.Length == 0)
            return Quaternion.Identity;
        var i = KeySampler.Find(_rotationTimes, time, out var f);
        return f <= 0f ? keys[i] : Quaternion.Slerp(keys[i], keys[i + 1], f);
    }

    /// <summary>The position at a clip time; zero without keys.</summary>
    public Vector3 SamplePosition(float time)
    {
        _clip.Freeze();
        var keys = _positions;
        if (keys.Length == 0)
            return Vector3.Zero;
        var i = KeySampler.Find(_positionTimes, time, out var f);
        return f <= 0f ? keys[i] : Vector3.Lerp(keys[i], keys[i + 1], f);
    }

    internal void Seal()
    {
        if (_rotationBuild is not null)
        {
            var sorted = _rotationBuild.OrderBy(static k => k.Time).ToArray();
            _rotationTimes = sorted.Select(static k => k.Time).ToArray();
            _rotations = sorted.Select(static k => k.Value).ToArray();
            _rotationBuild = null;
        }

        if (_positionBuild is not null)
        {
            var sorted = _positionBuild.OrderBy(static k => k.Time).ToArray();
            _positionTimes = sorted.Select(static k => k.Time).ToArray();
            _positions = sorted.Select(static k => k.Value).ToArray();
            _positionBuild = null;
        }

        LastTime = MathF.Max(_rotationTimes.Length > 0 ? _rotationTimes[^1] : 0f, _positionTimes.Length > 0 ? _positionTimes[^1] : 0f);
    }

    private void CheckTime(float time)
    {
        if (!(time >= 0f) || !float.IsFinite(time))
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Bone '{Path}' of clip '{_clip.Name}': key times are finite seconds of zero or more.");
    }
}

/// <summary>The owner's displacement and yaw since the clip start, in the owner's own frame.</summary>
public sealed class RootMotionCurve
{
    private List<(float Time, Vector3 Position, float Yaw)>? _build = [];
    private float[] _times = [];
    private Vector3[] _positions = [];
    private float[] _yaws = [];

    public int KeyCount => _build?.Count ?? _times.Length;

    internal float LastTime { get; private set; }

    public float GetTime(int index) => _build is null ? _times[index] : _build[index].Time;

    public Vector3 GetPosition(int index) => _build is null ? _positions[index] : _build[index].Position;

    public float GetYaw(int index) => _build is null ? _yaws[index] : _build[index].Yaw;

    internal void Add(float time, Vector3 position, float yaw)
    {
        if (!(time >= 0f) || !float.IsFinite(time) || !float.IsFinite(position.X + position.Y + position.Z + yaw))
            throw new ArgumentException($"A root-motion key at {time} s is not finite.");
        _build!.Add((time, position, yaw));
    }

    internal void Seal()
    {
        if (_build is null)
            return;
        var sorted = _build.OrderBy(static k => k.Time).ToArray();
        _times = sorted.Select(static k => k.Time).ToArray();
        _positions = sorted.Select(static k => k.Position).ToArray();
        _yaws = sorted.Select(static k => k.Yaw).ToArray();
        _build = null;
        LastTime = _times.Length > 0 ? _times[^1] : 0f;
    }

    internal void Sample(float time, out Vector3 position, out float yaw)
    {
        if (_times.Length == 0)
        {
            position = Vector3.Zero;
            yaw = 0f;
            return;
        }

        var i = KeySampler.Find(_times, time, out var f);
        if (f <= 0f)
        {
            position = _positions[i];
            yaw = _yaws[i];
            return;
        }

        position = Vector3.Lerp(_positions[i], _positions[i + 1], f);
        yaw = _yaws[i] + (_yaws[i + 1] - _yaws[i]) * f;
    }
}

/// <summary>A call a clip makes at one of its times: a method named <see cref="FunctionName"/> on the animator's object.</summary>
public sealed class AnimationEvent(float time, string functionName, string stringParameter = "", float floatParameter = 0f, int intParameter = 0)
{
    public float Time { get; } = time;

    public string FunctionName { get; } = functionName;

    public string StringParameter { get; } = stringParameter;

    public float FloatParameter { get; } = floatParameter;

    public int IntParameter { get; } = intParameter;
}

internal static class KeySampler
{
    /// <summary>The key at or before <paramref name="time"/> and how far it is toward the next one (0 at or outside the ends).</summary>
    public static int Find(float[] times, float time, out float fraction)
    {
        var n = times.Length;
        if (n == 1 || time <= times[0])
        {
            fraction = 0f;
            return 0;
        }

        if (time >= times[n - 1])
        {
            fraction = 0f;
            return n - 1;
        }

        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time)
                lo = mid;
            else
                hi = mid;
        }

        var span = times[hi] - times[lo];
        fraction = span > 0f ? (time - times[lo]) / span : 1f;
        if (fraction >= 1f)
        {
            fraction = 0f;
            return hi;
        }

        return lo;
    }
}
