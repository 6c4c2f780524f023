using Engine.Tweens;

namespace Engine.UI;

/// <summary>Tweens of UI elements; each has its element as the kill target.</summary>
public static class UITweens
{
    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration) =>
        Tween.To(image, static i => i.FillAmount, static (i, v) => i.FillAmount = v, end, duration);
}
