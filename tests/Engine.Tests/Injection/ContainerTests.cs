/*
 * Pins how the container binds, builds and injects objects, and the wording of its errors. Each
 * test makes its own DiContainer, binds small nested classes to it and then calls Resolve,
 * Instantiate or Inject. The nested classes record what happened to them, such as the constructor
 * chosen or the order of calls, and the tests read those records. Resolve answers from bindings,
 * while Instantiate builds a class that need not be bound and takes its dependencies from them.
 * Many error messages are compared word for word, so rewording one means changing the test too.
 */
using Engine.Core;
using Engine.Injection;

namespace Engine.Tests.Injection;

public class ContainerTests
{
    public interface IService;

    public interface IOther;

    public sealed class Service : IService, IOther;

    public class Base
    {
        /// <summary>
        /// Reflection on a derived type does not return the private fields of its base classes, so
        /// the container has to walk up the hierarchy to find this one.
        /// </summary>
        [Inject] private IService _baseService = null!;

        public List<string> Calls { get; } = [];

        public IService BaseService => _baseService;

        /// <summary>
        /// Writes down whether the field and the argument were there at the time of the call, which
        /// shows that fields are filled before methods run.
        /// </summary>
        [Inject]
        private void InitBase(IOther other) => Calls.Add($"base:{_baseService is not null}:{other is not null}");
    }

    public sealed class Derived : Base
    {
        /// <summary>
        /// The field is readonly and still has to be filled after the constructor has run.
        /// </summary>
        [Inject] private readonly IOther _other = null!;

        public Derived(DiContainer container) => Container = container;

        public DiContainer Container { get; }

        public IOther Other => _other;

        [Inject]
        public void InitDerived() => Calls.Add($"derived:{_other is not null}");
    }

    [Fact]
    public void Fills_constructor_then_fields_including_inherited_private_ones_then_methods_base_first()
    {
        var container = new DiContainer();
        // One Service stands behind both interfaces, which is why the base field and the derived
        // field are expected to hold the same object.
        container.BindInterfacesTo<Service>().AsSingle();

        var made = container.Instantiate<Derived>();

        Assert.Same(container, made.Container);
        Assert.NotNull(made.BaseService);
        Assert.Same(made.BaseService, made.Other);
        // The base method comes first, so a derived method can rely on what its base has set up.
        Assert.Equal(["base:True:True", "derived:True"], made.Calls);
    }

    public sealed class Counter
    {
        public int Inits;
        public IService? Service;

        /// <summary>
        /// Counts its calls, so a second injection of a shared instance shows up as 2.
        /// </summary>
        [Inject]
        public void Init(IService service)
        {
            Service = service;
            Inits++;
        }
    }

    public sealed class NeedsCounter
    {
        [Inject] public Counter Counter = null!;
    }

    [Fact]
    public void A_single_binding_is_built_once_on_first_use_and_shared_and_its_injection_method_runs_once()
    {
        var container = new DiContainer();
        container.Bind<IService>().FromInstance(new Service());
        container.Bind<Counter>().AsSingle();

        // NeedsCounter has no binding, so each call makes a new object, but both receive the one
        // bound Counter.
        var a = container.Instantiate<NeedsCounter>();
        var b = container.Instantiate<NeedsCounter>();

        Assert.Same(a.Counter, b.Counter);
        Assert.Same(a.Counter, container.Resolve<Counter>());
        Assert.Equal(1, a.Counter.Inits);
        Assert.Same(container.Resolve<IService>(), a.Counter.Service);
    }

    [Fact]
    public void Interface_bindings_answer_with_the_same_instance_and_self_only_when_asked()
    {
        var container = new DiContainer();
        container.BindInterfacesAndSelfTo<Service>().AsSingle();
        Assert.Same(container.Resolve<Service>(), container.Resolve<IService>());
        Assert.Same(container.Resolve<IService>(), container.Resolve<IOther>());

        var interfacesOnly = new DiContainer();
        interfacesOnly.BindInterfacesTo<Service>().AsSingle();
        Assert.Same(interfacesOnly.Resolve<IService>(), interfacesOnly.Resolve<IOther>());
        // Only the interfaces were bound, so the class itself is unknown here, and TryResolve
        // answers with null where Resolve would throw.
        Assert.Null(interfacesOnly.TryResolve<Service>());
    }

