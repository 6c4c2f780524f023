/*
 * Holds the definition an animator plays: parameters, and layers of states joined by transitions.
 * It is built through the Add methods, which check values and duplicate names at once but leave
 * references between parts as plain names. Freeze then resolves those names to array indices,
 * gives each animated bone path a number and turns layer masks into per-bone flags. The internal
 * index fields on states, transitions and layers hold real values only after Freeze has run. From
 * then on ThrowIfFrozen rejects the Add methods and the setters that call it.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Resources;

namespace Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition testing it clears when it fires.</summary>
    Trigger,
}

public enum AnimatorLayerBlending
{
    /// <summary>The layer's pose replaces the layers below by its weight, on the bones of its mask.</summary>
    Override,
}

public enum AnimatorConditionMode
{
    /// <summary>
    /// The mode must suit the parameter's type, which ConditionParameter checks during Freeze: If
    /// and IfNot go with Bool or Trigger, Greater and Less with Float or Int, Equals and NotEqual
    /// with Int.
    /// </summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>A parameter with its default; ints and bools keep their exact type.</summary>
public sealed class AnimatorParameter
{
    /// <summary>
    /// Stores the default as given; AddParameter has already rounded it for an Int and reduced it
    /// to 0 or 1 for a Bool or Trigger.
    /// </summary>
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
        Hash = Animator.StringToHash(name);
    }

    public string Name { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>The default as a number: an int's value, 1 for true.</summary>
    public float DefaultValue { get; }

    /// <summary>
    /// Derived from the name and unique within a controller, because AddParameter refuses a second
    /// parameter with the same hash.
    /// </summary>
    public int Hash { get; }
}

/// <summary>
/// Creating a condition checks nothing. The parameter's existence and the mode's fit are tested
/// when the controller freezes, so a condition may name a parameter that is added later.
/// </summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Value = 0f)
{
    public static AnimatorCondition If(string parameter) => new(parameter, AnimatorConditionMode.If);

    public static AnimatorCondition IfNot(string parameter) => new(parameter, AnimatorConditionMode.IfNot);

    public static AnimatorCondition Greater(string parameter, float value) => new(parameter, AnimatorConditionMode.Greater, value);

    public static AnimatorCondition Less(string parameter, float value) => new(parameter, AnimatorConditionMode.Less, value);

    /// <summary>
    /// Takes an int because Freeze accepts Equals on Int parameters alone. The value is kept as a
    /// float, which is exact for whole numbers up to 16777216.
    /// </summary>
    public static AnimatorCondition EqualTo(string parameter, int value) => new(parameter, AnimatorConditionMode.Equals, value);

    public static AnimatorCondition NotEqualTo(string parameter, int value) => new(parameter, AnimatorConditionMode.NotEqual, value);
}

public sealed class AnimatorTransition
{
    /// <summary>
    /// Keeps the array it is handed without copying it; AddTransitionCore passes a clone, so the
    /// caller's own array stays separate.
    /// </summary>
    internal AnimatorTransition(string? from, string to, float duration, float? exitTime, AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        Duration = duration;
        ExitTime = exitTime;
        Conditions = conditions;
    }

    /// <summary>The source state, or null for an any-state transition.</summary>
    public string? From { get; }

    public string To { get; }

    /// <summary>Seconds of the cross-fade; 0 cuts.</summary>
    public float Duration { get; }

    /// <summary>Normalized time of the source from which the transition may fire; null when only the conditions count.</summary>
    public float? ExitTime { get; }

    /// <summary>Normalized time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>For any-state transitions: whether it may fire while the destination is already playing.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    /// <summary>
    /// Positions in the layer's StateArray, filled in by Freeze. A FromIndex of -1 after freezing
    /// marks an any-state transition.
    /// </summary>
    internal int FromIndex = -1;
    internal int ToIndex;
    /// <summary>
    /// Runs parallel to Conditions: entry i is the index, in the controller's parameter list, of
    /// the parameter that condition i tests.
    /// </summary>
    internal int[] ConditionParameters = [];
    /// <summary>
    /// The cast holds because the constructor stores an array in Conditions. Changing what it
    /// stores would break this at run time, not at compile time.
    /// </summary>
    internal AnimatorCondition[] ConditionArray => (AnimatorCondition[])Conditions;
}

public enum AnimatorMotionKind
{
    /// <summary>No motion: the state leaves the pose to the layers below.</summary>
    None,
    Clip,
    BlendTree1D,
    BlendTree2D,
}

/// <summary>One clip of a state, with its place in a blend tree.</summary>
public sealed class AnimatorMotionChild
{
    /// <summary>
    /// Threshold matters to 1D trees and Position to 2D trees; the Add methods pass zero for
    /// whichever does not apply.
    /// </summary>
    internal AnimatorMotionChild(AnimationClip clip, float threshold, Vector2 position)
    {
        Clip = clip;
        Threshold = threshold;
        Position = position;
    }

    public AnimationClip Clip { get; }

    public float Threshold { get; }

    public Vector2 Position { get; }

    /// <summary>For each curve of the clip, the controller's bone index.</summary>
    internal int[] BoneMap = [];
}

public sealed class AnimatorState
{
    /// <summary>
    /// Kept so that the setters can reach the controller and refuse a change once it is frozen.
    /// </summary>
    private readonly AnimatorLayer _layer;
    private float _speed = 1f;
    private string? _speedParameter;

    /// <summary>
    /// Hashes both the bare name and the path with the layer in front: state "Run" in layer "Base"
    /// gets the hashes of "Run" and of "Base.Run". The short one can therefore repeat across
    /// layers.
    /// </summary>
    internal AnimatorState(AnimatorLayer layer, string name, AnimatorMotionKind kind, string? parameterX, string? parameterY, AnimatorMotionChild[] children)
    {
        _layer = layer;
        Name = name;
        Hash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
        Kind = kind;
        ParameterX = parameterX;
        ParameterY = parameterY;
        Children = children;
    }

    public string Name { get; }

    public int Hash { get; }

    /// <summary>The id of "Layer.State".</summary>
    public int FullPathHash { get; }

    public AnimatorMotionKind Kind { get; }

    /// <summary>The blend parameter of a 1D tree, or the x parameter of a 2D one.</summary>
    public string? ParameterX { get; }

    public string? ParameterY { get; }

    public IReadOnlyList<AnimatorMotionChild> Children { get; }

    /// <summary>Every clip the state plays.</summary>
    public IEnumerable<AnimationClip> Clips => Children.Select(static c => c.Clip);

    public float Speed
    {
        get => _speed;
        set
        {
            _layer.Controller.ThrowIfFrozen();
            // Zero and negative speeds are accepted; NaN and the infinities throw before the
            // assignment, so the earlier speed stays in place.
            _speed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A state's speed is a finite number.");
        }
    }

    /// <summary>A float parameter that multiplies the speed, or null.</summary>
    public string? SpeedParameter
    {
        get => _speedParameter;
        set
        {
            _layer.Controller.ThrowIfFrozen();
            // The name is not looked up here. Freeze resolves it and throws if the parameter is
            // missing or is neither a Float nor an Int.
            _speedParameter = value;
        }
    }

    /// <summary>
    /// Indices into the controller's parameter list, set by Freeze; -1 means that the state uses no
    /// such parameter.
    /// </summary>
    internal int ParameterXIndex = -1;
    internal int ParameterYIndex = -1;
    internal int SpeedParameterIndex = -1;
    /// <summary>
    /// The transitions that leave this state, in the order they were added. Any-state transitions
    /// are kept on the layer instead.
    /// </summary>
    internal AnimatorTransition[] Transitions = [];
    /// <summary>
    /// Relies on the constructor having stored an array in Children, as ConditionArray does for
    /// conditions.
    /// </summary>
    internal AnimatorMotionChild[] ChildArray => (AnimatorMotionChild[])Children;
}

public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _transitions = [];
    private string? _defaultState;

    internal AnimatorLayer(AnimatorController controller, string name, float weight, string[]? mask)
    {
        Controller = controller;
        Name = name;
        Weight = weight;
        Mask = mask;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    /// <summary>The starting weight (always 1 for layer 0).</summary>
    public float Weight { get; }

    public AnimatorLayerBlending Blending => AnimatorLayerBlending.Override;

    /// <summary>Bone paths; each covers that bone and those below it. Null covers every bone.</summary>
    public IReadOnlyList<string>? Mask { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Every transition, any-state ones (with a null <see cref="AnimatorTransition.From"/>) included, in the order added.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state the layer starts in; the first state unless set.</summary>
    public string? DefaultState
    {
        // Worked out on each read, so an unset default follows whichever state was added first. It
        // is null while the layer has no states.
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set
        {
            Controller.ThrowIfFrozen();
            // Accepts a name with no state behind it yet, so it can be set before the states are
            // added; Freeze checks it. Setting null goes back to the first state.
            _defaultState = value;
        }
    }

    public AnimatorState? FindState(string name)
    {
        // A linear, case-sensitive search. Add relies on a null result to know that a name is
        // still free.
        foreach (var s in _states)
        {
            if (s.Name == name)
                return s;
        }

        return null;
    }

    /// <summary>A state playing one clip; a null clip makes a state that plays nothing.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f, string? speedParameter = null)
    {
        // A null clip gives an empty child list and the kind None, so code that reads Children[0]
        // must check for the kind Clip first.
        var children = clip is null ? [] : new[] { new AnimatorMotionChild(clip, 0f, Vector2.Zero) };
        var state = Add(name, clip is null ? AnimatorMotionKind.None : AnimatorMotionKind.Clip, null, null, children);
        state.Speed = speed;
        state.SpeedParameter = speedParameter;
        return state;
    }

    public AnimatorState AddBlendTree1D(string name, string parameter, params (AnimationClip Clip, float Threshold)[] children)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        ArgumentNullException.ThrowIfNull(children);
        // Children are sorted by ascending threshold whatever order they come in: 1, 0, 0.5 is
        // stored as 0, 0.5, 1. The sort is stable, so equal thresholds keep the caller's order. An
        // empty list is accepted and makes a tree without clips.
        var list = children.Select(static c => new AnimatorMotionChild(c.Clip ?? throw new ArgumentException("A blend tree child needs a clip."), c.Threshold, Vector2.Zero))
            .OrderBy(static c => c.Threshold).ToArray();
        return Add(name, AnimatorMotionKind.BlendTree1D, parameter, null, list);
    }

    public AnimatorState AddBlendTree2D(string name, string parameterX, string parameterY, params (AnimationClip Clip, Vector2 Position)[] children)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameterX);
        ArgumentException.ThrowIfNullOrEmpty(parameterY);
        ArgumentNullException.ThrowIfNull(children);
        // Unlike the 1D tree, the children stay in the order given, since a position in the plane
        // has no natural sort order.
        var list = children.Select(static c => new AnimatorMotionChild(c.Clip ?? throw new ArgumentException("A blend tree child needs a clip."), 0f, c.Position)).ToArray();
        return Add(name, AnimatorMotionKind.BlendTree2D, parameterX, parameterY, list);
    }

    /// <param name="duration">Seconds of the cross-fade.</param>
    /// <param name="exitTime">Normalized time of the source from which it may fire, or null.</param>
    public AnimatorTransition AddTransition(string from, string to, float duration = 0.1f, float? exitTime = null, params AnimatorCondition[] conditions)
    {
        // A null source is how an any-state transition is stored, so it is refused here before it
        // could be taken for one.
        ArgumentException.ThrowIfNullOrEmpty(from);
        return AddTransitionCore(from, to, duration, exitTime, conditions);
    }

    public AnimatorTransition AddAnyStateTransition(string to, float duration = 0.1f, params AnimatorCondition[] conditions) =>
        AddTransitionCore(null, to, duration, null, conditions);

    /// <summary>
    /// Both public methods end here. The state names are only checked for being non-empty, so
    /// transitions may be added before the states they join; Freeze does the lookup.
    /// </summary>
    private AnimatorTransition AddTransitionCore(string? from, string to, float duration, float? exitTime, AnimatorCondition[] conditions)
    {
        Controller.ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(to);
        ArgumentNullException.ThrowIfNull(conditions);
        // Written as a negated comparison so that NaN, for which every comparison is false, is
        // refused too. Positive infinity passes that test, hence the second one.
        if (!(duration >= 0f) || !float.IsFinite(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A transition lasts a finite number of seconds of zero or more.");
        // There is no upper bound of 1, so an exit time such as 2.5 is accepted.
        if (exitTime is { } e && (!(e >= 0f) || !float.IsFinite(e)))
            throw new ArgumentOutOfRangeException(nameof(exitTime), exitTime, "An exit time is a finite normalized time of zero or more.");
        // The conditions are cloned so that a caller who reuses or edits the array cannot alter
        // the transition, which Freeze could no longer check.
        var t = new AnimatorTransition(from, to, duration, exitTime, (AnimatorCondition[])conditions.Clone());
        _transitions.Add(t);
        return t;
    }

    private AnimatorState Add(string name, AnimatorMotionKind kind, string? px, string? py, AnimatorMotionChild[] children)
    {
        Controller.ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Names must be unique in a layer because transitions and the default state refer to
        // states by name, and Freeze takes the first match.
        if (FindState(name) is not null)
            throw new InvalidOperationException($"Layer '{Name}' already has a state '{name}'.");
        var state = new AnimatorState(this, name, kind, px, py, children);
        _states.Add(state);
        return state;
    }

    // Compiled when the controller freezes.
    internal int DefaultStateIndex;
    /// <summary>
    /// One flag for each entry of the controller's bone table, true where the mask covers that
    /// bone; null when the layer has no mask.
    /// </summary>
    internal bool[]? BoneMask;
    internal AnimatorTransition[] AnyStateTransitions = [];
    /// <summary>
    /// A snapshot of the states in the order added. DefaultStateIndex and the transitions'
    /// FromIndex and ToIndex all point into it.
    /// </summary>
    internal AnimatorState[] StateArray = [];
}

/// <summary>
/// Parameters, layers, states (a clip or a blend tree over one or two parameters) and the transitions between them.
/// Shared by every animator that plays it; read-only once an animator uses it. JSON form: see <see cref="AnimatorControllerJson"/>.
/// </summary>
[JsonConverter(typeof(AnimatorControllerJsonConverter))]
public sealed class AnimatorController : DataAsset
{
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly List<AnimatorLayer> _layers = [];
    /// <summary>
    /// Both dictionaries give a parameter's position in _parameters. Positions stay valid because
    /// parameters are appended and nothing here removes or reorders them.
    /// </summary>
    private readonly Dictionary<string, int> _parameterByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _parameterByHash = [];

    public AnimatorController(string name = "Controller") => Name = name;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>
    /// Set as the last step of Freeze, so a Freeze that throws leaves the controller open to be
    /// corrected and frozen again.
    /// </summary>
    public bool IsFrozen { get; private set; }

    /// <summary>Every bone path the controller's clips animate, in the order the animator binds them (after freezing).</summary>
    public IReadOnlyList<string> BonePaths => _bonePaths;

    /// <summary>
    /// The position of a path in this array is the bone index used by each child's BoneMap and each
    /// layer's BoneMask.
    /// </summary>
    internal string[] _bonePaths = [];
    /// <summary>
    /// The largest number of children in any one state, and at least 1 once frozen.
    /// </summary>
    internal int MaxChildren;

    public AnimatorParameter AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorParameter AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorParameter AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>
    /// The other parameter methods all come through here. The default is brought into the form its
    /// type allows before it is stored, and a duplicate name or a non-finite default throws.
    /// </summary>
    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameterByName.ContainsKey(name))
            throw new InvalidOperationException($"Controller '{Name}' already has a parameter '{name}'.");
        if (!float.IsFinite(defaultValue))
            throw new ArgumentOutOfRangeException(nameof(defaultValue), defaultValue, $"Parameter '{name}' needs a finite default.");
        // MathF.Round takes halves to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4. For
        // a Bool or Trigger any non-zero number becomes 1.
        if (type == AnimatorParameterType.Int)
            defaultValue = MathF.Round(defaultValue);
        else if (type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger)
            defaultValue = defaultValue != 0f ? 1f : 0f;
        var p = new AnimatorParameter(name, type, defaultValue);
        // The hash is claimed first: if it clashes, the method throws before the name table or the
        // list has changed. The count before the append is the index the new parameter will take.
        if (!_parameterByHash.TryAdd(p.Hash, _parameters.Count))
            throw new InvalidOperationException($"Parameter '{name}' of controller '{Name}' has the same id as another parameter; rename one.");
        _parameterByName.Add(name, _parameters.Count);
        _parameters.Add(p);
        return p;
    }

    /// <param name="mask">Bone paths the layer may move, each with everything below it; null for all bones.</param>
    public AnimatorLayer AddLayer(string name, float weight = 1f, params string[]? mask)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_layers.Any(l => l.Name == name))
            throw new InvalidOperationException($"Controller '{Name}' already has a layer '{name}'.");
        // The negated range test also refuses NaN, which would slip past a test for being below 0
        // or above 1.
        if (!(weight >= 0f && weight <= 1f))
            throw new ArgumentOutOfRangeException(nameof(weight), weight, "A layer weight is between 0 and 1.");
        // Calling without mask arguments yields an empty array, which is stored as null and so
        // covers every bone. A non-empty mask is copied, so later edits to the caller's array have
        // no effect.
        var layer = new AnimatorLayer(this, name, weight, mask is { Length: > 0 } ? (string[])mask.Clone() : null);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>
    /// Both lookups return -1 for an unknown parameter rather than throwing; callers must test for
    /// it before indexing.
    /// </summary>
    public int FindParameter(string name) => _parameterByName.TryGetValue(name, out var i) ? i : -1;

    public int FindParameter(int hash) => _parameterByHash.TryGetValue(hash, out var i) ? i : -1;

    public string ToJson() => AnimatorControllerJson.Write(this);

    /// <summary>
    /// Checks every name and builds the bone table; after this the controller (and its clips) cannot change.
    /// A controller that does not hold together is a programming or authoring error and throws here, saying what is wrong.
    /// </summary>
    public void Freeze()
    {
        if (IsFrozen)
            return;
        var bones = new List<string>();
        var boneIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        // Starts at 1, so states with no clips still leave a count of one.
        var maxChildren = 1;
        foreach (var layer in _layers)
        {
            if (layer.States.Count == 0)
                throw new InvalidOperationException($"Layer '{layer.Name}' of controller '{Name}' has no states.");
            var states = layer.States.ToArray();
            layer.StateArray = states;
            // Finds the state by name, which covers both a default set by name and the fallback to
            // the first state.
            var defaultIndex = Array.FindIndex(states, s => s.Name == layer.DefaultState);
            if (defaultIndex < 0)
                throw new InvalidOperationException($"Layer '{layer.Name}' of controller '{Name}' starts in '{layer.DefaultState}', which is not one of its states.");
            layer.DefaultStateIndex = defaultIndex;
            foreach (var state in states)
            {
                maxChildren = Math.Max(maxChildren, state.Children.Count);
                state.ParameterXIndex = state.ParameterX is null ? -1 : NumberParameter(state.ParameterX, $"blend tree '{state.Name}'");
                state.ParameterYIndex = state.ParameterY is null ? -1 : NumberParameter(state.ParameterY, $"blend tree '{state.Name}'");
                state.SpeedParameterIndex = state.SpeedParameter is null ? -1 : NumberParameter(state.SpeedParameter, $"the speed of state '{state.Name}'");
                foreach (var child in state.ChildArray)
                {
                    var clip = child.Clip;
                    // The clip is frozen before its curves are numbered, because the map below is
                    // indexed by curve position and would go stale if the curves changed.
                    clip.Freeze();
                    var map = new int[clip.Bones.Count];
                    for (var c = 0; c < map.Length; c++)
                    {
                        var curve = clip.Bones[c];
                        // A path gets the next free number when first met and keeps it for later
                        // clips. If one clip animates Hips and Spine and the next Spine and Head,
                        // the maps are [0, 1] and [1, 2] and the table is Hips, Spine, Head.
                        if (!boneIndex.TryGetValue(curve.Path, out var b))
                        {
                            b = bones.Count;
                            boneIndex.Add(curve.Path, b);
                            bones.Add(curve.Path);
                        }

                        map[c] = b;
                    }

                    child.BoneMap = map;
                }
            }

            // Transitions are split into one any-state list and one list for each source state.
            // Each list keeps the order in which they were added.
            var any = new List<AnimatorTransition>();
            var perState = states.Select(static _ => new List<AnimatorTransition>()).ToArray();
            foreach (var t in layer.Transitions)
            {
                t.ToIndex = Array.FindIndex(states, s => s.Name == t.To);
                if (t.ToIndex < 0)
                    throw new InvalidOperationException($"A transition of layer '{layer.Name}' in controller '{Name}' goes to '{t.To}', which is not one of its states.");
                if (t.From is null)
                {
                    t.FromIndex = -1;
                    any.Add(t);
                }
                else
                {
                    t.FromIndex = Array.FindIndex(states, s => s.Name == t.From);
                    if (t.FromIndex < 0)
                        throw new InvalidOperationException($"A transition of layer '{layer.Name}' in controller '{Name}' comes from '{t.From}', which is not one of its states.");
                    perState[t.FromIndex].Add(t);
                }

                t.ConditionParameters = t.Conditions.Select(c => ConditionParameter(c, t)).ToArray();
            }

            layer.AnyStateTransitions = [.. any];
            for (var s = 0; s < states.Length; s++)
                states[s].Transitions = [.. perState[s]];
        }

        // Masks need a pass of their own: a later layer's clips can still add bones, and each mask
        // must have a flag for every bone in the finished table.
        foreach (var layer in _layers)
            layer.BoneMask = layer.Mask is null ? null : bones.Select(path => InMask(path, layer.Mask)).ToArray();

        _bonePaths = [.. bones];
        MaxChildren = maxChildren;
        IsFrozen = true;
    }

    internal void ThrowIfFrozen()
    {
        if (IsFrozen)
            throw new InvalidOperationException($"Controller '{Name}' is in use and can no longer change; build it fully before an animator plays it.");
    }

    private static bool InMask(string path, IReadOnlyList<string> mask)
    {
        foreach (var entry in mask)
        {
            // An entry covers its own path and whatever lies below it. "Hips/Spine" matches
            // "Hips/Spine/Head" but not "Hips/Spine2", because the character after the entry must
            // be a slash. The length test comes first so that this character exists. An empty
            // entry matches every path.
            if (entry.Length == 0 || path == entry || (path.Length > entry.Length && path[entry.Length] == '/' && path.StartsWith(entry, StringComparison.Ordinal)))
                return true;
        }

        return false;
    }

    /// <summary>
    /// Resolves the parameter of a blend tree or a speed multiplier. The text in what goes into the
    /// error message, so that an author can find the state concerned.
    /// </summary>
    private int NumberParameter(string name, string what)
    {
        var i = FindParameter(name);
        if (i < 0)
            throw new InvalidOperationException($"Controller '{Name}': {what} reads parameter '{name}', which it does not have.");
        if (_parameters[i].Type is not (AnimatorParameterType.Float or AnimatorParameterType.Int))
            throw new InvalidOperationException($"Controller '{Name}': {what} reads '{name}', which is a {_parameters[i].Type}, not a number.");
        return i;
    }

    /// <summary>
    /// Resolves the parameter a condition tests and checks that the mode makes sense for its type.
    /// Freeze stores the returned index in ConditionParameters.
    /// </summary>
    private int ConditionParameter(AnimatorCondition c, AnimatorTransition t)
    {
        var where = $"the transition {t.From ?? "*"} -> {t.To}";
        // A default-constructed condition has a null name, which a dictionary lookup would reject
        // with an error of its own. The empty string matches no parameter, since AddParameter
        // refuses it, so the clearer message below is thrown.
        var i = FindParameter(c.Parameter ?? "");
        if (i < 0)
            throw new InvalidOperationException($"Controller '{Name}': {where} tests parameter '{c.Parameter}', which it does not have.");
        var type = _parameters[i].Type;
        // Equality is limited to Int, so testing a Float with Equals throws. A mode outside the
        // enum fits nothing and throws as well.
        var fits = c.Mode switch
        {
            AnimatorConditionMode.If or AnimatorConditionMode.IfNot => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
            AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
            AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => type is AnimatorParameterType.Int,
            _ => false,
        };
        if (!fits)
            throw new InvalidOperationException($"Controller '{Name}': {where} tests {type} '{c.Parameter}' with {c.Mode}, which does not apply to it.");
        return i;
    }
}
