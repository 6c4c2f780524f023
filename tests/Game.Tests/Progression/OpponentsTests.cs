/*
 * Checks how an opponent is made: its power, hit points and damage, its behaviour, and its rating,
 * name, flag and avatar. Table tests call the win streak and offset tables directly, while scene
 * tests take the services from OpponentsScene, adjust tables or saved values, and then generate.
 * The flag and avatar databases are static, so tests that use them put a fresh world and store in
 * use first and then call Init with their own pictures. The last class repeats the whole path with
 * the shipped content and an empty data folder.
 */
using Engine.Core;
using Engine.Injection;
using Engine.Logging;
using Engine.Randomness;
using Engine.Resources;
using Engine.Storage;
using Game.Tests.Foundations;
using Vellox;
using Vellox.Gear;

namespace Game.Tests.Progression;

public sealed class OpponentsTests
{
    /// <summary>
    /// One seed for each of the three avatars, enough to empty the pool exactly once.
    /// </summary>
    private static readonly int[] DrawSeeds = [4, 9, 1];

    /// <summary>
    /// Streak 7 is clamped to the highest key, 5, and -3 to the lowest, -2. Streak 1 is listed
    /// twice and gives 10 from the first entry, not 11.
    /// </summary>
    [Theory]
    [InlineData(7, 5)]
    [InlineData(-3, -2)]
    [InlineData(3, 30)]
    [InlineData(1, 10)]
    [InlineData(2, 0)]
    public void A_win_streak_outside_the_rows_is_clamped_and_a_gap_takes_the_first_row(int streak, int expected)
    {
        // Keys 1 (twice: the first wins), -2, 0, 3 and 5; 2 and 4 are gaps.
        var table = new WinStreakTable<int>([(1, 10), (-2, -2), (0, 0), (1, 11), (3, 30), (5, 5)]);

        Assert.True(table.TryGet(streak, out var row));
        // Streak 2 lies inside the range but has no row, so it takes the first listed row, 10, not
        // that of a neighbour or of the lowest key; this expectation replaces the figure in the
        // data line.
        Assert.Equal(streak == 2 ? 10 : expected, row);
    }

    /// <summary>
    /// An empty table has no end to clamp to and no first row to fall back on, so it reports false
    /// instead of throwing.
    /// </summary>
    [Fact]
    public void A_table_without_rows_cannot_answer() =>
        Assert.False(new WinStreakTable<int>([]).TryGet(0, out _));

    [Fact]
    public void A_player_with_no_trophies_meets_an_opponent_with_at_least_none_whatever_the_row()
    {
        // Each offset in this row is negative, so a rating built on 0 would fall below zero if the
        // result had no floor.
        var config = OpponentsScene.Offsets(new Vector2Int(-500, -100));
        var random = new RandomSource(3);

        for (var i = 0; i < 200; i++)
            Assert.InRange(config.GetBotRating(0, 0, 0, random), 0, int.MaxValue);
        // The other extreme: with the largest int as input the result must not wrap round to a
        // negative number.
        Assert.InRange(config.GetBotRating(0, 0, int.MaxValue, random), 0, int.MaxValue);
    }

    /// <summary>
    /// Negative offsets count as 0 and the upper bound 20 is exclusive, so the opponent is never
    /// weaker than the player and 19 is the highest bonus.
    /// </summary>
    [Fact]
    public void A_power_row_of_minus_10_to_20_yields_offsets_from_0_to_19()
    {
        var config = OpponentsScene.Offsets(new Vector2Int(-10, 20));
        var random = new RandomSource(11);

        // With only 20 possible results, 2000 draws are plenty to meet each of them, and the fixed
        // seed makes the outcome the same on each run.
        var seen = Enumerable.Range(0, 2000).Select(_ => config.GetBotPowerOffset(0, 0, random)).ToHashSet();

        Assert.Equal(Enumerable.Range(0, 20).ToHashSet(), seen);
    }

