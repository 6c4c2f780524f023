using Engine.Core;
using Engine.Logging;

namespace Orvanta.Quibkit;

/// <summary>A component of the host object that handles some of the native layer's messages.</summary>
public interface IQuibMessageReceiver
{
    /// <summary>Handles the message when it is one of this receiver's; false when it is not.</summary>
    bool Receive(string method, string message);
}

/// <summary>The persistent object that carries the services' message receivers; the native layer addresses its answers to it.</summary>
public static class QuibkitHostObject
{
    public const string ObjectName = "QuibkitHostObject";

    /// <summary>The host object of the current world, made (and kept across scene changes) on first use.</summary>
    public static SceneObject? Get() => Get(QuibState.Current);

    internal static SceneObject? Get(QuibState state)
    {
        if (state.Host is { IsAlive: true } host)
            return host;
        if (state.World is not { } world)
            return null;
        state.Host = world.PersistentScene.CreateObject(ObjectName);
        return state.Host;
    }

    /// <summary>
    /// Queues a message for the world's host object. It is handled on the main thread at the start of a later frame,
    /// never inside the call that sent it, so every answer arrives as a native one would.
    /// </summary>
    public static void SendMessage(World world, string method, string message)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(method);
        world.MainThread.Post(() => Deliver(world, method, message ?? ""));
    }

    private static void Deliver(World world, string method, string message)
    {
        var host = QuibState.For(world).Host;
        if (host is { IsAlive: true })
        {
            for (var i = 0; i < host.ComponentCount; i++)
            {
                if (host.GetComponentAt(i) is IQuibMessageReceiver receiver && receiver.Receive(method, message))
                    return;
            }
        }

        Log.Warning($"{ObjectName}: no receiver for {method}; the message is dropped.");
    }
}

/// <summary>The core's own receiver.</summary>
public sealed class QuibCoreReceiver : Component, IQuibMessageReceiver
{
    public bool Receive(string method, string message)
    {
        if (method != QuibMessages.CoreReady)
            return false;
        Log.Info("QuibCore::CoreReady: " + message);
        return true;
    }
}

public sealed class QuibAnalyticsReceiver : Component, IQuibMessageReceiver
{
    public bool Receive(string method, string message)
    {
        if (method != QuibMessages.RemoteConfigReady)
            return false;
        QuibAnalytics.RemoteConfigReady(QuibState.For(World), message);
        return true;
    }
}

public sealed class QuibRewardedAdsReceiver : Component, IQuibMessageReceiver
{
    public bool Receive(string method, string message)
    {
        if (method != QuibMessages.RewardedAdClosed)
            return false;
        QuibRewardedAds.Closed(QuibState.For(World), message);
        return true;
    }
}

public sealed class QuibInterstitialsReceiver : Component, IQuibMessageReceiver
{
    public bool Receive(string method, string message)
    {
        if (method != QuibMessages.InterstitialClosed)
            return false;
        QuibInterstitials.Closed(QuibState.For(World));
        return true;
    }
}

public sealed class QuibPrivacySettingsReceiver : Component, IQuibMessageReceiver
{
    public bool Receive(string method, string message)
    {
        var state = QuibState.For(World);
        switch (method)
        {
            case QuibMessages.PrivacySettingsClosed:
                QuibPrivacySettings.Closed(state);
                return true;
            case QuibMessages.RemoteConsentModeReady:
                Log.Guarded(() => state.ConsentModeReady?.Invoke(message), "QuibPrivacySettings::RemoteConsentModeReady: a handler failed");
                return true;
            default:
                return false;
        }
    }
}
