using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Jitter2 shapes that know the collider they were made for, so a query hit or a broad-phase pair finds its
/// collider with one cast instead of a table lookup.
/// </summary>
internal interface IShapeLink
{
    Collider Collider { get; }
}

internal sealed class LinkedBox(Collider collider, JVector size) : BoxShape(size), IShapeLink
{
    public Collider Collider { get; } = collider;
}

internal sealed class LinkedSphere(Collider collider, float radius) : SphereShape(radius), IShapeLink
{
    public Collider Collider { get; } = collider;
}

internal sealed class LinkedCapsule(Collider collider, float radius, float length) : CapsuleShape(radius, length), IShapeLink
{
    public Collider Collider { get; } = collider;
}

internal sealed class LinkedHull(Collider collider, ReadOnlySpan<JVector> points) : PointCloudShape(points), IShapeLink
{
    public Collider Collider { get; } = collider;
}

internal sealed class LinkedTriangle(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IShapeLink
{
    public Collider Collider { get; } = collider;
}

internal sealed class LinkedTransformed(Collider collider, RigidBodyShape shape, JVector translation, JMatrix linear)
    : TransformedShape(shape, translation, linear), IShapeLink
{
    public Collider Collider { get; } = collider;
}

internal static class ShapeLink
{
    public static Collider? ColliderOf(IDynamicTreeProxy? proxy) => (proxy as IShapeLink)?.Collider;
}
