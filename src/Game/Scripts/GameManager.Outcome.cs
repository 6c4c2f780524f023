/*
 * Starts matches, reacts to ammo, hits and hit points, and ends a match as won or lost. Restart
 * resets the per-match state and the bodies; after that the handlers, subscribed in Awake, drive
 * the turn changes or call Defeat and Victory. Those two set _gameOver at once, which makes later
 * turn-change requests return early, and enter the end state a second later through _matchEnd.
 */
using System.Collections;
using Engine.Routines;
using Engine.Tweens;

namespace Vellox;

// Reactions to magazines, hits and hit points; the two ends of a match; the starts of a match.
public sealed partial class GameManager
{
    /// <summary>Matches finished, won or lost, the tutorial's included; also the level number of the analytics events.</summary>
    public const string LevelCounterKey = "_lvl";

    private TweenHandle _matchEnd;

    public void StartLevel(int levelIndex, bool start)
    {
        // PrepareAiming is requested only from SetLevel's callback; with start false the level is
        // set and the bodies are reset, but the match state stays as it is.
        _levelsManager?.SetLevel(levelIndex, () =>
        {
            if (start)
                SetState(GameState.PrepareAiming);
        });
        SetObjectActive(_enemy, true);
        Restart();
    }

    public void StartTutorialLevel(bool start) => StartRoutine(StartTutorialLevelRoutine(start));

    private IEnumerator StartTutorialLevelRoutine(bool start)
    {
        // The screen is covered before the half-second wait and uncovered in the level callback,
        // so the level is exchanged behind it.
        LoadingTransition.Instance?.ShowInstant();
        yield return Wait.Seconds(0.5f);
        _levelsManager?.SetTutorialLevel(() =>
        {
            LoadingTransition.Instance?.Hide();
            if (start)
                SetState(GameState.PrepareAiming);
        });
        SetObjectActive(_enemy, false);
        Restart();
    }

    public void Restart()
    {
        var levelName = LiveLevelName();
        // Only read here; Defeat and Victory add one. A match restarted before its end therefore
        // reports the same number again, starting from 0.
        var n = LocalStorage.GetInt(LevelCounterKey, 0);
        if (!IsTutorial)
            LegacyAnalytics.LevelStarted(n, levelName);

        // Makes SetState put a PrepareHiding second before the first Hiding of this match.
        _firstRound = true;
        Bullet.ClearGraphs();
        _gameOver = false;
        // An end announced in the previous match must not land in this one.
        _matchEnd.Kill();

        if (sunPivot is not null)
        {
            // Only Y is replaced, and only until the next effective SetState, which sets all three
            // angles.
            var euler = sunPivot.EulerAngles;
            sunPivot.EulerAngles = euler with { Y = 198f };
        }

        TempRewardCounter.HeadshotCounter = 0;
        _player?.SetCurrentStats();
        _enemy?.SetCurrentStats();
        _enemyAiming?.SetCurrentStats();
        _player?.Restart();
        _enemy?.Restart();
        _enemyAiming?.FindBarrels();
        _uiManager?.SaveOldReward();
        OnRestarted?.Invoke();
    }

    /// <summary>Dresses both opponents in the opponent's shop skin.</summary>
    public void SetOpponentInfo(OpponentInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        // Opponents carry no shop skin yet, so there is nothing to put on them.
    }

    public void Defeat()
    {
        // A dead body can be hit again; the match still ends once.
        if (_gameOver)
            return;
        var levelName = LiveLevelName();
        var n = LocalStorage.GetInt(LevelCounterKey, 0);
        LegacyAnalytics.LevelFail(n, levelName);
        LocalStorage.SetInt(LevelCounterKey, n + 1);
        _gameOver = true;
        _enemyAiming?.SetAiming(false);
        // A turn change still pending would otherwise call SetState during the second before the
        // end, or after it.
        _transitionSequence.Kill();
        _matchEnd = Tweens.DelayedCall(1f, () =>
        {
            Play(_defeatSound);
            _enemyAiming?.PlayVictory();
            SetState(GameState.Defeat);
            OnDefeat?.Invoke();
        });
    }

