/*
 * Logs a match's start, win or loss and forwards it to QuibGameProgression as a mini-level; the
 * start has to come first, because the end events reuse its parameters.
 */
using Engine.Logging;
using Orvanta.Quibkit;

namespace Vellox;

/// <summary>The match's door to analytics: a match started, won or lost.</summary>
public static class LegacyAnalytics
{
    public static void LevelStarted(int level, string levelName)
    {
        ArgumentNullException.ThrowIfNull(levelName);
        Log.Info($"Level started: {level} '{levelName}'");
        QuibGameProgression.MiniLevelStarted(level, new Dictionary<string, object> { ["areaName"] = levelName });
    }

    public static void LevelCompleted(int level, string levelName)
    {
        ArgumentNullException.ThrowIfNull(levelName);
        Log.Info($"Level completed: {level} '{levelName}'");
        // The level and name given here reach only the log; the event carries those of the last
        // LevelStarted.
        QuibGameProgression.MiniLevelCompleted();
    }

    public static void LevelFail(int level, string levelName)
    {
        ArgumentNullException.ThrowIfNull(levelName);
        Log.Info($"Level failed: {level} '{levelName}'");
        QuibGameProgression.MiniLevelFailed();
    }
}
