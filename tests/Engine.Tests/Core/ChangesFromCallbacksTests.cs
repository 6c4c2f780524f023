using System.Collections;
using Engine.Core;
using Engine.Logging;

namespace Engine.Tests.Core;

/// <summary>Objects that change the world from inside their own callbacks, which is where lifecycles break.</summary>
public class ChangesFromCallbacksTests
{
    private sealed class SelfDestroyer : Component
    {
        public string When = "";
        public List<string> Journal = [];

        protected internal override void Awake()
        {
            Journal.Add("first.Awake");
            if (When == "Awake")
                Destroy();
        }

        protected internal override void OnDisable()
        {
            Journal.Add("first.OnDisable");
            if (When == "OnDisable")
                Destroy();
        }

        protected internal override void OnDestroy()
        {
            Journal.Add("first.OnDestroy");
            if (When == "OnDestroy")
                SceneObject.GetComponentAt(SceneObject.ComponentCount - 1).Destroy();
        }
    }

    public static TheoryData<string, string[]> SelfDestroyCases => new()
    {
        // Destroying itself in Awake must not make its neighbours miss their own Awake.
        { "Awake", ["first.Awake", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable"] },
        // ... nor, in OnDisable, their OnDisable.
        { "OnDisable", ["first.OnDisable", "b.OnDisable", "c.OnDisable", "first.OnDestroy"] },
        // Destroying a sibling while the object is being freed is already covered by the object's own destruction.
        { "OnDestroy", ["first.OnDisable", "b.OnDisable", "c.OnDisable", "first.OnDestroy", "b.OnDestroy", "c.OnDestroy"] },
    };

    [Theory]
    [MemberData(nameof(SelfDestroyCases))]
    public void A_component_destroying_itself_or_a_sibling_mid_pass_skips_nobody(string when, string[] expected)
    {
        using var log = Log.Capture();
        var world = new World();
        var journal = new List<string>();
        var obj = new SceneObject("o");
        obj.AddComponent(new SelfDestroyer { When = when, Journal = journal });
        obj.Record(journal, "b");
        obj.Record(journal, "c");

        world.ActiveScene.Add(obj);
        world.Tick(0.001);
        if (when != "Awake")
        {
            journal.Clear();
            if (when == "OnDisable")
                obj.SetActive(false);
            else
                obj.Destroy();
            world.Tick(0.001);
            journal.RemoveAll(e => e.EndsWith(".Update", StringComparison.Ordinal) || e.EndsWith("LateUpdate", StringComparison.Ordinal));
        }
        else
        {
            journal.RemoveAll(e => !e.EndsWith("Awake", StringComparison.Ordinal) && !e.EndsWith("OnEnable", StringComparison.Ordinal));
        }

        Assert.Equal(expected, journal);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    private sealed class Host : Component
    {
        public int Resumed;
        public int StartedIn = -1;
        public int ResumedIn = -1;

        protected internal override void Update()
        {
            if (StartedIn >= 0)
                return;
            StartedIn = World!.Time.FrameCount;
            StartRoutine(WaitOneFrame());
        }

        private IEnumerator WaitOneFrame()
        {
            yield return null;
            ResumedIn = World!.Time.FrameCount;
        }

        public IEnumerator DestroyOwnerThen(bool nested)
        {
            yield return null;
            SceneObject.Destroy();
            if (nested)
                yield return Nested();
        }

        private IEnumerator Nested()
        {
            Resumed++;
            yield return null;
        }
    }

    [Fact]
    public void A_routine_started_in_update_that_waits_a_frame_resumes_in_the_next_frame()
    {
        var world = new World();
        var host = world.CreateObject().AddComponent<Host>();

        world.Tick(0.01);
        world.Tick(0.01);

        Assert.Equal(0, host.StartedIn);
        Assert.Equal(1, host.ResumedIn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_that_destroys_its_owner_ends_there_quietly(bool yieldsNested)
    {
        using var log = Log.Capture();
        var world = new World();
        var host = world.CreateObject().AddComponent<Host>();
        host.StartedIn = 0;
        host.StartRoutine(host.DestroyOwnerThen(yieldsNested));

        world.Tick(0.01);
        world.Tick(0.01);
        world.Tick(0.01);

        Assert.False(host.IsAlive);
        Assert.Equal(0, host.Resumed);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Scene_handlers_that_throw_or_unload_more_scenes_do_not_break_the_frame()
    {
        using var log = Log.Capture();
        var world = new World();
        world.RegisterScene("A", s => s.CreateObject("a"));
        world.RegisterScene("B", s => s.CreateObject("b"));
        world.LoadSceneAsync("A", LoadSceneMode.Additive);
        world.LoadSceneAsync("B", LoadSceneMode.Additive);
        world.Tick(0.01);
        world.Tick(0.01);
        world.SceneLoaded += (_, _) => throw new InvalidOperationException("loaded handler broke");
        world.SceneUnloaded += scene =>
        {
            if (scene.Name == "A")
                world.UnloadSceneAsync("B");
        };

        world.UnloadSceneAsync("A");
        world.Tick(0.01);
        Assert.NotNull(world.GetScene("B"));
        world.Tick(0.01);
        Assert.Null(world.GetScene("B"));

        world.RegisterScene("C", _ => { });
        world.LoadScene("C", LoadSceneMode.Additive);
        Assert.True(log.Contains(LogLevel.Error, "loaded handler broke"));
        Assert.Equal(4, world.Time.FrameCount);
    }

    [Fact]
    public void A_destroyed_object_cannot_be_put_back_and_cannot_be_kept_before_its_scene_wakes()
    {
        var world = new World();
        var parent = world.CreateObject("p");
        var dead = world.CreateObject("dead");
        dead.Destroy();
        Assert.Throws<InvalidOperationException>(() => dead.Transform.SetParent(parent.Transform));

        world.RegisterScene("S", s => world.DontDestroyOnLoad(s.CreateObject("early")));
        using var log = Log.Capture();
        world.LoadScene("S");
        Assert.True(log.Contains(LogLevel.Error, "has not activated yet"));
    }
}
