namespace Engine.Core;

/// <summary>
/// A set of root objects that is loaded, activated and unloaded together. Objects of a scene that is built
/// but not yet activated exist and can be found, but none of their components has woken.
/// </summary>
public sealed class Scene
{
    private readonly List<Action<Scene>> _beforeActivation = [];

    internal Scene(World world, string name, bool persistent)
    {
        World = world;
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    public World World { get; }

    /// <summary>Engine systems of this scene, one per type.</summary>
    public Services Services { get; } = new();

    /// <summary>The scene that holds objects kept across scene changes; it is never unloaded.</summary>
    public bool IsPersistent { get; }

    /// <summary>Built and not unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>Its components run: they have woken, enabled and will get their per-step calls.</summary>
    public bool IsActivated { get; private set; }

    public int RootCount => RootList.Count;

    internal List<SceneObject> RootList { get; } = [];

    public SceneObject GetRoot(int index) => RootList[index];

    public void GetRootObjects(List<SceneObject> results) => results.AddRange(RootList);

    public List<SceneObject> GetRootObjects() => [.. RootList];

    /// <summary>
    /// Runs once, after the scene is built and before any of its components wakes: the place for work that
    /// creation-time code relies on, such as filling injected fields. Hooks added after activation never run.
    /// </summary>
    public void AddBeforeActivation(Action<Scene> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        if (IsActivated)
            throw new InvalidOperationException($"Scene '{Name}' is already activated.");
        _beforeActivation.Add(hook);
    }

    /// <summary>Makes a new root object in this scene.</summary>
    public SceneObject CreateObject(string name = "Object")
    {
        var obj = new SceneObject(name);
        Add(obj);
        return obj;
    }

    /// <summary>Adds a loose object (and its children) as the last root of this scene; it wakes at once if the scene is active.</summary>
    public void Add(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!IsLoaded)
            throw new InvalidOperationException($"Scene '{Name}' is not loaded.");
        if (!obj.IsAlive)
            throw new InvalidOperationException($"Cannot add destroyed '{obj.Name}' to scene '{Name}'.");
        if (obj.Transform.Parent is not null)
            obj.Transform.SetParent(null);
        if (ReferenceEquals(obj.Scene, this))
            return;
        obj.RemoveFromSceneRoots();
        var old = obj.Scene;
        obj.JoinSceneAsRoot(this);
        if (old is null || old.IsActivated != IsActivated)
            Lifecycle.RefreshActive(obj);
    }

    internal void Activate()
    {
        if (IsActivated || !IsLoaded)
            return;
        foreach (var hook in _beforeActivation)
            Logging.Log.Guarded(() => hook(this), $"Preparing scene '{Name}' failed");

        _beforeActivation.Clear();
        IsActivated = true;
        // Awake may add roots; those wake in their own Add.
        for (var i = 0; i < RootList.Count; i++)
            Lifecycle.RefreshActive(RootList[i]);
    }

    internal void Unload()
    {
        IsLoaded = false;
        for (var i = RootList.Count - 1; i >= 0; i--)
        {
            if (i < RootList.Count)
                RootList[i].Destroy();
        }

        RootList.Clear();
        IsActivated = false;
    }

    public override string ToString() => Name;
}
