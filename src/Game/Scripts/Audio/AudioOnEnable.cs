using Engine.Core;
using Engine.Templates;

namespace Vellox;

/// <summary>Plays a sound in 2D whenever the component is enabled.</summary>
public sealed class AudioOnEnable : Component
{
    [Serialized]
    private AudioClipExtended? _audio;

    public AudioClipExtended? Audio
    {
        get => _audio;
        set => _audio = value;
    }

    protected override void OnEnable() => _audio.Play();
}
