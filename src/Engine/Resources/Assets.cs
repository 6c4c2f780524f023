using System.Diagnostics.CodeAnalysis;

namespace Engine.Resources;

/// <summary>The game's one asset store, over the content folder beside the program unless the host picks another.</summary>
public static class Assets
{
    private static AssetStore? _store;

    public static AssetStore Store
    {
        get => _store ??= new AssetStore(AssetStore.DefaultRoot);
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static T? Load<T>(string path)
        where T : class => Store.Load<T>(path);

    public static object? Load(Type type, string path) => Store.Load(type, path);

    public static bool TryLoad<T>(string path, [NotNullWhen(true)] out T? asset)
        where T : class => Store.TryLoad(path, out asset);

    public static List<NamedAsset<T>> LoadAll<T>(string folder)
        where T : class => Store.LoadAll<T>(folder);
}
