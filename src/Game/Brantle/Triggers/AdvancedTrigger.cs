using System.Collections;
using System.Numerics;
using Brantle.IdleAnimators;
using Engine.Core;
using Engine.Physics;
using Engine.Routines;
using Engine.Tweens;

namespace Brantle;

/// <summary>
/// Raises its enter event once a collider has stayed inside for <see cref="triggerDelay"/> seconds, or at once when
/// told that it stopped moving. It times one collider at a time; shows and hides by scaling its model.
/// </summary>
public class AdvancedTrigger : InteractionTrigger
{
    public Transform? mainModel;
    public Transform? bounceModel;
    public float triggerDelay = 2f;
    public float showHideDuration = 0.25f;
    public Ease showEase = Ease.OutBack;
    public Ease hideEase = Ease.InBack;
    public bool doBounceOnTriggered;
    public float punchPower = 0.1f;
    public float punchDuration = 0.5f;
    public int punchVibrato = 10;
    public IdleAnimator?[] idleAnimators = [];

    private Routine? _triggerDelay;
    private Collider? enteredCollider;
    private bool isShown = true;

    /// <summary>The collider being timed or already fired for; null when none is inside (a destroyed one counts as none).</summary>
    public Collider? EnteredCollider => enteredCollider is { IsAlive: true } ? enteredCollider : null;

    public bool IsShown => isShown;

    public bool IsTiming => _triggerDelay is { IsRunning: true };

    public override void OnTriggerEnter(Collider other)
    {
        if (!PassesLayerTest(other) || EnteredCollider is not null)
            return;
        enteredCollider = other;
        ClearConditions();
        _triggerDelay = StartRoutine(TriggerDelay());
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!PassesLayerTest(other))
            return;
        ClearConditions();
        InvokeOnExit(other);
        enteredCollider = null;
    }

    public override void Show()
    {
        if (isShown)
            return;
        isShown = true;
        TriggerModels.Scale(this, mainModel, Vector3.One, showHideDuration, showEase);
    }

    public override void Hide()
    {
        if (!isShown)
            return;
        isShown = false;
        TriggerModels.Scale(this, mainModel, Vector3.Zero, showHideDuration, hideEase);
    }

    /// <summary>Fires the enter event now for the collider inside, without waiting out the delay.</summary>
    public void OnMovementStopped() => Fire();

    /// <summary>Stops the running delay, if any.</summary>
    public void ClearConditions()
    {
        if (_triggerDelay is null)
            return;
        StopRoutine(_triggerDelay);
        _triggerDelay = null;
    }

    public void Bounce() => TriggerModels.Bounce(this, bounceModel, punchPower, punchDuration, punchVibrato);

    public void TurnIdle(bool on) => TriggerModels.TurnIdle(this, idleAnimators, on);

    protected override void OnDestroy() => TriggerModels.KillOwned(this);

    private IEnumerator TriggerDelay()
    {
        yield return Wait.Seconds(triggerDelay);
        _triggerDelay = null;
        Fire();
    }

    private void Fire()
    {
        ClearConditions();
        // Nothing inside, nothing to report: subscribers are promised a collider.
        if (EnteredCollider is not { } entered)
        {
            enteredCollider = null;
            return;
        }

        if (doBounceOnTriggered)
            Bounce();
        InvokeOnEnter(entered);
    }
}
