namespace Vellox;

/// <summary>The channel a sound plays on, each switched by its own option.</summary>
public enum AudioType
{
    SFX = 0,
    Music = 1,
}
