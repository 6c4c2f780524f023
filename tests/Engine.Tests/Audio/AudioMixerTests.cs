/*
 * Checks how mixer levels in decibels turn into gain, how exposed parameter names reach their
 * groups, and how a mixer is loaded from JSON and copied. A level is set on a group directly or
 * through an exposed name, and is read back either as decibels or as the gain the group sounds at,
 * which includes its parents. Broken assets must load as null with the reason in the log.
 */
using Engine.Audio;
using Engine.Logging;
using Engine.Resources;
using Engine.Tests.Resources;

namespace Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// The gain is 10^(dB/20), so 20 gives 10 and -20 gives 0.1. The formula would still give
    /// 0.0001 at -80, but from there down the result is cut to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(20f, 10f)]
    [InlineData(-79.9f, 0.000101f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_become_a_linear_gain_that_is_silent_at_minus_80(float decibels, float linear)
    {
        Assert.Equal(linear, AudioMixer.DecibelsToLinear(decibels), 5);
    }

    [Fact]
    public void Exposed_parameters_set_and_read_their_group_and_unknown_names_answer_false()
    {
        var mixer = new AudioMixer("Game");
        var music = mixer.AddGroup("Music");
        mixer.ExposeVolume("music_volume", music);

        Assert.True(mixer.SetFloat("music_volume", -80f));
        Assert.True(mixer.GetFloat("music_volume", out var db));
        Assert.Equal(-80f, db);
        Assert.Equal(0f, music.Gain);

        Assert.False(mixer.SetFloat("sfx_volume", 0f));
        Assert.False(mixer.GetFloat("sfx_volume", out var unknown));
        Assert.Equal(0f, unknown);
        // A group is not a parameter until it is exposed.
        Assert.False(mixer.SetFloat("Music", 0f));
        // The two refused calls before this left the group at the -80 set through its exposed
        // name.
        Assert.Equal(-80f, music.VolumeDecibels);
    }

    [Fact]
    public void Levels_are_clamped_and_a_group_sounds_at_its_own_and_its_parents_gain()
    {
        var mixer = new AudioMixer();
        var sfx = mixer.AddGroup("SFX");
        var ui = mixer.AddGroup("UI", sfx);
        mixer.ExposeVolume("sfx_volume", sfx);

        mixer.Master.VolumeDecibels = -6.0206f;
        mixer.SetFloat("sfx_volume", -20f);
        // 100 is cut to MaxDecibels, a gain of 10. The gains multiply up the chain: 10 for UI, 0.1
        // for SFX and 0.5 for Master make 0.5.
        ui.VolumeDecibels = 100f;

        Assert.Equal(AudioMixer.MaxDecibels, ui.VolumeDecibels);
        Assert.Equal(0.5f * 0.1f * 10f, ui.Gain, 5);
        // Below the floor, SFX is held at SilentDecibels with gain 0, which silences its child UI
        // whatever UI's own level.
        mixer.SetFloat("sfx_volume", -500f);
        Assert.True(mixer.GetFloat("sfx_volume", out var db));
        Assert.Equal(AudioMixer.SilentDecibels, db);
        Assert.Equal(0f, ui.Gain);
    }

    [Fact]
    public void A_mixer_asset_loads_from_json_and_copies_are_independent()
    {
        using var content = new TempContent().Write("Audio/Mixer.json", """
            {
              "$type": "AudioMixer",
              "groups": [
                { "name": "Music" },
                { "name": "SFX", "volume": -3 },
                { "name": "UI", "parent": "SFX" }
              ],
              "exposed": { "music_volume": "Music", "sfx_volume": "SFX" }
            }
            """);
        var store = new AssetStore(content.Root);

        var shared = store.Load<AudioMixer>("Audio/Mixer");

        Assert.NotNull(shared);
        Assert.Equal("Mixer", shared.Name);
        // Master comes first although the JSON doesn't list it.
        Assert.Equal(["Master", "Music", "SFX", "UI"], shared.Groups.Select(g => g.Name));
        Assert.Same(shared.FindGroup("SFX"), shared.FindGroup("UI")!.Parent);
        Assert.True(shared.GetFloat("sfx_volume", out var sfx));
        Assert.Equal(-3f, sfx);

        var copy = shared.Copy();
        // Changes the copy only. The shared asset must keep its 0, and UI's parent in the copy
        // must be the copy's own SFX.
        copy.SetFloat("music_volume", -80f);

        Assert.True(shared.GetFloat("music_volume", out var original));
        Assert.Equal(0f, original);
        Assert.Equal(0f, copy.FindGroup("Music")!.Gain);
        Assert.Equal(["music_volume", "sfx_volume"], copy.ExposedParameters.Order());
        Assert.Same(copy.FindGroup("SFX"), copy.FindGroup("UI")!.Parent);
    }

    /// <summary>
    /// An unknown parent, an exposed name for a missing group, and a repeated group name each
    /// reject the whole asset.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "AudioMixer", "groups": [{ "name": "UI", "parent": "SFX" }] }""", "names parent 'SFX'")]
    [InlineData("""{ "$type": "AudioMixer", "exposed": { "music_volume": "Music" } }""", "names group 'Music'")]
    [InlineData("""{ "$type": "AudioMixer", "groups": [{ "name": "A" }, { "name": "A" }] }""", "used twice")]
    public void A_broken_mixer_asset_is_null_with_the_reason_logged(string json, string reason)
    {
        using var content = new TempContent().Write("Audio/Mixer.json", json);
        var store = new AssetStore(content.Root);
        using var log = Log.Capture();

        Assert.Null(store.Load<AudioMixer>("Audio/Mixer"));
        Assert.True(log.Contains(LogLevel.Error, reason));
    }
}
