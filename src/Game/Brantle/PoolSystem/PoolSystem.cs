using Engine.Core;
using Engine.Injection;
using Engine.Logging;
using Engine.Templates;

namespace Brantle.PoolSystem;

/// <summary>One pool per template: register with <see cref="InitPool{T}"/>, then <see cref="Spawn{T}"/> and <see cref="Despawn{T}"/>.</summary>
public sealed class PoolSystem
{
    private readonly Transform _defaultParent;
    private readonly Dictionary<Template, object> _poolByTemplate = [];
    private readonly Dictionary<SceneObject, IPoolHolder> _spawnedByPooledItem = [];

    [Inject] private DiContainer _container = null!;

    public PoolSystem(Transform defaultParent)
    {
        ArgumentNullException.ThrowIfNull(defaultParent);
        _defaultParent = defaultParent;
    }

    /// <summary>Makes the pool of the config's template; the first registration of a template wins, later ones change nothing.</summary>
    public void InitPool<T>(PoolConfig config)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(config);
        var template = config.Template;
        if (template is null)
        {
            Log.Error($"Pool config '{config}' has no template; no pool made.");
            return;
        }

        if (_poolByTemplate.ContainsKey(template))
            return;
        _poolByTemplate.Add(template, new PoolHolder<T>(_container, config, _defaultParent));
    }

    /// <summary>A copy of the template from its pool, or null (with an error) when the template has no pool.</summary>
    public T? Spawn<T>(Template template)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_poolByTemplate.TryGetValue(template, out var found))
        {
            Log.Error(template.Name + " has no initialized pool");
            return null;
        }

        if (found is not PoolHolder<T> pool)
            throw new InvalidOperationException($"The pool of '{template.Name}' was made for {found.GetType().GetGenericArguments()[0].Name}, not {typeof(T).Name}.");
        var item = pool.GetItem();
        if (item is null)
            return null;
        _spawnedByPooledItem.Add(item.SceneObject, pool);
        return item;
    }

    /// <summary>Gives a spawned copy back to its pool; an object the system did not lend is logged and left alone.</summary>
    public void Despawn<T>(T item)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!_spawnedByPooledItem.Remove(item.SceneObject, out var pool))
        {
            Log.Error(item.SceneObject.Name + " has no initialized pool");
            return;
        }

        pool.Release(item);
    }
}
