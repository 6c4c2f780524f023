/*
 * Clears or sets one layer's bit in the camera's culling mask on each match state change; Setup
 * has to come before Awake, which subscribes only if the game is already set.
 */
using Engine.Core;
using Engine.Rendering;

namespace Vellox;

/// <summary>Through the scope the shooter's own rig would fill the picture, so the camera leaves it out then.</summary>
public sealed class ScopeViewLayer : Component
{
    private GameManager? _game;
    private Camera? _camera;
    private int _layer;

    public void Setup(GameManager game, Camera camera, int layer)
    {
        _game = game;
        _camera = camera;
        _layer = layer;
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
        if (_camera is null)
            return;
        var throughScope = state is GameState.PrepareAiming or GameState.Aiming or GameState.HittedEnemy;
        // Only this layer's bit changes: with layer 3, mask 0b1111 becomes 0b0111 in scope and
        // 0b1111 again afterwards.
        _camera.CullingMask = throughScope ? _camera.CullingMask & ~(1 << _layer) : _camera.CullingMask | (1 << _layer);
    }
}
