using Engine.Core;

namespace Engine.Injection;

/// <summary>Something that fills a container with bindings.</summary>
public interface IInstaller
{
    void Install(DiContainer container);
}

/// <summary>A plain installer class.</summary>
public abstract class Installer : IInstaller
{
    private DiContainer? _container;

    /// <summary>The container being filled; set while and after <see cref="InstallBindings"/> runs.</summary>
    public DiContainer Container => _container ?? throw new InvalidOperationException($"{GetType().Name} has not been installed.");

    public abstract void InstallBindings();

    public void Install(DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        _container = container;
        InstallBindings();
    }
}

/// <summary>An installer that is a component of the scene, so its fields can point at the scene's objects.</summary>
public abstract class MonoInstaller : Component, IInstaller
{
    private DiContainer? _container;

    public DiContainer Container => _container ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' has not been installed.");

    public abstract void InstallBindings();

    public void Install(DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        _container = container;
        InstallBindings();
    }
}
