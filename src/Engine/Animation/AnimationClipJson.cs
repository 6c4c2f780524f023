/*
 * Turns animation clips into JSON text and back. Reading parses the text, checks each part's shape
 * and feeds the keys to a new AnimationClip through its Add methods, whose ArgumentExceptions come
 * out as JsonException. Root-motion positions and yaws are separate lists in the file but one
 * curve in the clip, so reading merges them by time. Writing reads the clip's length first, which
 * freezes it and sorts its keys, then streams bones, root motion and events. The serializer
 * converter delegates to the same two paths, and JsonRead supplies checked access to optional
 * members.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Mathematics;
using Engine.Resources;

namespace Engine.Animation;

/// <summary>
/// The JSON form of a clip:
/// <c>{"$type": "AnimationClip", "length": 1, "loop": true,
/// "bones": [{"path": "Hips", "euler": [[t, x, y, z]], "rotations": [[t, qx, qy, qz, qw]], "positions": [[t, x, y, z]]}],
/// "rootMotion": {"positions": [[t, x, y, z]], "yaw": [[t, degrees]]}, "events": [{"time": t, "function": "Name", "string": "", "float": 0, "int": 0}]}</c>.
/// A malformed file throws <see cref="JsonException"/> naming the bad part; the asset store logs it.
/// </summary>
public static class AnimationClipJson
{
    public static AnimationClip Read(string json, string name = "Clip")
    {
        ArgumentNullException.ThrowIfNull(json);
        // The document can be disposed on return because the clip holds only copied floats and
        // strings, no JsonElement.
        using var document = JsonDocument.Parse(json, AssetJson.DocumentOptions);
        return Read(document.RootElement, name);
    }

    /// <summary>
    /// The clip's name comes from the caller, not from the JSON. The returned clip is not frozen
    /// yet, so more keys can still be added.
    /// </summary>
    public static AnimationClip Read(JsonElement root, string name = "Clip")
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException("A clip is a JSON object.");
        // A missing length stays 0, which the clip replaces with its last key time when it
        // freezes.
        var length = JsonRead.Float(root, "length", 0f, "clip");
        var loop = JsonRead.Bool(root, "loop", false, "clip");
        var clip = new AnimationClip(name, length, loop);
        try
        {
            // AddRotation, AddPosition and AddRootMotion reject negative times, non-finite values
            // and zero-length quaternions with ArgumentException or a subclass. Wrapping those
            // here gives callers one exception type for bad content.
            ReadBody(root, clip);
        }
        catch (ArgumentException e)
        {
            throw new JsonException(e.Message, e);
        }

        return clip;
    }

    /// <summary>
    /// Fills an unfrozen clip. Nothing in here may read clip.Length or sample a curve: both freeze
    /// the clip, and the next Add call would throw.
    /// </summary>
    private static void ReadBody(JsonElement root, AnimationClip clip)
    {
        if (root.TryGetProperty("bones", out var bones))
        {
            if (bones.ValueKind != JsonValueKind.Array)
                throw new JsonException("\"bones\" is an array.");
            var index = 0;
            foreach (var bone in bones.EnumerateArray())
            {
                if (bone.ValueKind != JsonValueKind.Object || !bone.TryGetProperty("path", out var pathElement) || pathElement.ValueKind != JsonValueKind.String)
                    throw new JsonException($"bones[{index}] needs a \"path\" string.");
                var path = pathElement.GetString()!;
                // AddBone returns the existing curve for a known path, so without this check a
                // repeated entry would quietly mix its keys into the first one.
                if (clip.FindBone(path) is not null)
                    throw new JsonException($"Bone '{path}' is listed twice.");
                var curve = clip.AddBone(path);
                var hasEuler = bone.TryGetProperty("euler", out var euler);
                var hasQuat = bone.TryGetProperty("rotations", out var quats);
                // Both forms feed the same rotation key list, so accepting both would interleave
                // two sets of keys.
                if (hasEuler && hasQuat)
                    throw new JsonException($"Bone '{path}' has both \"euler\" and \"rotations\"; give one.");
                if (hasEuler)
                {
                    // Keys checks the whole array before returning, so k[0] to k[3] exist: time
                    // first, then x, y and z in degrees.
                    foreach (var k in Keys(euler, 4, $"bone '{path}' euler"))
                        curve.AddEuler(k[0], new Vector3(k[1], k[2], k[3]));
                }

                if (hasQuat)
                {
                    // Five numbers: time, then the quaternion as x, y, z, w. They need not have
                    // unit length, since AddRotation normalizes them.
                    foreach (var k in Keys(quats, 5, $"bone '{path}' rotations"))
                        curve.AddRotation(k[0], new Quaternion(k[1], k[2], k[3], k[4]));
                }

                if (bone.TryGetProperty("positions", out var positions))
                {
                    foreach (var k in Keys(positions, 4, $"bone '{path}' positions"))
                        curve.AddPosition(k[0], new Vector3(k[1], k[2], k[3]));
                }

                index++;
            }
        }

        if (root.TryGetProperty("rootMotion", out var motion))
        {
            if (motion.ValueKind != JsonValueKind.Object)
                throw new JsonException("\"rootMotion\" is an object with \"positions\" and \"yaw\".");
            // A missing side becomes an empty list, which the merge samples as zero. With both
            // sides empty no key is added and the clip's RootMotion stays null.
            var positions = motion.TryGetProperty("positions", out var p) ? Keys(p, 4, "rootMotion positions") : [];
            var yaws = motion.TryGetProperty("yaw", out var y) ? Keys(y, 2, "rootMotion yaw") : [];
            foreach (var (time, position, yaw) in MergeRootKeys(positions, yaws))
                clip.AddRootMotion(time, position, yaw);
        }

        if (root.TryGetProperty("events", out var events))
        {
            if (events.ValueKind != JsonValueKind.Array)
                throw new JsonException("\"events\" is an array.");
            foreach (var e in events.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object)
                    throw new JsonException("Each event is an object.");
                var function = JsonRead.String(e, "function", "", "event");
                // A missing or null "function" also arrives here as an empty string, so one test
                // covers all three cases.
                if (function.Length == 0)
                    throw new JsonException("An event needs a \"function\".");
                clip.AddEvent(
                    JsonRead.Float(e, "time", 0f, $"event '{function}'"),
                    function,
                    JsonRead.String(e, "string", "", $"event '{function}'"),
                    JsonRead.Float(e, "float", 0f, $"event '{function}'"),
                    (int)JsonRead.Float(e, "int", 0f, $"event '{function}'"));
            }
        }
    }

    /// <summary>Positions and yaw may be keyed at different times; each side is sampled linearly at the other's times.</summary>
    private static List<(float Time, Vector3 Position, float Yaw)> MergeRootKeys(List<float[]> positions, List<float[]> yaws)
    {
        // One merged key per distinct time from either side. With positions z = 0 at 0 s and z = 2
        // at 1 s, and yaws 0 at 0 s and 90 at 0.5 s, the times are 0, 0.5 and 1: the key at 0.5
        // gets z = 1 and yaw 90, and the key at 1 gets z = 2 and keeps yaw 90.
        var times = positions.Select(static k => k[0]).Concat(yaws.Select(static k => k[0])).Distinct().Order().ToList();
        var sortedPositions = positions.OrderBy(static k => k[0]).ToArray();
        // KeySampler.Find does a binary search over a plain array of ascending times, so the times
        // are split out in the same order as the sorted keys.
        var positionTimes = sortedPositions.Select(static k => k[0]).ToArray();
        var sortedYaws = yaws.OrderBy(static k => k[0]).ToArray();
        var yawTimes = sortedYaws.Select(static k => k[0]).ToArray();
        var merged = new List<(float, Vector3, float)>(times.Count);
        foreach (var t in times)
            merged.Add((t, SampleVector(sortedPositions, positionTimes, t), SampleScalar(sortedYaws, yawTimes, t)));
        return merged;
    }

    private static Vector3 SampleVector(float[][] sorted, float[] times, float t)
    {
        // Must come before Find, which reads times[0] and so needs at least one key.
        if (sorted.Length == 0)
            return Vector3.Zero;
        var i = KeySampler.Find(times, t, out var f);
        var a = new Vector3(sorted[i][1], sorted[i][2], sorted[i][3]);
        // Find gives a fraction of 0 on a key and outside the ends, so the end values hold there.
        // Past this test the fraction is above 0, which means key i + 1 exists.
        if (f <= 0f)
            return a;
        var b = new Vector3(sorted[i + 1][1], sorted[i + 1][2], sorted[i + 1][3]);
        return Vector3.Lerp(a, b, f);
    }

    private static float SampleScalar(float[][] sorted, float[] times, float t)
    {
        if (sorted.Length == 0)
            return 0f;
        var i = KeySampler.Find(times, t, out var f);
        // Plain linear blend with no wrap at 360 degrees: from 10 to 350, halfway is 180. Yaw can
        // therefore describe turns of more than a full circle.
        return f <= 0f ? sorted[i][1] : sorted[i][1] + (sorted[i + 1][1] - sorted[i][1]) * f;
    }

    /// <summary>
    /// Reads an array of number arrays, each exactly width long, so callers can index without
    /// checking. An empty array gives an empty list. Order and finiteness are not checked here;
    /// sorting happens later and the clip's Add methods test the values.
    /// </summary>
    private static List<float[]> Keys(JsonElement array, int width, string what)
    {
        if (array.ValueKind != JsonValueKind.Array)
            throw new JsonException($"The keys of {what} are an array of [time, ...] arrays.");
        var keys = new List<float[]>();
        foreach (var key in array.EnumerateArray())
        {
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != width)
                throw new JsonException($"Each key of {what} is an array of {width} numbers.");
            var values = new float[width];
            var i = 0;
            foreach (var n in key.EnumerateArray())
            {
                if (n.ValueKind != JsonValueKind.Number)
                    throw new JsonException($"A key of {what} holds something that is not a number.");
                values[i++] = n.GetSingle();
            }

            keys.Add(values);
        }

        return keys;
    }

    /// <summary>
    /// Freezes the clip as a side effect, so it can no longer be edited afterwards.
    /// </summary>
    public static string Write(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        using var stream = new MemoryStream();
        // The writer buffers its output, so this inner block must end and flush it before the
        // stream is turned into a string.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("$type", "AnimationClip");
            // Reading Length seals the curves, so the loops below see keys in time order. A length
            // given as 0 is written as the resolved value, at least MinLength.
            w.WriteNumber("length", clip.Length);
            w.WriteBoolean("loop", clip.Loop);
            w.WriteStartArray("bones");
            foreach (var bone in clip.Bones)
            {
                w.WriteStartObject();
                w.WriteString("path", bone.Path);
                if (bone.HasRotation)
                {
                    // Rotations are written as Euler degrees even if the clip was read from
                    // quaternions, so reading them back rebuilds each quaternion from rounded
                    // angles.
                    w.WriteStartArray("euler");
                    for (var i = 0; i < bone.RotationKeyCount; i++)
                    {
                        var e = Rotations.ToEuler(bone.GetRotation(i));
                        WriteKey(w, bone.GetRotationTime(i), e.X, e.Y, e.Z);
                    }

                    w.WriteEndArray();
                }

                if (bone.HasPosition)
                {
                    w.WriteStartArray("positions");
                    for (var i = 0; i < bone.PositionKeyCount; i++)
                    {
                        var p = bone.GetPosition(i);
                        WriteKey(w, bone.GetPositionTime(i), p.X, p.Y, p.Z);
                    }

                    w.WriteEndArray();
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
            if (clip.RootMotion is { KeyCount: > 0 } motion)
            {
                w.WriteStartObject("rootMotion");
                w.WriteStartArray("positions");
                // Both lists repeat the same key times, so the merge on reading pairs them up
                // again without interpolating.
                for (var i = 0; i < motion.KeyCount; i++)
                {
                    var p = motion.GetPosition(i);
                    WriteKey(w, motion.GetTime(i), p.X, p.Y, p.Z);
                }

                w.WriteEndArray();
                w.WriteStartArray("yaw");
                for (var i = 0; i < motion.KeyCount; i++)
                    WriteKey(w, motion.GetTime(i), motion.GetYaw(i));
                w.WriteEndArray();
                w.WriteEndObject();
            }

            if (clip.Events.Count > 0)
            {
                w.WriteStartArray("events");
                // Events keep the order in which they were added; the time-sorted copy is internal
                // to playback.
                foreach (var e in clip.Events)
                {
                    w.WriteStartObject();
                    w.WriteNumber("time", e.Time);
                    w.WriteString("function", e.FunctionName);
                    // Parameters equal to the reader's fallbacks are left out, and reading
                    // restores them.
                    if (e.StringParameter.Length > 0)
                        w.WriteString("string", e.StringParameter);
                    if (e.FloatParameter != 0f)
                        w.WriteNumber("float", e.FloatParameter);
                    if (e.IntParameter != 0)
                        w.WriteNumber("int", e.IntParameter);
                    w.WriteEndObject();
                }

                w.WriteEndArray();
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteKey(Utf8JsonWriter w, float time, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        // Five decimals keep the text short: 1/60 s is written as 0.01667. Times less than about
        // 0.00001 s apart can become equal.
        w.WriteNumberValue(MathF.Round(time, 5));
        foreach (var v in values)
            w.WriteNumberValue(MathF.Round(v, 5));
        w.WriteEndArray();
    }
}

internal sealed class AnimationClipJsonConverter : JsonConverter<AnimationClip>
{
    public override AnimationClip Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // ParseValue consumes exactly one value and leaves the reader at its end, as a converter
        // must. No name is passed on, so the clip gets the default one.
        using var document = JsonDocument.ParseValue(ref reader);
        return AnimationClipJson.Read(document.RootElement);
    }

    public override void Write(Utf8JsonWriter writer, AnimationClip value, JsonSerializerOptions options)
    {
        // Parsing the text again lets the caller's writer apply its own formatting instead of the
        // indentation used by Write.
        using var document = JsonDocument.Parse(AnimationClipJson.Write(value));
        document.RootElement.WriteTo(writer);
    }
}

/// <summary>Small checked readers of optional JSON members, with messages that say where a value is wrong.</summary>
internal static class JsonRead
{
    /// <summary>
    /// An absent member and an explicit null both give the fallback. The caller must already know
    /// that obj is a JSON object, because TryGetProperty throws InvalidOperationException on other
    /// kinds.
    /// </summary>
    public static float Float(JsonElement obj, string name, float fallback, string what)
    {
        if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback;
        // The kind is tested first because TryGetSingle throws on anything but a number. A value
        // beyond float range, such as 1e39, is refused as well.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
            throw new JsonException($"\"{name}\" of {what} must be a finite number.");
        return f;
    }

    /// <summary>
    /// Returns null for an absent or null member, so a caller can tell "not given" from 0; the 0
    /// passed to Float is never the result of a fallback here.
    /// </summary>
    public static float? OptionalFloat(JsonElement obj, string name, string what) =>
        obj.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? Float(obj, name, 0f, what) : null;

    public static bool Bool(JsonElement obj, string name, bool fallback, string what)
    {
        if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback;
        // Only the JSON literals count: the string "true" and the number 1 both throw.
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new JsonException($"\"{name}\" of {what} must be true or false."),
        };
    }

    public static string String(JsonElement obj, string name, string fallback, string what)
    {
        if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return fallback;
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new JsonException($"\"{name}\" of {what} must be a string.");
    }
}
