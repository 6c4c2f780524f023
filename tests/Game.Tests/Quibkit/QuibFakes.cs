/*
 * Stands in for the native publisher layer so that tests can see what was asked of it and choose
 * its answers. QuibWorld puts the given layer, or null, into the QuibState of a new World. The
 * fakes that FakeNative hands out then append requests to lists, counters or dictionaries and
 * answer from settable properties. A test sets the answers, drives the code above the layer and
 * reads the records afterwards. FakeNative keeps one instance per service, so the object a test
 * configures is the one its Create methods return.
 */
using Engine.Core;
using Orvanta.Quibkit;

namespace Game.Tests.Quibkit;

/// <summary>A native layer that records what the facades ask and answers as the test says.</summary>
internal sealed class FakeNative : IQuibNativeLayer
{
    public FakeCore Core { get; } = new();
    public FakeAnalytics Analytics { get; } = new();
    public FakeAds Rewarded { get; } = new();
    public FakeAds Interstitials { get; } = new();
    public FakePrivacy Privacy { get; } = new();

    public IQuibCoreImpl CreateCore() => Core;

    public IQuibAnalyticsImpl CreateAnalytics() => Analytics;

    public IQuibRewardedAdsImpl CreateRewardedAds() => Rewarded;

    public IQuibInterstitialsImpl CreateInterstitials() => Interstitials;

    public IQuibPrivacySettingsImpl CreatePrivacySettings() => Privacy;

    /// <summary>
    /// Addition binds before the comparison, so a single recorded entry in any of the five terms
    /// makes this true. Analytics setup, mission parameters, user properties and the
    /// ShouldShowPrivacySettings query are not part of the sum.
    /// </summary>
    public bool Touched => Core.Calls.Count + Analytics.Events.Count + Rewarded.Calls.Count + Interstitials.Calls.Count + Privacy.Shows > 0;
}

internal sealed class FakeCore : IQuibCoreImpl
{
    public List<string> Calls { get; } = [];
    public bool AllowPopup { get; set; } = true;

    public void Setup() => Calls.Add("setup");

    public bool ShouldShowPopup(string popupName)
    {
        // The question is logged whatever the answer, so a test can tell a refused popup from one
        // that was never asked about.
        Calls.Add("popup? " + popupName);
        return AllowPopup;
    }

    public void ShowInAppReview() => Calls.Add("review");

    public void ReportLevelCompleted() => Calls.Add("level completed");

    public void MissionCompleted(int missionId) => Calls.Add("mission completed " + missionId);

    public void OnRemoteConsentModeReady(string message) => Calls.Add("consent mode " + message);
}

internal sealed record LoggedEvent(AnalyticsTargets Targets, string Name, string Parameters, bool Timed, bool Internal);

internal sealed class FakeAnalytics : IQuibAnalyticsImpl
{
    public int Setups { get; private set; }
    public List<LoggedEvent> Events { get; } = [];
    public Dictionary<string, string> Values { get; } = [];
    public Dictionary<string, object> Mission { get; } = [];
    public Dictionary<string, string> User { get; } = [];

    public void Setup() => Setups++;

    public void LogEvent(AnalyticsTargets targets, string eventName, string parametersJson, bool timed, bool quibInternal) =>
        Events.Add(new LoggedEvent(targets, eventName, parametersJson, timed, quibInternal));

    /// <summary>
    /// An unknown key gives an empty string rather than null or an exception.
    /// </summary>
    public string GetStringValue(string key) => Values.TryGetValue(key, out var value) ? value : "";

    /// <summary>
    /// The indexer overwrites, so only the last value for a key remains and repeated writes cannot
    /// be counted.
    /// </summary>
    public void SetMissionParameter(string key, object value) => Mission[key] = value;

    public void RemoveMissionParameter(string key) => Mission.Remove(key);

    public void SetUserProperty(string name, string value) => User[name] = value;
}

/// <summary>
/// One class serves both kinds of ad because the same two methods satisfy both interfaces.
/// FakeNative creates two instances, which keeps their call logs apart.
/// </summary>
internal sealed class FakeAds : IQuibRewardedAdsImpl, IQuibInterstitialsImpl
{
    public List<string> Calls { get; } = [];
    public bool Ready { get; set; } = true;
    /// <summary>
    /// Returned by Show independently of Ready, so a test can have an ad that is ready and still
    /// does not start.
    /// </summary>
    public bool Starts { get; set; } = true;

    public bool IsReady(string location)
    {
        Calls.Add("ready? " + location);
        return Ready;
    }

    public bool Show(string location)
    {
        Calls.Add("show " + location);
        return Starts;
    }
}

internal sealed class FakePrivacy : IQuibPrivacySettingsImpl
{
    public int Shows { get; private set; }
    public bool ShouldShow { get; set; }

    public bool ShouldShowPrivacySettings() => ShouldShow;

    public void ShowPrivacySettings() => Shows++;
}

/// <summary>A world whose publisher services are the given native layer (or none), with the included services given.</summary>
internal sealed class QuibWorld
{
    public QuibWorld(IQuibNativeLayer? native, QuibIncludedServicesAsset? included = null, bool online = true)
    {
        World = new World();
        State = QuibState.For(World);
        State.Native = native;
        State.Included = included ?? new QuibIncludedServicesAsset();
        // The lambda reads the property at each call, so a test can go offline midway by setting
        // Online.
        State.IsOnline = () => Online;
        Online = online;
    }

    public World World { get; }

    internal QuibState State { get; }

    public bool Online { get; set; }

    public void Tick(int frames = 1)
    {
        // Each frame is a sixtieth of a second, so Tick(60) advances about one second.
        for (var i = 0; i < frames; i++)
            World.Tick(1d / 60d);
    }
}
