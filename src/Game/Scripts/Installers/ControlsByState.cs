using Engine.Core;

namespace Vellox;

/// <summary>
/// The aim area is live while the player aims or counts down to it, the move stick while the player hides; switching
/// a control off mid-drag ends that drag without a shot.
/// </summary>
public sealed class ControlsByState : Component
{
    private GameManager? _game;
    private SceneObject? _aimArea;
    private SceneObject? _moveStick;

    public void Setup(GameManager game, SceneObject aimArea, SceneObject moveStick)
    {
        _game = game;
        _aimArea = aimArea;
        _moveStick = moveStick;
        Apply(GameState.None);
    }

    protected override void Awake()
    {
        if (_game is not null)
            _game.OnStateChanged += Apply;
    }

    protected override void OnDestroy()
    {
        if (_game is not null)
            _game.OnStateChanged -= Apply;
    }

    private void Apply(GameState state)
    {
        _aimArea?.SetActive(state is GameState.Aiming or GameState.PrepareAiming);
        _moveStick?.SetActive(state is GameState.Hiding or GameState.PrepareHiding);
    }
}
