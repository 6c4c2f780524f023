using Engine.Core;

namespace Engine.Audio;

/// <summary>The ears of the world, usually on the camera: positional sources fade and pan as heard from here.</summary>
public sealed class AudioListener : Component
{
    private AudioSystem? _system;

    protected internal override void OnEnable()
    {
        _system = AudioSystem.Of(World!);
        _system.Add(this);
    }

    protected internal override void OnDisable() => _system?.Remove(this);
}
