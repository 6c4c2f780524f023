/*
 * Checks the audio manager against a world whose sound device records what it is told to play.
 * AudioScene sets up that world, and a test then plays through the static AudioManager.Music and
 * AudioManager.Sounds, advances time with Tick or Run, and looks at sources, voices and mixer
 * levels. Those statics serve the current world, and the sound options in Settings are static as
 * well, so creating a second world changes what they refer to. Time is driven only by the tests,
 * which lets fades, delays and returns to the pool be checked just before and just after they are
 * due.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Logging;
using Vellox;

namespace Game.Tests.Audio;

public sealed class AudioManagerTests
{
    private const string Music = AudioManager.MusicVolumeParameter;
    private const string Sfx = AudioManager.SfxVolumeParameter;

    /// <summary>
    /// The inputs are in the order sfx, music but the expected levels in the order music, sfx. In
    /// the second row, sfx 0 and music 1 therefore give 0 dB for music and -80 for effects.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0f, 0f)]
    [InlineData(0, 1, 0f, -80f)]
    [InlineData(1, 0, -80f, 0f)]
    [InlineData(0, 0, -80f, -80f)]
    public void When_the_scene_starts_each_channel_is_at_0_dB_when_on_and_minus_80_when_off(int sfx, int music, float musicDb, float sfxDb)
    {
        // The options are written to the store before the scene is set up, so the levels come from
        // saved values and not from a later change event.
        var scene = AudioScene.Create(beforeInit: store =>
        {
            store.SetInt(Settings.SFX_KEY, sfx);
            store.SetInt(Settings.MUSIC_KEY, music);
        });

        Assert.Equal((musicDb, sfxDb), (scene.Decibels(Music), scene.Decibels(Sfx)));
    }

    [Fact]
    public void The_options_are_followed_from_creation_on_and_applied_again_at_start()
    {
        var scene = AudioScene.Create(start: false);
        Assert.Same(scene.Manager, AudioManager.Instance);

        // Created but not started: a change already reaches the mixer.
        Settings.Music = false;
        Assert.Equal(-80f, scene.Decibels(Music));

        // The options are read again when the scene starts.
        scene.Mixer.SetFloat(Sfx, -20f);
        scene.World.Tick(0);
        Assert.Equal((-80f, 0f), (scene.Decibels(Music), scene.Decibels(Sfx)));

        Settings.SFX = false;
        Settings.Music = true;
        Assert.Equal((0f, -80f), (scene.Decibels(Music), scene.Decibels(Sfx)));
        Settings.SFX = true;
        Assert.Equal(0f, scene.Decibels(Sfx));
    }

    [Fact]
    public void A_manager_without_groups_of_its_own_takes_a_copy_of_the_content_mixer()
    {
        var first = WorldWithManager();
        // MusicMixer belongs to the current world, so it has to be kept in a variable here; after
        // the next call the same property returns the second world's group.
        var firstMusic = AudioManager.MusicMixer;
        WorldWithManager();
        var secondMusic = AudioManager.MusicMixer;

        Assert.NotNull(firstMusic);
        Assert.NotNull(secondMusic);
        // If the two worlds shared one mixer, a level set in one would be heard in the other.
        Assert.NotSame(firstMusic.Mixer, secondMusic.Mixer);
        Assert.Equal(AudioManager.MusicGroupName, firstMusic.Name);
        Assert.Equal(AudioManager.SfxGroupName, AudioManager.SfxMixer!.Name);

        // Switching music off in one world leaves the other's mixer alone.
        Settings.Music = false;
        Assert.True(secondMusic.Mixer.GetFloat(Music, out var off));
        Assert.True(firstMusic.Mixer.GetFloat(Music, out var on));
        Assert.Equal((-80f, 0f), (off, on));
        first.MakeCurrent();
        Assert.Same(firstMusic, AudioManager.MusicMixer);

        static World WorldWithManager()
        {
            var (world, _) = AudioScene.WithoutManager();
            world.CreateObject("AudioManager").AddComponent<AudioManager>();
            world.Tick(0);
            return world;
        }
    }

    [Fact]
    public void Switching_music_off_keeps_it_playing_silently_until_it_is_switched_on()
    {
        var scene = AudioScene.Create();
        var theme = AudioClip.Silent("theme", 30f);
        AudioManager.Music.Play(theme, 1f, 0.8f, 1f);
        scene.World.Tick(AudioScene.Frame);

        Settings.Music = false;
        scene.World.Tick(AudioScene.Frame);
        // The source goes on playing and only the voice on the device falls silent, so the theme
        // continues from where it has got to and does not start over when music comes back.
        Assert.True(AudioManager.Music.AudioSource!.IsPlaying);
        // The comparison is exact: at -80 dB the voice gets 0, not the tiny remainder of 0.8 *
        // 0.0001.
        Assert.Equal(0f, scene.VoiceOf(theme).Volume);

        Settings.Music = true;
        scene.World.Tick(AudioScene.Frame);
        Assert.Equal(0.8f, scene.VoiceOf(theme).Volume, 5);
    }

    [Fact]
    public void Music_starts_at_once_then_cross_fades_and_a_new_request_restarts_the_fade_from_where_it_is()
    {
        var scene = AudioScene.Create();
        var menu = AudioClip.Silent("menu", 30f);
        var match = AudioClip.Silent("match", 30f);
        var victory = AudioClip.Silent("victory", 30f);

        AudioManager.Music.Play(menu, 1f, 0.8f, 1f);
        var source = AudioManager.Music.AudioSource!;
        Assert.Equal("music_processor", source.Name);
        Assert.Same(scene.Manager.Transform, source.Transform.Parent);
        Assert.Same(AudioManager.MusicMixer, source.OutputAudioMixerGroup);
        Assert.Equal((menu, 0.8f, true, true), (source.Clip, source.Volume, source.Loop, source.IsPlaying));

        // The arguments after the clip are pitch, volume and fade time. The fade spends its first
        // half lowering the old clip and its second half raising the new one, so with 1 second the
        // clips change at 0.5 s.
        AudioManager.Music.Play(match, 1.2f, 0.6f, 1f);
        Assert.Same(menu, source.Clip);
        scene.Run(0.26);
        // After 0.26 of the 0.5 seconds the old volume is down to 0.8 * 0.48, about 0.38.
        Assert.InRange(source.Volume, 0.35f, 0.45f);
        Assert.Same(menu, source.Clip);
        scene.Run(0.27);
        Assert.Same(match, source.Clip);
        Assert.Equal(1.2f, source.Pitch);
        // At 0.53 s the new clip has been rising for only 0.03 s, which gives about 0.6 * 0.06 =
        // 0.036.
        Assert.InRange(source.Volume, 0f, 0.05f);
        scene.Run(0.5);
        Assert.Equal(0.6f, source.Volume, 5);

        // A third request in the middle of a fade out starts over from the volume it had reached.
        AudioManager.Music.Play(menu, 1f, 0.8f, 1f);
        scene.Run(0.1);
        var reached = source.Volume;
        AudioManager.Music.Play(victory, 1f, 1f, 1f);
        scene.Run(0.26);
        // The new fade out starts from the reached volume, about 0.48, and takes its own full half
        // second. After 0.26 s some 48 percent of it is left, the middle of this range.
        Assert.InRange(source.Volume, reached * 0.4f, reached * 0.6f);
        scene.Run(0.27);
        Assert.Same(victory, source.Clip);
        scene.Run(0.5);
        Assert.Equal(1f, source.Volume, 5);
        // The second request for menu was replaced before its clip change came, so the device was
        // only ever told to play menu at the beginning.
        Assert.Equal(1, scene.Device.PlayCount(menu));
        Assert.Equal(1, scene.Device.PlayCount(victory));
    }

    [Fact]
    public void The_cross_fade_runs_on_game_time()
    {
        var scene = AudioScene.Create();
        var a = AudioClip.Silent("a", 30f);
        var b = AudioClip.Silent("b", 30f);
        AudioManager.Music.Play(a, 1f, 1f, 1f);
        scene.World.Time.TimeScale = 0.5f;

        AudioManager.Music.Play(b, 1f, 1f, 1f);
        // At half speed 0.6 s of real time is 0.3 s of game time, short of the change at 0.5. The
        // next 0.5 s brings it to 0.55, just past it.
        scene.Run(0.6);

        Assert.Same(a, AudioManager.Music.AudioSource!.Clip);
        scene.Run(0.5);
        Assert.Same(b, AudioManager.Music.AudioSource!.Clip);
    }

    [Fact]
    public void Two_plays_of_a_clip_in_one_frame_make_one_sound_and_a_play_30_ms_later_takes_a_second_source()
    {
        var scene = AudioScene.Create();
        var hit = AudioClip.Silent("hit", 0.5f);
        var heard = new List<AudioSource>();

        // The four requests come at 0, 0, 20 and 30 ms, and two may be heard. If the one at 30 ms
        // is accepted, a dropped request must not restart the waiting time, or the one at 20 ms
        // would block it.
        AudioManager.Sounds.Play(hit, 1f, true, 0f, 1f, heard.Add);
        AudioManager.Sounds.Play(hit, 1f, true, 0f, 1f, heard.Add);
        scene.World.Tick(0.02);
        AudioManager.Sounds.Play(hit, 1f, true, 0f, 1f, heard.Add);
        scene.World.Tick(0.01);
        AudioManager.Sounds.Play(hit, 1f, true, 0f, 1f, heard.Add);
        scene.World.Tick(AudioScene.Frame);

        Assert.Equal(2, heard.Count);
        // The clip lasts half a second, so the first source is still busy and the later sound
        // needs one of its own.
        Assert.NotSame(heard[0], heard[1]);
        Assert.Equal(2, scene.Device.VoicesOf(hit).Count);
        Assert.All(heard, s => Assert.Equal("hit", s.Name));
        Assert.Equal(2, scene.EffectSources().Count);
    }

    [Fact]
    public void A_delayed_sound_asks_the_sound_option_again_when_its_delay_is_over()
    {
        var scene = AudioScene.Create();
        var late = AudioClip.Silent("late", 0.2f);
        var started = 0;

        AudioManager.Sounds.Play(late, 1f, true, 0.5f, 1f, _ => started++);
        scene.Run(0.2);
        // The option is on when the sound is requested and off when its delay of 0.5 s ends.
        // Nothing may start, which shows that the check is made at the end of the delay too.
        Settings.SFX = false;
        scene.Run(0.5);
        Assert.Equal(0, started);
        Assert.Equal(0, scene.Device.PlayCount(late));

        Settings.SFX = true;
        AudioManager.Sounds.Play(late, 1f, true, 0.5f, 1f, _ => started++);
        // The two runs stop at 0.49 and 0.51 s, on either side of the delay. The callback counts
        // only when the sound really starts, not when it is asked for.
        scene.Run(0.49);
        Assert.Equal(0, started);
        scene.Run(0.02);
        Assert.Equal(1, started);
    }

    [Fact]
    public void A_stopped_game_clock_skips_game_time_sounds_but_not_real_time_ones()
    {
        var scene = AudioScene.Create();
        scene.World.Time.TimeScale = 0f;
        var game = AudioClip.Silent("game", 0.3f);
        var ui = AudioClip.Silent("ui", 0.3f);

        // The third argument decides the clock: true ties the sound to game time, false to real
        // time. With the scale at 0 the first has nothing to run on and is dropped, while the
        // second keeps its pitch of 1.1.
        AudioManager.Sounds.Play(game, 1f, true, 0f, 1f, null);
        AudioManager.Sounds.Play(ui, 1.1f, false, 0f, 1f, null);
        scene.World.Tick(AudioScene.Frame);

        Assert.Empty(scene.Device.VoicesOf(game));
        Assert.Equal(1.1f, scene.VoiceOf(ui).Pitch, 5);
    }

    [Fact]
    public void In_slow_motion_a_game_time_sound_is_pitched_down_and_returned_after_its_length_in_game_time()
    {
        var scene = AudioScene.Create();
        scene.World.Time.TimeScale = 0.4f;
        var shot = AudioClip.Silent("shot", 0.4f);
        AudioSource? source = null;

        AudioManager.Sounds.Play(shot, 1.2f, true, 0f, 1f, s => source = s);
        scene.World.Tick(AudioScene.Frame);
        // At a time scale of 0.4 the pitch is multiplied by 0.7, so it falls less than the clock
        // does: 1.2 becomes 0.84.
        Assert.Equal(1.2f * 0.7f, scene.VoiceOf(shot).Pitch, 5);

        // 0.4 s of game time is a full second of real time at 0.4.
        scene.Run(0.9);
        Assert.Contains(source!, AudioManager.Sounds.ActualSources);
        scene.Run(0.11);
        Assert.DoesNotContain(source!, AudioManager.Sounds.ActualSources);
        Assert.False(source!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_source_goes_back_to_its_pool_when_its_clip_has_played_and_is_reused_for_the_same_clip()
    {
        var scene = AudioScene.Create();
        var shot = AudioClip.Silent("shot", 0.3f);
        var click = AudioClip.Silent("click", 0.1f);
        var sources = new List<AudioSource>();

        // A play without delay starts inside the call and runs the callback there, which is why
        // sources[0] can be read before any tick.
        AudioManager.Sounds.Play(shot, 1f, true, 0f, 1f, s =>
        {
            s.SpatialBlend = 1f;
            sources.Add(s);
        });
        var first = sources[0];
        Assert.Same(scene.PoolParent!.Transform, first.Transform.Parent);
        Assert.Same(scene.Manager.Transform, scene.PoolParent.Transform.Parent);
        Assert.Same(AudioManager.SfxMixer, first.OutputAudioMixerGroup);

        scene.Run(0.31);
        Assert.Empty(AudioManager.Sounds.ActualSources);
        Assert.Equal(1, AudioManager.Sounds.PooledCount);
        Assert.False(first.SceneObject.ActiveSelf);
        // The callback had set this to 1. It has to be back at 0 in the pool, or the next sound on
        // this source would inherit the setting.
        Assert.Equal(0f, first.SpatialBlend);
        Assert.Empty(scene.Device.Voices);

        AudioManager.Sounds.Play(click, 1f, true, 0f, 1f, sources.Add);
        AudioManager.Sounds.Play(shot, 1f, true, 0f, 1f, sources.Add);
        // The pool is kept by clip: click may not take the idle source of shot and gets a new one,
        // while the next shot gets its old source back.
        Assert.NotSame(first, sources[1]);
        Assert.Same(first, sources[2]);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Equal(2, scene.EffectSources().Count);
    }

    [Fact]
    public void Stopping_the_sounds_cancels_their_pending_return_so_a_reused_source_plays_to_its_end()
    {
        var scene = AudioScene.Create();
        var shot = AudioClip.Silent("shot", 1f);
        var sources = new List<AudioSource>();
        // Played on real time, so the lengths below can be added up in seconds directly.
        AudioManager.Sounds.Play(shot, 1f, false, 0f, 1f, sources.Add);
        scene.Run(0.2);

        AudioManager.StopAll();
        Assert.Empty(AudioManager.Sounds.ActualSources);
        Assert.False(sources[0].IsPlaying);
        scene.Run(0.3);
        AudioManager.Sounds.Play(shot, 1f, false, 0f, 1f, sources.Add);
        // The test depends on getting the same source again, since only then could a return left
        // over from the first play cut off the second.
        Assert.Same(sources[0], sources[1]);

        // The first play's return was due at 1 s; the second play runs until 1.5 s.
        scene.Run(0.6);
        Assert.True(sources[1].IsPlaying);
        Assert.Contains(sources[1], AudioManager.Sounds.ActualSources);
        scene.Run(0.41);
        Assert.Empty(AudioManager.Sounds.ActualSources);
        Assert.Equal(1, AudioManager.Sounds.PooledCount);
    }

    [Fact]
    public void A_sound_asked_for_before_the_audio_manager_exists_is_skipped_with_a_warning()
    {
        var (world, device) = AudioScene.WithoutManager();
        var clip = AudioClip.Silent("early", 0.2f);
        var asset = new AudioClipExtended().SetClips(clip);
        var music = new AudioClipExtended { m_type = AudioType.Music }.SetClips(clip);
        using var log = Log.Capture();

        asset.Play();
        asset.Play(new System.Numerics.Vector3(1f, 2f, 3f));
        AudioManager.Sounds.Play(clip, true, 0.5f);
        music.Play();
        AudioManager.StopAll();
        // A full second gives a delayed request time to reach the device by mistake before the
        // calls are checked.
        world.Tick(1);

        Assert.Empty(device.Calls);
        Assert.True(log.Contains(LogLevel.Warning, "Sound 'early' skipped: there is no AudioManager yet."));
        Assert.True(log.Contains(LogLevel.Warning, "Music 'early' skipped: there is no AudioManager yet."));
        Assert.False(log.Contains(LogLevel.Error, ""));

        // Once it exists, the same players serve.
        world.CreateObject("AudioManager").AddComponent<AudioManager>();
        asset.Play();
        world.Tick(AudioScene.Frame);
        // Exactly one play also shows that the skipped requests were not stored and made up for
        // once the manager arrived.
        Assert.Equal(1, device.PlayCount(clip));
    }

    [Fact]
    public void A_looping_start_refuses_a_clip_started_less_than_50_ms_before()
    {
        var scene = AudioScene.Create();
        scene.World.Time.TimeScale = 0.4f;
        var engine = AudioClip.Silent("engine", 0.5f);
        var asset = new AudioClipExtended { m_pitch = 1.5f }.SetClips(engine);

        Assert.True(AudioManager.Sounds.TryPlay(asset, out var source));
        // 40 ms of real time have passed, and 16 ms of game time at scale 0.4, so the start is too
        // early by either clock.
        scene.World.Tick(0.04);
        Assert.False(AudioManager.Sounds.TryPlay(asset, out var refused));
        Assert.Null(refused);

        Assert.True(source!.Loop);
        // A looping start takes the full time scale into its pitch: 1.5 * 0.4 = 0.6, unlike the
        // one-shot sound above, which is lowered only by 0.7.
        Assert.Equal(1.5f * 0.4f, source.Pitch, 5);
        // Two seconds is four times the clip's length, so a source still playing must be looping
        // and not waiting to be returned.
        scene.Run(2);
        Assert.True(source.IsPlaying);

        scene.World.Time.TimeScale = 2f;
        Assert.True(AudioManager.Sounds.TryPlay(asset, out var fast));
        // At double speed the factor is 1.5 and not 2, so the pitch goes to 2.25.
        Assert.Equal(1.5f * 1.5f, fast!.Pitch, 5);
        // A missing asset and a switched-off option both give false without throwing, so a caller
        // only has to test the result before using the source.
        Assert.False(AudioManager.Sounds.TryPlay(null, out _));
        Settings.SFX = false;
        Assert.False(AudioManager.Sounds.TryPlay(asset, out _));
    }
}