    /// <summary>
    /// The expected health fits power raised to the share, but at least 100: 10000 gives 100 for a
    /// share of 0.5, 10000 for 1, and for 0 it gives 1, which is lifted to 100. Damage comes from
    /// the remaining share and is at least 25, which is why a share of 1 still leaves a hit of 25.
    /// </summary>
    [Theory]
    [InlineData(4, 2095, 0.5f, 10000, 100, 88)]
    [InlineData(0, 0, 0.5f, 0, 100, 25)]
    [InlineData(1, 0, 0.7f, 114, 100, 25)]
    [InlineData(4, 2095, 1f, 10000, 10000, 25)]
    [InlineData(4, 2095, 0f, 10000, 100, 8780)]
    public void The_opponents_hit_points_and_damage_come_from_its_power(int damage, int gearHealth, float share, int power, int health, int hit)
    {
        var scene = OpponentsScene.Build(share: share);
        scene.SetPlayerGear(damage, gearHealth);
        // The capture starts after Build, so the log lines checked below come from the generation
        // alone.
        using var log = Log.Capture();

        scene.Behaviour.GenerateEnemyPower();

        Assert.Equal((power, health, hit), (scene.Behaviour.EnemyPower, scene.Behaviour.EnemyHealth, scene.Behaviour.EnemyDamage));
        Assert.True(log.Contains(LogLevel.Info, $"Player power is {power}"));
        // Both log lines show the same figure because the scene's default power row adds an offset
        // of 0.
        Assert.True(log.Contains(LogLevel.Info, $"Enemy power is {power}"));
    }

    [Fact]
    public void A_stronger_opponent_of_a_very_strong_player_saturates_instead_of_wrapping()
    {
        var scene = OpponentsScene.Build(share: 1f);
        // The only offset in 50 to 51 is 50. The table is replaced before the generation that
        // reads it.
        scene.BotRating.botPowerConfig = OpponentsScene.Offsets(new Vector2Int(50, 51));
        // One million damage times 2,100 hit points is 2.1 billion, already close to the int limit
        // of 2,147,483,647, so plain int arithmetic could turn the power negative.
        scene.SetPlayerGear(1_000_000, 2_000);

        scene.Behaviour.GenerateEnemyPower();

        Assert.Equal(int.MaxValue, scene.Behaviour.EnemyPower);
        Assert.Equal(int.MaxValue, scene.Behaviour.EnemyHealth);
        // With a share of 1 the power goes into health, which saturates too, and damage falls to
        // its minimum.
        Assert.Equal(25, scene.Behaviour.EnemyDamage);
    }

    /// <summary>
    /// With thresholds 100, 500 and 1500, 120 trophies mean league 1 and 9999 mean league 3.
    /// Streaks 7 and -9 are clamped to the outermost rows, 5 and -2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "L0 S0")]
    [InlineData(120, 7, "L1 S5")]
    [InlineData(9999, -9, "L3 S-2")]
    public void The_behaviour_is_chosen_by_league_and_win_streak(int trophies, int streak, string expected)
    {
        var scene = OpponentsScene.Build();
        // The streak is written after Build, which puts a new store in use, and before Init, so
        // that the counter takes up the saved value.
        LocalStorage.SetInt("WinStreakSaveKey", streak);
        scene.Streak.Init(null);
        scene.Rating.Rating.SetValue(trophies);
        // Leaves three rows for four leagues. The third row carries the names of league 3, so a
        // fall back to the last row can be told from one to another row.
        scene.Behaviour.leagueBots = scene.Behaviour.leagueBots[..2].Append(OpponentsScene.League(3)).ToArray();
        // Before the first generation the current configuration is the default one, not null.
        Assert.Equal("Default", scene.Behaviour.CurrentEnemyBehaviourConfig.Name);
        using var log = Log.Capture();

        var config = scene.Behaviour.GenerateBotBehaviour();

        // League 3 is beyond the three rows above, so the last row (authored as league 3) serves.
        Assert.Equal(expected, config.Name);
        Assert.Same(config, scene.Behaviour.CurrentEnemyBehaviourConfig);
        Assert.True(log.Contains(LogLevel.Info, $"Setup {expected} bot config"));
    }

