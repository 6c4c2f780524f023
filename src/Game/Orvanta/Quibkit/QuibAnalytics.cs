using System.Text.Json;
using Engine.Logging;

namespace Orvanta.Quibkit;

/// <summary>Analytics events and remote values of the publisher.</summary>
public static class QuibAnalytics
{
    public const string ReservedEventName = "ad_impression";

    private static readonly JsonSerializerOptions ParameterJson = new()
    {
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>Raised each time the remote configuration is reported ready, with its text; not replayed to later subscribers.</summary>
    public static event Action<string>? OnRemoteConfigReadyEvent
    {
        add => QuibState.Current.RemoteConfigReady += value;
        remove => QuibState.Current.RemoteConfigReady -= value;
    }

    /// <summary>Values that answer <see cref="GetStringValue"/> before the remote ones (the debug console sets them).</summary>
    public static IDictionary<string, string> DebugValues => QuibState.Current.DebugValues;

    /// <summary>The remote value of the key; "" when there is none or no implementation.</summary>
    public static string GetStringValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var state = QuibState.Current;
        if (state.DebugValues.TryGetValue(key, out var debug))
            return debug;
        return state.Analytics?.GetStringValue(key) ?? "";
    }

    /// <summary>Sends an event to the game's analytics back end.</summary>
    public static void LogEvent(string eventName, IDictionary<string, object>? eventParams, bool timed, bool quibInternal) =>
        LogEvent(AnalyticsTargets.Game, eventName, eventParams, timed, quibInternal);

    public static void LogEvent(AnalyticsTargets targets, string eventName, IDictionary<string, object>? eventParams, bool timed, bool quibInternal)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (eventName == ReservedEventName)
        {
            Log.Warning("QuibAnalytics::LogEvent: eventName is ad_impression. This is a reserved event name and should not be used. It will not be sent.");
            return;
        }

        var impl = QuibState.Current.Analytics;
        if (impl is null)
            return;
        string json;
        try
        {
            json = eventParams is null || eventParams.Count == 0 ? "{}" : JsonSerializer.Serialize(eventParams, ParameterJson);
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            Log.Error($"QuibAnalytics::LogEvent: the parameters of {eventName} cannot be written ({e.Message}); the event is not sent.");
            return;
        }

        impl.LogEvent(targets, eventName, json, timed, quibInternal);
    }

    internal static void RemoteConfigReady(QuibState state, string? text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        Log.Info("QuibAnalytics::AnalyticsDelegate::RemoteConfigReady: " + text);
        if (state.RemoteConfigReady is not { } handlers)
            return;
        foreach (var handler in handlers.GetInvocationList())
            Log.Guarded(() => ((Action<string>)handler)(text), "QuibAnalytics::RemoteConfigReady: a handler failed");
    }
}
