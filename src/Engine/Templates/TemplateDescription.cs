/*
 * Works in two phases: Compile checks a JSON description and turns it into a tree of plans, and
 * Build makes a new object tree from those plans whenever the template is instantiated. Both
 * phases treat references last, since a "$ref" may point to an object that comes later in the
 * tree: Compile collects them in its context and checks them against the finished plan, and Build
 * keeps them in a pending list until all objects exist. Values and assets are set while each
 * component is being made. Errors in the description surface as FormatException in the first
 * phase, whereas a missing asset is only logged in the second.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Resources;

namespace Engine.Templates;

/// <summary>Turns a JSON description into a checked plan once, and builds fresh trees from the plan.</summary>
internal static class TemplateDescription
{
    /// <summary>
    /// "$type" is accepted because a template stored as an asset file carries it on its root; the
    /// compiler does not read it on an object.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = ["$type", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];

    public static NodePlan Compile(JsonElement root, ComponentRegistry components, string? templateName, bool hasAssets)
    {
        var context = new CompileContext(components, templateName ?? Text(root, "name") ?? "Template", hasAssets);
        var plan = CompileNode(root, "root", context);
        // Only now is the whole plan known, so a reference to a later sibling or to a parent can
        // be checked as well.
        foreach (var (where, refField, path, elementType) in context.Refs)
        {
            var target = FindNode(plan, path);
            if (target is null)
                throw context.Error(where, $"\"$ref\" '{path}' names no object of the template");
            // Objects and transforms need no check, as ResolveRef takes them from the target
            // itself; other types need a component on it that is assignable to the field.
            if (elementType != typeof(SceneObject) && elementType != typeof(Transform) && !target.Components.Any(c => elementType.IsAssignableFrom(c.Type)))
                throw context.Error(where, $"'{target.Name}' has no {elementType.Name} for field {refField.Name}");
        }

        return plan;
    }

    /// <summary>
    /// Only reads the plan, so one plan serves any number of trees.
    /// </summary>
    public static SceneObject Build(NodePlan plan, string templateName, Func<Type, string, object?>? assets)
    {
        var pending = new List<(Component Component, FieldPlan Field)>();
        var root = BuildNode(plan, pending, templateName, assets);
        // Paths start at the root of the new tree, not at the object that holds the component, so
        // references stay within this copy.
        foreach (var (component, field) in pending)
            field.Field.SetValue(component, ResolveItems(field, item => ResolveRef(root, item.Path, field.ElementType)));
        return root;
    }

    private static SceneObject BuildNode(NodePlan plan, List<(Component, FieldPlan)> pending, string templateName, Func<Type, string, object?>? assets)
    {
        var obj = new SceneObject(plan.Name) { Tag = plan.Tag, Layer = plan.Layer };
        obj.Transform.SetLocalPositionAndRotation(plan.Position, plan.Rotation);
        obj.Transform.LocalScale = plan.Scale;
        if (!plan.Active)
            obj.SetActive(false);

        foreach (var componentPlan in plan.Components)
        {
            // The registry admitted only concrete types with a public parameterless constructor,
            // which this call depends on.
            var component = (Component)Activator.CreateInstance(componentPlan.Type)!;
            foreach (var field in componentPlan.Fields)
            {
                switch (field.Kind)
                {
                    case FieldKind.Value:
                        // Deserialized again for each build, so a List<int> field, for example,
                        // gets its own list in each tree.
                        field.Field.SetValue(component, field.Value.Deserialize(field.Field.FieldType, AssetJson.Options));
                        break;
                    case FieldKind.Asset:
                        // The source cannot be null here, because CompileField refuses "$asset"
                        // when the template has none.
                        field.Field.SetValue(component, ResolveItems(field, item => LoadAsset(assets!, item.Path, field, templateName)));
                        break;
                    default:
                        // The target may not be built yet, so Build sets this field after the last
                        // object is made.
                        pending.Add((component, field));
                        break;
                }
            }

            // Value and asset fields are filled before the component is attached, but its "$ref"
            // fields still hold their initial values at this point.
            obj.AddComponent(component);
        }

        // Children are built completely before they are attached; worldPositionStays is false so
        // that the pose from the plan remains local to the parent.
        foreach (var child in plan.Children)
            BuildNode(child, pending, templateName, assets).Transform.SetParent(obj.Transform, worldPositionStays: false);
        return obj;
    }

    private static object? LoadAsset(Func<Type, string, object?> assets, string path, FieldPlan field, string templateName)
    {
        // A missing asset does not stop the build: the error is logged and null goes into the
        // field, or into that item's place in an array or list.
        var asset = assets(field.ElementType, path);
        if (asset is null)
            Log.Error($"Template '{templateName}': no {field.ElementType.Name} asset '{path}' for field {field.Field.Name}.");
        return asset;
    }

    private static object? ResolveItems(FieldPlan field, Func<ItemPlan, object?> resolve)
    {
        // Without a collection type the plan holds exactly one item, and its result is the field's
        // value.
        if (field.Collection is null)
            return resolve(field.Items[0]);
        if (field.Collection.IsArray)
        {
            // Created with the exact element type, since reflection would refuse to store an
            // object[] in, say, a Transform[] field.
            var array = Array.CreateInstance(field.ElementType, field.Items.Length);
            for (var i = 0; i < field.Items.Length; i++)
                array.SetValue(resolve(field.Items[i]), i);
            return array;
        }

        var list = (IList)Activator.CreateInstance(field.Collection)!;
        foreach (var item in field.Items)
            list.Add(resolve(item));
        return list;
    }

    private static object? ResolveRef(SceneObject root, string path, Type type)
    {
        var target = path.Length == 0 ? root : root.Transform.Find(path)?.SceneObject;
        if (target is null)
            return null;
        if (type == typeof(SceneObject))
            return target;
        if (type == typeof(Transform))
            return target.Transform;
        // Takes the first match in component order, and a base class or interface type matches
        // too. With two colliders on the target, a field of their common base type gets the first.
        for (var i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if (type.IsInstanceOfType(c))
                return c;
        }

        return null;
    }

    /// <summary>
    /// Follows the path one name at a time, taking the first child with that name and not
    /// backtracking. If two children are called "Arm" and only the second has a "Hand", "Arm/Hand"
    /// gives null and Compile rejects the reference.
    /// </summary>
    private static NodePlan? FindNode(NodePlan root, string path)
    {
        var node = root;
        if (path.Length == 0)
            return node;
        foreach (var name in path.Split('/'))
        {
            node = node.Children.FirstOrDefault(c => c.Name == name);
            if (node is null)
                return null;
        }

        return node;
    }

    /// <summary>
    /// The location text grows on the way down, so an error can read "root 'Tank'.children[0]
    /// 'Turret'". The object's own name joins it only after its simple members are read, so errors
    /// in those show the location without it.
    /// </summary>
    private static NodePlan CompileNode(JsonElement node, string where, CompileContext context)
    {
        if (node.ValueKind != JsonValueKind.Object)
            throw context.Error(where, "an object must be a JSON object");
        // Unknown members are refused so that a misspelt "postion" is reported instead of leaving
        // the object at zero.
        foreach (var property in node.EnumerateObject())
        {
            if (!NodeKeys.Contains(property.Name))
                throw context.Error(where, $"unknown member '{property.Name}'");
        }

        var plan = new NodePlan
        {
            Name = Text(node, "name") ?? "Object",
            Tag = Text(node, "tag") ?? SceneObject.UntaggedTag,
            Layer = CompileLayer(node, where, context),
            Active = !node.TryGetProperty("active", out var active) || Read<bool>(active, where + ".active", context),
            Position = node.TryGetProperty("position", out var position) ? Read<Vector3>(position, where + ".position", context) : Vector3.Zero,
            Rotation = node.TryGetProperty("rotation", out var rotation)
                ? Rotations.Euler(Read<Vector3>(rotation, where + ".rotation", context))
                : Quaternion.Identity,
            Scale = node.TryGetProperty("scale", out var scale) ? Read<Vector3>(scale, where + ".scale", context) : Vector3.One,
        };
        where = $"{where} '{plan.Name}'";

        if (node.TryGetProperty("components", out var components))
        {
            var list = new List<ComponentPlan>();
            var i = 0;
            foreach (var component in Items(components, where + ".components", context))
                list.Add(CompileComponent(component, $"{where}.components[{i++}]", context));
            plan.Components = [.. list];
        }

        if (node.TryGetProperty("children", out var children))
        {
            var list = new List<NodePlan>();
            var i = 0;
            foreach (var child in Items(children, where + ".children", context))
                list.Add(CompileNode(child, $"{where}.children[{i++}]", context));
            plan.Children = [.. list];
        }

        return plan;
    }

    /// <summary>
    /// A missing layer means the default one. A string must be a defined layer name, for which
    /// NameToLayer gives an index of zero or more; a number must lie in range, so -1 is refused.
    /// </summary>
    private static int CompileLayer(JsonElement node, string where, CompileContext context)
    {
        if (!node.TryGetProperty("layer", out var layer))
            return Layers.Default;
        if (layer.ValueKind == JsonValueKind.String)
        {
            var index = Layers.NameToLayer(layer.GetString()!);
            return index >= 0 ? index : throw context.Error(where, $"no layer is named '{layer.GetString()}'");
        }

        var number = Read<int>(layer, where + ".layer", context);
        return number is >= 0 and < Layers.Count ? number : throw context.Error(where, $"layer {number} is not from 0 to 31");
    }

    private static ComponentPlan CompileComponent(JsonElement component, string where, CompileContext context)
    {
        if (component.ValueKind != JsonValueKind.Object)
            throw context.Error(where, "a component must be a JSON object");
        var typeName = Text(component, "$type") ?? throw context.Error(where, "a component needs a \"$type\"");
        if (!context.Components.TryFind(typeName, out var type, out var problem))
            throw context.Error(where, problem!);
        where = $"{where} {type.Name}";

        // Field names match case-sensitively, because the map compares them ordinally.
        var serialized = SerializedFields.Of(type);
        var fields = new List<FieldPlan>();
        foreach (var property in component.EnumerateObject())
        {
            if (property.Name == "$type")
                continue;
            if (!serialized.TryGetValue(property.Name, out var field))
                throw context.Error(where, $"{type.Name} has no public or [Serialized] field '{property.Name}'");
            // The plan outlives this call and reads the value at each build, so the clone frees it
            // from the JsonDocument, which the caller may dispose.
            fields.Add(CompileField(field, property.Value.Clone(), $"{where}.{field.Name}", context));
        }

        return new ComponentPlan(type, [.. fields]);
    }

    /// <summary>
    /// Sorts the value into one of three shapes: a single "$ref" or "$asset", an array made up of
    /// them, or plain JSON. Only the first two yield items.
    /// </summary>
    private static FieldPlan CompileField(FieldInfo field, JsonElement value, string where, CompileContext context)
    {
        var collection = CollectionElement(field.FieldType);
        ItemPlan[]? items = null;
        // A single special value stands for the whole field even if that is a collection, so
        // {"$ref": "Arm"} on a Transform[] field is checked against Transform[] and refused below.
        if (Special(value) is { } single)
        {
            items = [single];
            collection = null;
        }
        else if (value.ValueKind == JsonValueKind.Array && collection is not null && value.GetArrayLength() > 0 &&
                 value.EnumerateArray().Any(static e => Special(e) is not null))
        {
            // One special element makes the array special, and a plain one beside it is then an
            // error. An empty array has none and is read as plain JSON.
            items = value.EnumerateArray().Select(e => Special(e) ?? throw context.Error(where, "mix of \"$ref\"/\"$asset\" and plain values")).ToArray();
        }

        if (items is null)
        {
            try
            {
                // Read once now so that a bad value shows up when the template is made, not when it is used.
                _ = value.Deserialize(field.FieldType, AssetJson.Options);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
            {
                throw context.Error(where, $"cannot be read as {field.FieldType.Name}: {e.Message}");
            }

            // Keeps the JSON, not the value just read, so that each build can make its own.
            return new FieldPlan(field, FieldKind.Value, value, [], field.FieldType, null);
        }

        var elementType = collection is null ? field.FieldType : CollectionItemType(field.FieldType)!;
        var kind = items[0].Kind;
        // BuildNode handles a field as a whole, either at once for assets or later for references,
        // so its items must share one kind.
        if (items.Any(i => i.Kind != kind))
            throw context.Error(where, "mix of \"$ref\" and \"$asset\"");
        if (kind == FieldKind.Ref)
        {
            // Interfaces are allowed because a component may implement one; whether the target has
            // such a component is checked at the end of Compile.
            if (elementType != typeof(SceneObject) && elementType != typeof(Transform) && !typeof(Component).IsAssignableFrom(elementType) && !elementType.IsInterface)
                throw context.Error(where, $"\"$ref\" needs a field of an object, transform or component type, not {elementType.Name}");
            foreach (var item in items)
                context.Refs.Add((where, field, item.Path, elementType));
        }
        else if (!context.HasAssets)
        {
            throw context.Error(where, "\"$asset\" is used, but the template was given no asset source");
        }

        // The JSON value stays default here, as only fields of kind Value read it.
        return new FieldPlan(field, kind, default, items, elementType, collection is null ? null : field.FieldType);
    }

    /// <summary>{"$ref": path} or {"$asset": path}, else null.</summary>
    private static ItemPlan? Special(JsonElement e)
    {
        // Only an object with exactly one member, holding a string, counts as special; {"$ref":
        // "Arm", "x": 1} is treated as plain JSON.
        if (e.ValueKind != JsonValueKind.Object)
            return null;
        using var members = e.EnumerateObject();
        if (!members.MoveNext())
            return null;
        var first = members.Current;
        if (members.MoveNext() || first.Value.ValueKind != JsonValueKind.String)
            return null;
        // Outer slashes are dropped from references, so "/Arm/" becomes "Arm" and "/" becomes the
        // empty path, which means the root. Asset paths are kept as written.
        return first.Name switch
        {
            "$ref" => new ItemPlan(FieldKind.Ref, first.Value.GetString()!.Trim('/')),
            "$asset" => new ItemPlan(FieldKind.Asset, first.Value.GetString()!),
            _ => null,
        };
    }

    /// <summary>
    /// Returns the collection type itself, not its element type, or null when the field is no
    /// supported collection.
    /// </summary>
    private static Type? CollectionElement(Type type) => CollectionItemType(type) is null ? null : type;

    /// <summary>
    /// Accepts just the two shapes that ResolveItems can fill: one-dimensional arrays and
    /// List&lt;T&gt; itself, not types derived from it.
    /// </summary>
    private static Type? CollectionItemType(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1)
            return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return type.GetGenericArguments()[0];
        return null;
    }

    private static JsonElement.ArrayEnumerator Items(JsonElement e, string where, CompileContext context) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw context.Error(where, "must be an array");

    /// <summary>
    /// Gives null for a missing member and for one that is not a string, so callers treat both
    /// alike. The object test comes first because Compile calls this before the root is checked,
    /// and TryGetProperty throws on other kinds.
    /// </summary>
    private static string? Text(JsonElement node, string name) =>
        node.ValueKind == JsonValueKind.Object && node.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;

    /// <summary>
    /// Turns a JSON mismatch, such as "active": "yes", into the FormatException that names the
    /// place.
    /// </summary>
    private static T Read<T>(JsonElement e, string where, CompileContext context)
    {
        try
        {
            return e.Deserialize<T>(AssetJson.Options)!;
        }
        catch (JsonException ex)
        {
            throw context.Error(where, $"cannot be read as {typeof(T).Name}: {ex.Message}");
        }
    }

    /// <summary>
    /// Filled during Compile and shared afterwards by all trees of the template, so it must not
    /// change once Compile returns.
    /// </summary>
    internal sealed class NodePlan
    {
        public string Name = "Object";
        public string Tag = SceneObject.UntaggedTag;
        public int Layer;
        public bool Active = true;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public Vector3 Scale = Vector3.One;
        public ComponentPlan[] Components = [];
        public NodePlan[] Children = [];
    }

    internal sealed record ComponentPlan(Type Type, FieldPlan[] Fields);

    /// <summary>
    /// Decides when BuildNode sets a field: values and assets at once, references after the whole
    /// tree exists.
    /// </summary>
    internal enum FieldKind
    {
        Value,
        Ref,
        Asset,
    }

    /// <summary>
    /// The path leads from the template root to an object for Ref, and is handed unchanged to the
    /// asset source for Asset.
    /// </summary>
    internal sealed record ItemPlan(FieldKind Kind, string Path);

    /// <summary>One field to set. <paramref name="Collection"/> is the array or list type when the items fill one.</summary>
    internal sealed record FieldPlan(FieldInfo Field, FieldKind Kind, JsonElement Value, ItemPlan[] Items, Type ElementType, Type? Collection);

    private sealed class CompileContext(ComponentRegistry components, string templateName, bool hasAssets)
    {
        public ComponentRegistry Components { get; } = components;

        public bool HasAssets { get; } = hasAssets;

        /// <summary>
        /// Gathered by CompileField and checked by Compile once the tree is complete; the location
        /// is kept so that a late error still names the right field.
        /// </summary>
        public List<(string Where, FieldInfo Field, string Path, Type ElementType)> Refs { get; } = [];

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write it in a throw
        /// expression after ?? or in a conditional.
        /// </summary>
        public FormatException Error(string where, string problem) => new($"Template '{templateName}': {where}: {problem}.");
    }
}
