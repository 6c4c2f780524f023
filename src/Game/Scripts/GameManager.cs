/*
 * Runs a match as a state machine that alternates the player's and the opponent's turns. SetState
 * alone writes _state; it sets the sun, time scale, cameras and bodies, tells the listeners, then
 * starts the stage of the new state. PrepareAiming counts down to Aiming, and Hiding counts down
 * to the opponent taking aim. An emptied magazine or a hit leads to StartTransition, which
 * requests the other side's state behind the loading screen. Awake captures the sun and subscribes
 * the handlers before Start enters the first state.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Logging;
using Engine.Rendering;
using Engine.Routines;
using Engine.Templates;
using Engine.Time;
using Engine.Tweens;
using Engine.VirtualCameras;

namespace Vellox;

/// <summary>The match controller: the state machine of a match, its four bodies, countdowns, turn changes and bullet time.</summary>
public sealed partial class GameManager : Component, IMatchResults
{
    [Serialized] internal bool _force60fps;
    [Serialized] internal RifleCamera? _rifleCamera;
    [Serialized] internal LevelsManager? _levelsManager;
    [Serialized] internal float hittedStateDuration = 1f;
    [Serialized] internal Transform? sunPivot;
    [Serialized] internal Vector3 shopAngle;
    [Serialized] internal Vector3 victoryAngle;
    /// <summary>
    /// Each side has two bodies: _playerAiming and _enemy are shown on the player's turn, _player
    /// and _enemyAiming on the opponent's. SwitchBodies chooses between them.
    /// </summary>
    [Serialized] internal PlayerController? _player;
    [Serialized] internal AnimatorAiming? _playerAiming;
    [Serialized] internal Enemy? _enemy;
    [Serialized] internal Enemy? _enemyAiming;
    [Serialized] internal BotVisionCamera? _enemyCoverCamera;
    [Serialized] internal AudioClipExtended? _counter;
    [Serialized] internal AudioClipExtended? _counterClick;
    [Serialized] internal AudioClipExtended? _start;
    [Serialized] internal AudioClipExtended? _shootSignal;
    [Serialized] internal AudioClipExtended? _menuMusic;
    [Serialized] internal AudioClipExtended? _victorySound;
    [Serialized] internal AudioClipExtended? _defeatSound;
    [Serialized] internal VirtualCamera? _bulletCamera;
    [Serialized] internal float _bulletCameraDuration = 0.25f;
    [Serialized] internal AudioClipExtended? clipSound;
    [Serialized] internal AudioClipExtended? boltSound;
    [Serialized] internal GameState _defaultState = GameState.Menu;
    /// <summary>
    /// Lens intensity while in Aiming; every other state tweens it to 0.
    /// </summary>
    [Serialized] internal float _lensDistortionDefault = 0.375f;

    [Inject] internal UIManager? _uiManager;
    [Inject] internal TutorialManager? _tutorialManager;

    // Captured at creation: the sun's rotation outside the menu and the victory.
    internal Vector3 sunDefaultEuler;

    private GameState _state = GameState.None;
    private LensDistortionSettings? _lensDistortion;
    private GameStateCamera[] _cameras = [];
    private bool _outOfAmmo;
    private TweenHandle _timeTween;
    private TweenHandle _lensTween;
    private CameraBrain? _cameraController;
    /// <summary>
    /// The single pending turn change. Starting another kills it, and so do a hit on the opponent,
    /// bullet time and the end of the match.
    /// </summary>
    private Sequence _transitionSequence;
    private LevelController? _level;
    private bool _gameOver;
    private bool _firstRound;
    /// <summary>
    /// The pending step from the inserted PrepareHiding to the real Hiding.
    /// </summary>
    private TweenHandle _delayedStateChange;

    // Bumped by every effective state change, so an outer SetState can tell that a listener changed the state again.
    private int _stateChangeCount;

    public event Action<GameState>? OnStateChanged;
    public event Action<float>? OnCoundownChanged;
    public event Action<int>? OnCoundownRoundChanged;
    public event Action<int, int>? OnAmmoChanged;
    public event Action<int, int>? OnEnemyAmmoChanged;
    public event Action<int, int>? OnPlayerHPChanged;
    public event Action<int, int>? OnEnemyHPChanged;
    public event Action<BodyPartHandler>? OnPlayerHitted;
    public event Action<BodyPartHandler>? OnEnemyHitted;
    public event Action? OnRestarted;
    public event Action? OnDefeat;
    public event Action? OnVictory;

    /// <summary>Every sound the match controller plays, as it plays it; lets tests and tools follow the match's cues.</summary>
    internal event Action<AudioClipExtended>? SoundPlayed;

    public GameState State => _state;
    public PlayerController? Player => _player;

    private bool IsTutorial => _tutorialManager is { } t && t.IsTutorialLevel;

    private World OwnWorld => World ?? throw new InvalidOperationException($"{this} is not in a running scene.");

    private TweenEngine Tweens => TweenEngine.Of(OwnWorld);

    private GameTime Time => OwnWorld.Time;

    /// <summary>
    /// Menu and None belong to neither side, so this and IsEnemyTurn can both be false.
    /// SwitchBodies repeats both lists, so change them together.
    /// </summary>
    public bool IsPlayerTurn() => _state is GameState.Aiming or GameState.PrepareAiming or GameState.HittedEnemy or GameState.Victory;

    public bool IsEnemyTurn() => _state is GameState.Hiding or GameState.Defeat or GameState.PrepareHiding or GameState.HittedPlayer;

    public void SetState(GameState state)
    {
        // Asking for the current state does nothing: no listener hears of it and no countdown
        // starts again.
        if (state == _state)
            return;

        // A newer state overrides the delayed Hiding. Because the check above comes first, a
        // repeated request for PrepareHiding leaves that delayed call alive.
        _delayedStateChange.Kill();

        if (state == GameState.Menu)
        {
            SetSun(shopAngle);
        }
        else if (state == GameState.Victory)
        {
            SetSun(victoryAngle);
        }
        else
        {
            // The first Hiding of a match becomes PrepareHiding and is requested again 1 s later.
            // Clearing _firstRound here lets that second request through; otherwise it would be
            // turned into PrepareHiding again and the hiding stage would not start.
            if (state == GameState.Hiding && _firstRound && !IsTutorial)
            {
                _enemyAiming?.SetAiming(false);
                _firstRound = false;
                _delayedStateChange = Tweens.DelayedCall(1f, () => SetState(GameState.Hiding));
                state = GameState.PrepareHiding;
            }

            SetSun(sunDefaultEuler);
        }

        _state = state;
        var change = ++_stateChangeCount;

        // Only HittedEnemy may keep slow motion. If another state arrives while
        // DisableBulletCamera's two-second ramp has reached, say, 0.7, the scale jumps to 1 and
        // the ramp is killed so that it cannot write 0.7 again.
        if (Time.TimeScale != 1f && state != GameState.HittedEnemy)
        {
            SetTimeScale(1f);
            _timeTween.Kill();
        }

        foreach (var camera in _cameras)
        {
            if (camera.IsAlive)
                camera.SetActive(state);
        }

        // Each step below can reach code that asks for another state; that call has then run every step for the newer
        // state, and the rest of this one would undo it.
        if (change != _stateChangeCount)
            return;

        if (state == GameState.Menu)
        {
            _levelsManager?.Clear();
            // The tutorial check is made when the delay ends, not when the menu is entered, so a
            // tutorial level set in between keeps the music off.
            Tweens.DelayedCall(0.01f, () =>
            {
                if (!IsTutorial)
                    Play(_menuMusic);
            });
        }

        if (state == GameState.PrepareAiming)
            PlayReloadSounds(_playerAiming);
        else if (state == GameState.PrepareHiding)
            PlayReloadSounds(_enemyAiming);

        // Comes before the listeners and the stages because the stages work on _enemy and _player,
        // the bodies this switches on for PrepareAiming (outside the tutorial) and Hiding.
        SwitchBodies(state);
        if (change != _stateChangeCount)
            return;

        RaiseStateChanged(state, change);
        if (change != _stateChangeCount)
            return;

        if (state == GameState.Hiding)
            StartHidingStage();
        else if (state == GameState.PrepareAiming)
            StartAimingStage();
        if (change != _stateChangeCount)
            return;

        TweenLens(_state == GameState.Aiming ? _lensDistortionDefault : 0f);
    }

    // Once a listener has asked for another state, everyone has heard that one; telling the listeners after it about
    // this older state would leave them a state behind the match.
    private void RaiseStateChanged(GameState state, int change)
    {
        if (OnStateChanged is not { } listeners)
            return;
        // Calling the listeners one by one, not through the combined delegate, is what makes it
        // possible to stop between two of them.
        foreach (var listener in listeners.GetInvocationList())
        {
            ((Action<GameState>)listener)(state);
            if (change != _stateChangeCount)
                return;
        }
    }

    public void SetTimeScale(float value)
    {
        // Also serves as the setter of DisableBulletCamera's ramp, so it runs repeatedly while
        // time speeds up; the clock and the three bodies must get the same value each time.
        Time.TimeScale = value;
        _player?.SetTimeScale(value);
        _enemyAiming?.SetTimeScale(value);
        _enemy?.SetTimeScale(value);
    }

    public void CutToNextCamera() => StartRoutine(CutToNextCameraRoutine());

    /// <summary>End of the player's turn: 1 s, close, 0.5 s, <see cref="GameState.Hiding"/>, 0.25 s, open.</summary>
    public void OnOutOfAmmo()
    {
        if (_gameOver)
            return;
        // Set even when the change is deferred below, so that further reports of 0 bullets do not
        // ask again.
        _outOfAmmo = true;
        // Switching to Hiding would take the opponent away from under a slowed bullet; bullet time's end takes the turn on.
        if (BulletTimeInFlight)
        {
            _turnChangeDeferred = true;
            return;
        }

        StartTransition(1f, GameState.Hiding);
    }

    /// <summary>End of the opponent's turn: it stops aiming; 3 s, close, 0.5 s, <see cref="GameState.PrepareAiming"/>, 0.25 s, open.</summary>
    public void OnEnemyOutOfAmmo()
    {
        if (_gameOver)
            return;
        // Done at once rather than with the state change, so the opponent does not go on aiming
        // through the 3 s wait.
        _enemyAiming?.SetAiming(false);
        StartTransition(3f, GameState.PrepareAiming);
    }

    private void StartTransition(float delay, GameState next)
    {
        // The latest request wins and its wait starts from zero. If the opponent's magazine
        // empties at 0 s and its last bullet lands at 1 s, PrepareAiming comes at 1 + 3 + 0.5 =
        // 4.5 s, not at 3.5 s.
        _transitionSequence.Kill();
        _transitionSequence = Tweens.Sequence()
            .AppendInterval(delay)
            .AppendCallback(static () => LoadingTransition.Instance?.Show())
            .AppendInterval(0.5f)
            .AppendCallback(() => SetState(next))
            .AppendInterval(0.25f)
            .AppendCallback(static () => LoadingTransition.Instance?.Hide());
    }

    private void SetSun(Vector3 euler)
    {
        if (sunPivot is not null)
            sunPivot.EulerAngles = euler;
    }

    private void SwitchBodies(GameState state)
    {
        var playerTurn = state is GameState.Aiming or GameState.PrepareAiming or GameState.HittedEnemy or GameState.Victory;
        var enemyTurn = state is GameState.Hiding or GameState.Defeat or GameState.PrepareHiding or GameState.HittedPlayer;
        // The tutorial has no opponent on show, so both of its bodies stay off whatever the turn.
        // Menu and None match neither list and switch all four bodies off.
        var tutorial = IsTutorial;
        SetObjectActive(_playerAiming, playerTurn);
        SetObjectActive(_player, enemyTurn);
        SetObjectActive(_enemy, playerTurn && !tutorial);
        SetObjectActive(_enemyAiming, enemyTurn && !tutorial);
    }

    private static void SetObjectActive(Component? component, bool active)
    {
        if (component is { IsAlive: true })
            component.SceneObject.SetActive(active);
    }

    private void PlayReloadSounds(Component? rig)
    {
        if (rig is null)
            return;
        var position = rig.Transform.Position;
        PlayAt(clipSound, position);
        PlayAt(boltSound, position);
    }

    private void TweenLens(float target)
    {
        if (_lensDistortion is not { } lens)
            return;
        // Two running tweens would both write the intensity, so the old one goes first; the new
        // one starts from the value reached so far.
        _lensTween.Kill();
        _lensTween = Tweens.To(() => lens.Intensity, v => lens.Intensity = v, target, 0.25f);
    }

    private void StartAimingStage()
    {
        if (_enemy is not null)
        {
            _enemy.DisableRagdoll();
            _enemy.FindAndMoveToCover(true, false);
        }

        ShowVeil(_level?.EnemySide);
        if (IsTutorial)
        {
            // The tutorial waits the same 3 s with a plain delay, so no countdown event is raised
            // and no click is heard.
            HidePrepareCounters();
            Tweens.DelayedCall(3f, EndAimingStage);
        }
        else
        {
            StartRoutine(CountdownRoutine(3, EndAimingStage));
        }
    }

    private void EndAimingStage()
    {
        _level?.EnemySide?.Veil?.Hide();
        // Aiming starts no stage of its own, so no timer ends the player's turn; an empty magazine
        // or a hit on the opponent moves the match on.
        SetState(GameState.Aiming);
        _rifleCamera?.Reload();
        Play(_shootSignal);
    }

    private void StartHidingStage()
    {
        // The body may still be limp from a hit in an earlier round, and it has just been switched
        // on again for this turn.
        _player?.DisableRagdoll();
        if (IsTutorial)
        {
            HidePrepareCounters();
            Tweens.DelayedCall(3f, EndHidingStage);
        }
        else
        {
            ShowVeil(_level?.PlayerSide);
            StartRoutine(CountdownRoutine(3, EndHidingStage));
        }
    }

    private void EndHidingStage()
    {
        _level?.PlayerSide?.Veil?.Hide();
        // The state stays Hiding while the opponent shoots; there is no separate state for it. The
        // turn ends through OnEnemyOutOfAmmo, when its magazine is empty or the player is hit.
        _enemyAiming?.SetAiming(true);
        if (IsTutorial)
            return;
        Play(_start);
        _uiManager?.EnemyShootingWindow?.SetActive(true);
    }

    private static void ShowVeil(LevelSide? side)
    {
        if (side?.Veil is not { } veil)
            return;
        veil.SceneObject.SetActive(true);
        veil.Show();
    }

    private void HidePrepareCounters()
    {
        if (_uiManager is null)
            return;
        foreach (var window in _uiManager.PrepareCounters)
            window?.SetActive(false, true);
    }

    /// <summary>Counts down by the scaled frame time; no state change stops it, and it always ends with its callback.</summary>
    private IEnumerator CountdownRoutine(int value, Action callback)
    {
        Play(_counter);
        float left = value;
        var lastWhole = value;
        OnCoundownChanged?.Invoke(left);
        OnCoundownRoundChanged?.Invoke(value);
        while (left > 0f)
        {
            yield return null;
            // Held at 0, so the last value listeners get is exactly 0 even when the final frame
            // overshoots.
            left = MathF.Max(0f, left - Time.DeltaTime);
            OnCoundownChanged?.Invoke(left);
            // Rounding up shows a number until its second is used up. From 3, the round event
            // gives 3 at once, then 2, 1 and 0, with a click at 2 and 1 only. A long frame can
            // skip a number: 2.1 s left minus 1.5 s gives 0.6, so 3 is followed by 1.
            var whole = (int)MathF.Ceiling(left);
            if (whole != lastWhole)
            {
                if (whole != 0)
                    Play(_counterClick);
                OnCoundownRoundChanged?.Invoke(whole);
                lastWhole = whole;
            }
        }

        callback();
    }

    private IEnumerator CutToNextCameraRoutine()
    {
        var brain = _cameraController;
        if (brain is null)
            yield break;
        var saved = brain.ActiveBlend;
        // Without a blend the next camera change is a cut. It stays off for two frame ends so that
        // a change made just after the call, like the one in OnEnemyGetHit, still falls within it.
        brain.ActiveBlend = null;
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        // Putting "none" back would also cut the next, unrelated camera change.
        if (saved is not null && brain.IsAlive)
            brain.ActiveBlend = saved;
    }

    private void Play(AudioClipExtended? clip)
    {
        if (clip is null)
            return;
        SoundPlayed?.Invoke(clip);
        clip.Play();
    }

    private void PlayAt(AudioClipExtended? clip, Vector3 position)
    {
        if (clip is null)
            return;
        SoundPlayed?.Invoke(clip);
        clip.Play(position);
    }

    protected override void Awake()
    {
        // Read here because every effective SetState overwrites the pivot's angles, and Start
        // already makes the first such call.
        if (sunPivot is not null)
            sunDefaultEuler = sunPivot.EulerAngles;
        var world = OwnWorld;
        _cameraController = world.FindFirst<CameraBrain>(includeInactive: true);
        _lensDistortion = PostProcessing.Of(world).LensDistortion;
        // Inactive cameras are included because the state decides which are on. The list is built
        // once, so SetState checks that each camera is still alive before using it.
        _cameras = [.. world.FindAll<GameStateCamera>(includeInactive: true)];
        if (_enemyCoverCamera is not null && _rifleCamera is not null)
            _enemyCoverCamera.Transform.Position = _rifleCamera.Transform.Position + Vector3.UnitZ;

        ReportMissingReferences();

        // Each event is taken from the object in use when it happens: ammo from the rifle camera
        // and _enemyAiming, hits and hit points from _player and _enemy, the bodies shown while
        // the other side shoots.
        if (_rifleCamera is not null)
            _rifleCamera.OnAmmoChanged += OnAmmoChange;
        if (_enemyAiming is not null)
            _enemyAiming.OnAmmoChanged += OnEnemyAmmoChange;
        if (_player is not null)
        {
            _player.OnHitted += OnPlayerGetHit;
            _player.OnHealthChanged += OnPlayerHPChange;
            _player.InitAnimator();
        }

        if (_enemy is not null)
        {
            _enemy.OnHitted += OnEnemyGetHit;
            _enemy.OnPredictiveHitted += OnPredictiveHittedEnemy;
            _enemy.OnHealthChanged += OnEnemyHPChange;
            _enemy.InitAnimator();
        }

        if (_levelsManager is not null)
            _levelsManager.OnLevelChanged += OnLevelChange;
        Settings.OnMusicUpdated += OnMusicUpdated;
    }

    protected override void Start()
    {
        if (_force60fps)
            Time.TargetFrameRate = 60;
        if (_enemy is not null)
        {
            if (_enemyCoverCamera is not null)
                _enemy.SetCamera(_enemyCoverCamera);
            _enemy.SetTarget(_enemy);
        }

        if (_enemyAiming is not null && _player is not null)
            _enemyAiming.SetTarget(_player);
        // _state begins as None, so any other default counts as a change and runs through all of
        // SetState, listeners included.
        SetState(_defaultState);
    }

    protected override void OnDisable()
    {
        // The bullet-time routine stops with this component; a flight left marked would hold every later turn change.
        AbandonBulletTime();
        _lensTween.Kill();
        // The lens settings are the world's, not this component's, so they must not be left at a
        // half-tweened value.
        if (_lensDistortion is not null)
            _lensDistortion.Intensity = _lensDistortionDefault;
    }

    private void ReportMissingReferences()
    {
        // Stays null while nothing is missing, so a complete setup logs nothing; otherwise all
        // gaps go into one warning.
        List<string>? missing = null;
        void Check(object? reference, string name)
        {
            if (reference is null)
                (missing ??= []).Add(name);
        }

        Check(_rifleCamera, nameof(_rifleCamera));
        Check(_levelsManager, nameof(_levelsManager));
        Check(_player, nameof(_player));
        Check(_playerAiming, nameof(_playerAiming));
        Check(_enemy, nameof(_enemy));
        Check(_enemyAiming, nameof(_enemyAiming));
        Check(_bulletCamera, nameof(_bulletCamera));
        Check(sunPivot, nameof(sunPivot));
        if (missing is not null)
            Log.Warning($"{this} has no {string.Join(", ", missing)}; the match runs without them.");
    }
}
