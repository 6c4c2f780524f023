/*
 * Toggles a second camera on and off from a player button, making the camera brain cut for a
 * moment instead of blending. Awake finds the input and the brain, remembers the brain's own blend
 * and binds the button to Toggle. Toggle swaps in the cut, flips the camera, and schedules the
 * remembered blend to return after CutSeconds.
 */
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Templates;
using Engine.Tweens;
using Engine.VirtualCameras;

namespace Vellox;

/// <summary>Switches an extra camera with the action camera button, cutting to it rather than blending.</summary>
public sealed class ActionCamera : Component
{
    public const string ToggleAction = "Player/ActionCamera";

    /// <summary>How long the brain keeps cutting after a toggle, scaled seconds.</summary>
    public const float CutSeconds = 0.5f;

    [Serialized] internal SceneObject? _camera;
    internal PlayerInput? _input;
    internal CameraBrain? _cameraController;
    internal readonly ButtonEvents _toggleEvents = new();
    /// <summary>
    /// Starts false, so the first toggle switches the camera on.
    /// </summary>
    internal bool _active;
    internal BlendDefinition _defaultBlend;
    internal BlendDefinition _instantBlend = BlendDefinition.Cut;

    public bool Active => _active;

    public void Toggle()
    {
        // Without a brain the camera still switches; only the cut is lost.
        if (_cameraController is { } brain)
        {
            brain.DefaultBlend = _instantBlend;
            Tween.DelayedCall(CutSeconds, () =>
            {
                // The brain may be destroyed before the delay runs out, for instance with its
                // scene.
                if (brain.IsAlive)
                    brain.DefaultBlend = _defaultBlend;
            });
        }

        _active = !_active;
        _camera?.SetActive(_active);
    }

    protected override void Awake()
    {
        // Inactive objects are searched too, so a player or brain that is switched off at this
        // moment is still found.
        _input = World!.FindFirst<PlayerInput>(includeInactive: true);
        _cameraController = World.FindFirst<CameraBrain>(includeInactive: true);
        if (_cameraController is null)
            Log.Warning($"'{Name}' found no camera brain: its toggles will not cut.");
        else
            _defaultBlend = _cameraController.DefaultBlend;
        _instantBlend = new BlendDefinition(BlendStyle.Cut, 0f);

        if (_input is null)
        {
            Log.Error($"'{Name}' found no PlayerInput in the scene: the action camera cannot be toggled.");
            return;
        }

        _input.Bind(ToggleAction, _toggleEvents);
        _toggleEvents.OnPressed.AddListener(Toggle);
    }
}
