/*
 * Checks how a SceneContext prepares a scene: installers bind, NonLazy services are built,
 * components are injected, and only then does anything wake. Load registers a build callback and
 * loads the scene, so objects and the context are created inside the callback and the results are
 * read after it. A shared Journal collects lines from installers, services and components, which
 * makes the order of events visible. The last test covers templates that are instantiated through
 * the container of a running scene.
 */
using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Logging;
using Engine.Templates;

namespace Engine.Tests.Injection;

public class SceneContextTests
{
    /// <summary>What happened, in order, across the scene's services and components.</summary>
    public sealed class Journal
    {
        public List<string> Lines { get; } = [];
    }

    public sealed class Manager : Component
    {
        [Inject] private Journal _journal = null!;

        /// <summary>
        /// Uses the injected journal directly, so waking before injection would fail here with a
        /// null reference.
        /// </summary>
        protected internal override void Awake() => _journal.Lines.Add("Manager.Awake");
    }

    /// <summary>Built by the container; injected right after it is made, like a streak counter that subscribes to the match.</summary>
    public sealed class Streak
    {
        private readonly Journal _journal;

        public Streak(Journal journal)
        {
            _journal = journal;
            journal.Lines.Add("Streak built");
        }

        public Manager? Manager { get; private set; }

        /// <summary>
        /// Runs after the constructor, which the journal shows as "Streak built" followed by
        /// "Streak.Init".
        /// </summary>
        [Inject]
        public void Init(Manager manager)
        {
            Manager = manager;
            _journal.Lines.Add("Streak.Init");
        }
    }

    public sealed class Provider : Component
    {
        [Inject] private Streak _streak = null!;
        [Inject] private Journal _journal = null!;

        public Streak Streak => _streak;

        public bool SawStreakAtAwake { get; private set; }

        protected internal override void Awake()
        {
            // Taken during Awake, because a look at the field after loading could not tell early
            // injection from late.
            SawStreakAtAwake = _streak is not null;
            _journal.Lines.Add($"{Name}.Awake");
        }
    }

    public sealed class Eager
    {
        public Eager(Journal journal) => journal.Lines.Add("Eager built");
    }

    public sealed class GameplayInstaller : MonoInstaller
    {
        /// <summary>
        /// Set by hand while the scene is built, since these are the very objects that the
        /// installer binds and no binding exists yet to supply them.
        /// </summary>
        public Manager Manager = null!;
        public Journal Journal = null!;

        public override void InstallBindings()
        {
            Journal.Lines.Add("GameplayInstaller");
            Container.Bind<Journal>().FromInstance(Journal).AsSingle();
            Container.Bind<Manager>().FromInstance(Manager).AsSingle();
            Container.Bind<Streak>().AsSingle();
        }
    }

    /// <summary>
    /// A plain installer, not a component. It gets its journal through its constructor and is
    /// passed to the context as an extra one.
    /// </summary>
    public sealed class LateInstaller(Journal journal) : Installer
    {
        public override void InstallBindings()
        {
            journal.Lines.Add("LateInstaller");
            Container.Bind<Eager>().AsSingle().NonLazy();
        }
    }

    /// <summary>
    /// The callback runs inside LoadScene, and the context has finished its work by the time this
    /// returns.
    /// </summary>
    private static (World World, Scene Scene) Load(Action<Scene> build)
    {
        var world = new World();
        world.RegisterScene("Game", build);
        var scene = world.LoadScene("Game");
        return (world, scene);
    }

    [Fact]
    public void The_scene_is_installed_and_injected_before_anything_in_it_wakes()
    {
        var journal = new Journal();
        Provider enemy = null!, bots = null!, hidden = null!;
        Manager manager = null!;
        var (_, scene) = Load(scene =>
        {
            manager = scene.CreateObject("Manager").AddComponent<Manager>();
            enemy = scene.CreateObject("Enemy").AddComponent<Provider>();
            var holder = scene.CreateObject("Holder");
            // An object under an inactive parent does not wake, but it must still be injected, so
            // that it is ready if it is activated later.
            holder.SetActive(false);
            hidden = new SceneObject("Hidden").AddComponent(new Provider());
            hidden.Transform.SetParent(holder.Transform);
            bots = scene.CreateObject("Bots").AddComponent<Provider>();

            var installers = scene.CreateObject("Installers").AddComponent<GameplayInstaller>();
            installers.Manager = manager;
            installers.Journal = journal;
            SceneContext.Create(scene, installers, new LateInstaller(journal));
            // Written while the scene is still being built. Creating the context does not run the
            // installers, so IsPrepared is false at this point.
            journal.Lines.Add($"built, prepared: {SceneContext.Of(scene)!.IsPrepared}");
        });

        // Installers run in the order they were passed. Eager follows them because it is NonLazy,
        // while Streak waits until a Provider needs it. The components wake last, in the order
        // they were created, and Hidden is missing because it never woke.
        Assert.Equal(
            ["built, prepared: False", "GameplayInstaller", "LateInstaller", "Eager built", "Streak built", "Streak.Init", "Manager.Awake", "Enemy.Awake", "Bots.Awake"],
            journal.Lines);
        Assert.True(enemy.SawStreakAtAwake);
        Assert.Same(enemy.Streak, bots.Streak);
        // The manager made in the scene reaches Streak through its binding, so a service built by
        // the container can hold a scene component.
        Assert.Same(manager, enemy.Streak.Manager);
        Assert.Same(enemy.Streak, hidden.Streak);
        Assert.False(hidden.SawStreakAtAwake);
        Assert.True(SceneContext.Of(scene)!.IsPrepared);
    }