    public void Victory()
    {
        if (_gameOver)
            return;
        var levelName = LiveLevelName();
        var n = LocalStorage.GetInt(LevelCounterKey, 0);
        if (!IsTutorial)
            LegacyAnalytics.LevelCompleted(n, levelName);
        LocalStorage.SetInt(LevelCounterKey, n + 1);
        _gameOver = true;
        _transitionSequence.Kill();
        // The counter and _gameOver have already changed by now; only the sound, the pose, the
        // state and the event wait for the second to pass.
        _matchEnd = Tweens.DelayedCall(1f, () =>
        {
            Play(_victorySound);
            _playerAiming?.Victory();
            SetState(GameState.Victory);
            OnVictory?.Invoke();
        });
    }

    internal void OnAmmoChange(int bullets, int maxBullets)
    {
        OnAmmoChanged?.Invoke(bullets, maxBullets);
        // The flag lets one emptied magazine ask for one turn change, however often 0 is reported;
        // a positive count clears it below.
        if (bullets == 0 && !_outOfAmmo)
            OnOutOfAmmo();
        if (bullets <= 0)
            return;
        _outOfAmmo = false;
        // A full magazine means a reload, not a shot: at 4 of 5 the opponent looks for new cover a
        // second later, at 5 of 5 it stays.
        if (bullets != maxBullets)
        {
            Tweens.DelayedCall(1f, () =>
            {
                // Moving the target from under a slowed bullet would make the predicted hit miss.
                if (!BulletTimeInFlight)
                    _enemy?.FindAndMoveToCover(false, false);
            });
        }
    }

    internal void OnEnemyAmmoChange(int bullets, int maxBullets)
    {
        OnEnemyAmmoChanged?.Invoke(bullets, maxBullets);
        if (bullets == 0)
            OnEnemyOutOfAmmo();
    }

    internal void OnPlayerGetHit(BodyPartHandler bodyPartHandler)
    {
        // The turn change starts before the state switch, and entering HittedPlayer leaves it
        // running, so PrepareAiming follows 3 + 0.5 s after the hit.
        OnEnemyOutOfAmmo();
        SetState(GameState.HittedPlayer);
        OnPlayerHitted?.Invoke(bodyPartHandler);
    }

    internal void OnEnemyGetHit(BodyPartHandler bodyPartHandler)
    {
        NoteBulletTimeStrike();
        // Must be tested before DisableBulletCamera switches that camera off, or the cut would
        // also be made after bullet time.
        if (!BulletCameraActive)
            CutToNextCamera();
        DisableBulletCamera();
        SetState(GameState.HittedEnemy);
        _transitionSequence.Kill();
        // With the default 1 s here, plus 1 s and 0.5 s in the transition, Hiding is requested 2.5
        // s after the hit. If the hit ended the match, OnOutOfAmmo returns on _gameOver instead.
        Tweens.DelayedCall(hittedStateDuration, OnOutOfAmmo);

        _rifleCamera?.ClearAmmo();
        _uiManager?.ShowHitMark();
        OnEnemyHitted?.Invoke(bodyPartHandler);
        if (bodyPartHandler.BodyPart == BodyPart.Head)
            TempRewardCounter.HeadshotCounter++;
    }

    internal void OnPlayerHPChange(int hp, int max)
    {
        OnPlayerHPChanged?.Invoke(hp, max);
        if (hp == 0)
            Defeat();
    }

    internal void OnEnemyHPChange(int hp, int max)
    {
        OnEnemyHPChanged?.Invoke(hp, max);
        if (hp == 0 && !IsTutorial)
            Victory();
    }

    internal void OnLevelChange(LevelController level)
    {
        // Kept for the veils of both sides, which the aiming and hiding stages take from the
        // current level.
        _level = level;
        _player?.SetBounds(level.MoveBound);
        _enemy?.SetBounds(level.MoveBound);
        _enemy?.SetCover(level.EnemyCovers);
        _enemyAiming?.SetCover(level.Covers);
        _rifleCamera?.SetBounds(level.ScopeBounds);
    }

    internal void OnMusicUpdated(bool value)
    {
        if (value && _state == GameState.Menu)
            Play(_menuMusic);
    }

    private string LiveLevelName()
    {
        // Falls back to the level last reported by OnLevelChange; with no level, or one no longer
        // alive, the name is empty.
        var level = _levelsManager?.CurrentLevel ?? _level;
        return level is { IsAlive: true } ? level.SceneObject.Name : "";
    }
}
