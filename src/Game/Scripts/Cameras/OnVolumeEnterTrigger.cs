using Engine.Core;
using Engine.Physics;
using Engine.Templates;
using Engine.UI;

namespace Vellox;

/// <summary>Relays each collider entering its trigger volume, from objects with the tag (any object when it is empty), to its listeners.</summary>
public sealed class OnVolumeEnterTrigger : Component, ITriggerEnterHandler
{
    [Serialized] internal string _tag = "";

    internal readonly UIEvent<Collider> _onRelay = new();

    public UIEvent<Collider> OnRelay => _onRelay;

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!string.IsNullOrEmpty(_tag) && !other.SceneObject.CompareTag(_tag))
            return;
        _onRelay.Invoke(other);
    }
}
