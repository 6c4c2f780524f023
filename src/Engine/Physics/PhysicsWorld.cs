using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using World = Engine.Core.World;

namespace Engine.Physics;

/// <summary>
/// The physics of one world: a Jitter2 world stepped once per fixed step (in <see cref="FramePhase.Physics"/>,
/// after the fixed-step callbacks), the bodies and colliders of the world's scenes kept in step with their transforms,
/// collision, trigger and joint-break callbacks delivered on the main thread after each step, and the queries.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>
    /// Substeps per fixed step unless told otherwise. At a 0.02 s step a loaded wall of 300 welded pieces falls apart
    /// at 1 or 2 substeps and holds (within 9 mm) from 3; each substep more costs about 0.8 ms on 500 awake boxes.
    /// </summary>
    public const int DefaultSubstepCount = 3;

    private readonly World _world;
    private readonly JWorld _native;

    // Rigid bodies, parents before children, so writing poses back never moves a body already written.
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<PhysicsBody> _statics = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _unresolved = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<PhysicsBody> _dirty = [];
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    private readonly List<ShapePart> _parts = [];
    private readonly List<RigidBodyShape> _newShapes = [];
    private readonly List<Collider> _scratchColliders = [];
    private readonly List<Rigidbody> _scratchBodies = [];
    private readonly List<PhysicsBody> _interpolated = [];
    private readonly uint[] _collidesWith = new uint[Layers.Count];
    private bool _structureDirty;
    private int _nextColliderId;
    private int _nestedCount;
    private float _dampingStep;

    private PhysicsWorld(World world)
    {
        _world = world;
        _native = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = DefaultSubstepCount,
        };
        _native.BroadPhaseFilter = new PairFilter(this);
        _native.PreSubStep += OnPreSubStep;
        _native.IslandDeactivated += OnIslandDeactivated;
        Array.Fill(_collidesWith, uint.MaxValue);
        _queryRayPre = AcceptProxy;
        _querySweepPre = AcceptProxy;
        _rayFirst = KeepFirstRay;
        _rayAll = CollectRay;
        _sweepFirst = KeepFirstSweep;
        _sweepAll = CollectSweep;
        world.AddPhaseHandler(FramePhase.Physics, Step);
        world.AddPhaseHandler(FramePhase.Tweens, Interpolate);
    }

    /// <summary>Takes the physics out of its world and frees Jitter2's memory; a later <see cref="Of"/> makes a fresh one.</summary>
    public void Dispose()
    {
        if (_native.IsDisposed)
            return;
        _world.RemovePhaseHandler(FramePhase.Physics, Step);
        _world.RemovePhaseHandler(FramePhase.Tweens, Interpolate);
        if (_world.Services.TryGet<PhysicsWorld>(out var current) && ReferenceEquals(current, this))
            _world.Services.Remove<PhysicsWorld>();
        _native.Dispose();
    }

    /// <summary>The physics of a world, made on first use.</summary>
    public static PhysicsWorld Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w => new PhysicsWorld(w));
    }

    public Vector3 Gravity
    {
        get => _native.Gravity.ToEngine();
        set => _native.Gravity = value.ToJ();
    }

    /// <summary>
    /// Solver substeps per fixed step, for every body of the world. More substeps hold large jointed structures
    /// together at a cost that grows with everything awake.
    /// </summary>
    public int SubstepCount
    {
        get => _native.SubstepCount;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value), value, "At least one substep.");
            _native.SubstepCount = value;
        }
    }

    /// <summary>Solver iterations per substep (Jitter2's default is 6).</summary>
    public int SolverIterations
    {
        get => _native.SolverIterations.solver;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value), value, "At least one iteration.");
            _native.SolverIterations = (value, _native.SolverIterations.relaxation);
        }
    }

    /// <summary>Steps on Jitter2's worker threads. Off by default: callbacks land on the main thread either way, but results then repeat bit for bit only in the deterministic solver mode used here.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Whether bodies that have come to rest fall asleep (and cost next to nothing until something wakes them).</summary>
    public bool SleepingAllowed
    {
        get => _native.AllowDeactivation;
        set => _native.AllowDeactivation = value;
    }

    /// <summary>Whether queries see triggers when they ask for <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Whether each query first brings colliders and bodies that game code moved through their transforms to where
    /// the transforms are now (what the physics itself drew, interpolated poses included, is not a move).
    /// </summary>
    public bool AutoSyncTransforms { get; set; } = true;

    /// <summary>Rigid bodies in the simulation.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Rigid bodies awake right now.</summary>
    public int AwakeBodyCount
    {
        get
        {
            var n = 0;
            foreach (var body in _bodies)
            {
                if (body.Native.IsActive)
                    n++;
            }

            return n;
        }
    }

    internal float FixedDeltaTime => _world.Time.FixedDeltaTime;

    internal JWorld Native => _native;

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        Layers.Check(layer1);
        Layers.Check(layer2);
        if (GetIgnoreLayerCollision(layer1, layer2) == ignore)
            return;
        if (ignore)
        {
            _collidesWith[layer1] &= ~(1u << layer2);
            _collidesWith[layer2] &= ~(1u << layer1);
            DropContacts(static (a, b, physics) => !physics.LayersCollide(a.CachedLayer, b.CachedLayer));
        }
        else
        {
            _collidesWith[layer1] |= 1u << layer2;
            _collidesWith[layer2] |= 1u << layer1;
            WakeLayers(layer1, layer2);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        Layers.Check(layer1);
        Layers.Check(layer2);
        return !LayersCollide(layer1, layer2);
    }

    internal bool LayersCollide(int a, int b) => (_collidesWith[a] & (1u << b)) != 0;

    /// <summary>Brings every body and collider to where its transform is now, dynamic bodies included.</summary>
    public void SyncTransforms()
    {
        Flush();
        SyncMoved();
    }

    // ---- registration ----

    internal void AddCollider(Collider collider)
    {
        collider.Id = ++_nextColliderId;
        collider.CachedLayer = collider.SceneObject.Layer;
        collider.CachedTrigger = collider.IsTrigger;
        _colliders.Add(collider);
        if (collider.CachedTrigger)
            _triggers.Add(collider);
        Unresolve(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        Detach(collider);
        _unresolved.Remove(collider);
        _colliders.Remove(collider);
        _triggers.Remove(collider);
        ForgetOverlaps(collider);
    }

    internal void OnColliderChanged(Collider collider, bool contactsChange)
    {
        if (contactsChange && collider.CachedTrigger != collider.IsTrigger)
        {
            collider.CachedTrigger = collider.IsTrigger;
            if (collider.CachedTrigger)
                _triggers.Add(collider);
            else
            {
                _triggers.Remove(collider);
                ForgetOverlaps(collider);
            }
        }

        if (collider.Body is { } body)
            MarkDirty(body);
    }

    internal void AddRigidbody(Rigidbody rigidbody)
    {
        var native = _native.CreateRigidBody();
        var body = new PhysicsBody(native, rigidbody.Transform, rigidbody);
        rigidbody.Body = body;
        native.MotionType = rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        native.AffectedByGravity = rigidbody.UseGravity;
        native.AllowedMotion = Rigidbody.ToMotionAxes(rigidbody.Constraints);
        native.EnableCcd = rigidbody.ContinuousCollision;
        native.SetMassInertia(rigidbody.Mass);
        ApplyDamping(rigidbody);
        SubscribeContacts(body);
        body.PlaceFromTransform();
        body.SyncedScale = body.Frame.LossyScale;
        body.SyncedParent = body.Frame.Parent;
        if (!rigidbody.IsKinematic)
        {
            var (linear, angular) = rigidbody.StoredVelocity;
            native.Velocity = linear.ToJ();
            native.AngularVelocity = angular.ToJ();
        }

        InsertByDepth(body, _bodies);
        if (rigidbody.Interpolation != RigidbodyInterpolation.None)
            InsertByDepth(body, _interpolated);
        MarkDirty(body);

        // Bodies inside other bodies' objects must be written back parents first.
        if (HasBodyAbove(body.Frame))
        {
            body.Nested = true;
            _nestedCount++;
        }

        _scratchBodies.Clear();
        rigidbody.SceneObject.GetComponentsInChildren(_scratchBodies);
        foreach (var below in _scratchBodies)
        {
            if (below.Body is { Nested: false } inner && !ReferenceEquals(inner, body))
            {
                inner.Nested = true;
                _nestedCount++;
            }
        }

        _scratchBodies.Clear();

        // Colliders already simulated below it may now belong to it rather than to a body further up, or be static no more.
        _scratchColliders.Clear();
        rigidbody.SceneObject.GetComponentsInChildren(_scratchColliders);
        foreach (var collider in _scratchColliders)
        {
            if (ReferenceEquals(collider.Physics, this) && !ReferenceEquals(collider.Body, body))
                Unresolve(collider);
        }

        _scratchColliders.Clear();
    }

    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } body)
            return;
        rigidbody.StoredVelocity = (body.Native.Velocity.ToEngine(), body.Native.AngularVelocity.ToEngine());
        for (var i = rigidbody.Joints.Count - 1; i >= 0; i--)
        {
            var joint = rigidbody.Joints[i];
            DropJoint(joint);
            if (joint.Physics == this && !joint.Broken)
                QueueJoint(joint);
        }

        for (var i = body.Colliders.Count - 1; i >= 0; i--)
            Unresolve(body.Colliders[i]);
        RemoveBody(body);
        _bodies.Remove(body);
        _interpolated.Remove(body);
        if (body.Nested)
            _nestedCount--;
        rigidbody.Body = null;
        rigidbody.WakeRequestStep = -1;
    }

    internal void OnBodyGeometryChanged(Rigidbody rigidbody)
    {
        if (rigidbody.Body is { } body)
            MarkDirty(body);
    }

    private void Unresolve(Collider collider)
    {
        Detach(collider);
        if (!_unresolved.Contains(collider))
            _unresolved.Add(collider);
        _structureDirty = true;
    }

    /// <summary>Takes a collider off its body; a static collider's body goes with it.</summary>
    private void Detach(Collider collider)
    {
        if (collider.Body is not { } body)
            return;
        collider.Body = null;
        if (body.IsStatic)
        {
            RemoveBody(body);
            _statics.Remove(body);
            ForgetShapes(collider);
            return;
        }

        body.Colliders.Remove(collider);
        MarkDirty(body);
        // The shapes go in the rebuild; until then queries must not see them as this collider's.
        ForgetShapes(collider);
    }

    private void ForgetShapes(Collider collider)
    {
        foreach (var shape in collider.Shapes)
            _shapeOwners.Remove(shape.ShapeId);
        collider.Shapes.Clear();
    }

    private void RemoveBody(PhysicsBody body)
    {
        ReleaseContacts(body.Native, only: null);
        foreach (var collider in body.Colliders)
            ForgetShapes(collider);
        body.Removed = true;
        _dirty.Remove(body);
        _native.Remove(body.Native);
    }

    private void MarkDirty(PhysicsBody body)
    {
        if (body.ShapesDirty || body.Removed)
            return;
        body.ShapesDirty = true;
        _dirty.Add(body);
        _structureDirty = true;
    }

    private static void InsertByDepth(PhysicsBody body, List<PhysicsBody> into)
    {
        body.Depth = DepthOf(body.Frame);
        var i = into.Count;
        while (i > 0 && into[i - 1].Depth > body.Depth)
            i--;
        into.Insert(i, body);
    }

    private static bool HasBodyAbove(Transform frame)
    {
        for (var t = frame.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Rigidbody>() is not null)
                return true;
        }

        return false;
    }

    private static int DepthOf(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
            depth++;
        return depth;
    }

    private static Rigidbody? FindOwner(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            for (var i = 0; i < obj.ComponentCount; i++)
            {
                if (obj.GetComponentAt(i) is Rigidbody { Body: not null } rigidbody)
                    return rigidbody;
            }
        }

        return null;
    }

    /// <summary>
    /// Makes what was added or changed since the last call real: colliders find their bodies, bodies get their shapes,
    /// joints are made. Runs before each step and each query, so both see what code enabled a moment ago.
    /// </summary>
    internal void Flush()
    {
        if (!_structureDirty)
            return;
        _structureDirty = false;
        for (var i = 0; i < _unresolved.Count; i++)
        {
            var collider = _unresolved[i];
            if (FindOwner(collider) is { } owner)
            {
                collider.Body = owner.Body;
                owner.Body!.Colliders.Add(collider);
                MarkDirty(owner.Body);
            }
            else
            {
                var native = _native.CreateRigidBody();
                native.MotionType = MotionType.Static;
                var body = new PhysicsBody(native, collider.Transform, null) { SyncedParent = collider.Transform.Parent };
                body.Colliders.Add(collider);
                SubscribeContacts(body);
                collider.Body = body;
                _statics.Add(body);
                MarkDirty(body);
            }
        }

        _unresolved.Clear();
        for (var i = 0; i < _dirty.Count; i++)
            Rebuild(_dirty[i]);
        _dirty.Clear();
        FlushJoints();
    }

    private void Rebuild(PhysicsBody body)
    {
        body.ShapesDirty = false;
        if (body.Removed)
            return;
        var native = body.Native;
        var wasAsleep = !body.IsStatic && !native.IsActive;

        // The simulation's pose is the truth unless game code moved the transform since.
        Vector3 framePosition;
        Quaternion frameRotation;
        if (body.InSync)
        {
            framePosition = body.FramePosition;
            frameRotation = body.FrameRotation;
        }
        else
        {
            framePosition = body.Frame.Position;
            frameRotation = body.Frame.Rotation;
        }

        ReleaseContacts(native, only: null);
        foreach (var collider in body.Colliders)
            ForgetShapes(collider);
        native.ClearShapes(MassInertiaUpdateMode.Preserve);

        // Collider space to the body's frame (its transform's position and rotation, without scale).
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(frameRotation) * Matrix4x4.CreateTranslation(framePosition), out var worldToFrame);
        var frameScale = body.Frame.LossyScale;
        _parts.Clear();
        foreach (var collider in body.Colliders)
        {
            // A collider on the body's own object sits at the frame's origin; only its object's scale matters.
            var toBody = ReferenceEquals(collider.Transform, body.Frame)
                ? Matrix4x4.CreateScale(frameScale)
                : collider.Transform.LocalToWorld * worldToFrame;
            collider.SyncedRelativePose = toBody;
            collider.SyncedVersion = collider.Transform.Version;
            collider.SyncedParent = collider.Transform.Parent;
            collider.AddParts(_parts, toBody, body.IsStatic);
        }

        var com = Vector3.Zero;
        if (body.Rigidbody is { } rigidbody)
        {
            if (rigidbody.HasCustomCenterOfMass)
            {
                var world = Matrix4x4.CreateScale(frameScale) * Matrix4x4.CreateFromQuaternion(frameRotation) * Matrix4x4.CreateTranslation(framePosition);
                com = Vector3.Transform(Vector3.Transform(rigidbody.CustomCenterOfMass, world), worldToFrame);
            }
            else
            {
                var volume = 0f;
                foreach (var part in _parts)
                {
                    if (part.Collider.IsTrigger || part.Volume <= 0f)
                        continue;
                    volume += part.Volume;
                    com += part.MassCenter * part.Volume;
                }

                com = volume > 0f ? com / volume : Vector3.Zero;
            }
        }

        var inertia = JSymmetricMatrix.Zero;
        var mass = 0f;
        foreach (var part in _parts)
        {
            _newShapes.Clear();
            ShapeParts.Build(part, com, _newShapes);
            foreach (var shape in _newShapes)
            {
                part.Collider.Shapes.Add(shape);
                _shapeOwners[shape.ShapeId] = part.Collider;
                native.AddShape(shape, MassInertiaUpdateMode.Preserve);
                if (!part.Collider.IsTrigger && !body.IsStatic)
                {
                    shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
                    inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
                    mass += shapeMass;
                }
            }
        }

        _newShapes.Clear();
        _parts.Clear();
        body.Com = com;
        if (body.Rigidbody is { } owner)
        {
            if (mass > 0f && JSymmetricMatrix.Inverse(inertia, out _))
            {
                body.UnitInertia = inertia;
                body.UnitMass = mass;
            }
            else
            {
                body.UnitInertia = JSymmetricMatrix.Identity;
                body.UnitMass = 1f;
            }

            ApplyMass(owner);
        }

        body.Place(framePosition, frameRotation);
        body.SyncedScale = frameScale;
        // The transform either showed this pose already or shows an interpolated one that the next step replaces.
        body.MarkSynced();
        if (wasAsleep && body.Rigidbody is { } sleeper)
            sleeper.WakeRequestStep = StepIndex;
        if (body.Rigidbody is { } r)
        {
            // Jitter2 keeps joint anchors relative to the centre of mass, which may have moved.
            for (var i = r.Joints.Count - 1; i >= 0; i--)
                QueueJoint(r.Joints[i]);
        }
    }

    internal void ApplyMass(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } body)
            return;
        var scale = rigidbody.Mass / body.UnitMass;
        body.Native.SetMassInertia(JSymmetricMatrix.Multiply(body.UnitInertia, scale), rigidbody.Mass);
    }

    internal void ApplyDamping(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } body)
            return;
        var dt = FixedDeltaTime;
        _dampingStep = dt;
        body.Native.Damping = (DampingPerStep(rigidbody.Drag, dt), DampingPerStep(rigidbody.AngularDrag, dt));
    }

    // Jitter2 damps per step; a drag per second divides the velocity by 1 + drag·dt each step.
    private static float DampingPerStep(float drag, float dt) => Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);

    internal void ApplyKinematic(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } body)
            return;
        var native = body.Native;
        // Jitter2 drops the contacts a new motion type cannot have (a kinematic body against static ones) without a word.
        _scratchArbiters.Clear();
        foreach (var arbiter in native.Contacts)
        {
            if (_arbiters.ContainsKey(arbiter))
                _scratchArbiters.Add(arbiter);
        }

        SwitchMotion(body, rigidbody);
        foreach (var arbiter in _scratchArbiters)
        {
            // Gone already, and maybe recycled: only the pair is looked at.
            if (!native.Contacts.Contains(arbiter) && _arbiters.Remove(arbiter, out var pair))
                ForgetContact(pair);
        }

        _scratchArbiters.Clear();
    }

    private void SwitchMotion(PhysicsBody body, Rigidbody rigidbody)
    {
        var native = body.Native;
        if (rigidbody.IsKinematic)
        {
            native.Velocity = JVector.Zero;
            native.AngularVelocity = JVector.Zero;
            native.MotionType = MotionType.Kinematic;
            rigidbody.ClearPending();
        }
        else
        {
            native.MotionType = MotionType.Dynamic;
            native.AffectedByGravity = rigidbody.UseGravity;
            ApplyMass(rigidbody);
            native.SetActivationState(true);
            rigidbody.WakeRequestStep = StepIndex;
        }
    }

    internal void ApplyInterpolation(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } body)
            return;
        _interpolated.Remove(body);
        if (rigidbody.Interpolation != RigidbodyInterpolation.None)
            InsertByDepth(body, _interpolated);
    }

    private void WakeLayers(int layer1, int layer2)
    {
        foreach (var body in _bodies)
        {
            foreach (var collider in body.Colliders)
            {
                if (collider.CachedLayer == layer1 || collider.CachedLayer == layer2)
                {
                    body.Native.SetActivationState(true);
                    break;
                }
            }
        }
    }
}
