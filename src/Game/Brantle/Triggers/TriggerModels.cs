/*
 * Runs the punch, scale and idle animations for AdvancedTrigger and DelayedTrigger, which pass
 * themselves in as the owner. Bounce and Scale first finish what is running on the transform, then
 * start a tween that carries the owner as its id. KillOwned, called from the triggers' OnDestroy,
 * ends tweens by that id. No state is kept here, and a missing model is logged and skipped.
 */
using System.Numerics;
using Brantle.IdleAnimators;
using Engine.Core;
using Engine.Logging;
using Engine.Tweens;

namespace Brantle;

/// <summary>The model animations the richer triggers share. Their tweens carry the trigger as id, so they end with it.</summary>
internal static class TriggerModels
{
    public static void Bounce(Component owner, Transform? bounceModel, float punchPower, float punchDuration, int punchVibrato)
    {
        if (bounceModel is null)
        {
            Log.Error($"{owner} has no bounceModel to bounce.");
            return;
        }

        // Completed rather than just stopped, so a punch cut short does not leave its half-way
        // scale as the base of the next.
        bounceModel.KillTweens(complete: true);
        bounceModel.TweenPunchScale(Vector3.One * punchPower, punchDuration, punchVibrato, 1f).SetId(owner);
    }

    public static void Scale(Component owner, Transform? mainModel, Vector3 end, float duration, Ease ease)
    {
        if (mainModel is null)
        {
            Log.Error($"{owner} has no mainModel to show or hide.");
            return;
        }

        mainModel.KillTweens(complete: true);
        mainModel.TweenScale(end, duration).SetEase(ease).SetId(owner);
    }

    public static void TurnIdle(Component owner, IdleAnimator?[]? idleAnimators, bool on)
    {
        // A null array is passed over silently, while an empty slot is logged and the remaining
        // animators are still switched.
        if (idleAnimators is null)
            return;
        foreach (var animator in idleAnimators)
        {
            if (animator is null)
                Log.Error($"{owner} has an empty slot among its idle animators.");
            else if (on)
                animator.Play();
            else
                animator.Stop();
        }
    }

    /// <summary>Stops what the owner left running on its models.</summary>
    public static void KillOwned(Component owner)
    {
        if (owner.World is { } world && world.Services.TryGet<TweenEngine>(out var tweens))
            tweens.Kill(owner);
    }
}
