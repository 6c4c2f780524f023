using Engine.Core;
using Engine.Rendering;
using Engine.Resources;

namespace Vellox;

/// <summary>
/// A picture of the content folder as the game's tables hold it: its name, asset path and size. The screens that
/// draw it load the texture from <see cref="Path"/>.
/// </summary>
public sealed class SpriteAsset
{
    public SpriteAsset(string name, string path, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(path);
        Name = name;
        Path = path;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public string Path { get; }

    public int Width { get; }

    public int Height { get; }

    public override string ToString() => Name;
}

/// <summary>Reads the PNG pictures of a content folder as <see cref="SpriteAsset"/>s.</summary>
public static class SpriteAssets
{
    /// <summary>Every picture of the folder and its subfolders in the store, ordered by path.</summary>
    public static List<SpriteAsset> LoadAll(string folder) => LoadAll(Assets.Store, folder);

    public static List<SpriteAsset> LoadAll(AssetStore store, string folder)
    {
        ArgumentNullException.ThrowIfNull(store);
        EnsureLoader(store);
        return store.LoadAll<SpriteAsset>(folder).ConvertAll(static a => a.Asset);
    }

    public static SpriteAsset? Load(string path)
    {
        EnsureLoader(Assets.Store);
        return Assets.Store.Load<SpriteAsset>(path);
    }

    /// <summary>The game's store learns pictures before the first scene asks for any.</summary>
    [StartupHook(StartupTiming.BeforeFirstScene, Order = -1000)]
    public static void RegisterLoader() => EnsureLoader(Assets.Store);

    private static void EnsureLoader(AssetStore store) =>
        store.RegisterOnce(typeof(SpriteAssets), static s => s.RegisterLoader([".png"], static file => Read(file)));

    /// <summary>Only the header is read: the size is all the tables need.</summary>
    private static SpriteAsset Read(AssetFile file)
    {
        var header = new byte[Texture2D.PngHeaderLength];
        int read;
        using (var stream = file.OpenRead())
            read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        if (!Texture2D.TryReadPngSize(header.AsSpan(0, read), out var width, out var height, out var error))
            throw new InvalidDataException(error);
        return new SpriteAsset(file.Name, file.Path, width, height);
    }
}
