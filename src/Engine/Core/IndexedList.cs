namespace Engine.Core;

/// <summary>
/// An unordered list whose items keep their own index in it, so adding and removing cost the same at any size:
/// removing moves the last item into the hole. For registries that a system walks every frame.
/// </summary>
public sealed class IndexedList<T>
    where T : class
{
    private readonly IndexOf _indexOf;
    private T[] _items;

    /// <param name="indexOf">The item's slot for its index; -1 while it is not listed.</param>
    public IndexedList(IndexOf indexOf, int capacity = 32)
    {
        ArgumentNullException.ThrowIfNull(indexOf);
        _indexOf = indexOf;
        _items = new T[Math.Max(1, capacity)];
    }

    public delegate ref int IndexOf(T item);

    public int Count { get; private set; }

    public T this[int index] => index < Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Adds the item unless it is listed already.</summary>
    public void Add(T item)
    {
        ref var slot = ref _indexOf(item);
        if (slot >= 0)
            return;
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        slot = Count;
        _items[Count++] = item;
    }

    /// <summary>Takes the item out if it is listed; the last item takes its place.</summary>
    public void Remove(T item)
    {
        ref var slot = ref _indexOf(item);
        var index = slot;
        if (index < 0)
            return;
        var last = _items[--Count];
        _items[index] = last;
        _indexOf(last) = index;
        _items[Count] = null!;
        slot = -1;
    }
}
