/*
 * Draws the video and dialog screens for the desktop services and turns clicks and the back key
 * into calls on the session or dialog being shown. Awake builds both panels once and leaves them
 * hidden; after that, showing something means filling in texts and switching a panel on. Closing
 * runs through the model: a button or key closes the session or dialog, its Closed event returns
 * here, and the handler hides the panel or brings up the next queued dialog. The countdown is only
 * read here, in Update, and never advanced. Both Show methods need the objects that Awake creates.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.UI;

namespace Orvanta.Quibkit.Desktop;

/// <summary>
/// The desktop services' screens: a full-screen video stand-in with its countdown and a close button, and small
/// dialogs that wait for a button. It lives in the persistent scene above every other canvas and takes the pointer
/// while something shows, so the game underneath cannot be touched meanwhile. Dialogs asked for while one shows
/// wait their turn; the back key dismisses the dialog on top.
/// </summary>
public sealed class ServiceOverlayCanvas : Component, IServiceOverlay
{
    public const int SortOrder = 1000;

    private static readonly Color Backdrop = new(0.03f, 0.04f, 0.06f, 0.96f);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Card = new(0.97f, 0.97f, 0.98f);
    private static readonly Color Ink = new(0.1f, 0.12f, 0.16f);
    private static readonly Color Accent = new(0.16f, 0.55f, 0.95f);
    private static readonly Color Muted = new(0.45f, 0.48f, 0.55f);

    private readonly Queue<ServiceDialog> _waiting = new();
    private readonly List<Button> _dialogButtons = [];
    private SceneObject _video = null!;
    private Text _videoTitle = null!;
    private Text _countdown = null!;
    private Image _progress = null!;
    private Text _closeLabel = null!;
    private SceneObject _dialog = null!;
    private Text _dialogTitle = null!;
    private Text _dialogText = null!;
    private RectTransform _dialogButtonRow = null!;
    /// <summary>
    /// Set by ShowVideo and cleared when that session closes; while it is set, the back key does
    /// nothing.
    /// </summary>
    private AdVideoSession? _session;
    private ServiceDialog? _shownDialog;
    /// <summary>
    /// The whole second the labels were last written for, so that texts change once a second and
    /// not every frame. A countdown never rounds to -1, so that value forces a rewrite.
    /// </summary>
    private int _shownSeconds = -1;

    /// <summary>The video on screen, or null.</summary>
    public AdVideoSession? Video => _session;

    /// <summary>The dialog on screen, or null.</summary>
    public ServiceDialog? Dialog => _shownDialog;

    /// <summary>The buttons of the dialog on screen, in its order.</summary>
    public IReadOnlyList<Button> DialogButtons => _dialogButtons;

    /// <summary>The video's close button.</summary>
    public Button CloseButton { get; private set; } = null!;

    /// <summary>Builds the overlay in the persistent scene and gives it to the world's services.</summary>
    public static ServiceOverlayCanvas Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = world.PersistentScene.CreateObject("ServiceOverlay");
        var overlay = obj.AddComponent<ServiceOverlayCanvas>();
        // Registered last, so the services find an overlay only once the component exists.
        DesktopQuibServices.UseOverlay(world, overlay);
        return overlay;
    }

    protected override void Awake()
    {
        SceneObject.AddComponent<Canvas>().SortOrder = SortOrder;
        SceneObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        BuildVideo();
        BuildDialog();
    }

    public void ShowVideo(AdVideoSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        // Detaching the session being replaced keeps its later close from reaching this screen. It
        // also means that showing the same open session twice leaves one subscription, not two.
        if (_session is { IsClosed: false } old)
            old.Closed -= OnVideoClosed;
        _session = session;
        session.Closed += OnVideoClosed;
        _videoTitle.Content = session.IsRewardedVideo ? "Rewarded video" : "Advertisement";
        // Without this reset, a rewarded video skipped at 3 s followed by a 3 s interstitial would
        // match the old second and keep the words "Reward in 3 s" and "Skip".
        _shownSeconds = -1;
        ShowVideoTime();
        _video.SetActive(true);
        // A session that is already closed has raised Closed and will not raise it again, so the
        // panel is taken down directly.
        if (session.IsClosed)
            OnVideoClosed(session);
    }

    public void ShowDialog(ServiceDialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        // A closed dialog would never raise Closed again and so would hold the screen for good.
        if (dialog.IsClosed)
            return;
        // Even a dialog that can show at once goes through the queue, which leaves ShowNextDialog
        // as the one place that puts dialogs up, in the order they were asked for.
        _waiting.Enqueue(dialog);
        if (_shownDialog is null)
            ShowNextDialog();
    }

    protected override void Update()
    {
        if (_session is { IsClosed: false })
            ShowVideoTime();
        // Back counts as choice -1, and only while no video is up, so it can neither skip a video
        // nor dismiss a dialog behind one.
        if (_shownDialog is { IsClosed: false } dialog && _session is null && InputSystem.Of(World!).BackPressed)
            dialog.Choose(-1);
    }

    protected override void OnDestroy()
    {
        // The services may hold a session or dialog longer than this component lives; a close
        // after that must not touch destroyed panels.
        if (_session is not null)
            _session.Closed -= OnVideoClosed;
        if (_shownDialog is not null)
            _shownDialog.Closed -= OnDialogClosed;
    }

    private void ShowVideoTime()
    {
        if (_session is not { } session)
            return;
        // The bar fills as time runs out: with 3.2 of 5 seconds left it stands at 0.36. A zero
        // duration would divide by zero, so it shows a full bar.
        _progress.FillAmount = session.Duration > 0f ? 1f - session.SecondsLeft / session.Duration : 1f;
        // Rounding up keeps 0 for the finished countdown alone: 3.2 reads as 4 and 0.2 still reads
        // as 1. The early return below therefore cannot swallow the change to the finished texts.
        var seconds = (int)MathF.Ceiling(session.SecondsLeft);
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        if (session.CountdownFinished)
        {
            _countdown.Content = session.IsRewardedVideo ? "Reward earned" : "";
            _closeLabel.Content = "Close";
        }
        else
        {
            _countdown.Content = session.IsRewardedVideo
                ? string.Create(CultureInfo.InvariantCulture, $"Reward in {seconds} s")
                : string.Create(CultureInfo.InvariantCulture, $"{seconds} s");
            // Closing a rewarded video now loses the reward, hence "Skip"; an interstitial has
            // nothing to lose.
            _closeLabel.Content = session.IsRewardedVideo ? "Skip" : "Close";
        }
    }

    private void OnVideoClosed(AdVideoSession session)
    {
        session.Closed -= OnVideoClosed;
        // Only the current session may hide the panel; a replaced one must not take down its
        // successor.
        if (!ReferenceEquals(session, _session))
            return;
        _session = null;
        _video.SetActive(false);
    }

    private void ShowNextDialog()
    {
        while (_waiting.TryDequeue(out var dialog))
        {
            // A dialog can be closed while it waits its turn; it is dropped here, since its Closed
            // event is already spent.
            if (dialog.IsClosed)
                continue;
            _shownDialog = dialog;
            dialog.Closed += OnDialogClosed;
            _dialogTitle.Content = dialog.Title;
            _dialogText.Content = dialog.Text;
            FillDialogButtons(dialog);
            _dialog.SetActive(true);
            return;
        }

        // Reached only when the queue has run dry. Clearing the field lets the next ShowDialog
        // call show its dialog at once.
        _shownDialog = null;
        _dialog.SetActive(false);
    }

    private void OnDialogClosed(ServiceDialog dialog)
    {
        dialog.Closed -= OnDialogClosed;
        // The field still holds the closing dialog here, so a dialog requested by an earlier
        // Closed handler was queued rather than shown, and it comes up now.
        if (ReferenceEquals(dialog, _shownDialog))
            ShowNextDialog();
    }

    private void FillDialogButtons(ServiceDialog dialog)
    {
        // Each dialog gets fresh buttons, because the click handlers are bound to the dialog they
        // were made for.
        foreach (var old in _dialogButtons)
            old.SceneObject.Destroy();
        _dialogButtons.Clear();
        for (var i = 0; i < dialog.Buttons.Count; i++)
        {
            // The lambda needs its own copy: a for loop shares one variable across its rounds, so
            // with two buttons each click would pass 2, which Choose rejects as out of range.
            var index = i;
            // The first button is the one the dialog suggests.
            var button = AddButton(_dialogButtonRow, dialog.Buttons[i], i == 0 ? Accent : Muted, out _);
            button.OnClick.AddListener(() => dialog.Choose(index));
            _dialogButtons.Add(button);
        }
    }

    private void BuildVideo()
    {
        var root = Stretch(SceneObject.Transform, "Video");
        root.SceneObject.AddComponent<Image>().Color = Backdrop;
        _video = root.SceneObject;

        _videoTitle = AddText(root, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), new Vector2(900f, 120f), 64f, Color.White, bold: true);
        AddText(root, "Placeholder", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(900f, 80f), 40f, new Color(1f, 1f, 1f, 0.55f), bold: false)
            .Content = "Your video is playing";
        _countdown = AddText(root, "Countdown", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(900f, 90f), 52f, Color.White, bold: false);

        var track = Place(root.Transform, "Track", new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(760f, 18f));
        track.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.15f);
        var fill = Stretch(track.Transform, "Progress");
        _progress = fill.SceneObject.AddComponent<Image>();
        _progress.Color = Accent;
        // Filled mode makes FillAmount decide how much of the bar is drawn, while its rectangle
        // keeps covering the whole track.
        _progress.Type = ImageType.Filled;
        _progress.FillMethod = FillMethod.Horizontal;

        var corner = Place(root.Transform, "Close", new Vector2(1f, 1f), new Vector2(-170f, -120f), new Vector2(260f, 110f));
        CloseButton = AddButton(corner, "Skip", new Color(1f, 1f, 1f, 0.18f), out _closeLabel, stretch: true);
        // The session is looked up at click time, so this one listener serves each video in turn
        // and does nothing when none is up.
        CloseButton.OnClick.AddListener(() => _session?.Close());
        _video.SetActive(false);
    }

    private void BuildDialog()
    {
        var root = Stretch(SceneObject.Transform, "Dialog");
        root.SceneObject.AddComponent<Image>().Color = Dim;
        _dialog = root.SceneObject;

        var card = Place(root.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 680f));
        card.SceneObject.AddComponent<Image>().Color = Card;
        _dialogTitle = AddText(card, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(800f, 100f), 56f, Ink, bold: true);
        _dialogText = AddText(card, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(800f, 240f), 38f, Ink, bold: false);
        _dialogText.VerticalAlignment = TextVerticalAlignment.Top;

        // The height fits two buttons exactly: 2 × 110 plus the 20 spacing makes 240. A third
        // would need 370, so enlarge the row and card before adding one.
        _dialogButtonRow = Place(card.Transform, "Buttons", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(800f, 240f));
        var column = _dialogButtonRow.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 20f;
        column.ChildAlignment = TextAnchor.LowerCenter;
        _dialog.SetActive(false);
    }

    private static Button AddButton(RectTransform parent, string label, Color colour, out Text text, bool stretch = false)
    {
        // A stretched button takes its size from the parent, as the close button does; otherwise
        // it gets the fixed size used in the dialog column.
        var rect = stretch ? Stretch(parent.Transform, "Button") : Place(parent.Transform, "Button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 110f));
        rect.SceneObject.AddComponent<Image>().Color = colour;
        var button = rect.SceneObject.AddComponent<Button>();
        text = AddText(rect, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, 42f, Color.White, bold: true);
        var labelRect = text.SceneObject.GetComponent<RectTransform>()!;
        // AddText pins the label to a single point with no size; spreading the anchors makes it
        // cover the button, whatever the button's size.
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        text.Content = label;
        return button;
    }

    private static Text AddText(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color colour, bool bold)
    {
        var rect = Place(parent.Transform, name, anchor, position, size);
        var text = rect.SceneObject.AddComponent<Text>();
        // These words come from the game or the service, never from a player, but stay literal all the same.
        text.RichText = false;
        text.Alignment = TextAlignment.Center;
        text.VerticalAlignment = TextVerticalAlignment.Middle;
        text.FontSize = fontSize;
        text.Color = colour;
        // Text must not catch the pointer, or a label would block clicks meant for the button
        // beneath it.
        text.RaycastTarget = false;
        if (bold)
            text.Font = TextFont.DefaultBold;
        return text;
    }

    /// <summary>
    /// Anchors at opposite corners with zero offset and size make the rectangle follow its parent.
    /// </summary>
    private static RectTransform Stretch(Transform parent, string name) =>
        RectTransform.Create(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// Both anchors share one point, so the size is absolute and the position is measured from that
    /// point.
    /// </summary>
    private static RectTransform Place(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        RectTransform.Create(name, parent, anchor, anchor, position, size);
}
