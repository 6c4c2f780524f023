using System.Text.Json;
using Engine.Logging;

namespace Orvanta.Quibkit;

/// <summary>Rewarded videos.</summary>
public static class QuibRewardedAds
{
    public static bool IsReady(string location) => QuibState.Current.RewardedAds?.IsReady(location) ?? false;

    /// <summary>
    /// Shows a rewarded video. True: it started, and <paramref name="onResultAction"/> is called once, later, with whether
    /// the reward was earned. False: it did not start; the callback got false at once, or, with no implementation, never comes.
    /// </summary>
    public static bool Show(string location, Action<bool> onResultAction)
    {
        ArgumentNullException.ThrowIfNull(onResultAction);
        var state = QuibState.Current;
        state.PendingReward = onResultAction;
        state.PendingContinue = null;
        var impl = state.RewardedAds;
        if (impl is null)
            return false;
        if (impl.Show(location))
            return true;
        state.PendingReward = null;
        Log.Guarded(() => onResultAction(false), "QuibRewardedAds::Show: the result callback failed");
        return false;
    }

    internal static void Closed(QuibState state, string message)
    {
        var callback = state.PendingReward;
        state.PendingReward = null;
        if (callback is null)
            return;
        var reward = ShouldReward(message);
        Log.Guarded(() => callback(reward), "QuibRewardedAds::OnClosed: the result callback failed");
    }

    private static bool ShouldReward(string message)
    {
        try
        {
            using var document = JsonDocument.Parse(message);
            return document.RootElement.ValueKind == JsonValueKind.Object &&
                   document.RootElement.TryGetProperty("shouldReward", out var value) &&
                   value.ValueKind == JsonValueKind.True;
        }
        catch (JsonException e)
        {
            Log.Error($"QuibRewardedAds::OnClosed: the message '{message}' cannot be read ({e.Message}); no reward.");
            return false;
        }
    }
}

/// <summary>Interstitial ads; nothing in the game shows one.</summary>
public static class QuibInterstitials
{
    public static bool IsReady(string location) => QuibState.Current.Interstitials?.IsReady(location) ?? false;

    /// <summary>As <see cref="QuibRewardedAds.Show"/>, with a continue callback that is called at once when the ad cannot show.</summary>
    public static bool Show(string location, Action onContinueAction)
    {
        ArgumentNullException.ThrowIfNull(onContinueAction);
        var state = QuibState.Current;
        state.PendingContinue = onContinueAction;
        state.PendingReward = null;
        var impl = state.Interstitials;
        if (impl is null)
            return false;
        if (impl.Show(location))
            return true;
        state.PendingContinue = null;
        Log.Guarded(onContinueAction, "QuibInterstitials::Show: the continue callback failed");
        return false;
    }

    internal static void Closed(QuibState state)
    {
        var callback = state.PendingContinue;
        state.PendingContinue = null;
        if (callback is not null)
            Log.Guarded(callback, "QuibInterstitials::OnClosed: the continue callback failed");
    }
}

/// <summary>The privacy consent screen.</summary>
public static class QuibPrivacySettings
{
    /// <summary>Whether the game should offer the privacy screen; true without an implementation.</summary>
    public static bool ShouldShowPrivacySettings() => QuibState.Current.PrivacySettings?.ShouldShowPrivacySettings() ?? true;

    /// <summary>Opens the privacy screen; <paramref name="action"/> runs when it closes. Without an implementation nothing happens.</summary>
    public static void ShowPrivacySettings(Action action)
    {
        var state = QuibState.Current;
        state.PrivacyClosed = action;
        state.PrivacySettings?.ShowPrivacySettings();
    }

    internal static void Closed(QuibState state)
    {
        var callback = state.PrivacyClosed;
        state.PrivacyClosed = null;
        if (callback is not null)
            Log.Guarded(callback, "QuibPrivacySettings::OnClosed: the close callback failed");
    }
}
