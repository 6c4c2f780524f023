/*
 * Checks the quads and commands that a canvas writes to its draw list: colours after groups and
 * tints, clipping, sliced and filled shapes, effects and batching, along with how sprites are cut
 * from a sheet. The drawing tests build a scene in a fresh UiKit, call Frame to fill the list,
 * then read Quads or Commands in draw order; a later change to a component needs another Frame
 * before it shows there. Expected positions are screen pixels with y pointing up and (540, 960) as
 * the centre of the default kit.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiDrawListTests
{
    private static readonly Vector2 Centre = new(540f, 960f);

    /// <summary>
    /// Four zero bytes per pixel; the tests using it depend on the picture's size and not on its
    /// content.
    /// </summary>
    private static Texture2D Picture(int width, int height) => new("picture", width, height, new byte[width * height * 4]);

    /// <summary>
    /// Returns the quad at a place in draw order with its bounding box. Taking the least and
    /// greatest of the four corners makes the box independent of corner order. The number of quads
    /// is not checked here, so callers assert it where it matters.
    /// </summary>
    private static (Rect Box, UiQuad Quad) Only(UiDrawList list, int index = 0)
    {
        var q = list.Quads[index];
        var box = Rect.MinMax(
            MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X)),
            MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y)),
            MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X)),
            MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y)));
        return (box, q);
    }

    [Fact]
    public void Group_alpha_nests_multiplicatively_until_a_group_ignores_its_parents()
    {
        var kit = new UiKit();
        var outer = kit.Rect("Outer", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = kit.Rect("Inner", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, outer);
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var image = kit.Image("Image", Vector2.Zero, new Vector2(100f, 100f), inner);
        image.Color = new Color(1f, 0f, 0f, 0.8f);
        image.TintColor = new Color(0.5f, 1f, 1f);
        kit.Frame();

        var quad = Only(kit.Ui.DrawList).Quad;
        // The image's own alpha is multiplied by both groups: 0.8 * 0.5 * 0.5 = 0.2. Red comes
        // from colour times tint, 1 * 0.5. EffectiveAlpha covers the groups alone, hence 0.25.
        Assert.Equal(0.8f * 0.25f, quad.Color.A, 1e-5f);
        Assert.Equal(0.5f, quad.Color.R, 1e-5f);
        Assert.Equal(0.25f, CanvasGroup.EffectiveAlpha(image.SceneObject), 1e-5f);

        innerGroup.IgnoreParentGroups = true;
        kit.Frame();
        // The outer group's 0.5 drops out, leaving 0.8 * 0.5 = 0.4.
        Assert.Equal(0.8f * 0.5f, Only(kit.Ui.DrawList).Quad.Color.A, 1e-5f);
        Assert.Equal(0.5f, CanvasGroup.EffectiveAlpha(image.SceneObject), 1e-5f);

        // A group at zero hides everything below it but still blocks pointers.
        innerGroup.Alpha = 0f;
        kit.Frame();
        Assert.Equal(0, kit.Ui.DrawList.QuadCount);
        Assert.True(kit.Ui.Raycast(Centre, out var hit));
        Assert.Same(image, hit.Graphic);
    }

    [Fact]
    public void Interactable_is_off_below_any_group_that_turns_it_off()
    {
        var kit = new UiKit();
        var outer = kit.Rect("Outer", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var group = outer.SceneObject.AddComponent<CanvasGroup>();
        var image = kit.Image("Image", Vector2.Zero, new Vector2(100f, 100f), outer);
        // The question is answered from the groups as they stand, so no Frame is needed between a
        // change and the next check.
        Assert.True(CanvasGroup.IsInteractable(image.SceneObject));
        group.Interactable = false;
        Assert.False(CanvasGroup.IsInteractable(image.SceneObject));
        // A disabled group has no say, although its Interactable is still false.
        group.Enabled = false;
        Assert.True(CanvasGroup.IsInteractable(image.SceneObject));
    }

    [Fact]
    public void A_mask_clips_its_children_to_its_rectangle_for_drawing_and_for_pointers()
    {
        // The screen is half the size of the 1080 by 1920 layout, so one unit is half a pixel. The
        // viewport's 400 units become 200 pixels around (270, 480), which gives the clip from
        // (170, 380).
        var kit = new UiKit(540, 960);
        var viewport = kit.Image("Viewport", Vector2.Zero, new Vector2(400f, 400f));
        viewport.SceneObject.AddComponent<RectMask>();
        var inside = kit.Image("Inside", Vector2.Zero, new Vector2(100f, 100f), viewport.RectTransform);
        // Spans 150 to 250 units right of the centre, while the viewport ends at 200, so its right
        // half is cut off.
        var across = kit.Image("Across", new Vector2(200f, 0f), new Vector2(100f, 100f), viewport.RectTransform);
        // Reaches from 550 to 650 units above the centre, well past the viewport's top at 200.
        var outside = kit.Image("Outside", new Vector2(0f, 600f), new Vector2(100f, 100f), viewport.RectTransform);
        kit.Frame();

        var list = kit.Ui.DrawList;
        // The viewport itself, then the two children that reach into it; the one wholly outside is dropped.
        Assert.Equal(3, list.QuadCount);
        var commands = list.Commands;
        // The mask clips what lies below it in the hierarchy, not the graphic on its own object.
        Assert.False(commands[0].Clipped);
        Assert.True(commands[^1].Clipped);
        Assert.Equal(new Rect(170f, 380f, 200f, 200f), commands[^1].Clip);

        // The half of "Across" beyond the viewport's edge does not take the pointer: the viewport below does.
        Assert.True(kit.Ui.Raycast(new Vector2(270f + 95f, 480f), out var hit));
        Assert.Same(across, hit.Graphic);
        // At 105 pixels the point is past the viewport's own edge as well, so the ray finds
        // nothing.
        Assert.False(kit.Ui.Raycast(new Vector2(270f + 105f, 480f), out _));
        _ = (inside, outside);
    }

    [Fact]
    public void Nested_masks_clip_to_their_overlap()
    {
        var kit = new UiKit();
        var a = kit.Rect("A", new Vector2(0.5f), new Vector2(0.5f), new Vector2(-50f, 0f), new Vector2(200f, 200f));
        a.SceneObject.AddComponent<RectMask>();
        // Offsets add up through the parent: A is centred at x = 490 and spans 390 to 590, B at
        // 590 and spans 490 to 690. They share 490 to 590, and y runs from 860 to 1060 in both.
        var b = kit.Rect("B", new Vector2(0.5f), new Vector2(0.5f), new Vector2(100f, 0f), new Vector2(200f, 200f), a);
        b.SceneObject.AddComponent<RectMask>();
        // Larger than both masks, so it reaches into their overlap and a command exists to read
        // the clip from.
        kit.Image("Image", Vector2.Zero, new Vector2(500f, 500f), b);
        kit.Frame();
        Assert.Equal(Rect.MinMax(490f, 860f, 590f, 1060f), kit.Ui.DrawList.Commands[0].Clip);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_its_middle()
    {
        var kit = new UiKit();
        var image = kit.Image("Panel", Vector2.Zero, new Vector2(300f, 100f));
        image.Sprite = new Sprite(Picture(32, 32), border: new Vector4(8f, 8f, 8f, 8f));
        image.Type = ImageType.Sliced;
        kit.Frame();
        var list = kit.Ui.DrawList;
        Assert.Equal(9, list.QuadCount);
        var (corner, quad) = Only(list);
        // The panel spans x from 390 to 690 and y from 910 to 1010. The first piece is its
        // lower-left corner, drawn at the border's own 8 pixels however large the panel is.
        Assert.Equal(new Rect(390f, 910f, 8f, 8f), corner);
        // The corner piece ends 8 pixels into a 32-pixel texture, at 0.25 on both axes.
        Assert.Equal(new Vector2(8f / 32f, 8f / 32f), quad.Uv2);
        // Index 4 is the centre of the three by three pieces, inset by 8 on each side.
        Assert.Equal(Rect.MinMax(398f, 918f, 682f, 1002f), Only(list, 4).Box);

        // Borders wider than the rectangle shrink together; without a middle there are eight pieces.
        image.RectTransform.SizeDelta = new Vector2(8f, 100f);
        image.FillCenter = false;
        kit.Frame();
        Assert.Equal(4f, Only(list).Box.Width, 1e-4f);
        // Of the eight pieces left without the centre, the top and bottom of the middle column
        // have a width of 8 - 4 - 4 = 0 and are dropped, leaving 6.
        Assert.Equal(6, list.QuadCount);
    }

    public static TheoryData<FillMethod, int, float, float> Fills => new()
    {
        // Method, origin, amount, expected covered fraction of the rectangle. A radial fill goes by angle, so its
        // area is its amount only at whole eighths (the triangles between the centre, an edge's middle and a corner).
        { FillMethod.Horizontal, 0, 0.25f, 0.25f },
        { FillMethod.Vertical, 1, 0.5f, 0.5f },
        { FillMethod.Radial360, 0, 0.25f, 0.25f },
        { FillMethod.Radial360, 2, 0.625f, 0.625f },
        { FillMethod.Radial360, 3, 1f, 1f },
        { FillMethod.Radial360, 1, 0.125f, 0.125f },
        { FillMethod.Radial360, 1, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_filled_image_covers_its_fill_amount(FillMethod method, int origin, float amount, float fraction)
    {
        var kit = new UiKit();
        var image = kit.Image("Bar", Vector2.Zero, new Vector2(200f, 100f));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        kit.Frame();

        // Each quad is split along P0 to P2 into two triangles and their areas are added, so a
        // wedge with a repeated corner counts correctly. Overlapping quads would be counted twice
        // and push the sum too high. For an amount of 0.625 the target is 20000 * 0.625 = 12500,
        // give or take one square pixel.
        var area = 0f;
        foreach (var q in kit.Ui.DrawList.Quads)
            area += Area(q.P0, q.P1, q.P2) + Area(q.P0, q.P2, q.P3);
        Assert.Equal(200f * 100f * fraction, area, 1f);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal)]
    [InlineData(FillMethod.Radial360)]
    public void A_fill_amount_that_is_not_a_number_shows_nothing(FillMethod method)
    {
        var kit = new UiKit();
        var image = kit.Image("Dial", Vector2.Zero, new Vector2(100f, 100f));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = float.NaN;
        // The setter itself turns NaN into zero, before any drawing takes place.
        Assert.Equal(0f, image.FillAmount);
        kit.Frame();
        // A fill of zero must produce no quad at all, not one without area.
        Assert.Equal(0, kit.Ui.DrawList.QuadCount);
    }

    [Fact]
    public void Group_alpha_effects_and_the_scaler_match_read_not_a_number_as_zero()
    {
        // On this screen the width gives a scale of 1280 / 1080, about 1.185, and the height 1024
        // / 1920, about 0.533. A match of zero follows the width alone, so the last assertion
        // shows that NaN did not reach the scale.
        var kit = new UiKit(1280, 1024);
        var group = kit.Root.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = float.NaN;
        var effect = kit.Root.SceneObject.AddComponent<ImageEffect>();
        effect.GreyTone = float.NaN;
        effect.FlashAmount = float.NaN;
        kit.Scaler.MatchWidthOrHeight = float.NaN;

        Assert.Equal((0f, 0f, 0f, 0f), (group.Alpha, effect.GreyTone, effect.FlashAmount, kit.Scaler.MatchWidthOrHeight));
        Assert.Equal(1280f / 1080f, kit.Canvas.ScaleFactor, 1e-5f);
    }

    [Fact]
    public void A_radial_fill_starts_at_its_origin_and_turns_clockwise()
    {
        var kit = new UiKit();
        var image = kit.Image("Dial", Vector2.Zero, new Vector2(100f, 100f));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        // Origin 2 is the top edge. Turning clockwise from there keeps x at 540 or more, while a
        // turn the other way would give corners to the left of it.
        image.FillOrigin = 2;
        image.FillAmount = 0.25f;
        kit.Frame();
        // From the top, clockwise a quarter: the upper-right quarter of the square.
        foreach (var q in kit.Ui.DrawList.Quads)
        {
            // The small margin allows for float rounding on the two centre lines.
            foreach (var p in (ReadOnlySpan<Vector2>)[q.P0, q.P1, q.P2, q.P3])
                Assert.True(p.X >= 540f - 1e-3f && p.Y >= 960f - 1e-3f, $"{p} is outside the upper-right quarter.");
        }
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle_by_the_pivot()
    {
        var kit = new UiKit();
        var image = kit.Image("Icon", Vector2.Zero, new Vector2(200f, 100f));
        // A 50 by 50 sprite fits at the smaller ratio, min(200 / 50, 100 / 50) = 2, and becomes
        // 100 by 100. The spare width of 100 is shared out by the centred pivot: 440 + 50 = 490.
        image.Sprite = new Sprite(Picture(50, 50));
        image.PreserveAspect = true;
        kit.Frame();
        Assert.Equal(Rect.MinMax(490f, 910f, 590f, 1010f), Only(kit.Ui.DrawList).Box);
    }

    [Fact]
    public void Effects_reach_children_raw_images_show_render_textures_and_commands_batch()
    {
        var kit = new UiKit();
        var card = kit.Image("Card", Vector2.Zero, new Vector2(300f, 300f));
        // The effect sits on the card alone; the badge below it has none of its own and must take
        // it over.
        var effect = card.SceneObject.AddComponent<ImageEffect>();
        effect.GreyTone = 1f;
        effect.FlashColor = Color.Red;
        effect.FlashAmount = 0.25f;
        kit.Image("Badge", Vector2.Zero, new Vector2(50f, 50f), card.RectTransform);
        var camera = new RenderTexture(64, 64);
        var raw = kit.Rect("View", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f)).SceneObject.AddComponent<RawImage>();
        raw.RenderTexture = camera;
        raw.UvRect = new Rect(0f, 0f, 0.5f, 1f);
        kit.Image("Plain1", Vector2.Zero, new Vector2(10f, 10f));
        kit.Image("Plain2", Vector2.Zero, new Vector2(10f, 10f));
        kit.Frame();

        var commands = kit.Ui.DrawList.Commands;
        // Neighbours in draw order share a command while texture and effect agree: card with
        // badge, then the render texture by itself, then the two plain images.
        Assert.Equal(3, commands.Length);
        Assert.Equal(2, commands[0].QuadCount);
        Assert.Equal(1f, commands[0].GreyTone);
        Assert.Equal(0.25f, commands[0].FlashAmount);
        Assert.Equal(UiTextureKind.RenderTexture, commands[1].Kind);
        Assert.Same(camera, commands[1].RenderTexture);
        // Quad 2 is the raw image, after card and badge. Its far corner shows that UvRect limits
        // the picture to the left half.
        Assert.Equal(new Vector2(0.5f, 1f), kit.Ui.DrawList.Quads[2].Uv2);
        Assert.Equal(2, commands[2].QuadCount);
        // The effect ends with the card's children and does not leak to objects drawn later.
        Assert.Equal(0f, commands[2].GreyTone);
    }

    [Fact]
    public void A_graphic_that_throws_is_logged_once_and_the_rest_still_draws()
    {
        var kit = new UiKit();
        // Comes before "Fine" in the scene, so its exception strikes before the other graphic has
        // been drawn.
        kit.Rect("Broken", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f)).SceneObject.AddComponent<Broken>();
        kit.Image("Fine", Vector2.Zero, new Vector2(10f, 10f));
        using var capture = Log.Capture();
        kit.Frame();
        // The second frame meets the same broken graphic again, and the log must still hold a
        // single error.
        kit.Frame();
        Assert.Equal(1, kit.Ui.DrawList.QuadCount);
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Sprites_cut_from_a_sheet_count_from_the_top_left()
    {
        var sprites = Sprite.Grid(Picture(64, 32), 4, 2);
        Assert.Equal(8, sprites.Length);
        // Cells are 16 by 16 and numbered from the top row, while the rectangles measure y from
        // the bottom: cell 0 lies at y = 16, and cell 5, second row and second column, at (16, 0).
        Assert.Equal(new Rect(0f, 16f, 16f, 16f), sprites[0].Rect);
        Assert.Equal(new Rect(16f, 0f, 16f, 16f), sprites[5].Rect);
        // The rectangle would end at 4 + 8 = 12 in a texture 8 wide.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(Picture(8, 8), new Rect(4f, 4f, 8f, 8f)));
        // Two facing borders of 5 need 10 pixels where there are 8.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(Picture(8, 8), border: new Vector4(5f, 0f, 5f, 0f)));
    }

    [Theory]
    [InlineData(128, 7)]
    [InlineData(250, 6)]
    [InlineData(333, 11)]
    public void A_sheet_that_does_not_divide_evenly_still_cuts_into_cells_that_tile_it(int size, int cells)
    {
        var sprites = Sprite.Grid(Picture(size, size), cells, cells);
        // The first cell must touch the sheet's top-left corner and the last its bottom-right, so
        // no strip is left over although, for example, 128 / 7 is not whole.
        Assert.Equal(new Vector2(0f, size), new Vector2(sprites[0].Rect.XMin, sprites[0].Rect.YMax));
        var last = sprites[^1].Rect;
        Assert.Equal(new Vector2(size, 0f), new Vector2(last.XMax, last.YMin));
        // Neighbours meet edge to edge.
        Assert.Equal(sprites[0].Rect.XMax, sprites[1].Rect.XMin);
        // Index cells is the first cell of the second row. The edges are compared without
        // tolerance, so neighbours must arrive at exactly the same number.
        Assert.Equal(sprites[0].Rect.YMin, sprites[cells].Rect.YMax);
    }

    /// <summary>
    /// Half the cross product of two sides, made positive so that winding does not matter: (0, 0),
    /// (200, 0), (200, 100) gives 20000 / 2 = 10000.
    /// </summary>
    private static float Area(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;

    private sealed class Broken : Graphic
    {
        /// <summary>
        /// Throws before adding a quad, so the one quad counted in the test belongs to the other
        /// image.
        /// </summary>
        protected internal override void Populate(UiDrawContext context) => throw new InvalidOperationException("no picture");
    }
}
