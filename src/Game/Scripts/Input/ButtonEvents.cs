using Engine.UI;

namespace Vellox;

/// <summary>Relay of a button input action: the state, and a press or a release at each change.</summary>
[Serializable]
public sealed class ButtonEvents
{
    public UIEvent<bool> OnUpdated = new();
    public UIEvent OnPressed = new();
    public UIEvent OnReleased = new();

    public void AddListener(Action<bool> call) => OnUpdated.AddListener(call);
}
