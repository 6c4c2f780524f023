/*
 * Plays an animator controller on a skeleton: each update steps the layers' state machines, blends
 * their clips into one pose and writes it to the bones. Advance drives it all, binding the bones
 * first when the controller has changed. For each layer in order, Step moves time and picks
 * transitions, then EvaluateLayer lays the result over the pose the earlier layers left, starting
 * from the rest pose. The first layer alone supplies root motion. Bones are written before root
 * motion is handed over and events fire, so both see the new pose. The scratch arrays are shared
 * between layers and states, so each user refills them before reading.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;

namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Clips at or below this share are not sampled. Their weight is left out of the sums too, so
    /// the pose below fills whatever gap is worth filling.
    /// </summary>
    private const float NegligibleWeight = 1e-5f;

    // Parameter values: floats in _numbers, ints, bools and triggers in _ints.
    private float[] _numbers = [];
    private int[] _ints = [];
    /// <summary>
    /// Tells ReadNumber which of the two value arrays holds a parameter; all three arrays share the
    /// parameter's index.
    /// </summary>
    private AnimatorParameterType[] _types = [];
    private LayerRun[] _layers = [];
    /// <summary>
    /// The controller _layers was built for. ResetState keeps the runs and their arrays while it
    /// stays the same.
    /// </summary>
    private AnimatorController? _layersFor;

    // Bumped by anything that changes what plays, so events stop firing from a state that is gone.
    private int _version;

    // Bone binding: one slot per bone path of the controller.
    private AnimatorController? _bound;
    /// <summary>
    /// Null where the path was not found or the bone has since died; the slot stays so that indices
    /// still match the clips' bone maps.
    /// </summary>
    private Transform?[] _bones = [];
    private Quaternion[] _restRotation = [];
    private Vector3[] _restPosition = [];
    private Quaternion[] _poseRotation = [];
    private Vector3[] _posePosition = [];
    /// <summary>
    /// False forces the next WriteBones to write the bone, whatever the remembered values say.
    /// </summary>
    private bool[] _written = [];
    private Quaternion[] _writtenRotation = [];
    private Vector3[] _writtenPosition = [];
    /// <summary>
    /// What the transform reported right after the last write. A difference later means something
    /// else moved the bone.
    /// </summary>
    private Quaternion[] _readRotation = [];
    private Vector3[] _readPosition = [];

    // Per-layer accumulation, shared by the layers in turn.
    private Quaternion[] _accRotation = [];
    /// <summary>
    /// Sum of the weights that reached each bone. Below 1, the remainder is taken from the pose
    /// below; at 0 the layer leaves the bone alone.
    /// </summary>
    private float[] _accRotationWeight = [];
    private Vector3[] _accPosition = [];
    private float[] _accPositionWeight = [];
    /// <summary>
    /// Scratch for ComputeWeights, overwritten by each call. StateLength calls it as well, so
    /// weights must not be kept across a call to StateLength or Info.
    /// </summary>
    private float[] _childWeights = [];

    private IAnimatorMoveHandler? _moveHandler;
    /// <summary>
    /// Stamp the cached handler was found under. Stamps start at 0 and rise, so -1 forces a fresh
    /// search.
    /// </summary>
    private int _moveHandlerComponents = -1;
    private Component[] _componentSnapshot = [];
    private int _componentStamp;

    /// <summary>One step of every layer, then the pose, the root motion and the events.</summary>
    internal void Advance(float seconds)
    {
        if (_controller is null || !IsAlive)
            return;
        // Binding reads the rest pose from the bones, so it has to come before this update writes
        // to them.
        if (!ReferenceEquals(_bound, _controller))
            Bind();
        var dt = seconds * _speed;
        var bones = _bones.Length;
        // Each update builds up from the rest pose, not from the last result, so partial layer
        // weights do not pile up over time.
        Array.Copy(_restRotation, _poseRotation, bones);
        Array.Copy(_restPosition, _posePosition, bones);
        var rootPosition = Vector3.Zero;
        var rootYaw = 0f;
        for (var i = 0; i < _layers.Length; i++)
        {
            var run = _layers[i];
            // Step comes first because the pose and the root motion both use the times and the
            // fade it leaves in the run.
            Step(run, dt);
            // The first layer plays at full weight whatever its run.Weight says.
            EvaluateLayer(run, i == 0 ? 1f : run.Weight);
            if (i == 0)
                AccumulateRootMotion(run, ref rootPosition, ref rootYaw);
        }

        WriteBones();
        HandRootMotion(rootPosition, rootYaw);
        FireEvents();
    }

    // ---- state and binding

    private void ResetState()
    {
        _version++;
        var c = _controller;
        if (c is null)
        {
            _layers = [];
            _layersFor = null;
            return;
        }

        // Sized here, not at binding: state info reads blend weights before the first update.
        if (_childWeights.Length < c.MaxChildren)
            _childWeights = new float[c.MaxChildren];
        var count = c.Parameters.Count;
        // Sized by count alone: the loop below refills types and values, so another controller
        // with the same count can reuse the arrays.
        if (_numbers.Length != count)
        {
            _numbers = new float[count];
            _ints = new int[count];
            _types = new AnimatorParameterType[count];
        }

        for (var i = 0; i < count; i++)
        {
            var p = c.Parameters[i];
            _types[i] = p.Type;
            _numbers[i] = p.Type == AnimatorParameterType.Float ? p.DefaultValue : 0f;
            _ints[i] = p.Type == AnimatorParameterType.Float ? 0 : (int)p.DefaultValue;
        }

        // The pose arrays in a run are sized by the controller's bone count, so a different
        // controller needs new runs.
        if (!ReferenceEquals(_layersFor, c))
        {
            _layers = new LayerRun[c.Layers.Count];
            for (var i = 0; i < _layers.Length; i++)
                _layers[i] = new LayerRun(c.Layers[i], c.BonePaths.Count);
            _layersFor = c;
        }

        foreach (var run in _layers)
        {
            run.Weight = run.Def.Weight;
            Cut(run, run.Def.DefaultStateIndex, 0f);
            // Drops the old pose, so a fade interrupted before the next evaluation cannot freeze
            // bones from before the reset.
            Array.Clear(run.Touched);
            Array.Clear(run.PositionTouched);
        }
    }

    private void Bind()
    {
        var c = _controller!;
        var paths = c._bonePaths;
        var n = paths.Length;
        // These arrays change size together; the loops over _bones.Length index the others without
        // further checks.
        if (_bones.Length != n)
        {
            _bones = new Transform?[n];
            _restRotation = new Quaternion[n];
            _restPosition = new Vector3[n];
            _poseRotation = new Quaternion[n];
            _posePosition = new Vector3[n];
            _written = new bool[n];
            _writtenRotation = new Quaternion[n];
            _writtenPosition = new Vector3[n];
            _readRotation = new Quaternion[n];
            _readPosition = new Vector3[n];
            _accRotation = new Quaternion[n];
            _accRotationWeight = new float[n];
            _accPosition = new Vector3[n];
            _accPositionWeight = new float[n];
        }

        List<string>? missing = null;
        for (var b = 0; b < n; b++)
        {
            // An empty path means the animator's own object.
            var bone = paths[b].Length == 0 ? Transform : Transform.Find(paths[b]);
            _bones[b] = bone;
            _written[b] = false;
            // A missing bone keeps a neutral rest pose. The layers still compute it, and
            // WriteBones skips it for its null slot.
            if (bone is null)
            {
                (missing ??= []).Add(paths[b].Length == 0 ? "(the object)" : paths[b]);
                _restRotation[b] = Quaternion.Identity;
                _restPosition[b] = Vector3.Zero;
                continue;
            }

            // The rest pose is whatever the bone holds at this moment. Binding again while the
            // skeleton is posed takes that pose as rest, unless RestoreRestPose ran first.
            _restRotation[b] = bone.LocalRotation;
            _restPosition[b] = bone.LocalPosition;
        }

        _bound = c;
        _moveHandlerComponents = -1;
        _receiverComponents = -1;
        if (missing is not null && FirstReport(StringToHash(c.Name) ^ 0x0B0E0B0E))
            Warn($"plays '{c.Name}', whose bones {string.Join(", ", missing.Select(static m => $"'{m}'"))} are not under it");
    }

    /// <summary>
    /// Makes the next Advance bind again. RestoreRestPose does nothing after this, so a caller that
    /// wants the rest pose back must call it before.
    /// </summary>
    private void Unbind() => _bound = null;

    private void RestoreRestPose()
    {
        if (_bound is null)
            return;
        for (var b = 0; b < _bones.Length; b++)
        {
            if (_bones[b] is { SceneObject.IsAlive: true } bone)
                bone.SetLocalPositionAndRotation(_restPosition[b], _restRotation[b]);
            // The bone no longer holds the last written pose, so the next update must write it
            // even if the pose is unchanged.
            _written[b] = false;
        }
    }

    // ---- time and transitions

    private void Step(LayerRun run, float dt)
    {
        // During a cross-fade both states keep running, unless the source is a frozen pose.
        if (run.Next >= 0)
        {
            // A frozen source has no time to advance; an empty window keeps old time from counting
            // twice.
            if (run.SourceFrozen)
                run.PrevTime = run.Time;
            else
                AdvanceState(run.Def.StateArray[run.Current], ref run.Time, ref run.PrevTime, dt);
            AdvanceState(run.Def.StateArray[run.Next], ref run.NextTime, ref run.NextPrevTime, dt);
            run.FadeElapsed += dt;
            // The destination takes over with the times it has just reached. With a fade of 0.25 s
            // and steps of 0.125 s this happens on the second step, and the new state's own
            // transitions are checked in that same step.
            if (run.FadeElapsed >= run.FadeDuration)
            {
                run.Current = run.Next;
                run.Time = run.NextTime;
                run.PrevTime = run.NextPrevTime;
                run.Entered = run.NextEntered;
                run.Next = -1;
                run.SourceFrozen = false;
            }
        }
        else
        {
            AdvanceState(run.Def.StateArray[run.Current], ref run.Time, ref run.PrevTime, dt);
        }

        // The events this step passed belong to the state playing now, even if a transition replaces it below.
        run.LeftState = -1;
        // Taken before CheckTransitions, because a transition that fires overwrites the times and
        // the state read here.
        run.Playing(out var playing, out var from, out var to, out var entered);
        if (CheckTransitions(run))
        {
            run.LeftState = playing;
            run.LeftFrom = from;
            run.LeftTo = to;
            run.LeftEntered = entered;
        }
    }

    private void AdvanceState(AnimatorState state, ref float time, ref float prev, float dt)
    {
        // Set even when dt is 0, so a paused step leaves an empty window and does not repeat the
        // previous one.
        prev = time;
        if (dt == 0f)
            return;
        // Time counts cycles, not seconds, and is not wrapped: a 2 s state at speed 1 gains 0.05
        // from a 0.1 s step, and 2.25 is a quarter into the third cycle.
        var next = time + dt * StateSpeed(state) / StateLength(state);
        // An endless speed would leave no time to sample: the state holds where it was.
        if (float.IsFinite(next))
            time = next;
    }

    /// <summary>
    /// A blend's length is the weighted mean of its clips, so they share one normalized time: clips
    /// of 1 s and 2 s at weights 0.25 and 0.75 give 1.75 s. It follows the parameters and can
    /// change from step to step. Overwrites _childWeights.
    /// </summary>
    private float StateLength(AnimatorState state)
    {
        var children = state.ChildArray;
        // A state without clips counts as one second long, which gives AdvanceState something to
        // divide by.
        if (children.Length == 0)
            return 1f;
        if (children.Length == 1)
            return children[0].Clip.Length;
        ComputeWeights(state, _childWeights);
        var length = 0f;
        for (var i = 0; i < children.Length; i++)
            length += _childWeights[i] * children[i].Clip.Length;
        return length > 0f ? length : children[0].Clip.Length;
    }

    /// <summary>
    /// A negative index means no speed parameter; otherwise the parameter multiplies the state's
    /// own speed.
    /// </summary>
    private float StateSpeed(AnimatorState state) =>
        state.SpeedParameterIndex < 0 ? state.Speed : state.Speed * ReadNumber(state.SpeedParameterIndex);

    /// <summary>
    /// The first clip decides for the whole state, even in a blend.
    /// </summary>
    private static bool StateLoops(AnimatorState state) => state.ChildArray.Length > 0 && state.ChildArray[0].Clip.Loop;

    private float ReadNumber(int index) => _types[index] == AnimatorParameterType.Float ? _numbers[index] : _ints[index];

    /// <summary>
    /// The first transition that holds wins, in list order, with the any-state ones ahead of the
    /// current state's own. At most one fires per layer and step.
    /// </summary>
    private bool CheckTransitions(LayerRun run)
    {
        // During a fade the layer counts as being in the state it is heading for.
        var destination = run.Next >= 0 ? run.Next : run.Current;
        foreach (var t in run.Def.AnyStateTransitions)
        {
            // Without this, a condition that stays true would restart the same fade on each step.
            // CanTransitionToSelf lifts the ban only once no fade is running.
            if (t.ToIndex == destination && (!t.CanTransitionToSelf || run.Next >= 0))
                continue;
            if (ConditionsHold(t))
            {
                Fire(run, t);
                return true;
            }
        }

        // A cross-fade finishes before the destination's own transitions count.
        if (run.Next >= 0)
            return false;
        var state = run.Def.StateArray[run.Current];
        foreach (var t in state.Transitions)
        {
            // Without an exit time the conditions alone decide; with one, it must be reached and
            // the conditions must hold.
            if (t.ExitTime is { } exit && !ExitReached(exit, run.PrevTime, run.Time, StateLoops(state)))
                continue;
            if (ConditionsHold(t))
            {
                Fire(run, t);
                return true;
            }
        }

        return false;
    }

    /// <summary>On a loop an exit time below 1 comes round every cycle; otherwise it holds from that time on.</summary>
    private static bool ExitReached(float exit, float prev, float now, bool loop)
    {
        if (now < exit)
            return false;
        // An exit time of 1 or more on a loop counts total cycles: 2.5 holds from the middle of
        // the third cycle onward.
        if (!loop || exit >= 1f)
            return true;
        // True when this step crossed the exit point of some cycle. With exit 0.75, going from 2.7
        // to 2.8 gives floor(2.05) = 2 against floor(1.95) = 1, so it holds; 2.8 to 2.9 gives 2
        // against 2, so it does not.
        return MathF.Floor(now - exit) > MathF.Floor(prev - exit);
    }

    /// <summary>
    /// All conditions must hold, and an empty list holds at once, which lets an exit time work
    /// alone. ConditionParameters runs parallel to the conditions and gives each one's parameter
    /// index.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.ConditionArray;
        var parameters = t.ConditionParameters;
        for (var i = 0; i < conditions.Length; i++)
        {
            var p = parameters[i];
            var c = conditions[i];
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => _ints[p] != 0,
                AnimatorConditionMode.IfNot => _ints[p] == 0,
                AnimatorConditionMode.Greater => ReadNumber(p) > c.Value,
                AnimatorConditionMode.Less => ReadNumber(p) < c.Value,
                AnimatorConditionMode.Equals => _ints[p] == (int)c.Value,
                AnimatorConditionMode.NotEqual => _ints[p] != (int)c.Value,
                _ => false,
            };
            if (!holds)
                return false;
        }

        return true;
    }

    /// <summary>
    /// Spends the triggers this transition tested. Layers step in order, so a trigger spent by one
    /// layer already reads 0 when a later layer checks it in the same update.
    /// </summary>
    private void Fire(LayerRun run, AnimatorTransition t)
    {
        var parameters = t.ConditionParameters;
        for (var i = 0; i < parameters.Length; i++)
        {
            if (_types[parameters[i]] == AnimatorParameterType.Trigger)
                _ints[parameters[i]] = 0;
        }

        StartTransition(run, t.ToIndex, t.Duration, t.Offset);
    }

    /// <summary>
    /// Enters a state at once and drops any fade under way. Both times are equal, so no time counts
    /// as played yet.
    /// </summary>
    private static void Cut(LayerRun run, int state, float time)
    {
        run.Current = state;
        run.Time = run.PrevTime = time;
        run.Entered = true;
        run.Next = -1;
        run.SourceFrozen = false;
        run.FadeElapsed = 0f;
    }

    private static void StartTransition(LayerRun run, int state, float seconds, float offset)
    {
        // Without a duration there is nothing to fade. The offset is a normalized time, like the
        // run's other times.
        if (seconds <= 0f)
        {
            Cut(run, state, offset);
            return;
        }

        // Only two sources can be blended, so a third state replaces the running mix with a
        // snapshot of it. That snapshot is the layer's pose from the last evaluation, before its
        // layer weight.
        if (run.Next >= 0)
        {
            // Interrupted: fade on from the pose the layer last showed.
            Array.Copy(run.Rotation, run.FrozenRotation, run.Rotation.Length);
            Array.Copy(run.Position, run.FrozenPosition, run.Position.Length);
            Array.Copy(run.Touched, run.FrozenTouched, run.Touched.Length);
            Array.Copy(run.PositionTouched, run.FrozenPositionTouched, run.PositionTouched.Length);
            run.SourceFrozen = true;
            // Current now names the old destination, but its clips are not sampled: the frozen
            // pose stands in for it until the new fade ends.
            run.Current = run.Next;
            run.Time = run.NextTime;
            run.PrevTime = run.NextPrevTime;
        }

        run.Next = state;
        run.NextTime = run.NextPrevTime = offset;
        run.NextEntered = true;
        // The blend is 0 in the update that starts the fade, so the source still shows in full and
        // there is no jump.
        run.FadeElapsed = 0f;
        run.FadeDuration = seconds;
    }

    /// <summary>
    /// Share of the destination state, used alike for pose and root motion: 0.05 s into a 0.2 s
    /// fade gives 0.25.
    /// </summary>
    private static float FadeBlend(LayerRun run) =>
        run.Next < 0 ? 0f : run.FadeDuration > 0f ? Math.Clamp(run.FadeElapsed / run.FadeDuration, 0f, 1f) : 1f;

    // ---- blend weights

    private void ComputeWeights(AnimatorState state, float[] weights)
    {
        // Fills the first n weights so that they add up to 1. With no children the array is left
        // untouched, so callers test for that first.
        var children = state.ChildArray;
        var n = children.Length;
        if (n == 0)
            return;
        Array.Clear(weights, 0, n);
        if (n == 1)
        {
            weights[0] = 1f;
            return;
        }

        if (state.Kind == AnimatorMotionKind.BlendTree1D)
        {
            var v = ReadNumber(state.ParameterXIndex);
            // Written as a negation so that NaN also lands on the first child.
            if (!(v > children[0].Threshold))
            {
                weights[0] = 1f;
                return;
            }

            if (v >= children[n - 1].Threshold)
            {
                weights[n - 1] = 1f;
                return;
            }

            // Relies on thresholds in ascending order. The value lies below the last one here, so
            // the search stops in time. Thresholds 0, 2 and 6 with value 3 stop at i = 1; f is (3
            // - 2) / 4 = 0.25, giving weights 0.75 and 0.25.
            var i = 0;
            while (children[i + 1].Threshold <= v)
                i++;
            var span = children[i + 1].Threshold - children[i].Threshold;
            var f = span > 0f ? (v - children[i].Threshold) / span : 1f;
            weights[i] = 1f - f;
            weights[i + 1] = f;
            return;
        }

        // Freeform gradient bands: each child's influence falls off toward every other child.
        var p = new Vector2(ReadNumber(state.ParameterXIndex), ReadNumber(state.ParameterYIndex));
        var sum = 0f;
        for (var i = 0; i < n; i++)
        {
            var pi = children[i].Position;
            var w = 1f;
            for (var j = 0; j < n && w > 0f; j++)
            {
                if (j == i)
                    continue;
                var d = children[j].Position - pi;
                var l2 = Vector2.Dot(d, d);
                // Children at the same position do not push each other out; they end up with equal
                // weights.
                if (l2 <= 1e-12f)
                    continue;
                // How far p has moved from this child toward the other: 1 at this child, 0 level
                // with the other. The smallest value over all others counts. With children at
                // (0,0) and (1,0) and p at (0.25,0), they get 0.75 and 0.25.
                var h = 1f - Vector2.Dot(p - pi, d) / l2;
                if (h < w)
                    w = h > 0f ? h : 0f;
            }

            weights[i] = w;
            sum += w;
        }

        if (sum > 0f)
        {
            // With more than two children the influences need not add up to 1, which the blending
            // depends on.
            for (var i = 0; i < n; i++)
                weights[i] /= sum;
            return;
        }

        // No influence is left, so the nearest child takes all the weight, the earlier one on a
        // tie.
        var nearest = 0;
        for (var i = 1; i < n; i++)
        {
            if (Vector2.DistanceSquared(p, children[i].Position) < Vector2.DistanceSquared(p, children[nearest].Position))
                nearest = i;
        }

        weights[nearest] = 1f;
    }

    // ---- pose

    private void EvaluateLayer(LayerRun run, float weight)
    {
        var n = _bones.Length;
        // The layer's time has still moved on in Step; just the pose is skipped. Clearing the
        // flags keeps an outdated pose from being frozen later.
        if (weight <= 0f)
        {
            Array.Clear(run.Touched);
            Array.Clear(run.PositionTouched);
            return;
        }

        Array.Clear(_accRotation);
        Array.Clear(_accRotationWeight);
        Array.Clear(_accPosition);
        Array.Clear(_accPositionWeight);
        var blend = FadeBlend(run);
        var source = 1f - blend;
        if (source > 0f)
        {
            if (run.SourceFrozen)
                AccumulateFrozen(run, source);
            else
                AccumulateState(run, run.Current, run.Time, source);
        }

        if (blend > 0f)
            AccumulateState(run, run.Next, run.NextTime, blend);

        for (var b = 0; b < n; b++)
        {
            var rw = _accRotationWeight[b];
            if (rw > 0f)
            {
                var q = _accRotation[b];
                // A bone animated by a clip at weight 0.7 but not by the other at 0.3 takes the
                // missing 0.3 from the pose below.
                var rest = 1f - rw;
                // What the clips leave out of a bone is kept at the pose below.
                if (rest > 1e-6f)
                    q += _poseRotation[b] * rest;
                // A weighted sum of quaternions is not of unit length. The result is stored before
                // the layer weight is applied, since a frozen pose goes through that weight again.
                var result = Quaternion.Normalize(q);
                run.Rotation[b] = result;
                run.Touched[b] = true;
                _poseRotation[b] = weight >= 1f ? result : Quaternion.Slerp(_poseRotation[b], result, weight);
            }
            else
            {
                run.Touched[b] = false;
            }

            var pw = _accPositionWeight[b];
            if (pw > 0f)
            {
                var v = _accPosition[b];
                var rest = 1f - pw;
                if (rest > 1e-6f)
                    v += _posePosition[b] * rest;
                run.Position[b] = v;
                run.PositionTouched[b] = true;
                _posePosition[b] = weight >= 1f ? v : Vector3.Lerp(_posePosition[b], v, weight);
            }
            else
            {
                run.PositionTouched[b] = false;
            }
        }
    }

    private void AccumulateState(LayerRun run, int stateIndex, float normalizedTime, float weight)
    {
        var state = run.Def.StateArray[stateIndex];
        var children = state.ChildArray;
        if (children.Length == 0)
            return;
        ComputeWeights(state, _childWeights);
        var mask = run.Def.BoneMask;
        for (var c = 0; c < children.Length; c++)
        {
            var w = _childWeights[c] * weight;
            if (w <= NegligibleWeight)
                continue;
            var child = children[c];
            var clip = child.Clip;
            // Each clip is sampled at the same fraction of its own length, which keeps blended
            // clips in step: at 0.5, a 1 s clip is read at 0.5 s and a 2 s clip at 1 s.
            var time = clip.WrapTime(normalizedTime * clip.Length);
            var curves = clip.BoneArray;
            var map = child.BoneMap;
            for (var k = 0; k < curves.Length; k++)
            {
                // Turns the clip's curve index into the controller's bone slot.
                var b = map[k];
                // A null mask lets the layer animate all bones.
                if (mask is not null && !mask[b])
                    continue;
                var curve = curves[k];
                if (curve.HasRotation)
                {
                    var q = curve.SampleRotation(time);
                    // Keep every sample in the hemisphere of the pose below, so a sum never cancels out.
                    if (Quaternion.Dot(q, _poseRotation[b]) < 0f)
                        q = -q;
                    _accRotation[b] += q * w;
                    _accRotationWeight[b] += w;
                }

                if (curve.HasPosition)
                {
                    _accPosition[b] += curve.SamplePosition(time) * w;
                    _accPositionWeight[b] += w;
                }
            }
        }
    }

    /// <summary>
    /// Plays the snapshot in place of the source state. The mask is not tested again, as the
    /// samples behind the snapshot already passed it. Untouched bones add nothing and so fall back
    /// to the pose below.
    /// </summary>
    private void AccumulateFrozen(LayerRun run, float weight)
    {
        for (var b = 0; b < _bones.Length; b++)
        {
            if (run.FrozenTouched[b])
            {
                var q = run.FrozenRotation[b];
                // The pose below may have changed since the snapshot, so the sign is chosen
                // afresh; q and -q are the same rotation.
                if (Quaternion.Dot(q, _poseRotation[b]) < 0f)
                    q = -q;
                _accRotation[b] += q * weight;
                _accRotationWeight[b] += weight;
            }

            if (run.FrozenPositionTouched[b])
            {
                _accPosition[b] += run.FrozenPosition[b] * weight;
                _accPositionWeight[b] += weight;
            }
        }
    }

    /// <summary>
    /// Every bound bone gets its whole local pose, rest values where no layer animates it: after physics threw the limbs
    /// about (a ragdoll), the next update puts the skeleton back together.
    /// </summary>
    private void WriteBones()
    {
        for (var b = 0; b < _bones.Length; b++)
        {
            var bone = _bones[b];
            if (bone is null)
                continue;
            if (!bone.SceneObject.IsAlive)
            {
                // A limb torn off: let it go; Rebind finds whatever takes its place.
                _bones[b] = null;
                continue;
            }

            var q = _poseRotation[b];
            var p = _posePosition[b];
            // A still pose is not written again, so nothing downstream sees a bone move that did not.
            if (_written[b] && q == _writtenRotation[b] && p == _writtenPosition[b] &&
                bone.LocalRotation == _readRotation[b] && bone.LocalPosition == _readPosition[b])
                continue;
            bone.SetLocalPositionAndRotation(p, q);
            _writtenRotation[b] = q;
            _writtenPosition[b] = p;
            // Read back rather than copied from q and p, so the check above compares the transform
            // with its own report and notices a move made from outside.
            _readRotation[b] = bone.LocalRotation;
            _readPosition[b] = bone.LocalPosition;
            _written[b] = true;
        }
    }

    // ---- root motion

    private void AccumulateRootMotion(LayerRun run, ref Vector3 position, ref float yaw)
    {
        // Uses the same blend as the pose, so the travel matches what is shown. A frozen source
        // stands still and adds none.
        var blend = FadeBlend(run);
        if (blend < 1f && !run.SourceFrozen)
            AccumulateRootMotion(run.Def.StateArray[run.Current], run.PrevTime, run.Time, 1f - blend, ref position, ref yaw);
        if (run.Next >= 0 && blend > 0f)
            AccumulateRootMotion(run.Def.StateArray[run.Next], run.NextPrevTime, run.NextTime, blend, ref position, ref yaw);
    }

    private void AccumulateRootMotion(AnimatorState state, float from, float to, float weight, ref Vector3 position, ref float yaw)
    {
        if (from == to)
            return;
        var children = state.ChildArray;
        if (children.Length == 0)
            return;
        ComputeWeights(state, _childWeights);
        for (var c = 0; c < children.Length; c++)
        {
            var w = _childWeights[c] * weight;
            var clip = children[c].Clip;
            // A clip without root motion counts as standing still: its share is not handed to the
            // others, so the blend travels less.
            if (w <= NegligibleWeight || clip.RootMotion is not { KeyCount: > 0 } curve)
                continue;
            RootDelta(clip, curve, from, to, out var dp, out var dy);
            position += dp * w;
            yaw += dy * w;
        }
    }

    /// <summary>The root's motion between two normalized times; a loop adds a whole cycle's travel per lap.</summary>
    private static void RootDelta(AnimationClip clip, RootMotionCurve curve, float from, float to, out Vector3 position, out float yaw)
    {
        var length = clip.Length;
        var a = from * length;
        var b = to * length;
        // Past either end both samples clamp to the same point, so a finished clip stops moving
        // the root.
        if (!clip.Loop)
        {
            curve.Sample(Math.Clamp(a, 0f, length), out var pa, out var ya);
            curve.Sample(Math.Clamp(b, 0f, length), out var pb, out var yb);
            position = pb - pa;
            yaw = yb - ya;
            return;
        }

        // For a 2 s clip going from 0.9 to 1.1 the samples are at 1.8 s and 0.2 s, one lap apart.
        // If it travels 3 units evenly, that is 0.3 - 2.7 = -2.4, plus 3 for the lap, giving 0.6.
        // Playing backwards makes the lap count negative and works the same way.
        var lapA = MathF.Floor(a / length);
        var lapB = MathF.Floor(b / length);
        curve.Sample(a - lapA * length, out var p0, out var y0);
        curve.Sample(b - lapB * length, out var p1, out var y1);
        position = p1 - p0;
        yaw = y1 - y0;
        var laps = lapB - lapA;
        if (laps != 0f)
        {
            curve.Sample(0f, out var start, out var startYaw);
            curve.Sample(length, out var end, out var endYaw);
            position += (end - start) * laps;
            yaw += (endYaw - startYaw) * laps;
        }
    }

    private void HandRootMotion(Vector3 localPosition, float yawDegrees)
    {
        var rotation = Transform.Rotation;
        // The position delta is turned into world space, while the rotation delta stays local and
        // is multiplied on the right below. Both are set whether or not the motion is applied, so
        // a handler can read them.
        DeltaPosition = localPosition == Vector3.Zero ? Vector3.Zero : Vector3.Transform(localPosition, rotation);
        DeltaRotation = yawDegrees == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Rotations.Deg2Rad);
        var handler = FindMoveHandler();
        if (handler is not null)
        {
            // An exception in the handler is logged here, so the update still goes on to its
            // events.
            try
            {
                handler.OnAnimatorMove(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"OnAnimatorMove on '{SceneObject.Name}' failed");
            }

            // An active handler takes over the motion completely; ApplyRootMotion is not looked
            // at.
            return;
        }

        if (ApplyRootMotion && (localPosition != Vector3.Zero || yawDegrees != 0f))
            Transform.SetPositionAndRotation(Transform.Position + DeltaPosition, rotation * DeltaRotation);
    }

    private IAnimatorMoveHandler? FindMoveHandler()
    {
        var obj = SceneObject;
        if (obj is null)
            return null;
        var stamp = ComponentStamp();
        // The search runs again when the components change. Finding none is remembered too, and
        // the first handler in component order wins.
        if (_moveHandlerComponents != stamp)
        {
            _moveHandler = null;
            for (var i = 0; i < obj.ComponentCount; i++)
            {
                if (obj.GetComponentAt(i) is IAnimatorMoveHandler handler)
                {
                    _moveHandler = handler;
                    break;
                }
            }

            _moveHandlerComponents = stamp;
        }

        // Tested on each call, so switching the handler on or off needs no new search. While it is
        // off, no second handler steps in, and ApplyRootMotion decides.
        return _moveHandler is Component { IsActiveAndEnabled: false } ? null : _moveHandler;
    }

    /// <summary>Changes whenever the object's components do, a swap at the same count included, so the caches built from them notice.</summary>
    private int ComponentStamp()
    {
        var obj = SceneObject;
        var n = obj.ComponentCount;
        // Compares references one by one against the last snapshot and stops at the first
        // difference. The stamp rises just when something differs, so callers can compare a single
        // number.
        var same = n == _componentSnapshot.Length;
        for (var i = 0; same && i < n; i++)
            same = ReferenceEquals(obj.GetComponentAt(i), _componentSnapshot[i]);
        if (same)
            return _componentStamp;
        if (_componentSnapshot.Length != n)
            _componentSnapshot = new Component[n];
        for (var i = 0; i < n; i++)
            _componentSnapshot[i] = obj.GetComponentAt(i);
        return ++_componentStamp;
    }

    // ---- state info

    private AnimatorStateInfo Info(LayerRun run, int stateIndex, float time)
    {
        var state = run.Def.StateArray[stateIndex];
        // Length and speed come from the current parameter values, and working out a blend's
        // length overwrites _childWeights.
        return new AnimatorStateInfo(state.Hash, state.FullPathHash, time, StateLength(state), StateSpeed(state), StateLoops(state));
    }

    /// <summary>What one layer is doing: the state it plays, the one it fades to, and its last pose before its weight.</summary>
    private sealed class LayerRun
    {
        public LayerRun(AnimatorLayer def, int bones)
        {
            Def = def;
            Rotation = new Quaternion[bones];
            Position = new Vector3[bones];
            Touched = new bool[bones];
            PositionTouched = new bool[bones];
            FrozenRotation = new Quaternion[bones];
            FrozenPosition = new Vector3[bones];
            FrozenTouched = new bool[bones];
            FrozenPositionTouched = new bool[bones];
        }

        /// <summary>The state whose events the last step passed (the destination during a cross-fade) and the window of time it played.</summary>
        public void Playing(out int state, out float from, out float to, out bool entered)
        {
            var fading = Next >= 0;
            state = fading ? Next : Current;
            from = fading ? NextPrevTime : PrevTime;
            to = fading ? NextTime : Time;
            entered = fading ? NextEntered : Entered;
        }

        public readonly AnimatorLayer Def;
        public float Weight;
        public int Current;
        public float Time;
        public float PrevTime;
        public bool Entered;
        /// <summary>
        /// Index of the state being faded to, or -1 when no fade is running; the other Next fields
        /// count only while it is 0 or more.
        /// </summary>
        public int Next = -1;
        public float NextTime;
        public float NextPrevTime;
        public bool NextEntered;
        public float FadeElapsed;
        public float FadeDuration;
        public bool SourceFrozen;

        // The state a transition replaced in the last step, and the window of time it played in that step.
        public int LeftState = -1;
        public float LeftFrom;
        public float LeftTo;
        public bool LeftEntered;
        /// <summary>
        /// The layer's last pose. An entry is meaningful only where its Touched or PositionTouched
        /// flag is set, as skipped bones keep old values.
        /// </summary>
        public readonly Quaternion[] Rotation;
        public readonly Vector3[] Position;
        public readonly bool[] Touched;
        public readonly bool[] PositionTouched;
        public readonly Quaternion[] FrozenRotation;
        public readonly Vector3[] FrozenPosition;
        public readonly bool[] FrozenTouched;
        public readonly bool[] FrozenPositionTouched;
    }
}
