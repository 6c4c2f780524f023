using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Vellox;

/// <summary>One record per data key as JSON text (UTF-8, no byte-order mark) in the data folder.</summary>
public static class JSONDataHandler
{
    public static void Save<T>(string dataKey, T savedDataValue)
    {
        DataFile.Guard(DataFile.SaveError, dataKey, () =>
        {
            var path = DataFile.PathOf(dataKey);
            var text = JsonSerializer.Serialize(savedDataValue, SaveJson.Options);
            DataFile.WriteReplacing(path, stream =>
            {
                using var writer = new StreamWriter(stream, leaveOpen: true);
                writer.Write(text);
            });
        });
    }

    /// <summary>False, with T's default, when nothing was saved under the key.</summary>
    public static bool TryLoad<T>(string dataKey, [MaybeNullWhen(false)] out T loadedDataValue)
    {
        loadedDataValue = default;
        var path = DataFile.PathOf(dataKey);
        if (!File.Exists(path))
            return false;
        T? read = default;
        DataFile.Guard(DataFile.LoadError, dataKey, () =>
        {
            using var reader = new StreamReader(path);
            read = JsonSerializer.Deserialize<T>(reader.ReadToEnd(), SaveJson.Options);
        });
        loadedDataValue = read!;
        return true;
    }
}
