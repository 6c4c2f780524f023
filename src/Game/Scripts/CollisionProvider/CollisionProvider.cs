/*
 * Maps colliders to the objects they stand for, so that a physics hit can be turned into, say, a
 * body part. Entries live in a holder among the current world's services, grouped first by the
 * registered type and then by collider. Calls that reach the holder throw when no world is
 * current.
 */
using Engine.Core;
using Engine.Physics;

namespace Vellox;

/// <summary>Finds the game object behind a collider; body parts register while they are enabled.</summary>
public static class CollisionProvider
{
    public static void Register<T>(Collider colliderKey, T collidableItemItem)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(colliderKey);
        var holder = State.CollisionsHolder;
        // The compile-time T is the key, not the item's runtime type, so lookups must use the same
        // T as the registration.
        if (!holder.TryGetValue(typeof(T), out var items))
        {
            items = [];
            holder.Add(typeof(T), items);
        }

        // Registering a collider again under the same T replaces the earlier item.
        items[colliderKey] = collidableItemItem;
    }

    public static void UnRegister<T>(Collider colliderKey)
        where T : class
    {
        // A null or unknown collider is ignored, so unregistering twice does no harm.
        if (colliderKey is not null && State.CollisionsHolder.TryGetValue(typeof(T), out var items))
            items.Remove(colliderKey);
    }

    public static bool TryGetCollidableItem<T>(Collider colliderKey, out T? item)
        where T : class
    {
        if (colliderKey is not null
            && State.CollisionsHolder.TryGetValue(typeof(T), out var items)
            && items.TryGetValue(colliderKey, out var found))
        {
            // An item registered as null counts as not found.
            item = found as T;
            return item is not null;
        }

        item = null;
        return false;
    }

    // Per world, so that matches simulated side by side never see each other's colliders.
    private static Holder State =>
        (World.Current ?? throw new InvalidOperationException("Colliders are registered with a world, and this flow has none."))
        .Services.GetOrAdd(static () => new Holder());

    private sealed class Holder
    {
        public readonly Dictionary<Type, Dictionary<Collider, object>> CollisionsHolder = [];
    }
}
