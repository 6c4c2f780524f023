using System.Collections;
using System.Numerics;
using Brantle.IdleAnimators;
using Brantle.UI;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Engine.Routines;
using Engine.Tweens;

namespace Brantle;

/// <summary>
/// Fills a progress bar while a collider stays inside and raises its enter event when the bar is full; when everyone
/// has left before that, the bar drains. One fill runs at a time. Shows and hides by scaling its model.
/// </summary>
public class DelayedTrigger : InteractionTrigger
{
    public Transform? mainModel;
    public Transform? bounceModel;

    /// <summary>How long a collider must stay, in seconds.</summary>
    public float triggerDuration = 1f;

    public ProgressUI? progressUI;
    public Ease fillEase = Ease.InCubic;
    public float drainDuration = 0.25f;
    public Ease drainEase = Ease.OutCubic;
    public float punchPower = 0.025f;
    public float punchDuration = 0.5f;
    public int punchVibrato = 10;
    public float showHideDuration = 0.25f;
    public Ease showEase = Ease.OutBack;
    public Ease hideEase = Ease.InBack;
    public IdleAnimator?[] idleAnimators = [];

    private Routine? _delayedInvoke;

    // Counts the entries that started a fill, while every passing exit lowers it, so a late
    // visitor's exit can end the fill of the one who started it.
    private int interactors;
    private bool isShown = true;

    public int Interactors => interactors;

    public bool IsShown => isShown;

    public bool IsFilling => _delayedInvoke is { IsRunning: true };

    public override void OnTriggerEnter(Collider other)
    {
        if (!PassesLayerTest(other) || IsFilling)
            return;
        interactors++;
        _delayedInvoke = StartRoutine(DelayedInvoke(other));
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!PassesLayerTest(other))
            return;
        interactors = Math.Max(0, interactors - 1);
        if (interactors == 0 && IsFilling)
        {
            StopRoutine(_delayedInvoke);
            _delayedInvoke = null;
            Bar()?.SetProgress(0f, drainDuration, drainEase);
        }

        InvokeOnExit(other);
    }

    public override void Show()
    {
        if (isShown)
            return;
        isShown = true;
        Bar()?.SetProgress(0f);
        TriggerModels.Scale(this, mainModel, Vector3.One, showHideDuration, showEase);
    }

    public override void Hide()
    {
        if (!isShown)
            return;
        isShown = false;
        TriggerModels.Scale(this, mainModel, Vector3.Zero, showHideDuration, hideEase);
    }

    public void Bounce() => TriggerModels.Bounce(this, bounceModel, punchPower, punchDuration, punchVibrato);

    public void TurnIdle(bool on) => TriggerModels.TurnIdle(this, idleAnimators, on);

    protected override void OnDestroy() => TriggerModels.KillOwned(this);

    private IEnumerator DelayedInvoke(Collider col)
    {
        if (Bar() is { } bar)
        {
            bar.SetProgress(0f);
            bar.SetProgress(1f, triggerDuration, fillEase);
        }

        yield return Wait.Seconds(triggerDuration);
        Bounce();
        _delayedInvoke = null;
        InvokeOnEnter(col);
    }

    private ProgressUI? Bar()
    {
        if (progressUI is null)
            Log.Error($"{this} has no progressUI to fill.");
        return progressUI;
    }
}
