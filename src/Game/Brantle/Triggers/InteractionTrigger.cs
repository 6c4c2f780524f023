using Engine.Core;
using Engine.Logging;
using Engine.Physics;

namespace Brantle;

/// <summary>A trigger volume that passes the physics enter and exit contacts of colliders on its mask's layers on as events.</summary>
public class InteractionTrigger : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    /// <summary>The layers that may interact.</summary>
    public int interactionMask;

    /// <summary>The volume that <see cref="SetInteractable"/>, <see cref="Show"/> and <see cref="Hide"/> switch.</summary>
    public Collider? trigger;

    public event Action<Collider>? OnZoneEnterE;

    public event Action<Collider>? OnZoneExitE;

    public virtual void OnTriggerEnter(Collider other)
    {
        if (PassesLayerTest(other))
            InvokeOnEnter(other);
    }

    public virtual void OnTriggerExit(Collider other)
    {
        if (PassesLayerTest(other))
            InvokeOnExit(other);
    }

    public virtual void Show() => SetInteractable(true);

    public virtual void Hide() => SetInteractable(false);

    public void SetInteractable(bool on)
    {
        if (trigger is null)
        {
            Log.Error($"{this} has no trigger collider to switch.");
            return;
        }

        trigger.Enabled = on;
    }

    protected void InvokeOnEnter(Collider col) => OnZoneEnterE?.Invoke(col);

    protected void InvokeOnExit(Collider col) => OnZoneExitE?.Invoke(col);

    // A bit test, so the top layer (the mask's sign bit) counts like any other.
    protected bool PassesLayerTest(Collider col) => Layers.Contains(interactionMask, col.SceneObject.Layer);
}
