using System.Numerics;
using Engine.Core;
using Engine.Templates;

namespace Vellox;

/// <summary>Plays a sound where the object is hit.</summary>
public sealed class AudioOnHit : Component, IHitable
{
    [Serialized]
    private AudioClipExtended? _audio;

    public AudioClipExtended? Audio
    {
        get => _audio;
        set => _audio = value;
    }

    /// <summary>The sound in 3D at the hit point, at the asset's volume; the force plays no part.</summary>
    public void Hit(Vector3 point, Vector3 force) => _audio.Play(point);
}
