namespace Vellox;

/// <summary>
/// Starts a match the way the menu's opponent search ends one: a generated opponent, the chosen area's next level,
/// then the first countdown.
/// </summary>
public static class QuickMatch
{
    public static OpponentInfo Start(GameManager game, BotProfileHelper profiles, int area)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(profiles);
        var opponent = profiles.GenerateEnemy();
        game.SetOpponentInfo(opponent);
        game.StartLevel(area, false);
        game.SetState(GameState.PrepareAiming);
        return opponent;
    }
}
