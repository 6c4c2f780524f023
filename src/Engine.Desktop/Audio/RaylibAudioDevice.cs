using Engine.Audio;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Desktop.Audio;

/// <summary>
/// The audio system's voices through Raylib. Each clip is loaded once as a sound that owns its samples; each voice
/// plays an alias of it, so one clip can sound many times at once, and aliases are reused once their voice stops.
/// Looping voices are started again when their sound has run out. Without a sound device (InitAudioDevice failed)
/// it says so once and then does nothing at all.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    // Raylib resamples by the pitch; at zero it would stall its mixer.
    private const float MinPitch = 0.01f;

    private readonly Dictionary<AudioClip, Sound?> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Stack<Sound>> _idleAliases = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _stopping = [];
    private bool _disposed;

    public RaylibAudioDevice()
    {
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
            Log.Warning("No sound device could be opened; the game runs without sound.");
    }

    /// <summary>A sound device was opened; when false every call is skipped.</summary>
    public bool IsReady { get; private set; }

    public int VoiceCount => _voices.Count;

    public void Play(in AudioVoice voice)
    {
        if (!IsReady)
            return;
        Stop(voice.Id);
        if (!TryTakeAlias(voice.Clip, out var alias))
            return;
        var playing = new Voice(voice.Clip, alias);
        Apply(playing, voice);
        Raylib.PlaySound(alias);
        _voices[voice.Id] = playing;
    }

    public void Update(in AudioVoice voice)
    {
        if (!IsReady || !_voices.TryGetValue(voice.Id, out var playing))
            return;
        Apply(playing, voice);
        if (voice.Loop && !playing.Paused && !Raylib.IsSoundPlaying(playing.Sound))
            Raylib.PlaySound(playing.Sound);
    }

    public void Pause(int voiceId)
    {
        if (!IsReady || !_voices.TryGetValue(voiceId, out var playing) || playing.Paused)
            return;
        playing.Paused = true;
        Raylib.PauseSound(playing.Sound);
    }

    public void Resume(int voiceId)
    {
        if (!IsReady || !_voices.TryGetValue(voiceId, out var playing) || !playing.Paused)
            return;
        playing.Paused = false;
        Raylib.ResumeSound(playing.Sound);
    }

    public void Stop(int voiceId)
    {
        if (!IsReady || !_voices.Remove(voiceId, out var playing))
            return;
        Raylib.StopSound(playing.Sound);
        IdleAliases(playing.Clip).Push(playing.Sound);
    }

    /// <summary>Stops every voice and frees every sound, then closes the device.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (!IsReady)
            return;
        _stopping.AddRange(_voices.Keys);
        foreach (var id in _stopping)
            Stop(id);
        _stopping.Clear();
        foreach (var aliases in _idleAliases.Values)
        {
            foreach (var alias in aliases)
                Raylib.UnloadSoundAlias(alias);
        }

        // Aliases share their sound's samples, so they go first.
        foreach (var sound in _sounds.Values)
        {
            if (sound is { } owned)
                Raylib.UnloadSound(owned);
        }

        _idleAliases.Clear();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }

    /// <summary>Our pan runs from -1 (left) to +1 (right); Raylib's from 1 (left) through 0.5 to 0 (right).</summary>
    internal static float ToRaylibPan(float pan) => 0.5f - (0.5f * Math.Clamp(pan, -1f, 1f));

    private static void Apply(Voice playing, in AudioVoice voice)
    {
        if (playing.Volume != voice.Volume)
        {
            playing.Volume = voice.Volume;
            Raylib.SetSoundVolume(playing.Sound, voice.Volume);
        }

        var pitch = Math.Max(voice.Pitch, MinPitch);
        if (playing.Pitch != pitch)
        {
            playing.Pitch = pitch;
            Raylib.SetSoundPitch(playing.Sound, pitch);
        }

        if (playing.Pan != voice.Pan)
        {
            playing.Pan = voice.Pan;
            Raylib.SetSoundPan(playing.Sound, ToRaylibPan(voice.Pan));
        }
    }

    private bool TryTakeAlias(AudioClip clip, out Sound alias)
    {
        alias = default;
        if (IdleAliases(clip).TryPop(out alias))
            return true;
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            sound = Load(clip);
            _sounds[clip] = sound;
        }

        if (sound is not { } owner)
            return false;
        alias = Raylib.LoadSoundAlias(owner);
        return true;
    }

    private Stack<Sound> IdleAliases(AudioClip clip)
    {
        if (!_idleAliases.TryGetValue(clip, out var stack))
        {
            stack = new Stack<Sound>(2);
            _idleAliases[clip] = stack;
        }

        return stack;
    }

    /// <summary>The clip's samples as a Raylib sound (32-bit float frames), or null when Raylib refuses them; logged once per clip.</summary>
    private static unsafe Sound? Load(AudioClip clip)
    {
        if (clip.Samples == 0)
        {
            Log.Warning($"Clip '{clip.Name}' has no samples; it is not played.");
            return null;
        }

        Sound sound;
        fixed (float* data = clip.RawData)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // The sound takes a converted copy of the samples, so the pin can end here.
            sound = Raylib.LoadSoundFromWave(wave);
        }

        if (Raylib.IsSoundValid(sound))
            return sound;
        Log.Error($"Clip '{clip.Name}' ({clip.Channels} channels at {clip.Frequency} Hz) could not be loaded by the sound device.");
        return null;
    }

    private sealed class Voice(AudioClip clip, Sound sound)
    {
        public AudioClip Clip { get; } = clip;
        public Sound Sound { get; } = sound;
        public bool Paused { get; set; }

        // What the sound was last given; NaN so the first update sets everything.
        public float Volume { get; set; } = float.NaN;
        public float Pitch { get; set; } = float.NaN;
        public float Pan { get; set; } = float.NaN;
    }
}
