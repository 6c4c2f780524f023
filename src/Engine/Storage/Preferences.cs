using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// The preference store of the current world. Game code reaches it through here, so each world (each test) has
/// its own; the program puts the file-backed store in place before the start-up hooks run.
/// </summary>
public static class Preferences
{
    /// <summary>
    /// The store of <see cref="World.Current"/>; a world that was given none gets a fresh in-memory store on first use.
    /// Throws <see cref="InvalidOperationException"/> when this flow has no current world.
    /// </summary>
    public static IPreferenceStore Store =>
        CurrentWorld().Services.GetOrAdd<IPreferenceStore>(static () => new MemoryPreferenceStore());

    /// <summary>Makes <paramref name="store"/> the preference store of <paramref name="world"/>.</summary>
    public static void Use(World world, IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(store);
        world.Services.Set(store);
    }

    private static World CurrentWorld() =>
        World.Current ?? throw new InvalidOperationException(
            "The preference store belongs to a world, and this flow has none: make (or tick) a World first.");
}
