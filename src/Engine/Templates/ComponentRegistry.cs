/*
 * Resolves the names that content descriptions use to component types, and works out which fields
 * of such a type a description may set. Types enter one by one or through an assembly scan, and
 * both ways apply the same test, which TemplateDescription relies on when it creates components by
 * reflection. Compiling a component looks its type up with TryFind, then asks SerializedFields for
 * its field map.
 */
using System.Reflection;
using Engine.Core;
using Engine.Resources;

namespace Engine.Templates;

/// <summary>The component types that content descriptions may name, by short or full name.</summary>
public sealed class ComponentRegistry
{
    private readonly TypeNameTable<Type> _types = new();

    public void Register<T>(string? name = null)
        where T : Component, new() => Register(typeof(T), name);

    public void Register(Type type, string? name = null)
    {
        Check(type);
        _types.AddExplicit(name ?? type.Name, type, type);
    }

    /// <summary>Registers every concrete component type of an assembly that has a public parameterless constructor.</summary>
    public void RegisterAll(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var type in assembly.GetTypes())
        {
            // A scan passes over unsuitable types in silence, where Register throws for them.
            if (IsBuildable(type))
                _types.AddScanned(type, type);
        }
    }

    public Type? Find(string name) => _types.TryGet(name, out var type, out _) ? type : null;

    internal bool TryFind(string name, out Type type, out string? error) => _types.TryGet(name, out type, out error);

    /// <summary>
    /// Open generic types cannot be instantiated, and GetConstructor without binding flags finds
    /// public constructors only.
    /// </summary>
    private static bool IsBuildable(Type type) =>
        type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters && typeof(Component).IsAssignableFrom(type) &&
        type.GetConstructor(Type.EmptyTypes) is not null;

    private static void Check(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsBuildable(type))
            throw new ArgumentException($"{type.FullName} is not a concrete component with a public parameterless constructor.", nameof(type));
    }
}

/// <summary>The fields of a component type that a description may set: public ones and those marked [Serialized].</summary>
internal static class SerializedFields
{
    /// <summary>
    /// Shared by all registries, so callers must treat the returned maps as read-only.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> Cache = new();

    public static Dictionary<string, FieldInfo> Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // Goes from the derived type upwards and stops at Component, whose own fields stay out of
        // reach of descriptions.
        for (var level = t; level is not null && level != typeof(Component) && level != typeof(object); level = level.BaseType)
        {
            // GetFields on a derived type leaves out the private fields of its bases, hence one
            // DeclaredOnly query per level.
            foreach (var field in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                    continue;
                // The most derived field wins a name clash: if Base and Derived both expose
                // "speed", the map holds Derived's.
                if (field.IsPublic || field.IsDefined(typeof(SerializedAttribute)))
                    fields.TryAdd(field.Name, field);
            }
        }

        return fields;
    });
}
