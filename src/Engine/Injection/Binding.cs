namespace Engine.Injection;

/// <summary>One binding: the contracts it answers and where its single instance comes from.</summary>
internal sealed class Binding(string origin, Type boundType, HashSet<Type> explicitContracts)
{
    public string Origin { get; } = origin;

    public Type BoundType { get; } = boundType;

    /// <summary>Contracts named on purpose (the type itself, or Bind's type); a second binding of one of them is an error.</summary>
    public HashSet<Type> ExplicitContracts { get; } = explicitContracts;

    public Type Concrete { get; set; } = boundType;

    public bool HasInstance { get; set; }

    public object? Instance { get; set; }

    public Func<DiContainer, object?>? Method { get; set; }

    public object[] Arguments { get; set; } = [];

    public bool NonLazy { get; set; }

    public bool Built { get; set; }

    public object? Value { get; set; }

    public bool HasSource => HasInstance || Method is not null || Concrete != BoundType || Arguments.Length > 0;
}
