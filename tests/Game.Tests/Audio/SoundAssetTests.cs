/*
 * Follows a sound asset from the choice of a clip, pitch and delay to the voice on the device, and
 * from authored JSON to its fields. Tests of random choices run a second RandomSource with the
 * same seed beside the one under test: equal results prove the choice, and an equal next NextUInt
 * proves how many draws it took. Tests of playback create an AudioScene first, because the Play
 * calls name no manager, and tick a frame before they look at the device's voices.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Logging;
using Engine.Randomness;
using Engine.Resources;
using Game.Tests.Foundations;
using Vellox;

namespace Game.Tests.Audio;

public sealed class SoundAssetTests
{
    private static AudioClip[] Clips(params string[] names) => names.Select(n => AudioClip.Silent(n, 0.2f)).ToArray();

    [Fact]
    public void A_round_robin_plays_its_variants_in_turn_and_starts_over_after_a_reset()
    {
        var clips = Clips("a", "b", "c");
        var asset = new AudioClipExtended { loopedPool = true }.SetClips(clips);

        // Each read of AudioClip moves the turn on, so five reads of three clips wrap round to a
        // and b. ToList makes the reads happen here; a lazy query would run only at the
        // comparison, after ResetLoop.
        var picked = Enumerable.Range(0, 5).Select(_ => asset.AudioClip!.Name).ToList();
        asset.ResetLoop();

        Assert.Equal(["a", "b", "c", "a", "b"], picked);
        // Without the reset the sixth read would give "c".
        Assert.Equal("a", asset.AudioClip!.Name);
    }

    [Fact]
    public void A_random_pick_draws_one_int_per_play_from_the_assets_source_and_may_repeat()
    {
        var clips = Clips("a", "b", "c");
        // loopedPool stays false, which selects the random pick instead of the turn.
        var asset = new AudioClipExtended { Random = new RandomSource(7) }.SetClips(clips);
        var same = new RandomSource(7);

        var picked = Enumerable.Range(0, 40).Select(_ => asset.AudioClip!).ToList();

        // The twin source replays the picks as Range(0, 3), whose upper bound is exclusive. One
        // extra or missing draw in the asset would put the two sequences out of step for the rest
        // of the 40.
        Assert.Equal(Enumerable.Range(0, 40).Select(_ => clips[same.Range(0, 3)]), picked);
        Assert.Equal(3, picked.Distinct().Count());
        // At least one neighbouring pair is equal, so this pick does not avoid repeats as
        // GetRandomIndex does. The fixed seed makes the outcome the same on each run.
        Assert.Contains(picked.Zip(picked.Skip(1)), pair => pair.First == pair.Second);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void No_clip_or_a_single_clip_draws_nothing(int count)
    {
        var random = new RandomSource(3);
        // Take(0) leaves an asset with an empty clip list, Take(1) one with the single clip
        // "only".
        var asset = new AudioClipExtended { Random = random }.SetClips(Clips("only").Take(count).ToArray());

        var clip = asset.AudioClip;

        Assert.Equal(count == 0 ? null : "only", clip?.Name);
        // The source must still be at its first value. A single draw inside the asset would have
        // moved it on to the second.
        Assert.Equal(new RandomSource(3).NextUInt(), random.NextUInt());
    }

    [Fact]
    public void Random_pitch_and_delay_come_from_their_ranges_and_fixed_ones_as_authored()
    {
        var asset = new AudioClipExtended
        {
            m_randomizePitch = true,
            m_randomizedPitch = new Vector2(0.9f, 1.1f),
            m_randomizeDelay = true,
            m_randomizedDelay = new Vector2(0.1f, 0.3f),
            Random = new RandomSource(11),
        };
        var same = new RandomSource(11);

        // Pitch and delay share one source, so the order of these two lines matters: the first
        // draw belongs to the pitch and the second to the delay, in the asset as in the twin.
        Assert.Equal(same.Range(0.9f, 1.1f), asset.Pitch);
        Assert.Equal(same.Range(0.1f, 0.3f), asset.Delay);

        // The range 5 to 6 is set without its flag, so the authored pitch of 1.25 has to win over
        // it.
        var plain = new AudioClipExtended { m_pitch = 1.25f, m_delay = 0.5f, m_randomizedPitch = new Vector2(5f, 6f) };
        Assert.Equal((1.25f, 0.5f), (plain.Pitch, plain.Delay));
    }

    [Fact]
    public void A_random_index_is_drawn_again_while_it_repeats_the_previous_one()
    {
        for (var seed = 0; seed < 50; seed++)
        {
            var random = new RandomSource(seed);
            var replay = new RandomSource(seed);
            // Counts the draws the helper should need: the first one, plus one for each draw that
            // hits the previous index 1. Draws of 1, 1, 2 give a count of 3.
            var draws = 1;
            while (replay.Range(0, 3) == 1)
                draws++;

            // The arguments are the count, the previous index to avoid and the source. None of
            // these 50 seeds repeats long enough to reach the redraw limit tested below, or index
            // 1 could come back.
            var index = AudioClipExtensions.GetRandomIndex(3, 1, random);

            Assert.NotEqual(1, index);
            // Exactly the draws up to the first different one were taken.
            var check = new RandomSource(seed);
            // A Range call uses up one NextUInt, so plain NextUInt calls bring the check source to
            // the same position.
            for (var i = 0; i < draws; i++)
                check.NextUInt();
            Assert.Equal(check.NextUInt(), random.NextUInt());
        }
    }

    [Fact]
    public void After_eleven_redraws_the_previous_index_is_accepted()
    {
        // A seed whose first twelve draws below 2 are all 0: a one-in-4096 run, found the same way on every machine.
        var seed = Enumerable.Range(0, 200_000).First(s =>
        {
            // Each candidate seed gets a fresh source, and All stops at the first draw that is not
            // 0, which keeps the search short. If no seed qualified, First would throw.
            var r = new RandomSource(s);
            return Enumerable.Range(0, 12).All(_ => r.Range(0, 2) == 0);
        });
        var random = new RandomSource(seed);

        // The previous index is 0 and the first twelve draws are all 0, so the first draw and its
        // eleven redraws all repeat it. The helper then gives up and returns the repeat instead of
        // looping on.
        Assert.Equal(0, AudioClipExtensions.GetRandomIndex(2, 0, random));
        var check = new RandomSource(seed);
        for (var i = 0; i < 12; i++)
            check.NextUInt();
        // A thirteenth draw inside the helper would make these values differ.
        Assert.Equal(check.NextUInt(), random.NextUInt());
    }

    [Theory]
    [InlineData(1, 0)]  // a single variant is never redrawn
    [InlineData(5, -1)] // no previous index: one draw
    public void A_random_index_without_a_repeat_to_avoid_takes_one_draw(int count, int previous)
    {
        var random = new RandomSource(5);
        var expected = new RandomSource(5).Range(0, count);

        // With a count of 1 the only index equals the previous one, so redrawing could not help.
        // With -1 no index can match. Both cases accept the first draw.
        Assert.Equal(expected, AudioClipExtensions.GetRandomIndex(count, previous, random));
        var check = new RandomSource(5);
        check.NextUInt();
        Assert.Equal(check.NextUInt(), random.NextUInt());
    }

    [Fact]
    public void The_random_helpers_give_nothing_for_no_list()
    {
        // The cast gives the null a type, so that the compiler can choose an overload.
        Assert.Null(AudioClipExtensions.Random((AudioClip?[]?)null, -1));
        Assert.Null(AudioClipExtensions.Random(new List<AudioClip?>(), -1));
        var one = Clips("x");
        // The only clip comes back although its index 0 is also the previous one.
        Assert.Same(one[0], AudioClipExtensions.Random(one, 0));
    }

    [Fact]
    public void A_channel_switched_off_mutes_only_its_own_sounds_and_calls_no_callback()
    {
        var scene = AudioScene.Create();
        var effect = new AudioClipExtended().SetClips(Clips("pop"));
        var theme = new AudioClipExtended { m_type = AudioType.Music }.SetClips(Clips("theme"));
        var called = 0;

        // The switch acts at once: IsMuted changes without a frame in between. The effect counts
        // as SFX because that is the default m_type.
        Settings.SFX = false;
        Assert.True(effect.IsMuted());
        Assert.False(theme.IsMuted());
        effect.Play(_ => called++);
        effect.Play(Vector3.One, 1f, _ => called++);
        theme.Play();
        // The voices are checked after a frame, so the theme has had its chance to reach the
        // device and an effect that slipped past the switch would show as well.
        scene.World.Tick(AudioScene.Frame);

        Assert.Equal(0, called);
        Assert.Empty(scene.Device.VoicesOf(effect.Clips[0]!));
        Assert.Single(scene.Device.VoicesOf(theme.Clips[0]!));

        Settings.SFX = true;
        Settings.Music = false;
        Assert.True(theme.IsMuted());
    }

    [Fact]
    public void Playing_in_2D_and_at_a_point_sets_the_source_up_for_each()
    {
        var scene = AudioScene.Create();
        var asset = new AudioClipExtended { m_volume = 0.6f, MinDistance = 5f, MaxDistance = 40f, m_pitch = 0.9f }
            .SetClips(Clips("a", "b", "c", "d"));
        // The four plays take clips a to d in turn.
        asset.loopedPool = true;
        var heard = new List<AudioSource>();

        // A volume of -1 keeps the asset's own 0.6, while the 0.3 in the next call replaces it.
        asset.Play(new Vector3(1f, 2f, 3f), -1f, heard.Add);
        asset.Play(new Vector3(4f, 5f, 6f), 0.3f, heard.Add);
        asset.Play(heard.Add);
        asset.Play();

        // The callbacks run inside Play, so the sources can be read without a tick. The fourth
        // play has no callback and shows only in the count of sources below.
        var (kept, given, flat) = (heard[0], heard[1], heard[2]);
        Assert.Equal((0.6f, 1f, 5f, 40f), (kept.Volume, kept.SpatialBlend, kept.MinDistance, kept.MaxDistance));
        Assert.Equal(new Vector3(1f, 2f, 3f), kept.Transform.Position);
        Assert.Equal((0.3f, new Vector3(4f, 5f, 6f)), (given.Volume, given.Transform.Position));
        Assert.Equal((0f, 0.6f, 0.9f), (flat.SpatialBlend, flat.Volume, flat.Pitch));
        Assert.Equal(4, AudioManager.Sounds.ActualSources.Count);
    }

    [Fact]
    public void A_missing_asset_or_an_asset_without_clips_plays_nothing()
    {
        var scene = AudioScene.Create();
        AudioClipExtended? missing = null;
        var empty = new AudioClipExtended();
        var called = false;
        using var log = Log.Capture();

        // These calls work on a null reference because they are extension methods; an instance
        // method would throw.
        missing.Play();
        missing.Play(_ => called = true);
        missing.Play(Vector3.Zero);
        missing.Prewarm();
        empty.Play(_ => called = true);
        empty.PlayAtPosition(Vector3.Zero);
        scene.World.Tick(AudioScene.Frame);

        Assert.False(called);
        Assert.Empty(scene.Device.Calls);
        // An empty clip list is passed over in silence, unlike a null list, which logs a warning.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Prewarm_plays_once_in_silence_without_the_assets_delay()
    {
        var scene = AudioScene.Create();
        var asset = new AudioClipExtended { m_delay = 2f, m_volume = 0.9f }.SetClips(Clips("boom"));
        using var log = Log.Capture();

        asset.Prewarm();
        scene.World.Tick(AudioScene.Frame);

        Assert.True(log.Contains(LogLevel.Info, "Prewarm"));
        // A voice after a single frame of 0.01 shows that the delay of 2 was skipped. Its volume
        // is 0, not the asset's 0.9.
        var voice = scene.VoiceOf(asset.Clips[0]!);
        Assert.Equal(0f, voice.Volume);
    }

    [Fact]
    public void AudioOnEnable_plays_in_2D_on_every_enable_and_AudioOnHit_at_the_hit_point()
    {
        var scene = AudioScene.Create();
        var chime = new AudioClipExtended().SetClips(Clips("chime"));
        var thud = new AudioClipExtended { m_volume = 0.7f }.SetClips(Clips("thud"));
        var panel = new SceneObject("Panel");
        // The sound is assigned before the panel joins the scene, because becoming enabled there
        // already plays it.
        panel.AddComponent<AudioOnEnable>().Audio = chime;
        var crate = scene.World.CreateObject("Crate").AddComponent<AudioOnHit>();
        crate.Audio = thud;

        scene.World.ActiveScene.Add(panel);
        scene.World.Tick(0.1);
        panel.SetActive(false);
        panel.SetActive(true);
        ((IHitable)crate).Hit(new Vector3(3f, 0f, 4f), new Vector3(0f, 0f, 100f));
        scene.World.Tick(AudioScene.Frame);

        // Joining the scene is the first enable, and switching the panel off and on is the second.
        Assert.Equal(2, scene.Device.PlayCount(chime.Clips[0]!));
        // Sources of the chime may be in the same list, so the hit is found by its clip.
        var hit = AudioManager.Sounds.ActualSources.Single(s => s.Clip == thud.Clips[0]);
        Assert.Equal((new Vector3(3f, 0f, 4f), 1f, 0.7f), (hit.Transform.Position, hit.SpatialBlend, hit.Volume));
    }

    [Fact]
    public void An_authored_asset_reads_every_field_by_its_name()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder["Audio"]);
        // The flags, type and single numbers all differ from the defaults, so a field that was not
        // read would show up in the checks below.
        File.WriteAllText(folder["Audio/Shot.json"], """
            {
              "$type": "AudioClipExtended",
              "m_clips": ["Sounds/shot_1", "Sounds/shot_2"],
              "loopedPool": true,
              "m_type": "Music",
              "m_applyTimeScale": false,
              "_timeScaleMultiplier": 2.5,
              "m_randomizePitch": true,
              "m_randomizedPitch": [0.9, 1.1],
              "m_pitch": 0.8,
              "m_randomizeDelay": true,
              "m_delay": 0.2,
              "m_randomizedDelay": [0.1, 0.2],
              "MinDistance": 3,
              "MaxDistance": 30,
              "m_volume": 0.4
            }
            """);
        var store = new AssetStore(folder.Path);

        var asset = store.Load<AudioClipExtended>("Audio/Shot");

        Assert.NotNull(asset);
        // The JSON holds no name; it comes from the last part of the asset path.
        Assert.Equal("Shot", asset.Name);
        Assert.Equal(["Sounds/shot_1", "Sounds/shot_2"], asset.m_clips);
        Assert.Equal((true, AudioType.Music, false, 2.5f), (asset.loopedPool, asset.m_type, asset.ApplyTimeScale, asset.TimeScaleMultiplier));
        // The raw fields are compared because, with both random flags set, Pitch and Delay would
        // return drawn values instead.
        Assert.Equal((true, new Vector2(0.9f, 1.1f), 0.8f), (asset.m_randomizePitch, asset.m_randomizedPitch, asset.m_pitch));
        Assert.Equal((true, 0.2f, new Vector2(0.1f, 0.2f)), (asset.m_randomizeDelay, asset.m_delay, asset.m_randomizedDelay));
        Assert.Equal((3f, 30f, 0.4f), (asset.MinDistance, asset.MaxDistance, asset.Volume));
    }

    [Fact]
    public void A_new_asset_starts_from_the_defaults()
    {
        var asset = new AudioClipExtended();

        Assert.Equal((false, AudioType.SFX, true, 1f), (asset.loopedPool, asset.m_type, asset.ApplyTimeScale, asset.TimeScaleMultiplier));
        Assert.Equal((1f, 0f, 10f, 50f, 1f), (asset.Pitch, asset.Delay, asset.MinDistance, asset.MaxDistance, asset.Volume));
        Assert.Empty(asset.Clips);
    }

    [Fact]
    public void A_clip_path_that_names_nothing_is_a_silent_variant_with_a_warning()
    {
        // The path is looked up only when AudioClip is read, so the capture opened after this line
        // still sees the warning.
        var asset = new AudioClipExtended { Name = "Broken", m_clips = ["Sounds/__no_such_clip__"] };
        using var log = Log.Capture();

        Assert.Null(asset.AudioClip);
        Assert.True(log.Contains(LogLevel.Warning, "Sound 'Broken' names clip 'Sounds/__no_such_clip__', which is missing"));
    }

    [Fact]
    public void An_asset_authored_with_a_null_clip_list_plays_nothing_with_a_warning()
    {
        var scene = AudioScene.Create();
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder["Audio"]);
        // An explicit null replaces the empty list a new asset starts with, so playing, prewarming
        // and reading the clips all have to cope with a missing list.
        File.WriteAllText(folder["Audio/Hollow.json"], """{ "$type": "AudioClipExtended", "m_clips": null, "loopedPool": true }""");
        var asset = new AssetStore(folder.Path).Load<AudioClipExtended>("Audio/Hollow");
        Assert.NotNull(asset);
        using var log = Log.Capture();

        asset.Play();
        asset.Prewarm();
        scene.World.Tick(AudioScene.Frame);

        Assert.Null(asset.AudioClip);
        Assert.Empty(asset.Clips);
        Assert.Empty(scene.Device.Calls);
        Assert.True(log.Contains(LogLevel.Warning, "Sound 'Hollow' has no clip list"));
        Assert.False(log.Contains(LogLevel.Error, ""));
    }
}
