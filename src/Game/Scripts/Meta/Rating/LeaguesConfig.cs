using Engine.Logging;
using Engine.Resources;

namespace Vellox;

/// <summary>
/// The authored league table: the trophy thresholds and the money paid per league, kept in one asset so the two
/// cannot drift apart. A rating above every threshold is the last league, so there is one money row more than thresholds.
/// </summary>
public sealed class LeaguesConfig : DataAsset
{
    public const string DefaultPath = "Progression/Leagues/Leagues";

    public int[] leaguesGap = [];

    public LeagueRewardsData[] leaguesData = [];

    /// <summary>The shipped table, or null (logged) when it is missing.</summary>
    public static LeaguesConfig? LoadDefault()
    {
        var config = Assets.Load<LeaguesConfig>(DefaultPath);
        if (config is null)
            Log.Error($"League table '{DefaultPath}' is missing.");
        return config;
    }
}
