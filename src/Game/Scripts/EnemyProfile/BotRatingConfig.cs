using Engine.Logging;
using Engine.Randomness;
using Engine.Resources;

namespace Vellox;

/// <summary>An offset range (minimum included, maximum excluded) for one win streak.</summary>
[Serializable]
public sealed class BotRatingOffset
{
    public int WinStreak;
    public Vector2Int Offset;
}

/// <summary>The offset ranges of one league by win streak.</summary>
[Serializable]
public sealed class LeagueRatingOffset
{
    public BotRatingOffset[] WinStreaksOffsets = [];

    private WinStreakTable<Vector2Int>? _table;

    public void Init() => _table = new WinStreakTable<Vector2Int>(WinStreaksOffsets.Select(static r => (r.WinStreak, r.Offset)));

    public bool TryGetOffset(int winStreak, out Vector2Int offset)
    {
        if (_table is null)
            Init();
        return _table!.TryGet(winStreak, out offset);
    }
}

/// <summary>
/// Offsets of a generated opponent against the player by league and win streak: in trophies for its rating, or in
/// percent of the player's power.
/// </summary>
public sealed class BotRatingConfig : DataAsset
{
    public const string DefaultRatingPath = "Opponents/Rating/BotRatingConfig";
    public const string DefaultPowerPath = "Opponents/Rating/BotPowerConfig";

    public LeagueRatingOffset[] leagueOffsets = [];

    public void Init()
    {
        foreach (var league in leagueOffsets)
            league.Init();
    }

    /// <summary>Replaces the offsets; nothing in the game calls it.</summary>
    public void SetDifficultyData(LeagueRatingOffset[] offsets)
    {
        ArgumentNullException.ThrowIfNull(offsets);
        leagueOffsets = offsets;
        Init();
    }

    /// <summary>The player's rating plus a drawn offset, never below 0; the draw never goes below minus the player's rating.</summary>
    public int GetBotRating(int league, int winStreak, int playerRating, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (!TryGetRow(league, winStreak, out var row))
            return Math.Max(0, playerRating);
        var low = Math.Max(row.x, playerRating == int.MinValue ? int.MaxValue : -playerRating);
        var a = random.Range(low, row.y);
        return (int)Math.Clamp(Math.Max(0L, (long)playerRating + a), 0L, int.MaxValue);
    }

    /// <summary>A drawn offset in percent, negative draws counting as 0.</summary>
    public int GetBotPowerOffset(int league, int winStreak, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (!TryGetRow(league, winStreak, out var row))
            return 0;
        return Math.Max(0, random.Range(row.x, row.y));
    }

    private bool TryGetRow(int league, int winStreak, out Vector2Int row)
    {
        row = default;
        if (leagueOffsets.Length == 0)
        {
            Log.Error($"{this} has no league rows; the offset is 0.");
            return false;
        }

        if (leagueOffsets[Math.Clamp(league, 0, leagueOffsets.Length - 1)].TryGetOffset(winStreak, out row))
            return true;
        Log.Error($"{this}: league {league} has no win-streak rows; the offset is 0.");
        return false;
    }
}
