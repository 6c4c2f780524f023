/*
 * Calls methods by name on the components of the animator's object when playback passes the times
 * of a clip's events. FireEvents takes each layer's time window, FireStateEvents picks one clip of
 * the state, FireClipEvents finds the events inside the window, and Dispatch calls the receivers.
 * Receivers are looked up by reflection once, then kept as bound delegates per event name. A
 * called method may itself change what plays, so a false result travels back up this chain and
 * ends the whole pass as soon as _version moves or the animator is no longer alive.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;
using Engine.Logging;

namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// The lap in which the window ends counts as one of these: a window from 0 to 10.5 cycles
    /// fires laps 7 to 10.
    /// </summary>
    private const int MaxEventLapsPerUpdate = 4;

    /// <summary>
    /// Holds empty arrays too, so a name without a receiver is not searched for again until the
    /// component stamp changes.
    /// </summary>
    private readonly Dictionary<string, Receiver[]> _receivers = new(StringComparer.Ordinal);
    private int _receiverComponents = -1;

    /// <summary>
    /// Names the parameter a receiver takes. None means no parameter, and also accompanies a null
    /// method when nothing matched.
    /// </summary>
    private enum ReceiverKind
    {
        None,
        Float,
        Int,
        String,
        Event,
    }

    /// <summary>
    /// Call must have the delegate type that belongs to Kind, because Dispatch casts by Kind alone.
    /// </summary>
    private readonly record struct Receiver(Delegate Call, ReceiverKind Kind);

    // Which method of a type answers an event name; found once per type and name.
    private static readonly ConcurrentDictionary<(Type Type, string Name), (MethodInfo? Method, ReceiverKind Kind)> Methods = new();

    private void FireEvents()
    {
        var version = _version;
        for (var i = 0; i < _layers.Length; i++)
        {
            var run = _layers[i];
            run.Playing(out var stateIndex, out var from, out var to, out var entered);
            var left = run.LeftState;
            // Cleared before any event fires, so whatever a called method sets on this layer
            // survives. It also happens for layers without weight, whose old marks would otherwise
            // fire once their weight rises.
            run.LeftState = -1;
            run.Entered = false;
            run.NextEntered = false;
            if (i > 0 && run.Weight <= 0f)
                continue;
            // The state just left goes first, so its last events come before those of the state
            // now playing.
            if (left >= 0 && !FireStateEvents(run.Def.StateArray[left], run.LeftFrom, run.LeftTo, run.LeftEntered, version))
                return;
            if (!FireStateEvents(run.Def.StateArray[stateIndex], from, to, entered, version))
                return;
        }
    }

    /// <summary>The events of a state's clip (in a blend tree, the child with the largest weight) in a window; false once something changed what plays.</summary>
    private bool FireStateEvents(AnimatorState state, float from, float to, bool entered, int version)
    {
        var children = state.ChildArray;
        if (children.Length == 0)
            return true;
        var chosen = 0;
        if (children.Length > 1)
        {
            ComputeWeights(state, _childWeights);
            for (var c = 1; c < children.Length; c++)
            {
                // On equal weights the earlier child stays chosen.
                if (_childWeights[c] > _childWeights[chosen])
                    chosen = c;
            }
        }

        var clip = children[chosen].Clip;
        return clip.SortedEvents.Length == 0 || FireClipEvents(clip, from, to, entered, version);
    }

    /// <summary>Fires the events whose times the window passed; false once something changed what plays.</summary>
    private bool FireClipEvents(AnimationClip clip, float from, float to, bool entered, int version)
    {
        var length = clip.Length;
        var a = from * length;
        var b = to * length;
        if (b < a)
            return true;
        var events = clip.SortedEvents;
        if (!clip.Loop)
        {
            // With length 2, a window from 1.8 to 2.6 becomes 1.8 to 2, so an event at 2 still
            // fires. The next window is 2 to 2 and, not being newly entered, fires nothing.
            a = Math.Clamp(a, 0f, length);
            b = Math.Clamp(b, 0f, length);
            foreach (var e in events)
            {
                if (InWindow(e.Time, a, b, entered) && !Dispatch(e, version))
                    return false;
            }

            return true;
        }

        var lapA = MathF.Floor(a / length);
        var lapB = MathF.Floor(b / length);
        // A huge step (a stall) fires the events of its last few laps only.
        lapA = MathF.Max(lapA, lapB - (MaxEventLapsPerUpdate - 1));
        for (var lap = lapA; lap <= lapB; lap++)
        {
            // With length 2 and a window from 1.8 to 2.4, laps 0 and 1 are tried: an event at 0.2
            // misses at 0.2 but fires at 2.2.
            var start = lap * length;
            foreach (var e in events)
            {
                if (InWindow(start + e.Time, a, b, entered) && !Dispatch(e, version))
                    return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The start is excluded because the previous window already included it as its end; on
    /// entering a state there was none, so an event at exactly the start counts.
    /// </summary>
    private static bool InWindow(float t, float a, float b, bool entered) => (entered ? t >= a : t > a) && t <= b;

    private bool Dispatch(AnimationEvent e, int version)
    {
        var receivers = ReceiversFor(e.FunctionName);
        if (receivers.Length == 0)
        {
            // The XOR keeps this report apart from one about a missing parameter of the same name.
            if (FirstReport(StringToHash(e.FunctionName) ^ 0x0E0E0E0E))
                Warn($"has no receiver for the animation event '{e.FunctionName}'");
            return true;
        }

        foreach (var r in receivers)
        {
            try
            {
                switch (r.Kind)
                {
                    case ReceiverKind.None:
                        ((Action)r.Call)();
                        break;
                    case ReceiverKind.Float:
                        ((Action<float>)r.Call)(e.FloatParameter);
                        break;
                    case ReceiverKind.Int:
                        ((Action<int>)r.Call)(e.IntParameter);
                        break;
                    case ReceiverKind.String:
                        ((Action<string>)r.Call)(e.StringParameter);
                        break;
                    default:
                        ((Action<AnimationEvent>)r.Call)(e);
                        break;
                }
            }
            catch (Exception ex)
            {
                // Caught per receiver, so one failing method does not keep the others from being
                // called.
                Log.Exception(ex, $"Animation event '{e.FunctionName}' on '{SceneObject.Name}' failed");
            }

            // Checked after a failure as well, since the method may have called Play or CrossFade
            // before it threw.
            if (_version != version || !IsAlive)
                return false;
        }

        return true;
    }

    private Receiver[] ReceiversFor(string function)
    {
        var obj = SceneObject;
        var stamp = ComponentStamp();
        if (_receiverComponents != stamp)
        {
            _receivers.Clear();
            _receiverComponents = stamp;
        }

        if (_receivers.TryGetValue(function, out var found))
            return found;
        var list = new List<Receiver>();
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            var component = obj.GetComponentAt(i);
            // Keeps an event named like one of the animator's own methods, such as Rebind, from
            // calling it.
            if (ReferenceEquals(component, this))
                continue;
            var (method, kind) = Methods.GetOrAdd((component.GetType(), function), static key => FindMethod(key.Type, key.Name));
            if (method is null)
                continue;
            var type = kind switch
            {
                ReceiverKind.None => typeof(Action),
                ReceiverKind.Float => typeof(Action<float>),
                ReceiverKind.Int => typeof(Action<int>),
                ReceiverKind.String => typeof(Action<string>),
                _ => typeof(Action<AnimationEvent>),
            };
            list.Add(new Receiver(method.CreateDelegate(type, component), kind));
        }

        found = [.. list];
        _receivers[function] = found;
        return found;
    }

    private static (MethodInfo?, ReceiverKind) FindMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Walks from the most derived type down, one type at a time, so a derived method wins and
        // private methods of base classes are found too. Stopping at Component keeps its own
        // methods out of reach of events.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                // A method with open type parameters cannot be bound to a delegate.
                if (m.Name != name || m.ReturnType != typeof(void) || m.ContainsGenericParameters)
                    continue;
                var parameters = m.GetParameters();
                if (parameters.Length == 0)
                    return (m, ReceiverKind.None);
                if (parameters.Length != 1)
                    continue;
                var p = parameters[0].ParameterType;
                if (p == typeof(float))
                    return (m, ReceiverKind.Float);
                if (p == typeof(int))
                    return (m, ReceiverKind.Int);
                if (p == typeof(string))
                    return (m, ReceiverKind.String);
                if (p == typeof(AnimationEvent))
                    return (m, ReceiverKind.Event);
            }
        }

        return (null, ReceiverKind.None);
    }
}