    /// <summary>
    /// Chances of exactly 0 and 1 take luck out of the result. The profile chance gives the default
    /// name and avatar together, while the other two chances each act on one of them.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, true, true)]
    [InlineData(0f, 1f, 0f, true, false)]
    [InlineData(0f, 0f, 1f, false, true)]
    [InlineData(0f, 0f, 0f, false, false)]
    public void Default_names_and_avatars_are_given_by_their_chances(float profile, float name, float avatar, bool defaultName, bool defaultAvatar)
    {
        var scene = OpponentsScene.Build(seed: 5);
        var botAvatar = new SpriteAsset("a1", "BotsAvatars/a1", 128, 128);
        var fallback = new SpriteAsset("default", "BotsAvatars/default", 128, 128);
        // One avatar and one matching flag leave a single possible picture for each, so the checks
        // below can compare instances.
        AvatarDataBase.Init([botAvatar]);
        FlagsDataBase.Init([new SpriteAsset("FR", "FlagsAll/FR", 128, 96)]);
        var helper = scene.Profiles;
        (helper.defaultBotProfileChance, helper.defaultBotNameChance, helper.defaultBotAvatarChance) = (profile, name, avatar);
        helper.defaultBotAvatar = fallback;

        var info = helper.GenerateEnemy();

        Assert.Equal(defaultName, info.nickname.StartsWith("Player_", StringComparison.Ordinal));
        // A default nickname is Player_ followed by a number from 1000 to 9998; any other has to
        // come from the country's own list.
        if (defaultName)
            Assert.InRange(int.Parse(info.nickname["Player_".Length..], System.Globalization.CultureInfo.InvariantCulture), 1000, 9998);
        else
            Assert.Contains(info.nickname, (string[])["Hugo_Ace", "Manon7"]);
        Assert.Same(defaultAvatar ? fallback : botAvatar, info.avatar);
        Assert.Equal("FR", info.countryCode);
        Assert.Equal("FR", info.flag?.Name);
        Assert.InRange(scene.Behaviour.EnemyHealth, 100, int.MaxValue);
        // GenerateEnemy also sets the rating: 0 trophies with an offset between -50 and 50,
        // floored at zero, stays within 0 to 50.
        Assert.InRange(scene.Rating.EnemyRating, 0, 50);
    }

    [Fact]
    public void The_same_seeds_generate_the_same_opponent()
    {
        // Each call builds a new scene with an empty store and fills both databases again.
        // Otherwise the second run would go on from an avatar pool the first had already drawn
        // from.
        string Generate()
        {
            var scene = OpponentsScene.Build(seed: 42);
            scene.Bots.m_botsData = new BotsData
            {
                Countries = [.. Enumerable.Range(0, 6).Select(static i => new CountryData { CountryCode = $"C{i}", Nicknames = [$"a{i}", $"b{i}", $"c{i}"] })],
            };
            AvatarDataBase.Init([.. Enumerable.Range(0, 5).Select(static i => new SpriteAsset($"av{i}", $"BotsAvatars/av{i}", 1, 1))]);
            // No flag is named like a country code here, C0 against F0, so the comparison covers
            // the seeded fallback flag as well.
            FlagsDataBase.Init([.. Enumerable.Range(0, 4).Select(static i => new SpriteAsset($"F{i}", $"FlagsAll/F{i}", 1, 1))]);
            var info = scene.Profiles.GenerateEnemy();
            return $"{info.nickname} {info.countryCode} {info.flag} {info.avatar} {scene.Rating.EnemyRating} {scene.Behaviour.EnemyPower}";
        }

        Assert.Equal(Generate(), Generate());
    }

