/*
 * Checks the shipped sounds and mixer by loading them through an AssetStore at the default root,
 * so a content edit that breaks a clip path or a range fails here. Two tests read assets directly,
 * and the third ticks a world in which the audio manager has to find its own mixer. Where the log
 * is part of the check, its capture opens before the loading or the frame it has to watch.
 */
using Engine.Audio;
using Engine.Logging;
using Engine.Resources;
using Vellox;

namespace Game.Tests.Audio;

/// <summary>The shipped sound assets, read from the content folder beside the tests.</summary>
public sealed class ContentAudioTests
{
    private static AssetStore Content() => new(AssetStore.DefaultRoot);

    [Fact]
    public void Every_sound_asset_names_clips_that_exist_and_can_be_played()
    {
        var store = Content();
        using var log = Log.Capture();

        var assets = store.LoadAll<AudioClipExtended>("Audio");

        // With no assets the loop below would pass without checking anything.
        Assert.NotEmpty(assets);
        foreach (var (name, _, asset) in assets)
        {
            Assert.True(asset.m_clips.Count > 0, $"{name} has no clips");
            foreach (var path in asset.m_clips)
            {
                var clip = store.Load<AudioClip>(path);
                Assert.True(clip is not null, $"{name} names '{path}', which is not a readable clip");
                Assert.True(clip.Length > 0f, $"{name}: '{path}' is empty");
            }

            Assert.InRange(asset.m_volume, 0f, 1f);
            Assert.True(asset.MinDistance <= asset.MaxDistance, $"{name}: its minimum distance is beyond its maximum");
            // The range counts only while its flag is set. A pitch of 0 is refused, and equal
            // bounds are allowed.
            if (asset.m_randomizePitch)
                Assert.True(asset.m_randomizedPitch.X is > 0f and <= 3f && asset.m_randomizedPitch.X <= asset.m_randomizedPitch.Y, $"{name}: pitch range");
            if (asset.m_randomizeDelay)
                Assert.True(asset.m_randomizedDelay.X >= 0f && asset.m_randomizedDelay.X <= asset.m_randomizedDelay.Y, $"{name}: delay range");
        }

        Assert.False(log.Contains(LogLevel.Error, ""), string.Join("\n", log.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void The_game_mixer_has_both_channels_exposed_at_0_dB()
    {
        var mixer = Content().Load<AudioMixer>(AudioManager.DefaultMixerPath);

        Assert.NotNull(mixer);
        Assert.True(mixer.GetFloat(AudioManager.MusicVolumeParameter, out var music));
        Assert.True(mixer.GetFloat(AudioManager.SfxVolumeParameter, out var sfx));
        Assert.Equal((0f, 0f), (music, sfx));
        Assert.NotNull(mixer.FindGroup(AudioManager.MusicGroupName));
        Assert.NotNull(mixer.FindGroup(AudioManager.SfxGroupName));
    }

    [Fact]
    public void A_manager_left_without_groups_uses_the_content_mixer_without_complaint()
    {
        var (world, _) = AudioScene.WithoutManager();
        using var log = Log.Capture();

        // Unlike AudioScene.Create, neither m_musicMixer nor m_sfxMixer is assigned, which forces
        // the fallback to the mixer at DefaultMixerPath.
        world.CreateObject("AudioManager").AddComponent<AudioManager>();
        world.Tick(0);

        Assert.False(log.Contains(LogLevel.Error, "mixer"));
        Assert.Equal(AudioManager.DefaultMixerPath, AudioManager.MusicMixer!.Mixer.AssetPath);
    }
}
