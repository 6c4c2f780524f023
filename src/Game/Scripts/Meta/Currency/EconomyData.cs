using Engine.Resources;

namespace Vellox;

/// <summary>Flat match payouts. The match rewards come from the per-league table instead; nothing reads these.</summary>
public sealed class EconomyData : DataAsset
{
    public int MoneyForVictory = 100;
    public int MoneyForLose = 50;
    public int MoneyForHeadShot = 20;
}
