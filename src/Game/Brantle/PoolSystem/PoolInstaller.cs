using Engine.Core;
using Engine.Injection;

namespace Brantle.PoolSystem;

/// <summary>Binds the scene's <see cref="PoolSystem"/>, whose copies are made under <see cref="defaultPoolHolder"/>.</summary>
public sealed class PoolInstaller : MonoInstaller
{
    public Transform? defaultPoolHolder;

    public override void InstallBindings()
    {
        var holder = defaultPoolHolder ?? throw new InvalidOperationException($"PoolInstaller on '{Name}' has no defaultPoolHolder.");
        Container.Bind<PoolSystem>().AsSingle().WithArguments(holder);
    }
}
