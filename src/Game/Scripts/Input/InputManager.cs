/*
 * Gathers the match's touch input into events that other code subscribes to without knowing the
 * source. The on-screen controls call the public methods, and each raises its event at once. Awake
 * adds a second source for the two release events: the stick relays bound to the Move and Look
 * actions.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Logging;

namespace Vellox;

/// <summary>The match's touch input as six plain events.</summary>
public sealed class InputManager : Component
{
    public const string PlayerMap = "Player";
    public const string MoveAction = "Player/Move";
    public const string LookAction = "Player/Look";

    internal PlayerInput? _playerInput;
    internal readonly StickEvents _moveEvents = new();
    internal readonly StickEvents _lookEvents = new();

    public event Action? OnPressed;
    public event Action? OnReleased;
    public event Action<Vector2>? OnMoved;
    public event Action? OnMoveReleased;
    public event Action<Vector2>? OnLook;
    public event Action? OnLookReleased;

    /// <summary>
    /// Only these two calls raise OnPressed and OnReleased; Awake binds no action to them.
    /// </summary>
    public void Press() => OnPressed?.Invoke();
    public void Release() => OnReleased?.Invoke();
    public void Move(Vector2 move) => OnMoved?.Invoke(move);
    public void MoveRelease() => OnMoveReleased?.Invoke();
    public void Look(Vector2 look) => OnLook?.Invoke(look);
    public void LookRelease() => OnLookReleased?.Invoke();

    protected override void Awake()
    {
        _playerInput = World!.FindFirst<PlayerInput>(includeInactive: true);
        // Without a PlayerInput the public methods still work, so the on-screen controls keep
        // driving the events.
        if (_playerInput is null)
        {
            Log.Error($"'{Name}' found no PlayerInput in the scene: the input actions stay unbound.");
            return;
        }

        _playerInput.EnableActionMap(PlayerMap);
        _playerInput.Bind(MoveAction, _moveEvents);
        _playerInput.Bind(LookAction, _lookEvents);
        // Only the returns to zero matter: the on-screen controls send the values themselves.
        _moveEvents.OnReleased.AddListener(() => OnMoveReleased?.Invoke());
        // The lambda reads the event when it runs, so subscribers added after Awake are heard too.
        // StickEvents fires this only on a change from non-zero to zero.
        _lookEvents.OnReleased.AddListener(() => OnLookReleased?.Invoke());
    }
}
