using Engine.Resources;

namespace Engine.Templates;

/// <summary>Makes template descriptions loadable as assets: JSON files with "$type": "Template".</summary>
public static class TemplateAssets
{
    /// <summary>Registers the "Template" data type on the store; "$asset" fields of its templates load from the same store.</summary>
    public static void Register(AssetStore store, ComponentRegistry components)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(components);
        store.RegisterDataType<Template>(
            "Template",
            (element, file) => Template.FromJson(element, components, file.Name, store.Load));
    }
}
