namespace Engine.UI;

/// <summary>
/// A button: a click is a press and a release over the button with no drag between, while it is interactable. The
/// hit test is its target graphic's (rotation and scale followed). A game button overrides the pointer handlers and
/// calls the base first.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        Press();
    }

    /// <summary>Clicks from code, as a tap would: nothing when not interactable.</summary>
    public void Press()
    {
        if (!IsInteractable())
            return;
        OnClick.Invoke();
    }
}
