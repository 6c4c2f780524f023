/*
 * Measures UI work on a generated canvas at three depths: filling a draw list, layout plus
 * filling, and a whole world tick. Setup builds a masked list and a grid, deals cards to them in
 * turn until enough graphics exist, and ticks 120 frames before measuring. Fill and LayoutAndFill
 * write into a list owned by the benchmark, while PointerFrame reads the UI system's own.
 * MovingPointer is installed as the event system's source and supplies the scripted drag.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Bench;

/// <summary>
/// The UI of one frame for 300 elements: a scroll list of cards in a mask and a grid (sliced panels, radial and
/// horizontal fills, grey-toned and flashing icons, a raw image), under nested groups. <see cref="Fill"/> is the
/// draw list alone, <see cref="LayoutAndFill"/> adds the layout pass, <see cref="PointerFrame"/> a whole frame with
/// a pointer dragging; the target for each is no allocation.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmark
{
    private World _world = null!;
    private UISystem _ui = null!;
    private UiDrawList _list = null!;
    private MovingPointer _pointer = null!;

    [Params(300)]
    public int Elements { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _ui = UISystem.Of(_world);
        _ui.SetScreen(540, 960);
        _list = new UiDrawList();
        _pointer = new MovingPointer();
        EventSystem.Of(_world).Source = _pointer;

        var root = _world.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var sheet = new Texture2D("sheet", 64, 64, new byte[64 * 64 * 4]);
        var panel = new Sprite(sheet, new Rect(0f, 32f, 32f, 32f), new Vector4(8f));
        var icons = Sprite.Grid(sheet, 4, 4);
        var camera = new RenderTexture(64, 64);

        var viewport = RectTransform.Create("Viewport", root.Transform, new Vector2(0f, 0.5f), Vector2.One, Vector2.Zero, Vector2.Zero);
        viewport.SceneObject.AddComponent<RectMask>();
        viewport.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
        var list = RectTransform.Create("List", viewport.Transform, new Vector2(0f, 1f), Vector2.One, Vector2.Zero, new Vector2(0f, 10f));
        // The pivot lies on the same edge as the anchors, y = 1, so the list keeps that edge in
        // place when the fitter changes its height.
        list.Pivot = new Vector2(0.5f, 1f);
        list.SceneObject.AddComponent<VerticalLayoutGroup>().Spacing = 8f;
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var grid = RectTransform.Create("Grid", root.Transform, Vector2.Zero, new Vector2(1f, 0.5f), Vector2.Zero, Vector2.Zero);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(120f, 120f);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 8;

        // Counts graphics, not cards: a card adds a panel and an icon, and every 25th also a raw
        // image. For 300 elements that takes 147 cards, 294 graphics plus 6 raw images. Other
        // values can overshoot by one, since the icon is added without checking the limit.
        var made = 0;
        for (var i = 0; made < Elements; i++)
        {
            var parent = i % 2 == 0 ? list.Transform : grid.Transform;
            var card = RectTransform.Create("Card" + i, parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(120f, 120f));
            var back = card.SceneObject.AddComponent<Image>();
            back.Sprite = panel;
            back.Type = ImageType.Sliced;
            made++;
            // Even cards go to the list, so those with i divisible by 6 nest this group inside the
            // viewport's; the odd ones in the grid have no group above them.
            if (i % 3 == 0)
                card.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.8f;

            var icon = RectTransform.Create("Icon", card.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(80f, 80f)).SceneObject;
            var image = icon.AddComponent<Image>();
            image.Sprite = icons[i % icons.Length];
            image.PreserveAspect = true;
            // These indices are odd, so filled icons appear only in the grid, alternating between
            // radial (1, 9, 17) and horizontal (5, 13, 21).
            if (i % 4 == 1)
            {
                image.Type = ImageType.Filled;
                image.FillMethod = i % 8 == 1 ? FillMethod.Radial360 : FillMethod.Horizontal;
                image.FillAmount = 0.6f;
            }

            if (i % 5 == 2)
            {
                var effect = icon.AddComponent<ImageEffect>();
                effect.GreyTone = 1f;
                effect.FlashColor = Color.Red;
                effect.FlashAmount = 0.3f;
            }

            made++;
            if (i % 25 == 0 && made < Elements)
            {
                RectTransform.Create("View", card.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<RawImage>().RenderTexture = camera;
                made++;
            }
        }

        for (var i = 0; i < 120; i++)
            _world.Tick(1.0 / 60.0);
    }

    [Benchmark]
    public int Fill()
    {
        // No layout runs here, so the fill relies on the rectangles left by earlier frames, at
        // first those of the warm-up.
        _ui.Fill(_list);
        return _list.QuadCount;
    }

    [Benchmark]
    public int LayoutAndFill()
    {
        // Layout has to come before the fill, which draws from the rectangles it computes.
        _ui.UpdateLayout();
        _ui.Fill(_list);
        return _list.QuadCount;
    }

    [Benchmark]
    public int PointerFrame()
    {
        _world.Tick(1.0 / 60.0);
        return _ui.DrawList.QuadCount;
    }

    /// <summary>A finger that presses, drags across the list for a second, and lifts, over and over.</summary>
    private sealed class MovingPointer : IPointerSource
    {
        private int _frame;

        public int PointerCount => 1;

        public PointerSample GetPointer(int index)
        {
            // The step advances on each call, not with world time, so reading the pointer twice in
            // one frame would double the drag speed. Steps 0 to 49 are pressed, with y going from
            // 700 to 504; steps 50 to 59 are lifted, and then the cycle restarts at 700.
            var step = _frame++ % 60;
            return new PointerSample(0, new Vector2(270f, 700f - step * 4f), step < 50);
        }
    }
}
