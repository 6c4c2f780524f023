namespace Engine.Injection;

/// <summary>
/// Marks what the container fills: fields (private and inherited ones too), methods (called after every field is set,
/// base class first) and the constructor to build a class with.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Method | AttributeTargets.Constructor, AllowMultiple = false, Inherited = false)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>When nothing is bound, leave the field as it is (or pass null to the method) instead of failing.</summary>
    public bool Optional { get; init; }
}

/// <summary>A binding or resolution error: a scene-authoring or programming mistake, reported with what was being filled.</summary>
public sealed class InjectionException : InvalidOperationException
{
    public InjectionException(string message)
        : base(message)
    {
    }

    public InjectionException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public InjectionException()
    {
    }
}
