using Engine.Core;
using Engine.UI;

namespace Vellox;

/// <summary>Receives the rig's animation events by name and turns them into event lists.</summary>
public sealed class AnimatorEventListener : Component
{
    public UIEvent OnRifleEquip = new();
    public UIEvent OnRifleDisarm = new();
    public UIEvent OnDisarmComplete = new();

    public void EquipRifle() => OnRifleEquip.Invoke();

    public void DisarmRifle() => OnRifleDisarm.Invoke();

    public void DisarmComplete() => OnDisarmComplete.Invoke();
}
