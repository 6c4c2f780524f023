/*
 * Checks how ratings map to leagues and rewards, which row of the money table a league is paid
 * from, and how trophies and the win streak are saved. Tests that need a world install one over an
 * in-memory store, build the component by hand, and read the outcome from its properties, the log
 * or the store. FakeMatch feeds victories and defeats to the streak counter through the
 * IMatchResults events.
 */
using Engine.Core;
using Engine.Injection;
using Engine.Logging;
using Engine.Storage;
using Game.Tests.Foundations;
using Vellox;

namespace Game.Tests.Progression;

public sealed class RatingTests
{
    private static RatingHelper Helper(int[] gaps)
    {
        TestWorld.WithMemoryStore();
        var helper = World.Current!.CreateObject("Rating").AddComponent<RatingHelper>();
        helper.m_rating = new PrefsInt { ID = "TrophiesKey" };
        helper.leaguesGap = gaps;
        return helper;
    }

    /// <summary>
    /// The league is the number of thresholds the rating has passed, and reaching one is not
    /// passing it: 500 lies above 100 alone and gives 1, 501 gives 2. Above the last threshold the
    /// league equals the table length, here 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 0)]
    [InlineData(101, 1)]
    [InlineData(500, 1)]
    [InlineData(501, 2)]
    [InlineData(1500, 2)]
    [InlineData(2000, 3)]
    [InlineData(-5, 0)]
    public void A_rating_on_a_threshold_stays_in_the_lower_league(int rating, int league) =>
        Assert.Equal(league, Helper([100, 500, 1500]).GetLeague(rating));

    [Fact]
    public void Without_thresholds_every_rating_is_league_0() =>
        Assert.Equal(0, Helper([]).GetLeague(int.MaxValue));

    /// <summary>
    /// Swapping the ratings mirrors the reward around 100, so such pairs sum to 200, as in 92 +
    /// 108. The int.MaxValue rows guard the subtraction: wrapped in int, the lead would be -1 or 1
    /// and look like an even match.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 100)]
    [InlineData(1100, 1000, 92)]
    [InlineData(1000, 1100, 108)]
    [InlineData(2000, 1000, 35)]
    [InlineData(1000, 2000, 165)]
    [InlineData(2500, 1000, 18)]
    [InlineData(1000, 2500, 182)]
    [InlineData(4000, 1000, 2)]
    [InlineData(1000, 4000, 198)]
    [InlineData(int.MaxValue, int.MinValue, 0)]
    [InlineData(int.MinValue, int.MaxValue, 200)]
    public void The_winner_reward_falls_with_its_lead_and_the_loser_always_gets_20(int winner, int loser, int expected)
    {
        RatingHelper.GetReward(winner, loser, out var winnerReward, out var loserReward);

        Assert.Equal((expected, 20), (winnerReward, loserReward));
    }

    [Fact]
    public void AddRating_reports_the_total_from_the_announced_count_and_adds_to_the_current_one()
    {
        var helper = Helper([100]);
        // The silent write sets the value to 50 but leaves the announced count at 0. AddRating(30)
        // therefore reports a total of 0 + 30 = 30, while the rating becomes 50 + 30 = 80.
        helper.Rating.SetValue(50, silent: true);
        var reports = new List<(string, int, int, string)>();
        CurrencyTransactions.OnTransaction += (s, a, t, n) => reports.Add((s, a, t, n));

        helper.AddRating(30, "match_finish");

        Assert.Equal([("match_finish", 30, 30, "Trophy")], reports);
        Assert.Equal(80, helper.PlayerRating);
        Assert.Equal(80, LocalStorage.GetInt("TrophiesKey", -1));
        Assert.Equal(0, helper.EnemyRating);
    }

    [Theory]
    [InlineData(0, 101)]
    [InlineData(3, 104)]
    [InlineData(9, 104)]
    [InlineData(-1, 101)]
    public void The_money_row_of_a_league_is_clamped_into_the_table(int league, int win)
    {
        TestWorld.WithMemoryStore();
        var provider = World.Current!.CreateObject("Money").AddComponent<MoneyRewardProvider>();
        // Rows pay 101 to 104, so the amount tells which row was picked: league 9 ends on the
        // last, league -1 on the first.
        provider.leaguesData = [.. Enumerable.Range(1, 4).Select(static i => new LeagueRewardsData { RewardMoneyWin = 100 + i })];

        Assert.Equal(win, provider.GetMoneyReward(league).RewardMoneyWin);
    }

    [Fact]
    public void An_empty_money_table_is_logged_and_pays_the_default_row()
    {
        TestWorld.WithMemoryStore();
        var provider = World.Current!.CreateObject("Money").AddComponent<MoneyRewardProvider>();
        provider.leaguesData = [];
        using var log = Log.Capture();

        var row = provider.GetMoneyReward(2);

        Assert.Equal((100, 50, 20), (row.RewardMoneyWin, row.RewardMoneyLose, row.RewardMoneyHeadshot));
        Assert.True(log.Contains(LogLevel.Error, "no league rows"));
    }

    private sealed class FakeMatch : IMatchResults
    {
        public event Action? OnVictory;

        public event Action? OnDefeat;

        public void Play(char result)
        {
            if (result == 'V')
                OnVictory?.Invoke();
            else
                OnDefeat?.Invoke();
        }
    }

    /// <summary>
    /// A defeat ends a winning streak at 0 before it counts downwards, so 2 goes to 0 and then to
    /// -1. A victory on a negative streak adds one instead of jumping to 1, so -3 becomes -2.
    /// </summary>
    [Theory]
    [InlineData(0, "VVDDDV", new[] { 1, 2, 0, -1, -2, -1 })]
    [InlineData(-3, "V", new[] { -2 })]
    [InlineData(5, "D", new[] { 0 })]
    public void The_streak_follows_the_results_and_a_victory_only_works_off_one_defeat(int stored, string results, int[] expected)
    {
        var store = TestWorld.WithMemoryStore();
        store.SetInt("WinStreakSaveKey", stored);
        var container = new DiContainer();
        var match = new FakeMatch();
        container.Bind<IMatchResults>().FromInstance(match);
        container.Bind<WinStreakCounter>().AsSingle();
        // Resolving is enough to connect the counter to the match; no Init call follows here.
        var counter = container.Resolve<WinStreakCounter>();
        using var log = Log.Capture();
        var seen = new List<int>();

        foreach (var result in results)
        {
            match.Play(result);
            seen.Add(counter.CurrentWinStreak);
            // 99 is no possible streak here, so a key that was not written fails the check.
            Assert.Equal(counter.CurrentWinStreak, store.GetInt("WinStreakSaveKey", 99));
        }

        Assert.Equal(expected, seen);
        Assert.True(log.Contains(LogLevel.Info, $"Current winStreak: {expected[^1]}"));
    }

    [Fact]
    public void The_streak_and_the_trophies_survive_a_restart()
    {
        var store = new MemoryPreferenceStore();
        var first = OpponentsScene.Build(store: store);
        var match = new FakeMatch();
        first.Rating.AddRating(120, "match_finish");
        first.Streak.Init(match);
        match.Play('V');

        // The store is all that the two builds share, so the second scene must have loaded its
        // values from it.
        var second = OpponentsScene.Build(store: store);

        Assert.Equal(1, second.Streak.CurrentWinStreak);
        Assert.Equal(120, second.Rating.PlayerRating);
        Assert.Equal(1, second.Rating.CurrentLeague);
    }
}
