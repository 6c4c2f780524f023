namespace Engine.Injection;

/// <summary>
/// Says where a binding's instance comes from. Every binding is a single instance shared by the container:
/// a given instance, or one the container builds on first use (or during the injection pass with <see cref="NonLazy"/>).
/// </summary>
public sealed class BindingBuilder<T>
{
    private readonly Binding _binding;

    internal BindingBuilder(Binding binding) => _binding = binding;

    /// <summary>Build this class instead of the bound type.</summary>
    public BindingBuilder<T> To<TConcrete>()
        where TConcrete : class, T
    {
        if (_binding.HasInstance || _binding.Method is not null)
            throw new InjectionException($"{_binding.Origin} already has an instance; it cannot also be built as {TypeNames.Of(typeof(TConcrete))}.");
        _binding.Concrete = typeof(TConcrete);
        return this;
    }

    /// <summary>Answer with this instance. A null instance is reported when something asks for it.</summary>
    public BindingBuilder<T> FromInstance(T? instance)
    {
        if (_binding.HasSource)
            throw new InjectionException($"{_binding.Origin} already says where its instance comes from.");
        _binding.HasInstance = true;
        _binding.Instance = instance;
        return this;
    }

    /// <summary>Answer with what the method returns on first use; the container does not inject it.</summary>
    public BindingBuilder<T> FromMethod(Func<DiContainer, T> method)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (_binding.HasSource)
            throw new InjectionException($"{_binding.Origin} already says where its instance comes from.");
        _binding.Method = c => method(c);
        return this;
    }

    /// <summary>One instance for the whole container. Every binding is one; this says so where it is read.</summary>
    public BindingBuilder<T> AsSingle() => this;

    /// <summary>Values the container passes when it builds the class, matched to its parameters and injected members by type.</summary>
    public BindingBuilder<T> WithArguments(params object[] arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        if (_binding.HasInstance || _binding.Method is not null)
            throw new InjectionException($"{_binding.Origin} has an instance; arguments are only for a class the container builds.");
        foreach (var argument in arguments)
        {
            if (argument is null)
                throw new InjectionException($"{_binding.Origin}: a null argument cannot be matched by type.");
        }

        _binding.Arguments = [.. _binding.Arguments, .. arguments];
        return this;
    }

    /// <summary>Build (or inject) the instance during the injection pass, not on first use.</summary>
    public BindingBuilder<T> NonLazy()
    {
        _binding.NonLazy = true;
        return this;
    }
}
