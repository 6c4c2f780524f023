using Engine.Core;
using Engine.Logging;

namespace Engine.Audio;

/// <summary>
/// Plays clips from a scene object: in 2D, or positioned in the world and heard through the <see cref="AudioListener"/>
/// (<see cref="SpatialBlend"/> mixes the two). Playback runs on real time at the source's pitch, whatever the game's
/// time scale; a source that does not loop stops by itself at the end of its clip. It keeps playing with no sound
/// device at all: the device only hears about it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _panStereo;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private AudioSystem? _system;

    // Playback, driven by the audio system once a frame.
    internal bool Playing;
    internal bool Paused;
    internal double Position;
    internal double DelayLeft;

    // Started this frame: time starts to run from the next frame on.
    internal bool Fresh;
    internal int VoiceId;
    internal bool VoiceSent;
    internal List<OneShot>? OneShots;
    internal int SystemIndex = -1;

    public const float MaxPitch = 3f;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops what is playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            if (Playing)
                StopMain();
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(Check(value, nameof(Volume)), 0f, 1f);
    }

    /// <summary>Playback rate, 0..3: 2 plays an octave up and twice as fast.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(Check(value, nameof(Pitch)), 0f, MaxPitch);
    }

    public bool Loop { get; set; }

    /// <summary>Plays the clip whenever the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Silent, but still playing and keeping time.</summary>
    public bool Mute { get; set; }

    /// <summary>0 plays in 2D (no distance, no direction), 1 fully positioned; between mixes the two.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Math.Clamp(Check(value, nameof(SpatialBlend)), 0f, 1f);
    }

    /// <summary>The 2D part's place between the speakers, -1 left to +1 right.</summary>
    public float PanStereo
    {
        get => _panStereo;
        set => _panStereo = Math.Clamp(Check(value, nameof(PanStereo)), -1f, 1f);
    }

    /// <summary>Within this distance of the listener the source is at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = Math.Max(0f, Check(value, nameof(MinDistance)));
    }

    /// <summary>Where the fade ends: silence for linear rolloff, the last level for logarithmic rolloff.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = Math.Max(0f, Check(value, nameof(MaxDistance)));
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>The mixer group whose volume applies; none plays straight out.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>Started and not stopped, paused or ended; true during the wait of <see cref="PlayDelayed"/> too.</summary>
    public bool IsPlaying => Playing && !Paused;

    public bool IsPaused => Playing && Paused;

    /// <summary>Seconds into the clip. Setting it moves the engine's position; a device that cannot seek keeps its own.</summary>
    public float Time
    {
        get => (float)Position;
        set
        {
            var length = _clip?.Length ?? 0f;
            Position = Math.Clamp(Check(value, nameof(Time)), 0f, length);
        }
    }

    /// <summary>Plays the clip from its start, restarting it if it was playing. An inactive source logs a warning and stays silent.</summary>
    public void Play() => Begin(0d);

    /// <summary>As <see cref="Play"/>, after <paramref name="seconds"/> of real time.</summary>
    public void PlayDelayed(float seconds) => Begin(Math.Max(0f, Check(seconds, "delay")));

    /// <summary>Plays a clip over whatever the source plays, once, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"PlayOneShot on '{Name}' was given no clip.");
            return;
        }

        if (!CanPlay("PlayOneShot"))
            return;
        (OneShots ??= []).Add(new OneShot
        {
            Id = _system!.NextVoiceId(),
            Clip = clip,
            Scale = Math.Clamp(Check(volumeScale, nameof(volumeScale)), 0f, 1f),
            Fresh = true,
        });
    }

    /// <summary>Stops the clip and every one-shot, and rewinds.</summary>
    public void Stop()
    {
        StopMain();
        if (OneShots is not { Count: > 0 } shots)
            return;
        foreach (var shot in shots)
        {
            if (shot.Sent)
                _system?.Device?.Stop(shot.Id);
        }

        shots.Clear();
    }

    public void Pause()
    {
        if (!Playing || Paused)
            return;
        Paused = true;
        var device = _system?.Device;
        if (device is null)
            return;
        if (VoiceSent)
            device.Pause(VoiceId);
        ForEachSentShot(device, static (d, id) => d.Pause(id));
    }

    public void UnPause()
    {
        if (!Paused)
            return;
        Paused = false;
        var device = _system?.Device;
        if (device is null)
            return;
        if (VoiceSent)
            device.Resume(VoiceId);
        ForEachSentShot(device, static (d, id) => d.Resume(id));
    }

    protected internal override void OnEnable()
    {
        _system = AudioSystem.Of(World!);
        _system.Add(this);
        if (PlayOnAwake && _clip is not null)
            Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        _system?.Remove(this);
    }

    private void Begin(double delay)
    {
        if (_clip is null || !CanPlay("Play"))
            return;
        StopMain();
        Playing = true;
        Paused = false;
        Position = 0d;
        DelayLeft = delay;
        Fresh = true;
        VoiceId = _system!.NextVoiceId();
        VoiceSent = false;
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled && _system is not null)
            return true;
        Log.Warning($"{what} on the audio source of '{Name}' ignored: the source is not active.");
        return false;
    }

    /// <summary>Ends the clip (not the one-shots): the device hears of it at once.</summary>
    internal void StopMain()
    {
        if (VoiceSent)
            _system?.Device?.Stop(VoiceId);
        Playing = false;
        Paused = false;
        Position = 0d;
        DelayLeft = 0d;
        Fresh = false;
        VoiceId = 0;
        VoiceSent = false;
    }

    private void ForEachSentShot(IAudioDevice device, Action<IAudioDevice, int> call)
    {
        if (OneShots is null)
            return;
        foreach (var shot in OneShots)
        {
            if (shot.Sent)
                call(device, shot.Id);
        }
    }

    private static float Check(float value, string what) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(what, value, $"{what} must be a finite number.");

    internal sealed class OneShot
    {
        public int Id;
        public AudioClip Clip = null!;
        public float Scale;
        public double Position;
        public bool Fresh;
        public bool Sent;
    }
}
