using Engine.Core;
using Engine.Logging;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    private const double Step = 0.02;

    [Fact]
    public void Objects_of_a_loaded_scene_all_wake_before_any_starts_and_run_in_frame_order()
    {
        var journal = new List<string>();
        var world = new World();
        world.RegisterScene("Level", scene =>
        {
            var a = new SceneObject("a");
            a.Record(journal, "a");
            var b = new SceneObject("b");
            b.Record(journal, "b");
            b.Transform.SetParent(a.Transform);
            scene.Add(a);
        });

        world.LoadScene("Level");
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], journal);

        journal.Clear();
        world.Tick(Step);
        Assert.Equal(
            ["a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"],
            journal);
    }

    [Fact]
    public void An_object_created_during_update_wakes_at_once_and_starts_next_frame()
    {
        var journal = new List<string>();
        var world = new World();
        var spawner = world.CreateObject("spawner").Record(journal, "s");
        var spawned = false;
        spawner.OnUpdate = _ =>
        {
            if (spawned)
                return;
            spawned = true;
            world.CreateObject("late").Record(journal, "late");
        };

        world.Tick(0.001);
        Assert.Equal(["s.Awake", "s.OnEnable", "s.Start", "s.Update", "late.Awake", "late.OnEnable", "s.LateUpdate"], journal);

        journal.Clear();
        world.Tick(0.001);
        Assert.Equal(["late.Start", "s.Update", "late.Update", "s.LateUpdate", "late.LateUpdate"], journal);
    }

    [Fact]
    public void Inactive_objects_wait_to_wake_and_disabled_components_wake_without_enabling()
    {
        var journal = new List<string>();
        var world = new World();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.Record(journal, "c");
        var off = child.Record(journal, "off");
        off.Enabled = false;
        world.ActiveScene.Add(parent);
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable", "off.Awake"], journal);

        journal.Clear();
        world.Tick(0.001);
        Assert.Equal(["c.Start", "c.Update", "c.LateUpdate"], journal);
    }

    [Fact]
    public void Destroy_takes_an_object_out_at_once_and_frees_it_at_the_end_of_the_frame()
    {
        var journal = new List<string>();
        var world = new World();
        var parent = world.CreateObject("p");
        parent.Record(journal, "p");
        var child = world.CreateObject("c", parent.Transform);
        child.Record(journal, "c");
        world.Tick(0.001);
        journal.Clear();

        parent.Destroy();
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Equal(["p.OnDisable", "c.OnDisable"], journal);
        Assert.Null(world.FindFirst<Recorder>(includeInactive: true));

        journal.Clear();
        world.Tick(0.001);
        Assert.Equal(["p.OnDestroy", "c.OnDestroy"], journal);
    }

    [Fact]
    public void An_exception_in_one_callback_is_logged_and_the_others_still_run()
    {
        using var log = Log.Capture();
        var journal = new List<string>();
        var world = new World();
        world.CreateObject("bad").Record(journal, "bad").OnUpdate = _ => throw new InvalidOperationException("boom");
        world.CreateObject("good").Record(journal, "good");

        world.Tick(0.001);

        Assert.Contains("good.Update", journal);
        Assert.True(log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void Find_sees_inactive_objects_only_when_asked()
    {
        var world = new World();
        var hidden = world.CreateObject("hidden");
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);

        Assert.Null(world.FindFirst<Recorder>());
        Assert.Same(hidden.GetComponent<Recorder>(), world.FindFirst<Recorder>(includeInactive: true));
        Assert.Single(world.FindAll<Recorder>(includeInactive: true));
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object_and_its_other_components_running()
    {
        var journal = new List<string>();
        var world = new World();
        var obj = world.CreateObject("o");
        var gone = obj.Record(journal, "gone");
        obj.Record(journal, "kept");
        world.Tick(0.001);
        journal.Clear();

        gone.Destroy();
        world.Tick(0.001);

        Assert.False(gone.IsAlive);
        Assert.True(obj.IsAlive);
        Assert.Equal(["gone.OnDisable", "kept.Update", "kept.LateUpdate", "gone.OnDestroy"], journal);
    }

    [Fact]
    public void A_component_never_added_to_an_object_is_not_alive_and_has_no_world()
    {
        var loose = new Recorder { Label = "loose" };

        Assert.False(loose.IsAlive);
        Assert.Null(loose.World);
    }
}
