/*
 * Checks how LevelsManager picks, places, announces and clears levels, and how a placed level
 * applies its look. Most tests use a LevelFixture, request levels with SetLevel and read
 * CurrentLevel and the Events list. Timing is central: with no live level the new one is placed
 * inside the call, otherwise it waits two physics steps, and until then a newer request or Clear
 * can drop it.
 */
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Vellox;

namespace Game.Tests.Combat.Levels;

public sealed class LevelsManagerTests
{
    /// <summary>
    /// The expected index is the stored counter plus one, modulo the number of variants, and with
    /// nothing stored it is 0. A stored 1 with two variants gives 2 modulo 2, which is 0.
    /// </summary>
    [Theory]
    [InlineData(null, 3, 0)] // first launch
    [InlineData(4, 3, 2)] // 5 modulo 3
    [InlineData(7, 1, 0)] // a single variant
    [InlineData(0, 2, 1)]
    [InlineData(1, 2, 0)]
    public void The_next_variant_follows_the_stored_counter_and_is_stored_before_it_is_placed(int? stored, int variants, int expected)
    {
        var f = new LevelFixture(stored);
        f.Areas(variants);
        var storedWhenPlaced = int.MinValue;
        // Reads the store from inside the event, so a counter saved only after placing would show
        // its old value here.
        f.Manager.OnLevelChanged += _ => storedWhenPlaced = f.StoredCounter;

        f.Manager.SetLevel(0, null);

        Assert.Equal(expected, f.Manager.CurrentVariantIndex);
        Assert.Equal(expected, storedWhenPlaced);
        Assert.Equal($"Area0Variant{expected}", f.Manager.CurrentLevel!.SceneObject.Name);
    }

    [Fact]
    public void One_counter_runs_on_across_areas()
    {
        var f = new LevelFixture(storedCounter: 1);
        f.Areas(4, 3);

        f.Manager.SetLevel(0, null); // 2 of area 0
        // Lets each load finish; the second one has to wait because a level is live by then.
        f.PhysicsSteps(2);
        f.Manager.SetLevel(1, null); // 3 modulo 3 of area 1
        f.PhysicsSteps(2);

        Assert.Equal("Area1Variant0", f.Manager.CurrentLevel!.SceneObject.Name);
        // The counter is stored after the modulo, so it holds 0 and not 3.
        Assert.Equal(0, f.StoredCounter);
    }

