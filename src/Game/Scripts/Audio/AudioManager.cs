using Engine.Audio;
using Engine.Core;
using Engine.Logging;
using Engine.Resources;

namespace Vellox;

/// <summary>
/// The scene service that plays what the sound assets ask for: it owns the music and sound-effect mixer groups,
/// switches each channel with the player's options, and holds the music player and the sound-effect player.
/// </summary>
/// <remarks>
/// What would be process-wide statics (the instance, the groups, the two players) live with the current world,
/// so worlds side by side (tests) each have their own.
/// </remarks>
public sealed partial class AudioManager : Component
{
    public const string MusicVolumeParameter = "music_volume";
    public const string SfxVolumeParameter = "sfx_volume";
    public const float OnDecibels = 0f;
    public const float OffDecibels = -80f;

    /// <summary>The mixer used when the scene gives the manager no groups of its own.</summary>
    public const string DefaultMixerPath = "Audio/GameMixer";
    public const string MusicGroupName = "Music";
    public const string SfxGroupName = "SFX";

    /// <summary>The music channel's group; its mixer exposes "music_volume".</summary>
    public AudioMixerGroup? m_musicMixer;

    /// <summary>The sound-effect channel's group; its mixer exposes "sfx_volume".</summary>
    public AudioMixerGroup? m_sfxMixer;

    /// <summary>The manager of the current world, or null while there is none (or it was destroyed).</summary>
    public static AudioManager? Instance => State.Instance;

    /// <summary>The music player, made on first use.</summary>
    public static MusicProcessor Music
    {
        get
        {
            var state = State;
            return state._musicProcessor ??= new MusicProcessor(state);
        }
    }

    /// <summary>The sound-effect player, made on first use; its sources live under the manager.</summary>
    public static SoundsProcessor Sounds
    {
        get
        {
            var state = State;
            return state._sounds ??= new SoundsProcessor(state);
        }
    }

    public static AudioMixerGroup? MusicMixer => State._musicMixer;

    public static AudioMixerGroup? SfxMixer => State._sfxMixer;

    public static void StopAll() => Sounds.Stop();

    /// <summary>"music_volume" at 0 dB when on, -80 dB when off; the music keeps playing either way.</summary>
    public static void SetMusicEnable(bool enable) => SetVolume(State._musicMixer, MusicVolumeParameter, enable);

    /// <summary>"sfx_volume" at 0 dB when on, -80 dB when off.</summary>
    public static void SetSfxEnable(bool enable) => SetVolume(State._sfxMixer, SfxVolumeParameter, enable);

    protected override void Awake()
    {
        var state = StateOf(World!);
        state._instance = this;
        if (m_musicMixer is null || m_sfxMixer is null)
        {
            var mixer = DefaultMixer();
            m_musicMixer ??= mixer.FindGroup(MusicGroupName);
            m_sfxMixer ??= mixer.FindGroup(SfxGroupName);
        }

        state._musicMixer = m_musicMixer;
        state._sfxMixer = m_sfxMixer;
        // Never removed: the game scene and its manager live as long as the game.
        Settings.OnMusicUpdated += SetMusicEnable;
        Settings.OnSFXUpdated += SetSfxEnable;
    }

    protected override void Start()
    {
        SetMusicEnable(Settings.Music);
        SetSfxEnable(Settings.SFX);
    }

    private static void SetVolume(AudioMixerGroup? group, string parameter, bool enable)
    {
        if (group is null)
            return;
        if (!group.Mixer.SetFloat(parameter, enable ? OnDecibels : OffDecibels))
            Log.Warning($"Mixer '{group.Mixer.Name}' does not expose \"{parameter}\"; the channel cannot be switched.");
    }

    /// <summary>A copy of the content mixer (the loaded one is shared by every world), or a plain one when it is missing.</summary>
    private static AudioMixer DefaultMixer()
    {
        var loaded = Assets.Load<AudioMixer>(DefaultMixerPath);
        if (loaded is not null && loaded.FindGroup(MusicGroupName) is not null && loaded.FindGroup(SfxGroupName) is not null)
            return loaded.Copy();
        Log.Error($"Audio mixer '{DefaultMixerPath}' is missing or lacks the groups \"{MusicGroupName}\" and \"{SfxGroupName}\"; a plain mixer stands in.");
        var mixer = new AudioMixer("GameMixer");
        mixer.ExposeVolume(MusicVolumeParameter, mixer.AddGroup(MusicGroupName));
        mixer.ExposeVolume(SfxVolumeParameter, mixer.AddGroup(SfxGroupName));
        return mixer;
    }

    private static AudioManagerState State => StateOf(
        World.Current ?? throw new InvalidOperationException("The audio manager belongs to a world, and this flow has none: make (or tick) a World first."));

    private static AudioManagerState StateOf(World world) => world.Services.GetOrAdd(static () => new AudioManagerState());

    internal sealed class AudioManagerState
    {
        public AudioManager? _instance;
        public AudioMixerGroup? _musicMixer;
        public AudioMixerGroup? _sfxMixer;
        public MusicProcessor? _musicProcessor;
        public SoundsProcessor? _sounds;

        public AudioManager? Instance => _instance is { IsAlive: true } manager ? manager : null;
    }
}
