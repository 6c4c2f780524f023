using Engine.Core;
using Engine.Storage;

namespace Game.Tests.Foundations;

/// <summary>A fresh folder under the temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "game-foundations-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string this[string name] => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal sealed class FixedClock(long unixSeconds) : TimeProvider
{
    public long UnixSeconds { get; set; } = unixSeconds;

    public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeSeconds(UnixSeconds);
}

internal static class TestWorld
{
    /// <summary>A new current world with an in-memory preference store that the test can look into.</summary>
    public static MemoryPreferenceStore WithMemoryStore()
    {
        var world = new World();
        var store = new MemoryPreferenceStore();
        Preferences.Use(world, store);
        return store;
    }
}
