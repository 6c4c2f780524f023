using System.Numerics;
using Engine.Core;

namespace Engine.Tweens;

/// <summary>
/// The tweens of the current world (<see cref="World.Current"/>). Tweens of a target that belongs to a scene use that
/// scene's world; the engine itself is <see cref="TweenEngine.Of"/>.
/// </summary>
public static class Tween
{
    public static TweenEngine Engine => TweenEngine.For(null);

    /// <summary>Tweens a value through a getter and a setter; the start value is read when the tween starts.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration) =>
        Engine.To(getter, setter, end, duration);

    /// <summary>
    /// Tweens a value of <paramref name="target"/>, which is also the kill target. Write the accessors as static lambdas
    /// (<c>static g => g.Alpha, static (g, v) => g.Alpha = v</c>) and the tween allocates nothing.
    /// </summary>
    public static Tweener<T> To<TTarget, T>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T end, float duration)
        where TTarget : class =>
        TweenEngine.For(target).To(target, getter, setter, end, duration);

    /// <summary>An empty sequence; it starts on the next frame unless paused.</summary>
    public static Sequence Sequence() => Engine.Sequence();

    public static Sequence DelayedCall(float delay, Action callback, bool realTime = false) =>
        Engine.DelayedCall(delay, callback, realTime);

    /// <summary>Kills every tween whose target or id this is; with <paramref name="complete"/> each first jumps to its end.</summary>
    public static int Kill(object targetOrId, bool complete = false) => TweenEngine.For(targetOrId).Kill(targetOrId, complete);

    public static int KillAll(bool complete = false) => Engine.KillAll(complete);

    public static int Complete(object targetOrId, bool withCallbacks = true) => TweenEngine.For(targetOrId).Complete(targetOrId, withCallbacks);

    public static int Rewind(object targetOrId) => TweenEngine.For(targetOrId).Rewind(targetOrId);

    public static bool IsTweening(object targetOrId) => TweenEngine.For(targetOrId).IsTweening(targetOrId);

    /// <summary>Makes room for this many tweens and sequences at once without allocating.</summary>
    public static void SetCapacity(int tweens, int sequences = TweenEngine.DefaultSequenceCapacity) =>
        Engine.SetCapacity(tweens, sequences);

    /// <summary>Switches the tween warnings (pool growth) of the current world on or off.</summary>
    public static void SetWarnings(bool on) => Engine.Warnings = on;

    /// <summary>Tweens of no target that call back with each value.</summary>
    public static class Virtual
    {
        public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue) =>
            Engine.Virtual(from, to, duration, onValue);

        /// <summary>Whole numbers, each step rounded half to even.</summary>
        public static Tweener<int> Int(int from, int to, float duration, Action<int> onValue) =>
            Engine.Virtual(from, to, duration, onValue);

        public static Tweener<Vector2> Vector2(Vector2 from, Vector2 to, float duration, Action<Vector2> onValue) =>
            Engine.Virtual(from, to, duration, onValue);

        public static Tweener<Vector3> Vector3(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue) =>
            Engine.Virtual(from, to, duration, onValue);

        public static Tweener<Mathematics.Color> Color(Mathematics.Color from, Mathematics.Color to, float duration, Action<Mathematics.Color> onValue) =>
            Engine.Virtual(from, to, duration, onValue);

        /// <summary>The eased value between two numbers at a fraction of the way.</summary>
        public static float EasedValue(float from, float to, float fraction, Ease ease) =>
            from + ((to - from) * Easing.Evaluate(ease, fraction));
    }
}
