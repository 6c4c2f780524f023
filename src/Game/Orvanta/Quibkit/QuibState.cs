/*
 * Holds the services' state per world and decides which implementation stands behind each service.
 * Facades reach it through Current, while message receivers use For with their own world, so an
 * answer finds the callback that its request stored. The service properties all go through Choose,
 * which settles an implementation on first read and keeps it. Overrides of Native, Included or the
 * two switches therefore have to be set before the service is first read.
 */
using System.Net.NetworkInformation;
using Engine.Core;
using Engine.Logging;

namespace Orvanta.Quibkit;

/// <summary>
/// Everything the facades keep, for one world: in the game there is one world, so this is the process's state;
/// tests run worlds side by side, and each gets its own. Code with no world at all shares one detached state.
/// </summary>
internal sealed class QuibState
{
    /// <summary>
    /// Has no world, so the native layer factory is never called for it and no host object can be
    /// made.
    /// </summary>
    private static readonly QuibState Detached = new(null);

    /// <summary>
    /// Slots are mutable structs passed by ref, so Choose writes into the field itself; working on
    /// a copy would repeat the choice on each read.
    /// </summary>
    private Slot<IQuibCoreImpl> _core;
    private Slot<IQuibAnalyticsImpl> _analytics;
    private Slot<IQuibRewardedAdsImpl> _rewardedAds;
    private Slot<IQuibInterstitialsImpl> _interstitials;
    private Slot<IQuibPrivacySettingsImpl> _privacySettings;
    /// <summary>
    /// A separate flag, because null is a valid outcome that must be remembered too.
    /// </summary>
    private bool _nativeMade;
    private IQuibNativeLayer? _native;
    private bool _includedLoaded;
    private QuibIncludedServicesAsset? _included;

    private QuibState(World? world)
    {
        World = world;
        // Copied once, so changing the static switches later affects only states made afterwards.
        UseEmptyServices = QuibCore.UseEmptyServices;
        DevelopmentMode = QuibCore.DevelopmentMode;
    }

    public static QuibState Current => For(World.Current);

    public static QuibState For(World? world) => world is null ? Detached : world.Services.GetOrAdd(world, static w => new QuibState(w));

    public World? World { get; }

    public bool UseEmptyServices { get; set; }

    public bool DevelopmentMode { get; set; }

    public bool SetupDone { get; set; }

    /// <summary>Whether the device is online; asked afresh each time.</summary>
    public Func<bool> IsOnline { get; set; } = IsNetworkAvailable;

    /// <summary>
    /// Reused only while alive; QuibkitHostObject.Get makes a new one otherwise.
    /// </summary>
    public SceneObject? Host { get; set; }

    /// <summary>
    /// There is one slot for a waiting ad result: a new Show overwrites it, and showing an
    /// interstitial clears it. It is emptied before the callback runs, so a callback may start the
    /// next video without losing its own entry.
    /// </summary>
    public Action<bool>? PendingReward { get; set; }

    public Action? PendingContinue { get; set; }

    public Action? PrivacyClosed { get; set; }

    public Dictionary<string, object>? MiniLevelParameters { get; set; }

    /// <summary>
    /// Null when no mission is running, which keeps that apart from a mission numbered 0.
    /// </summary>
    public int? MissionId { get; set; }

    public Dictionary<string, string> DebugValues { get; } = new(StringComparer.Ordinal);

    public Action<string>? RemoteConfigReady { get; set; }

    public Action<bool>? ShouldAskForIdfa { get; set; }

    public Action<string>? ConsentModeReady { get; set; }

    /// <summary>The native layer, made on first use by <see cref="QuibCore.NativeLayerFactory"/>; tests put a fake here first.</summary>
    public IQuibNativeLayer? Native
    {
        get
        {
            if (!_nativeMade)
            {
                // Set before the factory runs, so a factory that reads Native again gets null
                // instead of recursing, and one that throws is not retried.
                _nativeMade = true;
                _native = World is null ? null : QuibCore.NativeLayerFactory?.Invoke(World);
            }

            return _native;
        }
        set
        {
            // Counts as made even when the value is null, so the factory will not replace it.
            _nativeMade = true;
            _native = value;
        }
    }

    /// <summary>The included-services asset, loaded on first use; null when the resources have none.</summary>
    public QuibIncludedServicesAsset? Included
    {
        get
        {
            if (!_includedLoaded)
            {
                _includedLoaded = true;
                _included = QuibIncludedServicesAsset.Load();
            }

            return _included;
        }
        set
        {
            _includedLoaded = true;
            _included = value;
        }
    }

    /// <summary>
    /// Has no asset switch and no development version: only UseEmptyServices gives the empty core,
    /// and development mode still takes the native one.
    /// </summary>
    public IQuibCoreImpl? Core =>
        Choose(ref _core, "QuibCore", null, static () => new EmptyCoreImpl(), null, static n => n.CreateCore());

    /// <summary>
    /// Switched off and development give the same class here, unlike the ad services.
    /// </summary>
    public IQuibAnalyticsImpl? Analytics =>
        Choose(ref _analytics, "QuibAnalytics", static a => a.analytics, static () => new EditorAnalyticsImpl(), static () => new EditorAnalyticsImpl(), static n => n.CreateAnalytics());

    public IQuibRewardedAdsImpl? RewardedAds =>
        Choose(ref _rewardedAds, "QuibRewardedAds", static a => a.rvs, static () => new EmptyRewardedAdsImpl(), () => new EditorRewardedAdsImpl(World), static n => n.CreateRewardedAds());

    public IQuibInterstitialsImpl? Interstitials =>
        Choose(ref _interstitials, "QuibInterstitials", static a => a.interstitials, static () => new EmptyInterstitialsImpl(), () => new EditorInterstitialsImpl(World), static n => n.CreateInterstitials());

    public IQuibPrivacySettingsImpl? PrivacySettings =>
        Choose(ref _privacySettings, "QuibPrivacySettings", static a => a.privacySettings, static () => new EmptyPrivacySettingsImpl(), static () => new EmptyPrivacySettingsImpl(), static n => n.CreatePrivacySettings());

    /// <summary>Picks a service's implementation once: switched off, development, native, or none with an error.</summary>
    private T? Choose<T>(ref Slot<T> slot, string facade, Func<QuibIncludedServicesAsset, bool>? included, Func<T> empty, Func<T>? editor, Func<IQuibNativeLayer, T?> native)
        where T : class
    {
        if (slot.Chosen)
            return slot.Impl;
        // Marked before choosing, so a failure is logged once and later reads return null without
        // another try.
        slot.Chosen = true;
        // Being switched off wins over development mode: with rvs false and DevelopmentMode true,
        // rewarded videos get the empty version. A missing asset counts as everything included.
        if (UseEmptyServices || (included is not null && Included is { } asset && !included(asset)))
            slot.Impl = empty();
        else if (DevelopmentMode && editor is not null)
            slot.Impl = editor();
        else if (Native is { } layer && native(layer) is { } made)
            slot.Impl = made;
        else
            Log.Error(facade + "::Impl: failed to create native impl");
        return slot.Impl;
    }

    private static bool IsNetworkAvailable()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            // A failed query counts as offline.
            return false;
        }
    }

    private struct Slot<T>
        where T : class
    {
        public bool Chosen;
        public T? Impl;
    }
}
