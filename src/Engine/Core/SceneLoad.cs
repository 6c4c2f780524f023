using Engine.Routines;

namespace Engine.Core;

public enum LoadSceneMode
{
    /// <summary>Unloads every other scene (but the persistent one) when the new one activates.</summary>
    Single,

    /// <summary>Loads beside the scenes already loaded.</summary>
    Additive,
}

/// <summary>
/// A scene being loaded in the background. Progress climbs to 0.9 while the scene is built; with activation
/// held back it stays there until <see cref="AllowSceneActivation"/> is set, then the scene activates on a
/// later frame and progress reaches 1.
/// </summary>
public sealed class SceneLoad : ICustomWait
{
    internal SceneLoad(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>The scene being built; null until its first frame of loading.</summary>
    public Scene? Scene { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Raised once, after the scene has activated.</summary>
    public event Action<SceneLoad>? Completed;

    bool ICustomWait.KeepWaiting => !IsDone;

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        if (Completed is { } completed)
            Logging.Log.Guarded(() => completed(this), $"A Completed handler of the load of '{SceneName}' failed");
    }
}

/// <summary>A scene unload asked for this frame and carried out at the start of the next.</summary>
public sealed class SceneUnload : ICustomWait
{
    internal SceneUnload(Scene? scene) => Scene = scene;

    public Scene? Scene { get; }

    public bool IsDone { get; private set; }

    bool ICustomWait.KeepWaiting => !IsDone;

    internal void Finish() => IsDone = true;
}
