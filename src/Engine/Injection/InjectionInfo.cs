/*
 * Reflects over a type and records the fields and methods marked [Inject], plus the constructor to
 * build it with. Of is the way in: it answers from a static cache keyed by type and, on a miss,
 * runs the private constructor, which walks the inheritance chain. The choice of constructor waits
 * until Constructor is called, so a type that is only filled does not fail for lack of a usable
 * one. Problems surface as InjectionException, with TypeNames spelling the types.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;

namespace Engine.Injection;

/// <summary>What the container fills on one type, found once per type.</summary>
internal sealed class InjectionInfo
{
    /// <summary>
    /// DeclaredOnly makes each level report just its own members, which finds inherited private
    /// ones without listing anything twice. Static is included so that a marked static member is
    /// rejected rather than silently skipped.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, InjectionInfo> Cache = new();

    /// <summary>
    /// Either a constructor with a null Problem, or a null constructor with the reason.
    /// </summary>
    private readonly Lazy<(ConstructorInfo? Constructor, ParameterInfo[] Parameters, string? Problem)> _constructor;

    private InjectionInfo(Type type)
    {
        var levels = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            levels.Add(t);
        // Collected derived first, so reversed: for C : B : A the lists run A, B, C, and base
        // members come first.
        levels.Reverse();

        var fields = new List<InjectField>();
        var methods = new List<InjectMethod>();
        // Keyed by base definition, which an override shares with the method it overrides. If both
        // are marked, the base entry and its Optional flag win; invoking it still dispatches to
        // the override.
        var seenMethods = new HashSet<MethodInfo>();
        foreach (var level in levels)
        {
            foreach (var field in level.GetFields(Members))
            {
                if (field.GetCustomAttribute<InjectAttribute>() is not { } mark)
                    continue;
                if (field.IsStatic)
                    throw new InjectionException($"Static field {TypeNames.Of(level)}.{field.Name} cannot be injected.");
                fields.Add(new InjectField(field, mark.Optional));
            }

            foreach (var method in level.GetMethods(Members))
            {
                if (method.GetCustomAttribute<InjectAttribute>() is not { } mark)
                    continue;
                if (method.IsStatic || method.ContainsGenericParameters)
                    throw new InjectionException($"Injection method {TypeNames.Of(level)}.{method.Name} must be an instance method that is not generic.");
                // A marked virtual method is called once, through its first marked declaration.
                if (seenMethods.Add(method.GetBaseDefinition()))
                    methods.Add(new InjectMethod(method, method.GetParameters(), mark.Optional));
            }
        }

        Fields = [.. fields];
        Methods = [.. methods];
        _constructor = new Lazy<(ConstructorInfo?, ParameterInfo[], string?)>(() => FindConstructor(type));
    }

    public InjectField[] Fields { get; }

    public InjectMethod[] Methods { get; }

    /// <summary>
    /// A type whose scan throws is not cached, so it throws again on the next call.
    /// </summary>
    public static InjectionInfo Of(Type type) => Cache.GetOrAdd(type, static t => new InjectionInfo(t));

    /// <summary>The constructor to build with: the one marked [Inject], else the only public one, else the public one with the most parameters.</summary>
    public (ConstructorInfo Constructor, ParameterInfo[] Parameters) Constructor(Type type)
    {
        var (constructor, parameters, problem) = _constructor.Value;
        return constructor is not null ? (constructor, parameters) : throw new InjectionException($"{TypeNames.Of(type)} cannot be built: {problem}.");
    }

    private static (ConstructorInfo?, ParameterInfo[], string?) FindConstructor(Type type)
    {
        var all = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var marked = all.Where(static c => c.IsDefined(typeof(InjectAttribute))).ToArray();
        if (marked.Length > 1)
            return (null, [], "it has more than one [Inject] constructor");
        if (marked.Length == 1)
            return (marked[0], marked[0].GetParameters(), null);
        var publics = all.Where(static c => c.IsPublic).ToArray();
        if (publics.Length == 0)
            return (null, [], "it has no public constructor; mark one with [Inject]");
        // With public constructors of 0, 1 and 2 parameters the last wins; with 0, 2 and 2 the tie
        // is refused.
        var most = publics.Max(static c => c.GetParameters().Length);
        var widest = publics.Where(c => c.GetParameters().Length == most).ToArray();
        if (widest.Length > 1)
            return (null, [], $"it has {widest.Length} public constructors with {most} parameters; mark one with [Inject]");
        return (widest[0], widest[0].GetParameters(), null);
    }
}

internal sealed record InjectField(FieldInfo Field, bool Optional);

internal sealed record InjectMethod(MethodInfo Method, ParameterInfo[] Parameters, bool Optional);

/// <summary>Type names as C# writes them, for messages.</summary>
internal static class TypeNames
{
    /// <summary>
    /// Recursive: Dictionary&lt;string, int?[]&gt; gives "Dictionary&lt;String, Int32?[]&gt;".
    /// Nullable is tested before generics, or int? would come out as "Nullable&lt;Int32&gt;".
    /// </summary>
    public static string Of(Type type)
    {
        if (type.IsArray)
            return Of(type.GetElementType()!) + "[]";
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return Of(inner) + "?";
        if (!type.IsGenericType)
            return type.Name;
        var name = type.Name;
        // A type nested in a generic one can be generic without a backtick in its own name, hence
        // the fallback to the whole name.
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        var text = new StringBuilder(tick >= 0 ? name[..tick] : name).Append('<');
        text.AppendJoin(", ", type.GetGenericArguments().Select(Of));
        return text.Append('>').ToString();
    }
}
