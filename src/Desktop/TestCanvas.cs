/*
 * Builds a demonstration canvas in code, from one shared panel sprite and one icon sheet whose
 * pixels are computed here. Build creates the root, then hangs each section under it as
 * RectTransforms with components added on top. Sliced puts the panel image on a rectangle, Label
 * adds text to it, and SideCamera supplies the texture for the picture window. Sliced runs before
 * Label on a rectangle that needs both, because Label looks at what is already there to decide
 * where its text goes. FlashOnPress and FocusOnStart are small components that act later, on
 * pointer events and when the scene starts.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Desktop;

/// <summary>
/// A canvas that shows the UI toolkit over the scene: nine-sliced panels, a grid of icons (one grey, one flashing),
/// radial and bar fills, a masked list, a half-transparent group and a second camera's picture in a raw image.
/// </summary>
internal static class TestCanvas
{
    /// <summary>
    /// Shared by the panel rim and by the text drawn on pale backgrounds, so changing it recolours
    /// both.
    /// </summary>
    private static readonly Color Ink = new(0.12f, 0.14f, 0.2f);

    /// <summary>
    /// Each call adds a complete new canvas and a new side camera to the scene. The main camera is
    /// used just for its clear colour, which the side camera copies.
    /// </summary>
    public static void Build(Scene scene, Camera main)
    {
        var root = new SceneObject("Test Canvas");
        scene.Add(root);
        root.AddComponent<Canvas>().SortOrder = 1;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        // The border of 12 has to match the corner radius in Panel. With a smaller border the
        // curved corners would reach into the stretched slices and distort.
        var panel = new Sprite(Panel(), border: new Vector4(12f));
        var icons = Icons();

        // A bar across the top with a dial and a progress bar.
        var bar = RectTransform.Create("Top Bar", root.Transform, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -40f), new Vector2(-60f, 180f));
        // With the pivot on the top edge, the offset of -40 is the gap above the bar, and the
        // height of 180 grows downwards from there.
        bar.Pivot = new Vector2(0.5f, 1f);
        Sliced(bar, panel, new Color(0.95f, 0.93f, 0.88f, 0.92f));
        var dial = RectTransform.Create("Dial", bar.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(130f, 130f));
        var dialBack = dial.SceneObject.AddComponent<Image>();
        dialBack.Color = new Color(0.8f, 0.8f, 0.8f);
        var fill = RectTransform.Create("Fill", dial.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        fill.Color = new Color(0.9f, 0.45f, 0.2f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillAmount = 0.7f;
        // Stretched across the bar, 300 narrower and moved 90 to the right, so it runs from 240 to
        // 60 short of the right end. The dial, 130 wide and centred at 110, ends at 175 and stays
        // clear of it.
        var track = RectTransform.Create("Track", bar.Transform, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(90f, 0f), new Vector2(-300f, 40f));
        track.SceneObject.AddComponent<Image>().Color = new Color(0.3f, 0.3f, 0.35f);
        var progress = RectTransform.Create("Progress", track.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        progress.Color = new Color(0.3f, 0.75f, 0.4f);
        progress.Type = ImageType.Filled;
        progress.FillAmount = 0.45f;

        // A grid of icon cards: the third is locked (grey), the fifth flashes red.
        var grid = RectTransform.Create("Grid", root.Transform, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 380f), new Vector2(-60f, 520f));
        // Eight cards in four columns make two rows: 4 x 220 + 3 x 24 = 952 wide and 2 x 220 + 24
        // = 464 high, which fits the 520 height of the grid.
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(220f, 220f);
        layout.Spacing = new Vector2(24f, 24f);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 4;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        for (var i = 0; i < 8; i++)
        {
            // The anchors and the size of one are placeholders, as the grid layout places each
            // card and gives it the cell size.
            var card = RectTransform.Create("Card " + i, grid.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
            Sliced(card, panel, Color.White);
            // Stretched to the card less 50, which leaves a margin of 25 on each side: 170 x 170
            // in a 220 cell.
            var icon = RectTransform.Create("Icon", card.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-50f, -50f)).SceneObject.AddComponent<Image>();
            // Four icons serve eight cards, so the second row repeats the first.
            icon.Sprite = icons[i % icons.Length];
            icon.PreserveAspect = true;
            if (i == 2 || i == 4)
            {
                // Both cards get the same component with one amount at zero: index 2 has grey 1
                // and flash 0, index 4 has grey 0 and flash 0.55.
                var effect = card.SceneObject.AddComponent<ImageEffect>();
                effect.GreyTone = i == 2 ? 1f : 0f;
                effect.FlashColor = new Color(1f, 0.15f, 0.1f);
                effect.FlashAmount = i == 4 ? 0.55f : 0f;
            }
        }

        // A masked list: rows slide under the viewport's edge and are cut there.
        var viewport = RectTransform.Create("Viewport", root.Transform, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -220f), new Vector2(-60f, 520f));
        viewport.Pivot = new Vector2(0f, 0.5f);
        // Set again once the pivot is on the left edge, as the position now places that edge. The
        // left side sits at 30 and the width is half the canvas less 60, so the right side ends 30
        // short of the middle.
        viewport.AnchoredPosition = new Vector2(30f, -220f);
        Sliced(viewport, panel, new Color(0.2f, 0.24f, 0.32f, 0.85f));
        // Rows are cut 10 units inside the panel's edge instead of at the edge itself.
        viewport.SceneObject.AddComponent<RectMask>().Padding = new Vector4(10f);
        var content = RectTransform.Create("Content", viewport.Transform, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 90f), new Vector2(0f, 10f));
        content.Pivot = new Vector2(0.5f, 1f);
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(20f, 20f, 20f, 20f);
        column.Spacing = 14f;
        // The height comes from the rows, not from the size given above. At 90 each, seven rows
        // with six gaps of 14 and 20 of padding at both ends need 630 + 84 + 40 = 754, more than
        // the 520 viewport, so there is something to scroll.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 7; i++)
        {
            var row = RectTransform.Create("Row " + i, content.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0f, 90f));
            // Dividing by 6f keeps the fraction a float and makes the last of the seven rows
            // exactly 1; the middle row is at 0.5.
            row.SceneObject.AddComponent<Image>().Color = Color.Lerp(new Color(0.95f, 0.8f, 0.35f), new Color(0.35f, 0.6f, 0.95f), i / 6f);
            var badge = RectTransform.Create("Badge", row.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(55f, 0f), new Vector2(64f, 64f))
                .SceneObject.AddComponent<Image>();
            badge.Sprite = icons[(i + 1) % icons.Length];
            var label = Label(row, "Row " + (i + 1), 40f, Ink, TextAlignment.Left);
            // The row already has an image, so Label put the text on a child. The rectangle must
            // be fetched from the text's own object, or the next line would move the whole row.
            var labelRect = label.SceneObject.GetComponent<RectTransform>()!;
            // The badge is 64 wide and centred at 55, so it ends at 87; the text starts at 110 to
            // clear it.
            labelRect.OffsetMin = new Vector2(110f, 0f);
        }

        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        // The list's size is known once laid out; scroll it part way so rows pass under the mask's edges.
        LayoutRebuilder.ForceRebuild(content);
        scroll.VerticalNormalizedPosition = 0.4f;

        // A half-transparent group holding a second camera's picture, turned a little.
        var window = RectTransform.Create("Window", root.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-270f, -220f), new Vector2(440f, 520f));
        // The panel and the picture are children of this transform or sit on it, so they turn
        // together.
        window.Transform.LocalEulerAngles = new Vector3(0f, 0f, -4f);
        window.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.75f;
        Sliced(window, panel, new Color(0.98f, 0.98f, 1f));
        var view = RectTransform.Create("View", window.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40f, -40f)).SceneObject.AddComponent<RawImage>();
        view.RenderTexture = SideCamera(scene, main);

        // A title with an inline coin and a wave of per-character scale, between the bar and the grid.
        var title = Label(RectTransform.Create("Title", root.Transform, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 690f), new Vector2(-60f, 100f)),
            "Bounty <sprite=2> 1,250 <color=#E0533FFF>hot</color>", 64f, Color.White, TextAlignment.Center);
        // The names follow the cell order drawn in Icons, so the ring in the third cell is the
        // coin. Reordering the cells there means reordering these names.
        title.SpriteSheet = new TextSpriteSheet(icons[0].Texture, 4, 1, "disc", "diamond", "coin", "cross");
        // Six steps, one for each letter of "Bounty". The scale stays between 0.7 and 1.3: index 0
        // gets 1, index 1 about 1.27 and index 4 about 0.71.
        for (var i = 0; i < 6; i++)
            title.SetCharacterScale(i, 1f + 0.3f * MathF.Sin(i * 1.1f));

        // A toggle and a name field under the list and the picture.
        var toggleRow = RectTransform.Create("Toggle", root.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(190f, -600f), new Vector2(300f, 90f));
        var box = RectTransform.Create("Box", toggleRow.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(45f, 0f), new Vector2(80f, 80f));
        Sliced(box, panel, Color.White);
        var check = RectTransform.Create("Check", box.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-30f, -30f)).SceneObject.AddComponent<Image>();
        check.Color = new Color(0.3f, 0.7f, 0.35f);
        var toggle = toggleRow.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box.SceneObject.GetComponent<Image>();
        toggle.Graphic = check;
        // Starts the toggle on without raising its change event.
        toggle.SetIsOnWithoutNotify(true);
        // Moved right by 60 and narrowed by 120, so the left edge is at 120 while the right edge
        // stays on the row's. The box ends at 85.
        var sound = RectTransform.Create("Caption", toggleRow.Transform, Vector2.Zero, Vector2.One, new Vector2(60f, 0f), new Vector2(-120f, 0f));
        Label(sound, "Sound", 44f, Color.White, TextAlignment.Left);

        var field = RectTransform.Create("Name Field", root.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-300f, -600f), new Vector2(540f, 100f));
        Sliced(field, panel, Color.White);
        var input = field.SceneObject.AddComponent<InputField>();
        var typed = Label(RectTransform.Create("Text", field.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40f, 0f)), "", 44f, Ink, TextAlignment.Left);
        input.TextComponent = typed;
        // The name set below is 13 characters with its tags, so it fits this limit.
        input.CharacterLimit = 16;
        // A name is shown exactly as typed, tags and all.
        input.Text = "<b>Sniper</b>";
        field.SceneObject.AddComponent<FocusOnStart>();

        // The button row at the bottom, in the safe area.
        var buttons = RectTransform.Create("Buttons", root.Transform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 160f), new Vector2(-60f, 160f));
        // Three cells of 300 with two gaps of 30 take 960 units across.
        var sizes = buttons.SceneObject.AddComponent<GridLayoutGroup>();
        sizes.CellSize = new Vector2(300f, 140f);
        sizes.Spacing = new Vector2(30f, 0f);
        sizes.ChildAlignment = TextAnchor.MiddleCenter;
        (string Label, Color Tint)[] kinds = [("Play", new(0.3f, 0.7f, 0.35f)), ("Shop", new(0.95f, 0.6f, 0.2f)), ("Quit", new(0.85f, 0.3f, 0.3f))];
        foreach (var (caption, tint) in kinds)
        {
            var button = RectTransform.Create(caption, buttons.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
            Sliced(button, panel, tint);
            button.SceneObject.AddComponent<Button>();
            button.SceneObject.AddComponent<FlashOnPress>();
            // Label returns the text it made, so the one bold font can be set here without another
            // parameter.
            Label(button, caption, 56f, Color.White, TextAlignment.Center).Font = TextFont.DefaultBold;
        }
    }

    /// <summary>
    /// Adds a camera that looks down on the scene from one side and draws into its own texture,
    /// which is returned for the raw image. At 256 x 300 the texture has nearly the shape of the
    /// 400 x 480 view it fills.
    /// </summary>
    private static RenderTexture SideCamera(Scene scene, Camera main)
    {
        var obj = new SceneObject("UI Camera");
        obj.Transform.LocalPosition = new Vector3(4f, 6f, -2f);
        scene.Add(obj);
        obj.Transform.LookAt(new Vector3(0f, 1f, 4f));
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.SetClipPlanes(0.1f, 200f);
        camera.ClearColor = main.ClearColor;
        camera.TargetTexture = new RenderTexture(256, 300, name: "UI Camera");
        return camera.TargetTexture;
    }

    /// <summary>A text filling <paramref name="rect"/>, centred vertically.</summary>
    private static Text Label(RectTransform rect, string content, float size, Color colour, TextAlignment alignment)
    {
        // A rectangle without a graphic holds the text itself; one that has a graphic gets a
        // stretched child for it. Callers must therefore reach the text's rectangle through the
        // returned text, not through the one they passed in.
        var holder = rect.SceneObject.GetComponent<Graphic>() is null ? rect : RectTransform.Create("Label", rect.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var text = holder.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = alignment;
        text.VerticalAlignment = TextVerticalAlignment.Middle;
        // Pointer hits pass through the text to the button or field behind it.
        text.RaycastTarget = false;
        return text;
    }

    private static void Sliced(RectTransform rect, Sprite sprite, Color color)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = color;
    }

    /// <summary>A white rounded panel with a dark rim, 48 pixels square; its 12-pixel border is nine-sliced.</summary>
    private static Texture2D Panel()
    {
        const int size = 48;
        const float radius = 12f;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance outside the rounded square, negative inside.
                var dx = MathF.Max(MathF.Max(radius - x - 0.5f, x + 0.5f - (size - radius)), 0f);
                // Measured from the pixel's centre to the inner square that runs from 12 to 36;
                // inside that span the value is 0, so straight sides depend on one axis and
                // corners on both.
                var dy = MathF.Max(MathF.Max(radius - y - 0.5f, y + 0.5f - (size - radius)), 0f);
                // Pixel (0, 24) gives 11.5 - 12 = -0.5, just inside. Pixel (0, 0) gives about 16.3
                // - 12 = 4.3, well outside the rounded corner.
                var edge = MathF.Sqrt(dx * dx + dy * dy) - radius;
                // Fades over one pixel centred on the outline, which smooths the corners: full at
                // -0.5 or less, half at 0, none from 0.5 up.
                var alpha = Math.Clamp(0.5f - edge, 0f, 1f);
                // On a straight side the first three pixels measure -0.5, -1.5 and -2.5 and are
                // rim; the fourth is exactly -3.5 and is not. Pixels outside the shape count as
                // rim too, so the faded corners blend from the dark colour, not from white.
                var rim = edge > -3.5f;
                var shade = rim ? Ink : Color.White;
                var i = (y * size + x) * 4;
                var (r, g, b, _) = shade.ToBytes();
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                pixels[i + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }

        return new Texture2D("Panel", size, size, pixels);
    }

    /// <summary>Four coloured icons on one 128 x 32 sheet: a disc, a diamond, a ring and a cross.</summary>
    private static Sprite[] Icons()
    {
        const int cell = 32;
        Color[] colours = [new(0.9f, 0.3f, 0.25f), new(0.2f, 0.6f, 0.9f), new(0.95f, 0.75f, 0.2f), new(0.35f, 0.75f, 0.4f)];
        // Width 128 times height 32 times four bytes of colour and alpha. The array starts at
        // zero, so pixels skipped below stay fully transparent.
        var pixels = new byte[cell * 4 * cell * 4];
        for (var y = 0; y < cell; y++)
        {
            for (var x = 0; x < cell * 4; x++)
            {
                var k = x / cell;
                // Measured from the middle of the cell, which lies between pixels 15 and 16, so u
                // and v run from -15.5 to 15.5 and the shapes are symmetric.
                float u = x % cell - 15.5f, v = y - 15.5f;
                var r = MathF.Sqrt(u * u + v * v);
                // The order here must match the colours above and the sprite names given to the
                // title. The cross has arms 8 pixels wide that reach the cell's edges, while the
                // other shapes leave a margin.
                var inside = k switch
                {
                    0 => r < 14f,
                    1 => MathF.Abs(u) + MathF.Abs(v) < 15f,
                    2 => r is < 14f and > 8f,
                    _ => MathF.Abs(u) < 4f || MathF.Abs(v) < 4f,
                };
                if (!inside)
                    continue;
                var (cr, cg, cb, _) = colours[k].ToBytes();
                var i = (y * cell * 4 + x) * 4;
                pixels[i] = cr;
                pixels[i + 1] = cg;
                pixels[i + 2] = cb;
                pixels[i + 3] = 255;
            }
        }

        return Sprite.Grid(new Texture2D("Icons", cell * 4, cell, pixels), 4, 1);
    }
}

/// <summary>Flashes its object white while a pointer holds it down.</summary>
internal sealed class FlashOnPress : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => Effect().FlashAmount = 0.6f;

    public void OnPointerUp(PointerEventData eventData) => Effect().FlashAmount = 0f;

    /// <summary>
    /// Reuses the effect on the object or adds one at the first press, so later presses and the
    /// release change the same component.
    /// </summary>
    private ImageEffect Effect() => GetComponent<ImageEffect>() ?? SceneObject.AddComponent<ImageEffect>();
}

/// <summary>Focuses the field beside it once the scene runs, so the caret shows; a field can only focus while active.</summary>
internal sealed class FocusOnStart : Component
{
    /// <summary>
    /// Does nothing when the object has no input field.
    /// </summary>
    protected override void Start() => GetComponent<InputField>()?.ActivateInputField();
}
