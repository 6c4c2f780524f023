/*
 * Turns Jitter2's contact callbacks, trigger overlaps and joint breaks into events that components
 * hear after the step. Begin and end callbacks keep a count of arbiters per collider pair, and the
 * first and last of them queue an enter and an exit. Contacts that the engine itself takes out go
 * through limbo instead, which SettleLimbo resolves once a step has had the chance to make them
 * again. UpdateTriggers compares this step's overlaps with the last ones. All of these only add to
 * _events; Dispatch must run after them, since it calls the handlers and then empties the event
 * and contact lists together.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Two colliders in a fixed order; hashed by registration ids so every run walks pairs the same way.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    /// <summary>
    /// The collider with the lower id becomes A, so (7, 3) and (3, 7) build the same pair and one
    /// dictionary entry serves both orders.
    /// </summary>
    public ColliderPair(Collider a, Collider b)
    {
        if (a.Id <= b.Id)
        {
            A = a;
            B = b;
        }
        else
        {
            A = b;
            B = a;
        }

        IdA = A.Id;
        IdB = B.Id;
    }

    public Collider A { get; }
    public Collider B { get; }

    // Kept apart from the colliders, whose ids change if they are registered again.
    private int IdA { get; }
    private int IdB { get; }

    /// <summary>
    /// Ids and references must both match: the same colliders under new ids make a different pair,
    /// and so do other colliders under the same ids.
    /// </summary>
    public bool Equals(ColliderPair other) => IdA == other.IdA && IdB == other.IdB && ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

    public override bool Equals(object? obj) => obj is ColliderPair other && Equals(other);

    /// <summary>
    /// The product wraps around in uint and the result may come out negative, which a hash code
    /// allows. Ids 0 and 5 give 5.
    /// </summary>
    public override int GetHashCode() => (int)(((uint)IdA * 2654435761u) ^ (uint)IdB);
}

public sealed partial class PhysicsWorld
{
    private enum EventKind
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
        JointBreak,
    }

    /// <summary>A callback owed after the step. Contacts are seen from A: normals point from B toward A.</summary>
    private struct PendingEvent
    {
        public EventKind Kind;
        public Collider A;
        public Collider B;
        /// <summary>
        /// Both bodies are read when the event is queued, so the body's object is still told if a
        /// handler earlier in the same dispatch detaches the collider.
        /// </summary>
        public Rigidbody? BodyA;
        public Rigidbody? BodyB;
        public Joint? Joint;
        /// <summary>
        /// Set for joint breaks only: the force if that passed its limit, otherwise the torque.
        /// </summary>
        public float Value;
        /// <summary>
        /// The event owns ContactCount entries of _eventContacts from this index on. Exits and
        /// triggers leave both at zero.
        /// </summary>
        public int ContactStart;
        public int ContactCount;
        /// <summary>
        /// B's velocity minus A's at the first contact point; MakeCollision negates it for B's
        /// side.
        /// </summary>
        public Vector3 RelativeVelocity;
    }

    private struct PairState
    {
        /// <summary>
        /// How many entries of _arbiters map to this pair. Two colliders can share several
        /// arbiters, for example one for each touching triangle of a mesh.
        /// </summary>
        public int Arbiters;
        /// <summary>
        /// True while the pair has lost its last contact to the engine's own removal and waits in
        /// _limbo for SettleLimbo.
        /// </summary>
        public bool Limbo;
    }

    /// <summary>
    /// Holds the arbiters that have been counted and not yet given back. Removing an entry is what
    /// entitles the caller to lower the pair's count, so no arbiter is subtracted twice.
    /// </summary>
    private readonly Dictionary<Arbiter, ColliderPair> _arbiters = [];
    private readonly Dictionary<ColliderPair, PairState> _pairs = [];
    private readonly List<ColliderPair> _limbo = [];
    private readonly List<PendingEvent> _events = [];
    private readonly List<ContactPoint> _eventContacts = [];
    /// <summary>
    /// Shared by the Drop methods: each one clears and fills it, then RemoveArbiters walks it.
    /// Nothing called during that walk may fill it again.
    /// </summary>
    private readonly List<Arbiter> _scratchArbiters = [];
    /// <summary>
    /// The overlaps found by the last UpdateTriggers, less those of colliders that have left since.
    /// It swaps places with _nextOverlaps at the end of each update, so neither set is allocated
    /// again.
    /// </summary>
    private HashSet<ColliderPair> _overlaps = [];
    private HashSet<ColliderPair> _nextOverlaps = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];

    /// <summary>Decides which shape pairs Jitter2 may make contacts for: no triggers, the layer matrix, no jointed pairs.</summary>
    private sealed class PairFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        // Runs on Jitter2's workers when stepping multi-threaded; it only reads.
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Proxies that carry no collider are not ours to judge, so they are let through.
            if (proxyA is not IShapeLink a || proxyB is not IShapeLink b)
                return true;
            var ca = a.Collider;
            var cb = b.Collider;
            // Triggers never get solver contacts; UpdateTriggers finds their overlaps by query
            // instead.
            if (ca.CachedTrigger || cb.CachedTrigger)
                return false;
            if (!physics.LayersCollide(ca.CachedLayer, cb.CachedLayer))
                return false;
            // The count test spares the lookup when no joint filters a pair. The key comes from
            // the same BodyPair that the joint code uses, so the order of the two bodies does not
            // matter.
            if (physics._jointPairs.Count > 0 && ca.Body is { } ba && cb.Body is { } bb &&
                physics._jointPairs.ContainsKey(BodyPair(ba.Native, bb.Native)))
                return false;
            return true;
        }
    }

    /// <summary>
    /// Call it once per native body. A second subscription would count each arbiter twice but give
    /// it back once, and the pair would never exit.
    /// </summary>
    private void SubscribeContacts(PhysicsBody body)
    {
        var native = body.Native;
        // Both bodies of a pair raise the events; each arbiter is counted once, by its first body.
        native.BeginCollide += arbiter => OnBeginCollide(native, arbiter);
        native.EndCollide += arbiter => OnEndCollide(native, arbiter);
    }

    private void OnBeginCollide(RigidBody self, Arbiter arbiter)
    {
        if (!ReferenceEquals(arbiter.Body1, self))
            return;
        ref var data = ref arbiter.Handle.Data;
        // Shapes are matched to colliders by the arbiter's two keys. A contact with a shape that
        // has no owner is not tracked, and its end is then ignored too.
        if (!_shapeOwners.TryGetValue(data.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(data.Key.Key2, out var c2))
            return;
        if (ReferenceEquals(c1, c2))
            return;
        var pair = new ColliderPair(c1, c2);
        _arbiters[arbiter] = pair;
        if (_pairs.TryGetValue(pair, out var state))
        {
            // A pair whose contacts were dropped and made again (a rebuilt body) never stopped touching.
            state.Arbiters++;
            state.Limbo = false;
            _pairs[pair] = state;
            return;
        }

        // Only the first arbiter of a pair reaches this line, so a second triangle of the same
        // mesh raises the count from 1 to 2 without another enter.
        _pairs[pair] = new PairState { Arbiters = 1 };
        QueueCollisionEnter(arbiter, ref data, pair);
    }

    private void OnEndCollide(RigidBody self, Arbiter arbiter)
    {
        // An arbiter already released by the engine is no longer in the map, so a late end
        // callback for it stops here and its pair is left to limbo.
        if (!ReferenceEquals(arbiter.Body1, self) || !_arbiters.Remove(arbiter, out var pair))
            return;
        if (!_pairs.TryGetValue(pair, out var state))
            return;
        state.Arbiters--;
        if (state.Arbiters > 0)
        {
            // PairState is a struct and the lookup gave a copy, so the lowered count has to be
            // written back.
            _pairs[pair] = state;
            return;
        }

        // Jitter2 itself ended the last contact, so the exit is queued at once with no wait in
        // limbo.
        _pairs.Remove(pair);
        QueuePairEvent(EventKind.CollisionExit, pair);
    }

    private void QueueCollisionEnter(Arbiter arbiter, ref ContactData data, ColliderPair pair)
    {
        // A is the collider on the arbiter's first body; Jitter2's normal points from the first body to the second.
        var a = pair.A;
        // The pair is ordered by id, which may be the reverse of the arbiter's order. The swap
        // puts a on Body1 so that the normal and velocity signs below hold.
        var b = pair.B;
        if (!ReferenceEquals(a.Body?.Native, arbiter.Body1))
            (a, b) = (b, a);
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        var start = _eventContacts.Count;
        var relative = Vector3.Zero;
        var first = true;
        for (var i = 0; i < 4; i++)
        {
            // Each bit of the mask marks one of the four contact slots as in use: a mask of 5
            // (binary 0101) reads slots 0 and 2.
            if ((data.UsageMask & (1u << i)) == 0)
                continue;
            ref var contact = ref ContactAt(ref data, i);
            var p1 = body1.Position + contact.RelativePosition1;
            var p2 = body2.Position + contact.RelativePosition2;
            var n = contact.Normal;
            // The normal is flipped to point from B toward A. The last value is the gap along
            // Jitter2's normal, negative when the surfaces overlap: with n pointing up, p1 at
            // height 1.00 and p2 at 0.98 give -0.02.
            _eventContacts.Add(new ContactPoint(p1.ToEngine(), (-n).ToEngine(), a, b, JVector.Dot(p2 - p1, n)));
            if (first)
            {
                first = false;
                // Both velocities are taken at the same point, p1. If body 1 moves at 5 toward a
                // resting body 2, the result is 5 pointing back toward body 1.
                relative = (PointVelocity(body2, p1) - PointVelocity(body1, p1)).ToEngine();
            }
        }

        _events.Add(new PendingEvent
        {
            Kind = EventKind.CollisionEnter,
            A = a,
            B = b,
            BodyA = a.Body?.Rigidbody,
            BodyB = b.Body?.Rigidbody,
            ContactStart = start,
            ContactCount = _eventContacts.Count - start,
            RelativeVelocity = relative,
        });
    }

    /// <summary>
    /// Adds the part due to spin to the body's linear velocity: spinning at 2 about z, a point 3
    /// along x from the body's position gains 6 along y.
    /// </summary>
    private static JVector PointVelocity(RigidBody body, JVector point) =>
        body.Velocity + JVector.Cross(body.AngularVelocity, point - body.Position);

    /// <summary>
    /// The slots are separate fields, so an index has to be mapped by hand. Returning a ref avoids
    /// copying the contact; callers pass 0 to 3, and 3 falls to the default.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0:
                return ref data.Contact0;
            case 1:
                return ref data.Contact1;
            case 2:
                return ref data.Contact2;
            default:
                return ref data.Contact3;
        }
    }

    /// <summary>
    /// Forgets the contacts of a body that Jitter2 is about to drop without telling (shapes cleared, body removed,
    /// arbiters taken out). Pairs left with no contact wait until after the next step: if they touch again they
    /// never stopped, otherwise they exit then.
    /// </summary>
    private void ReleaseContacts(RigidBody native, Collider? only)
    {
        // Only our own records change in this loop, not the body's contact list being walked. Call
        // it while that list still holds the arbiters, or their counts can't be given back.
        foreach (var arbiter in native.Contacts)
        {
            if (!_arbiters.TryGetValue(arbiter, out var pair))
                continue;
            // When only is given, contacts of the body's other colliders stay as they are.
            if (only is not null && !ReferenceEquals(pair.A, only) && !ReferenceEquals(pair.B, only))
                continue;
            _arbiters.Remove(arbiter);
            // The body on the far side is woken, because one asleep on top of what is going away
            // would otherwise stay hanging there.
            var other = ReferenceEquals(arbiter.Body1, native) ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static)
                other.SetActivationState(true);
            ForgetContact(pair);
        }
    }

    /// <summary>Takes out the contacts of pairs that may no longer collide; the filter keeps them from coming back.</summary>
    private void DropContacts(Func<Collider, Collider, PhysicsWorld, bool> drop)
    {
        _scratchArbiters.Clear();
        // Arbiters are gathered first and removed afterwards, since the removal changes the
        // collection being walked. The world is handed to the predicate so that it need not
        // capture it.
        foreach (var (arbiter, pair) in _arbiters)
        {
            if (drop(pair.A, pair.B, this))
                _scratchArbiters.Add(arbiter);
        }

        RemoveArbiters();
    }

    private void DropContactsBetween(RigidBody a, RigidBody b)
    {
        _scratchArbiters.Clear();
        foreach (var arbiter in a.Contacts)
        {
            // Every arbiter here already involves a, so finding b on either side is enough.
            if (ReferenceEquals(arbiter.Body1, b) || ReferenceEquals(arbiter.Body2, b))
                _scratchArbiters.Add(arbiter);
        }

        RemoveArbiters();
    }

    private void DropContactsOf(Collider collider)
    {
        if (collider.Body is not { } body)
            return;
        _scratchArbiters.Clear();
        foreach (var arbiter in body.Native.Contacts)
        {
            // The body may carry other colliders, so its arbiters are narrowed to those whose pair
            // names this one.
            if (_arbiters.TryGetValue(arbiter, out var pair) && (ReferenceEquals(pair.A, collider) || ReferenceEquals(pair.B, collider)))
                _scratchArbiters.Add(arbiter);
        }

        RemoveArbiters();
    }

    private void RemoveArbiters()
    {
        foreach (var arbiter in _scratchArbiters)
        {
            // Our record goes first. If Jitter2 raises an end callback during the removal,
            // OnEndCollide then finds nothing, and the pair waits in limbo instead of exiting at
            // once.
            ReleaseArbiter(arbiter);
            _native.Remove(arbiter);
        }

        _scratchArbiters.Clear();
    }

    private void ReleaseArbiter(Arbiter arbiter)
    {
        // For an arbiter that was never tracked, neither body is woken here, but RemoveArbiters
        // still takes it out of Jitter2.
        if (!_arbiters.Remove(arbiter, out var pair))
            return;
        if (arbiter.Body1.MotionType != MotionType.Static)
            arbiter.Body1.SetActivationState(true);
        if (arbiter.Body2.MotionType != MotionType.Static)
            arbiter.Body2.SetActivationState(true);
        ForgetContact(pair);
    }

    // A pair whose last contact went waits in limbo until after the next step before it counts as an exit.
    private void ForgetContact(ColliderPair pair)
    {
        if (!_pairs.TryGetValue(pair, out var state))
            return;
        state.Arbiters--;
        // With two arbiters, the first loss leaves a count of 1 and nothing happens; the second
        // brings it to 0 and the pair is listed. The flag keeps a waiting pair from being listed
        // again.
        if (state.Arbiters <= 0 && !state.Limbo)
        {
            state.Limbo = true;
            _limbo.Add(pair);
        }

        _pairs[pair] = state;
    }

    /// <summary>Pairs whose contacts were dropped and not made again in this step have stopped touching.</summary>
    private void SettleLimbo()
    {
        foreach (var pair in _limbo)
        {
            // A pair that touched again had its flag cleared by OnBeginCollide but is still
            // listed, so it is passed over here. So is a second entry for a pair that has already
            // exited.
            if (!_pairs.TryGetValue(pair, out var state) || !state.Limbo)
                continue;
            if (state.Arbiters > 0)
            {
                state.Limbo = false;
                _pairs[pair] = state;
                continue;
            }

            _pairs.Remove(pair);
            QueuePairEvent(EventKind.CollisionExit, pair);
        }

        _limbo.Clear();
    }

    // ---- triggers ----

    /// <summary>
    /// Finds what overlaps each trigger now, by query rather than through the solver, so sleeping and kinematic
    /// bodies count too. Enters are queued in the order found; exits for pairs no longer found, unless one of
    /// the two colliders has left the simulation.
    /// </summary>
    private void UpdateTriggers()
    {
        // After the last swap this set holds the overlaps from two updates ago, so it has to be
        // emptied first.
        _nextOverlaps.Clear();
        foreach (var trigger in _triggers)
        {
            if (trigger.Body is not { } triggerBody)
                continue;
            foreach (var shape in trigger.Shapes)
            {
                _candidates.Clear();
                _native.DynamicTree.Query(_candidates, shape.WorldBoundingBox);
                foreach (var proxy in _candidates)
                {
                    if (proxy is not RigidBodyShape otherShape || ShapeLink.ColliderOf(proxy) is not { } other)
                        continue;
                    if (ReferenceEquals(other, trigger) || other.Body is not { } otherBody || ReferenceEquals(otherBody, triggerBody))
                        continue;
                    // Two static bodies are not reported, even if one of them is a trigger.
                    if (triggerBody.IsStatic && otherBody.IsStatic)
                        continue;
                    // The tree query does not go through PairFilter, so the layer matrix has to be
                    // applied here.
                    if (!LayersCollide(trigger.CachedLayer, other.CachedLayer))
                        continue;
                    var pair = new ColliderPair(trigger, other);
                    // Two triggers find each other from both sides, and a collider may have
                    // several shapes. The ordered pair makes these one entry, and checking before
                    // the exact test saves repeating it.
                    if (_nextOverlaps.Contains(pair))
                        continue;
                    // The query compared bounding boxes only; this tests the shapes themselves.
                    if (!Overlaps(shape, otherShape))
                        continue;
                    _nextOverlaps.Add(pair);
                    if (!_overlaps.Contains(pair))
                        QueuePairEvent(EventKind.TriggerEnter, pair);
                }
            }
        }

        foreach (var pair in _overlaps)
        {
            // A collider without a body has left the simulation, so its overlap ends without an
            // exit.
            if (!_nextOverlaps.Contains(pair) && pair.A.Body is not null && pair.B.Body is not null)
                QueuePairEvent(EventKind.TriggerExit, pair);
        }

        (_overlaps, _nextOverlaps) = (_nextOverlaps, _overlaps);
        _candidates.Clear();
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    // An event without contacts: exits and triggers.
    private void QueuePairEvent(EventKind kind, ColliderPair pair) =>
        _events.Add(new PendingEvent
        {
            Kind = kind,
            A = pair.A,
            B = pair.B,
            BodyA = pair.A.Body?.Rigidbody,
            BodyB = pair.B.Body?.Rigidbody,
        });

    /// <summary>A collider leaving the simulation takes its trigger overlaps with it, silently.</summary>
    private void ForgetOverlaps(Collider collider)
    {
        if (_overlaps.Count == 0)
            return;
        // With the pair gone from the last overlaps, UpdateTriggers has nothing to exit, and a
        // collider that comes back and still overlaps is reported as a new enter.
        _overlaps.RemoveWhere(p => ReferenceEquals(p.A, collider) || ReferenceEquals(p.B, collider));
    }

    // ---- delivery ----

    private void Dispatch()
    {
        if (_events.Count == 0)
            return;
        try
        {
            // Walked by index with the count read each round, so an event queued by a handler is
            // delivered in this same pass; a foreach would throw.
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                switch (e.Kind)
                {
                    case EventKind.CollisionEnter:
                    case EventKind.CollisionExit:
                        // The collider that joined the simulation first hears first, whichever way Jitter2 ordered the pair.
                        var aFirst = e.A.Id <= e.B.Id;
                        // With ids 7 for A and 3 for B, aFirst is false, so B's side is told first
                        // and A's second.
                        DeliverCollision(e, sideA: aFirst);
                        DeliverCollision(e, sideA: !aFirst);
                        break;
                    case EventKind.TriggerEnter:
                    case EventKind.TriggerExit:
                        var enter = e.Kind == EventKind.TriggerEnter;
                        DeliverTrigger(enter, e.A, e.BodyA, e.B);
                        DeliverTrigger(enter, e.B, e.BodyB, e.A);
                        break;
                    case EventKind.JointBreak:
                        DeliverJointBreak(e.Joint!, e.Value);
                        break;
                }
            }
        }
        finally
        {
            // Cleared even when something throws, so no event is delivered twice. Both lists go
            // together because the events index into the contacts.
            _events.Clear();
            _eventContacts.Clear();
        }
    }

    private void DeliverCollision(in PendingEvent e, bool sideA)
    {
        var self = sideA ? e.A : e.B;
        var other = sideA ? e.B : e.A;
        var selfBody = sideA ? e.BodyA : e.BodyB;
        var enter = e.Kind == EventKind.CollisionEnter;
        // Built when the first handler asks for it and then shared by both receivers on this side,
        // so a collision nobody listens to allocates nothing.
        Collision? collision = null;
        DeliverCollisionTo(self.SceneObject, enter, e, sideA, self, other, ref collision);
        // The Rigidbody may sit on another object than the collider, and that object hears too.
        // When they are the same object it is told once.
        if (selfBody is not null && !ReferenceEquals(selfBody.SceneObject, self.SceneObject))
            DeliverCollisionTo(selfBody.SceneObject, enter, e, sideA, self, other, ref collision);
    }

    private void DeliverCollisionTo(SceneObject receiver, bool enter, in PendingEvent e, bool sideA, Collider self, Collider other, ref Collision? collision)
    {
        if (!receiver.IsAlive)
            return;
        for (var i = 0; i < receiver.ComponentCount; i++)
        {
            var component = receiver.GetComponentAt(i);
            if (!component.IsActiveAndEnabled)
                continue;
            // A handler that throws is logged and the remaining components still get their call.
            try
            {
                if (enter && component is ICollisionEnterHandler enterHandler)
                    enterHandler.OnCollisionEnter(collision ??= MakeCollision(e, sideA, self, other));
                else if (!enter && component is ICollisionExitHandler exitHandler)
                    exitHandler.OnCollisionExit(collision ??= MakeCollision(e, sideA, self, other));
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{(enter ? "OnCollisionEnter" : "OnCollisionExit")} of {component} failed");
            }

            // The handler may have destroyed its own object, and then the rest of its components
            // are not called.
            if (!receiver.IsAlive)
                return;
        }
    }

    private Collision MakeCollision(in PendingEvent e, bool sideA, Collider self, Collider other)
    {
        var contacts = e.ContactCount == 0 ? [] : new ContactPoint[e.ContactCount];
        for (var i = 0; i < contacts.Length; i++)
        {
            var c = _eventContacts[e.ContactStart + i];
            // Contacts are stored as A sees them. For B the normal is reversed, (0, 1, 0) becoming
            // (0, -1, 0), and the colliders trade places, while the point and the gap stay the
            // same.
            contacts[i] = sideA ? c : c with { Normal = -c.Normal, ThisCollider = self, OtherCollider = other };
        }

        return new Collision(self, other, contacts, sideA ? e.RelativeVelocity : -e.RelativeVelocity);
    }

    /// <summary>
    /// Follows the same route as a collision: the collider's object first, then the body's if it is
    /// a different one. Handlers get only the other collider, as there are no contacts to describe.
    /// </summary>
    private static void DeliverTrigger(bool enter, Collider self, Rigidbody? selfBody, Collider other)
    {
        DeliverTriggerTo(self.SceneObject, enter, other);
        if (selfBody is not null && !ReferenceEquals(selfBody.SceneObject, self.SceneObject))
            DeliverTriggerTo(selfBody.SceneObject, enter, other);
    }

    private static void DeliverTriggerTo(SceneObject receiver, bool enter, Collider other)
    {
        if (!receiver.IsAlive)
            return;
        for (var i = 0; i < receiver.ComponentCount; i++)
        {
            var component = receiver.GetComponentAt(i);
            if (!component.IsActiveAndEnabled)
                continue;
            try
            {
                if (enter && component is ITriggerEnterHandler enterHandler)
                    enterHandler.OnTriggerEnter(other);
                else if (!enter && component is ITriggerExitHandler exitHandler)
                    exitHandler.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{(enter ? "OnTriggerEnter" : "OnTriggerExit")} of {component} failed");
            }

            if (!receiver.IsAlive)
                return;
        }
    }

    private static void DeliverJointBreak(Joint joint, float load)
    {
        var receiver = joint.SceneObject;
        // Only the joint's own object is told, not the connected body's. The alive test is
        // repeated each round because a handler may destroy the object.
        for (var i = 0; receiver.IsAlive && i < receiver.ComponentCount; i++)
        {
            var component = receiver.GetComponentAt(i);
            if (!component.IsActiveAndEnabled || component is not IJointBreakHandler handler)
                continue;
            try
            {
                handler.OnJointBreak(load);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"OnJointBreak of {component} failed");
            }
        }

        // CheckJoints already took the constraints out when it found the break. The component
        // itself goes only after the handlers have run, whether or not anyone listened.
        joint.Destroy();
    }
}
