using System.Numerics;
using Engine.UI;

namespace Vellox;

/// <summary>Relay of a 2-vector input action: every value, plus press and release edges at zero.</summary>
[Serializable]
public sealed class StickEvents
{
    public UIEvent<Vector2> OnUpdated = new();
    public UIEvent OnPressed = new();
    public UIEvent OnReleased = new();

    private Vector2 _value;

    /// <summary>The last value received.</summary>
    public Vector2 Value => _value;

    public void SetValue(Vector2 value)
    {
        var wasZero = PlayerInputExtensions.IsZero(_value);
        var isZero = PlayerInputExtensions.IsZero(value);
        if (!isZero && wasZero)
            OnPressed.Invoke();
        else if (isZero && !wasZero)
            OnReleased.Invoke();
        _value = value;
        OnUpdated.Invoke(value);
    }

    public void AddListener(Action<Vector2> call) => OnUpdated.AddListener(call);
}
