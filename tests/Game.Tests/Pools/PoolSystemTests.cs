/*
 * Tests the pool system end to end: templates are registered with InitPool, copies are taken with
 * Spawn and given back with Despawn. The constructor builds a fresh world, container and pool
 * system, and xUnit runs it for each test, so no pool carries over. Marker records the pool's
 * callbacks in order, and the shared Effects object counts the copies made, which together show
 * whether a copy was created, reused or destroyed. A template must be registered before it is
 * spawned; otherwise Spawn logs an error and returns null.
 */
using Brantle.PoolSystem;
using Engine.Core;
using Engine.Injection;
using Engine.Logging;
using Engine.Rendering;
using Engine.Templates;

namespace Game.Tests.Pools;

public class PoolSystemTests
{
    public sealed class Effects
    {
        public int Made;
    }

    /// <summary>A pooled marker that needs a scene service at creation, and notes what the pool tells it.</summary>
    public sealed class Marker : Component, IPoolableItem
    {
        /// <summary>
        /// Filled by the container, not by code here, so it is set only on copies that the
        /// container has injected.
        /// </summary>
        [Inject] private Effects _effects = null!;

        public bool HadEffectsAtAwake { get; private set; }

        public List<string> Calls { get; } = [];

        public void CreateByPool() => Calls.Add("create");

        public void GetByPool() => Calls.Add("get");

        public void ReleaseByPool() => Calls.Add("release");

        public void DestroyByPool() => Calls.Add("destroy");

        protected override void Awake()
        {
            // Recorded before the increment, because the increment throws when nothing was
            // injected.
            HadEffectsAtAwake = _effects is not null;
            _effects!.Made++;
        }
    }

    private readonly World _world = new();
    private readonly DiContainer _container = new();
    private readonly Effects _effects = new();
    private readonly SceneObject _holder;
    private readonly PoolSystem _pools;

    public PoolSystemTests()
    {
        _holder = _world.CreateObject("Pooled");
        var installer = _world.CreateObject("Installers").AddComponent<PoolInstaller>();
        // Set before Install, so the holder is in place whenever the installer's bindings need it.
        installer.defaultPoolHolder = _holder.Transform;
        // Bound as one instance, so the count the test reads is the same one that each injected
        // Marker raises.
        _container.Bind<Effects>().FromInstance(_effects);
        _container.Install(installer);
        _pools = _container.Resolve<PoolSystem>();
    }

    /// <summary>
    /// Each call builds a separate template, and pools are looked up by template, so a test must
    /// keep the one it registered and spawn with that.
    /// </summary>
    private static Template MarkerTemplate() => Template.FromBuilder("Marker", root => root.AddComponent<Marker>());

    private static PoolConfig Config(Template template, int amount, PoolType type = PoolType.Stack) =>
        new() { Template = template, PooledAmount = amount, PoolType = type };

    /// <summary>
    /// Three copies fit within the ten allowed, so the second round must reuse them: Made stays 3
    /// and "create" appears once in each list. The two rounds are compared as sets because a stack
    /// hands copies back in another order.
    /// </summary>
    [Theory]
    [InlineData(PoolType.Stack)]
    [InlineData(PoolType.LinkedList)]
    public void Copies_are_injected_before_they_wake_and_reused_once_given_back(PoolType type)
    {
        var template = MarkerTemplate();
        _pools.InitPool<Marker>(Config(template, 10, type));

        var first = Enumerable.Range(0, 3).Select(_ => _pools.Spawn<Marker>(template)!).ToList();
        foreach (var marker in first)
            _pools.Despawn(marker);
        var second = Enumerable.Range(0, 3).Select(_ => _pools.Spawn<Marker>(template)!).ToList();

        Assert.All(first, m => Assert.True(m.HadEffectsAtAwake));
        Assert.All(first, m => Assert.Same(_holder.Transform, m.Transform.Parent));
        Assert.Equal(3, _effects.Made);
        Assert.Equal(first.ToHashSet(), second.ToHashSet());
        Assert.All(second, m => Assert.Equal(["create", "get", "release", "get"], m.Calls));
    }

    /// <summary>
    /// The second InitPool call must change nothing. With its amount of 10 both copies would be
    /// kept; with the first amount of 1, giving back b overflows the pool and destroys it.
    /// </summary>
    [Fact]
    public void The_first_registration_of_a_template_wins()
    {
        var template = MarkerTemplate();
        _pools.InitPool<Marker>(Config(template, 1));
        _pools.InitPool<Marker>(Config(template, 10, PoolType.LinkedList));

        var a = _pools.Spawn<Marker>(template)!;
        var b = _pools.Spawn<Marker>(template)!;
        _pools.Despawn(a);
        _pools.Despawn(b);

        // Only the first config's single idle copy is kept.
        Assert.Contains("destroy", b.Calls);
    }

