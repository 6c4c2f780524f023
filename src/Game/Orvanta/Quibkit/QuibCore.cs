using Engine.Core;
using Engine.Logging;
using Orvanta.Quibkit.Desktop;

namespace Orvanta.Quibkit;

/// <summary>Starts the publisher services, once, before the first scene.</summary>
public static class QuibCore
{
    /// <summary>The receivers the host object carries, by type name; the core's own comes after them.</summary>
    internal static readonly string[] ReceiverTypeNames =
    [
        "Orvanta.Quibkit.QuibAnalyticsReceiver",
        "Orvanta.Quibkit.QuibRewardedAdsReceiver",
        "Orvanta.Quibkit.QuibInterstitialsReceiver",
        "Orvanta.Quibkit.QuibPrivacySettingsReceiver",
    ];

    /// <summary>
    /// Every service gets its empty implementation (nothing sent, no video ready). Read when a world first uses
    /// the services, so set it before start-up (the program's "--no-services").
    /// </summary>
    public static bool UseEmptyServices { get; set; }

    /// <summary>The simulated services of development instead of the native ones; off in this build.</summary>
    public static bool DevelopmentMode { get; set; }

    /// <summary>Makes a world's native service layer; on this desktop build the stand-ins. Null: the platform has none.</summary>
    public static Func<World, IQuibNativeLayer?>? NativeLayerFactory { get; set; } = static world => new DesktopQuibServices(world);

    /// <summary>Asks the game whether to ask for the advertising identifier; this game has no handler.</summary>
    public static event Action<bool>? OnShouldAskForIDFA
    {
        add => QuibState.Current.ShouldAskForIdfa += value;
        remove => QuibState.Current.ShouldAskForIdfa -= value;
    }

    public static bool IsSetupDone => QuibState.Current.SetupDone;

    /// <summary>Starts the services; nothing waits for them.</summary>
    public static void Setup()
    {
        var state = QuibState.Current;
        if (state.SetupDone)
        {
            Log.Warning("QuibCore::Setup:: was called already in this lifecycle.");
            return;
        }

        Log.Info("QuibCore::Setup");
        _ = state.Included;
        AddReceivers(state);

        state.Core?.Setup();
        if (state.ShouldAskForIdfa is { } ask)
            Log.Guarded(() => ask(false), "QuibCore::Setup: an OnShouldAskForIDFA handler failed");
        state.Analytics?.Setup();
        // The result relays: their implementations are chosen now, so a missing one is reported at start-up.
        _ = state.Interstitials;
        _ = state.RewardedAds;

        state.SetupDone = true;
        state.ConsentModeReady += message => state.Core?.OnRemoteConsentModeReady(message);
    }

    private static void AddReceivers(QuibState state)
    {
        var host = QuibkitHostObject.Get(state);
        if (host is null)
        {
            Log.Warning("QuibCore::Setup: there is no world, so the services' answers cannot arrive.");
            return;
        }

        foreach (var name in ReceiverTypeNames)
        {
            var type = typeof(QuibCore).Assembly.GetType(name);
            if (type is null || !typeof(Component).IsAssignableFrom(type))
            {
                Log.Warning("QuibCore::Setup: Couldn't find " + name);
                continue;
            }

            Add(host, type);
        }

        Add(host, typeof(QuibCoreReceiver));
    }

    private static void Add(SceneObject host, Type type)
    {
        host.AddComponent((Component)Activator.CreateInstance(type)!);
        Log.Info($"QuibCore::Setup: Added {type.Name} to {host.Name}");
    }
}
