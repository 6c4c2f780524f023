namespace Engine.Audio;

/// <summary>
/// One sound playing on a device: the clip, and the state the audio system mixed for it this frame.
/// </summary>
/// <param name="Id">Stays the same from Play to Stop; never reused within one audio system.</param>
/// <param name="Volume">Linear gain 0..1 after the source's volume, its mixer groups and distance.</param>
/// <param name="Pitch">Playback rate, 1 for the clip's own speed.</param>
/// <param name="Pan">-1 full left, 0 centre, +1 full right.</param>
/// <param name="Loop">Starts again at the end until stopped.</param>
/// <param name="Time">Seconds into the clip where the engine has it; a device that cannot seek may ignore it.</param>
public readonly record struct AudioVoice(int Id, AudioClip Clip, float Volume, float Pitch, float Pan, bool Loop, float Time);

/// <summary>
/// Where the audio system's voices are heard. Every call comes from the main thread, inside the world's frame
/// or from the source that stopped or paused. Ids the device does not know are ignored.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice from the clip's beginning.</summary>
    void Play(in AudioVoice voice);

    /// <summary>Once a frame for each playing voice with its new volume, pitch and pan.</summary>
    void Update(in AudioVoice voice);

    void Pause(int voiceId);

    void Resume(int voiceId);

    void Stop(int voiceId);
}
