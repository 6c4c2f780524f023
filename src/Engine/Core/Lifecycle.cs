using Engine.Logging;

namespace Engine.Core;

/// <summary>
/// The rules for when lifecycle methods run. Every user callback is guarded: an exception in one
/// component's callback is logged and the others still run.
/// </summary>
internal static class Lifecycle
{
    /// <summary>Recomputes whether an object (and so its subtree) is active in the hierarchy, calling Awake/OnEnable/OnDisable as that changes.</summary>
    public static void RefreshActive(SceneObject obj)
    {
        var should = obj.IsAlive && obj.ActiveSelf && obj.Scene is { IsActivated: true } &&
                     (obj.Transform.Parent is null || obj.Transform.Parent.SceneObject.ActiveInHierarchy);
        if (should == obj.ActiveInHierarchy)
            return;
        obj.ActiveInHierarchy = should;

        var components = obj.ComponentList;
        // Index loops that start over when a callback removed a component: Activate and Deactivate do
        // nothing the second time, so starting over only reaches the ones the change skipped.
        for (var i = 0; i < components.Count; i++)
        {
            if (obj.ActiveInHierarchy != should)
                return;
            var c = components[i];
            if (should)
                Activate(c);
            else
                Deactivate(c);
            if (i >= components.Count || !ReferenceEquals(components[i], c))
                i = -1;
        }

        var children = obj.Transform.ChildrenList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            RefreshActive(child.SceneObject);
            if (i >= children.Count || !ReferenceEquals(children[i], child))
                i = -1;
        }
    }

    // Routines stop after OnDisable, so one started there does not outlive the object.
    private static void Deactivate(Component c)
    {
        Disable(c);
        c.StopAllRoutines();
    }

    /// <summary>Wakes a component on an active object and enables it if it wants to run.</summary>
    public static void Activate(Component c)
    {
        if (c.Destroyed)
            return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, "Awake", static x => x.Awake());
        }

        if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.Destroyed)
            Enable(c);
    }

    public static void TryEnable(Component c)
    {
        if (c.SceneObject is not null && c.SceneObject.ActiveInHierarchy)
            Activate(c);
    }

    private static void Enable(Component c)
    {
        if (c.Running)
            return;
        var world = c.World;
        if (world is null)
            return;
        c.Running = true;
        Guard(c, "OnEnable", static x => x.OnEnable());
        if (!c.Running)
            return;
        if (c.Started)
            world.Loop.Register(c);
        else if (!c.PendingStart)
        {
            c.PendingStart = true;
            world.Loop.QueueStart(c);
        }
    }

    public static void Disable(Component c)
    {
        if (!c.Running)
            return;
        c.Running = false;
        c.World?.Loop.Unregister(c);
        Guard(c, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>Runs the pending Start of a component, if it is still running; then it gets its per-step calls.</summary>
    public static void RunStart(Component c)
    {
        c.PendingStart = false;
        if (!c.Running || c.Started || c.Destroyed)
            return;
        c.Started = true;
        Guard(c, "Start", static x => x.Start());
        if (c.Running)
            c.World?.Loop.Register(c);
    }

    public static void Destroy(SceneObject obj)
    {
        if (!obj.IsAlive)
            return;
        var world = obj.World;
        // Disable while the object still looks alive, as its handlers expect, then cut it loose.
        obj.SetActive(false);
        MarkDeadRecursive(obj);
        if (obj.Transform.Parent is not null)
            obj.Transform.DetachFromParentForDestroy();
        else
            obj.RemoveFromSceneRoots();
        if (world is not null)
            world.Loop.QueueDestroy(obj);
    }

    public static void Destroy(Component c)
    {
        // A component of a destroyed object gets its OnDestroy with the object's.
        if (c.Destroyed || !c.SceneObject.IsAlive)
            return;
        Deactivate(c);
        c.Destroyed = true;
        c.SceneObject.RemoveComponent(c);
        var world = c.World;
        if (world is not null && c.Awoken)
            world.Loop.QueueDestroy(c);
    }

    /// <summary>Runs OnDestroy for every woken component of a destroyed tree, parents first.</summary>
    public static void Finish(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var wasDestroyed = c.Destroyed;
            c.Destroyed = true;
            if (c.Awoken && !wasDestroyed)
                Guard(c, "OnDestroy", static x => x.OnDestroy());
        }

        var children = obj.Transform.ChildrenList;
        for (var i = 0; i < children.Count; i++)
            Finish(children[i].SceneObject);
    }

    public static void Finish(Component c) => Guard(c, "OnDestroy", static x => x.OnDestroy());

    private static void MarkDeadRecursive(SceneObject obj)
    {
        obj.MarkDead();
        foreach (var child in obj.Transform.ChildrenList)
            MarkDeadRecursive(child.SceneObject);
    }

    internal static void Guard(Component c, string what, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{what} of {c.GetType().Name} on '{c.SceneObject?.Name}' failed");
        }
    }
}
