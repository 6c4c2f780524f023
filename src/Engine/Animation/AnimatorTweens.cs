using Engine.Tweens;

namespace Engine.Animation;

/// <summary>Tweens of animators; each has its animator as the kill target.</summary>
public static class AnimatorTweens
{
    /// <summary>
    /// Tweens a layer's weight from where it stands. A layer the animator lacks warns once, as
    /// <see cref="Animator.SetLayerWeight"/> does, and the tween changes nothing.
    /// </summary>
    public static Tweener<float> TweenLayerWeight(this Animator animator, int layer, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(animator);
        return Tween.To(animator, a => a.GetLayerWeight(layer), (a, v) => a.SetLayerWeight(layer, v), end, duration);
    }
}
