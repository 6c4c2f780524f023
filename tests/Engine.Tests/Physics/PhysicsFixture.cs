/*
 * Supplies the scenes and the recorder that the physics tests share. The extension methods on
 * World create named objects with a collider, and a Rigidbody where the thing should move, then
 * hand back the component a test works with. Steps advances such a world, and a PhysicsListener
 * added to an object logs the callbacks that arrive meanwhile.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: a world with a floor, and bodies dropped onto it.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// Steps takes its length from the world's own FixedDeltaTime, so changing this constant does
    /// not change how Steps runs.
    /// </summary>
    public const float Step = 0.02f;

    public static World NewWorld() => new();

    /// <summary>A static slab whose top is at y = 0.</summary>
    public static BoxCollider Floor(this World world, float size = 40f)
    {
        var floor = world.CreateObject("floor");
        // The slab is 1 thick, so centring it at -0.5 makes it span -1 to 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public static Rigidbody Ball(this World world, Vector3 position, float radius = 0.5f, string name = "ball")
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        // The shape goes on before the body, so the Rigidbody is added to an object that already
        // has its collider.
        obj.AddComponent<SphereCollider>().Radius = radius;
        return obj.AddComponent<Rigidbody>();
    }

    public static Rigidbody Crate(this World world, Vector3 position, Vector3? size = null, string name = "crate")
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        // Vector3.One cannot be a default parameter value, so null stands for the unit cube.
        obj.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        return obj.AddComponent<Rigidbody>();
    }

    /// <summary>A static box collider with no body.</summary>
    public static BoxCollider Wall(this World world, Vector3 position, Vector3 size, string name = "wall", int layer = 0)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public static void Steps(this World world, int count)
    {
        // A count of zero or less runs no frame.
        for (var i = 0; i < count; i++)
            world.Tick(world.Time.FixedDeltaTime);
    }

    public static PhysicsWorld Physics(this World world) => PhysicsWorld.Of(world);
}

/// <summary>Writes every physics callback it gets into a journal, as "object:Kind(other)".</summary>
internal sealed class PhysicsListener : Component, ICollisionEnterHandler, ICollisionExitHandler, ITriggerEnterHandler, ITriggerExitHandler, IJointBreakHandler
{
    /// <summary>
    /// The list can be replaced, so several listeners may write to one journal and show the order
    /// of events across objects; the name prefix tells them apart.
    /// </summary>
    public List<string> Journal { get; set; } = [];
    public List<Collision> Enters { get; } = [];
    public List<float> Breaks { get; } = [];
    public Action<PhysicsListener>? OnEvent { get; set; }

    public void OnCollisionEnter(Collision collision)
    {
        // Stored before Note runs, so an OnEvent handler already finds the collision in Enters.
        Enters.Add(collision);
        Note($"CollisionEnter({collision.Collider.Name})");
    }

    public void OnCollisionExit(Collision collision) => Note($"CollisionExit({collision.Collider.Name})");

    public void OnTriggerEnter(Collider other) => Note($"TriggerEnter({other.Name})");

    public void OnTriggerExit(Collider other) => Note($"TriggerExit({other.Name})");

    public void OnJointBreak(float breakForce)
    {
        Breaks.Add(breakForce);
        Note("JointBreak");
    }

    /// <summary>
    /// The entry is written before OnEvent is raised, so a handler that reads the journal sees the
    /// event it is called for.
    /// </summary>
    private void Note(string what)
    {
        Journal.Add($"{Name}:{what}");
        OnEvent?.Invoke(this);
    }
}
