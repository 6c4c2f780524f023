/*
 * Builds a small but complete match for the tests and records what its controller reports. Create
 * assembles an inert tree, wires the controller's fields by hand, subscribes the recorders, lets
 * the test adjust the result and then adds the tree to the world's active scene. From there a test
 * calls the controller directly, advances time with Run and compares the journal, the state and
 * round lists, or the objects themselves. Each fixture has its own world and preference store, so
 * counts kept in the store start from zero.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Injection;
using Engine.Rendering;
using Engine.Storage;
using Engine.VirtualCameras;
using Vellox;

namespace Game.Tests.Combat.Match;

/// <summary>
/// A match controller in a world of its own, with the four bodies (bare animated objects), a bullet camera, the loading
/// transition, the screens and the tutorial switch, and a journal of its events ("state Hiding", "round 2", "sound counter").
/// Time moves only through <see cref="Run"/>, in frames of <see cref="Frame"/> seconds.
/// </summary>
internal sealed class MatchFixture
{
    public const float Frame = 0.02f;

    private MatchFixture(World world)
    {
        World = world;
    }

    public World World { get; }

    public MemoryPreferenceStore Store { get; private set; } = null!;

    public GameManager Game { get; private set; } = null!;

    public TutorialManager Tutorial { get; private set; } = null!;

    public UIManager Ui { get; private set; } = null!;

    public LoadingTransition Transition { get; private set; } = null!;

    public VirtualCamera BulletCamera { get; private set; } = null!;

    public PlayerController Player { get; private set; } = null!;

    public AnimatorAiming PlayerAiming { get; private set; } = null!;

    public Enemy Enemy { get; private set; } = null!;

    public Enemy EnemyAiming { get; private set; } = null!;

    public Transform Sun { get; private set; } = null!;

    /// <summary>
    /// Holds events in the order they were raised. Clearing it leaves States and Rounds untouched,
    /// so those two still cover the whole match.
    /// </summary>
    public List<string> Journal { get; } = [];

    public List<GameState> States { get; } = [];

    public List<int> Rounds { get; } = [];

    /// <summary>
    /// Reads the world's current post-processing value at each access, so it follows an effect from
    /// frame to frame.
    /// </summary>
    public float Lens => PostProcessing.Of(World).LensDistortion.Intensity;

    /// <summary>Builds the match; <paramref name="configure"/> runs on the still inert tree, before any creation step.</summary>
    public static MatchFixture Create(Action<MatchFixture, SceneObject>? configure = null, bool tutorial = false)
    {
        var world = new World();
        var fixture = new MatchFixture(world) { Store = new MemoryPreferenceStore() };
        // Done before the tree exists, so components that read preferences while being created
        // already find this match's store.
        Preferences.Use(world, fixture.Store);

        var root = new SceneObject("Match");
        fixture.Tutorial = Child(root, "Tutorial").AddComponent<TutorialManager>();
        // Set before the controller starts; the tutorial flag decides whether countdown numbers,
        // the opponent's fall and level messages count.
        fixture.Tutorial.IsTutorialLevel = tutorial;
        fixture.Ui = Child(root, "UI").AddComponent<UIManager>();
        fixture.Transition = Child(root, "LoadingTransition").AddComponent<LoadingTransition>();
        var brain = Child(root, "Main Camera");
        brain.AddComponent<Camera>();
        brain.AddComponent<CameraBrain>();
        var bulletCamera = Child(root, "Bullet Camera");
        fixture.BulletCamera = bulletCamera.AddComponent<VirtualCamera>();
        // Starts switched off, so a test that finds it active knows the match turned it on.
        bulletCamera.SetActive(false);
        fixture.Sun = Child(root, "Sun").Transform;

        // The player stands at the origin and both opponent bodies 45 units away. The aiming one
        // is moved 2 units sideways, so the two can be told apart by position.
        fixture.Player = Body<PlayerController>(root, "Player", new Vector3(0f, 0f, 0f));
        var rig = Child(root, "Aiming Rig");
        rig.AddComponent<Animator>();
        fixture.PlayerAiming = rig.AddComponent<AnimatorAiming>();
        fixture.Enemy = Body<Enemy>(root, "Enemy", new Vector3(0f, 0f, 45f));
        fixture.EnemyAiming = Body<Enemy>(root, "Enemy Aiming", new Vector3(2f, 0f, 45f));

        // Added last, once the objects it refers to exist; its fields are then filled by hand,
        // with no container involved.
        var game = root.AddComponent<GameManager>();
        game._uiManager = fixture.Ui;
        game._tutorialManager = fixture.Tutorial;
        game._bulletCamera = fixture.BulletCamera;
        game.sunPivot = fixture.Sun;
        // The two angles differ on each axis they turn, so a test can tell from the sun's pose
        // which one was applied.
        game.shopAngle = new Vector3(10f, 20f, 0f);
        game.victoryAngle = new Vector3(30f, 40f, 0f);
        game._player = fixture.Player;
        game._playerAiming = fixture.PlayerAiming;
        game._enemy = fixture.Enemy;
        game._enemyAiming = fixture.EnemyAiming;
        game._counter = Sound("counter");
        game._counterClick = Sound("click");
        game._start = Sound("start");
        game._shootSignal = Sound("shootSignal");
        game._menuMusic = Sound("menuMusic");
        game._victorySound = Sound("victory");
        game._defeatSound = Sound("defeat");
        game.clipSound = Sound("clip");
        game.boltSound = Sound("bolt");
        fixture.Game = game;

        // Subscribed before the tree enters the world, so events raised while the components start
        // are recorded too.
        game.OnStateChanged += s =>
        {
            fixture.States.Add(s);
            fixture.Journal.Add($"state {s}");
        };
        game.OnCoundownRoundChanged += r =>
        {
            fixture.Rounds.Add(r);
            fixture.Journal.Add($"round {r}");
        };
        game.SoundPlayed += c => fixture.Journal.Add($"sound {c.Name}");
        game.OnEnemyHPChanged += (hp, max) => fixture.Journal.Add($"enemy hp {hp}/{max}");
        game.OnEnemyHitted += p => fixture.Journal.Add($"enemy hit {p.BodyPart}");
        game.OnPlayerHitted += p => fixture.Journal.Add($"player hit {p.BodyPart}");
        game.OnVictory += () => fixture.Journal.Add("victory");
        game.OnDefeat += () => fixture.Journal.Add("defeat");
        game.OnRestarted += () => fixture.Journal.Add("restarted");

        // The fixture's properties are already set here, so the callback may use them, replace
        // controller fields or add children under the root.
        configure?.Invoke(fixture, root);
        world.ActiveScene.Add(root);
        return fixture;
    }

    /// <summary>Advances the world by whole frames covering <paramref name="seconds"/> of real time.</summary>
    public void Run(float seconds)
    {
        // Rounding rather than truncating keeps a quotient that falls just under a whole number
        // from losing a frame. An exact half goes to the even count: 0.45 s is 22.5 frames and
        // runs as 22. Less than half a frame runs nothing.
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
            World.Tick(Frame);
    }

    /// <summary>A body part of the hiding opponent, on its own object at the given point.</summary>
    public BodyPartHandler Part(BodyPart part, Vector3 position)
    {
        // Created directly in the world, not under the opponent, so a hit on it reaches the match
        // only when the test reports it.
        var obj = World.CreateObject($"{part}");
        obj.Transform.Position = position;
        var handler = obj.AddComponent<BodyPartHandler>();
        handler.BodyPart = part;
        return handler;
    }

    /// <summary>
    /// Looks at the object's own flag; an inactive parent would not show here.
    /// </summary>
    public bool Active(Component body) => body.SceneObject.ActiveSelf;

    /// <summary>
    /// Compares whole entries, so "victory" does not count "sound victory" or "state Victory".
    /// </summary>
    public int Count(string entry) => Journal.Count(e => e == entry);

    /// <summary>
    /// Gives 0 when no match has been counted yet.
    /// </summary>
    public int LevelsCounted => LocalStorage.GetInt(GameManager.LevelCounterKey, 0);

    private static SceneObject Child(SceneObject root, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        return obj;
    }

    private static T Body<T>(SceneObject root, string name, Vector3 position)
        where T : Body, new()
    {
        var obj = Child(root, name);
        obj.Transform.Position = position;
        // The Animator goes on first, so it is there when the body component is added.
        obj.AddComponent<Animator>();
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// The name is what the journal prints after "sound", so it has to match the entries the tests
    /// expect.
    /// </summary>
    private static AudioClipExtended Sound(string name) => new() { Name = name };
}
