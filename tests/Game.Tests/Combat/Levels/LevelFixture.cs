/*
 * Sets up a small world for level tests, with templates built in code so that no content files are
 * read. Level and Areas supply what the manager places, and PhysicsSteps moves the world on by
 * exact fixed steps. Record and Callback write to the same Events list, so a test can check the
 * order in which they ran.
 */
using Engine.Core;
using Engine.Templates;
using Vellox;

namespace Game.Tests.Combat.Levels;

/// <summary>A world with a levels manager and a look manager, and small level templates built in code.</summary>
internal sealed class LevelFixture
{
    public LevelFixture(int? storedCounter = null)
    {
        World = new World();
        // Stored before the manager is added, so the value is there however early the manager
        // reads it. With null nothing is written.
        if (storedCounter is { } stored)
            LocalStorage.SetInt(LevelsManager.VARIANT_COUNTER_KEY, stored);
        Visuals = World.CreateObject("Visuals").AddComponent<LevelVisualManager>();
        Manager = World.CreateObject("Levels").AddComponent<LevelsManager>();
    }

    public World World { get; }

    public LevelsManager Manager { get; }

    public LevelVisualManager Visuals { get; }

    public List<string> Events { get; } = [];

    /// <summary>
    /// The fallback is a number no variant index can have, so a missing key is not mistaken for a
    /// stored 0.
    /// </summary>
    public int StoredCounter => LocalStorage.GetInt(LevelsManager.VARIANT_COUNTER_KEY, int.MinValue);

    /// <summary>A level whose root is named <paramref name="name"/>, with two player covers and three opponent covers.</summary>
    public static Template Level(string name, LevelVisualConfig? look = null) => Template.FromBuilder(name, root =>
    {
        var level = root.AddComponent<LevelController>();
        level.Name = name;
        level.visualConfig = look;
        level.PlayerSide = Side(root, "PlayerSide", 1.4f, "P0", "P1");
        level.EnemySide = Side(root, "EnemySide", 43.6f, "E0", "E1", "E2");
    });

    /// <summary>
    /// Areas(4, 3) makes two areas, from Area0Variant0 to Area1Variant2. A count of 0 gives an area
    /// with no variants.
    /// </summary>
    public void Areas(params int[] variantCounts) =>
        Manager._levels = [.. variantCounts.Select((count, area) => new LevelsManager.LevelVariantsData
        {
            LevelVariants = [.. Enumerable.Range(0, count).Select(v => Level($"Area{area}Variant{v}"))],
        })];

    /// <summary>Records the event and the callback of the next loads in <see cref="Events"/>.</summary>
    public void Record() => Manager.OnLevelChanged += level => Events.Add("changed " + level.SceneObject.Name);

    public Action Callback(string what = "callback") => () => Events.Add(what);

    public void PhysicsSteps(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            var before = World.Time.FixedStepCount;
            World.Tick(World.Time.FixedDeltaTime);
            // Tests count steps to time a load, so a tick that ran no step or two would make their
            // numbers meaningless.
            Assert.Equal(before + 1, World.Time.FixedStepCount);
        }
    }

    private static LevelSide Side(SceneObject root, string name, float z, params string[] covers)
    {
        var sideObject = new SceneObject(name);
        sideObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        var side = sideObject.AddComponent<LevelSide>();
        var holder = new SceneObject("Covers");
        holder.Transform.SetParent(sideObject.Transform, worldPositionStays: false);
        for (var i = 0; i < covers.Length; i++)
        {
            var cover = new SceneObject(covers[i]);
            cover.Transform.SetParent(holder.Transform, worldPositionStays: false);
            // Covers stand 4 apart from x -4: two sit at -4 and 0, three at -4, 0 and 4.
            cover.Transform.LocalPosition = new System.Numerics.Vector3(-4f + 4f * i, 0.6f, z);
        }

        side.Covers = holder.Transform;
        return side;
    }
}
