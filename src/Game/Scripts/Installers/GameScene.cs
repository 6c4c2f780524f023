using System.Numerics;
using System.Reflection;
using Brantle.PoolSystem;
using Engine.Animation;
using Engine.Core;
using Engine.Injection;
using Engine.Input;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Randomness;
using Engine.Rendering;
using Engine.Resources;
using Engine.UI;
using Engine.VirtualCameras;

namespace Vellox;

/// <summary>
/// The game scene: its services and their installers, the match controller, the four bodies, the scope, the cameras,
/// the level loader, the touch controls and the transition. Every authored reference is set here, before the scene
/// activates, so the injection pass and the components' creation-time steps find them in place.
/// </summary>
public sealed class GameScene
{
    public const string SceneName = "Game";

    /// <summary>The line the player's hiding body stands on, and the opponents' line.</summary>
    public const float PlayerLineZ = 0f;
    public const float EnemyLineZ = 45f;

    /// <summary>Characters' rigs seen only from outside the scope.</summary>
    public const int ViewModelLayer = GameLayers.ViewModel;

    public static readonly Vector3 ScopePosition = new(0f, 1.6f, 2.6f);

    public const string RigPath = "Weapons/RifleRig";
    public const string InputPath = "Input/Player";

    private static readonly Vector3 SunEuler = new(48f, 198f, 0f);
    private static readonly Vector3 ShopSunEuler = new(35f, 150f, 0f);
    private static readonly Vector3 VictorySunEuler = new(30f, 240f, 0f);

    private GameScene(Scene scene) => Scene = scene;

    public Scene Scene { get; }
    public SceneContext Context { get; private set; } = null!;
    public GameplayInstaller Installer { get; private set; } = null!;
    public GameManager GameManager { get; private set; } = null!;
    public LevelsManager Levels { get; private set; } = null!;
    public InputManager Input { get; private set; } = null!;
    public RifleCamera Scope { get; private set; } = null!;
    public AnimatorAiming PlayerAiming { get; private set; } = null!;
    public PlayerController Player { get; private set; } = null!;
    public Enemy Enemy { get; private set; } = null!;
    public Enemy EnemyAiming { get; private set; } = null!;
    public CameraBrain Brain { get; private set; } = null!;
    public BotProfileHelper Profiles { get; private set; } = null!;
    public EnemyBehaviourProvider Behaviour { get; private set; } = null!;
    public BotRatingProvider BotRating { get; private set; } = null!;
    public TouchScreen AimArea { get; private set; } = null!;
    public OnScreenJoystick MoveStick { get; private set; } = null!;

    /// <summary>How many areas the level loader offers.</summary>
    public int AreaCount => Levels._levels.Length;

    public DiContainer Container => Context.Container;

