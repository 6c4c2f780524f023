using System.Numerics;
using System.Text;

namespace Engine.Input;

/// <summary>
/// An input device driven from code: each call queues what a person would have done, and the next poll (the next
/// frame) reports all of it in order. Tests and scripted runs use it in place of the window.
/// </summary>
public sealed class HeadlessInputDevice : IInputDevice
{
    private readonly List<Event> _queue = [];

    public HeadlessInputDevice(int screenWidth = 1080, int screenHeight = 1920) => SetScreenSize(screenWidth, screenHeight);

    /// <summary>Makes a device and attaches it to <paramref name="input"/>.</summary>
    public static HeadlessInputDevice AttachTo(InputSystem input, int screenWidth = 1080, int screenHeight = 1920)
    {
        ArgumentNullException.ThrowIfNull(input);
        var device = new HeadlessInputDevice(screenWidth, screenHeight);
        input.Device = device;
        return device;
    }

    public void SetScreenSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        _queue.Add(new Event(Kind.Screen, new Vector2(width, height)));
    }

    /// <summary>Moves the pointer to a screen position (pixels from the bottom-left, y up).</summary>
    public HeadlessInputDevice MovePointer(Vector2 position)
    {
        _queue.Add(new Event(Kind.Move, position));
        return this;
    }

    public HeadlessInputDevice MovePointer(float x, float y) => MovePointer(new Vector2(x, y));

    public HeadlessInputDevice PressButton(MouseButton button = MouseButton.Left)
    {
        _queue.Add(new Event(Kind.ButtonDown, default, Button: button));
        return this;
    }

    public HeadlessInputDevice ReleaseButton(MouseButton button = MouseButton.Left)
    {
        _queue.Add(new Event(Kind.ButtonUp, default, Button: button));
        return this;
    }

    public HeadlessInputDevice Scroll(Vector2 notches)
    {
        _queue.Add(new Event(Kind.Scroll, notches));
        return this;
    }

    public HeadlessInputDevice PressKey(Key key)
    {
        _queue.Add(new Event(Kind.KeyDown, default, key));
        return this;
    }

    public HeadlessInputDevice RepeatKey(Key key)
    {
        _queue.Add(new Event(Kind.KeyRepeat, default, key));
        return this;
    }

    public HeadlessInputDevice ReleaseKey(Key key)
    {
        _queue.Add(new Event(Kind.KeyUp, default, key));
        return this;
    }

    /// <summary>A key pressed and let go within one frame.</summary>
    public HeadlessInputDevice TapKey(Key key) => PressKey(key).ReleaseKey(key);

    /// <summary>Types text, one character event per Unicode character; no key events.</summary>
    public HeadlessInputDevice Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var rune in text.EnumerateRunes())
            _queue.Add(new Event(Kind.Text, default, Rune: rune));
        return this;
    }

    public void Poll(IInputReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        foreach (var e in _queue)
        {
            switch (e.Kind)
            {
                case Kind.Screen:
                    receiver.ScreenSize((int)e.Vector.X, (int)e.Vector.Y);
                    break;
                case Kind.Move:
                    receiver.PointerMoved(e.Vector);
                    break;
                case Kind.ButtonDown:
                    receiver.ButtonDown(e.Button);
                    break;
                case Kind.ButtonUp:
                    receiver.ButtonUp(e.Button);
                    break;
                case Kind.Scroll:
                    receiver.Scrolled(e.Vector);
                    break;
                case Kind.KeyDown:
                    receiver.KeyDown(e.Key);
                    break;
                case Kind.KeyRepeat:
                    receiver.KeyRepeated(e.Key);
                    break;
                case Kind.KeyUp:
                    receiver.KeyUp(e.Key);
                    break;
                case Kind.Text:
                    receiver.CharacterTyped(e.Rune);
                    break;
            }
        }

        _queue.Clear();
    }

    private enum Kind
    {
        Screen,
        Move,
        ButtonDown,
        ButtonUp,
        Scroll,
        KeyDown,
        KeyRepeat,
        KeyUp,
        Text,
    }

    private readonly record struct Event(Kind Kind, Vector2 Vector, Key Key = Key.None, MouseButton Button = MouseButton.Left, Rune Rune = default);
}