    [Fact]
    public void With_no_live_level_the_level_is_placed_initialised_and_announced_inside_the_call()
    {
        var f = new LevelFixture();
        f.Record();

        f.Manager.SetLevel(LevelFixture.Level("First"), f.Callback());

        // No tick has run, so both entries were made inside SetLevel, the event before the
        // callback.
        Assert.Equal(["changed First", "callback"], f.Events);
        var level = f.Manager.CurrentLevel!;
        Assert.Same(f.Manager.Transform, level.Transform.Parent);
        Assert.Equal(["P0", "P1"], level.Covers.Select(c => c.SceneObject.Name));
        Assert.Equal(["E0", "E1", "E2"], level.EnemyCovers.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void Loading_while_a_level_is_live_places_the_new_one_two_physics_steps_later()
    {
        var f = new LevelFixture();
        f.Manager.SetLevel(LevelFixture.Level("Old"), null);
        var old = f.Manager.CurrentLevel!;
        // Subscribed only now, so the first level's announcement is not in the list.
        f.Record();

        f.Manager.SetLevel(LevelFixture.Level("New"), f.Callback());

        // The old level goes at once, and for two steps there is no current level at all.
        Assert.False(old.IsAlive);
        Assert.Null(f.Manager.CurrentLevel);
        Assert.Empty(f.Events);
        f.PhysicsSteps(1);
        Assert.Empty(f.Events);
        f.PhysicsSteps(1);
        Assert.Equal(["changed New", "callback"], f.Events);
        Assert.Equal("New", f.Manager.CurrentLevel!.SceneObject.Name);
        Assert.Equal(1, f.Manager.Transform.ChildCount);
    }

    [Fact]
    public void A_newer_request_replaces_one_still_waiting_and_Clear_drops_it()
    {
        var f = new LevelFixture();
        f.Manager.SetLevel(LevelFixture.Level("Old"), null);
        f.Record();

        f.Manager.SetLevel(LevelFixture.Level("Dropped"), f.Callback("dropped"));
        f.Manager.SetLevel(LevelFixture.Level("Kept"), f.Callback("kept"));
        // One step more than a load needs, so a dropped request that still ran would show up in
        // the list.
        f.PhysicsSteps(3);
        Assert.Equal(["changed Kept", "kept"], f.Events);

        // Kept is live now, so this request has to wait and Clear must remove both the live level
        // and the waiting one.
        f.Manager.SetLevel(LevelFixture.Level("Never"), f.Callback("never"));
        f.Manager.Clear();
        f.PhysicsSteps(3);
        Assert.Equal(["changed Kept", "kept"], f.Events);
        Assert.Null(f.Manager.CurrentLevel);
        Assert.Equal(0, f.Manager.Transform.ChildCount);
    }

    [Fact]
    public void A_load_asked_for_inside_a_level_change_is_the_one_waiting_and_Clear_still_drops_it()
    {
        var f = new LevelFixture();
        f.Record();
        var asked = false;
        f.Manager.OnLevelChanged += _ =>
        {
            // Limits the handler to one request; otherwise each level it asked for would ask for
            // another when announced.
            if (asked)
                return;
            asked = true;
            f.Manager.SetLevel(LevelFixture.Level("Next"), f.Callback("next"));
        };

        f.Manager.SetLevel(LevelFixture.Level("First"), f.Callback("first"));
        // First is already live when the handler asks for Next, so Next is still waiting after the
        // outer call returns. The outer call must not wipe that request as it finishes.
        Assert.True(f.Manager.IsLoading);
        f.Manager.Clear();
        f.PhysicsSteps(3);

        Assert.Equal(["changed First", "first"], f.Events);
        Assert.Null(f.Manager.CurrentLevel);
        Assert.Equal(0, f.Manager.Transform.ChildCount);
    }

    [Fact]
    public void The_tutorial_level_leaves_the_counter_alone()
    {
        var f = new LevelFixture(storedCounter: 5);
        f.Areas(3);
        f.Manager._tutorialLevel = LevelFixture.Level("Tutorial");

        f.Manager.SetTutorialLevel(null);

        Assert.Equal("Tutorial", f.Manager.CurrentLevel!.SceneObject.Name);
        Assert.Equal(5, f.StoredCounter);
        // The index is the raw counter here: 5 is kept even though the area has only three
        // variants.
        Assert.Equal(5, f.Manager.CurrentVariantIndex);
    }

    [Fact]
    public void Clear_destroys_the_live_level_and_a_second_clear_does_nothing()
    {
        var f = new LevelFixture();
        f.Manager.SetLevel(LevelFixture.Level("Live"), null);
        var level = f.Manager.CurrentLevel!;

        f.Manager.Clear();
        f.Manager.Clear();

        Assert.False(level.IsAlive);
        Assert.Null(f.Manager.CurrentLevel);
    }

    [Fact]
    public void Authoring_errors_throw()
    {
        var f = new LevelFixture();
        f.Areas(0);

        // Area 0 exists but has no variants, index 1 is past the only area, and no tutorial level
        // was set: three separate mistakes, with the bad index told apart by its exception type.
        Assert.Throws<InvalidOperationException>(() => f.Manager.SetLevel(0, null));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Manager.SetLevel(1, null));
        Assert.Throws<InvalidOperationException>(() => f.Manager.SetTutorialLevel(null));
    }

    [Fact]
    public void Init_runs_once_and_applies_the_look()
    {
        var f = new LevelFixture();
        var sky = RenderSettings.CreateSky(Color.Red, Color.Green, Color.Blue);
        var look = new LevelVisualConfig { skyBox = sky, fogColor = Color.Green, mainLightColor = Color.Red };
        f.Manager.SetLevel(LevelFixture.Level("Looked", look), null);
        var level = f.Manager.CurrentLevel!;
        var settings = RenderSettings.Of(f.World.ActiveScene);
        Assert.Same(sky, settings.Skybox);
        Assert.Equal(Color.Green, settings.FogColor);
        Assert.Equal(Color.Red, settings.SunColor);

        // Both changes are traps for the second Init: running again would turn the fog green and
        // rebuild the cover list after one cover was destroyed.
        settings.FogColor = Color.Black;
        level.PlayerSide!.Covers!.GetChild(0).SceneObject.Destroy();
        level.Init();

        Assert.Equal(Color.Black, settings.FogColor);
        Assert.Equal(2, level.Covers.Length);
    }

    [Fact]
    public void A_look_without_a_sky_keeps_the_sky_and_colours_the_main_light()
    {
        var f = new LevelFixture();
        var light = f.World.CreateObject("Sun").AddComponent<Light>();
        f.Visuals.mainDirectionLight = light;
        var settings = RenderSettings.Of(f.World.ActiveScene);
        var sky = RenderSettings.CreateSky(Color.Red, Color.Green, Color.Blue);
        settings.Skybox = sky;

        // Applied directly, with no level involved. The sky is left unset, so the one already in
        // the settings has to survive while the fog and the light change.
        f.Visuals.Apply(new LevelVisualConfig { fogColor = Color.Blue, mainLightColor = Color.Green });

        Assert.Same(sky, settings.Skybox);
        Assert.Equal(Color.Blue, settings.FogColor);
        Assert.Equal(Color.Green, light.Color);
    }

    [Fact]
    public void Without_a_look_manager_init_logs_and_still_builds_the_cover_lists()
    {
        // Built by hand because the fixture adds a look manager.
        var world = new Engine.Core.World();
        var manager = world.CreateObject("Levels").AddComponent<LevelsManager>();
        using var log = Log.Capture();

        manager.SetLevel(LevelFixture.Level("Plain"), null);

        // The missing manager is reported but must not stop Init before the covers are collected.
        Assert.Equal(2, manager.CurrentLevel!.Covers.Length);
        Assert.True(log.Contains(LogLevel.Error, "LevelVisualManager MonoSingleton is null"));
    }
}
