using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Logging;
using Engine.Randomness;
using Engine.Resources;

namespace Vellox;

/// <summary>
/// Generates the opponent's power, hit points, damage and behaviour for the player's league, power and win streak.
/// </summary>
public sealed class EnemyBehaviourProvider : Component
{
    public const float AverageDamageMultiplier = 1.139f;
    public const int MinEnemyHealth = 100;
    public const int MinEnemyDamage = 25;

    /// <summary>Used until a configuration has been generated; when left empty, the shipped default.</summary>
    public EnemyBehaviourConfig? defaultEnemyBehaviourConfig;

    /// <summary>One row per league, league 0 first; when left empty, the shipped table's.</summary>
    public LeagueBotsData[] leagueBots = [];

    /// <summary>Per league, the range of the share of power that goes into hit points; when left empty, the shipped table's.</summary>
    public Vector2[] powerDistribution = [];

    private EnemyBehaviourConfig? _currentEnemyBehaviourConfig;

    [Inject(Optional = true)]
    private UpgradeManager? _upgradeManager = null;

    [Inject(Optional = true)]
    private BotRatingProvider? _botRatingProvider = null;

    [Inject(Optional = true)]
    private WinStreakCounter? _winStreakCounter = null;

    [Inject(Optional = true)]
    private RatingHelper? _ratingHelper = null;

    private bool _initialized;

    public RandomSource Random { get; set; } = RandomSource.Shared;

    public int EnemyPower { get; private set; }

    public int EnemyHealth { get; private set; }

    public int EnemyDamage { get; private set; }

    /// <summary>The generated configuration; until there is one, the default (which then becomes current).</summary>
    public EnemyBehaviourConfig CurrentEnemyBehaviourConfig
    {
        get
        {
            EnsureInitialized();
            return _currentEnemyBehaviourConfig ??= DefaultConfig;
        }
    }

    private EnemyBehaviourConfig DefaultConfig
    {
        get
        {
            if (defaultEnemyBehaviourConfig is not null)
                return defaultEnemyBehaviourConfig;
            var table = Assets.Load<EnemyBehaviourTable>(EnemyBehaviourTable.DefaultPath);
            var path = table?.defaultEnemyBehaviourConfig ?? EnemyBehaviourConfig.DefaultPath;
            defaultEnemyBehaviourConfig = Assets.Load<EnemyBehaviourConfig>(path);
            if (defaultEnemyBehaviourConfig is null)
            {
                Log.Error($"Default behaviour config '{path}' is missing; the built-in defaults stand in.");
                defaultEnemyBehaviourConfig = new EnemyBehaviourConfig();
            }

            return defaultEnemyBehaviourConfig;
        }
    }

    /// <summary>
    /// Power = (1 + offset %) x the player's power; hit points = power^d (at least 100), damage = power^(1-d) / 1.139
    /// (at least 25), with d drawn from the league's distribution. Single precision, rounded half to even, each
    /// value held at the largest int rather than wrapping.
    /// </summary>
    public void GenerateEnemyPower()
    {
        EnsureInitialized();
        var p = _upgradeManager?.PlayerPower ?? throw new InvalidOperationException($"EnemyBehaviourProvider on '{Name}' has no UpgradeManager; bind one in the scene's installer.");
        var offset = _botRatingProvider?.GetBotPowerOffset() ?? throw new InvalidOperationException($"EnemyBehaviourProvider on '{Name}' has no BotRatingProvider; bind one in the scene's installer.");
        EnemyPower = ToIntSaturated((offset / 100f + 1f) * p);
        var d = GetPowerDistribution();
        EnemyHealth = ToIntSaturated(MathF.Max(MathF.Pow(EnemyPower, d), MinEnemyHealth));
        EnemyDamage = ToIntSaturated(MathF.Max(MathF.Pow(EnemyPower, 1f - d) / AverageDamageMultiplier, MinEnemyDamage));
        Log.Info($"Player power is {p}");
        Log.Info($"Enemy power is {EnemyPower}");
    }

    /// <summary>A share of power for hit points, drawn between the clamped league's bounds.</summary>
    public float GetPowerDistribution()
    {
        EnsureInitialized();
        if (powerDistribution.Length == 0)
        {
            Log.Error($"EnemyBehaviourProvider on '{Name}' has no power distribution; power is split evenly.");
            return 0.5f;
        }

        var range = powerDistribution[Math.Clamp(League, 0, powerDistribution.Length - 1)];
        return Random.Range(range.X, range.Y);
    }

    /// <summary>The clamped league's configuration for the current win streak, made current.</summary>
    public EnemyBehaviourConfig GenerateBotBehaviour()
    {
        EnsureInitialized();
        EnemyBehaviourConfig? config = null;
        if (leagueBots.Length == 0)
        {
            Log.Error($"EnemyBehaviourProvider on '{Name}' has no league rows; the default config is used.");
        }
        else
        {
            var league = Math.Clamp(League, 0, leagueBots.Length - 1);
            var streak = _winStreakCounter?.CurrentWinStreak ?? 0;
            if (!leagueBots[league].TryGetConfig(streak, out config))
                Log.Error($"League {league} has no behaviour config for win streak {streak}; the default config is used.");
        }

        config ??= DefaultConfig;
        Log.Info("Setup " + config.Name + " bot config");
        _currentEnemyBehaviourConfig = config;
        return config;
    }

    protected override void Start() => EnsureInitialized();

    private int League => _ratingHelper?.CurrentLeague ?? 0;

    internal static int ToIntSaturated(float value)
    {
        var rounded = MathF.Round(value, MidpointRounding.ToEven);
        if (float.IsNaN(rounded))
            return 0;
        // 2^31 is the first float past int.MaxValue; a plain cast there is undefined and wraps on most machines.
        if (rounded >= 2147483648f)
            return int.MaxValue;
        return rounded <= int.MinValue ? int.MinValue : (int)rounded;
    }

    private void EnsureInitialized()
    {
        if (_initialized)
            return;
        _initialized = true;
        if (leagueBots.Length == 0 || powerDistribution.Length == 0)
        {
            var table = Assets.Load<EnemyBehaviourTable>(EnemyBehaviourTable.DefaultPath);
            if (table is null)
            {
                Log.Error($"Opponents' tuning '{EnemyBehaviourTable.DefaultPath}' is missing.");
            }
            else
            {
                if (leagueBots.Length == 0)
                    leagueBots = table.leagueBots;
                if (powerDistribution.Length == 0)
                    powerDistribution = table.powerDistribution;
            }
        }

        foreach (var league in leagueBots)
            league.Init();
        _currentEnemyBehaviourConfig ??= DefaultConfig;
    }
}
