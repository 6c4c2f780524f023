/*
 * Builds a loaded game scene with small, predictable progression tables for the opponent tests.
 * Build puts the preference store in use, registers a scene callback that creates the services and
 * fills their tables, and then loads the scene, which creates the installer and the container. The
 * returned object gives tests those same service instances, so a test can still replace a table
 * before it generates an opponent. Random draws come from seeded sources, which makes results
 * repeatable.
 */
using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Randomness;
using Engine.Storage;
using Vellox;
using Vellox.Gear;

namespace Game.Tests.Progression;

/// <summary>The progression services of the game scene, built and injected the way the game scene does it.</summary>
internal sealed class OpponentsScene
{
    public required World World { get; init; }
    public required MemoryPreferenceStore Store { get; init; }
    public required GameplayInstaller Installer { get; init; }
    public required SceneContext Context { get; init; }

    /// <summary>
    /// The service shortcuts read the installer's fields on each use and assume they are set; if
    /// addMore clears one, its shortcut gives null.
    /// </summary>
    public BotsDataProvider Bots => Installer.botsDataProvider!;
    public EnemyBehaviourProvider Behaviour => Installer.enemyBehaviourProvider!;
    public UpgradeManager Upgrades => Installer.upgradeManager!;
    public CurrenciesManager Currencies => Installer.currenciesManager!;
    public RatingHelper Rating => Installer.ratingHelper!;
    public MoneyRewardProvider Money => Installer.moneyRewardProvider!;
    public BotRatingProvider BotRating => Installer.botRatingProvider!;
    public BotProfileHelper Profiles => Installer.botProfileHelper!;
    /// <summary>
    /// Taken from the container, not from an installer field like the shortcuts above, so it needs
    /// the finished scene context.
    /// </summary>
    public WinStreakCounter Streak => Context.Container.Resolve<WinStreakCounter>();

    /// <summary>
    /// Services over small authored tables: thresholds (100, 500, 1500), one offset and power row per league,
    /// every power split at <paramref name="share"/>; the caller may change the tables before the first generation.
    /// </summary>
    public static OpponentsScene Build(
        int seed = 1,
        MemoryPreferenceStore? store = null,
        Action<Scene>? addMore = null,
        float share = 0.5f)
    {
        var world = new World();
        store ??= new MemoryPreferenceStore();
        // The store is put in use before the scene is loaded, so services that read saved values
        // while being created find the caller's store.
        Preferences.Use(world, store);
        // Both variables are assigned inside the scene callback, so they hold null until LoadScene
        // has run it.
        GameplayInstaller installer = null!;
        SceneContext context = null!;
        world.RegisterScene("Game", scene =>
        {
            var services = scene.CreateObject("Services");
            installer = services.AddComponent<GameplayInstaller>();
            installer.botsDataProvider = services.AddComponent<BotsDataProvider>();
            installer.botsDataProvider.m_botsData = new BotsData
            {
                Countries = [new CountryData { CountryCode = "FR", CountryName = "France", Nicknames = ["Hugo_Ace", "Manon7"] }],
            };
            installer.enemyBehaviourProvider = services.AddComponent<EnemyBehaviourProvider>();
            // Each service gets its own source with its own seed, for example 42, 43 and 44 for
            // seed 42, so extra draws in one service do not shift the results of another.
            installer.enemyBehaviourProvider.Random = new RandomSource(seed);
            installer.enemyBehaviourProvider.defaultEnemyBehaviourConfig = new EnemyBehaviourConfig { Name = "Default" };
            // Four rows match the three thresholds set below: under 100, then from each threshold
            // up to the next, then beyond 1500.
            installer.enemyBehaviourProvider.leagueBots = [.. Enumerable.Range(0, 4).Select(League)];
            // Both bounds are the same share, so the split of power into health and damage has no
            // random part.
            installer.enemyBehaviourProvider.powerDistribution = [.. Enumerable.Repeat(new Vector2(share, share), 4)];
            installer.upgradeManager = services.AddComponent<UpgradeManager>();
            // The wallet sits on a child of Services and is in place before CurrenciesManager is
            // added; it is the one expected as its SoftCurrency.
            var money = scene.CreateObject("Money");
            money.Transform.SetParent(services.Transform);
            money.AddComponent<Currency>();
            installer.currenciesManager = services.AddComponent<CurrenciesManager>();
            installer.ratingHelper = services.AddComponent<RatingHelper>();
            installer.ratingHelper.m_rating = new PrefsInt { ID = "TrophiesKey" };
            installer.ratingHelper.leaguesGap = [100, 500, 1500];
            installer.moneyRewardProvider = services.AddComponent<MoneyRewardProvider>();
            // The win reward carries the league number, 100 to 103, so a test can tell from the
            // reward which league was chosen.
            installer.moneyRewardProvider.leaguesData = [.. Enumerable.Range(0, 4).Select(static i => new LeagueRewardsData { RewardMoneyWin = 100 + i })];
            installer.botRatingProvider = services.AddComponent<BotRatingProvider>();
            installer.botRatingProvider.Random = new RandomSource(seed + 1);
            installer.botRatingProvider.botRatingConfig = Offsets(new Vector2Int(-50, 50));
            // The upper bound is exclusive, so the offset drawn is 0 and the opponent's power
            // equals the player's unless a test replaces this table.
            installer.botRatingProvider.botPowerConfig = Offsets(new Vector2Int(0, 1));
            installer.botProfileHelper = services.AddComponent<BotProfileHelper>();
            installer.botProfileHelper.Random = new RandomSource(seed + 2);
            // Runs before the context is created, so an object added or a reference cleared here
            // is seen when the installer binds.
            addMore?.Invoke(scene);
            context = SceneContext.Create(scene, installer);
        });
        // Loading runs the callback above; the result can only be put together after this call.
        world.LoadScene("Game");
        return new OpponentsScene { World = world, Store = store, Installer = installer, Context = context };
    }

    /// <summary>One row of the given offsets per league (4 leagues), for win streaks -2 to 5.</summary>
    public static BotRatingConfig Offsets(Vector2Int offset) => new()
    {
        leagueOffsets = [.. Enumerable.Range(0, 4).Select(_ => new LeagueRatingOffset
        {
            WinStreaksOffsets = [.. Enumerable.Range(-2, 8).Select(s => new BotRatingOffset { WinStreak = s, Offset = offset })],
        })],
    };

    /// <summary>A league whose configurations are named "L{league} S{streak}" for streaks -2 to 5.</summary>
    public static LeagueBotsData League(int league) => new()
    {
        WinStreaksData = [.. Enumerable.Range(-2, 8).Select(s => new WinStreakBotsData
        {
            WinStreak = s,
            enemyBehaviourConfig = new EnemyBehaviourConfig { Name = $"L{league} S{s}" },
        })],
    };

    /// <summary>Gives the player gear so that its power is exactly the given figure (only a few are reachable).</summary>
    public void SetPlayerGear(int damage, int gearHealth)
    {
        // Sets two slots and leaves the others as they are. Damage 4 with gear health 2095 gives a
        // power of 10000, and damage 1 with gear health 0 gives 114.
        Upgrades.SetGearStat(UpgradeManager.UpgradeType.Damage, GearSlot.Weapon, damage);
        Upgrades.SetGearStat(UpgradeManager.UpgradeType.Health, GearSlot.Torso, gearHealth);
    }
}
