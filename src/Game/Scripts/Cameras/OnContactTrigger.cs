using Engine.Core;
using Engine.Physics;
using Engine.Templates;
using Engine.UI;

namespace Vellox;

/// <summary>Relays the start of each physics contact, from objects with the tag (any object when it is empty), to its listeners.</summary>
public sealed class OnContactTrigger : Component, ICollisionEnterHandler
{
    [Serialized] internal string _tag = "";

    internal readonly UIEvent<Collision> _onRelay = new();

    public UIEvent<Collision> OnRelay => _onRelay;

    public void OnCollisionEnter(Collision collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        if (!string.IsNullOrEmpty(_tag) && !collision.SceneObject.CompareTag(_tag))
            return;
        _onRelay.Invoke(collision);
    }
}
