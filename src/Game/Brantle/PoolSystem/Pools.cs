namespace Brantle.PoolSystem;

/// <summary>A pool of reusable items: take one with <see cref="Get"/>, give it back with <see cref="Release"/>.</summary>
public interface IObjectPool<T>
    where T : class
{
    /// <summary>Idle items the pool holds.</summary>
    int CountInactive { get; }

    T Get();

    void Release(T element);

    /// <summary>Drops every idle item through the destroy callback.</summary>
    void Clear();
}

/// <summary>
/// The shared rules of both pools: an empty pool creates; every hand-out calls <c>actionOnGet</c>, every take-back
/// <c>actionOnRelease</c>; a take-back while <c>maxSize</c> items are idle goes to <c>actionOnDestroy</c> instead of the pool.
/// With the collection check on, giving back an item that is already idle throws.
/// </summary>
public abstract class PoolBase<T> : IObjectPool<T>
    where T : class
{
    private readonly Func<T> _create;
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onRelease;
    private readonly Action<T>? _onDestroy;
    private readonly HashSet<T>? _idle;

    protected PoolBase(Func<T> createFunc, Action<T>? actionOnGet, Action<T>? actionOnRelease, Action<T>? actionOnDestroy, bool collectionCheck, int maxSize)
    {
        ArgumentNullException.ThrowIfNull(createFunc);
        if (maxSize <= 0)
            throw new ArgumentException("Max size must be greater than 0.", nameof(maxSize));
        _create = createFunc;
        _onGet = actionOnGet;
        _onRelease = actionOnRelease;
        _onDestroy = actionOnDestroy;
        _idle = collectionCheck ? new HashSet<T>(ReferenceEqualityComparer.Instance) : null;
        MaxSize = maxSize;
    }

    public int MaxSize { get; }

    /// <summary>Items made by this pool so far.</summary>
    public int CountAll { get; private set; }

    public abstract int CountInactive { get; }

    public int CountActive => CountAll - CountInactive;

    public T Get()
    {
        T item;
        if (CountInactive == 0)
        {
            item = _create() ?? throw new InvalidOperationException("The pool's create function returned null.");
            CountAll++;
        }
        else
        {
            item = TakeIdle();
            _idle?.Remove(item);
        }

        _onGet?.Invoke(item);
        return item;
    }

    public void Release(T element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (_idle is not null && _idle.Contains(element))
            throw new InvalidOperationException("Trying to release an object that has already been released to the pool.");
        _onRelease?.Invoke(element);
        if (CountInactive < MaxSize)
        {
            PutIdle(element);
            _idle?.Add(element);
            return;
        }

        CountAll--;
        _onDestroy?.Invoke(element);
    }

    public void Clear()
    {
        while (CountInactive > 0)
        {
            var item = TakeIdle();
            _idle?.Remove(item);
            CountAll--;
            _onDestroy?.Invoke(item);
        }
    }

    protected abstract T TakeIdle();

    protected abstract void PutIdle(T item);
}

/// <summary>A pool over a stack: the last item given back is the first handed out again.</summary>
public sealed class ObjectPool<T> : PoolBase<T>
    where T : class
{
    private readonly Stack<T> _stack;

    public ObjectPool(
        Func<T> createFunc,
        Action<T>? actionOnGet = null,
        Action<T>? actionOnRelease = null,
        Action<T>? actionOnDestroy = null,
        bool collectionCheck = true,
        int defaultCapacity = 10,
        int maxSize = 10000)
        : base(createFunc, actionOnGet, actionOnRelease, actionOnDestroy, collectionCheck, maxSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(defaultCapacity);
        _stack = new Stack<T>(Math.Min(defaultCapacity, maxSize));
    }

    public override int CountInactive => _stack.Count;

    protected override T TakeIdle() => _stack.Pop();

    protected override void PutIdle(T item) => _stack.Push(item);
}

/// <summary>A pool over a linked list: room for idle items is made as they come, nothing is reserved up front.</summary>
public sealed class LinkedPool<T> : PoolBase<T>
    where T : class
{
    private readonly LinkedList<T> _list = new();

    // Nodes of items handed out, kept so that giving back allocates nothing once the pool has grown.
    private readonly LinkedList<T> _spareNodes = new();

    public LinkedPool(
        Func<T> createFunc,
        Action<T>? actionOnGet = null,
        Action<T>? actionOnRelease = null,
        Action<T>? actionOnDestroy = null,
        bool collectionCheck = true,
        int maxSize = 10000)
        : base(createFunc, actionOnGet, actionOnRelease, actionOnDestroy, collectionCheck, maxSize)
    {
    }

    public override int CountInactive => _list.Count;

    protected override T TakeIdle()
    {
        var node = _list.First!;
        _list.Remove(node);
        var item = node.Value;
        node.Value = null!;
        _spareNodes.AddFirst(node);
        return item;
    }

    protected override void PutIdle(T item)
    {
        if (_spareNodes.First is { } node)
        {
            _spareNodes.Remove(node);
            node.Value = item;
            _list.AddFirst(node);
        }
        else
        {
            _list.AddFirst(item);
        }
    }
}
