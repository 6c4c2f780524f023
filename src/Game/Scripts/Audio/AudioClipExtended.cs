using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Audio;
using Engine.Logging;
using Engine.Randomness;
using Engine.Resources;

namespace Vellox;

/// <summary>
/// An authored sound: one or more clips and how to play them (channel, pitch, delay, volume, 3D distances, whether
/// game time slows it). Callers play it through <see cref="AudioClipExtendedExtension"/>; the asset hands the chosen
/// clip to the audio manager's players.
/// </summary>
/// <remarks>
/// In content the clips are asset paths ("Sounds/shot_1"), loaded the first time the asset picks one. A loaded asset
/// is shared, so its round-robin position is too, as long as it stays loaded.
/// </remarks>
public sealed class AudioClipExtended : DataAsset
{
    /// <summary>The variants of the sound, as asset paths of their clips.</summary>
    public List<string> m_clips = [];

    /// <summary>True: the variants play in turn; false: a random one each time.</summary>
    public bool loopedPool;

    public AudioType m_type = AudioType.SFX;

    /// <summary>Follows game time: skipped while it stands still, pitched by the time scale, delays and lifetimes in game time.</summary>
    public bool m_applyTimeScale = true;

    [JsonInclude]
    internal float _timeScaleMultiplier = 1f;

    public bool m_randomizePitch;

    /// <summary>(min, max) of the random pitch.</summary>
    public Vector2 m_randomizedPitch;

    public float m_pitch = 1f;

    public bool m_randomizeDelay;

    public float m_delay;

    /// <summary>(min, max) of the random delay in seconds.</summary>
    public Vector2 m_randomizedDelay;

    public float m_volume = 1f;

    private int _lastIndex;
    private AudioClip?[]? _clips;

    public float MinDistance { get; set; } = 10f;

    public float MaxDistance { get; set; } = 50f;

    /// <summary>Where random pitches, delays and variants come from; the shared source unless a test seeds its own.</summary>
    [JsonIgnore]
    public RandomSource Random { get; set; } = RandomSource.Shared;

    /// <summary>The variants' clips; a path that names no clip is a null entry (and a warning, once).</summary>
    [JsonIgnore]
    public IReadOnlyList<AudioClip?> Clips => _clips ??= Resolve();

    /// <summary>The clip to play now; reading it moves the round robin on.</summary>
    [JsonIgnore]
    public AudioClip? AudioClip
    {
        get
        {
            var clips = Clips;
            switch (clips.Count)
            {
                case 0:
                    return null;
                case 1:
                    return clips[0];
            }

            if (!loopedPool)
                return AudioClipExtensions.Random(clips, -1, Random);
            // Unsigned, so a counter that ran past int.MaxValue still picks a variant.
            var clip = clips[(int)((uint)_lastIndex % (uint)clips.Count)];
            _lastIndex++;
            return clip;
        }
    }

    [JsonIgnore]
    public float Pitch => m_randomizePitch ? Random.Range(m_randomizedPitch.X, m_randomizedPitch.Y) : m_pitch;

    [JsonIgnore]
    public float Delay => m_randomizeDelay ? Random.Range(m_randomizedDelay.X, m_randomizedDelay.Y) : m_delay;

    [JsonIgnore]
    public float Volume => m_volume;

    [JsonIgnore]
    public bool ApplyTimeScale => m_applyTimeScale;

    [JsonIgnore]
    public float TimeScaleMultiplier => _timeScaleMultiplier;

    /// <summary>Replaces the variants with clips made or loaded in code.</summary>
    public AudioClipExtended SetClips(params AudioClip?[] clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        _clips = (AudioClip?[])clips.Clone();
        m_clips = clips.Select(static c => c is null ? "" : c.Path.Length > 0 ? c.Path : c.Name).ToList();
        _lastIndex = 0;
        return this;
    }

    /// <summary>True while the player has switched this sound's channel off.</summary>
    public bool IsMuted() => m_type == AudioType.Music ? !Settings.Music : !Settings.SFX;

    /// <summary>
    /// Plays a variant unless the channel is off: an effect at <paramref name="pitch"/> with the asset's delay and
    /// volume, <paramref name="callback"/> getting the source once it starts; music with a fresh pitch, cross-faded over 1 s.
    /// </summary>
    public void Play(float pitch, Action<AudioSource>? callback)
    {
        if (IsMuted())
            return;
        if (m_type == AudioType.SFX)
            AudioManager.Sounds.Play(AudioClip, pitch, m_applyTimeScale, Delay, m_volume, callback);
        else
            AudioManager.Music.Play(AudioClip, Pitch, m_volume, 1f);
    }

    public void PlayAtPosition(Vector3 position) => this.Play(position, -1f, null);

    public void ResetLoop() => _lastIndex = 0;

    /// <summary>Plays once in silence so the clip is loaded before it is needed; the channel switch is not asked.</summary>
    public void Prewarm(Action<AudioSource>? callback)
    {
        Log.Info("Prewarm");
        if (m_type == AudioType.SFX)
            AudioManager.Sounds.Play(AudioClip, Pitch, m_applyTimeScale, 0f, 0f, callback);
        else
            AudioManager.Music.Play(AudioClip, Pitch, 0f, 1f);
    }

    private AudioClip?[] Resolve()
    {
        // An authored "m_clips": null reaches here as a null list.
        if (m_clips is null)
        {
            Log.Warning($"Sound '{Name}' has no clip list; it stays silent.");
            m_clips = [];
        }

        var clips = new AudioClip?[m_clips.Count];
        for (var i = 0; i < clips.Length; i++)
        {
            var path = m_clips[i];
            clips[i] = string.IsNullOrEmpty(path) ? null : Engine.Audio.AudioClip.Load(path);
            if (clips[i] is null)
                Log.Warning($"Sound '{Name}' names clip '{path}', which is missing; that variant stays silent.");
        }

        return clips;
    }
}
