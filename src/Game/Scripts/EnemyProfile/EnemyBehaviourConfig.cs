/*
 * Holds the tuning of one opponent behaviour as a loadable asset. The initial values apply
 * wherever nothing sets a field, as in the bare instance EnemyBehaviourProvider creates when the
 * default asset is missing.
 */
using System.Numerics;
using Engine.Resources;

namespace Vellox;

/// <summary>How an opponent behaves in one match: speeds, waits (minimum, maximum) and chances.</summary>
public sealed class EnemyBehaviourConfig : DataAsset
{
    public const string DefaultPath = "Opponents/Behaviour/Default";

    public float MoveSpeedMultiplier = 1.2f;
    public float ShootCooldown = 0.2f;
    public float AimSpeedOnTargetSeen = 8f;
    public float AimSpeedOnTargetNotSeen = 6f;
    public bool RememberLastSeenPosition = true;
    public Vector2 ShotCoverDelayOnAimed = new(0.5f, 1.5f);
    public Vector2 DelayAfterShootCover = new(1f, 2f);
    public Vector2 ShotPlayerDelayOnAimed = new(0.5f, 1f);
    public Vector2 DelayAfterShootPlayer = new(0.5f, 1f);
    public Vector2 RunDuration = new(0.25f, 1f);
    public float PanicMoveSpeedMultiplier = 0.75f;
    /// <summary>
    /// Without an initialiser both chances are 0 until an asset sets them.
    /// </summary>
    public float ChanceToWallhack;
    public float ChanceToExplosiveBarrel;
}
