namespace Vellox;

/// <summary>What a match pays in one league.</summary>
[Serializable]
public sealed class LeagueRewardsData
{
    public int RewardMoneyWin = 100;
    public int RewardMoneyLose = 50;
    public int RewardMoneyHeadshot = 20;
}
