/*
 * Takes the review prompt through the included-services asset, the network and the core's pop-up
 * rules, in that order, and reports each outcome past the first gate as an analytics event.
 */
using Engine.Logging;

namespace Orvanta.Quibkit;

/// <summary>The in-app review prompt.</summary>
public static class QuibRateUs
{
    public const string PopupName = "RateUs";
    public const string PopupEventName = "rateUsPopup";

    public static void Popup()
    {
        var state = QuibState.Current;
        // A missing asset does not match, so only an explicit false stops here, without an event.
        if (state.Included is { rateUs: false })
            return;
        Log.Info("QuibRateUs::Popup");
        if (!state.IsOnline())
        {
            Log.Info("QuibRateUs::ShouldSuggestRateUs: not connected to the internet. will not show.");
            Report("offline");
            return;
        }

        // Having no core implementation counts as a refusal.
        if (state.Core is not { } core || !core.ShouldShowPopup(PopupName))
        {
            Log.Info("QuibRateUs::ShouldSuggestRateUs: PopupMgr return false. will not show.");
            Report("refused");
            return;
        }

        // Sent before the flow starts, so it records the request, not a finished review.
        Report("shown");
        core.ShowInAppReview();
    }

    /// <summary>The layer's own pop-up event: whether the prompt was shown, or why not.</summary>
    private static void Report(string result) =>
        QuibAnalytics.LogEvent(PopupEventName, new Dictionary<string, object> { ["popup"] = PopupName, ["result"] = result }, false, true);
}
