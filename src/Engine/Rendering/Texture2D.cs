using Engine.Logging;
using Engine.Resources;

namespace Engine.Rendering;

/// <summary>
/// A picture for materials. Made from a PNG file (the desktop decodes the file itself; the pixels are decoded here
/// only when someone asks for them) or from RGBA bytes in code. Immutable once made, so a backend can upload it once.
/// </summary>
public sealed class Texture2D
{
    private static readonly string[] Extensions = [".png"];

    private byte[]? _pixels;
    private readonly byte[]? _png;
    private bool _decodeFailed;

    /// <summary>A texture from 8-bit RGBA pixels, rows from the top down.</summary>
    public Texture2D(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}': size {width} x {height} must be positive.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Texture '{name}': {width} x {height} needs {width * height * 4} RGBA bytes, not {rgba.Length}.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        _pixels = rgba.ToArray();
    }

    private Texture2D(string name, int width, int height, byte[] png)
    {
        Name = name;
        Width = width;
        Height = height;
        _png = png;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The asset path it was loaded from, when it came from the content folder.</summary>
    public string? Path { get; init; }

    /// <summary>The PNG file as read, for a backend that decodes it itself; empty for a texture made from pixels.</summary>
    public ReadOnlySpan<byte> EncodedPng => _png;

    /// <summary>
    /// 8-bit RGBA pixels, rows from the top down, decoded on first use. Null (logged once) when the file holds a
    /// kind of PNG the managed decoder does not read; the texture keeps its size and still draws on the desktop.
    /// </summary>
    public ReadOnlySpan<byte> GetPixels()
    {
        if (_pixels is null && _png is not null && !_decodeFailed)
        {
            if (PngDecoder.TryDecode(_png, out _, out _, out var pixels, out var error))
                _pixels = pixels;
            else
            {
                _decodeFailed = true;
                Log.Warning($"Texture '{Name}': pixels not available here ({error}).");
            }
        }

        return _pixels;
    }

    /// <summary>How many bytes from the start of a PNG file <see cref="TryReadPngSize"/> needs.</summary>
    public const int PngHeaderLength = 33;

    /// <summary>A PNG file's size from its first <see cref="PngHeaderLength"/> bytes, without decoding it.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> header, out int width, out int height, out string? error) =>
        PngDecoder.TryReadSize(header, out width, out height, out error);

    /// <summary>Reads a PNG file's size; null with an error line naming the file when it is not a PNG.</summary>
    public static Texture2D? FromPng(string name, byte[] png, string? path = null)
    {
        var texture = TryFromPng(name, png, path, out var error);
        if (texture is null)
            Log.Error($"Texture '{path ?? name}' cannot be read: {error}.");
        return texture;
    }

    /// <summary>Lets <paramref name="store"/> load ".png" files as textures.</summary>
    public static void RegisterLoader(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        // Thrown rather than logged here: the store writes the one error line that names the file.
        store.RegisterLoader(Extensions, static file =>
            TryFromPng(file.Name, file.ReadAllBytes(), file.Path, out var error) ?? throw new InvalidDataException(error));
        lock (Registered)
            Registered.AddOrUpdate(store, Registered);
    }

    /// <summary>
    /// The texture at an asset path of the game's store (<see cref="Assets.Store"/>), registering the PNG loader there
    /// first if nobody has; null, with a log line, when it is missing or unreadable.
    /// </summary>
    public static Texture2D? Load(string path)
    {
        var store = Assets.Store;
        bool known;
        lock (Registered)
            known = Registered.TryGetValue(store, out _);
        if (!known)
            RegisterLoader(store);
        return store.Load<Texture2D>(path);
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AssetStore, object> Registered = [];

    private static Texture2D? TryFromPng(string name, byte[] png, string? path, out string? error)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(png);
        return PngDecoder.TryReadSize(png, out var width, out var height, out error)
            ? new Texture2D(name, width, height, png) { Path = path }
            : null;
    }

    public override string ToString() => $"Texture '{Name}' ({Width} x {Height})";
}
