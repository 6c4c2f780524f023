using Engine.Core;
using Engine.Logging;
using Engine.Storage;

namespace Orvanta.Quibkit.Desktop;

/// <summary>
/// The publisher's services as a desktop player can use them: analytics appended to a file in the data folder,
/// remote values and files read from a folder there, rewarded videos and interstitials as a full-screen overlay
/// with a countdown (the game frozen meanwhile), and the privacy and review prompts as small dialogs. Screens come
/// from the world's <see cref="IServiceOverlay"/>; without one, no video is ever ready and no dialog opens, as on a
/// device without ads.
/// </summary>
public sealed class DesktopQuibServices : IQuibNativeLayer
{
    public const string AnalyticsFolderName = "analytics";
    public const string EventsFileName = "events.jsonl";
    public const string ConsentFileName = "consent.txt";
    public const string RemoteFolderName = "remote";

    private readonly World _world;
    private readonly string? _dataFolder;
    private string? _resolvedFolder;
    private DesktopRemoteValues? _remoteValues;
    private DesktopAdPlayer? _player;
    private bool? _consent;

    /// <param name="dataFolder">Where the files live; the world's data folder when not given.</param>
    public DesktopQuibServices(World world, string? dataFolder = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _dataFolder = dataFolder;
    }

    /// <summary>Seconds a rewarded video counts down before it pays.</summary>
    public float RewardedVideoSeconds { get; set; } = 5f;

    public float InterstitialSeconds { get; set; } = 3f;

    public string DataFolderPath => _resolvedFolder ??= _dataFolder ?? DataFolder.Current;

    public string EventsFile => Path.Combine(DataFolderPath, AnalyticsFolderName, EventsFileName);

    public string RemoteFolder => Path.Combine(DataFolderPath, RemoteFolderName);

    /// <summary>Whether analytics may be recorded: granted unless the player declined in the privacy dialog.</summary>
    public bool AnalyticsAllowed
    {
        get => _consent ??= ReadConsent();
        internal set
        {
            _consent = value;
            WriteConsent(value);
        }
    }

    internal DesktopRemoteValues RemoteValues => _remoteValues ??= new DesktopRemoteValues(RemoteFolder);

    internal World World => _world;

    internal IServiceOverlay? Overlay => _world.Services.TryGet<IServiceOverlay>(out var overlay) ? overlay : null;

    internal DesktopAdPlayer Player
    {
        get
        {
            if (_player is { IsAlive: true })
                return _player;
            var holder = _world.PersistentScene.CreateObject("QuibkitDesktopServices");
            return _player = holder.AddComponent<DesktopAdPlayer>();
        }
    }

    /// <summary>Gives the world's services their screens.</summary>
    public static void UseOverlay(World world, IServiceOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(overlay);
        world.Services.Set(overlay);
    }

    public IQuibCoreImpl CreateCore() => new DesktopCore(this);

    public IQuibAnalyticsImpl CreateAnalytics() => new DesktopAnalytics(_world, this);

    public IQuibRewardedAdsImpl CreateRewardedAds() => new DesktopRewardedAds(this);

    public IQuibInterstitialsImpl CreateInterstitials() => new DesktopInterstitials(this);

    public IQuibPrivacySettingsImpl CreatePrivacySettings() => new DesktopPrivacySettings(this);

    /// <summary>Shows a dialog when there is an overlay; false when it could not be shown.</summary>
    internal bool TryShowDialog(ServiceDialog dialog)
    {
        if (Overlay is not { } overlay)
            return false;
        try
        {
            overlay.ShowDialog(dialog);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"The overlay could not show the dialog \"{dialog.Title}\"");
            return false;
        }
    }

    private string ConsentPath => Path.Combine(DataFolderPath, AnalyticsFolderName, ConsentFileName);

    private bool ReadConsent()
    {
        try
        {
            return !File.Exists(ConsentPath) || File.ReadAllText(ConsentPath).Trim() != "denied";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unknown consent: record nothing rather than something the player may have declined.
            Log.Error($"QuibPrivacySettings: {ConsentPath} cannot be read ({e.Message}); analytics stay off.");
            return false;
        }
    }

    private void WriteConsent(bool granted)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(ConsentPath)!);
            File.WriteAllText(ConsentPath, granted ? "granted" : "denied");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"QuibPrivacySettings: the choice cannot be kept in {ConsentPath} ({e.Message}); it holds for this run only.");
        }
    }
}

/// <summary>The core: no pop-up rules beyond the game's own, and the review prompt as a dialog.</summary>
internal sealed class DesktopCore(DesktopQuibServices services) : IQuibCoreImpl
{
    public void Setup() => QuibMessages.Send(services.World, QuibMessages.CoreReady, "desktop");

    public bool ShouldShowPopup(string popupName) => true;

    public void ShowInAppReview()
    {
        var dialog = new ServiceDialog(
            "Enjoying the game?",
            "If you like it, a few words from you help it grow.",
            ["Rate it", "Not now"]);
        dialog.Closed += d => Log.Info($"QuibRateUs::InAppReview: {(d.Choice == 0 ? "the player rated the game" : "the player declined")}.");
        if (!services.TryShowDialog(dialog))
            Log.Info("QuibRateUs::InAppReview: no review prompt on this screen.");
    }

    public void ReportLevelCompleted() => Log.Debug("QuibCore: level completed.");

    public void MissionCompleted(int missionId) => Log.Debug($"QuibCore: mission {missionId} completed.");

    public void OnRemoteConsentModeReady(string message) => Log.Debug("QuibCore: consent mode ready: " + message);
}

/// <summary>Privacy: whether this computer keeps analytics at all, asked in a dialog.</summary>
internal sealed class DesktopPrivacySettings(DesktopQuibServices services) : IQuibPrivacySettingsImpl
{
    public bool ShouldShowPrivacySettings() => services.Overlay is not null;

    public void ShowPrivacySettings()
    {
        var allowed = services.AnalyticsAllowed;
        var dialog = new ServiceDialog(
            "Privacy settings",
            "The game records how it is played in a file on this computer only, to tune matches and rewards. " +
            (allowed ? "Recording is on." : "Recording is off."),
            ["Allow", "Don't allow"]);
        dialog.Closed += d =>
        {
            if (d.Choice is 0 or 1)
                services.AnalyticsAllowed = d.Choice == 0;
            QuibMessages.Send(services.World, QuibMessages.PrivacySettingsClosed, "{}");
        };
        if (!services.TryShowDialog(dialog))
            dialog.Choose(-1);
    }
}
