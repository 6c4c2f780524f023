using Engine.Core;
using Engine.Rendering;

namespace Vellox;

/// <summary>
/// What the screen offers in each state: the aim area while the player aims or counts down to it, the move stick
/// while the player hides, a cross while the scope is live, and no shooter's rig in the picture through the scope.
/// Switching a control off mid-drag ends that drag without a shot.
/// </summary>
public sealed class MatchViewByState : Component
{
    private GameManager? _game;
    private SceneObject? _aimArea;
    private SceneObject? _moveStick;
    private SceneObject? _crosshair;
    private Camera? _camera;
    private int _rigLayer;

    public void Setup(GameManager game, SceneObject aimArea, SceneObject moveStick, SceneObject crosshair, Camera camera, int rigLayer)
    {
        _crosshair = crosshair;
        _game = game;
        _aimArea = aimArea;
        _moveStick = moveStick;
        _camera = camera;
        _rigLayer = rigLayer;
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
        _crosshair?.SetActive(state is GameState.Aiming);
        if (_camera is null)
            return;
        var throughScope = state is GameState.PrepareAiming or GameState.Aiming or GameState.HittedEnemy;
        var rig = 1 << _rigLayer;
        _camera.CullingMask = throughScope ? _camera.CullingMask & ~rig : _camera.CullingMask | rig;
    }
}