    /// <summary>The game scene of a world, once built.</summary>
    public static GameScene? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new Holder()).Scene;
    }

    /// <summary>
    /// Registers the scene under its name; <paramref name="configure"/> runs after the scene is built and before it
    /// activates, so it may change authored values and add components.
    /// </summary>
    public static void Register(World world, Action<GameScene>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.RegisterScene(SceneName, scene =>
        {
            var game = Build(scene);
            configure?.Invoke(game);
        });
    }

    /// <summary>
    /// Boots a world as the program does: the start-up hooks before the first scene, the game scene, the hooks after
    /// it. Headless runs leave the publisher services empty.
    /// </summary>
    public static GameScene Boot(World world, Action<GameScene>? configure = null, bool emptyServices = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        Orvanta.Quibkit.QuibState.For(world).UseEmptyServices = emptyServices;
        Assembly[] game = [typeof(GameScene).Assembly];
        StartupHooks.Run(StartupTiming.BeforeFirstScene, game);
        Register(world, configure);
        world.LoadScene(SceneName);
        StartupHooks.Run(StartupTiming.AfterFirstScene, game);
        return Of(world) ?? throw new InvalidOperationException("The game scene did not build.");
    }

    /// <summary>Seeds every random choice of the match (opponents, recoil, the pilot) for a reproducible run.</summary>
    public void SetRandom(int seed)
    {
        Behaviour.Random = new RandomSource(seed);
        BotRating.Random = new RandomSource(seed + 1);
        Profiles.Random = new RandomSource(seed + 2);
        Scope.Random = new RandomSource(seed + 3);
        Enemy.Random = new RandomSource(seed + 5);
        EnemyAiming.Random = new RandomSource(seed + 6);
    }

    /// <summary>A pilot that plays both turns (see <see cref="MatchPilot"/>).</summary>
    public MatchPilot AddPilot(int seed)
    {
        var pilot = GameManager.SceneObject.AddComponent<MatchPilot>();
        pilot.Game = GameManager;
        pilot.Input = Input;
        pilot.Random = new RandomSource(seed + 4);
        return pilot;
    }

    public static GameScene Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = scene.World ?? throw new InvalidOperationException("The game scene is built inside a world.");
        var game = new GameScene(scene);
        world.Services.GetOrAdd(static () => new Holder()).Scene = game;
        GameLayers.Define();
        game.BuildServices();
        game.BuildWorld();
        game.BuildBodies();
        game.BuildCameras();
        game.BuildControls();
        game.Wire();
        game.Context = SceneContext.Create(scene, game.Installer, game._gear, game._pools);
        return game;
    }

    private GearInstaller _gear = null!;
    private PoolInstaller _pools = null!;
    private Transform _sunPivot = null!;
    private BotVisionCamera _coverCamera = null!;
    private VirtualCamera _bulletCamera = null!;
    private Camera _camera = null!;

    private void BuildServices()
    {
        var services = Add("Services", null, Vector3.Zero);
        Installer = services.AddComponent<GameplayInstaller>();
        GameManager = Add("Game Manager", null, Vector3.Zero).AddComponent<GameManager>();
        Installer.gameManager = GameManager;
        Installer.botsDataProvider = services.AddComponent<BotsDataProvider>();
        Installer.uiManager = services.AddComponent<UIManager>();
        Levels = Add("Levels", null, Vector3.Zero).AddComponent<LevelsManager>();
        Installer.levelsManager = Levels;
        Installer.tutorialManager = services.AddComponent<TutorialManager>();
        Behaviour = services.AddComponent<EnemyBehaviourProvider>();
        Installer.enemyBehaviourProvider = Behaviour;
        Installer.ratingHelper = services.AddComponent<RatingHelper>();
        BotRating = services.AddComponent<BotRatingProvider>();
        Installer.botRatingProvider = BotRating;
        Installer.levelVisualManager = services.AddComponent<LevelVisualManager>();
        Profiles = services.AddComponent<BotProfileHelper>();
        Installer.botProfileHelper = Profiles;
        Installer.moneyRewardProvider = services.AddComponent<MoneyRewardProvider>();
        Installer.upgradeManager = services.AddComponent<UpgradeManager>();
        Add("Money", services.Transform, Vector3.Zero).AddComponent<Currency>();
        Installer.currenciesManager = services.AddComponent<CurrenciesManager>();
        services.AddComponent<AudioManager>();

        _gear = services.AddComponent<GearInstaller>();
        _gear.LoadContent(Assets.Store);
        _pools = services.AddComponent<PoolInstaller>();
        _pools.defaultPoolHolder = Add("Pools", null, Vector3.Zero).Transform;
    }

    private void BuildWorld()
    {
        var settings = RenderSettings.Of(Scene);
        settings.Ambient = new Color(0.5f, 0.54f, 0.6f);
        settings.FogEnabled = true;
        settings.FogStart = 25f;
        settings.FogEnd = 140f;
        settings.Skybox = RenderSettings.CreateSky(new Color(0.36f, 0.55f, 0.82f), new Color(0.78f, 0.84f, 0.9f), new Color(0.5f, 0.5f, 0.48f));

        _sunPivot = Add("Sun Pivot", null, Vector3.Zero).Transform;
        _sunPivot.LocalEulerAngles = SunEuler;
        var sun = Add("Sun", _sunPivot, Vector3.Zero).AddComponent<Light>();
        // At the pivot's match angle the light comes from behind the player's shoulder, so the scope sees the
        // opponent's side lit from the front; the pivot's turns for the menu and the victory move it from there.
        sun.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(new Vector3(0.35f, -0.55f, 0.75f)));
        sun.Intensity = 0.9f;
        settings.Sun = sun;
        Installer.levelVisualManager!.mainDirectionLight = sun;

        var levels = LevelAssets.LoadAreas(Assets.Store);
        Levels._levels = levels.Areas;
        Levels._tutorialLevel = levels.Tutorial;
    }

    private void BuildBodies()
    {
        // The scope: a swaying pivot, the yaw holder the rifle makes below it, the pitching scope, and the rig it shows.
        var aiming = Add("Player Aiming", null, ScopePosition);
        var sway = Add("Scope Sway", aiming.Transform, Vector3.Zero);
        var breathing = sway.AddComponent<Breathing>();
        // A slow figure of eight, a tenth of a degree or so: enough to feel held, not enough to spoil a careful shot.
        breathing._breatheX = Loop(0f, 1f, 0f, -1f);
        breathing._breatheY = Loop(1f, 0f, -1f, 0f);
        breathing._breatheSpeed = 0.22f;
        breathing._breatheFactor = 0.12f;
        var scope = Add("Scope", sway.Transform, Vector3.Zero);
        Scope = scope.AddComponent<RifleCamera>();
        RifleConfig.Load(RifleConfig.PlayerPath).Apply(Scope);
        // Without its rig the scope still aims and fires, unseen.
        var rigBody = Assets.Load<HumanoidBody>(RigPath);
        if (rigBody is null)
            Log.Error($"The scope's rig '{RigPath}' is missing; the scope is shown without it.");
        var rig = rigBody is null ? new SceneObject("Rig") : HumanoidBuilder.Build(rigBody, "Rig");
        rig.Transform.SetParent(scope.Transform, worldPositionStays: false);
        SetLayer(rig, ViewModelLayer);
        rig.AddComponent<Animator>().Controller = Assets.Load<AnimatorController>("Animations/RifleRig");
        rig.AddComponent<AnimatorEventListener>();
        PlayerAiming = rig.AddComponent<AnimatorAiming>();

        Player = Soldier<PlayerController>("Player", PlayerLineZ, 0f);
        // The player's damage goes to the rifle that fires: the scope's.
        Player._rifle = Scope;
        Enemy = Soldier<Enemy>("Enemy", EnemyLineZ, 180f);
        // The opponent's rifle is handed over before it wakes, so its creation relays the magazine.
        EnemyAiming = Soldier<Enemy>("Enemy Aiming", EnemyLineZ, 180f, static body => body._rifle = Muzzle(body));

        var hit = Sound("Match/HitBody");
        Player._onHitSound = hit;
        Enemy._onHitSound = hit;
        EnemyAiming._onHitSound = hit;
        Add("Combat Texts", null, Vector3.Zero).AddComponent<CombatTextManager>();

        _coverCamera = Add("Cover Camera", null, Vector3.Zero).AddComponent<BotVisionCamera>();
    }

    private T Soldier<T>(string name, float z, float angle, Action<T>? configure = null)
        where T : Body, new()
    {
        var parts = SoldierBodies.Build<T>(name, angle);
        parts.Root.Transform.Position = new Vector3(0f, 0f, z);
        configure?.Invoke((T)parts.Body);
        Scene.Add(parts.Root);
        return (T)parts.Body;
    }

    /// <summary>The opponent's working rifle: a muzzle at the end of the rifle it holds.</summary>
    private static Rifle Muzzle(Body body)
    {
        var model = body._rifleTransform;
        var muzzle = new SceneObject("Muzzle");
        if (model is not null)
        {
            muzzle.Transform.SetParent(model, worldPositionStays: false);
            muzzle.Transform.LocalPosition = new Vector3(0f, 0.04f, 0.62f);
        }
        else
        {
            muzzle.Transform.SetParent(body.Transform, worldPositionStays: false);
            muzzle.Transform.LocalPosition = new Vector3(0f, 1.4f, 0.6f);
        }

        var rifle = muzzle.AddComponent<Rifle>();
        RifleConfig.Load(RifleConfig.OpponentPath).Apply(rifle);
        return rifle;
    }

    /// <summary>A smooth loop through four values at quarter phases, back to the first at 1.</summary>
    private static Engine.Curves.AnimationCurve Loop(float a, float b, float c, float d)
    {
        var curve = new Engine.Curves.AnimationCurve();
        curve.AddKey(0f, a);
        curve.AddKey(0.25f, b);
        curve.AddKey(0.5f, c);
        curve.AddKey(0.75f, d);
        curve.AddKey(1f, a);
        return curve;
    }

    private void BuildCameras()
    {
        var cameraObject = Add("Main Camera", null, new Vector3(0f, 6f, -12f));
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.SetClipPlanes(0.05f, 400f);
        Brain = cameraObject.AddComponent<CameraBrain>();
        // Turn changes cut behind the transition; what blends in sight (the zoom when aiming begins, the bullet
        // camera) is short, and keeps its pace in bullet time.
        Brain.DefaultBlend = BlendDefinition.EaseInOut(0.5f);
        Brain.UseUnscaledTime = true;
        _camera = camera;
        // A hit on the player shakes the picture a little.
        var shake = cameraObject.AddComponent<ImpulseSource>();
        shake.Duration = 0.35f;
        shake.Frequency = 14f;
        Player.cameraShakeSource = shake;

        var scope = Scope.Transform;
        StateCamera(GameState.Menu, null, new Vector3(0f, 7f, -14f), new Vector3(0f, 1f, 25f), 45f);
        ChildCamera(GameState.PrepareAiming, scope, 24f);
        ChildCamera(GameState.Aiming, scope, 10.5f);
        ChildCamera(GameState.HittedEnemy, scope, 10.5f);
        // The win opens the view wide from the shooter's place over the field.
        ChildCamera(GameState.Victory, scope, 50f, new Vector3(0.12f, 0.1f, -0.45f));

        var player = Player.Transform;
        // The hiding turn is watched from the opponent's side, high over the covers: what the opponent could see.
        foreach (var state in new[] { GameState.PrepareHiding, GameState.Hiding, GameState.HittedPlayer })
            FollowCamera(state, player, new Vector3(0f, 3.3f, 5.2f), new Vector3(0f, 0.7f, 0f), 44f);
        FollowCamera(GameState.Defeat, player, new Vector3(1.6f, 1.5f, 3.4f), new Vector3(0f, 0.4f, 0f), 40f);

        // C shows the whole field from the side, above both lines, and back.
        var overview = Add("Action Camera", null, new Vector3(17f, 9f, 20f));
        overview.Transform.LookAt(new Vector3(0f, 0.5f, 22.5f));
        var overviewCamera = overview.AddComponent<VirtualCamera>();
        overviewCamera.Priority = 50;
        overviewCamera.FieldOfView = 55f;
        overview.SetActive(false);
        cameraObject.AddComponent<ActionCamera>()._camera = overview;

        var bullet = Add("Bullet Camera", null, Vector3.Zero);
        _bulletCamera = bullet.AddComponent<VirtualCamera>();
        _bulletCamera.Priority = 100;
        _bulletCamera.FieldOfView = 32f;
        // Well beside the bullet's path, so its tracer reads as a line and not as a wall in front of the lens.
        _bulletCamera.FollowOffset = new Vector3(0.9f, 0.35f, -1.6f);
        _bulletCamera.FollowBinding = FollowBinding.Target;
        bullet.SetActive(false);
    }

    private void StateCamera(GameState state, Transform? parent, Vector3 position, Vector3 lookAt, float fieldOfView)
    {
        var obj = Add($"{state} Camera", parent, position);
        obj.Transform.LookAt(lookAt);
        var cam = obj.AddComponent<VirtualCamera>();
        cam.FieldOfView = fieldOfView;
        obj.AddComponent<GameStateCamera>()._state = state;
        obj.SetActive(false);
    }

    private void ChildCamera(GameState state, Transform scope, float fieldOfView, Vector3 offset = default)
    {
        var obj = Add($"{state} Camera", scope, offset);
        obj.AddComponent<VirtualCamera>().FieldOfView = fieldOfView;
        obj.AddComponent<GameStateCamera>()._state = state;
        obj.SetActive(false);
    }

    private void FollowCamera(GameState state, Transform target, Vector3 offset, Vector3 lookOffset, float fieldOfView)
    {
        var obj = Add($"{state} Camera", null, target.Position + offset);
        var cam = obj.AddComponent<VirtualCamera>();
        cam.Follow = target;
        cam.FollowOffset = offset;
        cam.LookAt = target;
        cam.LookAtOffset = lookOffset;
        cam.FieldOfView = fieldOfView;
        obj.AddComponent<GameStateCamera>()._state = state;
        obj.SetActive(false);
    }

    private void BuildControls()
    {
        var input = Add("Input", null, Vector3.Zero);
        var player = input.AddComponent<PlayerInput>();
        // A copy per world: the loaded asset is shared by every world of the process, and enabling is per copy.
        player.Actions = Assets.Load<InputActionAsset>(InputPath)?.Copy();
        if (player.Actions is null)
            Log.Error($"The input actions '{InputPath}' are missing; only the on-screen controls work.");
        player.DefaultActionMap = "Player";
        Input = input.AddComponent<InputManager>();

        var canvasObject = Add("Match Controls", null, Vector3.Zero);
        canvasObject.AddComponent<Canvas>().SortOrder = 10;
        canvasObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var root = canvasObject.AddComponent<RectTransform>().Transform;

        var aim = RectTransform.Create("Aim Area", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        aim.SceneObject.AddComponent<Image>().Color = Color.Clear;
        AimArea = aim.SceneObject.AddComponent<TouchScreen>();
        AimArea.dragMultiplier = 0.06f;
        AimArea.borderRelativeSize = new Vector2(0.04f, 0.03f);
        AimArea.dragNearBorder = 0.5f;

        var stickArea = RectTransform.Create("Move Stick", root, new Vector2(0f, 0f), new Vector2(1f, 0.45f), Vector2.Zero, Vector2.Zero);
        stickArea.SceneObject.AddComponent<Image>().Color = Color.Clear;
        var group = stickArea.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var visuals = RectTransform.Create("Visuals", stickArea.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var pivot = RectTransform.Create("Pivot", visuals.Transform, new Vector2(0.5f, 0.35f), new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(300f, 300f));
        var ring = pivot.SceneObject.AddComponent<Image>();
        ring.Sprite = ControlSprites.Ring;
        ring.Color = new Color(1f, 1f, 1f, 0.55f);
        ring.RaycastTarget = false;
        var knob = RectTransform.Create("Knob", pivot.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 130f));
        var dot = knob.SceneObject.AddComponent<Image>();
        dot.Sprite = ControlSprites.Disc;
        dot.Color = new Color(1f, 1f, 1f, 0.9f);
        dot.RaycastTarget = false;
        MoveStick = stickArea.SceneObject.AddComponent<OnScreenJoystick>();
        MoveStick._stick = knob;
        MoveStick._pivot = pivot;
        MoveStick._radius = new Vector2(110f, 110f);
        MoveStick.hideGroup = group;
        MoveStick.hideDelay = 0.6f;

        // Until the HUD draws the scope, a plain cross marks where the rifle points.
        var cross = RectTransform.Create("Crosshair", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f));
        foreach (var (position, size) in new[]
                 {
                     (new Vector2(-38f, 0f), new Vector2(44f, 4f)), (new Vector2(38f, 0f), new Vector2(44f, 4f)),
                     (new Vector2(0f, -38f), new Vector2(4f, 44f)), (new Vector2(0f, 38f), new Vector2(4f, 44f)),
                 })
        {
            var bar = RectTransform.Create("Bar", cross.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
            var image = bar.SceneObject.AddComponent<Image>();
            image.Color = new Color(0.05f, 0.05f, 0.05f, 0.85f);
            image.RaycastTarget = false;
        }

        canvasObject.AddComponent<MatchViewByState>().Setup(GameManager, aim.SceneObject, stickArea.SceneObject, cross.SceneObject, _camera, ViewModelLayer);
        Add("Loading Transition", null, Vector3.Zero).AddComponent<LoadingTransition>();
    }

    private void Wire()
    {
        var m = GameManager;
        m._rifleCamera = Scope;
        m._levelsManager = Levels;
        m.sunPivot = _sunPivot;
        m.shopAngle = ShopSunEuler;
        m.victoryAngle = VictorySunEuler;
        m._player = Player;
        m._playerAiming = PlayerAiming;
        m._enemy = Enemy;
        m._enemyAiming = EnemyAiming;
        m._enemyCoverCamera = _coverCamera;
        m._bulletCamera = _bulletCamera;
        m._counter = Sound("Match/CountdownStart");
        m._counterClick = Sound("Match/CountdownTick");
        m._start = Sound("Match/OpponentAims");
        m._shootSignal = Sound("Match/ShootSignal");
        m._menuMusic = Sound("Music/MenuMusic");
        m._victorySound = Sound("Match/Victory");
        m._defeatSound = Sound("Match/Defeat");
        m.clipSound = Sound("Weapons/MagazineIn");
        m.boltSound = Sound("Weapons/BoltReady");
    }

    private static AudioClipExtended? Sound(string path) => Assets.Load<AudioClipExtended>("Audio/" + path);

    private SceneObject Add(string name, Transform? parent, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        if (parent is null)
            Scene.Add(obj);
        else
            obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            SetLayer(obj.Transform.GetChild(i).SceneObject, layer);
    }

    private sealed class Holder
    {
        public GameScene? Scene;
    }
}
