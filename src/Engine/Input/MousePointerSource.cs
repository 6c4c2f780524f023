using Engine.UI;

namespace Engine.Input;

/// <summary>
/// The mouse as the UI's one finger (pointer id <see cref="InputSystem.MousePointerId"/>), pressed while the left
/// button is. A click that went down and up within one frame reads as pressed for that frame, so the UI still sees it.
/// </summary>
public sealed class MousePointerSource : IPointerSource
{
    private readonly InputSystem _input;

    internal MousePointerSource(InputSystem input) => _input = input;

    /// <summary>1 once the mouse has reported where it is, 0 before.</summary>
    public int PointerCount
    {
        get
        {
            // The event system may run in the input phase before the input system's own handler.
            _input.PollIfDue();
            return _input.HasPointer ? 1 : 0;
        }
    }

    public PointerSample GetPointer(int index)
    {
        _input.PollIfDue();
        if (index != 0 || !_input.HasPointer)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {PointerCount} pointers.");
        var pressed = _input.GetButton(MouseButton.Left) || _input.GetButtonDown(MouseButton.Left);
        return new PointerSample(InputSystem.MousePointerId, _input.PointerPosition, pressed, _input.ScrollDelta);
    }
}
