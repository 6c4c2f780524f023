namespace Engine.Core;

/// <summary>
/// Components that get one kind of per-step call, in the order they started. Removal leaves a hole
/// that is closed after the current pass, so removing during iteration is safe and allocation-free.
/// </summary>
internal sealed class ComponentList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _live;
    private bool _hasHoles;
    private int _iterating;

    public delegate ref int SlotOf(Component c);

    private readonly SlotOf _slot;

    public ComponentList(SlotOf slot) => _slot = slot;

    public int Count => _live;

    public void Add(Component c)
    {
        ref var slot = ref _slot(c);
        if (slot >= 0)
            return;
        if (_count == _items.Length)
        {
            if (_hasHoles && _iterating == 0)
                Compact();
            if (_count == _items.Length)
                Array.Resize(ref _items, _items.Length * 2);
        }

        slot = _count;
        _items[_count++] = c;
        _live++;
    }

    public void Remove(Component c)
    {
        ref var slot = ref _slot(c);
        if (slot < 0)
            return;
        // Holes are closed once, before the next pass, so unloading a scene stays linear.
        _items[slot] = null;
        slot = -1;
        _live--;
        _hasHoles = true;
    }

    /// <summary>Calls every component that was listed when the pass began; ones added during the pass wait for the next.</summary>
    public void Run(Action<Component> call, string what)
    {
        if (_hasHoles && _iterating == 0)
            Compact();
        var end = _count;
        _iterating++;
        try
        {
            for (var i = 0; i < end; i++)
            {
                var c = _items[i];
                if (c is not null)
                    Lifecycle.Guard(c, what, call);
            }
        }
        finally
        {
            _iterating--;
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null)
                continue;
            _slot(c) = w;
            _items[w++] = c;
        }

        Array.Clear(_items, w, _count - w);
        _count = w;
        _hasHoles = false;
    }
}
