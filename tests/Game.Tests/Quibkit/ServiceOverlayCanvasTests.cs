/*
 * Drives a ServiceOverlayCanvas with a headless pointer and keyboard and checks what it shows and
 * how its videos and dialogs end. The constructor attaches the input device, turns on pointer
 * feeding, installs the overlay and ticks once, so each test starts with a world that is already
 * running. Tests act through Click or a key tap and read the result through Label and Texts. xUnit
 * builds a new instance for each test, so no world is shared between them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Orvanta.Quibkit.Desktop;

namespace Game.Tests.Quibkit;

public sealed class ServiceOverlayCanvasTests
{
    private readonly World _world = new();
    private readonly HeadlessInputDevice _device;
    private readonly ServiceOverlayCanvas _overlay;

    public ServiceOverlayCanvasTests()
    {
        _world.CreateScene("Game");
        _device = HeadlessInputDevice.AttachTo(InputSystem.Of(_world), UISystem.DefaultWidth, UISystem.DefaultHeight);
        InputSystem.Of(_world).FeedPointerEvents();
        _overlay = ServiceOverlayCanvas.Install(_world);
        Tick();
    }

    private void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            _world.Tick(0.1);
    }

    private void Click(Component target)
    {
        // Aims at the centre of the target's screen rectangle, so the target needs a
        // RectTransform.
        var centre = target.SceneObject.GetComponent<RectTransform>()!.GetScreenRect().Center;
        _device.MovePointer(centre);
        // Move, press and release each get their own tick, so the input system sees three separate
        // states instead of one frame in which the button is already up again.
        Tick();
        _device.PressButton();
        Tick();
        _device.ReleaseButton();
        Tick();
    }

    private static string Label(Button button) => button.SceneObject.GetComponentInChildren<Text>()!.Content;

    /// <summary>
    /// Skips inactive and empty texts, so wording left in a hidden panel cannot satisfy an
    /// assertion.
    /// </summary>
    private static string Texts(SceneObject root) =>
        string.Join(" | ", root.GetComponentsInChildren<Text>().Where(t => t.IsActiveAndEnabled && t.Content.Length > 0).Select(t => t.Content));

    [Fact]
    public void A_rewarded_video_counts_down_and_its_close_button_pays_only_after_the_countdown()
    {
        Assert.True(_world.Services.TryGet<IServiceOverlay>(out var registered));
        Assert.Same(_overlay, registered);

        var early = new AdVideoSession("Reward", rewarded: true, seconds: 2f);
        _overlay.ShowVideo(early);
        Tick();
        Assert.Contains("Reward in 2 s", Texts(_overlay.SceneObject));
        Assert.Equal("Skip", Label(_overlay.CloseButton));
        Click(_overlay.CloseButton);
        Assert.True(early.IsClosed);
        Assert.False(early.Rewarded);
        Assert.Null(_overlay.Video);
        Assert.False(_overlay.CloseButton.SceneObject.ActiveInHierarchy);

        var full = new AdVideoSession("Reward", rewarded: true, seconds: 0.5f);
        _overlay.ShowVideo(full);
        // Eight steps of 0.1 s advance the session by 0.8 s, past its 0.5 s, and the tick after
        // each step gives the overlay a frame to catch up.
        for (var i = 0; i < 8; i++)
        {
            full.Advance(0.1f);
            Tick();
        }

        Assert.Contains("Reward earned", Texts(_overlay.SceneObject));
        Assert.Equal("Close", Label(_overlay.CloseButton));
        Click(_overlay.CloseButton);
        Assert.True(full.Rewarded);
    }

    [Fact]
    public void Dialogs_wait_their_turn_take_the_pointer_and_the_back_key_dismisses_the_one_on_top()
    {
        // A large button in the game's own scene, there to count any click that gets past the
        // dialog.
        var below = new SceneObject("Game Button");
        _world.ActiveScene.Add(below);
        below.AddComponent<Canvas>();
        var gameButton = below.AddComponent<Button>();
        below.AddComponent<Image>();
        below.GetComponent<RectTransform>()!.SizeDelta = new Vector2(1080f, 1920f);
        var gameClicks = 0;
        gameButton.OnClick.AddListener(() => gameClicks++);

        var privacy = new ServiceDialog("Privacy", "May we count how you play?", ["Accept", "Decline"]);
        var review = new ServiceDialog("Enjoying the game?", "Tell us what you think.", ["Rate", "Later"]);
        _overlay.ShowDialog(privacy);
        _overlay.ShowDialog(review);
        Tick();
        Assert.Same(privacy, _overlay.Dialog);
        Assert.Equal(["Accept", "Decline"], _overlay.DialogButtons.Select(Label));
        Assert.Contains("May we count how you play?", Texts(_overlay.SceneObject));

        // Index 1 is "Decline", hence the choice of 1 below. Click ends with a tick, by which time
        // the waiting dialog has moved up.
        Click(_overlay.DialogButtons[1]);
        Assert.Equal(1, privacy.Choice);
        Assert.Equal(0, gameClicks);
        Assert.Same(review, _overlay.Dialog);
        Assert.Equal(["Rate", "Later"], _overlay.DialogButtons.Select(Label));

        _device.TapKey(InputSystem.BackKey);
        Tick();
        Assert.True(review.IsClosed);
        // Dismissal gives -1, which keeps it distinct from choice 0, the "Rate" button.
        Assert.Equal(-1, review.Choice);
        Assert.Null(_overlay.Dialog);

        // With nothing showing, the game's own button takes the pointer again.
        Click(gameButton);
        Assert.Equal(1, gameClicks);
    }
}