    [Fact]
    public void Flags_are_found_by_the_exact_upper_case_code_only()
    {
        TestWorld.WithMemoryStore();
        using var log = Log.Capture();
        // Flag names are compared in upper case when the table is built, so DE and de collide
        // although their paths differ; the first is kept and the second is logged.
        FlagsDataBase.Init([new SpriteAsset("us", "FlagsAll/us", 1, 1), new SpriteAsset("DE", "FlagsAll/DE", 1, 1), new SpriteAsset("de", "FlagsAll/x/de", 1, 1)]);

        // The lookup does not change the case of the code it is given: the picture named us is
        // found as US but not as us.
        Assert.False(FlagsDataBase.TryGetByCountry("us", out _));
        Assert.True(FlagsDataBase.TryGetByCountry("US", out var us));
        Assert.Equal("FlagsAll/us", us.Path);
        Assert.True(FlagsDataBase.TryGetByCountry("DE", out var de));
        Assert.Equal("FlagsAll/DE", de.Path);
        Assert.True(log.Contains(LogLevel.Error, "the first one is kept"));
        // The argument acts as a seed: the same number gives the same flag.
        Assert.Same(FlagsDataBase.GetRandom(7), FlagsDataBase.GetRandom(7));
    }

    [Fact]
    public void A_country_without_a_flag_gets_the_flag_seeded_by_the_nickname_index()
    {
        TestWorld.WithMemoryStore();
        FlagsDataBase.Init([.. Enumerable.Range(0, 9).Select(static i => new SpriteAsset($"F{i}", $"FlagsAll/F{i}", 1, 1))]);
        AvatarDataBase.Init([new SpriteAsset("a", "BotsAvatars/a", 1, 1)]);
        // The code ZZ has no picture among F0 to F8, which forces the fallback.
        var data = new BotsData { Countries = [new CountryData { CountryCode = "ZZ", Nicknames = ["n0", "n1", "n2", "n3"] }] };

        var info = new OpponentInfo(data, new RandomSource(8));

        // The index ties the parts together: it is the position of the nickname in the country's
        // list and also the seed for the flag, so the same nickname keeps the same flag.
        Assert.Equal($"n{info.index}", info.nickname);
        Assert.Same(FlagsDataBase.GetRandom(info.index), info.flag);
    }

    /// <summary>
    /// Makes a new array on each call; the names a, b and c are what the stored pool lists.
    /// </summary>
    private static SpriteAsset[] ThreeAvatars() =>
        [new("a", "BotsAvatars/a", 1, 1), new("b", "BotsAvatars/b", 1, 1), new("c", "BotsAvatars/c", 1, 1)];

    [Fact]
    public void Every_avatar_is_handed_out_once_before_any_repeats_and_the_pool_is_stored_after_each_draw()
    {
        TestWorld.WithMemoryStore();
        AvatarDataBase.Init(ThreeAvatars());

        // ToList runs the draws at once. Without it the lazy sequence would draw only when read,
        // and again on each further reading.
        var names = DrawSeeds.Select(static i => AvatarDataBase.GetRandom(i)!.Name).ToList();

        // The names are sorted because the seeds decide the order of the draws, and only the
        // absence of repeats matters.
        Assert.Equal(["a", "b", "c"], names.Order());
        Assert.Equal("""{"spriteNames":[]}""", LocalStorage.GetString(AvatarDataBase.AVATAR_POOL_KEY));
        // The fourth draw meets an empty pool, which is refilled with three names and gives one
        // away, leaving 2.
        Assert.NotNull(AvatarDataBase.GetRandom(2));
        Assert.Equal(2, AvatarDataBase.Pool.Count);

        // A new launch continues from the stored pool.
        AvatarDataBase.Init(ThreeAvatars());
        // A pool of 3 here would mean that Init had ignored the saved state, and players would see
        // repeats after each launch.
        Assert.Equal(2, AvatarDataBase.Pool.Count);
    }

    [Fact]
    public void A_stored_pool_naming_a_picture_that_is_gone_still_yields_an_avatar()
    {
        TestWorld.WithMemoryStore();
        // The pool is not empty, so it is not refilled, but its only name matches no picture.
        LocalStorage.SetString(AvatarDataBase.AVATAR_POOL_KEY, """{"spriteNames":["gone"]}""");
        AvatarDataBase.Init(ThreeAvatars());

        Assert.Contains(AvatarDataBase.GetRandom(0)!.Name, (string[])["a", "b", "c"]);
        // The unknown name is used up and the avatar comes from the loaded pictures instead. The
        // pool ends empty, so the next draw starts a new round.
        Assert.Equal("""{"spriteNames":[]}""", LocalStorage.GetString(AvatarDataBase.AVATAR_POOL_KEY));
    }

