using Engine.Core;
using Engine.Injection;
using Engine.Logging;

namespace Vellox;

/// <summary>The money a match pays, one row per league.</summary>
public sealed class MoneyRewardProvider : Component
{
    /// <summary>Rows indexed by league; when left empty, the shipped league table's.</summary>
    public LeagueRewardsData[]? leaguesData;

    [Inject(Optional = true)]
    private RatingHelper? _ratingHelper = null;

    private LeagueRewardsData[] LeaguesData => leaguesData ??= LeaguesConfig.LoadDefault()?.leaguesData ?? [];

    public LeagueRewardsData GetMoneyReward()
    {
        if (_ratingHelper is null)
            throw new InvalidOperationException($"MoneyRewardProvider on '{Name}' has no RatingHelper; bind one in the scene's installer.");
        return GetMoneyReward(_ratingHelper.CurrentLeague);
    }

    /// <summary>The league's row, the index clamped into the table.</summary>
    public LeagueRewardsData GetMoneyReward(int league)
    {
        var rows = LeaguesData;
        if (rows.Length == 0)
        {
            Log.Error($"MoneyRewardProvider on '{Name}' has no league rows; the default payout stands in.");
            return new LeagueRewardsData();
        }

        return rows[Math.Clamp(league, 0, rows.Length - 1)];
    }
}
