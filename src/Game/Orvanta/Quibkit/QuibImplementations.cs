using Engine.Core;

namespace Orvanta.Quibkit;

// What each facade forwards to. A native layer answers later by sending messages to the host object
// (QuibkitHostObject.SendMessage), never from inside the call.

public interface IQuibCoreImpl
{
    /// <summary>Starts the native core.</summary>
    void Setup();

    /// <summary>Whether the pop-up rules allow the named pop-up now.</summary>
    bool ShouldShowPopup(string popupName);

    /// <summary>Starts the platform's in-app review flow.</summary>
    void ShowInAppReview();

    /// <summary>Tells the attribution service that a level was completed.</summary>
    void ReportLevelCompleted();

    void MissionCompleted(int missionId);

    void OnRemoteConsentModeReady(string message);
}

public interface IQuibAnalyticsImpl
{
    /// <summary>Starts the analytics agent; remote configuration is reported ready through a message.</summary>
    void Setup();

    /// <param name="parametersJson">The parameters as a JSON object, "{}" when there are none.</param>
    void LogEvent(AnalyticsTargets targets, string eventName, string parametersJson, bool timed, bool quibInternal);

    /// <summary>The remote value of the key, answered at once; "" when there is none.</summary>
    string GetStringValue(string key);

    /// <summary>A parameter that goes with every later event until removed.</summary>
    void SetMissionParameter(string key, object value);

    void RemoveMissionParameter(string key);

    void SetUserProperty(string name, string value);
}

public interface IQuibRewardedAdsImpl
{
    bool IsReady(string location);

    /// <summary>True when the video started; it then answers once with the closed message.</summary>
    bool Show(string location);
}

public interface IQuibInterstitialsImpl
{
    bool IsReady(string location);

    /// <summary>True when the ad started; it then answers once with the closed message.</summary>
    bool Show(string location);
}

public interface IQuibPrivacySettingsImpl
{
    bool ShouldShowPrivacySettings();

    /// <summary>Opens the privacy screen; its closing is answered with the closed message.</summary>
    void ShowPrivacySettings();
}

/// <summary>The publisher's native service layer of one world; null from a factory means this platform has none of it.</summary>
public interface IQuibNativeLayer
{
    IQuibCoreImpl? CreateCore();

    IQuibAnalyticsImpl? CreateAnalytics();

    IQuibRewardedAdsImpl? CreateRewardedAds();

    IQuibInterstitialsImpl? CreateInterstitials();

    IQuibPrivacySettingsImpl? CreatePrivacySettings();
}

/// <summary>The message names the native layer sends to the host object.</summary>
public static class QuibMessages
{
    public const string CoreReady = "OnCoreReady";
    public const string RemoteConfigReady = "OnRemoteConfigReady";
    public const string RewardedAdClosed = "OnRewardedAdClosed";
    public const string InterstitialClosed = "OnInterstitialClosed";
    public const string PrivacySettingsClosed = "OnPrivacySettingsClosed";
    public const string RemoteConsentModeReady = "OnRemoteConsentModeReady";

    /// <summary>The closed message of a rewarded video.</summary>
    public static string RewardedClosed(bool shouldReward) => shouldReward ? "{\"shouldReward\":true}" : "{\"shouldReward\":false}";

    /// <summary>Queues a message for the host object of the world; it is handled on the main thread in a later frame.</summary>
    public static void Send(World world, string method, string message) => QuibkitHostObject.SendMessage(world, method, message);
}
