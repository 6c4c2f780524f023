using System.Numerics;

namespace Vellox;

/// <summary>Anything apart from a body that a bullet or an explosion can hit.</summary>
public interface IHitable
{
    /// <param name="point">Where it was struck, in world space.</param>
    /// <param name="force">The force of the blow, in world space.</param>
    void Hit(Vector3 point, Vector3 force);
}
