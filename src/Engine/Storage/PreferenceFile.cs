using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Engine.Storage;

/// <summary>
/// The file format:
/// <code>{"version":1,"entries":{"coins":{"t":"int","v":5},"volume":{"t":"float","v":0.8},"name":{"t":"string","v":"Ann"}}}</code>
/// Floats are written in their shortest exact form; NaN and the infinities, which JSON numbers
/// cannot hold, as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class PreferenceFile
{
    public const int Version = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is only ever read by us; keep accented names readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WriteStartObject("entries");
            // Sorted, so the same values always give the same file.
            foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
            {
                var value = entries[key];
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteString("t", "int");
                        writer.WriteNumber("v", value.Int);
                        break;
                    case PreferenceKind.Float:
                        writer.WriteString("t", "float");
                        if (float.IsFinite(value.Float))
                            writer.WriteNumber("v", value.Float);
                        else
                            writer.WriteString("v", value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString("t", "string");
                        writer.WriteString("v", value.String);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a whole file. Fails (with a reason) when the file as a whole is unusable; a single bad
    /// entry in an otherwise good file is left out and named in <paramref name="skipped"/>.
    /// </summary>
    public static bool TryRead(
        ReadOnlyMemory<byte> bytes,
        out Dictionary<string, PreferenceValue> entries,
        List<string> skipped,
        out string error)
    {
        entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        error = "";

        // A hand edit in a Windows editor may add a byte order mark; the reader rejects it.
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            bytes = bytes[3..];
        // The JSON reader only checks UTF-8 when a string is taken out; check all of it up front.
        if (!Utf8.IsValid(bytes.Span))
        {
            error = "not valid UTF-8";
            return false;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            error = "not valid JSON: " + e.Message;
            return false;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "the top level is not an object";
                return false;
            }
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var versionNumber))
            {
                error = "no version number";
                return false;
            }
            if (versionNumber != Version)
            {
                error = $"unknown version {versionNumber}";
                return false;
            }
            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                error = "no entries object";
                return false;
            }

            foreach (var property in list.EnumerateObject())
            {
                // Escapes such as "\uD800" pass the parser but are not text; the reader throws on them.
                string key;
                try
                {
                    key = property.Name;
                }
                catch (InvalidOperationException)
                {
                    skipped.Add("a key that is not valid text");
                    continue;
                }
                if (TryReadEntry(property.Value, out var value, out var problem))
                    entries[key] = value;
                else
                    skipped.Add($"'{key}' ({problem})");
            }
        }
        return true;
    }

    private static bool TryReadEntry(JsonElement entry, out PreferenceValue value, out string problem)
    {
        try
        {
            return TryReadValue(entry, out value, out problem);
        }
        catch (InvalidOperationException)
        {
            value = default;
            problem = "text that is not valid Unicode";
            return false;
        }
    }

    private static bool TryReadValue(JsonElement entry, out PreferenceValue value, out string problem)
    {
        value = default;
        problem = "";
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("t", out var type) || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("v", out var v))
        {
            problem = "not an object with \"t\" and \"v\"";
            return false;
        }

        switch (type.GetString())
        {
            case "int":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
                {
                    value = PreferenceValue.Of(i);
                    return true;
                }
                problem = "not a 32-bit integer";
                return false;
            case "float":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f))
                {
                    value = PreferenceValue.Of(f);
                    return true;
                }
                if (v.ValueKind == JsonValueKind.String && v.GetString() is "NaN" or "Infinity" or "-Infinity")
                {
                    value = PreferenceValue.Of(float.Parse(v.GetString()!, CultureInfo.InvariantCulture));
                    return true;
                }
                problem = "not a float";
                return false;
            case "string":
                if (v.ValueKind == JsonValueKind.String)
                {
                    value = PreferenceValue.Of(PreferenceStore.WellFormed(v.GetString()!));
                    return true;
                }
                problem = "not a string";
                return false;
            default:
                problem = $"unknown type \"{type.GetString()}\"";
                return false;
        }
    }
}
