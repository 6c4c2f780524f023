using Engine.Core;
using Engine.Logging;

/// <summary>
/// Base of scene services reached through a static <see cref="Instance"/>: the first instance created claims it,
/// or the first read finds one in the current world's loaded scenes.
/// </summary>
/// <remarks>
/// The field is process-wide, but worlds run side by side in tests, so an instance that is dead or lives in
/// another world than the reader's counts as no instance at all.
/// </remarks>
#pragma warning disable CA1050 // The singleton base lives in the global namespace, where every service finds it.
public abstract class MonoSingleton<T> : Component
#pragma warning restore CA1050
    where T : MonoSingleton<T>
{
    private static T? _instance;

    /// <summary>The service of the current world, or null (with an error) when there is none.</summary>
    public static T? Instance
    {
        get
        {
            var world = World.Current;
            var current = _instance;
            if (Holds(current, world))
                return current;

            var found = world?.FindFirst<T>();
            if (found is not null)
            {
                _instance = found;
                return found;
            }

            Log.Error(typeof(T).FullName + " MonoSingleton is null");
            return null;
        }
    }

    /// <summary>Claims the instance when none is held; a second instance is neither stored nor destroyed.</summary>
    protected override void Awake()
    {
        if (!Holds(_instance, World))
            _instance = (T)this;
    }

    private static bool Holds(T? instance, World? world) =>
        instance is not null && instance.IsAlive && world is not null && ReferenceEquals(instance.World, world);
}
