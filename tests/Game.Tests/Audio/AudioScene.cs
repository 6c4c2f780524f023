using Engine.Audio;
using Engine.Core;
using Engine.Storage;
using Game.Tests.Foundations;
using Vellox;

namespace Game.Tests.Audio;

/// <summary>A world with an in-memory preference store, a recording sound device and an audio manager with its own mixer.</summary>
internal sealed class AudioScene
{
    public const double Frame = 0.01;

    private AudioScene(World world, MemoryPreferenceStore store, HeadlessAudioDevice device, AudioMixer mixer, AudioManager manager)
    {
        World = world;
        Store = store;
        Device = device;
        Mixer = mixer;
        Manager = manager;
    }

    public World World { get; }

    public MemoryPreferenceStore Store { get; }

    public HeadlessAudioDevice Device { get; }

    public AudioMixer Mixer { get; }

    public AudioManager Manager { get; }

    /// <summary>A world whose stores and device are ready but which has no audio manager yet.</summary>
    public static (World World, HeadlessAudioDevice Device) WithoutManager()
    {
        TestWorld.WithMemoryStore();
        var world = World.Current!;
        var device = new HeadlessAudioDevice();
        AudioSystem.Of(world).Device = device;
        return (world, device);
    }

    /// <summary>The manager joins the scene (its creation runs at once); <paramref name="start"/> also runs a frame so the scene starts.</summary>
    public static AudioScene Create(bool start = true, Action<MemoryPreferenceStore>? beforeInit = null)
    {
        var store = TestWorld.WithMemoryStore();
        var world = World.Current!;
        beforeInit?.Invoke(store);
        Settings.Init();
        var device = new HeadlessAudioDevice();
        AudioSystem.Of(world).Device = device;

        var mixer = new AudioMixer("TestMixer");
        mixer.ExposeVolume(AudioManager.MusicVolumeParameter, mixer.AddGroup("Music"));
        mixer.ExposeVolume(AudioManager.SfxVolumeParameter, mixer.AddGroup("SFX"));
        var obj = new SceneObject("AudioManager");
        var manager = obj.AddComponent<AudioManager>();
        manager.m_musicMixer = mixer.FindGroup("Music");
        manager.m_sfxMixer = mixer.FindGroup("SFX");
        world.ActiveScene.Add(obj);
        var scene = new AudioScene(world, store, device, mixer, manager);
        if (start)
            world.Tick(0);
        return scene;
    }

    public float Decibels(string parameter)
    {
        Assert.True(Mixer.GetFloat(parameter, out var db));
        return db;
    }

    public void Run(double seconds)
    {
        var frames = (int)Math.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
            World.Tick(Frame);
    }

    public SceneObject? PoolParent => Manager.Transform.Find(AudioManager.SoundsProcessor.PoolParentName)?.SceneObject;

    /// <summary>The effect sources under "sfx_processor", active or idle.</summary>
    public List<AudioSource> EffectSources() =>
        PoolParent is { } parent ? parent.GetComponentsInChildren<AudioSource>(includeInactive: true) : [];

    /// <summary>The single voice the device holds for a clip.</summary>
    public AudioVoice VoiceOf(AudioClip clip) => Assert.Single(Device.VoicesOf(clip));
}
