using System.Numerics;
using Engine.Core;
using Engine.Logging;

namespace Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: slow motion slows it, a time scale of 0 stops it.</summary>
    Normal,
    UnscaledTime,
}

/// <summary>Gets the root motion of the animator on the same object instead of the transform being moved.</summary>
public interface IAnimatorMoveHandler
{
    /// <summary>After each update; <see cref="Animator.DeltaPosition"/> and <see cref="Animator.DeltaRotation"/> hold the motion.</summary>
    void OnAnimatorMove(Animator animator);
}

/// <summary>What a layer of an animator is playing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int shortNameHash, int fullPathHash, float normalizedTime, float length, float speed, bool loop)
    {
        ShortNameHash = shortNameHash;
        FullPathHash = fullPathHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    /// <summary><see cref="Animator.StringToHash"/> of the state's name; 0 for no state.</summary>
    public int ShortNameHash { get; }

    /// <summary>The same as <see cref="ShortNameHash"/>.</summary>
    public int NameHash => ShortNameHash;

    /// <summary><see cref="Animator.StringToHash"/> of "Layer.State".</summary>
    public int FullPathHash { get; }

    /// <summary>Cycles played: 0 at the start, 1 at the end of the first cycle; it goes on past 1.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one cycle at speed 1.</summary>
    public float Length { get; }

    /// <summary>The state's speed times its speed parameter.</summary>
    public float Speed { get; }

    public bool Loop { get; }

    /// <summary>Whether this is the state of that name ("State" or "Layer.State").</summary>
    public bool IsName(string name)
    {
        if (name is null || ShortNameHash == 0)
            return false;
        var hash = Animator.StringToHash(name);
        return hash == ShortNameHash || hash == FullPathHash;
    }
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones under its object: parameters drive transitions and blend
/// trees, layers override the layers below by their weight on their masked bones, the pose is written to the bones'
/// local rotations (and positions where a clip keys them), root motion goes to an <see cref="IAnimatorMoveHandler"/>
/// or the transform, and clip events call methods by name on the object's components.
/// <para>
/// Bones are found by path under the object at the first update (and by <see cref="Rebind"/>); their local poses then
/// are the rest pose, which bones no layer animates keep. Missing parameters, states, layers and bones are authoring
/// faults: each is logged once per animator and ignored.
/// </para>
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController? _controller;
    private float _speed = 1f;
    private bool _resetOnEnable;
    private HashSet<int>? _reported;

    internal int SystemSlot = -1;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
                return;
            RestoreRestPose();
            Unbind();
            _controller = value;
            value?.Freeze();
            ResetState();
        }
    }

    /// <summary>Multiplies the time the animator advances by; 0 freezes it where it is.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "An animator's speed is a finite number of zero or more.");
    }

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>With no <see cref="IAnimatorMoveHandler"/> on the object: move and turn the transform by the root motion.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>Keep state, time and parameters while disabled; otherwise enabling again starts over from the defaults.</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>The root motion of the last update, in world space.</summary>
    public Vector3 DeltaPosition { get; private set; }

    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    public bool HasRootMotionHandler => FindMoveHandler() is not null;

    public int LayerCount => _layers.Length;

    public int ParameterCount => _controller?.Parameters.Count ?? 0;

    /// <summary>A stable id for a parameter or state name (FNV-1a over its characters).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ (c & 0xFFu)) * 16777619u;
            hash = (hash ^ (uint)(c >> 8)) * 16777619u;
        }

        return (int)hash;
    }

    protected internal override void OnEnable()
    {
        if (_resetOnEnable)
        {
            _resetOnEnable = false;
            ResetState();
        }

        if (World is { } world)
            AnimatorSystem.Of(world).Add(this);
    }

    protected internal override void OnDisable()
    {
        if (World is { } world)
            AnimatorSystem.Of(world).Remove(this);
        if (!KeepStateOnDisable)
            _resetOnEnable = true;
    }

    /// <summary>Evaluates now by <paramref name="seconds"/> times <see cref="Speed"/>: transitions, time, the pose on the bones, root motion and events. Update(0) poses at once.</summary>
    public void Update(float seconds)
    {
        if (!(seconds >= 0f) || !float.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An animator updates by a finite number of seconds of zero or more.");
        Advance(seconds);
    }

    /// <summary>Puts the bones back to their rest pose, finds them again and starts over from the default states and parameters.</summary>
    public void Rebind()
    {
        RestoreRestPose();
        Unbind();
        ResetState();
        if (_controller is not null)
            Bind();
    }

    // ---- parameters

    public bool HasParameter(string name) => _controller is not null && _controller.FindParameter(name) >= 0;

    public bool HasParameter(int id) => _controller is not null && _controller.FindParameter(id) >= 0;

    public void SetFloat(string name, float value) => SetNumber(Parameter(name, AnimatorParameterType.Float), value);

    public void SetFloat(int id, float value) => SetNumber(Parameter(id, AnimatorParameterType.Float), value);

    public float GetFloat(string name) => GetValue(Parameter(name, AnimatorParameterType.Float));

    public float GetFloat(int id) => GetValue(Parameter(id, AnimatorParameterType.Float));

    public void SetInteger(string name, int value) => SetInt(Parameter(name, AnimatorParameterType.Int), value);

    public void SetInteger(int id, int value) => SetInt(Parameter(id, AnimatorParameterType.Int), value);

    public int GetInteger(string name) => GetInt(Parameter(name, AnimatorParameterType.Int));

    public int GetInteger(int id) => GetInt(Parameter(id, AnimatorParameterType.Int));

    public void SetBool(string name, bool value) => SetInt(Parameter(name, AnimatorParameterType.Bool), value ? 1 : 0);

    public void SetBool(int id, bool value) => SetInt(Parameter(id, AnimatorParameterType.Bool), value ? 1 : 0);

    public bool GetBool(string name) => GetInt(Parameter(name, AnimatorParameterType.Bool)) != 0;

    public bool GetBool(int id) => GetInt(Parameter(id, AnimatorParameterType.Bool)) != 0;

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => SetInt(Parameter(name, AnimatorParameterType.Trigger), 1);

    public void SetTrigger(int id) => SetInt(Parameter(id, AnimatorParameterType.Trigger), 1);

    public void ResetTrigger(string name) => SetInt(Parameter(name, AnimatorParameterType.Trigger), 0);

    public void ResetTrigger(int id) => SetInt(Parameter(id, AnimatorParameterType.Trigger), 0);

    /// <summary>Whether a trigger is set and waiting for a transition.</summary>
    public bool IsTriggerSet(string name) => GetInt(Parameter(name, AnimatorParameterType.Trigger)) != 0;

    private int Parameter(string name, AnimatorParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_controller is null)
        {
            if (FirstReport(0))
                Warn("has no controller; parameters are ignored");
            return -1;
        }

        var index = _controller.FindParameter(name);
        return CheckParameter(index, type, name, StringToHash(name));
    }

    private int Parameter(int id, AnimatorParameterType type)
    {
        if (_controller is null)
        {
            if (FirstReport(0))
                Warn("has no controller; parameters are ignored");
            return -1;
        }

        return CheckParameter(_controller.FindParameter(id), type, null, id);
    }

    private int CheckParameter(int index, AnimatorParameterType type, string? name, int hash)
    {
        if (index < 0)
        {
            if (FirstReport(hash))
                Warn($"has no parameter {Describe(name, hash)}");
            return -1;
        }

        var actual = _controller!.Parameters[index].Type;
        // A bool can be read as a trigger and the other way round; numbers must match.
        var fits = actual == type || (actual is AnimatorParameterType.Bool or AnimatorParameterType.Trigger && type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger);
        if (!fits)
        {
            if (FirstReport(hash ^ (int)type))
                Warn($"parameter {Describe(name, hash)} is a {actual}, not a {type}; ignored");
            return -1;
        }

        return index;
    }

    private static string Describe(string? name, int hash) => name is null ? $"#{hash}" : $"'{name}'";

    private void SetNumber(int index, float value)
    {
        if (index < 0)
            return;
        if (float.IsNaN(value))
        {
            // Blends, speeds and root motion would all turn to NaN and take the bones with them.
            if (FirstReport(_controller!.Parameters[index].Hash ^ 0x4E614E00))
                Warn($"parameter '{_controller.Parameters[index].Name}' was set to NaN; it keeps its value");
            return;
        }

        _numbers[index] = value;
    }

    private float GetValue(int index) => index >= 0 ? _numbers[index] : 0f;

    private void SetInt(int index, int value)
    {
        if (index >= 0)
            _ints[index] = value;
    }

    private int GetInt(int index) => index >= 0 ? _ints[index] : 0;

    // ---- layers

    public int GetLayerIndex(string name)
    {
        for (var i = 0; i < _layers.Length; i++)
        {
            if (_layers[i].Def.Name == name)
                return i;
        }

        return -1;
    }

    public string GetLayerName(int layer) => CheckLayer(layer) ? _layers[layer].Def.Name : "";

    /// <summary>Layer 0 always counts fully; other weights are clamped to [0, 1].</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!CheckLayer(layer))
            return;
        _layers[layer].Weight = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 1f);
    }

    public float GetLayerWeight(int layer) => !CheckLayer(layer) ? 0f : layer == 0 ? 1f : _layers[layer].Weight;

    private bool CheckLayer(int layer)
    {
        if ((uint)layer < (uint)_layers.Length)
            return true;
        if (FirstReport(unchecked(0x4C000000 + layer)))
            Warn($"has no layer {layer}");
        return false;
    }

    // ---- states

    public bool HasState(int layer, int stateHash) =>
        (uint)layer < (uint)_layers.Length && FindState(_layers[layer].Def, stateHash) >= 0;

    /// <summary>
    /// Cuts to a state now. Layer -1 is the first layer with that state. Without a time, a state already playing goes on
    /// and another starts at 0. The pose follows at the next update (<c>Update(0)</c> for at once).
    /// </summary>
    public void Play(string state, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(state);
        Play(StringToHash(state), layer, normalizedTime, state);
    }

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(stateHash, layer, normalizedTime, null);

    /// <summary>Cross-fades to a state over <paramref name="seconds"/>, from whatever the layer shows now.</summary>
    public void CrossFade(string state, float seconds, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(state);
        CrossFade(StringToHash(state), seconds, layer, normalizedTime, state);
    }

    public void CrossFade(int stateHash, float seconds, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        CrossFade(stateHash, seconds, layer, normalizedTime, null);

    public bool IsInTransition(int layer) => (uint)layer < (uint)_layers.Length && _layers[layer].Next >= 0;

    /// <summary>The state a layer plays; during a cross-fade, the one it is leaving.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!CheckLayer(layer))
            return default;
        var run = _layers[layer];
        return Info(run, run.Current, run.Time);
    }

    /// <summary>The state a layer is cross-fading to; empty (hash 0) when it is not in a cross-fade.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!CheckLayer(layer))
            return default;
        var run = _layers[layer];
        return run.Next < 0 ? default : Info(run, run.Next, run.NextTime);
    }

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!FindLayerAndState(hash, layer, name, out var run, out var state))
            return;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (run.Current == state && run.Next < 0)
                return;
            normalizedTime = 0f;
        }

        Cut(run, state, Finite(normalizedTime));
        _version++;
    }

    private void CrossFade(int hash, float seconds, int layer, float normalizedTime, string? name)
    {
        if (!(seconds >= 0f) || !float.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A cross-fade lasts a finite number of seconds of zero or more.");
        if (!FindLayerAndState(hash, layer, name, out var run, out var state))
            return;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if ((run.Next < 0 && run.Current == state) || run.Next == state)
                return;
            normalizedTime = 0f;
        }

        StartTransition(run, state, seconds, Finite(normalizedTime));
        _version++;
    }

    private static float Finite(float t) => float.IsFinite(t) ? t : 0f;

    private bool FindLayerAndState(int hash, int layer, string? name, out LayerRun run, out int state)
    {
        run = null!;
        state = -1;
        if (_controller is null)
        {
            if (FirstReport(0))
                Warn("has no controller; nothing to play");
            return false;
        }

        if (layer >= 0)
        {
            if (!CheckLayer(layer))
                return false;
            run = _layers[layer];
            state = FindState(run.Def, hash);
        }
        else
        {
            for (var i = 0; i < _layers.Length && state < 0; i++)
            {
                run = _layers[i];
                state = FindState(run.Def, hash);
            }
        }

        if (state >= 0)
            return true;
        if (FirstReport(hash ^ 0x5A5A5A5A))
            Warn(layer >= 0 ? $"has no state {Describe(name, hash)} in layer {layer}" : $"has no state {Describe(name, hash)}");
        return false;
    }

    private static int FindState(AnimatorLayer layer, int hash)
    {
        var states = layer.StateArray;
        for (var i = 0; i < states.Length; i++)
        {
            if (states[i].Hash == hash || states[i].FullPathHash == hash)
                return i;
        }

        return -1;
    }

    /// <summary>Whether a fault is new for this animator; callers build the message only then, so a fault repeated every frame costs nothing.</summary>
    private bool FirstReport(int key)
    {
        _reported ??= [];
        return _reported.Add(key);
    }

    private void Warn(string message) => Log.Warning($"Animator on '{SceneObject?.Name}' {message}.");
}