    [Fact]
    public void The_avatar_fallback_draw_set_in_one_world_stays_in_that_world()
    {
        TestWorld.WithMemoryStore();
        var seeded = new RandomSource(5);
        AvatarDataBase.Random = seeded;

        // Puts a second world in use, where the seeded source set above must not be visible; the
        // shared source is the default there.
        TestWorld.WithMemoryStore();

        Assert.Same(RandomSource.Shared, AvatarDataBase.Random);
    }

    /// <summary>
    /// The cases are text that is not JSON, a null document, a null list, a null entry, entries of
    /// the wrong type, and a list in place of the object. One bad entry discards the whole pool:
    /// the a beside a null is not kept on its own.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("""{"spriteNames":null}""")]
    [InlineData("""{"spriteNames":[null,"a"]}""")]
    [InlineData("""{"spriteNames":[1,2]}""")]
    [InlineData("""["a","b"]""")]
    public void A_malformed_stored_pool_counts_as_none(string stored)
    {
        TestWorld.WithMemoryStore();
        LocalStorage.SetString(AvatarDataBase.AVATAR_POOL_KEY, stored);
        using var log = Log.Capture();

        AvatarDataBase.Init(ThreeAvatars());

        // The pool starts over with the loaded pictures, and the warning names the key, so a
        // reader of the log can find the saved value.
        Assert.Equal(["a", "b", "c"], AvatarDataBase.Pool);
        Assert.True(log.Contains(LogLevel.Warning, AvatarDataBase.AVATAR_POOL_KEY));
        Assert.NotNull(AvatarDataBase.GetRandom(3));
    }

    [Fact]
    public void The_scene_installer_binds_the_services_in_order_and_each_resolves_to_the_scene_instance()
    {
        var scene = OpponentsScene.Build();
        var container = scene.Context.Container;

        // The list is compared in order, so moving a binding in the installer fails this test even
        // if each service still resolves.
        Assert.Equal(
            [typeof(BotsDataProvider), typeof(EnemyBehaviourProvider), typeof(RatingHelper), typeof(BotRatingProvider), typeof(BotProfileHelper),
             typeof(MoneyRewardProvider), typeof(UpgradeManager), typeof(CurrenciesManager), typeof(WinStreakCounter)],
            scene.Installer.BoundTypes);
        Assert.Same(scene.Bots, container.Resolve<BotsDataProvider>());
        Assert.Same(scene.Behaviour, container.Resolve<EnemyBehaviourProvider>());
        Assert.Same(scene.Rating, container.Resolve<RatingHelper>());
        Assert.Same(scene.BotRating, container.Resolve<BotRatingProvider>());
        Assert.Same(scene.Profiles, container.Resolve<BotProfileHelper>());
        Assert.Same(scene.Money, container.Resolve<MoneyRewardProvider>());
        Assert.Same(scene.Upgrades, container.Resolve<UpgradeManager>());
        Assert.Same(scene.Currencies, container.Resolve<CurrenciesManager>());
        // The counter is not held in an installer field, so the check is that two requests give
        // the same instance.
        Assert.Same(container.Resolve<WinStreakCounter>(), container.Resolve<WinStreakCounter>());
        Assert.Same(scene.Currencies.SoftCurrency, scene.World.FindFirst<Currency>());
        // 120 trophies are league 1, whose win reward is 101, which shows that the reward service
        // reads the same rating service.
        scene.Rating.Rating.SetValue(120);
        Assert.Equal(101, scene.Money.GetMoneyReward().RewardMoneyWin);
    }

    [Fact]
    public void A_missing_scene_reference_is_logged_and_left_unbound()
    {
        using var log = Log.Capture();
        // The first root object is Services, since it is created first and Money is its child. The
        // reference is cleared before the installer binds, which is when the gap has to be
        // noticed.
        var scene = OpponentsScene.Build(addMore: s => s.GetRootObjects()[0].GetComponent<GameplayInstaller>()!.moneyRewardProvider = null);

        Assert.DoesNotContain(typeof(MoneyRewardProvider), scene.Installer.BoundTypes);
        Assert.True(log.Contains(LogLevel.Error, "has no MoneyRewardProvider"));
    }
}

