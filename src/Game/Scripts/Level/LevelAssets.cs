using Engine.Logging;
using Engine.Resources;
using Engine.Templates;

namespace Vellox;

/// <summary>The list of areas in the level map's order, each with its variants, and the tutorial level: asset paths of level templates.</summary>
public sealed class LevelAreas : DataAsset
{
    public LevelArea[] areas = [];
    public string tutorial = "";
}

public sealed class LevelArea
{
    public string name = "";
    public string[] variants = [];
}

/// <summary>The loaded levels: one entry per area for <c>LevelsManager._levels</c>, and the tutorial level.</summary>
public sealed record LevelContent(LevelsManager.LevelVariantsData[] Areas, Template? Tutorial);

/// <summary>Reads the level templates of the content folder and registers what their descriptions name.</summary>
public static class LevelAssets
{
    public const string Folder = "Levels";

    /// <summary>The <see cref="LevelAreas"/> asset that lists the areas.</summary>
    public const string AreasPath = "Levels/Areas";

    /// <summary>Adds the components that level descriptions name; safe to call again on the same registry.</summary>
    public static void RegisterComponents(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<LevelController>();
        registry.Register<LevelSide>();
        registry.Register<LevelShape>();
        registry.Register<VeilController>();
    }

    /// <summary>
    /// Once per store: the level data types, and the "Template" type read with <paramref name="components"/>
    /// (a registry of the level components when none is given). A store whose templates are read with a shared
    /// registry should be given that registry, so that one reader serves every template.
    /// </summary>
    public static void EnsureRegistered(AssetStore store, ComponentRegistry? components = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterOnce(typeof(LevelAssets), s =>
        {
            var registry = components ?? new ComponentRegistry();
            RegisterComponents(registry);
            s.RegisterDataType<LevelAreas>();
            s.RegisterDataType<LevelVisualConfig>();
            s.RegisterDataType<AudioClipExtended>();
            TemplateAssets.Register(s, registry);
        });
    }

    /// <summary>
    /// The areas and the tutorial level listed by <see cref="AreasPath"/>. A variant that cannot be read is left out
    /// with an error; an area left with no variant is dropped with an error, so the map never offers an empty area.
    /// </summary>
    public static LevelContent LoadAreas(AssetStore store, ComponentRegistry? components = null)
    {
        EnsureRegistered(store, components);
        var list = store.Load<LevelAreas>(AreasPath);
        if (list is null)
        {
            Log.Error($"No level list at '{AreasPath}': the game has no levels.");
            return new LevelContent([], null);
        }

        var areas = new List<LevelsManager.LevelVariantsData>();
        foreach (var area in list.areas ?? [])
        {
            var variants = new List<Template>();
            foreach (var path in area.variants ?? [])
            {
                if (LoadLevel(store, path) is { } template)
                    variants.Add(template);
            }

            if (variants.Count == 0)
                Log.Error($"Level area '{area.name}' has no level that loads; it is left out.");
            else
                areas.Add(new LevelsManager.LevelVariantsData { LevelVariants = [.. variants] });
        }

        var tutorial = string.IsNullOrEmpty(list.tutorial) ? null : LoadLevel(store, list.tutorial);
        if (tutorial is null)
            Log.Error($"'{AreasPath}' names no tutorial level that loads.");
        return new LevelContent([.. areas], tutorial);
    }

    private static Template? LoadLevel(AssetStore store, string path)
    {
        var template = store.Load<Template>(path);
        if (template is null)
            Log.Error($"Level '{path}' could not be loaded.");
        return template;
    }
}
