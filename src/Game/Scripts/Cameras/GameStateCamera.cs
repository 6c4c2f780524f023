using Engine.Core;
using Engine.Templates;

namespace Vellox;

/// <summary>Sits on a virtual camera's object and shows it exactly while its match state lasts.</summary>
public sealed class GameStateCamera : Component
{
    [Serialized] internal GameState _state = GameState.None;

    public GameState State => _state;

    /// <summary>Shows the camera when <paramref name="state"/> is its own, hides it otherwise; one bound to None keeps what the scene gave it.</summary>
    public void SetActive(GameState state)
    {
        if (_state == GameState.None)
            return;
        SceneObject.SetActive(_state == state);
    }
}
