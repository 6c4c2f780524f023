namespace Engine.Input;

/// <summary>
/// For backends that are asked "is it down now?" rather than told of each change: remembers what was reported
/// and turns each answer into the receiver's down, repeat and up events. A press the backend saw between two
/// polls counts even when the key is already up again.
/// </summary>
internal sealed class PolledInputState
{
    private readonly bool[] _keyHeld = new bool[InputSystem.KeySlots];
    private readonly bool[] _buttonHeld = new bool[InputSystem.ButtonSlots];

    public void Key(IInputReceiver receiver, Key key, bool down, bool pressedSinceLastPoll, bool repeated)
    {
        var i = InputSystem.Slot(key);
        if (i < 0)
            return;
        var held = _keyHeld[i];
        if (pressedSinceLastPoll && held)
        {
            // It was let go and pressed again between two polls.
            receiver.KeyUp(key);
            held = false;
        }

        if (!held && (pressedSinceLastPoll || down))
        {
            receiver.KeyDown(key);
            held = true;
        }
        else if (held && down && repeated)
        {
            receiver.KeyRepeated(key);
        }

        if (held && !down)
        {
            receiver.KeyUp(key);
            held = false;
        }

        _keyHeld[i] = held;
    }

    public void Button(IInputReceiver receiver, MouseButton button, bool down, bool pressedSinceLastPoll)
    {
        var i = InputSystem.ButtonSlot(button);
        if (i < 0)
            return;
        var held = _buttonHeld[i];
        if (!held && (pressedSinceLastPoll || down))
        {
            receiver.ButtonDown(button);
            held = true;
        }

        if (held && !down)
        {
            receiver.ButtonUp(button);
            held = false;
        }

        _buttonHeld[i] = held;
    }

    /// <summary>Lets go of everything held, for when the window loses focus and would never hear the releases.</summary>
    public void ReleaseAll(IInputReceiver receiver)
    {
        for (var i = 0; i < InputSystem.KeySlots; i++)
        {
            if (!_keyHeld[i])
                continue;
            _keyHeld[i] = false;
            receiver.KeyUp((Key)i);
        }

        for (var i = 0; i < InputSystem.ButtonSlots; i++)
        {
            if (!_buttonHeld[i])
                continue;
            _buttonHeld[i] = false;
            receiver.ButtonUp((MouseButton)i);
        }
    }
}
