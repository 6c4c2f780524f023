using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// The keyboard and the pointer of one world, as they are in the current frame. At the start of each frame (the input
/// phase) the system polls <see cref="Device"/>, works out what went down and up since the last frame, and then
/// updates the enabled input actions, whose notifications run there. Between polls every answer stays the same, so
/// everything in one frame sees one state.
/// <para>
/// The mouse stands in for one finger: pointer id <see cref="MousePointerId"/>, at <see cref="PointerPosition"/> in
/// screen pixels from the bottom-left corner, y up.
/// </para>
/// </summary>
public sealed class InputSystem
{
    /// <summary>The pointer id the mouse is known by.</summary>
    public const int MousePointerId = 0;

    /// <summary>The back key; Android's back button arrives as it.</summary>
    public const Key BackKey = Key.Escape;

    // Above every key code the desktop reports.
    internal const int KeySlots = 512;
    internal const int ButtonSlots = 3;

    private readonly World _world;
    private readonly Receiver _receiver;
    private readonly bool[] _keyHeld = new bool[KeySlots];
    private readonly bool[] _keyDown = new bool[KeySlots];
    private readonly bool[] _keyUp = new bool[KeySlots];
    private readonly bool[] _keyRepeat = new bool[KeySlots];
    private readonly List<Key> _touchedKeys = [];
    private readonly bool[] _buttonHeld = new bool[ButtonSlots];
    private readonly bool[] _buttonDown = new bool[ButtonSlots];
    private readonly bool[] _buttonUp = new bool[ButtonSlots];
    private readonly StringBuilder _typing = new();
    private readonly List<InputAction> _actions = [];
    private InputAction[] _actionSnapshot = [];
    private string _typedText = "";
    private int _polledInFrame = -1;
    private Vector2 _pointerPosition;
    private Vector2 _previousPointerPosition;
    private bool _anyKeyDown;
    private IInputDevice? _device;
    private bool _releaseHeld;

    private InputSystem(World world)
    {
        _world = world;
        _receiver = new Receiver(this);
        Pointers = new MousePointerSource(this);
        world.AddPhaseHandler(FramePhase.Input, PollIfDue);
    }

