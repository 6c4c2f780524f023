namespace Engine.Core;

/// <summary>
/// Engine systems that belong to one world or one scene (its render system, its light settings, its
/// composition root), one per type, so the core needs to know none of them.
/// </summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> _byType = [];

    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var found))
            return (T)found;
        var made = create();
        _byType[typeof(T)] = made;
        return made;
    }

    /// <summary>
    /// The same with the maker's argument passed in, so a static lambda serves: a lambda that captures allocates
    /// its closure on every call, found or not.
    /// </summary>
    public T GetOrAdd<T, TArg>(TArg arg, Func<TArg, T> create) where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var found))
            return (T)found;
        var made = create(arg);
        _byType[typeof(T)] = made;
        return made;
    }

    public bool TryGet<T>(out T service) where T : class
    {
        var ok = _byType.TryGetValue(typeof(T), out var found);
        service = ok ? (T)found! : null!;
        return ok;
    }

    public void Set<T>(T service) where T : class => _byType[typeof(T)] = service;

    public bool Remove<T>() where T : class => _byType.Remove(typeof(T));
}
