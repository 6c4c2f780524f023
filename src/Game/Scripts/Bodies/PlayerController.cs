/*
 * Adds input, hit feedback and upgrade-based stats to the shared body behaviour. OnCreate
 * subscribes movement handlers to the input manager, and OnDestroy removes them and kills the
 * running screen pulses. A hit runs the base reaction, then a camera impulse and two pulses that
 * fade to zero. Stats are read from the upgrade manager, with a weapon equipped first if damage
 * comes out at zero or below.
 */
using Engine.Core;
using Engine.Injection;
using Engine.Logging;
using Engine.Rendering;
using Engine.Templates;
using Engine.Tweens;
using Engine.VirtualCameras;
using Orvanta.Quibkit;
using Vellox.Gear;

namespace Vellox;

/// <summary>The player's hiding character: moved by the stick, shaken and flashed when hit.</summary>
public sealed class PlayerController : Body
{
    public const string ZeroPowerEvent = "zeroPower";

    public ImpulseSource? cameraShakeSource;
    public float cameraShakeIntencity = 0.2f;

    [Serialized] internal ScreenPulseConfig _chromaticAberrationConfig = new() { Intensity = 0.6f, Duration = 0.3f };
    [Serialized] internal ScreenPulseConfig _vignetteConfig = new() { Intensity = 0.45f, Duration = 0.4f, Color = new Engine.Mathematics.Color(0.55f, 0f, 0f) };

    [Inject(Optional = true)] internal GameManager? _gameManager;
    [Inject(Optional = true)] internal EquipmentManager? _equipmentManager;

    private InputManager? _inputManager;
    /// <summary>
    /// The handles let a new hit kill the pulse still running; otherwise two tweens would write the
    /// same intensity at once.
    /// </summary>
    private TweenHandle _chromaticPulse;
    private TweenHandle _vignettePulse;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Inactive objects are searched too, so an input manager that is switched off at this
        // moment is still found.
        _inputManager = World?.FindFirst<InputManager>(includeInactive: true);
        if (_inputManager is null)
        {
            Log.Warning($"PlayerController '{Name}' found no InputManager; the stick does not move it.");
            return;
        }

        _inputManager.OnMoved += Move;
        _inputManager.OnMoveReleased += MoveRelease;
    }

    public override void PlayTakeHit()
    {
        base.PlayTakeHit();
        cameraShakeSource?.GenerateImpulse(cameraShakeIntencity);
        PlayChromaticAberration(_chromaticAberrationConfig);
        PlayVignette(_vignetteConfig);
    }

    /// <summary>Stands in for the screen-effect controllers: a real-time pulse straight on the world's post-processing.</summary>
    internal void PlayChromaticAberration(ScreenPulseConfig config)
    {
        if (World is not { } world)
            return;
        var effect = PostProcessing.Of(world).ChromaticAberration;
        _chromaticPulse.Kill();
        // With the default config, intensity jumps to 0.6 and eases down to 0 over 0.3 seconds,
        // dropping fastest at the start.
        _chromaticPulse = Tween.Virtual.Float(config.Intensity, 0f, config.Duration, v => effect.Intensity = v)
            .SetEase(Ease.OutQuad).SetRealTime().SetTarget(this);
    }

    internal void PlayVignette(ScreenPulseConfig config)
    {
        if (World is not { } world)
            return;
        var effect = PostProcessing.Of(world).Vignette;
        // The colour is set once and stays after the pulse; only the intensity is animated.
        effect.Color = config.Color;
        _vignettePulse.Kill();
        _vignettePulse = Tween.Virtual.Float(config.Intensity, 0f, config.Duration, v => effect.Intensity = v)
            .SetEase(Ease.OutQuad).SetRealTime().SetTarget(this);
    }

    public override void SetCurrentStats()
    {
        // Without upgrades, neither health nor damage is touched, so the values applied earlier
        // remain.
        if (_upgradeManager is not { } upgrades)
        {
            Log.Error($"PlayerController '{Name}' has no UpgradeManager; its stats stay as they are.");
            return;
        }

        ApplyHealthStats(upgrades.GetStatValue(UpgradeManager.UpgradeType.Health));
        float damage = upgrades.GetStatValue(UpgradeManager.UpgradeType.Damage);
        // Damage of 0 or less is reported, then a weapon is equipped and the stat read again. A
        // first read of 0 followed by 12 applies 12; the second result is applied whatever it is.
        if (damage <= 0f)
        {
            QuibAnalytics.LogEvent(ZeroPowerEvent, null, timed: false, quibInternal: false);
            if (_equipmentManager is null)
                Log.Error($"PlayerController '{Name}' has no EquipmentManager to put a weapon on.");
            _equipmentManager?.MakeSureWeaponEquipped();
            damage = upgrades.GetStatValue(UpgradeManager.UpgradeType.Damage);
        }

        ApplyDamageStats(damage);
    }

    public override void ResetBody()
    {
        // The base reset runs before the switch to Hiding, so whatever reacts to the state change
        // meets a body already reset.
        base.ResetBody();
        // The injected manager wins; the world search is only a fallback, and its result is not
        // kept.
        var game = _gameManager ?? World?.FindFirst<GameManager>(includeInactive: true);
        game?.SetState(GameState.Hiding);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The tween callbacks hold the effect objects and would go on writing to them after this
        // component is gone.
        _chromaticPulse.Kill();
        _vignettePulse.Kill();
        if (_inputManager is null)
            return;
        // The handlers must be the same methods subscribed in OnCreate, or the input manager would
        // keep calling a destroyed player.
        _inputManager.OnMoved -= Move;
        _inputManager.OnMoveReleased -= MoveRelease;
    }
}
