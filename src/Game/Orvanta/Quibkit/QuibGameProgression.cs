/*
 * Turns mission and match milestones into analytics events, and keeps what must last between calls
 * in the current world's QuibState. A mini-level start stores its parameter dictionary there, and
 * the matching end sends that same dictionary again under another event name. A mission start
 * stores its number, which completion falls back on and then clears.
 */
namespace Orvanta.Quibkit;

/// <summary>Game-progression analytics: missions and the mini-levels (matches) inside them.</summary>
public static class QuibGameProgression
{
    private static readonly string[] MissionParameterNames = ["missionID", "missionName", "missionType", "missionStartedType"];

    /// <summary>Keeps <paramref name="additionalParams"/> as the current mini-level's parameters and sends "miniLevelStarted".</summary>
    public static void MiniLevelStarted(int miniMissionID, Dictionary<string, object>? additionalParams)
    {
        var state = QuibState.Current;
        var parameters = additionalParams ?? [];
        // Kept by reference, not copied: the keys written below land in the caller's own
        // dictionary, and anything the caller changes later shows up in the end event.
        state.MiniLevelParameters = parameters;
        parameters["miniMissionID"] = miniMissionID;
        parameters["online"] = state.IsOnline();
        QuibAnalytics.LogEvent("miniLevelStarted", parameters, false, false);
    }

    /// <summary>Sends "miniLevelCompleted" with the parameters of the last start.</summary>
    public static void MiniLevelCompleted() => MiniLevelEnded("miniLevelCompleted");

    /// <summary>Sends "miniLevelFailed" with the parameters of the last start.</summary>
    public static void MiniLevelFailed() => MiniLevelEnded("miniLevelFailed");

    private static void MiniLevelEnded(string eventName)
    {
        var state = QuibState.Current;
        // With no start before it, the event carries only "online". The dictionary stays after the
        // end, so a second end would send it again.
        var parameters = state.MiniLevelParameters ??= [];
        parameters["online"] = state.IsOnline();
        QuibAnalytics.LogEvent(eventName, parameters, false, false);
    }

    public static class ProgressionEvents
    {
        public static void MissionStarted(int missionID, Dictionary<string, object>? additionalParams)
        {
            var state = QuibState.Current;
            var parameters = additionalParams ?? [];
            parameters["online"] = state.IsOnline();
            var analytics = state.Analytics;
            // Cleared before the new ID is set, so a name or type left from an earlier mission
            // does not go out with this one's events.
            foreach (var name in MissionParameterNames)
                analytics?.RemoveMissionParameter(name);
            analytics?.SetMissionParameter("missionID", missionID);
            state.MissionId = missionID;

            parameters["missionID"] = missionID;
            parameters["isTutorial"] = false;
            QuibAnalytics.LogEvent("missionStarted", parameters, false, false);
            analytics?.SetUserProperty("level", missionID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        public static void MissionComplete(Dictionary<string, object>? additionalParams)
        {
            var state = QuibState.Current;
            var parameters = additionalParams ?? [];
            parameters["online"] = state.IsOnline();
            state.Core?.ReportLevelCompleted();
            // Must come before the removal below, so the event still carries the mission
            // parameters.
            QuibAnalytics.LogEvent("missionCompleted", parameters, false, false);
            var analytics = state.Analytics;
            foreach (var name in MissionParameterNames)
                analytics?.RemoveMissionParameter(name);
            // Only a boxed int counts as given. After a start with 7, a null dictionary yields 7
            // and a "missionID" of 9 yields 9; with neither source it is 0.
            var completed = parameters.TryGetValue("missionID", out var id) && id is int given ? given : state.MissionId ?? 0;
            state.MissionId = null;
            state.Core?.MissionCompleted(completed);
        }
    }
}
