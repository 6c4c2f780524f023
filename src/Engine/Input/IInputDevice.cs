using System.Numerics;
using System.Text;

namespace Engine.Input;

/// <summary>
/// Where keys, the mouse and typed text come from: the desktop window, or <see cref="HeadlessInputDevice"/> in tests.
/// Polled once a frame at the start of the world's frame, from the main thread.
/// </summary>
public interface IInputDevice
{
    /// <summary>Tells <paramref name="receiver"/> everything that happened since the last poll, in the order it happened.</summary>
    void Poll(IInputReceiver receiver);
}

/// <summary>
/// What a device reports. Screen positions are in pixels with the origin at the bottom-left corner of the window and
/// y up; a press and a release of the same key within one poll both count.
/// </summary>
public interface IInputReceiver
{
    /// <summary>The window's size in pixels; reported when it is first known and whenever it changes.</summary>
    void ScreenSize(int width, int height);

    /// <summary>The pointer is now at <paramref name="position"/>.</summary>
    void PointerMoved(Vector2 position);

    void ButtonDown(MouseButton button);

    void ButtonUp(MouseButton button);

    /// <summary>Wheel movement in notches: +y away from the user, +x to the right.</summary>
    void Scrolled(Vector2 delta);

    void KeyDown(Key key);

    /// <summary>The system's auto-repeat of a key held down.</summary>
    void KeyRepeated(Key key);

    void KeyUp(Key key);

    /// <summary>A character typed, after the keyboard layout and dead keys; control characters are dropped by the receiver.</summary>
    void CharacterTyped(Rune character);
}
