using System.Numerics;
using Engine.Core;
using Engine.Logging;

namespace Engine.UI;

/// <summary>How an <see cref="AspectRatioFitter"/> keeps its rectangle's shape.</summary>
public enum AspectMode
{
    /// <summary>Leaves the rectangle alone.</summary>
    None,

    /// <summary>The width stays; the height follows it.</summary>
    WidthControlsHeight,

    /// <summary>The height stays; the width follows it.</summary>
    HeightControlsWidth,

    /// <summary>As large as fits inside the parent, centred on it (letterboxed).</summary>
    FitInParent,

    /// <summary>As small as covers the whole parent, centred on it (cropped by a mask, if any).</summary>
    EnvelopeParent,
}

/// <summary>
/// Keeps its rectangle at <see cref="AspectRatio"/> (width over height), so a picture of any shape, such as a
/// downloaded avatar, is shown unstretched. Applied by the layout pass every frame, after the parent is placed.
/// </summary>
public sealed class AspectRatioFitter : Component
{
    private float _aspectRatio = 1f;

    public AspectMode AspectMode { get; set; }

    /// <summary>Width over height; must be positive and finite.</summary>
    public float AspectRatio
    {
        get => _aspectRatio;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "An aspect ratio is a positive, finite width over height.");
            _aspectRatio = value;
        }
    }

    internal void Fit()
    {
        if (AspectMode == AspectMode.None || GetComponent<RectTransform>() is not { } rt)
            return;
        switch (AspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, rt.Rect.Width / _aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, rt.Rect.Height * _aspectRatio);
                break;
            default:
                FitParent(rt, envelope: AspectMode == AspectMode.EnvelopeParent);
                break;
        }
    }

    private void FitParent(RectTransform rt, bool envelope)
    {
        if (rt.ParentRect is not { } parent)
            return;
        var area = parent.Rect.Size;
        // The parent is wider than the ratio: fitting is bound by its height, enveloping by its width.
        var wider = area.X > area.Y * _aspectRatio;
        var size = wider != envelope
            ? new Vector2(area.Y * _aspectRatio, area.Y)
            : new Vector2(area.X, area.X / _aspectRatio);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = size - area;
    }
}

/// <summary>
/// Told when its object's rectangle has changed size (a new window size, anchors, a layout group), so a component
/// can size what depends on it, such as a grid's cells. Checked by the layout pass each frame; the size a component
/// first sees is taken as it is, without a call.
/// </summary>
public interface IRectTransformDimensionsChangeHandler
{
    void OnRectTransformDimensionsChange();
}

internal static class DimensionsChange
{
    internal static void Check(RectTransform rt, SceneObject obj)
    {
        var size = rt.Rect.Size;
        if (!rt.SizeSeen)
        {
            rt.SizeSeen = true;
            rt.SeenSize = size;
            return;
        }

        if (rt.SeenSize == size)
            return;
        rt.SeenSize = size;
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is not IRectTransformDimensionsChangeHandler handler || obj.GetComponentAt(i) is { Enabled: false })
                continue;
            try
            {
                handler.OnRectTransformDimensionsChange();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"A size-change handler on '{obj.Name}' failed");
            }
        }
    }
}
