namespace Vellox;

/// <summary>The old ad door of the project template; it does nothing, real ads go through <c>AdHelper</c>.</summary>
public static class ADsManager
{
    public enum ADType
    {
        All,
        Banner,
        Interstitial,
        Rewarded,
        None,
    }

    private static Action<bool>? _onRewardedFinished;

    public static void Init(ADType adType, bool showBannerAuto)
    {
    }

    public static bool ShowBanner(bool top) => false;

    public static void HideBanner(bool top)
    {
    }

    public static bool HasBanner() => false;

    public static bool HasInterstitial() => false;

    public static bool ShowInterstitial() => false;

    public static bool HasRewardedVideo() => false;

    /// <summary>Keeps the callback; nothing ever calls it.</summary>
    public static void ShowRewardedVideo(Action<bool> callback) => _onRewardedFinished = callback;
}
