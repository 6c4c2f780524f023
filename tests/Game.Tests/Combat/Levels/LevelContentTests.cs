/*
 * Checks the shipped level assets against fixed numbers of the world layout, and checks how a
 * broken content folder is reported. LevelPaths reads the level list and feeds its paths to two
 * theories, so a level added to the list is tested without a change here. Each theory builds a
 * fresh World, places the level with SetLevel and ticks one fixed step before it casts rays.
 * CheckSide then measures the covers of one side, while WorldBox and Enters test sight lines
 * against drawn meshes, which the physics ray cast does not cover.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Templates;
using Vellox;

namespace Game.Tests.Combat.Levels;

/// <summary>The shipped levels, read from the content folder beside the tests, against the world layout.</summary>
public sealed class LevelContentTests
{
    /// <summary>
    /// Half of a 10.5 degree view: with the scope turned to its limit, things up to 5.25 degrees
    /// further out are still in sight.
    /// </summary>
    private const float ScopeHalfView = 10.5f / 2f;
    private static readonly Vector3 Scope = GameScene.ScopePosition;

    /// <summary>Where the opponent's side begins: its covers' near faces and anything beyond may block the view.</summary>
    private const float OpponentSideZ = 43f;

    public static TheoryData<string> LevelPaths()
    {
        var store = new AssetStore(AssetStore.DefaultRoot);
        // Runs before the first load wherever a test reads the store directly; the tests that go
        // through LoadAreas do not call it themselves.
        LevelAssets.EnsureRegistered(store);
        var list = store.Load<LevelAreas>(LevelAssets.AreasPath)!;
        var data = new TheoryData<string>();
        // The tutorial is appended to the area variants, so it must meet the same layout rules as
        // they do.
        foreach (var path in list.areas.SelectMany(a => a.variants).Append(list.tutorial))
            data.Add(path);
        return data;
    }

    [Fact]
    public void The_list_gives_at_least_two_areas_of_two_variants_and_a_tutorial_level_without_errors()
    {
        using var log = Log.Capture();
        var content = LevelAssets.LoadAreas(new AssetStore(AssetStore.DefaultRoot));

        Assert.True(content.Areas.Length >= 2);
        Assert.All(content.Areas, a => Assert.True(a.LevelVariants.Length >= 2));
        Assert.NotNull(content.Tutorial);
        // The captured messages become the failure text, so a failed run shows what was logged.
        Assert.False(log.Contains(LogLevel.Error, ""), string.Join("\n", log.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void A_missing_list_or_level_is_logged_and_left_out()
    {
        var folder = Directory.CreateTempSubdirectory("levels");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "Levels"));
            // The area's only variant has no file behind it, so the whole area must drop out. The
            // tutorial's file does exist, but it names an unknown component type, which covers the
            // other way a load can fail.
            File.WriteAllText(Path.Combine(folder.FullName, "Levels", "Areas.json"),
                """{ "$type": "LevelAreas", "areas": [ { "name": "Gone", "variants": ["Levels/Nowhere"] } ], "tutorial": "Levels/Broken" }""");
            File.WriteAllText(Path.Combine(folder.FullName, "Levels", "Broken.json"), """{ "$type": "Template", "name": "Broken", "components": [ { "$type": "NoSuchThing" } ] }""");
            using var log = Log.Capture();

            var content = LevelAssets.LoadAreas(new AssetStore(folder.FullName));

            Assert.Empty(content.Areas);
            Assert.Null(content.Tutorial);
            Assert.True(log.Contains(LogLevel.Error, "'Gone' has no level that loads"));
            Assert.True(log.Contains(LogLevel.Error, "NoSuchThing"));

            // Here the store's root is the Levels folder itself, so the list is no longer found
            // under its usual path. The new capture keeps this check apart from the errors logged
            // above.
            using var empty = Log.Capture();
            Assert.Empty(LevelAssets.LoadAreas(new AssetStore(Path.Combine(folder.FullName, "Levels"))).Areas);
            Assert.True(empty.Contains(LogLevel.Error, "No level list"));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(LevelPaths))]
    public void Every_level_places_on_the_world_layout(string path)
    {
        var store = new AssetStore(AssetStore.DefaultRoot);
        LevelAssets.EnsureRegistered(store);
        var template = store.Load<Template>(path);
        Assert.NotNull(template);
        var world = new World();
        // Without a look manager in the world, placing a level logs an error, which would fail the
        // log check at the end.
        world.CreateObject("Visuals").AddComponent<LevelVisualManager>();
        var manager = world.CreateObject("Levels").AddComponent<LevelsManager>();
        using var log = Log.Capture();

        manager.SetLevel(template, null);
        world.Tick(world.Time.FixedDeltaTime);

        var level = manager.CurrentLevel!;
        Assert.False(string.IsNullOrWhiteSpace(level.Name));
        Assert.True(level.RequiredRating >= 0);
        // X is the lowest and Y the highest x. CheckSide relies on the same 8 when it limits how
        // far out a cover may reach.
        Assert.Equal(new Vector2(-8f, 8f), level.MoveBound);
        Assert.NotNull(level.visualConfig?.skyBox);
        Assert.Same(level.visualConfig!.skyBox, RenderSettings.Of(world.ActiveScene).Skybox);

        // The player's line is at z 0 and the opponent's at z 45, so each side's covers stand a
        // little over a unit in front of it. The last argument is the z direction towards the
        // other side.
        CheckSide(level.Covers, 3, 5, 1.2f, 1.6f, towardsOpponent: 1f);
        CheckSide(level.EnemyCovers, 4, 6, 43.4f, 43.8f, towardsOpponent: -1f);
        foreach (var side in new[] { level.PlayerSide!, level.EnemySide! })
        {
            Assert.NotNull(side.Veil);
            Assert.False(side.Veil.SceneObject.ActiveSelf);
            Assert.NotEmpty(side.Veil._renderers);
            side.Veil.Show();
            // Read straight after Show with no tick between, so the veil has to rise at once.
            Assert.Equal(1f, side.Veil.CurrentHeight);
        }

        // The scope can turn far enough to see the whole opponent line.
        var widest = level.EnemyCovers.Max(c => MathF.Abs(c.Position.X) + c.LocalScale.X / 2f);
        // The outermost cover edge, say 6 for a cover 2 wide centred at x -5, is turned into an
        // angle from straight ahead at z 45. It may exceed the yaw limit by half the view at most.
        Assert.True(MathF.Atan2(widest, 45f - Scope.Z) * 180f / MathF.PI <= level.ScopeBounds.Y + ScopeHalfView);
        Assert.False(log.Contains(LogLevel.Error, ""), string.Join("\n", log.Entries.Select(e => e.Message)));
    }

    [Theory]
    [MemberData(nameof(LevelPaths))]
    public void From_the_scope_the_opponent_line_is_within_the_bounds_and_nothing_short_of_its_side_blocks_the_view(string path)
    {
        var store = new AssetStore(AssetStore.DefaultRoot);
        LevelAssets.EnsureRegistered(store);
        var world = new World();
        world.CreateObject("Visuals").AddComponent<LevelVisualManager>();
        var manager = world.CreateObject("Levels").AddComponent<LevelsManager>();
        manager.SetLevel(store.Load<Template>(path)!, null);
        world.Tick(world.Time.FixedDeltaTime);
        var level = manager.CurrentLevel!;
        // What is drawn, not only what stops bullets: shown veils are off while aiming, so inactive ones are left out.
        var drawn = level.SceneObject.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Mesh is not null && r.SceneObject.Name != "Ground")
            .Select(r => (r.SceneObject.Name, Box: WorldBox(r)))
            .ToArray();

        // Steps of 0.5 are exact in floating point, so both ends are tested: -8 to 8 gives 33
        // positions, and three heights at each make 99 sight lines.
        for (var x = level.MoveBound.X; x <= level.MoveBound.Y; x += 0.5f)
        {
            foreach (var y in new[] { 0.3f, 0.9f, 1.5f })
            {
                var target = new Vector3(x, y, 45f);
                // Left unnormalised on purpose: its length limits the ray cast, and t = 1 in
                // Enters is the target itself.
                var to = target - Scope;
                var where = $"{target} from {Scope}";
                // Yaw is measured from +z and pitch from the horizontal distance, both in degrees.
                // An offset of (45, 0, 45) gives yaw 45 and pitch 0.
                var yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
                var pitch = MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
                // The bounds are named by rotation axis: X limits pitch, Y limits yaw.
                Assert.True(MathF.Abs(yaw) <= level.ScopeBounds.Y && MathF.Abs(pitch) <= level.ScopeBounds.X, $"{where}: yaw {yaw}, pitch {pitch}");

                if (Physics.Raycast(Scope, Vector3.Normalize(to), out var hit, to.Length(), GameLayers.BulletHitMask))
                    Assert.True(hit.Point.Z >= OpponentSideZ, $"{where}: a collider at {hit.Point}");
                foreach (var (name, box) in drawn)
                {
                    // The fraction t is turned back into a world z. With the origin at z -5, to.Z
                    // is 50, and t = 0.9 means z 40, which is short of 43 and fails.
                    if (Enters(Scope, to, box) is { } t)
                        Assert.True(Scope.Z + to.Z * t >= OpponentSideZ, $"{where}: '{name}' is in the way");
                }
            }
        }
    }

    /// <summary>
    /// Transforms all eight corners and keeps their extremes. For a rotated mesh this box is larger
    /// than the mesh, so the sight test errs on the strict side. The mesh must not be null; the
    /// caller filters for that.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) WorldBox(MeshRenderer renderer)
    {
        var mesh = renderer.Mesh!;
        var matrix = renderer.Transform.LocalToWorld;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            // Each bit of i picks the low or high bound of one axis: i = 5 takes max X, min Y and
            // max Z.
            var corner = new Vector3(
                (i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
            var world = Vector3.Transform(corner, matrix);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }

        return (min, max);
    }

    /// <summary>Where along origin + t * segment (t in 0..1) the segment enters the box, or null when it misses.</summary>
    private static float? Enters(Vector3 origin, Vector3 segment, (Vector3 Min, Vector3 Max) box)
    {
        // Starts with the whole segment and narrows it to the part that lies between the box's two
        // planes on each axis in turn.
        float near = 0f, far = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = segment[axis];
            var lo = box.Min[axis];
            var hi = box.Max[axis];
            // The segment runs parallel to these planes, so dividing by d is no use: it either
            // lies between them all along or misses.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi)
                    return null;
                continue;
            }

            var t0 = (lo - o) / d;
            var t1 = (hi - o) / d;
            // Min and Max put the two crossings in order when d is negative. From z 0 along 45, a
            // box from z 43 to 44 is entered at about 0.956 and left at about 0.978.
            near = MathF.Max(near, MathF.Min(t0, t1));
            far = MathF.Min(far, MathF.Max(t0, t1));
            if (near > far)
                return null;
        }

        // Stays 0 when the segment starts inside the box.
        return near;
    }

    private static void CheckSide(Transform[] covers, int fewest, int most, float nearZ, float farZ, float towardsOpponent)
    {
        Assert.InRange(covers.Length, fewest, most);
        var lineZ = towardsOpponent > 0f ? 0f : 45f;
        foreach (var cover in covers)
        {
            var size = cover.LocalScale;
            var centre = cover.Position;
            var where = $"{cover.SceneObject.Name} at {centre}";
            Assert.True(cover.SceneObject.Layer == LevelSide.CoverLayer, where);
            Assert.InRange(centre.Z, nearZ, farZ);
            Assert.InRange(size.Y, 1f, 1.6f);
            Assert.InRange(size.X, 0.6f, 2f);
            // The cover stands on y 0, checked to three decimals.
            Assert.Equal(size.Y / 2f, centre.Y, 3);
            Assert.InRange(MathF.Abs(centre.X) + size.X / 2f, 0f, 8f);

            // A shot along the line of fire at half the cover's height stops on the cover's near face.
            var from = new Vector3(centre.X, size.Y / 2f, 22.5f);
            // Starts halfway between the lines and flies at the side under test. A length of 30
            // reaches z -7.5 or 52.5, beyond either line.
            Assert.True(Physics.Raycast(from, new Vector3(0f, 0f, -towardsOpponent), out var hit, 30f, GameLayers.BulletHitMask), where);
            Assert.InRange(hit.Point.Z, MathF.Min(lineZ, centre.Z) - 0.6f, MathF.Max(lineZ, centre.Z) + 0.6f);
            Assert.InRange(MathF.Abs(hit.Point.Z - centre.Z), 0f, size.Z / 2f + 0.05f);

            // The cover search sees the cover volume between a body behind it and the far side.
            var behind = new Vector3(centre.X, 0.9f, lineZ);
            // The sphere spans heights 0.6 to 1.2, so it meets even the lowest allowed cover, 1
            // unit tall. The shift turns the layer number into a mask for that layer alone.
            Assert.True(Physics.SphereCast(behind, 0.3f, new Vector3(0f, 0f, towardsOpponent), out _, 5f, 1 << LevelSide.CoverLayer), where);
        }
    }
}
