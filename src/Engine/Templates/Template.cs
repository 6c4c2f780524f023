using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Resources;

namespace Engine.Templates;

/// <summary>Called on a freshly built tree before it joins a scene, so that whatever it does comes before any creation-time code.</summary>
public delegate void TemplateInjector(SceneObject root);

/// <summary>
/// A named recipe for an object tree. Every instantiation builds a fresh tree, loose, hands it to the optional
/// injector, and only then places it in a scene or under a parent, which is when its components wake.
/// The copy keeps the template's root name.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    private Template(string name, Func<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>A template whose builder makes and returns a new loose tree each time.</summary>
    public static Template FromBuilder(string name, Func<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        return new Template(name, build);
    }

    /// <summary>A template whose builder fills a new loose root object named after the template.</summary>
    public static Template FromBuilder(string name, Action<SceneObject> fill)
    {
        ArgumentNullException.ThrowIfNull(fill);
        return new Template(name, () =>
        {
            var root = new SceneObject(name);
            fill(root);
            return root;
        });
    }

    /// <summary>
    /// A template from a content description: a JSON tree of objects, each with "name", and optionally "tag",
    /// "layer" (a number or a defined layer name), "active", local "position", "rotation" (Euler degrees) and "scale"
    /// (arrays of three numbers), "components" and "children". A component is an object whose "$type" is a registered
    /// component name; its other members set the component's public or [Serialized] fields, read as JSON values,
    /// or {"$ref": "Child/Grandchild"} for an object, transform or component of the tree ("" is the root), or
    /// {"$asset": "Folder/Name"} for an asset (arrays and lists of either too).
    /// Every type and field is checked now; a bad description throws <see cref="FormatException"/> naming where it is wrong.
    /// </summary>
    /// <param name="assets">Finds the assets that fields name with {"$asset": "path"}: (field type, path) to the asset or null.</param>
    public static Template FromJson(string json, ComponentRegistry components, string? name = null, Func<Type, string, object?>? assets = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(json, AssetJson.DocumentOptions);
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new FormatException($"Template '{name}' is not valid JSON: {e.Message}", e);
        }

        return FromJson(root, components, name, assets);
    }

    /// <inheritdoc cref="FromJson(string, ComponentRegistry, string?, Func{Type, string, object?}?)"/>
    public static Template FromJson(JsonElement description, ComponentRegistry components, string? name = null, Func<Type, string, object?>? assets = null)
    {
        ArgumentNullException.ThrowIfNull(components);
        var plan = TemplateDescription.Compile(description, components, name, assets is not null);
        var templateName = name ?? plan.Name;
        return new Template(templateName, () => TemplateDescription.Build(plan, templateName, assets));
    }

    /// <summary>A fresh loose tree: nothing in it has woken, and it belongs to no scene.</summary>
    public SceneObject Build()
    {
        var root = _build() ?? throw new InvalidOperationException($"Template '{Name}' built nothing.");
        if (!root.IsAlive || root.Scene is not null || root.Transform.Parent is not null)
            throw new InvalidOperationException($"Template '{Name}' must build a new loose object, but '{root.Name}' is already placed or destroyed.");
        return root;
    }

    /// <summary>A copy as a root of the scene; it wakes now if the scene is activated.</summary>
    public SceneObject Instantiate(Scene scene, TemplateInjector? inject = null) => Place(scene, null, null, default, inject);

    public SceneObject Instantiate(Scene scene, Vector3 position, Quaternion rotation, TemplateInjector? inject = null) =>
        Place(scene, null, position, rotation, inject);

    /// <summary>A copy as the last child of the parent, the template's root pose taken as local to it.</summary>
    public SceneObject Instantiate(Transform parent, TemplateInjector? inject = null) => Place(null, parent, null, default, inject);

    /// <summary>A copy under the parent at a world position and rotation.</summary>
    public SceneObject Instantiate(Transform parent, Vector3 position, Quaternion rotation, TemplateInjector? inject = null) =>
        Place(null, parent, position, rotation, inject);

    /// <summary>A copy in the world's active scene.</summary>
    public SceneObject Instantiate(World world, TemplateInjector? inject = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Place(world.ActiveScene, null, null, default, inject);
    }

    public SceneObject Instantiate(World world, Vector3 position, Quaternion rotation, TemplateInjector? inject = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Place(world.ActiveScene, null, position, rotation, inject);
    }

    public override string ToString() => Name;

    /// <summary>As <see cref="Instantiate(Transform, Vector3, Quaternion, TemplateInjector?)"/>, showing the tree to <paramref name="built"/> before anything moves it.</summary>
    internal SceneObject Instantiate(Transform parent, Vector3? position, Quaternion rotation, TemplateInjector? inject, Action<SceneObject> built) =>
        Place(null, parent, position, rotation, inject, built);

    private SceneObject Place(Scene? scene, Transform? parent, Vector3? position, Quaternion rotation, TemplateInjector? inject, Action<SceneObject>? built = null)
    {
        if (parent is not null && !parent.SceneObject.IsAlive)
            throw new InvalidOperationException($"Cannot instantiate '{Name}' under destroyed '{parent.SceneObject.Name}'.");
        if (scene is not null && !scene.IsLoaded)
            throw new InvalidOperationException($"Cannot instantiate '{Name}' in scene '{scene.Name}': it is not loaded.");
        if (scene is null && parent is null)
            throw new ArgumentNullException(nameof(parent));

        var root = Build();
        built?.Invoke(root);
        if (position is { } p)
        {
            // The pose is set while the tree is loose, so nothing that wakes sees it elsewhere first.
            var local = parent is null ? p : parent.InverseTransformPoint(p);
            var localRotation = parent is null ? rotation : Quaternion.Inverse(parent.Rotation) * rotation;
            root.Transform.SetLocalPositionAndRotation(local, localRotation);
        }

        inject?.Invoke(root);
        if (parent is not null)
            root.Transform.SetParent(parent, worldPositionStays: false);
        else
            scene!.Add(root);
        return root;
    }
}
