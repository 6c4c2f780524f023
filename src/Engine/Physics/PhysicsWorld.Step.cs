using System.Numerics;
using Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Bodies with continuous forces to share out over this step's substeps.
    private readonly List<PhysicsBody> _forced = [];
    private readonly List<PhysicsBody> _justSlept = [];

    /// <summary>Steps taken; a wake asked for is pending until the step after it.</summary>
    internal int StepIndex;

    /// <summary>Steps the simulation by one fixed step; called in <see cref="FramePhase.Physics"/>.</summary>
    private void Step()
    {
        var dt = FixedDeltaTime;
        if (dt != _dampingStep)
        {
            foreach (var body in _bodies)
                ApplyDamping(body.Rigidbody!);
            _dampingStep = dt;
        }

        BeforeStep(dt);
        _native.Step(dt, MultiThreaded);
        _forced.Clear();
        AfterStep(dt);
    }

    private void BeforeStep(float dt)
    {
        DetectChanges();
        Flush();
        Reorder();
        foreach (var body in _bodies)
        {
            var rigidbody = body.Rigidbody!;
            if (!body.InSync)
            {
                body.PlaceFromTransform();
                rigidbody.HasInterpolationPose = false;
            }

            if (rigidbody.MovePending || rigidbody.RotatePending)
                StartMove(body, rigidbody, dt);
            if (rigidbody.HasPending)
                ApplyPending(body, rigidbody);
            if (rigidbody.HasInterpolationPose)
            {
                rigidbody.PreviousPosition = rigidbody.CurrentPosition;
                rigidbody.PreviousRotation = rigidbody.CurrentRotation;
            }
        }

        SyncStatics();
    }

    /// <summary>Finds what game code changed that the simulation must follow: layers, scales, colliders moved on their bodies.</summary>
    private void DetectChanges()
    {
        foreach (var collider in _colliders)
        {
            var layer = collider.SceneObject.Layer;
            if (layer != collider.CachedLayer)
            {
                collider.CachedLayer = layer;
                DropContactsOf(collider);
            }

            if (collider.Body is not { } body || ReferenceEquals(collider.Transform, body.Frame))
                continue;
            var t = collider.Transform;
            if (t.Version == collider.SyncedVersion)
                continue;
            if (t.Parent != collider.SyncedParent || !t.IsChildOf(body.Frame))
            {
                Unresolve(collider);
                continue;
            }

            var frame = body.Frame;
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(frame.Rotation) * Matrix4x4.CreateTranslation(frame.Position), out var worldToFrame);
            var relative = t.LocalToWorld * worldToFrame;
            if (!NearlyEqual(relative, collider.SyncedRelativePose))
                MarkDirty(body);
            else
                collider.SyncedVersion = t.Version;
        }

        foreach (var body in _bodies)
        {
            if (!body.InSync && !NearlyEqual(body.Frame.LossyScale, body.SyncedScale))
                MarkDirty(body);
        }
    }

    private static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-10f * MathF.Max(1f, a.LengthSquared());

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float tolerance = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < tolerance && MathF.Abs(a.M12 - b.M12) < tolerance && MathF.Abs(a.M13 - b.M13) < tolerance &&
               MathF.Abs(a.M21 - b.M21) < tolerance && MathF.Abs(a.M22 - b.M22) < tolerance && MathF.Abs(a.M23 - b.M23) < tolerance &&
               MathF.Abs(a.M31 - b.M31) < tolerance && MathF.Abs(a.M32 - b.M32) < tolerance && MathF.Abs(a.M33 - b.M33) < tolerance &&
               MathF.Abs(a.M41 - b.M41) < tolerance && MathF.Abs(a.M42 - b.M42) < tolerance && MathF.Abs(a.M43 - b.M43) < tolerance;
    }

    /// <summary>Static colliders and bodies that game code moved through their transforms go where the transforms are.</summary>
    private void SyncMoved()
    {
        SyncStatics();
        foreach (var body in _bodies)
        {
            if (body.InSync)
                continue;
            if (!NearlyEqual(body.Frame.LossyScale, body.SyncedScale))
            {
                MarkDirty(body);
                continue;
            }

            body.PlaceFromTransform();
            body.Rigidbody!.HasInterpolationPose = false;
        }

        Flush();
    }

    private void SyncStatics()
    {
        for (var i = _statics.Count - 1; i >= 0; i--)
        {
            var body = _statics[i];
            if (body.InSync)
                continue;
            if (body.Frame.Parent != body.SyncedParent)
            {
                // Moved under another parent: it may have a rigid body above it now.
                body.SyncedParent = body.Frame.Parent;
                if (FindOwner(body.Colliders[0]) is not null)
                {
                    Unresolve(body.Colliders[0]);
                    continue;
                }
            }

            if (!NearlyEqual(body.Frame.LossyScale, body.SyncedScale))
                MarkDirty(body);
            else
                body.PlaceFromTransform();
        }

        Flush();
    }

    /// <summary>
    /// Keeps the bodies parents first after game code moved some under other parents. Bodies below a moved one have
    /// new depths too, so every depth is taken again; this runs only in a step that follows such a move.
    /// </summary>
    private void Reorder()
    {
        var moved = false;
        foreach (var body in _bodies)
        {
            if (body.Frame.Parent == body.SyncedParent)
                continue;
            moved = true;
            body.SyncedParent = body.Frame.Parent;
            var nested = HasBodyAbove(body.Frame);
            if (nested != body.Nested)
            {
                body.Nested = nested;
                _nestedCount += nested ? 1 : -1;
            }
        }

        if (!moved)
            return;
        foreach (var body in _bodies)
            body.Depth = DepthOf(body.Frame);
        SortByDepth(_bodies);
        SortByDepth(_interpolated);
    }

    // Stable, so bodies of equal depth keep the order they were added in.
    private static void SortByDepth(List<PhysicsBody> bodies)
    {
        for (var i = 1; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var j = i;
            while (j > 0 && bodies[j - 1].Depth > body.Depth)
            {
                bodies[j] = bodies[j - 1];
                j--;
            }

            bodies[j] = body;
        }
    }

    private static void StartMove(PhysicsBody body, Rigidbody rigidbody, float dt)
    {
        var native = body.Native;
        var targetRotation = rigidbody.RotatePending ? rigidbody.RotateTarget : body.FrameRotation;
        var targetPosition = rigidbody.MovePending ? rigidbody.MoveTarget : body.FramePosition;
        rigidbody.MovePending = rigidbody.RotatePending = false;
        if (!rigidbody.IsKinematic)
        {
            body.Place(targetPosition, targetRotation);
            return;
        }

        // A kinematic body gets the velocity that carries it there in one step, so it pushes what it meets.
        var nativeTarget = targetPosition + Vector3.Transform(body.Com, targetRotation);
        native.Velocity = ((nativeTarget - native.Position.ToEngine()) / dt).ToJ();
        var turn = targetRotation * Quaternion.Conjugate(body.FrameRotation);
        if (turn.W < 0f)
            turn = Quaternion.Negate(turn);
        var sin = MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
        var angle = 2f * MathF.Atan2(sin, turn.W);
        var axis = sin > 1e-9f ? new Vector3(turn.X, turn.Y, turn.Z) / sin : Vector3.Zero;
        native.AngularVelocity = (axis * (angle / dt)).ToJ();
        rigidbody.MovedThisStep = true;
    }

    /// <summary>
    /// Instant pushes change the velocity now; continuous forces become a share per substep, added as each substep
    /// starts, so joints feel them the way they feel gravity.
    /// </summary>
    private void ApplyPending(PhysicsBody body, Rigidbody rigidbody)
    {
        var native = body.Native;
        var inverseMass = 1f / native.Mass;
        var linear = rigidbody.PendingImpulse * inverseMass + rigidbody.PendingVelocityChange;
        var angular = rigidbody.PendingAngularVelocityChange + InverseInertiaTimes(native, rigidbody.PendingAngularImpulse);
        var continuousLinear = rigidbody.ContinuousImpulse * inverseMass + rigidbody.ContinuousVelocityChange;
        var continuousAngular = rigidbody.ContinuousAngularVelocityChange + InverseInertiaTimes(native, rigidbody.ContinuousAngularImpulse);
        rigidbody.ClearPending();

        // Setting velocities wakes a sleeping body, and the change acts in the coming step.
        if (linear != Vector3.Zero)
            native.Velocity = native.Velocity + linear.ToJ();
        if (angular != Vector3.Zero)
            native.AngularVelocity = native.AngularVelocity + angular.ToJ();
        if (continuousLinear == Vector3.Zero && continuousAngular == Vector3.Zero)
            return;
        if (!native.IsActive)
            native.SetActivationState(true);
        var substeps = _native.SubstepCount;
        rigidbody.SubstepLinear = continuousLinear / substeps;
        rigidbody.SubstepAngular = continuousAngular / substeps;
        _forced.Add(body);
    }

    private static Vector3 InverseInertiaTimes(RigidBody native, Vector3 angularImpulse)
    {
        if (angularImpulse == Vector3.Zero)
            return Vector3.Zero;
        // The inverse inertia is in the body's own axes.
        var q = native.Orientation.ToEngine();
        var local = Vector3.Transform(angularImpulse, Quaternion.Conjugate(q));
        var i = native.InverseInertia;
        var spun = new Vector3(
            i.M11 * local.X + i.M12 * local.Y + i.M13 * local.Z,
            i.M12 * local.X + i.M22 * local.Y + i.M23 * local.Z,
            i.M13 * local.X + i.M23 * local.Y + i.M33 * local.Z);
        return Vector3.Transform(spun, q);
    }

    private void OnPreSubStep(TimeStep step)
    {
        foreach (var body in _forced)
        {
            if (body.Removed)
                continue;
            var rigidbody = body.Rigidbody!;
            var native = body.Native;
            if (rigidbody.SubstepLinear != Vector3.Zero)
                native.Velocity = native.Velocity + rigidbody.SubstepLinear.ToJ();
            if (rigidbody.SubstepAngular != Vector3.Zero)
                native.AngularVelocity = native.AngularVelocity + rigidbody.SubstepAngular.ToJ();
        }
    }

    private void AfterStep(float dt)
    {
        // Only awake bodies (and those that fell asleep in this step) have anything to write. With bodies nested in
        // other bodies' objects, all are walked parents first, so writing a parent never moves a child already written.
        if (_nestedCount > 0)
        {
            foreach (var body in _bodies)
            {
                if (body.Native.IsActive || body.SleptInStep)
                    FinishBody(body);
            }
        }
        else
        {
            foreach (var native in _native.RigidBodies.Active)
            {
                if (native.Tag is PhysicsBody { Rigidbody: not null } body)
                    FinishBody(body);
            }

            foreach (var body in _justSlept)
            {
                if (!body.Removed)
                    FinishBody(body);
            }
        }

        foreach (var body in _justSlept)
            body.SleptInStep = false;
        _justSlept.Clear();
        StepIndex++;

        CheckJoints(dt);
        if (_triggers.Count > 0 || _overlaps.Count > 0)
            UpdateTriggers();
        if (_limbo.Count > 0)
            SettleLimbo();
        Dispatch();
    }

    private static void FinishBody(PhysicsBody body)
    {
        var rigidbody = body.Rigidbody!;
        var native = body.Native;
        if (rigidbody.MovedThisStep)
        {
            rigidbody.MovedThisStep = false;
            native.Velocity = JVector.Zero;
            native.AngularVelocity = JVector.Zero;
            body.WriteToTransform();
        }
        else if (!rigidbody.IsKinematic)
        {
            body.WriteToTransform();
        }

        if (rigidbody.Interpolation == RigidbodyInterpolation.None)
            return;
        rigidbody.CurrentPosition = body.FramePosition;
        rigidbody.CurrentRotation = body.FrameRotation;
        if (!rigidbody.HasInterpolationPose || !native.IsActive)
        {
            // A body at rest is drawn where it is, not between two poses.
            rigidbody.PreviousPosition = rigidbody.CurrentPosition;
            rigidbody.PreviousRotation = rigidbody.CurrentRotation;
            rigidbody.HasInterpolationPose = true;
        }
    }

    private void OnIslandDeactivated(Island island)
    {
        foreach (var native in island.Bodies)
        {
            if (native.Tag is PhysicsBody { Rigidbody: not null, SleptInStep: false } body)
            {
                body.SleptInStep = true;
                _justSlept.Add(body);
            }
        }
    }

    /// <summary>Draws interpolated bodies between their last two steps; runs after the frame's updates, before late updates.</summary>
    private void Interpolate()
    {
        if (_interpolated.Count == 0)
            return;
        var alpha = _world.Time.FixedStepFraction;
        if (_nestedCount > 0)
        {
            InterpolateNested(alpha);
            return;
        }

        foreach (var body in _interpolated)
        {
            if (body.InSync && IsGliding(body.Rigidbody!))
                DrawBetweenSteps(body, alpha);
        }
    }

    /// <summary>
    /// A body drawn between its steps drags the bodies below it along, which would then be taken for moved by game code.
    /// So, parents first, each body that game code left alone is drawn between its steps or put back where it is simulated.
    /// </summary>
    private void InterpolateNested(float alpha)
    {
        foreach (var body in _bodies)
            body.DrawnInSync = body.InSync;
        foreach (var body in _bodies)
        {
            if (!body.DrawnInSync)
                continue;
            var rigidbody = body.Rigidbody!;
            if (IsGliding(rigidbody))
                DrawBetweenSteps(body, alpha);
            else if (body.Nested && !rigidbody.IsKinematic)
                body.WriteToTransform();
        }
    }

    private static bool IsGliding(Rigidbody rigidbody) =>
        rigidbody.Interpolation != RigidbodyInterpolation.None && rigidbody.HasInterpolationPose &&
        (rigidbody.PreviousPosition != rigidbody.CurrentPosition || rigidbody.PreviousRotation != rigidbody.CurrentRotation);

    private static void DrawBetweenSteps(PhysicsBody body, float alpha)
    {
        var rigidbody = body.Rigidbody!;
        var position = Vector3.Lerp(rigidbody.PreviousPosition, rigidbody.CurrentPosition, alpha);
        var rotation = Quaternion.Slerp(rigidbody.PreviousRotation, rigidbody.CurrentRotation, alpha);
        body.Frame.SetPositionAndRotation(position, rotation);
        body.MarkSynced();
    }

    internal void Sleep(Rigidbody rigidbody)
    {
        Flush();
        if (rigidbody.Body is not { } body || rigidbody.IsKinematic)
            return;
        rigidbody.ClearPending();
        rigidbody.WakeRequestStep = -1;
        if (body.Native.Island is not { } island)
            return;
        foreach (var native in island.Bodies)
        {
            if (native.Tag is PhysicsBody { Rigidbody: { } sleeper })
            {
                sleeper.PreviousPosition = sleeper.CurrentPosition;
                sleeper.PreviousRotation = sleeper.CurrentRotation;
            }
        }

        _native.ForceSleepIsland(island);
    }

    internal void WakeUp(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } body)
            return;
        body.Native.SetActivationState(true);
        rigidbody.WakeRequestStep = body.Native.IsActive ? -1 : StepIndex;
    }
}
