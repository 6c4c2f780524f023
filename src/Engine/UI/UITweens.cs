/*
 * Animates single properties of UI elements by handing the tween engine an element, a getter, a
 * setter, an end value and a duration. The lambdas are static and receive the element as an
 * argument, so they capture nothing. End values are passed on without range checks.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Tweens;

namespace Engine.UI;

/// <summary>Tweens of UI elements; each has its element as the kill target.</summary>
public static class UITweens
{
    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration) =>
        Tween.To(image, static i => i.FillAmount, static (i, v) => i.FillAmount = v, end, duration);

    /// <summary>
    /// Group alpha multiplies down the tree when drawing, but raycasts ignore it: a group faded to
    /// 0 still takes pointers while BlocksRaycasts is set.
    /// </summary>
    public static Tweener<float> TweenFade(this CanvasGroup group, float end, float duration) =>
        Tween.To(group, static g => g.Alpha, static (g, v) => g.Alpha = v, end, duration);

    /// <summary>
    /// Writes alpha too, so it competes with a TweenFade running on the same graphic.
    /// </summary>
    public static Tweener<Color> TweenColor(this Graphic graphic, Color end, float duration) =>
        Tween.To(graphic, static g => g.Color, static (g, v) => g.Color = v, end, duration);

    /// <summary>Tweens the colour's alpha alone.</summary>
    public static Tweener<float> TweenFade(this Graphic graphic, float end, float duration) =>
        Tween.To(graphic, static g => g.Color.A, static (g, v) => g.Color = g.Color.WithAlpha(v), end, duration);

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(rect, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, end, duration);

    /// <summary>
    /// Y is read again at each write, so an X and a Y tween can run together: at (10, 50), writing
    /// 20 gives (20, 50).
    /// </summary>
    public static Tweener<float> TweenAnchorPosX(this RectTransform rect, float end, float duration) =>
        Tween.To(rect, static r => r.AnchoredPosition.X, static (r, v) => r.AnchoredPosition = new Vector2(v, r.AnchoredPosition.Y), end, duration);

    public static Tweener<float> TweenAnchorPosY(this RectTransform rect, float end, float duration) =>
        Tween.To(rect, static r => r.AnchoredPosition.Y, static (r, v) => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, v), end, duration);

    /// <summary>Anchors are in parent sizes: a slide by (1, 0) moves a panel one parent width.</summary>
    public static Tweener<Vector2> TweenAnchorMin(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(rect, static r => r.AnchorMin, static (r, v) => r.AnchorMin = v, end, duration);

    /// <summary>
    /// To slide without stretching, move both anchors equally: min (0, 0) to (1, 0) with max (1, 1)
    /// to (2, 1).
    /// </summary>
    public static Tweener<Vector2> TweenAnchorMax(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(rect, static r => r.AnchorMax, static (r, v) => r.AnchorMax = v, end, duration);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(rect, static r => r.SizeDelta, static (r, v) => r.SizeDelta = v, end, duration);

    public static Tweener<float> TweenGreyTone(this ImageEffect effect, float end, float duration) =>
        Tween.To(effect, static e => e.GreyTone, static (e, v) => e.GreyTone = v, end, duration);

    /// <summary>
    /// FlashColor is left as it stands; at amount 0 it has no effect.
    /// </summary>
    public static Tweener<float> TweenFlashAmount(this ImageEffect effect, float end, float duration) =>
        Tween.To(effect, static e => e.FlashAmount, static (e, v) => e.FlashAmount = v, end, duration);
}
