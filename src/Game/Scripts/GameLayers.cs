using Engine.Core;
using Engine.Physics;

namespace Vellox;

/// <summary>The game's physics layers. Level geometry stays on the default layer.</summary>
public static class GameLayers
{
    /// <summary>Cover volumes of the levels: seen by the opponents' cover search, never by bullets or bodies.</summary>
    public const int Cover = 7;

    /// <summary>Body-part colliders of the characters (hit zones and ragdoll limbs).</summary>
    public const int Ragdoll = 8;

    /// <summary>Bullets: they find what they strike by casts, so this layer collides with nothing.</summary>
    public const int Bullet = 9;

    /// <summary>Pieces of breakable props.</summary>
    public const int Props = 10;

    /// <summary>The shooter's own rig, seen only from outside the scope.</summary>
    public const int ViewModel = 11;

    /// <summary>What a bullet's casts see: the level, props and body parts.</summary>
    public const int BulletHitMask = (1 << Layers.Default) | (1 << Ragdoll) | (1 << Props);

    /// <summary>Names the layers and keeps bullets and cover volumes out of every collision, in the calling flow's physics world.</summary>
    public static void Define()
    {
        Layers.Define(Cover, "Cover");
        Layers.Define(Ragdoll, "Ragdoll");
        Layers.Define(Bullet, "Bullet");
        Layers.Define(Props, "Props");
        Layers.Define(ViewModel, "ViewModel");
        for (var layer = 0; layer < Layers.Count; layer++)
        {
            Physics.IgnoreLayerCollision(Bullet, layer);
            Physics.IgnoreLayerCollision(Cover, layer);
        }
    }
}
