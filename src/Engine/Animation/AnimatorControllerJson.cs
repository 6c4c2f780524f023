/*
 * Converts animator controllers to and from JSON. Reading goes through the same Add methods that
 * code would use, layer by layer, then freezes the result, so a bad reference shows up at load
 * time and the controller comes back read-only. Clips are fetched by path through a delegate from
 * the caller, which lets the converter and the asset store each supply their own loader. Writing
 * walks the controller's public properties and leaves out several values that equal the reader's
 * defaults. A default changed on one side must therefore be changed on the other.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Logging;
using Engine.Resources;

namespace Engine.Animation;

/// <summary>
/// The JSON form of a controller: <c>{"$type": "AnimatorController", "parameters": [{"name", "type", "default"}],
/// "layers": [{"name", "weight", "blending", "mask": [paths], "defaultState", "states": [{"name", "clip": path, "speed",
/// "speedParameter"} or {"name", "blend": {"parameter" | "parameterX", "parameterY", "children": [{"clip", "threshold" | "position"}]}}],
/// "transitions": [{"from": state or "*", "to", "duration", "exitTime", "offset", "canTransitionToSelf", "conditions": [{"parameter", "mode", "value"}]}]}]}</c>.
/// Clips are asset paths. A clip that cannot be loaded is logged and its state (or blend child) plays nothing;
/// anything else malformed throws <see cref="JsonException"/>, which the asset store logs with the file.
/// </summary>
public static class AnimatorControllerJson
{
    /// <summary>
    /// Stands in the file for a null From. The reader compares "from" with it before treating the
    /// text as a state name.
    /// </summary>
    public const string AnyState = "*";

    /// <summary>
    /// The document can be disposed on return because the controller is fully built by then and
    /// keeps no JsonElement.
    /// </summary>
    public static AnimatorController Read(string json, Func<string, AnimationClip?> loadClip, string name = "Controller")
    {
        ArgumentNullException.ThrowIfNull(json);
        using var document = JsonDocument.Parse(json, AssetJson.DocumentOptions);
        return Read(document.RootElement, loadClip, name);
    }

    /// <summary>
    /// Parameters are read first, then the layers, then everything is frozen. The order of
    /// parameters and layers in the file does not matter, since properties are looked up by name.
    /// </summary>
    public static AnimatorController Read(JsonElement root, Func<string, AnimationClip?> loadClip, string name = "Controller")
    {
        ArgumentNullException.ThrowIfNull(loadClip);
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException("A controller is a JSON object.");
        var controller = new AnimatorController(name);
        // The controller's own checks report bad input with InvalidOperationException or
        // ArgumentException and its subclasses. They are rethrown as JsonException, with the
        // message kept, so callers can handle one type for a malformed file.
        try
        {
            ReadParameters(root, controller);
            if (!root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array || layers.GetArrayLength() == 0)
                throw new JsonException("A controller needs a \"layers\" array with at least one layer.");
            foreach (var layer in layers.EnumerateArray())
                ReadLayer(layer, controller, loadClip);
            // Freezing here finds unknown state and parameter names while the failure can still be
            // reported as a problem with the file.
            controller.Freeze();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            throw new JsonException(e.Message, e);
        }

        return controller;
    }

    private static void ReadParameters(JsonElement root, AnimatorController controller)
    {
        // The whole array may be left out; a controller whose states and conditions use no
        // parameters is valid.
        if (!root.TryGetProperty("parameters", out var parameters))
            return;
        if (parameters.ValueKind != JsonValueKind.Array)
            throw new JsonException("\"parameters\" is an array.");
        foreach (var p in parameters.EnumerateArray())
        {
            var name = JsonRead.String(p, "name", "", "a parameter");
            if (name.Length == 0)
                throw new JsonException("A parameter needs a \"name\".");
            var typeText = JsonRead.String(p, "type", "", $"parameter '{name}'");
            // The text "1" would parse as Int, but the name of that value is "Int", which differs
            // from the text, so it is refused. A wrong letter case such as "float" fails as well.
            if (!TryEnum<AnimatorParameterType>(typeText, out var type))
                throw new JsonException($"Parameter '{name}' has type '{typeText}'; use Float, Int, Bool or Trigger.");
            float value;
            // A default may be written as true or false, giving 1 or 0, or as a number.
            // AddParameter then fits it to the type, so 2 for a Bool becomes 1.
            if (p.TryGetProperty("default", out var d) && d.ValueKind is JsonValueKind.True or JsonValueKind.False)
                value = d.ValueKind == JsonValueKind.True ? 1f : 0f;
            else
                value = JsonRead.Float(p, "default", 0f, $"parameter '{name}'");
            controller.AddParameter(name, type, value);
        }
    }

    // Exactly one member's name: not a number, not a list of names.
    private static bool TryEnum<T>(string text, out T value) where T : struct, Enum =>
        Enum.TryParse(text, ignoreCase: false, out value) && Enum.GetName(value) == text;

    /// <summary>
    /// Builds one layer. States are added before the transitions, but nothing depends on that,
    /// because names are matched up when the controller freezes.
    /// </summary>
    private static void ReadLayer(JsonElement element, AnimatorController controller, Func<string, AnimationClip?> loadClip)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new JsonException("Each layer is an object.");
        var name = JsonRead.String(element, "name", "", "a layer");
        if (name.Length == 0)
            throw new JsonException("A layer needs a \"name\".");
        var what = $"layer '{name}'";
        var weight = JsonRead.Float(element, "weight", 1f, what);
        var blending = JsonRead.String(element, "blending", "Override", what);
        // Other blending names are refused rather than ignored, so a file that asks for another
        // way of mixing does not load with a different look.
        if (blending != nameof(AnimatorLayerBlending.Override))
            throw new JsonException($"Layer '{name}' blends by '{blending}'; only Override is supported.");
        string[]? mask = null;
        // An explicit null counts the same as a missing mask: the layer covers every bone.
        if (element.TryGetProperty("mask", out var maskElement) && maskElement.ValueKind != JsonValueKind.Null)
        {
            if (maskElement.ValueKind != JsonValueKind.Array || maskElement.EnumerateArray().Any(static m => m.ValueKind != JsonValueKind.String))
                throw new JsonException($"The mask of layer '{name}' is an array of bone paths.");
            mask = maskElement.EnumerateArray().Select(static m => m.GetString()!).ToArray();
            // AddLayer would take an empty array to mean no mask and cover every bone, the reverse
            // of what an empty list suggests, so it is rejected here.
            if (mask.Length == 0)
                throw new JsonException($"The mask of layer '{name}' is empty; leave it out to cover every bone.");
        }

        var layer = controller.AddLayer(name, weight, mask);
        if (!element.TryGetProperty("states", out var states) || states.ValueKind != JsonValueKind.Array)
            throw new JsonException($"Layer '{name}' needs a \"states\" array.");
        foreach (var s in states.EnumerateArray())
            ReadState(s, layer, controller, loadClip);
        // When absent, the layer starts in its first state. When present it must be a string, so a
        // JSON null throws; whether the state exists is checked by Freeze.
        if (element.TryGetProperty("defaultState", out var defaultState))
            layer.DefaultState = defaultState.ValueKind == JsonValueKind.String ? defaultState.GetString() : throw new JsonException($"\"defaultState\" of layer '{name}' is a state name.");
        if (element.TryGetProperty("transitions", out var transitions))
        {
            if (transitions.ValueKind != JsonValueKind.Array)
                throw new JsonException($"\"transitions\" of layer '{name}' is an array.");
            foreach (var t in transitions.EnumerateArray())
                ReadTransition(t, layer);
        }
    }

    /// <summary>
    /// Picks the kind of state from the properties present: "blend" makes a tree, and otherwise the
    /// state plays one clip or nothing. The speed settings are shared by all kinds.
    /// </summary>
    private static void ReadState(JsonElement element, AnimatorLayer layer, AnimatorController controller, Func<string, AnimationClip?> loadClip)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new JsonException($"Each state of layer '{layer.Name}' is an object.");
        var name = JsonRead.String(element, "name", "", $"a state of layer '{layer.Name}'");
        if (name.Length == 0)
            throw new JsonException($"A state of layer '{layer.Name}' needs a \"name\".");
        var what = $"state '{name}'";
        // Tests for presence, not content, so a "clip" next to a "blend" is refused even when it
        // is empty or null.
        var hasClip = element.TryGetProperty("clip", out _);
        var hasBlend = element.TryGetProperty("blend", out var blend);
        if (hasClip && hasBlend)
            throw new JsonException($"State '{name}' has both a \"clip\" and a \"blend\"; give one.");
        AnimatorState state;
        if (hasBlend)
        {
            if (blend.ValueKind != JsonValueKind.Object)
                throw new JsonException($"\"blend\" of state '{name}' is an object.");
            if (!blend.TryGetProperty("children", out var children) || children.ValueKind != JsonValueKind.Array || children.GetArrayLength() == 0)
                throw new JsonException($"The blend tree of state '{name}' needs a \"children\" array.");
            // A non-empty "parameter" makes the tree one-dimensional, and "parameterX" and
            // "parameterY" are then not looked at. Without it both of those are required.
            var parameter = JsonRead.String(blend, "parameter", "", what);
            if (parameter.Length > 0)
            {
                var list = new List<(AnimationClip, float)>();
                foreach (var c in children.EnumerateArray())
                {
                    // The clip may come back null, but the threshold is still read and required,
                    // so a malformed child throws whether or not its clip loads.
                    var clip = ChildClip(c, name, controller, loadClip);
                    var threshold = JsonRead.OptionalFloat(c, "threshold", $"a child of state '{name}'")
                        ?? throw new JsonException($"Each child of the 1D blend tree '{name}' needs a \"threshold\".");
                    if (clip is not null)
                        list.Add((clip, threshold));
                }

                // The list holds just the children whose clips loaded and can be empty.
                // AddBlendTree1D accepts that, and sorts the rest by threshold.
                state = layer.AddBlendTree1D(name, parameter, [.. list]);
            }
            else
            {
                var px = JsonRead.String(blend, "parameterX", "", what);
                var py = JsonRead.String(blend, "parameterY", "", what);
                if (px.Length == 0 || py.Length == 0)
                    throw new JsonException($"The blend tree of state '{name}' needs \"parameter\" (1D) or \"parameterX\" and \"parameterY\" (2D).");
                var list = new List<(AnimationClip, Vector2)>();
                foreach (var c in children.EnumerateArray())
                {
                    var clip = ChildClip(c, name, controller, loadClip);
                    if (!c.TryGetProperty("position", out var pos))
                        throw new JsonException($"Each child of the 2D blend tree '{name}' needs a \"position\" [x, y].");
                    // The position is read through the shared asset options, whereas WriteLayer
                    // writes it by hand as a two-number array. The two forms have to stay in step.
                    var position = pos.Deserialize<Vector2>(AssetJson.Options);
                    if (clip is not null)
                        list.Add((clip, position));
                }

                state = layer.AddBlendTree2D(name, px, py, [.. list]);
            }
        }
        else
        {
            // A missing or empty path gives a state without motion, on purpose and without a log
            // entry. A path that fails to load gives the same kind of state, but LoadClip logs it.
            var path = JsonRead.String(element, "clip", "", what);
            state = layer.AddState(name, path.Length == 0 ? null : LoadClip(path, name, controller, loadClip));
        }

        // Set after the state exists, so that blend trees, whose Add methods take no speed, are
        // covered by the same lines. This has to happen before Freeze, after which the setters
        // throw.
        state.Speed = JsonRead.Float(element, "speed", 1f, what);
        var speedParameter = JsonRead.String(element, "speedParameter", "", what);
        // An empty name is turned into null, meaning no multiplier; left as it is, Freeze would
        // look for a parameter with an empty name and throw.
        state.SpeedParameter = speedParameter.Length == 0 ? null : speedParameter;
    }

    /// <summary>
    /// Unlike a plain state, a blend child must name a clip, since a child without one would have
    /// nothing to blend. The null it can return means that loading failed.
    /// </summary>
    private static AnimationClip? ChildClip(JsonElement child, string state, AnimatorController controller, Func<string, AnimationClip?> loadClip)
    {
        if (child.ValueKind != JsonValueKind.Object)
            throw new JsonException($"Each child of the blend tree '{state}' is an object.");
        var path = JsonRead.String(child, "clip", "", $"a child of state '{state}'");
        if (path.Length == 0)
            throw new JsonException($"Each child of the blend tree '{state}' needs a \"clip\".");
        return LoadClip(path, state, controller, loadClip);
    }

    /// <summary>
    /// A missing clip is logged and passed on as null instead of throwing, so one lost asset does
    /// not stop the whole controller from loading. Each caller decides what null means for its
    /// state.
    /// </summary>
    private static AnimationClip? LoadClip(string path, string state, AnimatorController controller, Func<string, AnimationClip?> loadClip)
    {
        var clip = loadClip(path);
        if (clip is null)
            Log.Error($"Controller '{controller.Name}': state '{state}' plays clip '{path}', which could not be loaded; it plays nothing there.");
        return clip;
    }

    /// <summary>
    /// Reads and checks one transition completely before adding it to the layer. Both ends are
    /// required as text, while their existence is left to Freeze.
    /// </summary>
    private static void ReadTransition(JsonElement element, AnimatorLayer layer)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new JsonException($"Each transition of layer '{layer.Name}' is an object.");
        var from = JsonRead.String(element, "from", "", "a transition");
        var to = JsonRead.String(element, "to", "", "a transition");
        if (from.Length == 0 || to.Length == 0)
            throw new JsonException($"A transition of layer '{layer.Name}' needs \"from\" (a state or \"*\") and \"to\".");
        var what = $"the transition {from} -> {to}";
        // The fallback of 0.1 seconds equals the default of AddTransition, so a file and code that
        // leave the duration out get the same fade.
        var duration = JsonRead.Float(element, "duration", 0.1f, what);
        var exitTime = JsonRead.OptionalFloat(element, "exitTime", what);
        var conditions = new List<AnimatorCondition>();
        if (element.TryGetProperty("conditions", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array)
                throw new JsonException($"\"conditions\" of {what} is an array.");
            foreach (var c in list.EnumerateArray())
            {
                // An empty parameter name is not refused at this point; it fails in Freeze,
                // because no parameter can have an empty name.
                var parameter = JsonRead.String(c, "parameter", "", what);
                var modeText = JsonRead.String(c, "mode", "", what);
                if (!TryEnum<AnimatorConditionMode>(modeText, out var mode))
                    throw new JsonException($"A condition of {what} has mode '{modeText}'; use If, IfNot, Greater, Less, Equals or NotEqual.");
                conditions.Add(new AnimatorCondition(parameter, mode, JsonRead.Float(c, "value", 0f, what)));
            }
        }

        // This rule belongs to the file format: AddTransition itself accepts a transition with
        // neither. An exit time alone or a single condition is enough to pass.
        if (exitTime is null && conditions.Count == 0)
            throw new JsonException($"{what} has neither an exit time nor conditions, so it would fire at once, every time.");
        // AddAnyStateTransition has no exit time argument, so the value would be lost without a
        // word if it were let through.
        if (from == AnyState && exitTime is not null)
            throw new JsonException($"{what}: any-state transitions have no exit time.");
        var transition = from == AnyState
            ? layer.AddAnyStateTransition(to, duration, [.. conditions])
            : layer.AddTransition(from, to, duration, exitTime, [.. conditions]);
        // Offset and the self flag are not arguments of the Add methods, so they are set on the
        // transition they return.
        transition.Offset = JsonRead.Float(element, "offset", 0f, what);
        transition.CanTransitionToSelf = JsonRead.Bool(element, "canTransitionToSelf", true, what);
    }

    /// <summary>
    /// Works on a controller whether or not it is frozen, as it reads none of the compiled indices.
    /// Parameters, layers, states and transitions are written in their stored order, which matters
    /// where the first state is the default.
    /// </summary>
    public static string Write(AnimatorController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        using var stream = new MemoryStream();
        // The writer has its own inner block because disposing it flushes its buffer into the
        // stream. Taking the bytes before that could cut off the end of the text.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("$type", "AnimatorController");
            w.WriteStartArray("parameters");
            foreach (var p in controller.Parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                w.WriteString("type", p.Type.ToString());
                // A Bool is written as true or false, and a Float or Int as a number. A Trigger
                // gets no default, and reads back as 0.
                if (p.Type == AnimatorParameterType.Bool)
                    w.WriteBoolean("default", p.DefaultValue != 0f);
                else if (p.Type != AnimatorParameterType.Trigger)
                    w.WriteNumber("default", p.DefaultValue);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartArray("layers");
            foreach (var layer in controller.Layers)
                WriteLayer(w, layer);
            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteLayer(Utf8JsonWriter w, AnimatorLayer layer)
    {
        w.WriteStartObject();
        w.WriteString("name", layer.Name);
        w.WriteNumber("weight", layer.Weight);
        w.WriteString("blending", layer.Blending.ToString());
        // AddLayer stores an empty mask as null, so the empty array that the reader refuses is not
        // written for such a layer.
        if (layer.Mask is not null)
        {
            w.WriteStartArray("mask");
            foreach (var m in layer.Mask)
                w.WriteStringValue(m);
            w.WriteEndArray();
        }

        // The property falls back to the first state, so the name is written even when no default
        // was set. It is left out for a layer without states.
        if (layer.DefaultState is { } defaultState)
            w.WriteString("defaultState", defaultState);
        w.WriteStartArray("states");
        foreach (var s in layer.States)
        {
            w.WriteStartObject();
            w.WriteString("name", s.Name);
            // A state of kind None has no case here: it is written without "clip" or "blend",
            // which the reader turns back into a state that plays nothing.
            switch (s.Kind)
            {
                case AnimatorMotionKind.Clip:
                    // A state of kind Clip is created with exactly one child, so the first one is
                    // its clip.
                    w.WriteString("clip", ClipPath(s.Children[0].Clip));
                    break;
                case AnimatorMotionKind.BlendTree1D:
                case AnimatorMotionKind.BlendTree2D:
                    w.WriteStartObject("blend");
                    // The property names decide which kind of tree is read back: "parameter" alone
                    // means 1D, the X and Y pair means 2D.
                    if (s.Kind == AnimatorMotionKind.BlendTree1D)
                    {
                        w.WriteString("parameter", s.ParameterX);
                    }
                    else
                    {
                        w.WriteString("parameterX", s.ParameterX);
                        w.WriteString("parameterY", s.ParameterY);
                    }

                    w.WriteStartArray("children");
                    foreach (var c in s.Children)
                    {
                        w.WriteStartObject();
                        w.WriteString("clip", ClipPath(c.Clip));
                        if (s.Kind == AnimatorMotionKind.BlendTree1D)
                        {
                            w.WriteNumber("threshold", c.Threshold);
                        }
                        else
                        {
                            w.WriteStartArray("position");
                            w.WriteNumberValue(c.Position.X);
                            w.WriteNumberValue(c.Position.Y);
                            w.WriteEndArray();
                        }

                        w.WriteEndObject();
                    }

                    w.WriteEndArray();
                    w.WriteEndObject();
                    break;
            }

            // Left out at 1, the value the reader assumes when the property is missing.
            if (s.Speed != 1f)
                w.WriteNumber("speed", s.Speed);
            if (s.SpeedParameter is not null)
                w.WriteString("speedParameter", s.SpeedParameter);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartArray("transitions");
        foreach (var t in layer.Transitions)
        {
            w.WriteStartObject();
            w.WriteString("from", t.From ?? AnyState);
            w.WriteString("to", t.To);
            w.WriteNumber("duration", t.Duration);
            // Testing for null rather than zero keeps an exit time of 0, which differs from having
            // none: with no conditions the reader accepts the first and refuses the second.
            if (t.ExitTime is { } exit)
                w.WriteNumber("exitTime", exit);
            if (t.Offset != 0f)
                w.WriteNumber("offset", t.Offset);
            // Written when false, as the reader assumes true.
            if (!t.CanTransitionToSelf)
                w.WriteBoolean("canTransitionToSelf", false);
            if (t.Conditions.Count > 0)
            {
                w.WriteStartArray("conditions");
                foreach (var c in t.Conditions)
                {
                    w.WriteStartObject();
                    w.WriteString("parameter", c.Parameter);
                    w.WriteString("mode", c.Mode.ToString());
                    // If and IfNot test a parameter without comparing it to a number, so their
                    // value is left out and reads back as 0.
                    if (c.Mode is not (AnimatorConditionMode.If or AnimatorConditionMode.IfNot))
                        w.WriteNumber("value", c.Value);
                    w.WriteEndObject();
                }

                w.WriteEndArray();
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// A clip with an empty asset path, such as one built in code, is written by its name instead.
    /// That text loads again only if the reader's loader can resolve it.
    /// </summary>
    private static string ClipPath(AnimationClip clip) => clip.AssetPath.Length > 0 ? clip.AssetPath : clip.Name;
}

/// <summary>
/// Lets System.Text.Json handle a controller through the JsonConverter attribute on the class, by
/// handing both directions to AnimatorControllerJson.
/// </summary>
internal sealed class AnimatorControllerJsonConverter : JsonConverter<AnimatorController>
{
    public override AnimatorController Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // ParseValue consumes exactly this value and leaves the reader at its end, as a converter
        // must. Clips come from the global store here, since no other store is passed in, and the
        // controller gets the default name.
        using var document = JsonDocument.ParseValue(ref reader);
        return AnimatorControllerJson.Read(document.RootElement, static path => Assets.Store.Load<AnimationClip>(path));
    }

    public override void Write(Utf8JsonWriter writer, AnimatorController value, JsonSerializerOptions options)
    {
        // The controller is first written as text and then parsed again, so that the tokens go
        // through the caller's writer and take on its formatting.
        using var document = JsonDocument.Parse(AnimatorControllerJson.Write(value));
        document.RootElement.WriteTo(writer);
    }
}

/// <summary>Makes clips and controllers loadable from a store, with a controller's clips read from the same store.</summary>
public static class AnimationAssets
{
    /// <summary>
    /// Call this on a store before loading clips or controllers from it; the type names given here
    /// are the ones that select the reading function.
    /// </summary>
    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterDataType("AnimationClip", static (element, file) => AnimationClipJson.Read(element, file.Name));
        // The lambda captures the store, so the clips a controller names come from the store that
        // is loading it rather than from the global one. The file's name becomes the controller's
        // name, which its error messages quote.
        store.RegisterDataType("AnimatorController", (element, file) => AnimatorControllerJson.Read(element, store.Load<AnimationClip>, file.Name));
    }
}