    /// <summary>The input of a world, made on first use.</summary>
    public static InputSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w => new InputSystem(w));
    }

    /// <summary>The input of <see cref="World.Current"/>; asking with no world on this flow is a programming error.</summary>
    public static InputSystem Current =>
        Of(World.Current ?? throw new InvalidOperationException("There is no current world to read input from."));

    public World World => _world;

    /// <summary>
    /// Where input comes from; while null nothing is pressed and the pointer stays where it was. On a change, whatever
    /// the old device held comes up on the next frame, so nothing stays pressed.
    /// </summary>
    public IInputDevice? Device
    {
        get => _device;
        set
        {
            if (ReferenceEquals(_device, value))
                return;
            _device = value;
            _releaseHeld = true;
        }
    }

    /// <summary>The mouse as a pointer for the UI's events.</summary>
    public MousePointerSource Pointers { get; }

    /// <summary>Makes the mouse of this world drive its UI's pointer events.</summary>
    public void FeedPointerEvents() => EventSystem.Of(_world).Source = Pointers;

    /// <summary>Frames polled so far; a state read in the frame numbered here is this frame's.</summary>
    public long FrameCount { get; private set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>The pointer has reported a position at least once.</summary>
    public bool HasPointer { get; private set; }

    /// <summary>Where the pointer is, in screen pixels from the bottom-left corner, y up.</summary>
    public Vector2 PointerPosition => _pointerPosition;

    /// <summary>How far the pointer moved since the last frame, in pixels, y up.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel notches this frame: +y away from the user.</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>What was typed this frame, in order, without control characters (Enter and Backspace are keys).</summary>
    public string TypedText => _typedText;

    /// <summary>Some key went down this frame.</summary>
    public bool AnyKeyDown => _anyKeyDown;

    /// <summary>The back key went down this frame.</summary>
    public bool BackPressed => GetKeyDown(BackKey);

    /// <summary>The key is held now.</summary>
    public bool GetKey(Key key) => Slot(key) is var i && i >= 0 && _keyHeld[i];

    /// <summary>The key went down this frame (even when it also came up again within the frame).</summary>
    public bool GetKeyDown(Key key) => Slot(key) is var i && i >= 0 && _keyDown[i];

    /// <summary>The key came up this frame.</summary>
    public bool GetKeyUp(Key key) => Slot(key) is var i && i >= 0 && _keyUp[i];

    /// <summary>The key went down or was repeated by the system's auto-repeat this frame: what a text field acts on.</summary>
    public bool GetKeyRepeat(Key key) => Slot(key) is var i && i >= 0 && (_keyDown[i] || _keyRepeat[i]);

    public bool GetButton(MouseButton button) => ButtonSlot(button) is var i && i >= 0 && _buttonHeld[i];

    public bool GetButtonDown(MouseButton button) => ButtonSlot(button) is var i && i >= 0 && _buttonDown[i];

    public bool GetButtonUp(MouseButton button) => ButtonSlot(button) is var i && i >= 0 && _buttonUp[i];

    internal void Register(InputAction action)
    {
        if (!_actions.Contains(action))
            _actions.Add(action);
    }

    internal void Unregister(InputAction action) => _actions.Remove(action);

    internal static int Slot(Key key) => (uint)key < KeySlots && key != Key.None ? (int)key : -1;

    internal static int ButtonSlot(MouseButton button) => (uint)button < ButtonSlots ? (int)button : -1;

    /// <summary>
    /// Polls the device unless that was done already in this frame; outside a frame it does nothing. Readers that may
    /// run in the input phase before this system's own handler (the UI's pointer events) call it first.
    /// </summary>
    internal void PollIfDue()
    {
        var time = _world.Time;
        if (!time.InFrame || _polledInFrame == time.FrameCount)
            return;
        _polledInFrame = time.FrameCount;
        Poll();
    }

    private void Poll()
    {
        foreach (var key in _touchedKeys)
        {
            var i = (int)key;
            _keyDown[i] = _keyUp[i] = _keyRepeat[i] = false;
        }

        _touchedKeys.Clear();
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        _anyKeyDown = false;
        _typing.Clear();
        ScrollDelta = Vector2.Zero;
        _previousPointerPosition = _pointerPosition;

        if (_releaseHeld)
        {
            _releaseHeld = false;
            ReleaseHeld();
        }

        _device?.Poll(_receiver);

        _typedText = _typing.Length == 0 ? "" : _typing.ToString();
        PointerDelta = _pointerPosition - _previousPointerPosition;
        FrameCount++;
        UpdateActions();
    }

    private void UpdateActions()
    {
        if (_actions.Count == 0)
            return;
        // Handlers may enable and disable actions; this frame's list is the one at the start.
        var count = _actions.Count;
        if (_actionSnapshot.Length < count)
            _actionSnapshot = new InputAction[Math.Max(count, _actionSnapshot.Length * 2)];
        _actions.CopyTo(_actionSnapshot);
        for (var i = 0; i < count; i++)
        {
            var action = _actionSnapshot[i];
            _actionSnapshot[i] = null!;
            if (action.EnabledIn == this)
                action.Update(this);
        }
    }

    private void ReleaseHeld()
    {
        for (var i = 0; i < KeySlots; i++)
        {
            if (_keyHeld[i])
                _receiver.KeyUp((Key)i);
        }

        for (var i = 0; i < ButtonSlots; i++)
        {
            if (_buttonHeld[i])
                _receiver.ButtonUp((MouseButton)i);
        }
    }

    private void Touch(Key key)
    {
        if (!_keyDown[(int)key] && !_keyUp[(int)key] && !_keyRepeat[(int)key])
            _touchedKeys.Add(key);
    }

    private sealed class Receiver(InputSystem input) : IInputReceiver
    {
        public void ScreenSize(int width, int height)
        {
            input.ScreenWidth = Math.Max(0, width);
            input.ScreenHeight = Math.Max(0, height);
        }

        public void PointerMoved(Vector2 position)
        {
            if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
                return;
            if (!input.HasPointer)
            {
                // The first position is where the pointer is, not a move from the corner.
                input.HasPointer = true;
                input._previousPointerPosition = position;
            }

            input._pointerPosition = position;
        }

        public void ButtonDown(MouseButton button)
        {
            var i = ButtonSlot(button);
            if (i < 0 || input._buttonHeld[i])
                return;
            input._buttonHeld[i] = true;
            input._buttonDown[i] = true;
        }

        public void ButtonUp(MouseButton button)
        {
            var i = ButtonSlot(button);
            if (i < 0 || !input._buttonHeld[i])
                return;
            input._buttonHeld[i] = false;
            input._buttonUp[i] = true;
        }

        public void Scrolled(Vector2 delta)
        {
            if (float.IsFinite(delta.X) && float.IsFinite(delta.Y))
                input.ScrollDelta += delta;
        }

        public void KeyDown(Key key)
        {
            var i = Slot(key);
            if (i < 0 || input._keyHeld[i])
                return;
            input.Touch(key);
            input._keyHeld[i] = true;
            input._keyDown[i] = true;
            input._anyKeyDown = true;
        }

        public void KeyRepeated(Key key)
        {
            var i = Slot(key);
            if (i < 0 || !input._keyHeld[i])
                return;
            input.Touch(key);
            input._keyRepeat[i] = true;
        }

        public void KeyUp(Key key)
        {
            var i = Slot(key);
            if (i < 0 || !input._keyHeld[i])
                return;
            input.Touch(key);
            input._keyHeld[i] = false;
            input._keyUp[i] = true;
        }

        public void CharacterTyped(Rune character)
        {
            if (Rune.IsControl(character))
                return;
            Span<char> utf16 = stackalloc char[2];
            var length = character.EncodeToUtf16(utf16);
            input._typing.Append(utf16[..length]);
        }
    }
}
