/*
 * Holds a game's input actions, grouped in maps, and turns them to and from JSON. Reading parses
 * the text into a document and then builds the asset through AddActionMap, AddAction and
 * AddBinding, so loaded content obeys the same naming rules as maps made in code. Enabling and
 * disabling pass down through the maps to the single actions, which hold the live state. Because
 * that state sits in the actions, Copy must come before Enable when several users share one loaded
 * asset.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Resources;

namespace Engine.Input;

/// <summary>
/// The authored actions of a game: maps of actions with their value types and bindings.
/// <para>
/// As a JSON asset: <c>{"$type": "InputActionAsset", "maps": [{"name": "Player", "actions": [{"name": "Move",
/// "type": "Vector2", "bindings": ["stick(up=W,down=S,left=A,right=D)"]}]}]}</c>, "type" being Button (the default),
/// Float or Vector2 and each binding a path (see <see cref="InputBinding"/>). A loaded asset is shared by everyone who
/// loads it, so each user that enables it works on its own <see cref="Copy"/>.
/// </para>
/// </summary>
[JsonConverter(typeof(InputActionAssetJsonConverter))]
public sealed class InputActionAsset : DataAsset
{
    /// <summary>
    /// Names are unique, which AddActionMap ensures. The order is that of adding; it decides which
    /// map answers a bare action name and how the JSON is laid out.
    /// </summary>
    private readonly List<InputActionMap> _maps = [];

    public IReadOnlyList<InputActionMap> ActionMaps => _maps;

    /// <summary>Adds an empty map; a name already used is a programming error.</summary>
    public InputActionMap AddActionMap(string name)
    {
        if (FindActionMap(name) is not null)
            throw new InvalidOperationException($"Input actions '{Name}' already have a map '{name}'.");
        var map = new InputActionMap(name) { Asset = this };
        _maps.Add(map);
        return map;
    }

    /// <summary>
    /// Compares names exactly, case included; null when no map matches.
    /// </summary>
    public InputActionMap? FindActionMap(string name)
    {
        foreach (var map in _maps)
        {
            if (map.Name == name)
                return map;
        }

        return null;
    }

    /// <summary>An action by its full name ("Player/Move"), or by its name alone (the first map that has it); null when none.</summary>
    public InputAction? FindAction(string nameOrFullName)
    {
        ArgumentNullException.ThrowIfNull(nameOrFullName);
        // Splits at the first slash: "Player/Move" looks for "Move" in map "Player" only. "A/B/C"
        // would look for "B/C" in "A" and give null, since no action name may hold a slash.
        var slash = nameOrFullName.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
            return FindActionMap(nameOrFullName[..slash])?.FindAction(nameOrFullName[(slash + 1)..]);
        foreach (var map in _maps)
        {
            if (map.FindAction(nameOrFullName) is { } action)
                return action;
        }

        return null;
    }

    /// <summary>The action by name; one the asset lacks is a programming error.</summary>
    public InputAction this[string nameOrFullName] =>
        FindAction(nameOrFullName) ?? throw new KeyNotFoundException($"Input actions '{Name}' have no action '{nameOrFullName}'.");

    /// <summary>
    /// An action already enabled in this input is left as it is; one enabled in another is disabled
    /// there first, which may raise its Canceled listeners.
    /// </summary>
    public void Enable(InputSystem input)
    {
        foreach (var map in _maps)
            map.Enable(input);
    }

    /// <summary>
    /// Canceled listeners of actuated actions run inside this loop, so they must not add a map to
    /// this asset: changing the list makes the enumeration throw.
    /// </summary>
    public void Disable()
    {
        foreach (var map in _maps)
            map.Disable();
    }

    /// <summary>Separate maps and actions with the same names, types and bindings, all disabled.</summary>
    public InputActionAsset Copy()
    {
        var copy = new InputActionAsset { Name = Name, AssetPath = AssetPath };
        foreach (var map in _maps)
        {
            var mapCopy = copy.AddActionMap(map.Name);
            foreach (var action in map.Actions)
            {
                var actionCopy = mapCopy.AddAction(action.Name, action.ValueType);
                actionCopy.PressPoint = action.PressPoint;
                // A binding is an immutable value, so sharing it ties nothing together. Listeners
                // and the enabled state are not carried over.
                foreach (var binding in action.Bindings)
                    actionCopy.AddBinding(binding);
            }
        }

        return copy;
    }

    /// <summary>Reads the JSON form; malformed text or a bad binding throws <see cref="JsonException"/> naming it.</summary>
    public static InputActionAsset FromJson(string json) =>
        JsonSerializer.Deserialize<InputActionAsset>(json, AssetJson.Options) ?? throw new JsonException("Input actions are a JSON object, not null.");

    public string ToJson() => JsonSerializer.Serialize(this, AssetJson.Options);
}

internal sealed class InputActionAssetJsonConverter : JsonConverter<InputActionAsset>
{
    public override InputActionAsset Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Takes in the whole value and leaves the reader on its last token, as the serializer
        // requires of a converter. Properties that are not looked up below, "$type" among them,
        // are ignored.
        using var document = JsonDocument.ParseValue(ref reader);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException("Input actions are a JSON object.");
        var asset = new InputActionAsset();
        if (!root.TryGetProperty("maps", out var maps) || maps.ValueKind != JsonValueKind.Array)
            throw new JsonException("Input actions need a \"maps\" array.");
        foreach (var m in maps.EnumerateArray())
        {
            var mapName = NameOf(m, "map");
            // Tested before adding, so a duplicate in content surfaces as a JsonException, not as
            // AddActionMap's InvalidOperationException.
            if (asset.FindActionMap(mapName) is not null)
                throw new JsonException($"Input map '{mapName}' is listed twice.");
            var map = asset.AddActionMap(mapName);
            // A map without "actions" is valid and stays empty.
            if (!m.TryGetProperty("actions", out var actions))
                continue;
            if (actions.ValueKind != JsonValueKind.Array)
                throw new JsonException($"Input map '{mapName}': \"actions\" is an array.");
            foreach (var a in actions.EnumerateArray())
                ReadAction(map, a);
        }

        return asset;
    }

    private static void ReadAction(InputActionMap map, JsonElement a)
    {
        // NameOf also proves that the element is an object, which the TryGetProperty calls below
        // depend on; they throw on any other kind.
        var actionName = NameOf(a, $"action of map '{map.Name}'");
        if (map.FindAction(actionName) is not null)
            throw new JsonException($"Input action '{map.Name}/{actionName}' is listed twice.");
        var type = InputValueType.Button;
        // A missing type keeps Button. Case does not matter, so "vector2" passes, but "2" is
        // refused: it parses to Vector2, whose name is not "2".
        if (a.TryGetProperty("type", out var t) &&
            (t.ValueKind != JsonValueKind.String || !InputBinding.TryName(t.GetString()!, out type)))
            throw new JsonException($"Input action '{map.Name}/{actionName}': type {t} is not Button, Float or Vector2.");
        var action = map.AddAction(actionName, type);
        if (a.TryGetProperty("pressPoint", out var press))
        {
            // The kind comes first because GetSingle throws on anything but a number. 1e40 becomes
            // infinity and 1e-50 becomes 0 as a float, so both are refused here, before the
            // PressPoint setter would throw.
            if (press.ValueKind != JsonValueKind.Number || !(press.GetSingle() is var p && float.IsFinite(p) && p > 0f))
                throw new JsonException($"Input action '{action.FullName}': pressPoint {press} is not a positive number.");
            action.PressPoint = press.GetSingle();
        }

        if (!a.TryGetProperty("bindings", out var bindings))
            return;
        if (bindings.ValueKind != JsonValueKind.Array)
            throw new JsonException($"Input action '{action.FullName}': \"bindings\" is an array of paths.");
        foreach (var b in bindings.EnumerateArray())
        {
            if (b.ValueKind != JsonValueKind.String)
                throw new JsonException($"Input action '{action.FullName}': binding {b} is not a path.");
            // TryParse hands back the reason as text, so the exception can name the action as well
            // as the bad path.
            if (!InputBinding.TryParse(b.GetString(), out var binding, out var error))
                throw new JsonException($"Input action '{action.FullName}': {error}");
            action.AddBinding(binding);
        }
    }

    /// <summary>
    /// Gives the checked name of a map or action; what only words the error.
    /// </summary>
    private static string NameOf(JsonElement element, string what)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new JsonException($"An input {what} is a JSON object.");
        var name = element.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        // The slash separates map from action in a full name, and both constructors reject it.
        if (string.IsNullOrEmpty(name) || name.Contains('/', StringComparison.Ordinal))
            throw new JsonException($"An input {what} needs a \"name\" without '/'.");
        return name;
    }

    public override void Write(Utf8JsonWriter writer, InputActionAsset value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteString("$type", nameof(InputActionAsset));
        writer.WriteStartArray("maps");
        foreach (var map in value.ActionMaps)
        {
            writer.WriteStartObject();
            writer.WriteString("name", map.Name);
            writer.WriteStartArray("actions");
            foreach (var action in map.Actions)
            {
                writer.WriteStartObject();
                writer.WriteString("name", action.Name);
                writer.WriteString("type", action.ValueType.ToString());
                // 0.5 is what a new action starts with, so leaving it out reads back the same.
                if (action.PressPoint != 0.5f)
                    writer.WriteNumber("pressPoint", action.PressPoint);
                writer.WriteStartArray("bindings");
                // Bindings are written as paths, such as pointer/position/x for the pointer's x
                // axis alone.
                foreach (var binding in action.Bindings)
                    writer.WriteStringValue(binding.ToString());
                writer.WriteEndArray();
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
