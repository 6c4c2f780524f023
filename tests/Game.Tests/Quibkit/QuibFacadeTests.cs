/*
 * Tests the static Quibkit facades with a FakeNative behind them that records the calls it gets.
 * Making a QuibWorld makes it the one the static calls work on, so the line is needed even where a
 * test discards the result. Requests go down through a facade to the fake; replies come back as
 * text through QuibMessages.Send and are delivered at the next Tick. Set-up state belongs to the
 * world, so a new one starts without it.
 */
using System.Text.Json;
using Engine.Logging;
using Orvanta.Quibkit;

namespace Game.Tests.Quibkit;

public class QuibFacadeTests
{
    [Fact]
    public void Setup_starts_the_services_once_and_puts_the_receivers_on_a_persistent_host()
    {
        var fake = new FakeNative();
        var quib = new QuibWorld(fake);
        using var log = Log.Capture();

        // The second call must do no more than warn: the checks below expect one core setup, one
        // analytics setup and one warning.
        QuibCore.Setup();
        QuibCore.Setup();

        Assert.True(log.Contains(LogLevel.Info, "QuibCore::Setup"));
        Assert.True(log.Contains(LogLevel.Info, "QuibCore::Setup: Added QuibAnalyticsReceiver to QuibkitHostObject"));
        Assert.True(log.Contains(LogLevel.Info, "QuibCore::Setup: Added QuibCoreReceiver to QuibkitHostObject"));
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == "QuibCore::Setup:: was called already in this lifecycle."));
        Assert.Equal(["setup"], fake.Core.Calls);
        Assert.Equal(1, fake.Analytics.Setups);
        var host = QuibkitHostObject.Get()!;
        // The host belongs in the persistent scene so that it outlasts a change of game scene;
        // messages need a host to be delivered to.
        Assert.Same(quib.World.PersistentScene, host.Scene);
        Assert.Equal(5, host.GetComponents<IQuibMessageReceiver>().Count);
    }

    [Fact]
    public void Each_world_has_its_own_set_up()
    {
        _ = new QuibWorld(new FakeNative());
        QuibCore.Setup();
        Assert.True(QuibCore.IsSetupDone);

        // Making the second world replaces the current one, and the flag is read from there. One
        // static flag for the whole process would still say true.
        _ = new QuibWorld(new FakeNative());
        Assert.False(QuibCore.IsSetupDone);
    }

    [Fact]
    public void With_rewarded_video_switched_off_show_answers_false_at_once()
    {
        var fake = new FakeNative();
        _ = new QuibWorld(fake, new QuibIncludedServicesAsset { rvs = false });
        var answers = new List<bool>();

        Assert.False(QuibRewardedAds.IsReady("Reward"));
        Assert.False(QuibRewardedAds.Show("Reward", answers.Add));

        Assert.Equal([false], answers);
        // With rvs off the facade answers by itself, and the implementation is not asked even
        // though one is present.
        Assert.Empty(fake.Rewarded.Calls);
    }

    [Fact]
    public void Without_any_implementation_nothing_is_ready_shown_or_sent_and_the_failure_is_logged_once()
    {
        var quib = new QuibWorld(native: null);
        using var log = Log.Capture();
        var answers = new List<bool>();

        QuibCore.Setup();
        Assert.False(QuibRewardedAds.IsReady("Reward"));
        Assert.False(QuibRewardedAds.Show("Reward", answers.Add));
        QuibAnalytics.LogEvent("zeroPower", null, false, false);
        quib.Tick(3);

        // Without an implementation Show returns false and leaves the callback uncalled, even
        // three frames later, so a caller has to go by the return value. With the service switched
        // off, the callback does get false.
        Assert.Empty(answers);
        Assert.Equal("", QuibAnalytics.GetStringValue("fileConfig_TopUp"));
        Assert.True(QuibPrivacySettings.ShouldShowPrivacySettings());
        // Several calls needed the implementation, yet the failed attempt is remembered and logged
        // once for each service.
        Assert.Equal(1, log.Entries.Count(e => e.Message == "QuibRewardedAds::Impl: failed to create native impl"));
        Assert.Equal(1, log.Entries.Count(e => e.Message == "QuibAnalytics::Impl: failed to create native impl"));
        Assert.True(log.Contains(LogLevel.Error, "QuibCore::Impl: failed to create native impl"));
    }

    [Fact]
    public void The_empty_services_switch_gives_every_service_its_fallback()
    {
        var fake = new FakeNative();
        var quib = new QuibWorld(fake);
        // Set before the first facade call, since it must win over the fake that is present. The
        // untouched fake and the log without errors show that the fallback is a choice here, not a
        // failure.
        quib.State.UseEmptyServices = true;
        using var log = Log.Capture();
        var answers = new List<bool>();

        QuibCore.Setup();
        QuibAnalytics.LogEvent("zeroPower", null, false, false);

        Assert.False(QuibRewardedAds.Show("Reward", answers.Add));
        Assert.Equal([false], answers);
        Assert.Equal("", QuibAnalytics.GetStringValue("any"));
        Assert.True(QuibPrivacySettings.ShouldShowPrivacySettings());
        Assert.False(fake.Touched);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Debug_values_answer_before_the_remote_ones()
    {
        var fake = new FakeNative();
        fake.Analytics.Values["cooldown"] = "120";
        _ = new QuibWorld(fake);

        Assert.Equal("120", QuibAnalytics.GetStringValue("cooldown"));
        // DebugValues is looked up first, so 5 hides the remote 120. A key found in neither gives
        // an empty string, not null.
        QuibAnalytics.DebugValues["cooldown"] = "5";
        Assert.Equal("5", QuibAnalytics.GetStringValue("cooldown"));
        Assert.Equal("", QuibAnalytics.GetStringValue("missing"));
    }

    /// <summary>
    /// The reward needs an explicit true: a missing field and text that is not JSON both count as
    /// false. They still produce an answer, so the game is not left waiting.
    /// </summary>
    [Theory]
    [InlineData("{\"shouldReward\":true}", true)]
    [InlineData("{\"shouldReward\":false}", false)]
    [InlineData("{}", false)]
    [InlineData("not json", false)]
    public void A_started_video_answers_once_with_the_closed_message_on_a_later_frame(string message, bool expected)
    {
        var fake = new FakeNative();
        var quib = new QuibWorld(fake);
        QuibCore.Setup();
        var answers = new List<bool>();

        Assert.True(QuibRewardedAds.Show("Reward", answers.Add));
        QuibMessages.Send(quib.World, QuibMessages.RewardedAdClosed, message);
        // Send queues the message; the callback runs in the next tick, not inside the sender's
        // call.
        Assert.Empty(answers);

        quib.Tick();
        // The first answer used up the callback, so a second closed message finds none and cannot
        // pay twice.
        QuibMessages.Send(quib.World, QuibMessages.RewardedAdClosed, "{\"shouldReward\":true}");
        quib.Tick();

        Assert.Equal([expected], answers);
        Assert.Equal(["show Reward"], fake.Rewarded.Calls);
    }

    [Fact]
    public void A_video_that_cannot_start_answers_false_at_once_and_never_again()
    {
        var fake = new FakeNative();
        fake.Rewarded.Starts = false;
        var quib = new QuibWorld(fake);
        QuibCore.Setup();
        var answers = new List<bool>();

        Assert.False(QuibRewardedAds.Show("Reward", answers.Add));
        Assert.Equal([false], answers);

        // The false answer has already released the callback, so a late message with a reward must
        // not produce a second one.
        QuibMessages.Send(quib.World, QuibMessages.RewardedAdClosed, "{\"shouldReward\":true}");
        quib.Tick();
        Assert.Equal([false], answers);
    }

    [Fact]
    public void A_new_show_of_the_other_kind_forgets_the_pending_callback()
    {
        var fake = new FakeNative();
        var quib = new QuibWorld(fake);
        QuibCore.Setup();
        var rewards = new List<bool>();
        var continues = 0;

        QuibRewardedAds.Show("Reward", rewards.Add);
        // Showing an interstitial drops the rewarded callback that is still waiting. The reward
        // message below then finds nobody to tell, while the interstitial's own callback runs at
        // the tick.
        QuibInterstitials.Show("Inter", () => continues++);
        QuibMessages.Send(quib.World, QuibMessages.RewardedAdClosed, "{\"shouldReward\":true}");
        QuibMessages.Send(quib.World, QuibMessages.InterstitialClosed, "{}");
        quib.Tick();

        Assert.Empty(rewards);
        Assert.Equal(1, continues);

        fake.Interstitials.Starts = false;
        // An interstitial that cannot start calls back at once, with no message or tick: the count
        // goes from 1 to 2.
        QuibInterstitials.Show("Inter", () => continues++);
        Assert.Equal(2, continues);
    }

    [Fact]
    public void Events_go_to_the_game_back_end_with_their_parameters_as_a_json_object()
    {
        var fake = new FakeNative();
        _ = new QuibWorld(fake);
        using var log = Log.Capture();

        QuibAnalytics.LogEvent("zeroPower", null, false, false);
        QuibAnalytics.LogEvent("ShowReward", new Dictionary<string, object> { ["rewardPlacement"] = "x2", ["level"] = 12 }, false, false);
        // Three events are logged but two arrive: the facade stops the reserved name itself and
        // leaves a warning.
        QuibAnalytics.LogEvent("ad_impression", null, false, false);

        Assert.Equal(2, fake.Analytics.Events.Count);
        Assert.Equal(new LoggedEvent(AnalyticsTargets.Game, "zeroPower", "{}", false, false), fake.Analytics.Events[0]);
        // The number matters as well as the name: the desktop events file stores it, and its tests
        // expect 4.
        Assert.Equal(4, (int)fake.Analytics.Events[1].Targets);
        Assert.Equal("{\"rewardPlacement\":\"x2\",\"level\":12}", fake.Analytics.Events[1].Parameters);
        Assert.True(log.Contains(LogLevel.Warning, "QuibAnalytics::LogEvent: eventName is ad_impression. This is a reserved event name and should not be used. It will not be sent."));
    }

    [Fact]
    public void Mini_levels_carry_the_parameters_of_their_start()
    {
        var fake = new FakeNative();
        var quib = new QuibWorld(fake);

        QuibGameProgression.MiniLevelStarted(2, new Dictionary<string, object> { ["missionID"] = 3, ["areaName"] = "Docks" });
        quib.Online = false;
        // No parameters are passed here; the failed event repeats those of the start, areaName and
        // miniMissionID 2 among them. The online flag is not repeated but read anew, so it turns
        // false.
        QuibGameProgression.MiniLevelFailed();

        var started = Parse(fake.Analytics.Events[0]);
        var failed = Parse(fake.Analytics.Events[1]);
        Assert.Equal(["miniLevelStarted", "miniLevelFailed"], fake.Analytics.Events.Select(e => e.Name));
        Assert.Equal(2, started["miniMissionID"].GetInt32());
        Assert.True(started["online"].GetBoolean());
        Assert.Equal("Docks", failed["areaName"].GetString());
        Assert.Equal(2, failed["miniMissionID"].GetInt32());
        Assert.False(failed["online"].GetBoolean());
    }

    [Fact]
    public void Missions_set_and_clear_the_standing_mission_and_report_their_completion()
    {
        var fake = new FakeNative();
        _ = new QuibWorld(fake);

        // A start sets the standing mission, stores the user property level as the text 3, and
        // sends an event to which isTutorial and online are added.
        QuibGameProgression.ProgressionEvents.MissionStarted(3, new Dictionary<string, object> { ["areaName"] = "Docks", ["balance"] = 40 });
        Assert.Equal(3, fake.Analytics.Mission["missionID"]);
        Assert.Equal("3", fake.Analytics.User["level"]);
        var started = Parse(fake.Analytics.Events[^1]);
        Assert.Equal("missionStarted", fake.Analytics.Events[^1].Name);
        Assert.Equal(3, started["missionID"].GetInt32());
        Assert.False(started["isTutorial"].GetBoolean());
        Assert.True(started.ContainsKey("online"));

        // Completion sends its event, empties the standing mission and makes two calls to the
        // core, in the order checked below.
        QuibGameProgression.ProgressionEvents.MissionComplete(new Dictionary<string, object> { ["missionID"] = 3, ["headShots"] = true });
        Assert.Equal("missionCompleted", fake.Analytics.Events[^1].Name);
        Assert.Empty(fake.Analytics.Mission);
        Assert.Equal(["level completed", "mission completed 3"], fake.Core.Calls);
    }

    /// <summary>
    /// The rateUsPopup event is sent in all three cases, and its result tells them apart. The
    /// opening log line appears in each of them too, so for the last row it is the review call and
    /// the result that prove the prompt was shown.
    /// </summary>
    [Theory]
    [InlineData(false, true, "QuibRateUs::ShouldSuggestRateUs: not connected to the internet. will not show.", "offline")]
    [InlineData(true, false, "QuibRateUs::ShouldSuggestRateUs: PopupMgr return false. will not show.", "refused")]
    [InlineData(true, true, "QuibRateUs::Popup", "shown")]
    public void Rate_us_asks_for_the_review_only_online_and_when_the_pop_up_rules_allow(bool online, bool allowed, string line, string result)
    {
        var fake = new FakeNative();
        fake.Core.AllowPopup = allowed;
        _ = new QuibWorld(fake, online: online);
        using var log = Log.Capture();

        QuibRateUs.Popup();

        Assert.True(log.Contains(LogLevel.Info, "QuibRateUs::Popup"));
        Assert.True(log.Contains(LogLevel.Info, line));
        Assert.Equal(result == "shown", fake.Core.Calls.Contains("review"));
        var popup = Assert.Single(fake.Analytics.Events);
        Assert.Equal("rateUsPopup", popup.Name);
        Assert.Equal(result, Parse(popup)["result"].GetString());
    }

    [Fact]
    public void Rate_us_switched_off_does_nothing_at_all()
    {
        var fake = new FakeNative();
        _ = new QuibWorld(fake, new QuibIncludedServicesAsset { rateUs = false });
        using var log = Log.Capture();

        QuibRateUs.Popup();

        // Switched off, the call ends before its first log line, and no event is sent either.
        Assert.Empty(log.Entries);
        Assert.False(fake.Touched);
    }

    [Fact]
    public void Remote_configuration_ready_reaches_the_subscribers_of_that_moment()
    {
        var quib = new QuibWorld(new FakeNative());
        QuibCore.Setup();
        var early = new List<string>();
        var late = new List<string>();
        QuibAnalytics.OnRemoteConfigReadyEvent += early.Add;
        using var log = Log.Capture();

        QuibMessages.Send(quib.World, QuibMessages.RemoteConfigReady, "{\"a\":1}");
        // An empty payload does not reach the subscribers: early holds one entry after two
        // messages.
        QuibMessages.Send(quib.World, QuibMessages.RemoteConfigReady, "");
        quib.Tick();
        QuibAnalytics.OnRemoteConfigReadyEvent += late.Add;
        // The report is not kept for those who subscribe later, so late stays empty after another
        // frame.
        quib.Tick();

        Assert.Equal(["{\"a\":1}"], early);
        Assert.Empty(late);
        Assert.True(log.Contains(LogLevel.Info, "QuibAnalytics::AnalyticsDelegate::RemoteConfigReady: {\"a\":1}"));
    }

    [Fact]
    public void The_privacy_screen_calls_back_when_it_closes()
    {
        var fake = new FakeNative();
        var quib = new QuibWorld(fake);
        QuibCore.Setup();
        var closed = 0;

        // False is the fake's answer; without an implementation the facade says true.
        Assert.False(QuibPrivacySettings.ShouldShowPrivacySettings());
        QuibPrivacySettings.ShowPrivacySettings(() => closed++);
        Assert.Equal(1, fake.Privacy.Shows);
        Assert.Equal(0, closed);

        // Both messages arrive in the same tick: the first runs the waiting callback, the second
        // passes its text on to the native core.
        QuibMessages.Send(quib.World, QuibMessages.PrivacySettingsClosed, "{}");
        QuibMessages.Send(quib.World, QuibMessages.RemoteConsentModeReady, "granted");
        quib.Tick();

        Assert.Equal(1, closed);
        Assert.Contains("consent mode granted", fake.Core.Calls);
    }

    [Fact]
    public void A_message_nobody_receives_is_dropped_with_a_warning()
    {
        var quib = new QuibWorld(new FakeNative());
        using var log = Log.Capture();

        // Receivers are found by message name. An unknown name must not throw at the tick; it
        // costs a warning and the message.
        QuibMessages.Send(quib.World, "OnSomethingElse", "{}");
        quib.Tick();

        Assert.True(log.Contains(LogLevel.Warning, "QuibkitHostObject: no receiver for OnSomethingElse; the message is dropped."));
    }

    /// <summary>
    /// Turns an event's parameters into JSON elements, whose typed getters also check the kind of
    /// value: GetInt32 throws on a 3 sent as text.
    /// </summary>
    private static Dictionary<string, JsonElement> Parse(LoggedEvent e) =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(e.Parameters)!;
}