    /// <summary>
    /// Takes two strings with a service between them, so the arguments can't be matched by position
    /// alone.
    /// </summary>
    public sealed class Factory(string slotSet, int capacity, IService service, string second)
    {
        public string SlotSet { get; } = slotSet;
        public int Capacity { get; } = capacity;
        public IService Service { get; } = service;
        public string Second { get; } = second;
    }

    [Fact]
    public void Arguments_are_matched_by_type_in_order_and_the_rest_resolved()
    {
        var container = new DiContainer();
        container.BindInterfacesTo<Service>().AsSingle();
        // The strings go to the string parameters in the order given, "slots" to slotSet and
        // "extra" to second, and 7 goes to the int. The service parameter matches no argument and
        // is resolved.
        container.Bind<Factory>().AsSingle().WithArguments("slots", 7, "extra");

        var factory = container.Resolve<Factory>();

        Assert.Equal(("slots", 7, "extra"), (factory.SlotSet, factory.Capacity, factory.Second));
        Assert.Same(container.Resolve<IService>(), factory.Service);

        // Arguments passed here fill a new object and have nothing to do with those stored in the
        // binding.
        var direct = container.Instantiate<Factory>("a", 1, "b");
        Assert.Equal(("a", 1, "b"), (direct.SlotSet, direct.Capacity, direct.Second));
    }

    [Fact]
    public void An_argument_nothing_takes_is_an_error()
    {
        var container = new DiContainer();
        container.BindInterfacesTo<Service>().AsSingle();
        // The two strings and the int are used up, which leaves 2.5f with no float parameter to go
        // to. It is reported instead of being dropped.
        var error = Assert.Throws<InjectionException>(() => container.Instantiate<Factory>("a", 1, "b", 2.5f));
        Assert.Contains("Factory took no parameter or [Inject] member for the argument(s) of type Single", error.Message);
    }

    public sealed class Noted
    {
        public Noted(List<string> log) => log.Add("built");
    }

    [Fact]
    public void Lazy_bindings_wait_for_first_use_and_NonLazy_ones_are_built_by_the_pass()
    {
        var log = new List<string>();
        var lazy = new DiContainer();
        lazy.Bind<List<string>>().FromInstance(log);
        lazy.Bind<Noted>().AsSingle();
        // The pass skips this binding because it is not marked NonLazy, so the log stays empty
        // until the first Resolve.
        lazy.ResolveNonLazy();
        Assert.Empty(log);
        lazy.Resolve<Noted>();
        lazy.Resolve<Noted>();
        Assert.Equal(["built"], log);

        var eagerLog = new List<string>();
        var eager = new DiContainer();
        eager.Bind<List<string>>().FromInstance(eagerLog);
        eager.Bind<Noted>().AsSingle().NonLazy();
        // Marking a binding NonLazy builds nothing by itself; the object appears when the pass
        // runs.
        Assert.Empty(eagerLog);
        eager.ResolveNonLazy();
        // A second pass finds the instance already built and must not build another.
        eager.ResolveNonLazy();
        Assert.Equal(["built"], eagerLog);
    }

    public sealed class Bar : Component
    {
        [Inject] private IService _foo = null!;

        public IService Foo => _foo;
    }

    public sealed class WithMethod
    {
        [Inject]
        public void Construct(IService service) => _ = service;
    }

    public sealed class NeedsService(IService service)
    {
        public IService Service { get; } = service;
    }

    public sealed class Outer
    {
        [Inject] public NeedsService Inner = null!;
    }

    /// <summary>
    /// The text after the missing type runs from the innermost need outwards. In the chain case
    /// that is the constructor parameter, then the field that wanted NeedsService, then the call
    /// that started it all.
    /// </summary>
    public static TheoryData<string, string> MissingCases => new()
    {
        { "field", "No binding for IService, needed by field _foo of Bar on 'Hero'." },
        { "method", "No binding for IService, needed by parameter service of WithMethod.Construct, via Instantiate<WithMethod>()." },
        {
            "chain",
            "No binding for IService, needed by parameter service of NeedsService's constructor, via field Inner of Outer, via Instantiate<Outer>()."
        },
        { "resolve", "No binding for IService." },
    };

