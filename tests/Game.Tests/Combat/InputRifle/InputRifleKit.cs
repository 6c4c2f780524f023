using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Input;
using Engine.Physics;
using Engine.Resources;
using Engine.Templates;
using Engine.UI;
using Engine.Audio;
using Game.Tests.Audio;
using Vellox;

namespace Game.Tests.Combat.InputRifle;

/// <summary>
/// A world with the shipped input actions on a PlayerInput, an InputManager, a headless input device, a canvas and
/// pointers the test sets by id. Objects are built loose and joined to the scene by <see cref="Join"/>.
/// </summary>
internal sealed class InputRifleKit
{
    public const int Width = 1080;
    public const int Height = 1920;
    public const double Frame = 1d / 60d;

    private static readonly AssetStore ContentStore = new(AssetStore.DefaultRoot);

    public InputRifleKit(bool withPlayerInput = true, InputActionAsset? actions = null)
    {
        // The audio scene brings the store, settings and a recording sound device, so shots can be heard.
        Audio = AudioScene.Create(start: false);
        World = Audio.World;
        World.Time.MaximumDeltaTime = 1f;
        HapticFeedback.Init(new DefaultHapticModule());
        Input = InputSystem.Of(World);
        Device = HeadlessInputDevice.AttachTo(Input, Width, Height);
        UISystem.Of(World).SetScreen(Width, Height);
        EventSystem.Of(World).Source = Pointers;

        if (withPlayerInput)
        {
            var inputObject = new SceneObject("PlayerInput");
            PlayerInput = inputObject.AddComponent<PlayerInput>();
            PlayerInput.Actions = (actions ?? LoadPlayerActions()).Copy();
            World.ActiveScene.Add(inputObject);
        }

        var managerObject = new SceneObject("InputManager");
        Manager = managerObject.AddComponent<InputManager>();
        World.ActiveScene.Add(managerObject);

        var canvasObject = new SceneObject("Canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        World.ActiveScene.Add(canvasObject);
    }

    public World World { get; }

    public AudioScene Audio { get; }

    public InputSystem Input { get; }

    public HeadlessInputDevice Device { get; }

    public FakePointers Pointers { get; } = new();

    public PlayerInput? PlayerInput { get; }

    public InputManager Manager { get; }

    public Canvas Canvas { get; }

    public static InputActionAsset LoadPlayerActions() =>
        ContentStore.Load<InputActionAsset>("Input/Player") ?? throw new InvalidOperationException("content/Input/Player.json did not load.");

    /// <summary>A bullet stand-in: a Bullet on a small ball with a body, as the real template builds it.</summary>
    public static Template StubBullet() => Template.FromBuilder("StubBullet", (SceneObject root) =>
    {
        root.Layer = GameLayers.Bullet;
        root.AddComponent<SphereCollider>().Radius = 0.05f;
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        root.AddComponent<Bullet>();
    });

    /// <summary>A sound with one silent clip of its own, so the device's calls tell which sound played.</summary>
    public static (AudioClipExtended Sound, AudioClip Clip) Sound(string name)
    {
        var clip = AudioClip.Silent(name, 0.1f);
        return (new AudioClipExtended { Name = name }.SetClips(clip), clip);
    }

    public int Played(AudioClip clip) => Audio.Device.PlayCount(clip);

    /// <summary>An image over the whole canvas that takes pointers, with a component of type T on it.</summary>
    public T FullScreen<T>(string name) where T : Component, new()
    {
        var rect = RectTransform.Create(name, Canvas.RectTransform.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        rect.SceneObject.AddComponent<Image>().Color = default;
        return rect.SceneObject.AddComponent<T>();
    }

    /// <summary>A plain rifle on a loose object, injected with a fresh container; set fields, then <see cref="Join"/>.</summary>
    public static T NewRifle<T>(string name, Template? bullet, int magazine = 3) where T : Rifle, new()
    {
        var rifle = new SceneObject(name).AddComponent<T>();
        rifle._ammo._maxCount = magazine;
        rifle._bulletTemplate = bullet;
        rifle._diContainer = new DiContainer();
        return rifle;
    }

    public void Join(Component component) => World.ActiveScene.Add(component.SceneObject);

    public void Tick(double seconds = Frame) => World.Tick(seconds);

    public void Run(double seconds, double step = Frame)
    {
        var frames = (int)Math.Round(seconds / step);
        for (var i = 0; i < frames; i++)
            World.Tick(step);
    }

    /// <summary>Sets a pointer and runs a frame; the device's pointer (read by the aim hold) follows pointer 0.</summary>
    public void Pointer(int id, Vector2 screen, bool pressed)
    {
        Pointers.Set(id, screen, pressed);
        if (id == InputSystem.MousePointerId)
            Device.MovePointer(screen);
        Tick();
    }

    public void Lift(int id, Vector2 screen)
    {
        Pointer(id, screen, pressed: false);
        Pointers.Remove(id);
    }
}

internal sealed class FakePointers : IPointerSource
{
    private readonly List<PointerSample> _pointers = [];

    public int PointerCount => _pointers.Count;

    public PointerSample GetPointer(int index) => _pointers[index];

    public void Set(int id, Vector2 position, bool pressed)
    {
        Remove(id);
        _pointers.Add(new PointerSample(id, position, pressed));
    }

    public void Remove(int id) => _pointers.RemoveAll(p => p.PointerId == id);
}
