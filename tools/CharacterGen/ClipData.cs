/*
 * Gathers animation keys in memory and turns them into the JSON text of one clip. Callers add keys
 * through Rotation, Position, RootMotion and Event, or a whole body at once through Pose, which
 * feeds the first two. ToJson then walks Paths, lets Simplify cut tracks that hold still down to
 * one key, and formats values through Json. Nothing sorts keys by time, so they are written in the
 * order of the calls.
 */
using System.Numerics;
using System.Text;
using Engine.Animation;

namespace CharacterGen;

/// <summary>A clip as the tool builds it: rotation and position keys by bone path, root motion and events, then JSON.</summary>
internal sealed class ClipData(string name, float length, bool loop)
{
    /// <summary>
    /// Ordinal sorting fixes the order of bones whatever the call order or culture, so output stays
    /// comparable between runs.
    /// </summary>
    private readonly SortedDictionary<string, List<(float T, Quaternion Q)>> _rotations = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, List<(float T, Vector3 P)>> _positions = new(StringComparer.Ordinal);
    private readonly List<(float T, Vector3 P)> _root = [];
    private readonly List<(float T, string Function)> _events = [];

    public string Name { get; } = name;

    public float Length { get; } = length;

    public bool Loop { get; } = loop;

    /// <summary>How far the hands missed the rifle in the worst key (see <see cref="Poser.MissedReach"/>).</summary>
    public float MissedReach { get; set; }

    /// <summary>
    /// Distinct keeps first occurrences, so rotated bones come first in order, followed by bones
    /// that have positions alone.
    /// </summary>
    public IEnumerable<string> Paths => _rotations.Keys.Concat(_positions.Keys).Distinct();

    public void Rotation(string path, float t, Quaternion q)
    {
        if (!_rotations.TryGetValue(path, out var keys))
            _rotations[path] = keys = [];
        // Keep neighbouring keys in the same hemisphere, so a reader that slerps straight does not spin.
        if (keys.Count > 0 && Quaternion.Dot(keys[^1].Q, q) < 0f)
            q = -q;
        keys.Add((t, q));
    }

    public void Position(string path, float t, Vector3 p)
    {
        if (!_positions.TryGetValue(path, out var keys))
            _positions[path] = keys = [];
        keys.Add((t, p));
    }

    public void RootMotion(float t, Vector3 p) => _root.Add((t, p));

    public void Event(float t, string function) => _events.Add((t, function));

    /// <summary>Keys a whole pose of the body at a time.</summary>
    public void Pose(float t, Pose pose)
    {
        // The enum value is the index into the rotations, and going through Rotation gives each
        // key the sign check against the bone's previous key.
        foreach (var bone in HumanoidBones.All)
            Rotation(HumanoidBones.Path(bone), t, pose.Rotations[(int)bone]);
        Position(HumanoidBones.Path(HumanBodyBones.Hips), t, pose.HipsPosition);
    }

    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"$type\": \"AnimationClip\",\n");
        sb.Append($"  \"length\": {Json.Num(Length)},\n  \"loop\": {(Loop ? "true" : "false")},\n  \"bones\": [\n");
        var paths = Paths.ToList();
        for (var i = 0; i < paths.Count; i++)
        {
            var path = paths[i];
            sb.Append($"    {{ \"path\": {Json.Str(path)}");
            if (_rotations.TryGetValue(path, out var rotations))
            {
                // The dot is taken as absolute because q and -q are the same turn. The limit
                // allows about 0.11 degrees between the two rotations.
                var keys = Simplify(rotations, static (a, b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999995f);
                sb.Append(",\n      \"rotations\": [");
                sb.Append(string.Join(", ", keys.Select(k => $"[{Json.Num(k.T)}, {Json.Num(k.V.X, 5)}, {Json.Num(k.V.Y, 5)}, {Json.Num(k.V.Z, 5)}, {Json.Num(k.V.W, 5)}]")));
                sb.Append(']');
            }

            if (_positions.TryGetValue(path, out var positions))
            {
                // The limit is on the squared distance, so 1e-10 means 0.00001 units, finer than
                // the four decimals written.
                var keys = Simplify(positions, static (a, b) => Vector3.DistanceSquared(a, b) < 1e-10f);
                sb.Append(",\n      \"positions\": [");
                sb.Append(string.Join(", ", keys.Select(k => $"[{Json.Num(k.T)}, {Json.Num(k.V.X)}, {Json.Num(k.V.Y)}, {Json.Num(k.V.Z)}]")));
                sb.Append(']');
            }

            sb.Append(i + 1 < paths.Count ? " },\n" : " }\n");
        }

        sb.Append("  ]");
        // Root motion and events are left out altogether when empty, and root keys skip Simplify.
        if (_root.Count > 0)
        {
            sb.Append(",\n  \"rootMotion\": { \"positions\": [");
            sb.Append(string.Join(", ", _root.Select(k => $"[{Json.Num(k.T)}, {Json.Num(k.P.X)}, {Json.Num(k.P.Y)}, {Json.Num(k.P.Z)}]")));
            sb.Append("] }");
        }

        if (_events.Count > 0)
        {
            sb.Append(",\n  \"events\": [\n");
            sb.Append(string.Join(",\n", _events.Select(e => $"    {{ \"time\": {Json.Num(e.T)}, \"function\": {Json.Str(e.Function)} }}")));
            sb.Append("\n  ]");
        }

        sb.Append("\n}\n");
        return sb.ToString();
    }

    /// <summary>A bone that never moves needs one key, not one per frame.</summary>
    private static List<(float T, TValue V)> Simplify<TValue>(List<(float T, TValue V)> keys, Func<TValue, TValue, bool> same)
    {
        // Comparing with the first key, not the neighbour, keeps a slow drift from passing as
        // stillness. The list holds at least one key, since Rotation and Position create it just
        // before adding.
        var all = keys.TrueForAll(k => same(k.V, keys[0].V));
        return all ? [keys[0]] : keys;
    }
}