    [Theory]
    [MemberData(nameof(MissingCases))]
    public void A_missing_binding_names_the_type_and_what_needed_it(string kind, string message)
    {
        var container = new DiContainer();
        // NeedsService is bound but its IService is not, so the chain case fails one level below
        // the class asked for.
        container.Bind<NeedsService>().AsSingle();
        Action act = kind switch
        {
            "field" => () =>
            {
                // Bar is a component, so its message also names the scene object it sits on.
                var hero = new SceneObject("Hero");
                container.Inject(hero.AddComponent<Bar>());
            },
            "method" => () => container.Instantiate<WithMethod>(),
            "chain" => () => container.Instantiate<Outer>(),
            _ => () => container.Resolve<IService>(),
        };

        var error = Assert.Throws<InjectionException>(act);
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_type_is_bound_once_but_two_classes_may_share_an_interface_until_it_is_asked_for()
    {
        var container = new DiContainer();
        container.Bind<Service>().AsSingle();
        var twice = Assert.Throws<InjectionException>(() => container.Bind<Service>().FromInstance(new Service()));
        Assert.Equal("Service is already bound by Bind<Service>(); Bind<Service>() cannot bind it again.", twice.Message);
        // The class itself is already bound, so this fails as well, although neither interface was
        // bound before.
        Assert.Throws<InjectionException>(() => container.BindInterfacesAndSelfTo<Service>());

        container.BindInterfacesTo<Service>().AsSingle();
        container.BindInterfacesTo<OtherService>().AsSingle();
        // Only Service implements IOther, so this still has one answer while IService has two.
        Assert.NotNull(container.Resolve<IOther>());
        var ambiguous = Assert.Throws<InjectionException>(() => container.Resolve<IService>());
        // The list names just two bindings, which shows that the failed BindInterfacesAndSelfTo
        // above left no interface binding behind.
        Assert.Contains("IService is bound more than once (BindInterfacesTo<Service>(), BindInterfacesTo<OtherService>())", ambiguous.Message);
    }

    public sealed class OtherService : IService;

    /// <summary>
    /// CycleA, CycleB and CycleC each need the next one in their constructor, so none of them can
    /// be finished first.
    /// </summary>
    public sealed class CycleA(CycleB b)
    {
        public CycleB B { get; } = b;
    }

    public sealed class CycleB(CycleC c)
    {
        public CycleC C { get; } = c;
    }

    public sealed class CycleC(CycleA a)
    {
        public CycleA A { get; } = a;
    }

    public sealed class FieldLoopA
    {
        [Inject] public FieldLoopB B = null!;
    }

    public sealed class FieldLoopB
    {
        [Inject] public FieldLoopA A = null!;
    }

    [Fact]
    public void A_constructor_cycle_throws_with_the_chain_but_fields_may_point_back()
    {
        var container = new DiContainer();
        container.Bind<CycleA>().AsSingle();
        container.Bind<CycleB>().AsSingle();
        container.Bind<CycleC>().AsSingle();
        // The chain starts at the class that was asked for and ends where that class comes up
        // again, so asking for CycleB gives B, C, A, B.
        var error = Assert.Throws<InjectionException>(() => container.Resolve<CycleB>());
        Assert.Contains("Cycle while building CycleB: CycleB -> CycleC -> CycleA -> CycleB", error.Message);

        container.Bind<FieldLoopA>().AsSingle();
        container.Bind<FieldLoopB>().AsSingle();
        // Fields are filled after the object exists, so while FieldLoopB is being injected it can
        // be handed the FieldLoopA that is still in progress. That needs the instance to be
        // remembered before its fields are filled.
        var a = container.Resolve<FieldLoopA>();
        Assert.Same(a, a.B.A);
    }

    public sealed class Marked
    {
        public Marked() => Used = "none";

        /// <summary>
        /// This constructor is neither the narrowest nor the widest, so only the attribute can
        /// explain why it is picked.
        /// </summary>
        [Inject]
        public Marked(IService service) => Used = "marked";

        public Marked(IService service, IOther other) => Used = "widest";

        public string Used { get; }
    }

    public sealed class Widest
    {
        public Widest(IService service) => Used = "one";

        public Widest(IService service, IOther other) => Used = "two";

        public string Used { get; }
    }

    public sealed class OnlyPublic
    {
        public OnlyPublic(IService service) => Used = "public";

        /// <summary>
        /// Wider than the public constructor, and passed over because it is private.
        /// </summary>
        private OnlyPublic(IService service, IOther other) => Used = "private";

        public string Used { get; }
    }

    /// <summary>
    /// Both constructors take one parameter, so width can't decide. The container has to refuse
    /// even though both parameters could be resolved.
    /// </summary>
    public sealed class Tie
    {
        public Tie(IService service) => _ = service;

        public Tie(IOther other) => _ = other;
    }

    [Fact]
    public void The_constructor_is_the_marked_one_else_the_only_public_one_else_the_widest()
    {
        var container = new DiContainer();
        container.BindInterfacesTo<Service>().AsSingle();

        Assert.Equal("marked", container.Instantiate<Marked>().Used);
        Assert.Equal("two", container.Instantiate<Widest>().Used);
        Assert.Equal("public", container.Instantiate<OnlyPublic>().Used);
        var tie = Assert.Throws<InjectionException>(() => container.Instantiate<Tie>());
        Assert.Contains("Tie cannot be built: it has 2 public constructors with 1 parameters; mark one with [Inject]", tie.Message);
    }

    public sealed class Optional
    {
        [Inject(Optional = true)] public IService? Service;
        [Inject] public DiContainer Container = null!;
        public string Label = "";

        /// <summary>
        /// No string is bound, so the parameter falls back to its default instead of raising a
        /// missing binding error.
        /// </summary>
        [Inject]
        public void Init(string label = "default") => Label = label;
    }

    [Fact]
    public void Optional_points_and_default_parameters_take_what_is_there_and_the_container_answers_for_itself()
    {
        var parent = new DiContainer();
        var child = new DiContainer(parent);
        var made = child.Instantiate<Optional>();
        Assert.Null(made.Service);
        Assert.Equal("default", made.Label);
        // The container injects itself, so an object made by the child gets the child and not its
        // parent.
        Assert.Same(child, made.Container);

        // The binding is added to the parent after the child was made, and the child still finds
        // it, because the lookup goes to the parent when the object is built.
        parent.BindInterfacesTo<Service>().AsSingle();
        Assert.Same(parent.Resolve<IService>(), child.Instantiate<Optional>().Service);
    }

    [Fact]
    public void A_binding_to_a_missing_instance_is_reported_when_it_is_asked_for()
    {
        var container = new DiContainer();
        // A null instance is accepted while binding. The error comes from the first Resolve that
        // needs it, and it names the binding at fault instead of claiming that there is none.
        container.Bind<IService>().FromInstance(null);
        container.Bind<NeedsService>().AsSingle();
        var error = Assert.Throws<InjectionException>(() => container.Resolve<NeedsService>());
        Assert.StartsWith("Bind<IService>() was given no instance, needed by parameter service of NeedsService's constructor", error.Message);
    }

    [Fact]
    public void An_object_is_injected_once_however_often_it_is_asked()
    {
        var container = new DiContainer();
        container.BindInterfacesTo<Service>().AsSingle();
        var counter = new Counter();
        container.Bind<Counter>().FromInstance(counter);

        // Inject reaches the object before Resolve does, so both paths have to share one record of
        // what has already been injected.
        container.Inject(counter);
        container.Resolve<Counter>();
        container.Inject(counter);

        Assert.Equal(1, counter.Inits);
    }

    public sealed class Throws
    {
        public Throws() => throw new IOException("disk gone");
    }

    [Fact]
    public void A_failing_constructor_is_reported_with_the_class_and_the_reason()
    {
        var container = new DiContainer();
        var error = Assert.Throws<InjectionException>(() => container.Instantiate<Throws>());
        Assert.Equal("The constructor of Throws failed: disk gone", error.Message);
        // The inner exception has to be the IOException itself and not a wrapper that reflection
        // puts around it.
        Assert.IsType<IOException>(error.InnerException);
    }
}