/// <summary>The game scene's progression built in code over the shipped content and an empty data folder.</summary>
public sealed class OpponentsFreshGameTests
{
    /// <summary>
    /// Runs with saved data absent and no seeds set, so the result differs from run to run. The
    /// checks are therefore ranges and relations, which must hold for whatever is drawn.
    /// </summary>
    [Fact]
    public void A_new_player_meets_a_sensible_opponent_made_from_the_shipped_tables()
    {
        using var folder = new TempFolder();
        var world = new World();
        // An empty folder stands for a new player: nothing has been saved, so the services begin
        // with their defaults.
        Preferences.Use(world, new FilePreferenceStore(folder.Path));
        DiContainer container = null!;
        GameplayInstaller installer = null!;
        world.RegisterScene("Game", scene =>
        {
            var services = scene.CreateObject("Services");
            installer = services.AddComponent<GameplayInstaller>();
            installer.botsDataProvider = services.AddComponent<BotsDataProvider>();
            installer.enemyBehaviourProvider = services.AddComponent<EnemyBehaviourProvider>();
            installer.upgradeManager = services.AddComponent<UpgradeManager>();
            services.AddComponent<Currency>();
            installer.currenciesManager = services.AddComponent<CurrenciesManager>();
            installer.ratingHelper = services.AddComponent<RatingHelper>();
            installer.moneyRewardProvider = services.AddComponent<MoneyRewardProvider>();
            installer.botRatingProvider = services.AddComponent<BotRatingProvider>();
            installer.botProfileHelper = services.AddComponent<BotProfileHelper>();
            var gear = scene.CreateObject("Gear").AddComponent<GearInstaller>();
            // The gear content is loaded before the context is created from both installers, so it
            // is present when their services are bound.
            gear.LoadContent(Assets.Store);
            container = SceneContext.Create(scene, installer, gear).Container;
        });
        world.LoadScene("Game");
        world.Tick(0.02);
        // The databases are filled after the file store is in use, since the avatar pool is read
        // from saved values.
        FlagsDataBase.Init();
        AvatarDataBase.Init();
        // Only errors raised from here on count, which covers resolving the equipment and
        // generating the opponent.
        using var log = Log.Capture();

        // The player's body reaches the equipment when a match starts; that puts the starter weapon on.
        _ = container.Resolve<EquipmentManager>();
        var info = installer.botProfileHelper!.GenerateEnemy();

        var behaviour = installer.enemyBehaviourProvider!;
        var (rating, upgrades) = (installer.ratingHelper!, installer.upgradeManager!);
        Assert.Equal(0, rating.PlayerRating);
        Assert.True(upgrades.PlayerPower > 0);
        // The power offset is never below 0, so the opponent is at least as strong as the player.
        Assert.True(behaviour.EnemyPower >= upgrades.PlayerPower);
        Assert.InRange(behaviour.EnemyHealth, 100, int.MaxValue);
        Assert.InRange(behaviour.EnemyDamage, 25, int.MaxValue);
        Assert.InRange(rating.EnemyRating, 0, int.MaxValue);
        // With 0 trophies the player is in league 0, and the shipped configurations carry the
        // league in their names.
        Assert.StartsWith("League0_", behaviour.CurrentEnemyBehaviourConfig.Name, StringComparison.Ordinal);
        Assert.False(string.IsNullOrEmpty(info.nickname));
        Assert.NotNull(info.flag);
        Assert.NotNull(info.avatar);
        // The flag has to be the country's own; the seeded fallback would bear another name and
        // fail here.
        Assert.Equal(info.countryCode, info.flag.Name);
        Assert.True(installer.moneyRewardProvider!.GetMoneyReward().RewardMoneyWin > 0);
        Assert.False(log.Contains(LogLevel.Error, ""), string.Join("\n", log.Entries.Select(static e => e.Message)));
    }
}
