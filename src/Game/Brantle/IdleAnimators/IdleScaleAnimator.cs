using System.Numerics;
using Engine.Logging;
using Engine.Tweens;

namespace Brantle.IdleAnimators;

/// <summary>Breathes a model's scale to <see cref="amplitude"/> and back, forever.</summary>
public sealed class IdleScaleAnimator : IdleAnimator
{
    public Vector3 amplitude = new(1.1f, 1.1f, 1.1f);

    /// <summary>The seconds of one swing.</summary>
    public float frequency = 2f;

    public Ease ease = Ease.InOutCubic;

    // A loop killed from outside (say by a kill of the model's tweens) is gone, so it counts as none.
    private Tweener<Vector3> idleTween;

    public bool IsPlaying => idleTween.IsActive;

    public override void Play()
    {
        if (idleTween.IsActive)
            return;
        if (model is null)
        {
            Log.Error($"{this} has no model to animate.");
            return;
        }

        idleTween = model.TweenScale(amplitude, frequency).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Ends the loop and leaves the scale wherever it was.</summary>
    public override void Stop()
    {
        // An endless loop has no end to jump to, so asking for completion leaves it where it is.
        idleTween.Kill(complete: true);
        idleTween = default;
    }

    protected override void OnDestroy() => Stop();
}
