using System.Collections.Concurrent;
using Engine.Logging;

namespace Engine.Core;

/// <summary>Work finished on other threads (HTTP, file pickers) posts its result here; the frame runs it on the main thread.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Count => _queue.Count;

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>Runs what was queued before the call; what those actions post waits for the next frame.</summary>
    internal void Drain()
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var action); i++)
            Log.Guarded(action, "Main-thread callback failed");
    }
}
