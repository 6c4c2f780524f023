using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Logging;

namespace Engine.Input;

/// <summary>The kind of value an action carries.</summary>
public enum InputValueType
{
    /// <summary>Pressed or not: started and performed when it goes past the press point, cancelled when it drops back.</summary>
    Button,

    /// <summary>A number: started and performed when it leaves 0, performed on every change, cancelled at 0.</summary>
    Float,

    /// <summary>A 2-vector, with the same notifications as <see cref="Float"/>.</summary>
    Vector2,
}

public enum InputActionPhase
{
    Disabled,

    /// <summary>Enabled and at rest.</summary>
    Waiting,

    /// <summary>Being started: only inside the <see cref="InputAction.Started"/> notification.</summary>
    Started,

    /// <summary>Actuated (pressed, or away from zero).</summary>
    Performed,

    /// <summary>Being cancelled: only inside the <see cref="InputAction.Canceled"/> notification.</summary>
    Canceled,
}

/// <summary>What an action's notification hands its listeners: the action, the phase and the value at that moment.</summary>
public readonly struct InputActionContext
{
    private readonly Vector2 _value;

    internal InputActionContext(InputAction action, InputActionPhase phase, Vector2 value)
    {
        Action = action;
        Phase = phase;
        _value = value;
    }

    public InputAction Action { get; }

    public InputActionPhase Phase { get; }

    public bool Started => Phase == InputActionPhase.Started;

    public bool Performed => Phase == InputActionPhase.Performed;

    public bool Canceled => Phase == InputActionPhase.Canceled;

    /// <summary>The value as bool, float or <see cref="System.Numerics.Vector2"/> (see <see cref="InputAction.ReadValue{T}"/>).</summary>
    public T ReadValue<T>() where T : struct => InputAction.Convert<T>(Action, _value);

    /// <summary>Whether the value is past the action's press point.</summary>
    public bool ReadValueAsButton() => Action.IsActuated(_value);
}

/// <summary>
/// A named thing the player does ("Move", "Look", "Jump"), fed by any number of bindings; when several give a value,
/// the largest one wins. Once enabled it is updated at the start of every frame, right after input is polled, and its
/// notifications run there. Disabling an action that is actuated cancels it first, so a listener never stays pressed.
/// </summary>
public sealed class InputAction
{
    private readonly List<InputBinding> _bindings = [];
    private Vector2 _value;
    private long _pressedFrame = -1;
    private long _releasedFrame = -1;
    private long _performedFrame = -1;
    private float _pressPoint = 0.5f;
    private Listeners _started;
    private Listeners _performed;
    private Listeners _canceled;

    // Moves on at every enable and disable, so a notification can tell that a listener switched the action meanwhile.
    private int _epoch;

