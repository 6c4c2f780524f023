/*
 * Keeps the components and objects one world has to call, and drains them step by step. Register
 * puts a component in just the update lists its type needs, while starts and destructions wait in
 * queues for RunPendingStarts and FinishDestroyed. Both move their queue into a batch list before
 * calling out, since those calls may queue more and a foreach throws if its list changes.
 */
namespace Engine.Core;

/// <summary>The per-step lists of one world: who starts, who updates, who is freed at the end of the frame.</summary>
internal sealed class FrameLoop
{
    private static readonly Action<Component> CallUpdate = static c => c.Update();
    private static readonly Action<Component> CallLateUpdate = static c => c.LateUpdate();
    private static readonly Action<Component> CallFixedUpdate = static c => c.FixedUpdate();

    /// <summary>
    /// Each list stores a component's position in a field on the component itself, so every list
    /// needs a field of its own.
    /// </summary>
    private readonly ComponentList _update = new(static c => ref c.UpdateSlot);
    private readonly ComponentList _lateUpdate = new(static c => ref c.LateUpdateSlot);
    private readonly ComponentList _fixedUpdate = new(static c => ref c.FixedUpdateSlot);
    private readonly List<Component> _pendingStarts = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<SceneObject> _destroyedObjects = [];
    private readonly List<Component> _destroyedComponents = [];
    private readonly List<SceneObject> _finishObjects = [];
    private readonly List<Component> _finishComponents = [];

    public int UpdateCount => _update.Count;

    public void Register(Component c)
    {
        var traits = ComponentTraits.Of(c);
        if (traits.HasUpdate)
            _update.Add(c);
        if (traits.HasLateUpdate)
            _lateUpdate.Add(c);
        if (traits.HasFixedUpdate)
            _fixedUpdate.Add(c);
    }

    /// <summary>
    /// Traits need no check here, as Remove ignores a component whose slot is negative.
    /// </summary>
    public void Unregister(Component c)
    {
        _update.Remove(c);
        _lateUpdate.Remove(c);
        _fixedUpdate.Remove(c);
    }

    public void QueueStart(Component c) => _pendingStarts.Add(c);

    /// <summary>Runs Start for everything that started running since the last call, including what those Starts enable.</summary>
    public void RunPendingStarts()
    {
        // Whatever a Start queues lands in the emptied queue and gets another turn: if A's Start
        // queues B, the loop runs twice.
        while (_pendingStarts.Count > 0)
        {
            _startBatch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (var c in _startBatch)
                Lifecycle.RunStart(c);
            _startBatch.Clear();
        }
    }

    public void RunFixedUpdate() => _fixedUpdate.Run(CallFixedUpdate, "FixedUpdate");

    public void RunUpdate() => _update.Run(CallUpdate, "Update");

    public void RunLateUpdate() => _lateUpdate.Run(CallLateUpdate, "LateUpdate");

    public void QueueDestroy(SceneObject obj) => _destroyedObjects.Add(obj);

    public void QueueDestroy(Component c) => _destroyedComponents.Add(c);

    /// <summary>Calls OnDestroy for what was destroyed this frame; what those calls destroy is handled in the same pass.</summary>
    public void FinishDestroyed()
    {
        while (_destroyedObjects.Count > 0 || _destroyedComponents.Count > 0)
        {
            _finishObjects.AddRange(_destroyedObjects);
            _destroyedObjects.Clear();
            _finishComponents.AddRange(_destroyedComponents);
            _destroyedComponents.Clear();
            // Within a batch, components destroyed on their own finish before whole objects;
            // anything queued meanwhile waits for the next turn.
            foreach (var c in _finishComponents)
                Lifecycle.Finish(c);
            foreach (var o in _finishObjects)
                Lifecycle.Finish(o);
            _finishComponents.Clear();
            _finishObjects.Clear();
        }
    }
}
