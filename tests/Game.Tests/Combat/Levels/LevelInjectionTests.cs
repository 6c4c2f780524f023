/*
 * Checks that a component inside a placed level gets its [Inject] field filled from the scene's
 * container before its Awake runs. The installer binds one LevelService, the probe copies its
 * field on waking, and the test compares that copy with the bound instance.
 */
using Engine.Core;
using Engine.Injection;
using Engine.Templates;
using Vellox;

namespace Game.Tests.Combat.Levels;

public sealed class LevelService
{
}

/// <summary>A level piece that needs a scene service before it wakes.</summary>
public sealed class InjectedProbe : Component
{
    [Inject]
    internal LevelService? _service = null;

    public LevelService? SeenAtAwake { get; private set; }

    /// <summary>
    /// Keeps what the field held at this moment. If injection came after Awake, this would stay
    /// null even though the field was filled later.
    /// </summary>
    protected override void Awake() => SeenAtAwake = _service;
}

public sealed class LevelInjectionTests
{
    private sealed class ServiceInstaller(LevelService service) : IInstaller
    {
        public void Install(DiContainer container) => container.Bind<LevelService>().FromInstance(service);
    }

    [Fact]
    public void Level_components_are_injected_by_the_scene_container_before_they_wake()
    {
        var service = new LevelService();
        var world = new World();
        LevelsManager? manager = null;
        world.RegisterScene("Game", scene =>
        {
            // The context is created before the manager is added, so the container exists when the
            // level is placed.
            SceneContext.Create(scene, new ServiceInstaller(service));
            manager = scene.CreateObject("Levels").AddComponent<LevelsManager>();
            scene.CreateObject("Visuals").AddComponent<LevelVisualManager>();
        });
        world.LoadScene("Game");
        world.Tick(0.02);

        var template = Template.FromBuilder("Injected", root =>
        {
            root.AddComponent<LevelController>();
            var piece = new SceneObject("Piece");
            piece.AddComponent<InjectedProbe>();
            piece.Transform.SetParent(root.Transform, worldPositionStays: false);
        });
        manager!.SetLevel(template, null);

        // No level was live, so the new one is already in place when SetLevel returns.
        var probe = manager.CurrentLevel!.GetComponentInChildren<InjectedProbe>()!;
        Assert.Same(service, probe.SeenAtAwake);
    }
}
