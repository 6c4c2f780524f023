using System.Globalization;
using Engine.Logging;
using Engine.Storage;

namespace Vellox;

/// <summary>What the file data handlers share: where a data key lives, the guard that logs, and the safe write.</summary>
internal static class DataFile
{
    public const string SaveError = "Save {0} data error: {1}";
    public const string LoadError = "Load {0} data error: {1}";
    public const string ClearError = "Clear {0} data error: {1}";

    public static string PathOf(string dataKey) => Path.Combine(DataFolder.Current, dataKey);

    /// <summary>Logs a failure of <paramref name="action"/> with <paramref name="format"/> and throws it on.</summary>
    public static void Guard(string format, string dataKey, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, format, dataKey, e.Message));
            throw;
        }
    }

    /// <summary>
    /// Creates the folders of <paramref name="path"/>, writes beside it and renames the copy into place, so a crash
    /// leaves the old file or the new one, never half of one.
    /// </summary>
    public static void WriteReplacing(string path, Action<Stream> write)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var temporary = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            if (File.Exists(temporary))
                TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not delete the unfinished {path} ({e.Message}).");
        }
    }
}
