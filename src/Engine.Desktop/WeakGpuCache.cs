using System.Runtime.CompilerServices;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of engine objects, made on first use and held by a weak key: once the engine drops the object, its
/// copy is freed at the next sweep (every <see cref="SweepInterval"/> ticks), not kept for the whole session.
/// </summary>
internal sealed class WeakGpuCache<TOwner, TCopy>(Func<TOwner, TCopy> upload, Action<TCopy> unload)
    where TOwner : class
    where TCopy : class
{
    /// <summary>Ticks (frames) between sweeps: a walk over the list, so cheap, but there is no hurry either.</summary>
    public const int SweepInterval = 120;

    private readonly ConditionalWeakTable<TOwner, TCopy> _copies = [];
    private readonly List<(WeakReference<TOwner> Owner, TCopy Copy)> _owners = [];
    private int _ticksToSweep = SweepInterval;

    /// <summary>Owners that have a copy now.</summary>
    public int Count => _owners.Count;

    public TCopy Get(TOwner owner)
    {
        if (_copies.TryGetValue(owner, out var copy))
            return copy;
        copy = upload(owner);
        _copies.Add(owner, copy);
        _owners.Add((new WeakReference<TOwner>(owner), copy));
        return copy;
    }

    /// <summary>Counts a frame; sweeps when the interval is up.</summary>
    public void Tick()
    {
        if (--_ticksToSweep > 0)
            return;
        _ticksToSweep = SweepInterval;
        Sweep();
    }

    /// <summary>Frees the copies whose owners the engine no longer holds.</summary>
    public void Sweep()
    {
        for (var i = _owners.Count - 1; i >= 0; i--)
        {
            var (owner, copy) = _owners[i];
            if (owner.TryGetTarget(out _))
                continue;
            unload(copy);
            _owners.RemoveAt(i);
        }
    }

    /// <summary>Frees every copy; needs the GL context still open.</summary>
    public void Clear()
    {
        foreach (var (_, copy) in _owners)
            unload(copy);
        _owners.Clear();
        _copies.Clear();
    }
}
