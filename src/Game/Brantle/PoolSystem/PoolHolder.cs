using Engine.Core;
using Engine.Injection;
using Engine.Logging;

namespace Brantle.PoolSystem;

/// <summary>What <see cref="PoolSystem"/> needs of a pool without knowing its component type.</summary>
internal interface IPoolHolder
{
    void Release(Component item);
}

/// <summary>The pool of one template: copies are built under the parent through the container, so they are injected.</summary>
public sealed class PoolHolder<T> : IPoolHolder
    where T : Component
{
    private readonly DiContainer _container;
    private readonly PoolConfig _config;
    private readonly Transform _parent;
    private readonly IObjectPool<T> _pool;

    public PoolHolder(DiContainer container, PoolConfig config, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(parent);
        _container = container;
        _config = config;
        _parent = parent;
        var maxSize = Math.Max(1, config.PooledAmount);
        _pool = config.PoolType switch
        {
            PoolType.Stack => new ObjectPool<T>(Create, OnGet, OnRelease, OnDestroy, collectionCheck: true, defaultCapacity: 10, maxSize: maxSize),
            PoolType.LinkedList => new LinkedPool<T>(Create, OnGet, OnRelease, OnDestroy, collectionCheck: true, maxSize: maxSize),
            _ => throw new ArgumentOutOfRangeException(nameof(config), config.PoolType, $"PoolType {config.PoolType} is not a pool type."),
        };
    }

    /// <summary>Idle copies waiting to be reused.</summary>
    public int IdleCount => _pool.CountInactive;

    /// <summary>A live copy; null (with an error) when the template's fresh copies die as they are made.</summary>
    public T? GetItem()
    {
        while (true)
        {
            var fresh = _pool.CountInactive == 0;
            var item = _pool.Get();
            if (item.IsAlive)
                return item;
            // An idle copy can die with its parent (a scene unloaded under it): take the next. A copy that died
            // while it was being made would die again on every try.
            if (fresh)
            {
                Log.Error($"The pool of {_config.Template?.Name ?? _config.ToString()} made a copy that was destroyed as it was made; nothing is handed out.");
                return null;
            }
        }
    }

    public void Release(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!item.IsAlive)
            return;
        _pool.Release(item);
    }

    void IPoolHolder.Release(Component item) => Release((T)item);

    private T Create()
    {
        var template = _config.Template ?? throw new InvalidOperationException($"Pool config '{_config}' has no template.");
        var item = _container.InstantiateTemplate<T>(template, _parent);
        if (item is IPoolableItem poolable)
            poolable.CreateByPool();
        return item;
    }

    private static void OnGet(T item)
    {
        if (item.IsAlive && item is IPoolableItem poolable)
            poolable.GetByPool();
    }

    private static void OnRelease(T item)
    {
        if (item is IPoolableItem poolable)
            poolable.ReleaseByPool();
    }

    private static void OnDestroy(T item)
    {
        if (item is IPoolableItem poolable)
            poolable.DestroyByPool();
        // A dropped copy that stayed in the scene would keep running and drawing where nobody can reach it.
        item.SceneObject.Destroy();
    }
}
