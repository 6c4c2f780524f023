/*
 * Lays out a small canvas over a camera that clears to blue, runs window frames and checks pixels
 * of the picture read back. Box makes images from pixel rectangles measured from the bottom-left
 * corner, and Pixel takes the same coordinates and turns them into an index of the top-first
 * buffer, so layout and checks use the same numbers. The UI pass has to be attached to the world
 * before the frames run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop.UI;
using Engine.Rendering;
using Engine.UI;
using Color = Engine.Mathematics.Color;

namespace Desktop.Tests;

/// <summary>
/// The UI pass draws the canvas over the 3D picture where layout put it: y up from the bottom of the window,
/// clipped by masks, grey-toned by image effects, and text from the glyph atlas.
/// </summary>
[Collection("Raylib window")]
public class UiPassTests
{
    /// <summary>
    /// Both the window's edge and the row length Pixel counts with, so the two cannot drift apart.
    /// </summary>
    private const int Size = 160;

    [NeedsDisplayFact]
    public void The_canvas_lands_over_the_scene_clipped_toned_and_with_its_text()
    {
        using var gpu = GpuWindow.Open(Size, Size, "ui pass");
        var world = gpu.DrawingWorld();
        using var pass = RaylibUiPass.Attach(world, gpu.Backend);
        var eye = world.CreateObject("eye").AddComponent<Camera>();
        eye.ClearFlags = CameraClearFlags.SolidColor;
        eye.ClearColor = new Color(0f, 0f, 1f);

        var canvas = world.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        // With a constant pixel size one canvas unit is one pixel, which is what lets the
        // rectangles below be checked at their own coordinates.
        canvas.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;

        // Pixel rectangles from the bottom-left corner, y up.
        Box(canvas, 0, 0, 80, 80).Color = new Color(1f, 0f, 0f);
        var mask = Box(canvas, 100, 100, 40, 40);
        // Fully transparent, so the mask's own image adds no colour and the green can only come
        // from its child.
        mask.Color = new Color(0f, 0f, 0f, 0f);
        mask.SceneObject.AddComponent<RectMask>();
        // Placed from the mask's corner, so it spans 90 to 150 on the canvas while the mask keeps
        // 100 to 140. Pixel (95, 120) is therefore inside the box but cut away, and must show the
        // scene.
        var clipped = Box(mask.SceneObject, -10, -10, 60, 60);
        clipped.Color = new Color(0f, 1f, 0f);
        var toned = Box(canvas, 10, 110, 40, 40);
        toned.Color = new Color(1f, 0f, 0f);
        toned.SceneObject.AddComponent<ImageEffect>().GreyTone = 1f;
        var label = new SceneObject("label");
        label.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = label.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(90f, 10f);
        rect.SizeDelta = new Vector2(70f, 60f);
        var text = label.AddComponent<Text>();
        // The full block character fills its cell, so the label's centre, (90 + 70 / 2, 10 + 60 /
        // 2) = (125, 40), is covered whatever the font's letter shapes are.
        text.Content = "\u2588";
        text.FontSize = 48f;
        text.Color = Color.White;
        text.Alignment = TextAlignment.Center;
        text.VerticalAlignment = TextVerticalAlignment.Middle;

        GpuWindow.ScreenFrame(world, Size, Size);
        // Only this second frame is checked; the picture the first one returns is dropped.
        var rgba = GpuWindow.ScreenFrame(world, Size, Size);

        AssertPixel(rgba, 40, 40, "the red box", (255, 0, 0));
        AssertPixel(rgba, 70, 100, "the scene between the boxes", (0, 0, 255));
        AssertPixel(rgba, 120, 120, "the green box inside its mask", (0, 255, 0));
        AssertPixel(rgba, 95, 120, "the green box outside its mask", (0, 0, 255));
        var (r, g, b) = Pixel(rgba, 30, 130);
        // Near-equal channels mean grey; untouched red would differ by 255. The range also rules
        // out a box drawn black or white.
        Assert.True(Math.Abs(r - g) < 8 && Math.Abs(g - b) < 8 && r is > 30 and < 200, $"the grey-toned box: {r}, {g}, {b}");
        (r, g, b) = Pixel(rgba, 125, 40);
        Assert.True(r > 230 && g > 230 && b > 230, $"the full block glyph: {r}, {g}, {b}");
    }

    private static Image Box(SceneObject parent, float x, float y, float width, float height)
    {
        var obj = new SceneObject("box");
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        // Anchors and pivot at zero measure from the parent's bottom-left corner to the box's own,
        // so x and y can be read as plain pixel offsets.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return obj.AddComponent<Image>();
    }

    private static void AssertPixel(byte[] rgba, int x, int y, string what, (int R, int G, int B) expected)
    {
        var (r, g, b) = Pixel(rgba, x, y);
        Assert.True(Math.Abs(r - expected.R) < 12 && Math.Abs(g - expected.G) < 12 && Math.Abs(b - expected.B) < 12,
            $"{what} at ({x}, {y}): {r}, {g}, {b}");
    }

    /// <summary>A pixel by UI coordinates: the read-back's rows run from the top.</summary>
    private static (int R, int G, int B) Pixel(byte[] rgba, int x, int y)
    {
        // Flips the row: y = 0 is the last row, 159, and (40, 40) starts at (119 * 160 + 40) * 4 =
        // 76320.
        var k = ((Size - 1 - y) * Size + x) * 4;
        return (rgba[k], rgba[k + 1], rgba[k + 2]);
    }
}
