using Engine.Animation;
using Engine.Core;
using Engine.Templates;

namespace Vellox;

/// <summary>The player's aiming rig: plays its reload when shown and its victory gesture when the match is won.</summary>
public sealed class AnimatorAiming : Component
{
    public const string ReloadState = "Reload";
    public const string VictoryTrigger = "Victory";

    [Serialized] internal Animator? _animator;

    public Animator? Animator => _animator;

    public void Victory() => _animator?.SetTrigger(VictoryTrigger);

    protected override void OnEnable()
    {
        _animator ??= GetComponent<Animator>();
        if (_animator is null)
            return;
        _animator.KeepStateOnDisable = true;
        _animator.Play(ReloadState);
    }
}
