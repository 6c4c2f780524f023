using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Comparable rather than sorted with a comparer: List.Sort wraps a comparer in a new delegate on every call.
    private struct QueryHit : IComparable<QueryHit>
    {
        public Collider Collider;
        public float Distance;
        public Vector3 Point;
        public Vector3 Normal;

        public readonly int CompareTo(QueryHit other)
        {
            var c = Distance.CompareTo(other.Distance);
            return c != 0 ? c : Collider.Id.CompareTo(other.Collider.Id);
        }
    }

    // Jitter2 refuses spheres of no radius; one this small casts and overlaps as a point would, to a tenth of a millimetre.
    private const float PointRadius = 1e-4f;

    // Filters made once, so a query allocates nothing; they read the query's settings from these fields.
    private readonly DynamicTree.RayCastFilterPre _queryRayPre;
    private readonly DynamicTree.SweepCastFilterPre _querySweepPre;
    private readonly DynamicTree.RayCastFilterPost _rayFirst;
    private readonly DynamicTree.RayCastFilterPost _rayAll;
    private readonly DynamicTree.SweepCastFilterPost _sweepFirst;
    private readonly DynamicTree.SweepCastFilterPost _sweepAll;
    private readonly List<QueryHit> _hits = [];
    private int _queryMask;
    private bool _queryTriggers;
    private JVector _queryOrigin;
    private JVector _queryDirection;
    private float _queryRadius;
    private int _queryStamp;

    /// <summary>The first collider along a ray. A collider the ray starts inside is not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!BeginCast(origin, direction, maxDistance, 0f, layerMask, triggers, out var dir))
            return false;
        if (!_native.DynamicTree.RayCast(origin.ToJ(), dir, maxDistance, _queryRayPre, _rayFirst, out var proxy, out var normal, out var lambda))
            return false;
        hit = MakeHit(ShapeLink.ColliderOf(proxy)!, origin + dir.ToEngine() * lambda, normal.ToEngine(), lambda);
        return true;
    }

    /// <summary>Every collider along a ray, nearest first, as many as the buffer holds; returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0 || !BeginCast(origin, direction, maxDistance, 0f, layerMask, triggers, out var dir))
            return 0;
        _hits.Clear();
        _native.DynamicTree.RayCast(origin.ToJ(), dir, maxDistance, _queryRayPre, _rayAll, out _, out _, out _);
        return FinishCast(results);
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new RaycastHit[Math.Max(_colliders.Count, 1)];
        return buffer[..RaycastNonAlloc(origin, direction, buffer, maxDistance, layerMask, triggers)];
    }

    /// <summary>
    /// The first collider a sphere meets when swept along the direction. Colliders the sphere already overlaps
    /// where it starts are passed over (the all-hits cast reports them).
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!BeginCast(origin, direction, maxDistance, radius, layerMask, triggers, out var dir))
            return false;
        var o = origin.ToJ();
        if (!_native.DynamicTree.SweepCastSphere(_queryRadius, o, dir, maxDistance, _querySweepPre, _sweepFirst,
                out var proxy, out _, out var pointB, out var normal, out var lambda))
            return false;
        hit = MakeHit(ShapeLink.ColliderOf(proxy)!, pointB.ToEngine(), -normal.ToEngine(), lambda);
        return true;
    }

    /// <summary>
    /// Every collider a swept sphere meets, nearest first, as many as the buffer holds; returns how many were written.
    /// A collider the sphere overlaps where it starts is reported at distance 0, with the deepest point of the overlap
    /// and the direction that would push the sphere out. A cast of no length finds nothing.
    /// </summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0 || !BeginCast(origin, direction, maxDistance, radius, layerMask, triggers, out var dir))
            return 0;
        _hits.Clear();
        _native.DynamicTree.SweepCastSphere(_queryRadius, origin.ToJ(), dir, maxDistance, _querySweepPre, _sweepAll, out _, out _, out _, out _, out _);
        return FinishCast(results);
    }

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new RaycastHit[Math.Max(_colliders.Count, 1)];
        return buffer[..SphereCastNonAlloc(origin, radius, direction, buffer, maxDistance, layerMask, triggers)];
    }

    /// <summary>The colliders touching or inside a sphere, nearest first, as many as the buffer holds; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Span<Collider?> results,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!JitterMath.IsFinite(position))
            throw new ArgumentException($"Overlap at {position} is not finite.", nameof(position));
        if (!(radius >= 0f) || !float.IsFinite(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "An overlap radius is a finite number of zero or more.");
        if (results.Length == 0)
            return 0;
        BeginQuery(layerMask, triggers);
        _hits.Clear();
        _candidates.Clear();
        radius = MathF.Max(radius, PointRadius);
        var centre = position.ToJ();
        var box = new JBoundingBox(centre - new JVector(radius), centre + new JVector(radius));
        _native.DynamicTree.Query(_candidates, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var point = SupportPrimitives.CreatePoint();
        foreach (var proxy in _candidates)
        {
            if (!AcceptProxy(proxy) || proxy is not RigidBodyShape shape)
                continue;
            var body = shape.RigidBody;
            if (!NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, body.Orientation, centre, body.Position))
                continue;
            var distance = shape.Distance(point, JQuaternion.Identity, centre, out _, out _, out _, out var d) ? d : 0f;
            _hits.Add(new QueryHit { Collider = ShapeLink.ColliderOf(proxy)!, Distance = distance });
        }

        _candidates.Clear();
        var n = NearestPerCollider(results.Length);
        for (var i = 0; i < n; i++)
            results[i] = _hits[i].Collider;
        _hits.Clear();
        return n;
    }

    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new Collider?[Math.Max(_colliders.Count, 1)];
        var n = OverlapSphereNonAlloc(position, radius, buffer, layerMask, triggers);
        var found = new Collider[n];
        for (var i = 0; i < n; i++)
            found[i] = buffer[i]!;
        return found;
    }

    private bool BeginCast(Vector3 origin, Vector3 direction, float maxDistance, float radius, int layerMask, QueryTriggerInteraction triggers, out JVector dir)
    {
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction))
            throw new ArgumentException($"A cast from {origin} along {direction} is not finite.");
        if (!(radius >= 0f) || !float.IsFinite(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A cast radius is a finite number of zero or more.");
        dir = default;
        var length = direction.Length();
        if (!(maxDistance > 0f) || length < 1e-12f)
            return false;
        dir = (direction / length).ToJ();
        BeginQuery(layerMask, triggers);
        _queryOrigin = origin.ToJ();
        _queryDirection = dir;
        _queryRadius = MathF.Max(radius, PointRadius);
        return true;
    }

    /// <summary>Brings the simulation up to what game code has enabled and moved, as every query sees it.</summary>
    private int _querySyncStamp = -1;

    internal void PrepareQuery()
    {
        Flush();
        // Nothing moved since the last sync: every query of a frame after the first skips the walk over the bodies.
        if (AutoSyncTransforms && _world.TransformStamp != _querySyncStamp)
        {
            SyncMoved();
            _querySyncStamp = _world.TransformStamp;
        }
    }

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        PrepareQuery();
        _queryMask = layerMask;
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy) =>
        ShapeLink.ColliderOf(proxy) is { } c && Layers.Contains(_queryMask, c.SceneObject.Layer) && (_queryTriggers || !c.CachedTrigger);

    // Rays and first-hit sweeps pass over what they start inside; Jitter2 reports that at lambda 0.
    private static bool KeepFirstRay(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private static bool KeepFirstSweep(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    private bool CollectRay(DynamicTree.RayCastResult result)
    {
        if (result.Lambda > 0f)
        {
            _hits.Add(new QueryHit
            {
                Collider = ShapeLink.ColliderOf(result.Entity)!,
                Distance = result.Lambda,
                Point = (_queryOrigin + _queryDirection * result.Lambda).ToEngine(),
                Normal = result.Normal.ToEngine(),
            });
        }

        // Refusing every hit makes the tree visit them all.
        return false;
    }

    private bool CollectSweep(DynamicTree.SweepCastResult result)
    {
        var collider = ShapeLink.ColliderOf(result.Entity)!;
        if (result.Lambda > 0f)
        {
            _hits.Add(new QueryHit { Collider = collider, Distance = result.Lambda, Point = result.PointB.ToEngine(), Normal = -result.Normal.ToEngine() });
            return false;
        }

        // Overlapping at the start: Jitter2 gives no normal, so find the overlap's deepest point and way out.
        if (result.Entity is not RigidBodyShape shape)
            return false;
        var body = shape.RigidBody;
        var sphere = SupportPrimitives.CreateSphere(_queryRadius);
        var point = result.PointB;
        var normal = -_queryDirection;
        if (NarrowPhase.Collision(sphere, shape, JQuaternion.Identity, body.Orientation, _queryOrigin, body.Position,
                out _, out var onShape, out var n, out _))
        {
            point = onShape;
            // Jitter2's normal points from the sphere into the shape, whether the sphere's centre is outside it or inside.
            if (n.LengthSquared() > 1e-12f)
                normal = -JVector.Normalize(n);
        }

        _hits.Add(new QueryHit { Collider = collider, Distance = 0f, Point = point.ToEngine(), Normal = normal.ToEngine() });
        return false;
    }

    private int FinishCast(Span<RaycastHit> results)
    {
        var n = NearestPerCollider(results.Length);
        for (var i = 0; i < n; i++)
        {
            var h = _hits[i];
            results[i] = MakeHit(h.Collider, h.Point, h.Normal, h.Distance);
        }

        _hits.Clear();
        return n;
    }

    /// <summary>Sorts the hits nearest first and moves each collider's nearest, at most <paramref name="max"/> of them, to the front; returns how many.</summary>
    private int NearestPerCollider(int max)
    {
        var hits = CollectionsMarshal.AsSpan(_hits);
        hits.Sort();
        var stamp = ++_queryStamp;
        var n = 0;
        for (var i = 0; i < hits.Length && n < max; i++)
        {
            // Several shapes of one collider (a mesh's triangles) count once, at the nearest.
            var collider = hits[i].Collider;
            if (collider.QueryStamp == stamp)
                continue;
            collider.QueryStamp = stamp;
            hits[n++] = hits[i];
        }

        return n;
    }

    private static RaycastHit MakeHit(Collider collider, Vector3 point, Vector3 normal, float distance) => new()
    {
        Collider = collider,
        Rigidbody = collider.Body?.Rigidbody,
        Point = point,
        Normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : normal,
        Distance = distance,
    };
}
