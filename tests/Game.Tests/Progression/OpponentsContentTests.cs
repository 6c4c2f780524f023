/*
 * Guards the authored content against gaps that would only show up in play: league tables of
 * unequal length, win streaks without a row, unknown country codes, repeated names and unreadable
 * pictures. The tests read assets through one shared store, where a missing required asset throws
 * with its path. They check mainly relations between tables and leave most single values free to
 * be tuned. Checks on flags and avatars pass trivially while no pictures exist and take effect
 * once some are added.
 */
using System.Text.Json;
using Engine.Logging;
using Engine.Resources;
using Game.Tests.Foundations;
using Vellox;

namespace Game.Tests.Progression;

/// <summary>The shipped progression and opponent tables, read from the content folder beside the tests.</summary>
public sealed class OpponentsContentTests
{
    private static readonly AssetStore Content = new(AssetStore.DefaultRoot);
    /// <summary>
    /// The fields of an ISO entry that may hold a country's name. An entry need not have all of
    /// them, so the reader tests for each one first.
    /// </summary>
    private static readonly string[] NameFields = ["name", "common_name", "official_name"];
    /// <summary>
    /// System.Text.Json skips public fields by default; with this option a list kept in a field is
    /// filled too.
    /// </summary>
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    /// <summary>
    /// Turns a null result into an exception that names the path, so a missing asset fails here and
    /// not later as a null reference.
    /// </summary>
    private static T Load<T>(string path)
        where T : class => Content.Load<T>(path) ?? throw new InvalidOperationException($"'{path}' is missing");

    [Fact]
    public void Every_league_has_a_money_row_offsets_a_power_split_and_a_behaviour_for_every_win_streak()
    {
        TestWorld.WithMemoryStore();
        using var log = Log.Capture();
        var leagues = Load<LeaguesConfig>(LeaguesConfig.DefaultPath);
        var rating = Load<BotRatingConfig>(BotRatingConfig.DefaultRatingPath);
        var power = Load<BotRatingConfig>(BotRatingConfig.DefaultPowerPath);
        var behaviour = Load<EnemyBehaviourTable>(EnemyBehaviourTable.DefaultPath);
        // Thresholds split the trophy scale, so there is one league more than there are
        // thresholds: 3 thresholds make 4 leagues. Each per-league table below must have this
        // length.
        var count = leagues.leaguesGap.Length + 1;

        // Pairs each threshold with the next one and requires a strict rise, so two equal
        // neighbours fail as well.
        Assert.True(leagues.leaguesGap.Zip(leagues.leaguesGap.Skip(1)).All(static p => p.First < p.Second), "thresholds ascend");
        Assert.Equal(count, leagues.leaguesData.Length);
        Assert.All(leagues.leaguesData, static r => Assert.True(r.RewardMoneyWin > r.RewardMoneyLose && r.RewardMoneyLose > 0 && r.RewardMoneyHeadshot > 0));
        Assert.Equal((count, count, count, count), (rating.leagueOffsets.Length, power.leagueOffsets.Length, behaviour.leagueBots.Length, behaviour.powerDistribution.Length));
        // X and Y bound the share of power, so both must lie within 0 to 1 and in order; X equal
        // to Y is allowed and gives a fixed split.
        Assert.All(behaviour.powerDistribution, static d => Assert.True(d.X >= 0f && d.X <= d.Y && d.Y <= 1f, $"split {d}"));
        Assert.NotNull(Content.Load<EnemyBehaviourConfig>(behaviour.defaultEnemyBehaviourConfig));

        var configs = new HashSet<EnemyBehaviourConfig>();
        for (var league = 0; league < count; league++)
        {
            // Runs well past the streaks a table is likely to list, since a streak outside the
            // rows has to be answered as well.
            for (var streak = -10; streak <= 10; streak++)
            {
                Assert.True(behaviour.leagueBots[league].TryGetConfig(streak, out var config), $"league {league} streak {streak}");
                Assert.InRange(config!.ChanceToWallhack, 0f, 1f);
                Assert.InRange(config.ChanceToExplosiveBarrel, 0f, 1f);
                Assert.True(config.ShootCooldown > 0f && config.ShotCoverDelayOnAimed.X <= config.ShotCoverDelayOnAimed.Y);
                configs.Add(config);
                // The range must be strictly rising: the upper bound of a power offset is
                // exclusive, so equal bounds would leave no value to draw.
                Assert.True(rating.leagueOffsets[league].TryGetOffset(streak, out var r) && r.x < r.y, $"rating offset {league} {streak}");
                Assert.True(power.leagueOffsets[league].TryGetOffset(streak, out var p) && p.x < p.y, $"power offset {league} {streak}");
            }
        }

        // The set folds streaks that share a configuration into one entry; with 4 leagues at least
        // 8 different ones must remain.
        Assert.True(configs.Count >= count * 2, "each league has its own configurations per streak band");
        Assert.False(log.Contains(LogLevel.Error, ""), string.Join("\n", log.Entries.Select(static e => e.Message)));
    }

