using Engine.Core;

namespace Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void A_failing_scene_handler_is_logged_and_the_handlers_after_it_still_hear()
    {
        using var capture = Engine.Logging.Log.Capture();
        var world = new World();
        world.RegisterScene("Game", _ => { });
        var heard = new List<string>();
        world.SceneLoaded += (_, _) => throw new InvalidOperationException("loaded boom");
        world.SceneLoaded += (scene, _) => heard.Add("loaded " + scene.Name);
        world.SceneUnloaded += _ => throw new InvalidOperationException("unloaded boom");
        world.SceneUnloaded += scene => heard.Add("unloaded " + scene.Name);

        world.LoadScene("Game", LoadSceneMode.Additive);
        world.Tick(0.016);
        world.UnloadScene(world.GetScene("Game")!);

        Assert.Equal(["loaded Game", "unloaded Game"], heard);
        Assert.True(capture.Contains(Engine.Logging.LogLevel.Error, "loaded boom"));
        Assert.True(capture.Contains(Engine.Logging.LogLevel.Error, "unloaded boom"));
    }

    [Fact]
    public void A_scene_loaded_beside_another_waits_at_ninety_percent_until_activation_is_allowed()
    {
        var journal = new List<string>();
        var world = new World();
        var splash = world.CreateScene("Splash");
        world.SetActiveScene(splash);
        world.RegisterScene("Game", scene => scene.CreateObject("manager").Record(journal, "m"));

        var loaded = new List<string>();
        world.SceneLoaded += (scene, mode) => loaded.Add($"{scene.Name} {mode}");
        var load = world.LoadSceneAsync("Game", LoadSceneMode.Additive);
        load.AllowSceneActivation = false;
        Assert.Equal(0f, load.Progress);

        for (var i = 0; i < 5; i++)
            world.Tick(0.016);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Empty(journal);
        Assert.NotNull(load.Scene);
        Assert.Equal(1, load.Scene!.RootCount);

        load.AllowSceneActivation = true;
        world.Tick(0.016);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("m.Awake", journal[0]);
        Assert.Equal(["Game Additive"], loaded);
        Assert.Same(splash, world.ActiveScene);

        var unload = world.UnloadSceneAsync("Splash");
        Assert.False(unload.IsDone);
        world.Tick(0.016);
        Assert.True(unload.IsDone);
        Assert.Same(load.Scene, world.ActiveScene);
        Assert.Equal(["Game"], world.Scenes.Select(s => s.Name));
    }

    [Fact]
    public void A_single_load_unloads_other_scenes_but_keeps_persistent_objects()
    {
        var journal = new List<string>();
        var world = new World();
        world.RegisterScene("A", s => s.CreateObject("a").Record(journal, "a"));
        world.RegisterScene("B", s => s.CreateObject("b").Record(journal, "b"));
        world.LoadScene("A");
        var keeper = world.CreateObject("keeper");
        keeper.Record(journal, "k");
        world.DontDestroyOnLoad(keeper);
        world.Tick(0.001);
        journal.Clear();

        world.LoadScene("B");
        world.Tick(0.001);

        Assert.True(keeper.IsAlive);
        Assert.Contains("a.OnDestroy", journal);
        Assert.Contains("k.Update", journal);
        Assert.DoesNotContain("k.OnDisable", journal);
        Assert.Equal("B", world.ActiveScene.Name);
    }

    [Fact]
    public void Before_activation_hooks_run_before_any_component_wakes()
    {
        var journal = new List<string>();
        var world = new World();
        world.RegisterScene("S", s =>
        {
            s.CreateObject("o").Record(journal, "o");
            s.AddBeforeActivation(_ => journal.Add("hook"));
        });

        world.LoadScene("S");

        Assert.Equal(["hook", "o.Awake", "o.OnEnable"], journal);
    }

    [Fact]
    public async Task Main_thread_queue_runs_posted_work_at_the_start_of_the_next_frame()
    {
        var world = new World();
        var ran = 0;
        await Task.Run(() => world.MainThread.Post(() => ran++));
        Assert.Equal(0, ran);

        world.Tick(0.001);
        Assert.Equal(1, ran);
    }
}
