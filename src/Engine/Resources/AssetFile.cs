namespace Engine.Resources;

/// <summary>The file a loader is asked to read.</summary>
public sealed class AssetFile
{
    internal AssetFile(string path, string fullPath)
    {
        Path = path;
        FullPath = fullPath;
        Name = System.IO.Path.GetFileNameWithoutExtension(fullPath);
        Extension = System.IO.Path.GetExtension(fullPath).ToLowerInvariant();
    }

    /// <summary>The asset path: folders and name separated by '/', no extension ("FlagsAll/US").</summary>
    public string Path { get; }

    /// <summary>The file name without its extension.</summary>
    public string Name { get; }

    /// <summary>The extension in lower case, with its dot (".png").</summary>
    public string Extension { get; }

    public string FullPath { get; }

    public byte[] ReadAllBytes() => File.ReadAllBytes(FullPath);

    public Stream OpenRead() => File.OpenRead(FullPath);

    public override string ToString() => Path + Extension;
}
