using System.Diagnostics.CodeAnalysis;

namespace Vellox;

/// <summary>Raw bytes in the data folder, one file per data key, exactly the bytes given.</summary>
public static class BytesDataHandler
{
    /// <summary>Writes the bytes, replacing any file; a data key may name sub-folders, which are created.</summary>
    public static void Save(string dataKey, byte[] savedBytes)
    {
        ArgumentNullException.ThrowIfNull(savedBytes);
        DataFile.Guard(DataFile.SaveError, dataKey, () =>
            DataFile.WriteReplacing(DataFile.PathOf(dataKey), stream => stream.Write(savedBytes)));
    }

    /// <summary>False, with no bytes, when nothing was saved under the key.</summary>
    public static bool TryLoad(string dataKey, [NotNullWhen(true)] out byte[]? loadedBytes)
    {
        loadedBytes = null;
        var path = DataFile.PathOf(dataKey);
        if (!File.Exists(path))
            return false;
        byte[]? read = null;
        DataFile.Guard(DataFile.LoadError, dataKey, () => read = File.ReadAllBytes(path));
        loadedBytes = read!;
        return true;
    }

    public static void Clear(string dataKey)
    {
        var path = DataFile.PathOf(dataKey);
        if (!File.Exists(path))
            return;
        DataFile.Guard(DataFile.ClearError, dataKey, () => File.Delete(path));
    }
}