    public InputAction(string name, InputValueType valueType = InputValueType.Button)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Contains('/', StringComparison.Ordinal))
            throw new ArgumentException($"Action name '{name}' may not contain '/'.", nameof(name));
        if (!Enum.IsDefined(valueType))
            throw new ArgumentOutOfRangeException(nameof(valueType), valueType, "Not a value type.");
        Name = name;
        ValueType = valueType;
    }

    public string Name { get; }

    /// <summary>The map it belongs to, or null for an action on its own.</summary>
    public InputActionMap? ActionMap { get; internal set; }

    /// <summary>"Map/Action", or the name alone outside a map.</summary>
    public string FullName => ActionMap is null ? Name : $"{ActionMap.Name}/{Name}";

    public InputValueType ValueType { get; }

    public IReadOnlyList<InputBinding> Bindings => _bindings;

    /// <summary>How far a value must go (its length, for a 2-vector) to count as pressed: 0.5 unless set.</summary>
    public float PressPoint
    {
        get => _pressPoint;
        set => _pressPoint = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The press point is a positive number.");
    }

    public bool Enabled => EnabledIn is not null;

    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;

    /// <summary>The action went from rest to actuated.</summary>
    public event Action<InputActionContext>? Started
    {
        add => _started.Add(value);
        remove => _started.Remove(value);
    }

    /// <summary>The action is actuated, or its value changed while it was.</summary>
    public event Action<InputActionContext>? Performed
    {
        add => _performed.Add(value);
        remove => _performed.Remove(value);
    }

    /// <summary>The action went back to rest (or was disabled while actuated); the value is then zero.</summary>
    public event Action<InputActionContext>? Canceled
    {
        add => _canceled.Add(value);
        remove => _canceled.Remove(value);
    }

    internal InputSystem? EnabledIn { get; private set; }

    public InputAction AddBinding(InputBinding binding)
    {
        _bindings.Add(binding);
        return this;
    }

    /// <summary>Adds a binding by its path (see <see cref="InputBinding"/>).</summary>
    public InputAction AddBinding(string path) => AddBinding(InputBinding.Parse(path));

    /// <summary>Starts reading input in the current world (<see cref="World.Current"/>).</summary>
    public void Enable() => Enable(InputSystem.Current);

    /// <summary>Starts reading <paramref name="input"/>; the first notifications come with its next frame.</summary>
    public void Enable(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (ReferenceEquals(EnabledIn, input))
            return;
        Disable();
        if (EnabledIn is not null)
            return; // a listener of the cancel enabled it meanwhile
        _epoch++;
        EnabledIn = input;
        Phase = InputActionPhase.Waiting;
        input.Register(this);
    }

    public void Disable()
    {
        if (EnabledIn is not { } input)
            return;
        // Also while it is being started: whoever heard the start hears the end.
        if (Phase is InputActionPhase.Performed or InputActionPhase.Started)
        {
            var epoch = _epoch;
            Cancel();
            if (epoch != _epoch)
                return; // a listener of the cancel disabled or re-enabled it already
        }

        _epoch++;
        input.Unregister(this);
        EnabledIn = null;
        _value = Vector2.Zero;
        Phase = InputActionPhase.Disabled;
    }

    /// <summary>
    /// The value now as bool (past the press point), float (the number, or a 2-vector's length) or
    /// <see cref="System.Numerics.Vector2"/> (a number in x). Any other type is a programming error.
    /// </summary>
    public T ReadValue<T>() where T : struct => Convert<T>(this, _value);

    /// <summary>Pressed now (past the press point).</summary>
    public bool IsPressed() => IsActuated(_value);

    /// <summary>Went past the press point in the current frame.</summary>
    public bool WasPressedThisFrame() => EnabledIn is { } input && _pressedFrame == input.FrameCount;

    /// <summary>Dropped back below the press point in the current frame.</summary>
    public bool WasReleasedThisFrame() => EnabledIn is { } input && _releasedFrame == input.FrameCount;

    /// <summary>Was performed in the current frame.</summary>
    public bool WasPerformedThisFrame() => EnabledIn is { } input && _performedFrame == input.FrameCount;

    public override string ToString() => FullName;

    internal bool IsActuated(Vector2 value) =>
        (ValueType == InputValueType.Vector2 ? value.Length() : MathF.Abs(value.X)) >= _pressPoint;

    internal static T Convert<T>(InputAction action, Vector2 value) where T : struct
    {
        if (typeof(T) == typeof(Vector2))
        {
            var v = action.ValueType == InputValueType.Vector2 ? value : new Vector2(value.X, 0f);
            return Unsafe.As<Vector2, T>(ref v);
        }

        if (typeof(T) == typeof(float))
        {
            var f = action.ValueType == InputValueType.Vector2 ? value.Length() : value.X;
            return Unsafe.As<float, T>(ref f);
        }

        if (typeof(T) == typeof(bool))
        {
            var b = action.IsActuated(value);
            return Unsafe.As<bool, T>(ref b);
        }

        throw new InvalidOperationException($"Action '{action.FullName}' gives bool, float or Vector2 values, not {typeof(T).Name}.");
    }

    internal void Update(InputSystem input)
    {
        var value = Vector2.Zero;
        var best = -1f;
        foreach (var binding in _bindings)
        {
            var read = binding.Read(input);
            // A 2D source bound to a one-number action gives its length.
            if (ValueType != InputValueType.Vector2 && binding.IsTwoDimensional)
                read = new Vector2(read.Length(), 0f);
            var size = read.LengthSquared();
            if (size > best)
            {
                best = size;
                value = read;
            }
        }

        if (ValueType != InputValueType.Vector2)
            value.Y = 0f;

        // Pressed and released go by the press point; a value action starts and ends at zero.
        var wasPressed = IsActuated(_value);
        var pressed = IsActuated(value);
        var was = Phase == InputActionPhase.Performed;
        var now = ValueType == InputValueType.Button ? pressed : value != Vector2.Zero;
        var changed = value != _value;
        _value = value;
        var frame = input.FrameCount;
        if (pressed && !wasPressed)
            _pressedFrame = frame;
        else if (!pressed && wasPressed)
            _releasedFrame = frame;
        var epoch = _epoch;
        if (now && !was)
        {
            _performedFrame = frame;
            if (!Raise(ref _started, InputActionPhase.Started, value, epoch))
                return;
            if (!Raise(ref _performed, InputActionPhase.Performed, value, epoch))
                return;
        }
        else if (now && changed && ValueType != InputValueType.Button)
        {
            _performedFrame = frame;
            if (!Raise(ref _performed, InputActionPhase.Performed, value, epoch))
                return;
        }
        else if (!now && was)
        {
            Cancel();
            if (epoch != _epoch)
                return;
        }

        Phase = now ? InputActionPhase.Performed : InputActionPhase.Waiting;
    }

    private void Cancel()
    {
        _value = Vector2.Zero;
        if (Raise(ref _canceled, InputActionPhase.Canceled, Vector2.Zero, _epoch))
            Phase = InputActionPhase.Waiting;
    }

    /// <summary>
    /// Tells each listener in turn, each failure logged on its own; stops when a listener disables or re-enables the
    /// action, and then answers false.
    /// </summary>
    private bool Raise(ref Listeners listeners, InputActionPhase phase, Vector2 value, int epoch)
    {
        Phase = phase;
        var each = listeners.Each;
        if (each is null)
            return epoch == _epoch;
        var context = new InputActionContext(this, phase, value);
        foreach (var listener in each)
        {
            try
            {
                ((Action<InputActionContext>)listener)(context);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"A {phase} listener of input action '{FullName}' failed");
            }

            if (epoch != _epoch)
                return false;
        }

        return true;
    }

    /// <summary>An event's listeners, with the list to call kept between changes so raising it allocates nothing.</summary>
    private struct Listeners
    {
        private Action<InputActionContext>? _all;
        private Delegate[]? _each;

        public Delegate[]? Each => _all is null ? null : _each ??= _all.GetInvocationList();

        public void Add(Action<InputActionContext>? listener)
        {
            _all += listener;
            _each = null;
        }

        public void Remove(Action<InputActionContext>? listener)
        {
            _all -= listener;
            _each = null;
        }
    }
}
