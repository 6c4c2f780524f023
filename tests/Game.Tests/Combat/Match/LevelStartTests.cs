/*
 * Follows a level start from the call on the match controller to the placed level, its bounds,
 * covers and veils, and on through the turns back to the menu. AddLevels hangs a levels manager
 * and a rifle camera on the fixture's tree before it enters the world, and Level and Side build
 * small level templates for that manager to place. One test takes the normal path, which places
 * the level within the call; the other takes the tutorial path, which places it behind the loading
 * transition and leaves the opponent out.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Templates;
using Vellox;

namespace Game.Tests.Combat.Match;

public sealed class LevelStartTests
{
    private static readonly Vector2 MoveBound = new(-5f, 5f);
    /// <summary>
    /// Differs from MoveBound, so the scope receiving the movement range by mistake would show.
    /// </summary>
    private static readonly Vector2 ScopeBounds = new(3f, 12f);

    [Fact]
    public void A_level_start_places_the_level_passes_its_bounds_and_covers_on_then_restarts_the_match()
    {
        using var log = Log.Capture();
        RifleCamera rifle = null!;
        LevelsManager levels = null!;
        // The callback runs inside Create, so both locals are set by the time it returns.
        var m = MatchFixture.Create((f, root) => (levels, rifle) = AddLevels(f, root));
        m.Run(0.1f);
        var ammo = new List<(int, int)>();
        m.Game.OnAmmoChanged += (l, x) => ammo.Add((l, x));
        // Drops what the opening menu wrote, so the sound counts below cover just this level and
        // the way out of it.
        m.Journal.Clear();

        m.Game.StartLevel(0, start: true);

        var level = levels.CurrentLevel!;
        Assert.Equal("Forest", level.SceneObject.Name);
        Assert.True(m.Active(m.Enemy));
        Assert.Equal(GameState.PrepareAiming, m.Game.State);
        // Listeners to the restart already find the match in PrepareAiming.
        Assert.True(m.Journal.IndexOf("state PrepareAiming") < m.Journal.IndexOf("restarted"));
        Assert.True(log.Contains(LogLevel.Info, "Level started: 0 'Forest'"));
        Assert.Equal((MoveBound, MoveBound, ScopeBounds), (m.Player.Bounds, m.Enemy.Bounds, rifle.Bounds));
        Assert.Equal(level.EnemyCovers, m.Enemy.Covers);
        Assert.Equal(level.Covers, m.EnemyAiming.Covers);
        // Two covers, not four: the level's Covers come from one side, although both sides have a
        // pair.
        Assert.Equal(2, level.Covers.Length);

        // The opponent's side is veiled through the countdown, and the rifle is full when aiming begins.
        var veil = level.EnemySide!.Veil!;
        Assert.True(veil.SceneObject.ActiveSelf);
        m.Run(3.1f);
        Assert.Equal(GameState.Aiming, m.Game.State);
        Assert.Equal((5, 5), ammo[^1]);
        Assert.Equal(1, m.Count("sound shootSignal"));
        // The veil outlasts the countdown a little: it is still to be gone 3.7 s after the start,
        // not at the moment aiming begins.
        m.Run(0.6f);
        Assert.False(veil.SceneObject.ActiveSelf);

        m.Game.SetState(GameState.Hiding);
        var playerVeil = level.PlayerSide!.Veil!;
        // The player's veil comes with a delay, absent when Hiding starts and present 1.1 s later.
        Assert.False(playerVeil.SceneObject.ActiveSelf);
        m.Run(1.1f);
        Assert.Equal(GameState.Hiding, m.Game.State);
        Assert.True(playerVeil.SceneObject.ActiveSelf);

        m.Game.SetState(GameState.Menu);
        Assert.Null(levels.CurrentLevel);
        m.Run(0.1f);
        Assert.Equal(1, m.Count("sound menuMusic"));
    }

    [Fact]
    public void The_tutorial_start_closes_at_once_then_places_its_level_without_the_opponent()
    {
        using var log = Log.Capture();
        LevelsManager levels = null!;
        var m = MatchFixture.Create((f, root) => (levels, _) = AddLevels(f, root), tutorial: true);
        m.Run(0.1f);

        m.Game.StartTutorialLevel(start: true);
        Assert.True(m.Transition.IsShown);
        Assert.Equal(1f, m.Transition.Group.Alpha);
        // 0.45 s is 22.5 frames, which rounds to 22, or 0.44 s; with the next five frames the
        // level has to appear by 0.54 s.
        m.Run(0.45f);
        Assert.Null(levels.CurrentLevel);
        m.Run(0.1f);

        Assert.Equal("Tutorial", levels.CurrentLevel!.SceneObject.Name);
        Assert.False(m.Transition.IsShown);
        Assert.Equal(GameState.PrepareAiming, m.Game.State);
        Assert.False(m.Active(m.Enemy));
        Assert.False(log.Contains(LogLevel.Info, "Level started"));
        m.Run(3.1f);
        Assert.Equal(GameState.Aiming, m.Game.State);
        // The tutorial takes the same three seconds to reach aiming but announces no numbers.
        Assert.Empty(m.Rounds);

        // No veil before the opponent's turn on the tutorial level, and no menu music on the way out.
        m.Game.SetState(GameState.Hiding);
        Assert.False(levels.CurrentLevel.PlayerSide!.Veil!.SceneObject.ActiveSelf);
        // Runs past the three seconds after which a normal opponent would be aiming.
        m.Run(3.1f);
        Assert.False(m.Active(m.EnemyAiming));
        Assert.Equal(0, m.Count("sound start"));
        m.Game.SetState(GameState.Menu);
        m.Run(0.1f);
        Assert.Equal(0, m.Count("sound menuMusic"));
    }

    /// <summary>
    /// Must be called from the configure callback, so that the controller has its levels manager
    /// and rifle camera before the tree joins the world.
    /// </summary>
    private static (LevelsManager Levels, RifleCamera Rifle) AddLevels(MatchFixture f, SceneObject root)
    {
        var levels = new SceneObject("Levels");
        levels.Transform.SetParent(root.Transform, false);
        var manager = levels.AddComponent<LevelsManager>();
        // With a single variant for level 0, the level that gets placed is certain to be Forest.
        manager._levels = [new LevelsManager.LevelVariantsData { LevelVariants = [Level("Forest")] }];
        manager._tutorialLevel = Level("Tutorial");
        f.Game._levelsManager = manager;

        var scope = new SceneObject("Scope");
        scope.Transform.SetParent(root.Transform, false);
        var rifle = scope.AddComponent<RifleCamera>();
        f.Game._rifleCamera = rifle;
        return (manager, rifle);
    }

    private static Template Level(string name) => Template.FromBuilder(name, root =>
    {
        var level = root.AddComponent<LevelController>();
        level.MoveBound = MoveBound;
        level.ScopeBounds = ScopeBounds;
        // The fixture's player stands at z 0 and the opponent at z 45, so both rows of covers lie
        // 1.4 units in front of their bodies.
        level.PlayerSide = Side(root, "PlayerSide", 1.4f);
        level.EnemySide = Side(root, "EnemySide", 43.6f);
    });

    /// <summary>
    /// The parents keep their default pose, so a cover's local position is also its position within
    /// the level.
    /// </summary>
    private static LevelSide Side(SceneObject root, string name, float z)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        var side = obj.AddComponent<LevelSide>();
        var covers = new SceneObject("Covers");
        covers.Transform.SetParent(obj.Transform, false);
        foreach (var x in new[] { -2f, 2f })
        {
            var cover = new SceneObject("Cover");
            cover.Transform.SetParent(covers.Transform, false);
            cover.Transform.LocalPosition = new Vector3(x, 0f, z);
        }

        // The side is given the parent transform, and its children are the covers; other objects
        // placed under it would risk being counted as covers.
        side.Covers = covers.Transform;
        var veil = new SceneObject("Veil");
        veil.Transform.SetParent(obj.Transform, false);
        side.Veil = veil.AddComponent<VeilController>();
        return side;
    }
}
