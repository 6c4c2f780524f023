using System.Numerics;
using System.Text;
using Engine.Input;
using Raylib_cs;
using MouseButton = Engine.Input.MouseButton;

namespace Engine.Desktop.Input;

/// <summary>
/// The keyboard and mouse of the Raylib window. Raylib polls its events in EndDrawing, so a poll at the start of the
/// next frame sees everything since. The mouse's y is flipped to the engine's bottom-left screen origin.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    // Raylib's code for the Android back button; it arrives as the back key.
    private const int AndroidBackKey = 4;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(static k => k != Key.None).ToArray();
    private static readonly MouseButton[] AllButtons = Enum.GetValues<MouseButton>();

    private readonly PolledInputState _state = new();
    private readonly bool[] _pressed = new bool[InputSystem.KeySlots];
    private int _width = -1;
    private int _height = -1;
    private Vector2 _pointer;
    private bool _hasPointer;
    private bool _focused = true;

    public void Poll(IInputReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (width != _width || height != _height)
        {
            _width = width;
            _height = height;
            receiver.ScreenSize(width, height);
        }

        if (!Raylib.IsWindowFocused())
        {
            // Releases made while another window had the keyboard never reach us: let go of everything now.
            if (_focused)
                _state.ReleaseAll(receiver);
            _focused = false;
            DrainQueues();
            return;
        }

        _focused = true;
        PollKeys(receiver);
        PollText(receiver);
        PollMouse(receiver, height);
    }

    private void PollKeys(IInputReceiver receiver)
    {
        Array.Clear(_pressed);
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (code == AndroidBackKey)
                code = (int)Key.Escape;
            if ((uint)code < (uint)_pressed.Length)
                _pressed[code] = true;
        }

        foreach (var key in AllKeys)
        {
            var raylibKey = (KeyboardKey)(int)key;
            _state.Key(receiver, key, Raylib.IsKeyDown(raylibKey), _pressed[(int)key], Raylib.IsKeyPressedRepeat(raylibKey));
        }
    }

    private static void PollText(IInputReceiver receiver)
    {
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (Rune.IsValid(c))
                receiver.CharacterTyped(new Rune(c));
        }
    }

    private void PollMouse(IInputReceiver receiver, int height)
    {
        var mouse = Raylib.GetMousePosition();
        var position = new Vector2(mouse.X, height - mouse.Y);
        if (!_hasPointer || position != _pointer)
        {
            _hasPointer = true;
            _pointer = position;
            receiver.PointerMoved(position);
        }

        foreach (var button in AllButtons)
        {
            var raylibButton = (Raylib_cs.MouseButton)(int)button;
            _state.Button(receiver, button, Raylib.IsMouseButtonDown(raylibButton), Raylib.IsMouseButtonPressed(raylibButton));
        }

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            receiver.Scrolled(wheel);
    }

    private static void DrainQueues()
    {
        while (Raylib.GetKeyPressed() != 0)
        {
        }

        while (Raylib.GetCharPressed() != 0)
        {
        }
    }
}
