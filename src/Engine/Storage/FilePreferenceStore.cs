using System.Globalization;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// Preferences in one JSON file, <c>prefs.json</c>, in a data folder. The file is read once, by the
/// constructor; after that the values live in memory, and setters and deletes do not touch the disk:
/// only <see cref="Save"/> does, so the caller decides when a change is committed.
/// <para>
/// A save writes the whole store to <c>prefs.json.tmp</c>, flushes it to the disk and renames it over
/// <c>prefs.json</c>, so a crash leaves the old file or the new one, never half of one.
/// A file that does not parse is moved aside to <c>prefs.json.corrupt-yyyyMMdd-HHmmss</c> (UTC) and the
/// store starts empty, or from a whole <c>prefs.json.tmp</c> when one is there; a file kept aside is never
/// deleted and never saved over.
/// </para>
/// <para>
/// A file that exists but cannot be opened for now (locked by another program, no access) is left alone:
/// the store starts empty in memory and every save first reads the file again, refusing to write until
/// that succeeds. Once it does, the values set or deleted since the start are applied over the file's,
/// so neither the player's progress nor the changes made meanwhile are lost.
/// </para>
/// </summary>
public sealed class FilePreferenceStore : PreferenceStore
{
    public const string FileName = "prefs.json";

    // Enough for a crash loop on a bad file within one second; past it, something else is wrong.
    private const int AsideNamesPerSecond = 100;

    private readonly TimeProvider _time;

    // Set while an unreadable file is still at FilePath because moving it aside failed:
    // a save now would destroy it, so saves first retry the move.
    private bool _unreadableFileInPlace;

    // Set while the files on disk could not be opened at all, so what they hold is unknown.
    private bool _notRead;

    public FilePreferenceStore(string folder)
        : this(folder, TimeProvider.System)
    {
    }

    /// <param name="time">Only dates the names of files kept aside.</param>
    public FilePreferenceStore(string folder, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(time);
        _time = time;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        TempPath = FilePath + ".tmp";
        if (!Load(Entries, out var unavailable))
        {
            _notRead = true;
            TrackChanges();
            Log.Error($"Preferences: could not open {unavailable}; starting from defaults for now. It is left as it is, and each save reads it again first and writes only once that works.");
        }
    }

    public string Folder { get; }

    public string FilePath { get; }

    public string TempPath { get; }

