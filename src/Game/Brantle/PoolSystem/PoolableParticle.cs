using Engine.Core;
using Engine.Injection;
using Engine.Rendering;

namespace Brantle.PoolSystem;

/// <summary>A one-shot particle effect that plays when spawned and returns itself to the pool when it stops.</summary>
public sealed class PoolableParticle : Component, IPoolableItem
{
    public ParticleSystem? particleSystem;

    [Inject] private PoolSystem _poolSystem = null!;

    private ParticleSystem? _listening;

    public void CreateByPool()
    {
    }

    public void GetByPool()
    {
        SceneObject.SetActive(true);
        particleSystem?.Clear();
        particleSystem?.Play();
    }

    public void ReleaseByPool()
    {
    }

    public void DestroyByPool()
    {
    }

    /// <summary>Called when the particle system stops.</summary>
    public void OnParticleSystemStopped()
    {
        SceneObject.SetActive(false);
        _poolSystem.Despawn(this);
    }

    protected override void Awake()
    {
        _listening = particleSystem;
        if (_listening is not null)
            _listening.Stopped += OnParticleSystemStopped;
    }

    protected override void OnDestroy()
    {
        if (_listening is not null)
            _listening.Stopped -= OnParticleSystemStopped;
    }
}
