using Engine.Core;
using Engine.Logging;

namespace Orvanta.Quibkit;

/// <summary>The service is switched off: nothing is ready, nothing shows, nothing is sent.</summary>
internal sealed class EmptyCoreImpl : IQuibCoreImpl
{
    public void Setup()
    {
    }

    public bool ShouldShowPopup(string popupName) => false;

    public void ShowInAppReview()
    {
    }

    public void ReportLevelCompleted()
    {
    }

    public void MissionCompleted(int missionId)
    {
    }

    public void OnRemoteConsentModeReady(string message)
    {
    }
}

internal sealed class EmptyRewardedAdsImpl : IQuibRewardedAdsImpl
{
    public bool IsReady(string location) => false;

    public bool Show(string location) => false;
}

internal sealed class EmptyInterstitialsImpl : IQuibInterstitialsImpl
{
    public bool IsReady(string location) => false;

    public bool Show(string location) => false;
}

internal sealed class EmptyPrivacySettingsImpl : IQuibPrivacySettingsImpl
{
    public bool ShouldShowPrivacySettings() => true;

    public void ShowPrivacySettings()
    {
    }
}

/// <summary>Analytics for development, and the empty analytics: events go to the debug log, remote values are empty.</summary>
internal sealed class EditorAnalyticsImpl : IQuibAnalyticsImpl
{
    public void Setup()
    {
    }

    /// <summary>
    /// The targets and both flags are left out of the log line, so events that differ only in those
    /// look alike.
    /// </summary>
    public void LogEvent(AnalyticsTargets targets, string eventName, string parametersJson, bool timed, bool quibInternal) =>
        Log.Debug($"QuibAnalytics::LogEvent: {eventName} {parametersJson}");

    public string GetStringValue(string key) => "";

    public void SetMissionParameter(string key, object value)
    {
    }

    public void RemoveMissionParameter(string key)
    {
    }

    public void SetUserProperty(string name, string value)
    {
    }
}

/// <summary>Development ads: always ready, and the placeholder closes at once with the reward.</summary>
internal sealed class EditorRewardedAdsImpl(World? world) : IQuibRewardedAdsImpl
{
    public bool IsReady(string location) => true;

    public bool Show(string location)
    {
        // Without a world nobody could receive the closing message, so Show reports failure even
        // though IsReady said true.
        if (world is null)
            return false;
        // The message goes out before Show returns, so a caller must have its own state in place
        // before calling. The reward is granted each time; a skipped video cannot be tried out
        // here.
        QuibMessages.Send(world, QuibMessages.RewardedAdClosed, QuibMessages.RewardedClosed(true));
        return true;
    }
}

internal sealed class EditorInterstitialsImpl(World? world) : IQuibInterstitialsImpl
{
    public bool IsReady(string location) => true;

    public bool Show(string location)
    {
        if (world is null)
            return false;
        // Sent before the return as well, with an empty object because an interstitial has no
        // reward to report.
        QuibMessages.Send(world, QuibMessages.InterstitialClosed, "{}");
        return true;
    }
}
