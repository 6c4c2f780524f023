/*
 * Turns a tree of JSON nodes into text whose layout does not depend on platform or culture. The
 * public Write starts the private one at depth 0, which calls itself for nested nodes and leaves
 * plain values to Scalar. A verify run compares this text with the files, so a layout change here
 * makes existing files count as different.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LevelGen;

/// <summary>Writes JSON with two-space indents and arrays of plain values on one line, so vectors stay readable.</summary>
internal static class Json
{
    public static string Write(JsonNode node)
    {
        var text = new StringBuilder();
        Write(text, node, 0);
        return text.Append('\n').ToString();
    }

    /// <summary>
    /// Rounding to four decimals keeps arithmetic noise out of the files: 0.30000000000000004
    /// becomes 0.3.
    /// </summary>
    public static JsonArray Vector(params double[] values) => new([.. values.Select(v => (JsonNode)JsonValue.Create(Math.Round(v, 4))!)]);

    private static void Write(StringBuilder text, JsonNode? node, int depth)
    {
        switch (node)
        {
            case JsonObject obj:
                if (obj.Count == 0)
                {
                    text.Append("{}");
                    return;
                }

                // A null value is not a JsonValue, so an object whose one property is null takes
                // the long form below.
                if (obj.Count == 1 && obj.First().Value is JsonValue single)
                {
                    text.Append("{ ").Append(JsonSerializer.Serialize(obj.First().Key)).Append(": ").Append(Scalar(single)).Append(" }");
                    return;
                }

                text.Append("{\n");
                var i = 0;
                foreach (var (key, value) in obj)
                {
                    Indent(text, depth + 1).Append(JsonSerializer.Serialize(key)).Append(": ");
                    Write(text, value, depth + 1);
                    text.Append(++i < obj.Count ? ",\n" : "\n");
                }

                // Only the closing brace is indented, since the parent has already placed whatever
                // precedes the opening one.
                Indent(text, depth).Append('}');
                return;
            // An empty array passes this test and prints as []; one holding a null fails it and is
            // spread over lines.
            case JsonArray array when array.All(static e => e is JsonValue):
                text.Append('[').AppendJoin(", ", array.Select(Scalar)).Append(']');
                return;
            case JsonArray array:
                text.Append("[\n");
                for (var k = 0; k < array.Count; k++)
                {
                    Indent(text, depth + 1);
                    Write(text, array[k], depth + 1);
                    text.Append(k + 1 < array.Count ? ",\n" : "\n");
                }

                Indent(text, depth).Append(']');
                return;
            default:
                text.Append(Scalar(node));
                return;
        }
    }

    /// <summary>
    /// A value made from an int fails the double test and is caught by the next; strings and
    /// booleans reach ToJsonString, which adds quotes and escapes where needed.
    /// </summary>
    private static string Scalar(JsonNode? node) => node switch
    {
        null => "null",
        JsonValue v when v.TryGetValue<double>(out var d) => d.ToString("R", CultureInfo.InvariantCulture),
        JsonValue v when v.TryGetValue<int>(out var n) => n.ToString(CultureInfo.InvariantCulture),
        _ => node.ToJsonString(),
    };

    private static StringBuilder Indent(StringBuilder text, int depth) => text.Append(' ', depth * 2);
}