    [Fact]
    public void The_currency_assets_and_the_trophy_counter_are_there()
    {
        var trophies = Load<PrefsInt>(RatingHelper.DefaultRatingPath);
        var economy = Load<EconomyData>(CurrenciesManager.DefaultEconomyDataPath);

        Assert.False(string.IsNullOrEmpty(trophies.ID));
        // Trophies and money are saved under their IDs, so a common key would make one overwrite
        // the other.
        Assert.NotEqual(Currency.DefaultSaveKey, trophies.ID);
        Assert.Equal(0, trophies.Default);
        Assert.Equal((100, 50, 20), (economy.MoneyForVictory, economy.MoneyForLose, economy.MoneyForHeadShot));
    }

    [Fact]
    public void Every_bot_country_is_an_iso_code_with_its_name_nicknames_and_a_flag_once_the_pictures_exist()
    {
        var bots = Load<BotsData>(BotsData.DefaultPath);
        // The reference list is read from the machine running the tests, so the test throws where
        // this file is not installed.
        using var iso = JsonDocument.Parse(File.ReadAllText("/usr/share/iso-codes/json/iso_3166-1.json"));
        // Maps each two-letter code to the names its entry offers; the country name in the bot
        // table must equal one of them exactly.
        var names = iso.RootElement.GetProperty("3166-1").EnumerateArray().ToDictionary(
            static c => c.GetProperty("alpha_2").GetString()!,
            static c => NameFields.Where(n => c.TryGetProperty(n, out _)).Select(n => c.GetProperty(n).GetString()!).ToArray());
        // The comparison is case-sensitive, so a flag picture has to be named with the same
        // capitals as the country code.
        var flags = SpriteAssets.LoadAll(Content, FlagsDataBase.FOLDER).Select(static f => f.Name).ToHashSet(StringComparer.Ordinal);

        Assert.True(bots.Countries.Length >= 20);
        Assert.Equal(bots.Countries.Length, bots.Countries.Select(static c => c.CountryCode).Distinct().Count());
        foreach (var country in bots.Countries)
        {
            Assert.True(names.TryGetValue(country.CountryCode, out var known), $"{country.CountryCode} is not an ISO alpha-2 code");
            Assert.Contains(country.CountryName, known);
            Assert.True(country.Nicknames.Length >= 5, $"{country.CountryCode} has few nicknames");
            Assert.Equal(country.Nicknames.Length, country.Nicknames.Distinct().Count());
            Assert.All(country.Nicknames, static n => Assert.False(string.IsNullOrWhiteSpace(n)));
            if (flags.Count > 0)
                Assert.True(flags.Contains(country.CountryCode), $"no flag for {country.CountryCode}");
        }
    }

    [Fact]
    public void The_shipped_avatars_and_flags_read_as_pictures_once_they_exist()
    {
        // An empty store means no saved avatar pool, so Init fills the pool from the pictures and
        // the counts below can match.
        TestWorld.WithMemoryStore();
        using var log = Log.Capture();
        var avatars = SpriteAssets.LoadAll(Content, AvatarDataBase.FOLDER);
        var flags = SpriteAssets.LoadAll(Content, FlagsDataBase.FOLDER);

        Assert.All(avatars.Concat(flags), static p => Assert.True(p.Width > 0 && p.Height > 0, p.Path));
        AvatarDataBase.Init(avatars);
        Assert.Equal(avatars.Count, AvatarDataBase.Pool.Count);
        Assert.Equal(avatars.Count, avatars.Select(static a => a.Name).Distinct().Count());
        if (avatars.Count > 0)
            Assert.False(log.Contains(LogLevel.Error, ""), string.Join("\n", log.Entries.Select(static e => e.Message)));
    }

    [Fact]
    public void The_names_list_is_a_json_list_of_distinct_names()
    {
        var text = Load<TextAsset>(AINamesGenerator.Utils.RESOURCE_PATH);
        var list = JsonSerializer.Deserialize<AINamesGenerator.NamesList>(text.Text, Fields)!;

        Assert.True(list.names.Count >= 100);
        Assert.Equal(list.names.Count, list.names.Distinct().Count());
    }
}
