using System.Numerics;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A shape that collides, while it is enabled on an active object. It belongs to the nearest enabled
/// <see cref="Rigidbody"/> on its object or above it; without one it is static. Its layer is its object's.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    internal PhysicsWorld? Physics;

    /// <summary>The body its shapes are on: its rigid body's, or a static one of its own.</summary>
    internal PhysicsBody? Body;

    internal readonly List<RigidBodyShape> Shapes = [];

    /// <summary>Order of registration, for results that must come out the same on every run.</summary>
    internal int Id;

    internal int QueryStamp;
    internal int CachedLayer;
    internal bool CachedTrigger;

    // For colliders below their body's object: where they sat in the body's frame when the shapes were made.
    internal int SyncedVersion = -1;
    internal Matrix4x4 SyncedRelativePose;
    internal Transform? SyncedParent;
    internal bool WarnedConcave;

    /// <summary>A trigger reports overlaps to trigger handlers and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            Physics?.OnColliderChanged(this, contactsChange: true);
        }
    }

    /// <summary>The body this collider moves with, or null when it is static or not in the simulation.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            Physics?.Flush();
            return Body?.Rigidbody;
        }
    }

    /// <summary>The world-space box around the collider; empty (zero size at the object's position) while it is not in the simulation.</summary>
    public Bounds Bounds
    {
        get
        {
            Physics?.Flush();
            if (Shapes.Count == 0)
                return new Bounds(Transform.Position, Transform.Position);
            var box = Shapes[0].WorldBoundingBox;
            for (var i = 1; i < Shapes.Count; i++)
            {
                var next = Shapes[i].WorldBoundingBox;
                JBoundingBox.CreateMerged(box, next, out box);
            }

            return new Bounds(box.Min.ToEngine(), box.Max.ToEngine());
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when it is inside (or the collider is not in the simulation).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        Physics?.PrepareQuery();
        if (Shapes.Count == 0)
            return position;
        var point = SupportPrimitives.CreatePoint();
        var p = position.ToJ();
        var best = position;
        var bestDistance = float.PositiveInfinity;
        foreach (var shape in Shapes)
        {
            if (!shape.Distance(point, JQuaternion.Identity, p, out _, out var onShape, out _, out var distance))
                return position;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = onShape.ToEngine();
            }
        }

        return best;
    }

    /// <summary>Adds this collider's geometry, placed by <paramref name="toBody"/> (collider space to the body's frame), to the parts of its body.</summary>
    internal abstract void AddParts(List<ShapePart> parts, in Matrix4x4 toBody, bool staticBody);

    /// <summary>Called by subclasses when their geometry changed.</summary>
    protected void GeometryChanged() => Physics?.OnColliderChanged(this, contactsChange: false);

    protected internal override void OnEnable()
    {
        if (World is not { } world)
            return;
        Physics = PhysicsWorld.Of(world);
        Physics.AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        Physics?.RemoveCollider(this);
        Physics = null;
    }
}

public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>The box's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>The box's full size in the object's local space (scaled with the object).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            GeometryChanged();
        }
    }

    internal override void AddParts(List<ShapePart> parts, in Matrix4x4 toBody, bool staticBody) =>
        ShapeParts.AddBox(parts, this, _center, _size, toBody);
}

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>The radius in local space; scaled by the object's largest scale.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            GeometryChanged();
        }
    }

    internal override void AddParts(List<ShapePart> parts, in Matrix4x4 toBody, bool staticBody) =>
        ShapeParts.AddSphere(parts, this, _center, _radius, toBody);
}

public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            GeometryChanged();
        }
    }

    /// <summary>The whole length from tip to tip, the round ends included; below twice the radius it is a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            GeometryChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            GeometryChanged();
        }
    }

    internal override void AddParts(List<ShapePart> parts, in Matrix4x4 toBody, bool staticBody) =>
        ShapeParts.AddCapsule(parts, this, _center, _radius, _height, _direction, toBody);
}

/// <summary>
/// A collider made from a mesh: its convex hull, or (for static colliders only) its triangles as they are.
/// A non-convex mesh on a rigid body collides as its hull, with a warning.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Rendering.Mesh? _mesh;
    private bool _convex;

    public Rendering.Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            GeometryChanged();
        }
    }

    public bool Convex
    {
        get => _convex;
        set
        {
            _convex = value;
            GeometryChanged();
        }
    }

    internal override void AddParts(List<ShapePart> parts, in Matrix4x4 toBody, bool staticBody)
    {
        if (_mesh is null || _mesh.VertexCount == 0)
            return;
        if (!_convex && staticBody)
        {
            ShapeParts.AddTriangles(parts, this, _mesh.Positions, _mesh.Triangles, toBody);
            return;
        }

        if (!_convex && !WarnedConcave)
        {
            WarnedConcave = true;
            Logging.Log.Warning($"{this}: a rigid body cannot carry a non-convex mesh; it collides as the mesh's convex hull.");
        }

        ShapeParts.AddHull(parts, this, _mesh.Positions, toBody);
    }
}
