using System.Text.Json.Serialization;
using Engine.Logging;
using Engine.Resources;

namespace Vellox;

/// <summary>One win streak's behaviour: the configuration itself, or the asset path it is loaded from.</summary>
[Serializable]
public sealed class WinStreakBotsData
{
    public int WinStreak;

    /// <summary>Asset path of the configuration, read when <see cref="enemyBehaviourConfig"/> is not set.</summary>
    public string configPath = "";

    [JsonIgnore]
    public EnemyBehaviourConfig? enemyBehaviourConfig;

    /// <summary>The configuration, loading it from <see cref="configPath"/> on first use; null (logged) when it cannot be found.</summary>
    public EnemyBehaviourConfig? Config
    {
        get
        {
            if (enemyBehaviourConfig is null && configPath.Length > 0)
            {
                enemyBehaviourConfig = Assets.Load<EnemyBehaviourConfig>(configPath);
                if (enemyBehaviourConfig is null)
                    Log.Error($"Behaviour config '{configPath}' of win streak {WinStreak} is missing.");
            }

            return enemyBehaviourConfig;
        }
    }
}

/// <summary>The behaviour configurations of one league by win streak.</summary>
[Serializable]
public sealed class LeagueBotsData
{
    public WinStreakBotsData[] WinStreaksData = [];

    private WinStreakTable<WinStreakBotsData>? _table;

    public void Init() => _table = new WinStreakTable<WinStreakBotsData>(WinStreaksData.Select(static r => (r.WinStreak, r)));

    public bool TryGetConfig(int winStreak, out EnemyBehaviourConfig? config)
    {
        if (_table is null)
            Init();
        if (_table!.TryGet(winStreak, out var row))
        {
            config = row.Config;
            return config is not null;
        }

        config = null;
        return false;
    }
}
