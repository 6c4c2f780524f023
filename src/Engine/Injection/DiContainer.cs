/*
 * Maps contract types to shared instances, builds them on first use and fills the [Inject] members
 * of objects made elsewhere. A request goes from ResolveFor to Find, which picks the nearest
 * container that answers, and on to that container's Value, which builds through Construct and
 * then fills members through InjectOnce. Both ask Supply for their values, and Supply comes back
 * to ResolveFor, so a dependency graph is walked by recursion. Meanwhile _building catches cycles,
 * _chain records who asked and _injected stops a second injection. Bindings must be in place
 * before something asks for them.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Engine.Core;
using Engine.Templates;

namespace Engine.Injection;

/// <summary>
/// A small dependency-injection container. Every binding is a single instance; a type has one binding
/// (binding it twice throws), except that two classes bound through their interfaces may share an interface,
/// which is then an error only when something asks for it. The container answers for itself as <see cref="DiContainer"/>,
/// and asks its parent for what it does not bind. Each object is injected at most once per container.
/// </summary>
public sealed class DiContainer
{
    /// <summary>
    /// A filler value: _injected serves as a set, so only the presence of a key counts.
    /// </summary>
    private static readonly object Injected = new();

    /// <summary>
    /// A list grows past one entry only when its bindings reach the contract through their
    /// interfaces; Add rejects other repeats, and Find throws when such a shared contract is asked
    /// for.
    /// </summary>
    private readonly Dictionary<Type, List<Binding>> _bindings = [];
    /// <summary>
    /// One entry per binding, however many contracts it answers, in the order ResolveNonLazy has to
    /// follow.
    /// </summary>
    private readonly List<Binding> _order = [];
    /// <summary>
    /// Bindings whose constructor or method is running, outermost first. Meeting one of them again
    /// means a cycle, and the order gives the path for the message.
    /// </summary>
    private readonly List<Binding> _building = [];
    /// <summary>
    /// Requests in progress, outermost first, read only for the "via" part of a missing-binding
    /// message. Whoever adds an entry removes it in a finally block, so the last entry is its own
    /// by then.
    /// </summary>
    private readonly List<Site> _chain = [];
    /// <summary>
    /// Keys are compared by reference and held weakly, so two equal objects are injected separately
    /// and this record keeps no object alive.
    /// </summary>
    private readonly ConditionalWeakTable<object, object> _injected = new();

    public DiContainer(DiContainer? parent = null)
    {
        Parent = parent;
        // Takes the public overload, which has no error handler, so a failed injection throws out
        // of the injector call.
        Injector = InjectTree;
    }

    public DiContainer? Parent { get; }

    /// <summary><see cref="InjectTree"/> as a template injector, for templates and pools that build through this container.</summary>
    public TemplateInjector Injector { get; }

    public BindingBuilder<T> Bind<T>() => Add<T>($"Bind<{TypeNames.Of(typeof(T))}>()", [typeof(T)], [typeof(T)]);

    /// <summary>Binds the class's interfaces (not the class itself) to one instance of it.</summary>
    public BindingBuilder<T> BindInterfacesTo<T>()
        where T : class => Add<T>($"BindInterfacesTo<{TypeNames.Of(typeof(T))}>()", Interfaces<T>(), []);

    /// <summary>Binds the class and its interfaces to one instance of it.</summary>
    public BindingBuilder<T> BindInterfacesAndSelfTo<T>()
        where T : class => Add<T>($"BindInterfacesAndSelfTo<{TypeNames.Of(typeof(T))}>()", [typeof(T), .. Interfaces<T>()], [typeof(T)]);

    /// <summary>Runs an installer's bindings into this container.</summary>
    public void Install(IInstaller installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        installer.Install(this);
    }

    public bool HasBinding<T>() => HasBinding(typeof(T));

    /// <summary>
    /// Tells only that something answers: a contract shared by two bindings counts as bound, yet
    /// resolving it throws.
    /// </summary>
    public bool HasBinding(Type contract) =>
        contract == typeof(DiContainer) || _bindings.ContainsKey(contract) || (Parent?.HasBinding(contract) ?? false);

    public T Resolve<T>() => (T)Resolve(typeof(T))!;

    /// <summary>The single instance bound to the type; throws <see cref="InjectionException"/> when nothing binds it.</summary>
    public object? Resolve(Type contract)
    {
        ArgumentNullException.ThrowIfNull(contract);
        // A missing binding throws here, so a null result can only come from a FromMethod binding
        // whose method returned null.
        return ResolveFor(contract, new Site(SiteKind.Call, TypeNames.Of(contract), contract, null, null), optional: false, out _);
    }

    /// <summary>The bound instance, or null when nothing binds the type (a binding that fails to build still throws).</summary>
    public T? TryResolve<T>()
        where T : class => HasBinding<T>() ? Resolve<T>() : null;

    /// <summary>Fills an existing object's [Inject] fields and calls its [Inject] methods, once.</summary>
    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Does nothing for an object this container has already built or injected. A parent keeps
        // its own record, so an injection done there does not count here.
        InjectOnce(target, Arguments.None);
    }

    /// <summary>Injects every component of an object and its children, inactive ones included, in hierarchy order.</summary>
    public void InjectTree(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        InjectTree(root, onError: null);
    }

    /// <summary>Builds a plain class through its constructor and injects it; extra arguments are matched by type.</summary>
    public T Instantiate<T>(params object[] extraArguments)
        where T : class => (T)Instantiate(typeof(T), extraArguments);

    public object Instantiate(Type type, params object[] extraArguments)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(extraArguments);
        // One Arguments object serves both the constructor and the members, so a value is not
        // handed out twice. With Instantiate<T>(5, "a"), a constructor taking an int uses 5 and an
        // [Inject] string field then gets "a".
        var arguments = new Arguments(extraArguments);
        var site = new Site(SiteKind.Instantiate, TypeNames.Of(type), type, null, null);
        _chain.Add(site);
        try
        {
            var made = Construct(type, arguments);
            InjectOnce(made, arguments);
            // Checked last, since members may still take what the constructor left.
            arguments.ThrowIfUnused(type);
            return made;
        }
        finally
        {
            _chain.RemoveAt(_chain.Count - 1);
        }
    }

    /// <summary>Builds or injects every NonLazy binding not yet built, in the order they were bound.</summary>
    public void ResolveNonLazy() => ResolveNonLazy(onError: null);

    public SceneObject InstantiateTemplate(Template template, Transform parent) =>
        Check(template).Instantiate(parent, Injector);

    public SceneObject InstantiateTemplate(Template template, Transform parent, Vector3 position, Quaternion rotation) =>
        Check(template).Instantiate(parent, position, rotation, Injector);

    public SceneObject InstantiateTemplate(Template template, Scene scene) =>
        Check(template).Instantiate(scene, Injector);

    public SceneObject InstantiateTemplate(Template template, Scene scene, Vector3 position, Quaternion rotation) =>
        Check(template).Instantiate(scene, position, rotation, Injector);

    /// <summary>Instantiates under a parent with injection and returns the component T of the copy's root.</summary>
    public T InstantiateTemplate<T>(Template template, Transform parent)
        where T : class => RootComponent<T>(template, InstantiateTemplate(template, parent));

    public T InstantiateTemplate<T>(Template template, Transform parent, Vector3 position, Quaternion rotation)
        where T : class => RootComponent<T>(template, InstantiateTemplate(template, parent, position, rotation));

    internal void InjectTree(SceneObject root, Action<Exception, Component>? onError)
    {
        // An object's own components come before those of its children. The count is read on every
        // turn, so a component appended by an injection method is reached in the same walk.
        for (var i = 0; i < root.ComponentCount; i++)
        {
            var component = root.GetComponentAt(i);
            // With a handler, a failing component is reported and the walk goes on; without one
            // the filter is false and the exception ends the walk.
            try
            {
                InjectOnce(component, Arguments.None);
            }
            catch (Exception e) when (onError is not null)
            {
                onError(e, component);
            }
        }

        for (var i = 0; i < root.Transform.ChildCount; i++)
            InjectTree(root.Transform.GetChild(i).SceneObject, onError);
    }

    internal void ResolveNonLazy(Action<Exception, string>? onError)
    {
        // Works on a copy, because a constructor or method run here may bind more and change the
        // list during the loop; such late bindings wait for another call. A parent's bindings are
        // not in this list.
        foreach (var binding in _order.ToArray())
        {
            // Built is also true for a binding that an earlier one pulled in as its dependency.
            if (!binding.NonLazy || binding.Built)
                continue;
            var site = new Site(SiteKind.NonLazy, binding.Origin, binding.BoundType, null, null);
            try
            {
                Value(binding, site);
            }
            catch (Exception e) when (onError is not null)
            {
                onError(e, binding.Origin);
            }
        }
    }

    private BindingBuilder<T> Add<T>(string origin, Type[] contracts, Type[] explicitContracts)
    {
        var binding = new Binding(origin, typeof(T), [.. explicitContracts]);
        // This loop only checks and the next one only writes, so a rejected bind leaves no
        // contract half registered.
        foreach (var contract in contracts)
        {
            if (contract == typeof(DiContainer))
                throw new InjectionException($"{origin}: the container answers for DiContainer itself.");
            if (!_bindings.TryGetValue(contract, out var existing))
                continue;
            // A clash needs one side to name the contract explicitly. BindInterfacesTo<A>() and
            // BindInterfacesTo<B>() may both answer IFoo, but a Bind<IFoo>() after them throws and
            // names A's binding; Bind<IFoo>() followed by BindInterfacesTo<A>() throws too.
            var clash = existing.FirstOrDefault(e => e.ExplicitContracts.Contains(contract)) ??
                        (binding.ExplicitContracts.Contains(contract) ? existing[0] : null);
            if (clash is not null)
                throw new InjectionException($"{TypeNames.Of(contract)} is already bound by {clash.Origin}; {origin} cannot bind it again.");
        }

        foreach (var contract in contracts)
        {
            if (!_bindings.TryGetValue(contract, out var list))
                _bindings[contract] = list = [];
            list.Add(binding);
        }

        _order.Add(binding);
        return new BindingBuilder<T>(binding);
    }

    private static Type[] Interfaces<T>()
    {
        // Inherited interfaces are included, so two unrelated classes can easily meet on a general
        // one such as IDisposable.
        var interfaces = typeof(T).GetInterfaces();
        return interfaces.Length > 0 ? interfaces : throw new InjectionException($"{TypeNames.Of(typeof(T))} implements no interface to bind.");
    }

    private static Template Check(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template;
    }

    private static T RootComponent<T>(Template template, SceneObject copy)
        where T : class =>
        copy.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{template.Name}' has no {TypeNames.Of(typeof(T))} on its root.");

    /// <summary>Finds what answers a contract here or in a parent; null when nothing does.</summary>
    private (DiContainer Owner, Binding? Binding)? Find(Type contract)
    {
        // The nearest container wins: a binding here hides the parent's. Ambiguity is judged per
        // container, so two bindings here throw even if the parent has exactly one.
        for (var container = this; container is not null; container = container.Parent)
        {
            if (container._bindings.TryGetValue(contract, out var list))
            {
                if (list.Count > 1)
                {
                    throw new InjectionException(
                        $"{TypeNames.Of(contract)} is bound more than once ({string.Join(", ", list.Select(static b => b.Origin))}); bind it on its own to say which.");
                }

                return (container, list[0]);
            }

            // Add refuses to bind DiContainer, so the lookup above misses and the container that
            // was asked answers. The null binding tells ResolveFor to return the container itself.
            if (contract == typeof(DiContainer))
                return (container, null);
        }

        return null;
    }

    private object? ResolveFor(Type contract, in Site site, bool optional, out bool found)
    {
        var answer = Find(contract);
        found = answer is not null;
        if (answer is not { } a)
        {
            if (optional)
                return null;
            throw new InjectionException(Missing(contract, site));
        }

        // The owner builds its own binding, so the dependencies of a parent's class are looked up
        // from the parent upwards, not in the child that asked. If such a class wants a
        // DiContainer, it gets the parent.
        return a.Binding is null ? a.Owner : a.Owner.Value(a.Binding, site);
    }

    private string Missing(Type contract, in Site site)
    {
        // When A's constructor has a parameter b of an unbound type IB, Resolve<A>() reports "No
        // binding for IB, needed by parameter b of A's constructor, via Resolve<A>()." The chain
        // is read from its end, so the nearest request comes first.
        var text = site.Kind == SiteKind.Call ? $"No binding for {TypeNames.Of(contract)}" : $"No binding for {TypeNames.Of(contract)}, needed by {site}";
        for (var i = _chain.Count - 1; i >= 0; i--)
            text += $", via {_chain[i]}";
        return text + ".";
    }

    /// <summary>The binding's single instance, made (or injected) on first use.</summary>
    private object? Value(Binding binding, in Site site)
    {
        if (binding.Built)
            return binding.Value;

        if (binding.HasInstance)
        {
            // FromInstance accepts null, so it comes to light only here, together with the place
            // that needed it.
            if (binding.Instance is null)
                throw new InjectionException($"{binding.Origin} was given no instance{For(site)}.");
            // Marked before the injection, so members that lead back to this binding get the
            // instance instead of starting over.
            binding.Built = true;
            binding.Value = binding.Instance;
            _chain.Add(site);
            try
            {
                InjectOnce(binding.Instance, Arguments.None);
            }
            finally
            {
                _chain.RemoveAt(_chain.Count - 1);
            }

            return binding.Value;
        }

        // If constructors make X need A, A need B and B need A, the list holds X, A, B when A is
        // asked for again. Skipping to A and appending it gives "A -> B -> A", without X.
        if (_building.Contains(binding))
        {
            var cycle = _building.SkipWhile(b => b != binding).Select(static b => TypeNames.Of(b.Concrete)).Append(TypeNames.Of(binding.Concrete));
            throw new InjectionException($"Cycle while building {TypeNames.Of(binding.Concrete)}: {string.Join(" -> ", cycle)}.");
        }

        _building.Add(binding);
        _chain.Add(site);
        try
        {
            object? made;
            var arguments = new Arguments(binding.Arguments);
            if (binding.Method is not null)
            {
                // The result is kept even when it is null, so a method that has returned is not
                // run again.
                made = binding.Method(this);
            }
            else
            {
                made = Construct(binding.Concrete, arguments);
            }

            // Stored before its members are filled, so members that ask for it back get this one.
            binding.Value = made;
            // From here on a request returns at the top of this method, so a loop made only of
            // [Inject] members resolves, while one made only of constructors throws.
            binding.Built = true;
            _building.Remove(binding);
            if (binding.Method is null && made is not null)
            {
                InjectOnce(made, arguments);
                arguments.ThrowIfUnused(binding.Concrete);
            }

            return made;
        }
        finally
        {
            // Has no effect after a success. After a failed constructor or method it lets a later
            // request try the build again instead of reporting a cycle.
            _building.Remove(binding);
            _chain.RemoveAt(_chain.Count - 1);
        }
    }

    private static string For(in Site site) => site.Kind == SiteKind.Call ? "" : $", needed by {site}";

    private object Construct(Type type, Arguments arguments)
    {
        // String needs its own test because it is a concrete class and would pass the other two.
        if (!type.IsClass || type.IsAbstract || type == typeof(string))
            throw new InjectionException($"{TypeNames.Of(type)} cannot be built: it is not a concrete class. Bind it To<...>() a class, or FromInstance.");
        if (typeof(Component).IsAssignableFrom(type))
            throw new InjectionException($"{TypeNames.Of(type)} is a component: bind the scene's instance with FromInstance, or instantiate a template.");
        var (constructor, parameters) = InjectionInfo.Of(type).Constructor(type);
        var values = new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            // No constructor parameter is passed as optional, so only a declared default value
            // lets one go unbound.
            values[i] = Supply(p.ParameterType, new Site(SiteKind.Constructor, p.Name ?? $"#{i}", type, null, null), arguments, false, p);
        }

        try
        {
            return constructor.Invoke(values);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps what the constructor threw, so the inner exception is the one worth
            // reporting.
            throw Unwrap(e.InnerException, $"The constructor of {TypeNames.Of(type)} failed");
        }
    }

    private void InjectOnce(object target, Arguments arguments)
    {
        if (_injected.TryGetValue(target, out _))
            return;
        // Marked first: members that lead back to this object must not inject it again.
        _injected.Add(target, Injected);
        var type = target.GetType();
        var info = InjectionInfo.Of(type);
        if (info.Fields.Length == 0 && info.Methods.Length == 0)
            return;
        var objectName = target is Component c && c.SceneObject is { } owner ? owner.Name : null;

        // Fields are filled before any method is called, so injection methods can already use
        // them.
        foreach (var field in info.Fields)
        {
            var site = new Site(SiteKind.Field, field.Field.Name, field.Field.DeclaringType!, null, objectName);
            var value = Supply(field.Field.FieldType, site, arguments, field.Optional, null, out var found);
            // An optional field that nothing binds keeps the value its initializer or constructor
            // gave it.
            if (found)
                field.Field.SetValue(target, value);
        }

        foreach (var method in info.Methods)
        {
            var values = new object?[method.Parameters.Length];
            for (var i = 0; i < values.Length; i++)
            {
                var p = method.Parameters[i];
                var site = new Site(SiteKind.Parameter, p.Name ?? $"#{i}", method.Method.DeclaringType!, method.Method.Name, objectName);
                // An optional method is still called when a binding is missing: the parameter is
                // passed as null, which reflection turns into the default value for a value type.
                values[i] = Supply(p.ParameterType, site, arguments, method.Optional, p);
            }

            try
            {
                method.Method.Invoke(target, values);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                var where = objectName is null ? "" : $" on '{objectName}'";
                throw Unwrap(e.InnerException, $"Injection method {TypeNames.Of(method.Method.DeclaringType!)}.{method.Method.Name}{where} failed");
            }
        }
    }

    private object? Supply(Type type, in Site site, Arguments arguments, bool optional, ParameterInfo? parameter) =>
        Supply(type, site, arguments, optional, parameter, out _);

    /// <summary>A value for one injection point: a matching extra argument, else the binding, else the parameter's default.</summary>
    private object? Supply(Type type, in Site site, Arguments arguments, bool optional, ParameterInfo? parameter, out bool found)
    {
        // Extra arguments come before bindings, so a caller can override a bound type for one
        // build.
        if (arguments.TryTake(type, out var given))
        {
            found = true;
            return given;
        }

        var withDefault = parameter is { HasDefaultValue: true };
        // Only a missing binding leads to the default or to null; an ambiguous contract, a cycle
        // or a failing build still throws.
        var value = ResolveFor(type, site, optional || withDefault, out found);
        if (found)
            return value;
        if (withDefault)
        {
            found = true;
            return parameter!.DefaultValue;
        }

        return null;
    }

    private static Exception Unwrap(Exception inner, string context)
    {
        // An InjectionException already carries its explanation, so it is rethrown with its stack
        // trace instead of gaining a wrapper at each level. Throw does not return, so the line
        // below is only for other exceptions.
        if (inner is InjectionException)
            ExceptionDispatchInfo.Throw(inner);
        return new InjectionException($"{context}: {inner.Message}", inner);
    }

    private enum SiteKind
    {
        Call,
        Instantiate,
        NonLazy,
        Field,
        Parameter,
        Constructor,
    }

    /// <summary>Where a value is wanted, written out only for messages.</summary>
    private readonly record struct Site(SiteKind Kind, string Member, Type Owner, string? Method, string? ObjectName)
    {
        public override string ToString()
        {
            var text = Kind switch
            {
                SiteKind.Call => $"Resolve<{Member}>()",
                SiteKind.Instantiate => $"Instantiate<{Member}>()",
                SiteKind.NonLazy => $"the NonLazy {Member}",
                SiteKind.Field => $"field {Member} of {TypeNames.Of(Owner)}",
                SiteKind.Parameter => $"parameter {Member} of {TypeNames.Of(Owner)}.{Method}",
                _ => $"parameter {Member} of {TypeNames.Of(Owner)}'s constructor",
            };
            return ObjectName is null ? text : $"{text} on '{ObjectName}'";
        }
    }

    /// <summary>The extra arguments of one build, each used once, by exact type first, then by assignable type.</summary>
    private sealed class Arguments(object[] values)
    {
        /// <summary>
        /// Can be shared between calls because with no values there are no used flags to change.
        /// </summary>
        public static readonly Arguments None = new([]);

        private readonly bool[] _used = new bool[values.Length];

        public bool TryTake(Type type, out object? value)
        {
            // The exact pass runs over the whole list first, so order does not let a derived value
            // take a base type's place. Given a Circle and then a plain Shape, a Shape parameter
            // takes the second and leaves the Circle for a Circle parameter; a further Shape
            // parameter would take the Circle in the second pass.
            for (var pass = 0; pass < 2; pass++)
            {
                for (var i = 0; i < values.Length; i++)
                {
                    if (_used[i])
                        continue;
                    var fits = pass == 0 ? values[i].GetType() == type : type.IsInstanceOfType(values[i]);
                    if (!fits)
                        continue;
                    _used[i] = true;
                    value = values[i];
                    return true;
                }
            }

            value = null;
            return false;
        }

        public void ThrowIfUnused(Type built)
        {
            // A leftover counts as a mistake by the caller: if a class takes one int and is given
            // two, the first is used and the second is reported by its type.
            var unused = values.Where((_, i) => !_used[i]).Select(static v => TypeNames.Of(v.GetType())).ToArray();
            if (unused.Length > 0)
                throw new InjectionException($"{TypeNames.Of(built)} took no parameter or [Inject] member for the argument(s) of type {string.Join(", ", unused)}.");
        }
    }
}
