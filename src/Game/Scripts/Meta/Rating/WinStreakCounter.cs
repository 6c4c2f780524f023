using Engine.Injection;
using Engine.Logging;

namespace Vellox;

/// <summary>
/// The signed win streak: positive counts victories in a row, negative counts defeats, and each victory after a run
/// of defeats only works one of them off. Stored under <see cref="WIN_STREAK_SAVE_KEY"/> after every change.
/// </summary>
public sealed class WinStreakCounter
{
    public const string WIN_STREAK_SAVE_KEY = "WinStreakSaveKey";

    private IMatchResults? _gameManager;

    public int CurrentWinStreak { get; private set; }

    /// <summary>Loads the streak and follows the match results; it never lets go (the game scene lives as long as the app).</summary>
    [Inject(Optional = true)]
    public void Init(IMatchResults? gameManager)
    {
        CurrentWinStreak = LocalStorage.GetInt(WIN_STREAK_SAVE_KEY, 0);
        _gameManager = gameManager;
        if (_gameManager is null)
            return;
        _gameManager.OnVictory += OnVictory;
        _gameManager.OnDefeat += OnDefeat;
    }

    private void OnVictory() => Save(CurrentWinStreak == int.MaxValue ? int.MaxValue : CurrentWinStreak + 1);

    private void OnDefeat()
    {
        if (CurrentWinStreak > 0)
            Save(0);
        else
            Save(CurrentWinStreak == int.MinValue ? int.MinValue : CurrentWinStreak - 1);
    }

    private void Save(int value)
    {
        CurrentWinStreak = value;
        Log.Info($"Current winStreak: {CurrentWinStreak}");
        LocalStorage.SetInt(WIN_STREAK_SAVE_KEY, CurrentWinStreak);
    }
}
