using Engine.Core;
using Engine.Logging;
using Engine.Tweens;
using Engine.UI;

namespace Brantle.UI;

/// <summary>A progress bar: an image whose fill amount, 0 to 1, shows the progress.</summary>
public sealed class ProgressUI : Component
{
    public Image? fullBar;

    /// <summary>Shows <paramref name="progress"/> at once; a running fill stops where it is first, without completing.</summary>
    public void SetProgress(float progress)
    {
        if (Bar() is not { } bar)
            return;
        Tween.Kill(bar);
        bar.FillAmount = progress;
    }

    /// <summary>Fills or drains to <paramref name="progress"/> from wherever the bar is now.</summary>
    public void SetProgress(float progress, float duration, Ease fillEase)
    {
        if (Bar() is not { } bar)
            return;
        Tween.Kill(bar);
        bar.TweenFillAmount(progress, duration).SetEase(fillEase);
    }

    private Image? Bar()
    {
        if (fullBar is null)
            Log.Error($"{this} has no fullBar image.");
        return fullBar;
    }
}
