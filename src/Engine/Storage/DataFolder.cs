using Engine.Core;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// Where the per-user data lives. In order: <c>--data-dir DIR</c> or <c>--data-dir=DIR</c> on the command
/// line (the last one given), the environment variable <c>VELLOX_DATA_DIR</c>, then a "Vellox" folder in the
/// platform's per-user local data folder (<see cref="Environment.SpecialFolder.LocalApplicationData"/>:
/// %LOCALAPPDATA% on Windows, $XDG_DATA_HOME or ~/.local/share on Linux, ~/Library/Application Support on
/// macOS). Local rather than roaming: preferences hold this machine's state, not settings to sync.
/// The result is a full path; nothing is created until <see cref="EnsureExists"/> or a save.
/// </summary>
public static class DataFolder
{
    public const string ArgumentName = "--data-dir";
    public const string EnvironmentVariable = "VELLOX_DATA_DIR";
    public const string AppFolderName = "Vellox";

    /// <summary>
    /// The data folder of <see cref="World.Current"/>, where the game keeps its files. A world that was given none
    /// (a test, a tool) gets a fresh folder under the temp folder on first use, with a warning.
    /// Throws <see cref="InvalidOperationException"/> when this flow has no current world.
    /// </summary>
    public static string Current
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException(
                "The data folder belongs to a world, and this flow has none: make (or tick) a World first.");
            return world.Services.GetOrAdd(static () =>
            {
                var temporary = Path.Combine(Path.GetTempPath(), "vellox-data-" + Guid.NewGuid().ToString("N"));
                Log.Warning($"Data folder: none was set for this world; using {temporary}.");
                return new Location(temporary);
            }).Folder;
        }
    }

    /// <summary>Makes <paramref name="folder"/> the data folder of <paramref name="world"/>; it is created when first written.</summary>
    public static void Use(World world, string folder)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        world.Services.Set(new Location(Path.GetFullPath(folder)));
    }

    /// <summary>Resolves from the given arguments (without the program name) and the real environment.</summary>
    public static string Resolve(IReadOnlyList<string> args) =>
        Resolve(
            args,
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    /// <param name="args">Command-line arguments, without the program name.</param>
    /// <param name="getEnvironmentVariable">Environment lookup; null for an unset variable.</param>
    /// <param name="platformDataFolder">The platform's per-user data folder; empty when it has none.</param>
    public static string Resolve(
        IReadOnlyList<string> args,
        Func<string, string?> getEnvironmentVariable,
        string platformDataFolder)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);

        var fromArgs = FromArguments(args);
        if (fromArgs is not null)
            return Path.GetFullPath(fromArgs);

        // An empty variable is the usual way of unsetting one in a script.
        var fromEnvironment = getEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);

        if (string.IsNullOrWhiteSpace(platformDataFolder))
        {
            // No home folder (some service accounts and containers): better beside us than nowhere.
            var fallback = Path.GetFullPath(AppFolderName);
            Log.Warning($"Data folder: the platform has no per-user data folder; using {fallback}.");
            return fallback;
        }
        return Path.Combine(Path.GetFullPath(platformDataFolder), AppFolderName);
    }

    /// <summary>Creates the folder when missing; false (and an error logged) when it cannot be created.</summary>
    public static bool EnsureExists(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Data folder: could not create {folder} ({e.Message}).");
            return false;
        }
    }

    private sealed record Location(string Folder);

    private static string? FromArguments(IReadOnlyList<string> args)
    {
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? value;
            if (arg == ArgumentName)
            {
                // "--data-dir --windowed" is a forgotten value, not a folder named "--windowed".
                value = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            }
            else if (arg.StartsWith(ArgumentName + "=", StringComparison.Ordinal))
            {
                value = arg[(ArgumentName.Length + 1)..];
            }
            else
            {
                continue;
            }

            if (string.IsNullOrWhiteSpace(value))
                Log.Warning($"Data folder: {ArgumentName} was given without a folder; ignoring it.");
            else
                found = value;
        }
        return found;
    }
}