    public interface IMissing;

    public sealed class Broken : Component
    {
        [Inject] private IMissing _foo = null!;

        public IMissing Foo => _foo;
    }

    public sealed class Fine : Component
    {
        [Inject] public DiContainer Container = null!;
    }

    [Fact]
    public void A_missing_binding_in_the_scene_is_logged_and_the_rest_of_the_scene_is_still_injected()
    {
        using var capture = Log.Capture();
        Fine fine = null!;
        var (_, scene) = Load(scene =>
        {
            // The failing object is created ahead of Fine, so a filled Fine shows that injection
            // carried on past the error.
            scene.CreateObject("ObjectName").AddComponent<Broken>();
            fine = scene.CreateObject("Fine").AddComponent<Fine>();
            SceneContext.Create(scene);
        });

        Assert.True(capture.Contains(LogLevel.Error, "No binding for IMissing, needed by field _foo of Broken on 'ObjectName'"));
        Assert.Same(SceneContext.ContainerOf(scene), fine.Container);
        // A scene object leads to the same container as the scene it belongs to.
        Assert.Same(fine.Container, SceneContext.ContainerOf(fine.SceneObject));
    }

    [Fact]
    public void A_context_must_join_the_scene_while_it_is_built()
    {
        var world = new World();
        // CreateScene gives a scene that is already live, so there is no build step left for a
        // context to join.
        var activated = world.CreateScene("Live");
        var error = Assert.Throws<InvalidOperationException>(() => SceneContext.Create(activated));
        Assert.Contains("already activated", error.Message);

        using var capture = Log.Capture();
        // AddComponent does not throw here but logs an error, so the capture has to be open before
        // the call.
        activated.CreateObject("Plain").AddComponent<SceneContext>();
        Assert.True(capture.Contains(LogLevel.Error, "SceneContext on 'Plain' was added with AddComponent"));

        Exception? second = null;
        world.RegisterScene("Two", scene =>
        {
            SceneContext.Create(scene);
            // The exception is caught inside the callback, which lets the load finish and leaves
            // the checking to the test.
            second = Record.Exception(() => SceneContext.AddTo(scene.CreateObject("Second")));
        });
        world.LoadScene("Two");
        Assert.Contains("already has a SceneContext on 'SceneContext'", Assert.IsType<InvalidOperationException>(second).Message);
    }

    public sealed class Bullet : Component
    {
        [Inject] public Journal Journal = null!;

        public bool InjectedAtAwake { get; private set; }

        public Vector3 PositionAtAwake { get; private set; }

        protected internal override void Awake()
        {
            InjectedAtAwake = Journal is not null;
            // Records the position at the moment of waking, so placing the object only after Awake
            // would be noticed.
            PositionAtAwake = Transform.Position;
        }
    }

    public sealed class Tracer : Component
    {
        [Inject] public Journal Journal = null!;

        public bool InjectedAtAwake { get; private set; }

        protected internal override void Awake() => InjectedAtAwake = Journal is not null;
    }

    [Fact]
    public void A_template_instantiated_through_the_container_is_injected_before_it_wakes()
    {
        var journal = new Journal();
        var (_, scene) = Load(scene =>
        {
            var context = SceneContext.Create(scene);
            // Bindings can also be made directly on the context's container while the scene is
            // built, without an installer.
            context.Container.Bind<Journal>().FromInstance(journal);
            scene.CreateObject("bullets");
        });
        var container = SceneContext.ContainerOf(scene)!;
        // The context's own object is root 0, because Create ran first, so "bullets" is root 1.
        var holder = scene.GetRoot(1).Transform;
        holder.Position = new Vector3(10, 0, 0);
        var template = Template.FromBuilder("Bullet", root =>
        {
            root.AddComponent<Bullet>();
            // Puts a component on a child, so the test also shows that injection goes below the
            // root of the template.
            new SceneObject("Trail").AddComponent(new Tracer()).Transform.SetParent(root.Transform);
        });

        // The position is in world space. The holder sits at x = 10, so a local reading would have
        // put the bullet at (11, 2, 3).
        var bullet = container.InstantiateTemplate<Bullet>(template, holder, new Vector3(1, 2, 3), Quaternion.Identity);
        var again = container.InstantiateTemplate(template, scene).GetComponent<Bullet>()!;

        Assert.True(bullet.InjectedAtAwake);
        Assert.True(bullet.GetComponentInChildren<Tracer>()!.InjectedAtAwake);
        Assert.Equal(new Vector3(1, 2, 3), bullet.PositionAtAwake);
        Assert.Same(holder, bullet.Transform.Parent);
        Assert.NotSame(bullet, again);
        Assert.True(again.InjectedAtAwake);
        // Tracer exists only on the child, and the typed call wants its component on the root, so
        // it throws instead of searching further down.
        Assert.Throws<InvalidOperationException>(() => container.InstantiateTemplate<Tracer>(template, holder));
    }
}
