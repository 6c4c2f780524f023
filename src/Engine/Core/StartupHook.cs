using System.Reflection;
using Engine.Logging;

namespace Engine.Core;

public enum StartupTiming
{
    /// <summary>Once, before the first scene loads.</summary>
    BeforeFirstScene,

    /// <summary>Once, after the first scene has loaded and activated.</summary>
    AfterFirstScene,
}

/// <summary>Marks a static method without parameters that the host runs once at start-up.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class StartupHookAttribute(StartupTiming timing) : Attribute
{
    public StartupTiming Timing { get; } = timing;

    /// <summary>Lower runs first; ties run in the order of the declaring type's full name, then the method name.</summary>
    public int Order { get; init; }
}

public static class StartupHooks
{
    /// <summary>The marked methods of these assemblies for one timing, in the order they run.</summary>
    public static IReadOnlyList<MethodInfo> Find(StartupTiming timing, IEnumerable<Assembly> assemblies)
    {
        var found = new List<(int Order, string Key, MethodInfo Method)>();
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var mark = method.GetCustomAttribute<StartupHookAttribute>();
                    if (mark is null || mark.Timing != timing)
                        continue;
                    if (method.GetParameters().Length != 0 || method.ContainsGenericParameters)
                        throw new InvalidOperationException($"Start-up hook {type.FullName}.{method.Name} must be static and take no parameters.");
                    found.Add((mark.Order, type.FullName + "." + method.Name, method));
                }
            }
        }

        found.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : string.CompareOrdinal(a.Key, b.Key));
        return found.ConvertAll(static f => f.Method);
    }

    /// <summary>Runs the hooks of one timing; a failing hook is logged and the others still run.</summary>
    public static void Run(StartupTiming timing, IEnumerable<Assembly> assemblies)
    {
        foreach (var method in Find(timing, assemblies))
        {
            try
            {
                method.Invoke(null, null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException, $"Start-up hook {method.DeclaringType?.FullName}.{method.Name} failed");
            }
        }
    }
}
