/*
 * Tests MonoSingleton through RatingProbe, a minimal service that counts its awakenings. Instance
 * answers for the current world, which is the one created last or chosen by MakeCurrent, so each
 * test makes its own world before reading it. A read that finds nothing returns null and logs an
 * error, which is why the tests also check the captured log.
 */
using Engine.Core;
using Engine.Logging;

namespace Game.Tests.Helpers;

public sealed class RatingProbe : MonoSingleton<RatingProbe>
{
    public int Awakes { get; private set; }

    // A service with its own creation step hands over to the base from there.
    protected override void Awake()
    {
        base.Awake();
        Awakes++;
    }
}

public class MonoSingletonTests
{
    /// <summary>
    /// Holds the namespace and class name of RatingProbe, so moving or renaming that class means
    /// changing this text.
    /// </summary>
    private const string NullLine = "Game.Tests.Helpers.RatingProbe MonoSingleton is null";

    [Fact]
    public void Without_the_service_every_read_logs_the_full_type_name_and_gives_nothing()
    {
        _ = new World();
        using var log = Log.Capture();

        Assert.Null(RatingProbe.Instance);
        Assert.Null(RatingProbe.Instance);

        // Two reads must give two errors: the failure is reported each time, not just once.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == NullLine));
    }

    /// <summary>
    /// A later instance neither replaces the first nor is destroyed as a duplicate; it wakes
    /// normally and stays alive.
    /// </summary>
    [Fact]
    public void The_first_instance_created_stays_the_instance()
    {
        var world = new World();
        var first = world.CreateObject("First").AddComponent<RatingProbe>();
        var second = world.CreateObject("Second").AddComponent<RatingProbe>();
        using var log = Log.Capture();

        Assert.Same(first, RatingProbe.Instance);
        Assert.True(second.IsAlive);
        Assert.Equal(1, second.Awakes);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_service_made_before_its_scene_activates_is_found_by_the_first_read()
    {
        var world = new World();
        world.RegisterScene("Game", scene => scene.CreateObject("Rating").AddComponent<RatingProbe>());
        var load = world.LoadSceneAsync("Game");
        load.AllowSceneActivation = false;
        world.Tick(0.016);
        // The scene is held back, so its service does not count yet. This failed read must not be
        // remembered, or the read after activation would still give null.
        Assert.Null(RatingProbe.Instance);

        load.AllowSceneActivation = true;
        world.Tick(0.016);
        Assert.NotNull(RatingProbe.Instance);
        Assert.Equal("Rating", RatingProbe.Instance!.Name);
    }

    [Fact]
    public void A_destroyed_instance_or_one_of_another_world_counts_as_none()
    {
        var other = new World();
        var foreign = other.CreateObject("Foreign").AddComponent<RatingProbe>();
        Assert.Same(foreign, RatingProbe.Instance);

        var world = new World();
        using (var log = Log.Capture())
        {
            Assert.Null(RatingProbe.Instance);
            Assert.True(log.Contains(LogLevel.Error, NullLine));
        }

        var mine = world.CreateObject("Mine").AddComponent<RatingProbe>();
        var spare = world.CreateObject("Spare").AddComponent<RatingProbe>();
        Assert.Same(mine, RatingProbe.Instance);

        // No Tick follows, so a destroyed instance has to stop counting at once, and the next
        // living one takes its place.
        mine.SceneObject.Destroy();
        Assert.Same(spare, RatingProbe.Instance);
    }

    /// <summary>
    /// A single static slot would fail here: making the foreign service would overwrite the first,
    /// and creating the second one would then claim the slot. The first instance has to be kept per
    /// world.
    /// </summary>
    [Fact]
    public void Worlds_side_by_side_each_keep_their_first_instance()
    {
        var game = new World();
        var first = game.CreateObject("First").AddComponent<RatingProbe>();
        // Another test's world makes its own service meanwhile.
        var other = new World();
        var foreign = other.CreateObject("Foreign").AddComponent<RatingProbe>();

        game.MakeCurrent();
        var second = game.CreateObject("Second").AddComponent<RatingProbe>();
        using var log = Log.Capture();

        Assert.Same(first, RatingProbe.Instance);
        other.MakeCurrent();
        Assert.Same(foreign, RatingProbe.Instance);
        game.MakeCurrent();
        Assert.Same(first, RatingProbe.Instance);
        Assert.True(second.IsAlive);
        Assert.Empty(log.Entries);
    }
}
