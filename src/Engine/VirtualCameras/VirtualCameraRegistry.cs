using Engine.Core;

namespace Engine.VirtualCameras;

/// <summary>The enabled virtual cameras of one world, and which of them is live.</summary>
internal sealed class VirtualCameraRegistry
{
    private readonly List<VirtualCamera> _enabled = [];
    private long _activations;

    public static VirtualCameraRegistry Of(World world) => world.Services.GetOrAdd(static () => new VirtualCameraRegistry());

    public IReadOnlyList<VirtualCamera> Enabled => _enabled;

    public void Add(VirtualCamera camera)
    {
        camera.ActivationOrder = ++_activations;
        if (!_enabled.Contains(camera))
            _enabled.Add(camera);
    }

    public void Remove(VirtualCamera camera) => _enabled.Remove(camera);

    /// <summary>Highest priority first, then the most recently enabled.</summary>
    public VirtualCamera? Live()
    {
        VirtualCamera? best = null;
        foreach (var c in _enabled)
        {
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationOrder > best.ActivationOrder))
                best = c;
        }

        return best;
    }
}