    /// <summary>
    /// Writes the whole store. On failure the error is logged, the values stay in memory and
    /// the next save tries again; returns whether the file on disk now holds these values.
    /// </summary>
    public override bool Save()
    {
        if (_notRead)
        {
            var fromDisk = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            if (!Load(fromDisk, out var unavailable))
            {
                Log.Error($"Preferences: not saving; still could not open {unavailable}, and writing now would lose what it holds. The values stay in memory.");
                return false;
            }

            ReplayChangesOver(fromDisk);
            _notRead = false;
        }

        if (_unreadableFileInPlace)
        {
            if (File.Exists(FilePath))
            {
                var aside = KeepAside(copy: false);
                if (aside is null)
                {
                    Log.Error($"Preferences: not saving; {FilePath} could not be read and could not be moved aside. The values stay in memory.");
                    return false;
                }
                Log.Warning($"Preferences: moved the unreadable {FilePath} to {aside}.");
            }
            _unreadableFileInPlace = false;
        }

        var bytes = PreferenceFile.Write(Entries);
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: could not save {FilePath} ({e.Message}); the values stay in memory and the next save tries again.");
            TryDelete(TempPath);
            return false;
        }
    }

    /// <summary>
    /// Reads the files into <paramref name="into"/>, dealing with bad and left-over ones. False when a file
    /// could not be opened at all: then nothing was moved or deleted, and <paramref name="unavailable"/> says which and why.
    /// </summary>
    private bool Load(Dictionary<string, PreferenceValue> into, out string unavailable)
    {
        unavailable = "";
        if (!File.Exists(FilePath))
            return !File.Exists(TempPath) || AdoptTemp(into, out unavailable);

        var skipped = new List<string>();
        var result = ReadFile(FilePath, skipped, out var read, out var error);
        if (result == ReadResult.Unavailable)
        {
            unavailable = $"{FilePath} ({error})";
            return false;
        }

        if (result == ReadResult.Read)
        {
            Fill(into, read);
            if (skipped.Count > 0)
            {
                // The next save drops the bad entries; keep the bytes for whoever wants to look.
                var copy = KeepAside(copy: true);
                Log.Warning($"Preferences: skipped {skipped.Count} bad entr{(skipped.Count == 1 ? "y" : "ies")} in {FilePath}: "
                    + string.Join(", ", skipped)
                    + (copy is null ? "; could not keep a copy of the file." : $"; kept a copy of the file as {copy}."));
            }

            if (File.Exists(TempPath))
            {
                // The rename is the last step of a save, so prefs.json is the last save that finished.
                Log.Warning($"Preferences: discarding {TempPath}, left by a save that did not finish.");
                TryDelete(TempPath);
            }
            return true;
        }

        var aside = KeepAside(copy: false);
        if (aside is null)
        {
            _unreadableFileInPlace = true;
            Log.Error($"Preferences: could not read {FilePath} ({error}) and could not move it aside; not saving over it.");
        }
        else
        {
            Log.Error($"Preferences: could not read {FilePath} ({error}); kept it as {aside}"
                + (File.Exists(TempPath) ? "." : " and started from defaults."));
        }

        // A whole tmp beside a bad file is still the newest finished save we have.
        return !File.Exists(TempPath) || AdoptTemp(into, out unavailable);
    }

    private bool AdoptTemp(Dictionary<string, PreferenceValue> into, out string unavailable)
    {
        unavailable = "";
        var skipped = new List<string>();
        var result = ReadFile(TempPath, skipped, out var read, out var error);
        if (result == ReadResult.Unavailable)
        {
            unavailable = $"{TempPath} ({error})";
            return false;
        }

        if (result == ReadResult.Read && skipped.Count == 0)
        {
            // The rename is the last step, after the flush: a whole tmp is a finished save that missed only its rename.
            Fill(into, read);
            if (File.Exists(FilePath))
            {
                // The bad file could not be moved aside; the next save moves it and then writes over the tmp.
                Log.Warning($"Preferences: loaded {TempPath}, left by a save that did not finish; {FilePath} is still in its way.");
                return true;
            }
            try
            {
                File.Move(TempPath, FilePath);
                Log.Warning($"Preferences: recovered {FilePath} from {TempPath}, left by a save that did not finish its rename.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Preferences: loaded {TempPath}, left by a save that did not finish, but could not rename it ({e.Message}); the next save writes {FilePath}.");
            }
            return true;
        }

        var reason = skipped.Count > 0 ? "bad entries" : error;
        Log.Warning($"Preferences: discarding {TempPath}, a save that did not finish ({reason}); starting from defaults.");
        TryDelete(TempPath);
        return true;
    }

    private enum ReadResult
    {
        Read,
        Unparseable,
        Unavailable,
    }

    private static ReadResult ReadFile(
        string path,
        List<string> skipped,
        out Dictionary<string, PreferenceValue> entries,
        out string error)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Locked or forbidden says nothing about what the file holds: it may be fine next time.
            entries = [];
            error = e.Message;
            return ReadResult.Unavailable;
        }
        return PreferenceFile.TryRead(bytes, out entries, skipped, out error) ? ReadResult.Read : ReadResult.Unparseable;
    }

    private static void Fill(Dictionary<string, PreferenceValue> into, Dictionary<string, PreferenceValue> read)
    {
        foreach (var (key, value) in read)
            into[key] = value;
    }

    /// <summary>Moves or copies the file to the first free corrupt-name; null when that fails.</summary>
    private string? KeepAside(bool copy)
    {
        var stem = FilePath + ".corrupt-" + _time.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 0; n < AsideNamesPerSecond; n++)
        {
            var candidate = n == 0 ? stem : $"{stem}-{n}";
            if (File.Exists(candidate) || Directory.Exists(candidate))
                continue;
            try
            {
                if (copy)
                    File.Copy(FilePath, candidate);
                else
                    File.Move(FilePath, candidate);
                return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Preferences: could not keep {FilePath} as {candidate} ({e.Message}).");
                return null;
            }
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: could not delete {path} ({e.Message}).");
        }
    }
}
