namespace Engine.Audio;

public enum AudioDeviceCallKind
{
    Play,
    Pause,
    Resume,
    Stop,
}

/// <summary>One thing a device was asked, with the voice as the device last knew it.</summary>
public readonly record struct AudioDeviceCall(AudioDeviceCallKind Kind, AudioVoice Voice);

/// <summary>
/// A device that plays nothing and remembers what it was asked: the voices it holds now with their latest state,
/// and the starts, pauses and stops in order (the per-frame updates only refresh the voices).
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    /// <summary>Calls kept; older ones are dropped so a long headless run does not grow without end.</summary>
    public const int MaxCalls = 4096;

    private readonly Dictionary<int, AudioVoice> _voices = [];
    private readonly HashSet<int> _paused = [];
    private readonly List<AudioDeviceCall> _calls = [];

    /// <summary>Voices started and not yet stopped, by id, as of their last update.</summary>
    public IReadOnlyDictionary<int, AudioVoice> Voices => _voices;

    public IReadOnlyList<AudioDeviceCall> Calls => _calls;

    public int UpdateCount { get; private set; }

    public bool IsPaused(int voiceId) => _paused.Contains(voiceId);

    /// <summary>The voices now held that play <paramref name="clip"/>.</summary>
    public List<AudioVoice> VoicesOf(AudioClip clip) => _voices.Values.Where(v => ReferenceEquals(v.Clip, clip)).OrderBy(v => v.Id).ToList();

    /// <summary>How many times a clip was started.</summary>
    public int PlayCount(AudioClip clip) => _calls.Count(c => c.Kind == AudioDeviceCallKind.Play && ReferenceEquals(c.Voice.Clip, clip));

    public void ClearCalls()
    {
        _calls.Clear();
        UpdateCount = 0;
    }

    public void Play(in AudioVoice voice)
    {
        _voices[voice.Id] = voice;
        _paused.Remove(voice.Id);
        Record(AudioDeviceCallKind.Play, voice);
    }

    public void Update(in AudioVoice voice)
    {
        if (!_voices.ContainsKey(voice.Id))
            return;
        _voices[voice.Id] = voice;
        UpdateCount++;
    }

    public void Pause(int voiceId)
    {
        if (_voices.TryGetValue(voiceId, out var voice) && _paused.Add(voiceId))
            Record(AudioDeviceCallKind.Pause, voice);
    }

    public void Resume(int voiceId)
    {
        if (_voices.TryGetValue(voiceId, out var voice) && _paused.Remove(voiceId))
            Record(AudioDeviceCallKind.Resume, voice);
    }

    public void Stop(int voiceId)
    {
        if (!_voices.Remove(voiceId, out var voice))
            return;
        _paused.Remove(voiceId);
        Record(AudioDeviceCallKind.Stop, voice);
    }

    private void Record(AudioDeviceCallKind kind, in AudioVoice voice)
    {
        if (_calls.Count == MaxCalls)
            _calls.RemoveRange(0, MaxCalls / 2);
        _calls.Add(new AudioDeviceCall(kind, voice));
    }
}
