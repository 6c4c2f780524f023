using Engine.Core;
using Engine.Logging;

/// <summary>
/// Base of scene services reached through a static <see cref="Instance"/>: the first instance created claims it,
/// or the first read finds one in the current world's loaded scenes.
/// </summary>
/// <remarks>
/// The claimed instance is kept per world rather than in one static field: worlds run side by side in tests, and one
/// world's service must not take the place of another's. A dead instance counts as none.
/// </remarks>
#pragma warning disable CA1050 // The singleton base lives in the global namespace, where every service finds it.
public abstract class MonoSingleton<T> : Component
#pragma warning restore CA1050
    where T : MonoSingleton<T>
{
    /// <summary>The service of the current world, or null (with an error) when there is none.</summary>
    public static T? Instance
    {
        get
        {
            var world = World.Current;
            if (world is not null)
            {
                var slot = SlotOf(world);
                if (slot._instance is { IsAlive: true } held)
                    return held;

                var found = world.FindFirst<T>();
                if (found is not null)
                {
                    slot._instance = found;
                    return found;
                }
            }

            Log.Error(typeof(T).FullName + " MonoSingleton is null");
            return null;
        }
    }

    /// <summary>Claims the instance when none is held; a second instance is neither stored nor destroyed.</summary>
    protected override void Awake()
    {
        if (World is not { } world)
            return;
        var slot = SlotOf(world);
        if (slot._instance is not { IsAlive: true })
            slot._instance = (T)this;
    }

    private static Slot SlotOf(World world) => world.Services.GetOrAdd(static () => new Slot());

    private sealed class Slot
    {
        public T? _instance;
    }
}
