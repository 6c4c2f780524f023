using Engine.Logging;
using Engine.Routines;
using Engine.Time;

namespace Engine.Core;

/// <summary>Points in the frame where engine systems (input, physics, tweens, rendering) plug in.</summary>
public enum FramePhase
{
    /// <summary>Start of the frame: input is read, read-backs asked for earlier are delivered.</summary>
    Input,

    /// <summary>Inside each fixed step, after the fixed-step callbacks: the physics step and its contact callbacks.</summary>
    Physics,

    /// <summary>After the per-frame callbacks and routines.</summary>
    Tweens,

    /// <summary>After the after-frame callbacks.</summary>
    Render,

    /// <summary>After the tweens, so a tweened parameter or layer weight shows in the same frame's pose.</summary>
    Animation,

    /// <summary>After animation, so cameras follow the posed bones; before the after-frame callbacks.</summary>
    Cameras,
}

/// <summary>
/// Everything that runs: the scenes, the clock, the per-step lists and the routines. One <see cref="Tick"/> is one frame,
/// in a fixed order that is the same headless and on the desktop.
/// </summary>
public sealed class World
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly List<Scene> _scenes = [];
    private readonly Dictionary<string, Action<Scene>> _catalogue = new(StringComparer.Ordinal);
    private readonly List<SceneLoad> _loads = [];
    private readonly List<SceneUnload> _unloads = [];
    private readonly List<Action>[] _phases = [[], [], [], [], [], []];
    private Scene _activeScene;

    // Holds objects made before any scene is loaded; dropped as soon as a real scene arrives, if still empty.
    private Scene? _placeholder;

    private static readonly AsyncLocal<World?> CurrentWorld = new();

    public World()
    {
        MakeCurrent();
        Time = new GameTime();
        Loop = new FrameLoop();
        Routines = new RoutineRunner(this);
        PersistentScene = new Scene(this, PersistentSceneName, persistent: true) { IsLoaded = true };
        PersistentScene.Activate();
        _activeScene = _placeholder = NewLoadedScene("Untitled");
    }

    /// <summary>
    /// The world that static game services reach: the last one made or ticked on this flow of control. Per flow, so
    /// tests running side by side each see their own.
    /// </summary>
    public static World? Current => CurrentWorld.Value;

    /// <summary>Makes this the <see cref="Current"/> world of the calling flow.</summary>
    public void MakeCurrent()
    {
        if (CurrentWorld.Value != this)
            CurrentWorld.Value = this;
    }

    public GameTime Time { get; }

    public RoutineRunner Routines { get; }

    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Engine systems of this world, one per type.</summary>
    public Services Services { get; } = new();

    internal FrameLoop Loop { get; }

    /// <summary>Goes up whenever a transform in this world changes, so systems can tell that nothing moved.</summary>
    internal int TransformStamp;

    /// <summary>Components that get a per-frame call right now.</summary>
    public int UpdateCount => Loop.UpdateCount;

    /// <summary>Where objects made without a scene go.</summary>
    public Scene ActiveScene => _activeScene;

    public Scene PersistentScene { get; }

    /// <summary>Loaded scenes in the order they were loaded; the persistent scene is not among them.</summary>
    public IReadOnlyList<Scene> Scenes => _scenes;

    /// <summary>Raised after a scene loaded by name has activated.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects were taken out of the game.</summary>
    public event Action<Scene>? SceneUnloaded;

    public void AddPhaseHandler(FramePhase phase, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _phases[(int)phase].Add(handler);
    }

    public void RemovePhaseHandler(FramePhase phase, Action handler) => _phases[(int)phase].Remove(handler);

    /// <summary>An empty scene, loaded and activated now.</summary>
    public Scene CreateScene(string name)
    {
        var scene = NewLoadedScene(name);
        DropEmptyPlaceholder(scene);
        return scene;
    }

    private Scene NewLoadedScene(string name)
    {
        var scene = new Scene(this, name, persistent: false) { IsLoaded = true };
        _scenes.Add(scene);
        scene.Activate();
        return scene;
    }

    private void DropEmptyPlaceholder(Scene successor)
    {
        if (_placeholder is null)
            return;
        var placeholder = _placeholder;
        _placeholder = null;
        if (placeholder.RootCount > 0 || !placeholder.IsLoaded)
            return;
        _scenes.Remove(placeholder);
        placeholder.Unload();
        if (ReferenceEquals(_activeScene, placeholder))
            _activeScene = successor;
    }

    public SceneObject CreateObject(string name = "Object") => _activeScene.CreateObject(name);

    public SceneObject CreateObject(string name, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    /// <summary>Keeps a root object (and its children) alive across scene changes.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var root = obj.Transform.Root.SceneObject;
        // Moving it now would wake it before its scene is prepared; its Awake is the place to ask.
        if (root.Scene is { IsActivated: false } building)
            throw new InvalidOperationException($"'{root.Name}' is in scene '{building.Name}', which has not activated yet.");
        PersistentScene.Add(root);
    }

    public void SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || scene.IsPersistent || !ReferenceEquals(scene.World, this))
            throw new InvalidOperationException($"Scene '{scene.Name}' cannot be made the active scene.");
        _activeScene = scene;
    }

    public Scene? GetScene(string name)
    {
        foreach (var scene in _scenes)
        {
            if (scene.Name == name)
                return scene;
        }

        return null;
    }

    /// <summary>Makes a scene loadable by name: the builder fills the new scene with its objects.</summary>
    public void RegisterScene(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (name == PersistentSceneName)
            throw new ArgumentException($"'{name}' is reserved.", nameof(name));
        _catalogue[name] = build;
    }

    public bool HasScene(string name) => _catalogue.ContainsKey(name);

    /// <summary>Builds and activates a scene now.</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var load = new SceneLoad(name, mode);
        var scene = Build(load);
        Activate(load, scene);
        return scene;
    }

    /// <summary>Starts loading a scene in the background; it is built on the next frame and activates when allowed.</summary>
    public SceneLoad LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_catalogue.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        var load = new SceneLoad(name, mode);
        _loads.Add(load);
        return load;
    }

    /// <summary>Destroys the scene's objects and forgets it. When it was the active scene, the most recently loaded other scene takes over.</summary>
    public void UnloadScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.IsPersistent)
            throw new InvalidOperationException("The persistent scene is never unloaded.");
        if (!_scenes.Remove(scene))
            return;
        scene.Unload();
        if (ReferenceEquals(_activeScene, scene))
            _activeScene = _scenes.Count > 0 ? _scenes[^1] : _placeholder = NewLoadedScene("Untitled");
        if (SceneUnloaded is { } unloaded)
        {
            // Each handler on its own, so one that fails does not silence the rest.
            foreach (var handler in unloaded.GetInvocationList())
                Log.Guarded(() => ((Action<Scene>)handler)(scene), "A SceneUnloaded handler failed");
        }
    }

    /// <summary>Unloads a scene at the start of the next frame, so code running inside it finishes its step first.</summary>
    public SceneUnload UnloadSceneAsync(string name)
    {
        var op = new SceneUnload(GetScene(name));
        if (op.Scene is null)
        {
            Log.Warning($"Scene '{name}' is not loaded; nothing to unload.");
            op.Finish();
        }
        else
        {
            _unloads.Add(op);
        }

        return op;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootList)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                    return found;
            }
        }

        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootList)
                root.GetComponentsInChildren(results, includeInactive);
        }

        return results;
    }

    /// <summary>One frame of <paramref name="realSeconds"/> of real time.</summary>
    public void Tick(double realSeconds)
    {
        MakeCurrent();
        Time.BeginFrame(realSeconds);
        MainThread.Drain();
        AdvanceLoads();
        RunPhase(FramePhase.Input);
        Loop.RunPendingStarts();
        RunFixedSteps();
        Loop.RunPendingStarts();
        Loop.RunUpdate();
        Routines.RunFrame();
        RunPhase(FramePhase.Tweens);
        RunPhase(FramePhase.Animation);
        RunPhase(FramePhase.Cameras);
        Loop.RunLateUpdate();
        RunPhase(FramePhase.Render);
        Routines.RunEndOfFrame();
        Loop.FinishDestroyed();
        Time.EndFrame();
    }

    private void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        var steps = 0;
        while (Time.FixedAccumulator >= step)
        {
            if (steps == Time.MaxFixedStepsPerFrame)
            {
                // Drop what is owed beyond the cap, so one slow frame cannot make the next ones slower.
                Time.FixedAccumulator %= step;
                break;
            }

            Time.FixedAccumulator -= step;
            Time.BeginFixedStep();
            try
            {
                Loop.RunFixedUpdate();
                RunPhase(FramePhase.Physics);
                Routines.RunFixedStep();
                Loop.RunPendingStarts();
            }
            finally
            {
                Time.InFixedStep = false;
            }

            steps++;
        }
    }

    private void RunPhase(FramePhase phase)
    {
        var handlers = _phases[(int)phase];
        for (var i = 0; i < handlers.Count; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{phase} handler failed");
            }
        }
    }

    private void AdvanceLoads()
    {
        // Unloads asked for by the handlers of these wait for the next frame.
        var unloads = _unloads.Count;
        for (var i = 0; i < unloads; i++)
        {
            UnloadScene(_unloads[i].Scene!);
            _unloads[i].Finish();
        }

        _unloads.RemoveRange(0, unloads);

        for (var i = 0; i < _loads.Count; i++)
        {
            var load = _loads[i];
            if (load.Scene is null)
            {
                // The first frame builds the scene, held inactive; activation waits for a later frame.
                load.Scene = Build(load);
                load.Progress = 0.9f;
                continue;
            }

            if (!load.AllowSceneActivation)
                continue;
            _loads.RemoveAt(i--);
            Activate(load, load.Scene);
        }
    }

    private Scene Build(SceneLoad load)
    {
        if (!_catalogue.TryGetValue(load.SceneName, out var build))
            throw new ArgumentException($"Scene '{load.SceneName}' is not registered.");
        var scene = new Scene(this, load.SceneName, persistent: false) { IsLoaded = true };
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building scene '{load.SceneName}' failed");
        }

        return scene;
    }

    private void Activate(SceneLoad load, Scene scene)
    {
        _scenes.Add(scene);
        if (load.Mode == LoadSceneMode.Single)
        {
            _activeScene = scene;
            // The old scenes go before the new one wakes.
            for (var i = _scenes.Count - 1; i >= 0; i--)
            {
                if (i < _scenes.Count && !ReferenceEquals(_scenes[i], scene))
                    UnloadScene(_scenes[i]);
            }
        }

        DropEmptyPlaceholder(scene);
        scene.Activate();
        load.Finish();
        if (SceneLoaded is { } loaded)
        {
            foreach (var handler in loaded.GetInvocationList())
                Log.Guarded(() => ((Action<Scene, LoadSceneMode>)handler)(scene, load.Mode), "A SceneLoaded handler failed");
        }
    }

    private IEnumerable<Scene> AllScenes()
    {
        foreach (var scene in _scenes)
            yield return scene;
        yield return PersistentScene;
    }
}
