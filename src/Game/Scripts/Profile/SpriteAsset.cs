using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Engine.Core;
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
    private static readonly ConditionalWeakTable<AssetStore, object> Registered = [];
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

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

    private static void EnsureLoader(AssetStore store)
    {
        lock (Registered)
        {
            if (Registered.TryGetValue(store, out _))
                return;
            store.RegisterLoader([".png"], static file => Read(file));
            Registered.Add(store, PngSignature);
        }
    }

    /// <summary>Only the header is read: the size is all the tables need.</summary>
    private static SpriteAsset Read(AssetFile file)
    {
        var bytes = new byte[24];
        using (var stream = file.OpenRead())
            stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        if (!bytes.AsSpan(0, 8).SequenceEqual(PngSignature) || !bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException("not a PNG picture");
        var width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4));
        var height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4));
        if (width <= 0 || height <= 0)
            throw new InvalidDataException($"a PNG picture of {width} x {height} pixels");
        return new SpriteAsset(file.Name, file.Path, width, height);
    }
}