    [Fact]
    public void A_surplus_copy_is_dropped_and_destroyed()
    {
        var template = MarkerTemplate();
        _pools.InitPool<Marker>(Config(template, 1));
        var kept = _pools.Spawn<Marker>(template)!;
        var surplus = _pools.Spawn<Marker>(template)!;

        _pools.Despawn(kept);
        _pools.Despawn(surplus);
        // Gives the world a frame to carry out the destruction before IsAlive and the child count
        // are read.
        _world.Tick(0.016);

        // The surplus copy still hears "release" before "destroy", so cleanup done on release also
        // runs for copies that are not kept.
        Assert.Equal(["create", "get", "release", "destroy"], surplus.Calls);
        Assert.False(surplus.IsAlive);
        Assert.Equal(1, _holder.Transform.ChildCount);
        Assert.Same(kept, _pools.Spawn<Marker>(template));
        // The pool is empty again after the line above, so this spawn has to make a new copy and
        // must not bring back the destroyed one.
        Assert.NotSame(surplus, _pools.Spawn<Marker>(template));
    }

    /// <summary>
    /// Neither mistake throws: each logs the name of the template or object concerned, and an
    /// object that belongs to no pool is not destroyed.
    /// </summary>
    [Fact]
    public void Unknown_templates_and_foreign_objects_are_logged_and_left_alone()
    {
        using var log = Log.Capture();
        var stranger = Template.FromBuilder("Stranger", root => root.AddComponent<Marker>());
        var loose = _world.CreateObject("Loose").AddComponent<Marker>();

        Assert.Null(_pools.Spawn<Marker>(stranger));
        _pools.Despawn(loose);

        Assert.True(log.Contains(LogLevel.Error, "Stranger has no initialized pool"));
        Assert.True(log.Contains(LogLevel.Error, "Loose has no initialized pool"));
        Assert.True(loose.IsAlive);
    }

    [Fact]
    public void A_pooled_particle_plays_when_spawned_and_goes_back_when_it_stops()
    {
        var effects = new List<ParticleSystem>();
        var template = Template.FromBuilder("Hit", root =>
        {
            var particles = root.AddComponent(new ParticleSystem
            {
                Duration = 0.1f,
                StartLifetime = 0.2f,
                RateOverTime = 0f,
                Bursts = { new ParticleBurst(0f, 5) },
            });
            // The builder runs once for each copy made, so the length of this list tells how many
            // copies exist.
            effects.Add(particles);
            root.AddComponent(new PoolableParticle { particleSystem = particles });
        });
        _pools.InitPool<PoolableParticle>(Config(template, 10));

        var hits = Enumerable.Range(0, 3).Select(_ => _pools.Spawn<PoolableParticle>(template)!).ToList();
        _world.Tick(0.05f);
        Assert.All(effects, p => Assert.True(p.ParticleCount > 0));
        // Ten ticks of 0.05 add 0.5 seconds, well past the 0.1 of emission plus 0.2 of particle
        // life. The test does not call Despawn; the effect must give itself back when it stops.
        for (var i = 0; i < 10; i++)
            _world.Tick(0.05f);
        Assert.All(hits, h => Assert.False(h.SceneObject.ActiveSelf));

        var again = Enumerable.Range(0, 3).Select(_ => _pools.Spawn<PoolableParticle>(template)!).ToList();
        _world.Tick(0.05f);

        Assert.Equal(3, effects.Count);
        Assert.Equal(hits.ToHashSet(), again.ToHashSet());
        Assert.All(again, h => Assert.True(h.SceneObject.ActiveSelf));
        // A reused effect has to start over from its burst at time 0; one that merely became
        // active again would show no particles.
        Assert.All(effects, p => Assert.True(p.IsPlaying && p.ParticleCount > 0));
    }

    /// <summary>Takes its own object out of the game as it wakes, as a duplicate guard would.</summary>
    public sealed class SelfDestroying : Component
    {
        /// <summary>
        /// Runs while the copy is still being made, so the pool is left holding an object that is
        /// already dead.
        /// </summary>
        protected override void Awake() => SceneObject.Destroy();
    }

    [Fact]
    public async Task A_template_whose_copies_die_as_they_are_made_hands_out_nothing_instead_of_hanging()
    {
        var template = Template.FromBuilder("Doomed", root => root.AddComponent<SelfDestroying>());
        _pools.InitPool<SelfDestroying>(Config(template, 5));
        using var log = Log.Capture();

        // Off the test's thread only so that a regression fails here instead of hanging the run.
        var spawn = Task.Run(() => _pools.Spawn<SelfDestroying>(template));
        var first = await Task.WhenAny(spawn, Task.Delay(TimeSpan.FromSeconds(30)));

        Assert.True(ReferenceEquals(spawn, first), "Spawn kept making copies that die");
        // Reached only once the task has finished, so this await cannot block, and it rethrows
        // anything Spawn threw.
        Assert.Null(await spawn);
        Assert.True(log.Contains(LogLevel.Error, "Doomed"));
    }

    /// <summary>
    /// The holder is built directly to show that the type is checked on construction, before any
    /// copy is asked for. 9 is cast in to stand for a value outside the enum.
    /// </summary>
    [Fact]
    public void An_unknown_pool_type_is_refused_by_name()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new PoolHolder<Marker>(_container, Config(MarkerTemplate(), 1, (PoolType)9), _holder.Transform));
        Assert.Contains("PoolType", error.Message, StringComparison.Ordinal);
    }
}
