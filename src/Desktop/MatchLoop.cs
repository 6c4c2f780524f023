using Engine.Core;
using Vellox;

namespace Desktop;

/// <summary>
/// Until the menu and the result screen exist, the window plays match after match: from the menu it starts the next
/// area's match as the opponent search would, and a few seconds after the end it goes back to the menu as Continue does.
/// </summary>
internal sealed class MatchLoop : Component
{
    private const float MenuPause = 0.3f;
    private const float ResultPause = 4f;

    public GameScene? Game;
    private float _inState;
    private GameState _state;
    private int _area;

    protected override void Update()
    {
        if (Game is null)
            return;
        var state = Game.GameManager.State;
        if (state != _state)
        {
            _state = state;
            _inState = 0f;
        }

        _inState += World!.Time.UnscaledDeltaTime;
        switch (state)
        {
            case GameState.Menu when _inState >= MenuPause && Game.AreaCount > 0:
                QuickMatch.Start(Game.GameManager, Game.Profiles, _area);
                _area = (_area + 1) % Game.AreaCount;
                break;
            case GameState.Victory or GameState.Defeat when _inState >= ResultPause:
                Game.GameManager.SetState(GameState.Menu);
                break;
        }
    }
}
