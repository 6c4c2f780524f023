using System.Numerics;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The sound of one world. Enabled sources and listeners list themselves here; once a frame, after the late
/// updates, the system moves every playing source on by the frame's real time, ends the ones whose clip is over,
/// and hands each voice's mixed volume, pitch and pan to <see cref="Device"/>.
/// </summary>
public sealed class AudioSystem
{
    // Frame times summed in binary fall a hair short of round numbers; a microsecond is no audible difference.
    private const double Slack = 1e-6;

    private readonly World _world;
    private readonly List<AudioListener> _listeners = [];
    private readonly IndexedList<AudioSource> _sources = new(static s => ref s.SystemIndex);
    private int _lastVoiceId;
    private IAudioDevice? _device;
    private float _volume = 1f;

    private AudioSystem(World world)
    {
        _world = world;
        world.AddPhaseHandler(FramePhase.Render, Mix);
    }

    /// <summary>The sound of a world, made on first use.</summary>
    public static AudioSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w => new AudioSystem(w));
    }

    /// <summary>
    /// Where voices are heard; while null nothing is sent and sources still keep time. A new device hears of the
    /// voices already playing on the next frame; the old one is told to stop them.
    /// </summary>
    public IAudioDevice? Device
    {
        get => _device;
        set
        {
            if (ReferenceEquals(_device, value))
                return;
            var old = _device;
            _device = value;
            for (var i = 0; i < _sources.Count; i++)
                Forget(_sources[i], old);
        }
    }

    /// <summary>The level of everything, 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : throw new ArgumentOutOfRangeException(nameof(value), value, "Volume must be a finite number.");
    }

    /// <summary>The listener positional sound is heard by: the first one enabled, or null (positional sources then sound as 2D).</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>Sources enabled on active objects right now, playing or not.</summary>
    public int SourceCount => _sources.Count;

    /// <summary>The volume a source's clip is heard at now: its own, its mixer groups', the distance's and the master volume.</summary>
    public float HeardVolume(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Mixed(source, Listener, 1f, out var volume, out _);
        return volume;
    }

    /// <summary>Where a source is heard now, -1 left to +1 right.</summary>
    public float HeardPan(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Mixed(source, Listener, 1f, out _, out var pan);
        return pan;
    }

    internal int NextVoiceId() => ++_lastVoiceId;

    internal void Add(AudioSource source) => _sources.Add(source);

    internal void Remove(AudioSource source) => _sources.Remove(source);

    internal void Add(AudioListener listener)
    {
        if (!_listeners.Contains(listener))
            _listeners.Add(listener);
    }

    internal void Remove(AudioListener listener) => _listeners.Remove(listener);

    private void Mix()
    {
        var seconds = _world.Time.UnscaledDeltaTime;
        var device = _device;
        var listener = Listener;
        for (var i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            Advance(source, seconds, device);
            if (device is not null)
                Send(source, listener, device);
        }
    }

    private static void Advance(AudioSource source, float seconds, IAudioDevice? device)
    {
        if (source.Playing && !source.Paused)
        {
            if (source.Fresh)
            {
                source.Fresh = false;
            }
            else if (source.DelayLeft > 0d)
            {
                source.DelayLeft -= seconds;
                if (source.DelayLeft <= Slack)
                    source.DelayLeft = 0d;
            }
            else
            {
                var length = source.Clip!.Length;
                source.Position += seconds * (double)source.Pitch;
                if (source.Position >= length - Slack)
                {
                    if (source.Loop && length > 0f)
                        source.Position = length - (source.Position % length) <= Slack ? 0d : source.Position % length;
                    else
                        source.StopMain();
                }
            }
        }

        if (source.OneShots is not { Count: > 0 } shots || source.Paused)
            return;
        for (var i = shots.Count - 1; i >= 0; i--)
        {
            var shot = shots[i];
            if (shot.Fresh)
            {
                shot.Fresh = false;
                continue;
            }

            shot.Position += seconds * (double)source.Pitch;
            if (shot.Position < shot.Clip.Length - Slack)
                continue;
            if (shot.Sent)
                device?.Stop(shot.Id);
            shots.RemoveAt(i);
        }
    }

    private void Send(AudioSource source, AudioListener? listener, IAudioDevice device)
    {
        if (source.Paused)
            return;
        if (source.Playing && source.DelayLeft <= 0d)
        {
            Mixed(source, listener, 1f, out var volume, out var pan);
            var voice = new AudioVoice(source.VoiceId, source.Clip!, volume, source.Pitch, pan, source.Loop, (float)source.Position);
            if (source.VoiceSent)
            {
                device.Update(voice);
            }
            else
            {
                source.VoiceSent = true;
                device.Play(voice);
            }
        }

        if (source.OneShots is not { Count: > 0 } shots)
            return;
        foreach (var shot in shots)
        {
            Mixed(source, listener, shot.Scale, out var volume, out var pan);
            var voice = new AudioVoice(shot.Id, shot.Clip, volume, source.Pitch, pan, false, (float)shot.Position);
            if (shot.Sent)
            {
                device.Update(voice);
            }
            else
            {
                shot.Sent = true;
                device.Play(voice);
            }
        }
    }

    private void Mixed(AudioSource source, AudioListener? listener, float scale, out float volume, out float pan)
    {
        var blend = source.SpatialBlend;
        var distanceGain = 1f;
        var spatialPan = 0f;
        if (blend > 0f && listener is not null)
        {
            var ears = listener.Transform;
            var position = source.Transform.Position;
            var distance = Vector3.Distance(ears.Position, position);
            distanceGain = SpatialAudio.Attenuation(distance, source.MinDistance, source.MaxDistance, source.RolloffMode);
            spatialPan = SpatialAudio.Pan(ears.Position, ears.Rotation, position);
        }
        else
        {
            blend = 0f;
        }

        var group = source.OutputAudioMixerGroup?.Gain ?? 1f;
        var spatial = 1f + (blend * (distanceGain - 1f));
        volume = source.Mute ? 0f : Math.Clamp(source.Volume * scale * group * spatial * _volume, 0f, 1f);
        pan = source.PanStereo + (blend * (spatialPan - source.PanStereo));
    }

    // The device changed: whatever the old one plays is stopped there and started afresh on the new one.
    private static void Forget(AudioSource source, IAudioDevice? old)
    {
        if (source.VoiceSent)
            old?.Stop(source.VoiceId);
        source.VoiceSent = false;
        if (source.OneShots is null)
            return;
        foreach (var shot in source.OneShots)
        {
            if (shot.Sent)
                old?.Stop(shot.Id);
            shot.Sent = false;
        }
    }
}
