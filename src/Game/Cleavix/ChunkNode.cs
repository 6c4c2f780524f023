using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Cleavix;

/// <summary>One chunk of a pre-fractured prop.</summary>
public sealed class ChunkNode : Component
{
    /// <summary>The chunk has been knocked loose.</summary>
    public bool IsBroken { get; private set; }

    /// <summary>The force of the last break, for effects that follow it.</summary>
    public Vector3 LastBreakForce { get; private set; }

    /// <summary>Knocks the chunk loose: its body turns dynamic and takes the force at the point as one push.</summary>
    public void Break(Vector3 force, Vector3 hitPoint)
    {
        IsBroken = true;
        LastBreakForce = force;
        if (GetComponent<Rigidbody>() is not { } body)
            return;
        body.IsKinematic = false;
        body.Constraints = RigidbodyConstraints.None;
        body.WakeUp();
        body.AddForceAtPosition(force, hitPoint, ForceMode.Impulse);
    }
}
