/*
 * Drives audio sources through world ticks and checks their own state against what a headless
 * device recorded. Play only marks a source as playing; the next tick starts its voice on the
 * device at time 0, and later ticks move it on by the frame time multiplied by the pitch. That is
 * why a run of n ticks straight after Play reads n - 1 frames of playback. Stopping, disabling and
 * changing the clip are checked without another tick, since they take effect at once.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Logging;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Real seconds per tick. Clip lengths and delays below are chosen against it, so the tick on
    /// which something ends can be counted.
    /// </summary>
    private const double Frame = 0.1;

    /// <summary>
    /// The device is attached before any source exists, so its list of calls is complete from the
    /// first Play.
    /// </summary>
    private static (World World, HeadlessAudioDevice Device) NewWorld()
    {
        var world = new World();
        var device = new HeadlessAudioDevice();
        AudioSystem.Of(world).Device = device;
        return (world, device);
    }

    /// <summary>
    /// PlayOnAwake is switched off so that the source sounds only when a test calls Play, and the
    /// device's calls can be counted exactly.
    /// </summary>
    private static AudioSource AddSource(World world, AudioClip? clip = null, string name = "Source")
    {
        var source = world.CreateObject(name).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// The small margin absorbs rounding. Adding 0.1 ten times gives 0.9999999999999999, so without
    /// it a run of one second would tick eleven times.
    /// </summary>
    private static void Run(World world, double seconds)
    {
        for (var t = 0d; t < seconds - 1e-9; t += Frame)
            world.Tick(Frame);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_by_itself_at_its_end_with_no_device_at_all()
    {
        var world = new World();
        var source = AddSource(world, AudioClip.Silent("beep", 0.5f));

        source.Play();
        // The first tick starts the clip and doesn't advance it. Four more reach 0.4, and the
        // sixth reaches the 0.5 end, stops the source and resets its time.
        world.Tick(Frame);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        Run(world, 0.4);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.Time, 4);

        world.Tick(Frame);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    /// <summary>
    /// framesToEnd is the one-second clip divided by 0.1 * pitch: 5 at pitch 2, 20 at pitch 0.5.
    /// The time scale changes nothing, even at 0, where the game stands still.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 10)] // real time, whatever the game's time scale
    [InlineData(0f, 1f, 10)]
    [InlineData(0.4f, 1f, 10)]
    [InlineData(1f, 2f, 5)]  // the pitch plays it faster
    [InlineData(1f, 0.5f, 20)]
    public void Playback_runs_on_real_time_at_the_pitch(float timeScale, float pitch, int framesToEnd)
    {
        var (world, device) = NewWorld();
        world.Time.TimeScale = timeScale;
        var clip = AudioClip.Silent("tone", 1f);
        var source = AddSource(world, clip);
        source.Pitch = pitch;

        source.Play();
        // The starting tick, plus framesToEnd - 1 more in the loop, leaves the clip one frame
        // short of its end. The tick after that finishes it.
        world.Tick(Frame);
        for (var i = 1; i < framesToEnd; i++)
            world.Tick(Frame);
        Assert.True(source.IsPlaying);
        world.Tick(Frame);

        Assert.False(source.IsPlaying);
        Assert.Equal([AudioDeviceCallKind.Play, AudioDeviceCallKind.Stop], device.Calls.Select(c => c.Kind));
        Assert.Equal(pitch, device.Calls[0].Voice.Pitch);
    }

    [Fact]
    public void A_looping_clip_wraps_around_and_plays_until_stopped()
    {
        var (world, device) = NewWorld();
        var source = AddSource(world, AudioClip.Silent("loop", 0.25f));
        source.Loop = true;

        source.Play();
        // Eleven ticks are ten frames of playback, 1.0 s, which is four whole rounds of the 0.25 s
        // clip, so the time is back at 0. The device still has the one looping voice.
        Run(world, 1.1);

        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time, 4);
        var voice = Assert.Single(device.Voices.Values);
        Assert.True(voice.Loop);

        source.Stop();
        Assert.Empty(device.Voices);
        Assert.Equal(AudioDeviceCallKind.Stop, device.Calls[^1].Kind);
    }

    [Fact]
    public void A_delayed_play_reaches_the_device_only_after_its_delay()
    {
        var (world, device) = NewWorld();
        var source = AddSource(world, AudioClip.Silent("late", 1f));

        // The source counts as playing during the delay, but the device hears nothing for three
        // ticks. The fourth starts the voice at time 0, so the delay is not taken out of the clip.
        source.PlayDelayed(0.3f);
        Run(world, 0.3);
        Assert.True(source.IsPlaying);
        Assert.Empty(device.Calls);

        world.Tick(Frame);
        Assert.Single(device.Voices);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Pausing_holds_the_time_and_the_device_voice()
    {
        var (world, device) = NewWorld();
        var source = AddSource(world, AudioClip.Silent("held", 1f));
        source.Play();
        Run(world, 0.3);

        source.Pause();
        // Three ticks had reached 0.2, and two seconds of pause add nothing.
        Run(world, 2);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.2f, source.Time, 4);

        // The tick after UnPause moves the time on to 0.3, unlike the tick after Play. The device
        // gets a Resume for the voice it already has, not a second Play.
        source.UnPause();
        world.Tick(Frame);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 4);
        Assert.Equal(
            [AudioDeviceCallKind.Play, AudioDeviceCallKind.Pause, AudioDeviceCallKind.Resume],
            device.Calls.Select(c => c.Kind));
    }

    [Fact]
    public void Playing_again_restarts_with_a_new_voice()
    {
        var (world, device) = NewWorld();
        var source = AddSource(world, AudioClip.Silent("again", 1f));
        source.Play();
        Run(world, 0.5);

        // Play on a source that is already playing starts over: the old voice is stopped and a new
        // one, with a new id, begins at 0.
        source.Play();
        world.Tick(Frame);

        Assert.Equal(0f, source.Time);
        Assert.Equal(
            [AudioDeviceCallKind.Play, AudioDeviceCallKind.Stop, AudioDeviceCallKind.Play],
            device.Calls.Select(c => c.Kind));
        Assert.NotEqual(device.Calls[0].Voice.Id, device.Calls[2].Voice.Id);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_its_voice_and_an_inactive_source_will_not_play()
    {
        var (world, device) = NewWorld();
        var source = AddSource(world, AudioClip.Silent("gone", 5f));
        source.Play();
        world.Tick(Frame);

        source.SceneObject.SetActive(false);
        Assert.Empty(device.Voices);
        Assert.False(source.IsPlaying);

        using var log = Log.Capture();
        // Play on an inactive source is refused with a warning, not an exception, and leaves the
        // source stopped.
        source.Play();
        Assert.True(log.Contains(LogLevel.Warning, "not active"));
        Assert.False(source.IsPlaying);

        source.SceneObject.SetActive(true);
        source.Play();
        world.Tick(Frame);
        source.SceneObject.Destroy();
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_each_time_the_source_is_enabled()
    {
        var (world, device) = NewWorld();
        var obj = world.CreateObject("Ambience");
        // Switched off before the component is added, so the clip is in place when the source is
        // first enabled. PlayOnAwake keeps its default here.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = AudioClip.Silent("wind", 5f);

        obj.SetActive(true);
        world.Tick(Frame);
        // Off and on again without a tick in between still stops the clip and starts it anew,
        // which makes two plays.
        obj.SetActive(false);
        obj.SetActive(true);
        world.Tick(Frame);

        Assert.True(source.IsPlaying);
        Assert.Equal(2, device.PlayCount(source.Clip));
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_end_on_their_own()
    {
        var (world, device) = NewWorld();
        var music = AudioClip.Silent("music", 10f);
        var click = AudioClip.Silent("click", 0.2f);
        var source = AddSource(world, music);
        source.Volume = 0.8f;
        source.Play();

        // The one-shot's scale multiplies the source's volume: 0.8 * 0.5 = 0.4.
        source.PlayOneShot(click, 0.5f);
        world.Tick(Frame);
        Assert.Equal(0.4f, Assert.Single(device.VoicesOf(click)).Volume, 5);
        Assert.Single(device.VoicesOf(music));

        // The first tick started the 0.2 s click, and these two bring it to its end. The music
        // beneath goes on.
        Run(world, 0.2);
        Assert.Empty(device.VoicesOf(click));
        Assert.True(source.IsPlaying);

        source.PlayOneShot(click);
        world.Tick(Frame);
        // Stop ends the running one-shot as well as the clip.
        source.Stop();
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void The_voice_is_heard_through_the_mixer_group_the_mute_and_the_master_volume()
    {
        var (world, device) = NewWorld();
        var mixer = new AudioMixer();
        var sfx = mixer.AddGroup("SFX");
        mixer.ExposeVolume("sfx_volume", sfx);
        var source = AddSource(world, AudioClip.Silent("hit", 5f));
        source.OutputAudioMixerGroup = sfx;
        source.Volume = 0.5f;
        source.Play();

        // Ticks before reading, so the device has taken up the settings changed since the last
        // call. Assert.Single also checks that these changes don't start a second voice.
        float Heard()
        {
            world.Tick(Frame);
            return Assert.Single(device.Voices.Values).Volume;
        }

        Assert.Equal(0.5f, Heard(), 5);
        // About half gain on the group takes 0.5 to 0.25. At -80 the voice goes silent but keeps
        // playing, so it can be turned up again without restarting.
        mixer.SetFloat("sfx_volume", -6.0206f);
        Assert.Equal(0.25f, Heard(), 4);
        mixer.SetFloat("sfx_volume", -80f);
        Assert.Equal(0f, Heard());
        Assert.True(source.IsPlaying);

        mixer.SetFloat("sfx_volume", 0f);
        // With the group back at 0 dB, the master volume alone halves the 0.5.
        AudioSystem.Of(world).Volume = 0.5f;
        Assert.Equal(0.25f, Heard(), 5);
        source.Mute = true;
        Assert.Equal(0f, Heard());
    }

    /// <summary>
    /// Linear rolloff gives (50 - 30) / (50 - 10) = 0.5 at distance 30. The blend mixes that with
    /// the full 2D volume, so 0.5 gives 0.5 * 1 + 0.5 * 0.5 = 0.75, and it scales the pan in the
    /// same way.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 1f, 1f)]       // at the minimum distance, to the right
    [InlineData(1f, 30f, 0.5f, 1f)]     // half way, linear rolloff
    [InlineData(1f, 50f, 0f, 1f)]       // at the maximum distance
    [InlineData(0f, 30f, 1f, 0f)]       // 2D: no distance, no direction
    [InlineData(0.5f, 30f, 0.75f, 0.5f)]
    public void A_positional_source_fades_and_pans_as_the_listener_hears_it(float blend, float distance, float volume, float pan)
    {
        var (world, device) = NewWorld();
        world.CreateObject("Camera").AddComponent<AudioListener>();
        var source = AddSource(world, AudioClip.Silent("step", 5f));
        source.Transform.Position = new Vector3(distance, 0f, 0f);
        source.SpatialBlend = blend;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.MinDistance = 10f;
        source.MaxDistance = 50f;

        source.Play();
        world.Tick(Frame);

        var voice = Assert.Single(device.Voices.Values);
        Assert.Equal(volume, voice.Volume, 4);
        Assert.Equal(pan, voice.Pan, 4);
        Assert.Equal(volume, AudioSystem.Of(world).HeardVolume(source), 4);
    }

    [Fact]
    public void Without_a_listener_a_positional_source_sounds_as_2D()
    {
        var (world, device) = NewWorld();
        var source = AddSource(world, AudioClip.Silent("far", 5f));
        source.Transform.Position = new Vector3(-1000f, 0f, 0f);
        // Fully positional and far to the left, this would fade and pan if there were a listener.
        // With none it plays at full volume in the centre.
        source.SpatialBlend = 1f;

        source.Play();
        world.Tick(Frame);

        var voice = Assert.Single(device.Voices.Values);
        Assert.Equal((1f, 0f), (voice.Volume, voice.Pan));
    }

    [Fact]
    public void A_new_device_picks_up_the_voices_already_playing()
    {
        var (world, first) = NewWorld();
        var source = AddSource(world, AudioClip.Silent("theme", 10f));
        source.Loop = true;
        source.Play();
        world.Tick(Frame);

        var second = new HeadlessAudioDevice();
        // Replacing the device clears the old one's voices. The next tick starts the loop on the
        // new one at its current time, 0.1, and not from the beginning.
        AudioSystem.Of(world).Device = second;
        world.Tick(Frame);

        Assert.Empty(first.Voices);
        var voice = Assert.Single(second.Voices.Values);
        Assert.Equal(source.Clip, voice.Clip);
        Assert.Equal(0.1f, voice.Time, 4);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        var (world, device) = NewWorld();
        var source = AddSource(world, AudioClip.Silent("a", 5f));
        source.Play();
        world.Tick(Frame);

        // The new clip is set but not started; it waits for another Play.
        source.Clip = AudioClip.Silent("b", 5f);

        Assert.False(source.IsPlaying);
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void Out_of_range_settings_are_clamped_and_non_numbers_refused()
    {
        var (world, _) = NewWorld();
        var source = AddSource(world);

        source.Volume = 2f;
        source.Pitch = 10f;
        source.SpatialBlend = -1f;

        Assert.Equal((1f, AudioSource.MaxPitch, 0f), (source.Volume, source.Pitch, source.SpatialBlend));
        // A finite value outside the range is pulled to the nearest limit, but NaN and infinity
        // throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Volume = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Pitch = float.PositiveInfinity);
    }
}
