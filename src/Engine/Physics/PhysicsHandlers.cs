namespace Engine.Physics;

// Handlers are interfaces rather than virtuals on Component: the core stays free of physics, and the physics
// world finds a listener with one type test, so components that listen to nothing cost nothing.

/// <summary>Told when one of its object's colliders (or its body's) starts touching another, after the step.</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>Told when two colliders that touched no longer do (or one of them was switched off).</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}

/// <summary>Told once when a collider starts overlapping a trigger; both the trigger's side and the other's hear it.</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Told once when a collider that overlapped a trigger leaves it. Colliders switched off or destroyed inside raise nothing.</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}

/// <summary>Told, on the object that owns the joint, when one of its joints broke; the joint is destroyed right after.</summary>
public interface IJointBreakHandler
{
    /// <param name="breakForce">The load that broke it: a force in newtons, or a torque in newton-metres when the torque limit gave.</param>
    void OnJointBreak(float breakForce);
}
