/*
 * Holds the one set of JSON rules that engine code shares: Options for reading and writing typed
 * objects, DocumentOptions for parsing into a JsonDocument. CreateOptions builds the first once,
 * adds a converter for each vector, quaternion and colour type, and then locks it. The converters
 * are thin: reading goes through ReadFloats, which fills a small stack buffer by position or by
 * component name, and writing goes through WriteFloats. Several input forms are accepted, but
 * output is always a plain array of numbers.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Mathematics;

namespace Engine.Resources;

/// <summary>
/// How authored JSON is read everywhere in the engine: public fields included, enums by name or number,
/// comments and trailing commas allowed, vectors and quaternions as arrays or objects, colours also as "#RRGGBB(AA)".
/// </summary>
public static class AssetJson
{
    /// <summary>
    /// One shared instance, because the serializer caches its type metadata per options object.
    /// </summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>
    /// JsonDocument takes an options type of its own, so the comment and comma rules are repeated
    /// here and must be kept in step with CreateOptions.
    /// </summary>
    public static JsonDocumentOptions DocumentOptions { get; } = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static JsonSerializerOptions CreateOptions()
    {
        // The named literals let ordinary float members hold "NaN" or "Infinity" as strings. The
        // converters below do not follow this: they read number tokens only.
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            WriteIndented = true,
        };
        // Enums are written by name, and read by name or by number.
        options.Converters.Add(new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: true));
        options.Converters.Add(new Vector2Converter());
        options.Converters.Add(new Vector3Converter());
        options.Converters.Add(new Vector4Converter());
        options.Converters.Add(new QuaternionConverter());
        options.Converters.Add(new ColorConverter());
        // Must come last: once read-only, adding a converter or changing an option throws. The
        // flag fills in the default reflection resolver, without which locking options that have
        // none would fail.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>Reads [a, b, ...] or {"x": a, ...} (names in any case) into up to four floats.</summary>
    private static void ReadFloats(ref Utf8JsonReader reader, scoped Span<float> values, scoped ReadOnlySpan<string> names, Type type)
    {
        // On entry the reader stands on the value's first token, and it must be left on the
        // closing bracket or brace, as the serializer expects of a converter.
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            var i = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // Checked before the write, so a surplus number gives a JsonException rather than
                // an index error.
                if (i >= values.Length)
                    throw new JsonException($"{type.Name} takes {values.Length} numbers.");
                values[i++] = reader.GetSingle();
            }

            // A colour may leave out its alpha: [1, 0, 0] passes and keeps the alpha the caller
            // put in the buffer. Any other short array is refused, such as [1, 2] for a Vector3.
            if (i != values.Length && !(type == typeof(Color) && i == 3))
                throw new JsonException($"{type.Name} takes {values.Length} numbers, got {i}.");
            return;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"{type.Name} is written as an array of numbers or an object.");
        // Components the object leaves out are not reported; their places keep what the caller's
        // buffer held.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            // Steps from the property name to its value.
            reader.Read();
            var index = -1;
            for (var i = 0; i < names.Length; i++)
            {
                if (string.Equals(names[i], name, StringComparison.OrdinalIgnoreCase))
                    index = i;
            }

            // A misspelt component stops the read instead of being skipped unnoticed.
            if (index < 0)
                throw new JsonException($"{type.Name} has no component '{name}'.");
            // A repeated component overwrites the earlier one: {"x": 1, "X": 2} gives 2.
            values[index] = reader.GetSingle();
        }
    }

    /// <summary>
    /// No names are written, so callers must pass the values in the same order as the names they
    /// give ReadFloats, or a saved value would not read back the same.
    /// </summary>
    private static void WriteFloats(Utf8JsonWriter writer, ReadOnlySpan<float> values)
    {
        writer.WriteStartArray();
        foreach (var v in values)
            writer.WriteNumberValue(v);
        writer.WriteEndArray();
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[2];
            // The names' order fixes the buffer index of each component, here x at 0 and y at 1;
            // the constructor call below depends on it. The other converters work alike.
            ReadFloats(ref reader, v, ["x", "y"], typeToConvert);
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
            WriteFloats(writer, [value.X, value.Y]);
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[3];
            ReadFloats(ref reader, v, ["x", "y", "z"], typeToConvert);
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
            WriteFloats(writer, [value.X, value.Y, value.Z]);
    }

    private sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[4];
            ReadFloats(ref reader, v, ["x", "y", "z", "w"], typeToConvert);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options) =>
            WriteFloats(writer, [value.X, value.Y, value.Z, value.W]);
    }

    /// <summary>
    /// The real part w comes last, so [0, 0, 0, 1] is no rotation. The numbers are taken as
    /// written, without normalising.
    /// </summary>
    private sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[4];
            ReadFloats(ref reader, v, ["x", "y", "z", "w"], typeToConvert);
            return new Quaternion(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options) =>
            WriteFloats(writer, [value.X, value.Y, value.Z, value.W]);
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Only a string is tried as hex; any other token goes on to ReadFloats, which refuses
            // what is neither array nor object.
            if (reader.TokenType == JsonTokenType.String)
            {
                var text = reader.GetString();
                return Color.TryParseHex(text, out var parsed)
                    ? parsed
                    : throw new JsonException($"'{text}' is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\".");
            }

            // Starts as opaque black, which supplies whatever the input leaves out: {"r": 1}
            // becomes (1, 0, 0, 1).
            Span<float> v = [0f, 0f, 0f, 1f];
            ReadFloats(ref reader, v, ["r", "g", "b", "a"], typeToConvert);
            return new Color(v[0], v[1], v[2], v[3]);
        }

        /// <summary>
        /// Alpha is always written, and a colour read from hex is saved as four numbers.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            WriteFloats(writer, [value.R, value.G, value.B, value.A]);
    }
}
