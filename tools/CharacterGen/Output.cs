using System.Globalization;
using System.Text;

namespace CharacterGen;

/// <summary>Every file the tool makes, kept in memory until written or compared with what is on disk.</summary>
internal sealed class Output
{
    private readonly SortedDictionary<string, string> _files = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Files => _files;

    /// <summary>Adds a file by its path under the content folder ("Characters/Soldier.json").</summary>
    public void Add(string path, string text)
    {
        if (!_files.TryAdd(path, text))
            throw new InvalidOperationException($"Two files at '{path}'.");
    }

    public void Write(string content, IEnumerable<string> ownedFolders)
    {
        foreach (var (path, text) in _files)
        {
            var full = Path.Combine(content, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text, new UTF8Encoding(false));
        }

        // A renamed or dropped asset must not linger as a stale file.
        var known = _files.Keys.Select(p => Path.GetFullPath(Path.Combine(content, p))).ToHashSet();
        foreach (var folder in ownedFolders)
        {
            var full = Path.Combine(content, folder);
            if (!Directory.Exists(full))
                continue;
            foreach (var file in Directory.EnumerateFiles(full, "*.json", SearchOption.AllDirectories))
            {
                if (!known.Contains(Path.GetFullPath(file)))
                {
                    File.Delete(file);
                    Console.WriteLine($"removed stale {Path.GetRelativePath(content, file)}");
                }
            }
        }

        var bytes = _files.Values.Sum(t => (long)Encoding.UTF8.GetByteCount(t));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wrote {_files.Count} files, {bytes / 1024.0:0} KiB, to {content}"));
    }

    /// <summary>The files that differ from the folder's, or are missing there.</summary>
    public List<string> Differences(string content)
    {
        var faults = new List<string>();
        foreach (var (path, text) in _files)
        {
            var full = Path.Combine(content, path);
            if (!File.Exists(full))
                faults.Add($"{path}: missing");
            else if (File.ReadAllText(full) != text)
                faults.Add($"{path}: differs from a fresh run");
        }

        return faults;
    }
}
