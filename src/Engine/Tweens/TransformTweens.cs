using System.Numerics;
using Engine.Core;

namespace Engine.Tweens;

/// <summary>
/// Tweens of a transform. Each has the transform as its target (so <see cref="Tween.Kill"/> of the transform stops
/// it), runs in the world of the transform's object, and stops quietly when that object is destroyed. None allocates.
/// </summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenMove(this Transform transform, Vector3 end, float duration) =>
        Value(transform, static t => t.Position, static (t, v) => t.Position = v, end, duration);

    public static Tweener<float> TweenMoveX(this Transform transform, float end, float duration) =>
        Value(transform, static t => t.Position.X, static (t, v) => t.Position = t.Position with { X = v }, end, duration);

    public static Tweener<float> TweenMoveY(this Transform transform, float end, float duration) =>
        Value(transform, static t => t.Position.Y, static (t, v) => t.Position = t.Position with { Y = v }, end, duration);

    public static Tweener<float> TweenMoveZ(this Transform transform, float end, float duration) =>
        Value(transform, static t => t.Position.Z, static (t, v) => t.Position = t.Position with { Z = v }, end, duration);

    public static Tweener<Vector3> TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Value(transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, end, duration);

    public static Tweener<float> TweenLocalMoveX(this Transform transform, float end, float duration) =>
        Value(transform, static t => t.LocalPosition.X, static (t, v) => t.LocalPosition = t.LocalPosition with { X = v }, end, duration);

    public static Tweener<float> TweenLocalMoveY(this Transform transform, float end, float duration) =>
        Value(transform, static t => t.LocalPosition.Y, static (t, v) => t.LocalPosition = t.LocalPosition with { Y = v }, end, duration);

    public static Tweener<float> TweenLocalMoveZ(this Transform transform, float end, float duration) =>
        Value(transform, static t => t.LocalPosition.Z, static (t, v) => t.LocalPosition = t.LocalPosition with { Z = v }, end, duration);

    /// <summary>Moves to <paramref name="end"/> in <paramref name="count"/> hops of <paramref name="height"/> along the world's up.</summary>
    public static TweenHandle TweenJump(this Transform transform, Vector3 end, float height, int count, float duration) =>
        Jump(transform, static t => t.Position, static (t, v) => t.Position = v, end, height, count, duration);

    /// <summary>Moves to <paramref name="end"/> in <paramref name="count"/> hops of <paramref name="height"/> along the parent's up.</summary>
    public static TweenHandle TweenLocalJump(this Transform transform, Vector3 end, float height, int count, float duration) =>
        Jump(transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, end, height, count, duration);

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 end, float duration) =>
        Value(transform, static t => t.LocalScale, static (t, v) => t.LocalScale = v, end, duration);

    public static Tweener<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        transform.TweenScale(new Vector3(end), duration);

    public static Tweener<float> TweenScaleX(this Transform transform, float end, float duration) =>
        Value(transform, static t => t.LocalScale.X, static (t, v) => t.LocalScale = t.LocalScale with { X = v }, end, duration);

    public static Tweener<float> TweenScaleY(this Transform transform, float end, float duration) =>
        Value(transform, static t => t.LocalScale.Y, static (t, v) => t.LocalScale = t.LocalScale with { Y = v }, end, duration);

    public static Tweener<float> TweenScaleZ(this Transform transform, float end, float duration) =>
        Value(transform, static t => t.LocalScale.Z, static (t, v) => t.LocalScale = t.LocalScale with { Z = v }, end, duration);

    /// <summary>Turns the world rotation to Euler angles: the shortest way, or through the angles as given.</summary>
    public static Tweener<Vector3> TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.FastBeyond360
            ? Value(transform, static t => t.EulerAngles, static (t, v) => t.EulerAngles = v, eulerDegrees, duration)
            : Euler(transform, static t => t.Rotation, static (t, v) => t.Rotation = v, eulerDegrees, duration);

    public static Tweener<Quaternion> TweenRotate(this Transform transform, Quaternion end, float duration) =>
        Value(transform, static t => t.Rotation, static (t, v) => t.Rotation = v, end, duration);

    /// <summary>Turns the local rotation to Euler angles: the shortest way, or through the angles as given (beyond 360).</summary>
    public static Tweener<Vector3> TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.FastBeyond360
            ? Value(transform, static t => t.LocalEulerAngles, static (t, v) => t.LocalEulerAngles = v, eulerDegrees, duration)
            : Euler(transform, static t => t.LocalRotation, static (t, v) => t.LocalRotation = v, eulerDegrees, duration);

    public static Tweener<Quaternion> TweenLocalRotate(this Transform transform, Quaternion end, float duration) =>
        Value(transform, static t => t.LocalRotation, static (t, v) => t.LocalRotation = v, end, duration);

    /// <summary>Turns so the forward axis points at a world point (seen from where the transform is when the tween starts).</summary>
    public static TweenHandle TweenLookAt(this Transform transform, Vector3 worldPoint, float duration) =>
        transform.TweenLookAt(worldPoint, duration, Vector3.UnitY);

    public static TweenHandle TweenLookAt(this Transform transform, Vector3 worldPoint, float duration, Vector3 up)
    {
        var node = Node(transform, static t => t.Rotation, static (t, v) => t.Rotation = v, ValueKind.Quaternion, duration);
        node.Mode = TweenMode.LookAt;
        node.SetUserEnd(worldPoint);
        node.Up = up;
        return new Tweener<Quaternion>(node);
    }

    /// <summary>
    /// Shakes the local position towards <paramref name="punch"/> and back, <paramref name="vibrato"/> times, dying away;
    /// <paramref name="elasticity"/> (0..1) is how far it swings back past the start. It ends where it began.
    /// </summary>
    public static TweenHandle TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, punch, duration, vibrato, elasticity);

    public static TweenHandle TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, static t => t.LocalScale, static (t, v) => t.LocalScale = v, punch, duration, vibrato, elasticity);

    /// <summary>A punch of the local rotation by Euler degrees about the transform's own axes.</summary>
    public static TweenHandle TweenPunchRotation(this Transform transform, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var node = Node(transform, static t => t.LocalRotation, static (t, v) => t.LocalRotation = v, ValueKind.Quaternion, duration);
        SetPunch(node, punchDegrees, vibrato, elasticity);
        return new Tweener<Quaternion>(node);
    }

    /// <summary>Moves along a Catmull-Rom path from where the transform is through <paramref name="waypoints"/>, at an even speed.</summary>
    public static TweenHandle TweenPath(this Transform transform, ReadOnlySpan<Vector3> waypoints, float duration, bool local = false)
    {
        var node = local
            ? Node(transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, ValueKind.Vector3, duration)
            : Node(transform, static t => t.Position, static (t, v) => t.Position = v, ValueKind.Vector3, duration);
        node.Mode = TweenMode.Path;
        node.SetWaypoints(waypoints);
        return new Tweener<Vector3>(node);
    }

    /// <summary>Kills the tweens that have this transform as their target.</summary>
    public static int KillTweens(this Transform transform, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TweenEngine.For(transform).Kill(transform, complete);
    }

    private static TweenerNode Node<T>(Transform transform, Func<Transform, T> getter, Action<Transform, T> setter, ValueKind kind, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TweenEngine.For(transform).NewTargeted(transform, getter, setter, kind, duration);
    }

    private static Tweener<T> Value<T>(Transform transform, Func<Transform, T> getter, Action<Transform, T> setter, T end, float duration)
    {
        var node = Node(transform, getter, setter, ValueOps<T>.Kind, duration);
        node.SetUserEnd(end);
        return new Tweener<T>(node);
    }

    // Given and read back as Euler angles, turned as quaternions.
    private static Tweener<Vector3> Euler(Transform transform, Func<Transform, Quaternion> getter, Action<Transform, Quaternion> setter, Vector3 end, float duration)
    {
        var node = Node(transform, getter, setter, ValueKind.Quaternion, duration);
        node.UserEuler = true;
        node.SetUserEnd(end);
        return new Tweener<Vector3>(node);
    }

    private static TweenHandle Jump(Transform transform, Func<Transform, Vector3> getter, Action<Transform, Vector3> setter, Vector3 end, float height, int count, float duration)
    {
        var node = Node(transform, getter, setter, ValueKind.Vector3, duration);
        node.Mode = TweenMode.Jump;
        node.SetUserEnd(end);
        node.JumpHeight = height;
        node.JumpCount = Math.Max(count, 1);
        return new Tweener<Vector3>(node);
    }

    private static TweenHandle Punch(Transform transform, Func<Transform, Vector3> getter, Action<Transform, Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var node = Node(transform, getter, setter, ValueKind.Vector3, duration);
        SetPunch(node, punch, vibrato, elasticity);
        return new Tweener<Vector3>(node);
    }

    private static void SetPunch(TweenerNode node, Vector3 punch, int vibrato, float elasticity)
    {
        node.Mode = TweenMode.Punch;
        node.SetUserEnd(punch);
        node.Vibrato = Math.Max(vibrato, 1);
        node.Elasticity = Math.Clamp(elasticity, 0f, 1f);
    }
}
