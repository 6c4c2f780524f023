using System.Numerics;
using Engine.Resources;

namespace Vellox;

/// <summary>The shipped opponents' tuning: the behaviour configurations by league and win streak, and the power split per league.</summary>
public sealed class EnemyBehaviourTable : DataAsset
{
    public const string DefaultPath = "Opponents/Behaviour/EnemyBehaviourTable";

    /// <summary>Asset path of the configuration used until one is generated.</summary>
    public string defaultEnemyBehaviourConfig = EnemyBehaviourConfig.DefaultPath;

    public LeagueBotsData[] leagueBots = [];

    /// <summary>Per league, the range of the share of power that goes into hit points.</summary>
    public Vector2[] powerDistribution = [];
}
