using Engine.Core;
using Engine.Logging;

namespace Engine.Injection;

/// <summary>
/// The composition root of one scene. Added with <see cref="AddTo"/> (or <see cref="Create"/>) while the scene is
/// being built, it prepares the scene just before it activates: runs its installers in order, builds the NonLazy
/// bindings, then injects every component of the scene, inactive ones included, in hierarchy order. Only then does
/// anything in the scene wake. A failure is logged and the pass goes on with the next installer or component.
/// Objects made later get injection through <see cref="DiContainer.InstantiateTemplate(Templates.Template, Transform)"/>.
/// </summary>
public sealed class SceneContext : Component
{
    private DiContainer? _container;
    private Scene? _scene;

    /// <summary>Run in this order when the scene is prepared.</summary>
    public List<IInstaller> Installers { get; } = [];

    /// <summary>A container to fall back on (project-wide services); set before <see cref="Container"/> is first used.</summary>
    public DiContainer? ParentContainer { get; set; }

    public DiContainer Container => _container ??= new DiContainer(ParentContainer);

    /// <summary>The installers have run and the scene has been injected.</summary>
    public bool IsPrepared { get; private set; }

    /// <summary>Makes a root object "SceneContext" in a scene that is being built, with the context on it.</summary>
    public static SceneContext Create(Scene scene, params IInstaller[] installers)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(installers);
        CheckBuilding(scene, "SceneContext");
        var context = AddTo(scene.CreateObject("SceneContext"));
        context.Installers.AddRange(installers);
        return context;
    }

    /// <summary>Adds the context to an object of a scene that is being built (loaded, not yet activated).</summary>
    public static SceneContext AddTo(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var scene = obj.Scene ?? throw new InvalidOperationException($"'{obj.Name}' is in no scene; a SceneContext goes on an object of the scene it prepares.");
        CheckBuilding(scene, obj.Name);
        if (scene.Services.TryGet<SceneContext>(out var other) && other.IsAlive)
            throw new InvalidOperationException($"Scene '{scene.Name}' already has a SceneContext on '{other.Name}'.");
        var context = obj.AddComponent<SceneContext>();
        context._scene = scene;
        scene.Services.Set(context);
        scene.AddBeforeActivation(context.Prepare);
        return context;
    }

    public static SceneContext? Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Services.TryGet<SceneContext>(out var context) && context.IsAlive ? context : null;
    }

    /// <summary>The container of a scene, or null when it has no context.</summary>
    public static DiContainer? ContainerOf(Scene scene) => Of(scene)?.Container;

    /// <summary>The container of the scene an object is in, or null.</summary>
    public static DiContainer? ContainerOf(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.Scene is { } scene ? ContainerOf(scene) : null;
    }

    protected internal override void Awake()
    {
        if (_scene is null)
            Log.Error($"SceneContext on '{Name}' was added with AddComponent, so it prepared nothing; add it with SceneContext.AddTo while the scene is built.");
    }

    protected internal override void OnDestroy()
    {
        if (_scene is not null && _scene.Services.TryGet<SceneContext>(out var context) && ReferenceEquals(context, this))
            _scene.Services.Remove<SceneContext>();
    }

    private static void CheckBuilding(Scene scene, string what)
    {
        if (scene.IsActivated || !scene.IsLoaded)
            throw new InvalidOperationException($"Cannot prepare scene '{scene.Name}' from '{what}': it is {(scene.IsLoaded ? "already activated" : "not loaded")}; add the SceneContext while the scene is built.");
    }

    private void Prepare(Scene scene)
    {
        var container = Container;
        foreach (var installer in Installers)
        {
            try
            {
                container.Install(installer);
            }
            catch (Exception e)
            {
                Report(e, $"Installer {installer.GetType().Name} of scene '{scene.Name}' failed");
            }
        }

        container.ResolveNonLazy((e, binding) => Report(e, $"{binding} of scene '{scene.Name}' failed"));
        foreach (var root in scene.GetRootObjects())
            container.InjectTree(root, (e, component) => Report(e, $"Injecting {component.GetType().Name} on '{component.Name}' failed"));
        IsPrepared = true;
    }

    private static void Report(Exception e, string context)
    {
        if (e is InjectionException)
            Log.Error($"{context}: {e.Message}");
        else
            Log.Exception(e, context);
    }
}
