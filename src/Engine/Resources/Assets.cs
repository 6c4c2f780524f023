using System.Diagnostics.CodeAnalysis;

namespace Engine.Resources;

/// <summary>The game's one asset store, over the content folder beside the program unless the host picks another.</summary>
public static class Assets
{
    private static AssetStore? _store;

    public static AssetStore Store
    {
        get
        {
            // Tests reach it from several threads at once; only one store may win.
            if (Volatile.Read(ref _store) is { } store)
                return store;
            Interlocked.CompareExchange(ref _store, new AssetStore(AssetStore.DefaultRoot), null);
            return _store!;
        }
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
