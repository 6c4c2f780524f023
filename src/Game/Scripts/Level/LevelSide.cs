using Engine.Core;

namespace Vellox;

/// <summary>One side of a level: its cover points and the veil shown while the other side counts down.</summary>
public sealed class LevelSide : Component
{
    /// <summary>
    /// The layer of the cover volumes (the children of <see cref="Covers"/>): the hiding opponent's cover search casts
    /// against it alone. Bullets do not see it; each cover's visible pieces stand on the default layer beside it.
    /// </summary>
    public const int CoverLayer = GameLayers.Cover;

    public Transform? Covers;
    public VeilController? Veil;
}
