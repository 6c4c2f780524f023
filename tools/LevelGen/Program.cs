/*
 * Rewrites the Levels folder or checks it, and exits with 0 on success, 1 when a check finds
 * differences and 2 when no content folder is known. All texts are generated in memory before
 * either path starts, so an exception there leaves the old files in place.
 */
using LevelGen;

// Writes the level templates, their looks, the ambience and the area list into <content>/Levels;
// with --verify, writes nothing and checks that a fresh run matches the files there.
var verify = args.Contains("--verify");
var folderArgument = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
var content = folderArgument ?? FindContentFolder();
if (content is null)
{
    Console.Error.WriteLine("No content folder given and none found above the working folder; pass it: LevelGen <content folder> [--verify]");
    return 2;
}

var folder = Path.Combine(Path.GetFullPath(content), "Levels");
var files = Generate.All();
if (verify)
{
    var faults = new List<string>();
    foreach (var (path, text) in files)
    {
        var full = Path.Combine(folder, path);
        if (!File.Exists(full))
            faults.Add($"missing: Levels/{path}");
        else if (File.ReadAllText(full).ReplaceLineEndings("\n") != text)
            faults.Add($"differs: Levels/{path}");
    }

    // Enumerating a missing folder would throw; the loop above has already reported each file as
    // missing.
    if (Directory.Exists(folder))
    {
        foreach (var extra in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories))
        {
            // Keys use '/', so on Windows Looks\DesertDusk.json must be converted or it would
            // count as an extra file.
            var relative = Path.GetRelativePath(folder, extra).Replace(Path.DirectorySeparatorChar, '/');
            if (!files.ContainsKey(relative))
                faults.Add($"not written by this tool: Levels/{relative}");
        }
    }

    foreach (var fault in faults)
        Console.Error.WriteLine(fault);
    Console.WriteLine(faults.Count == 0 ? $"{files.Count} files match a fresh run" : $"{faults.Count} files differ; run without --verify to rewrite them");
    return faults.Count == 0 ? 0 : 1;
}

// The folder is this tool's alone: clear stale files so a removed level does not linger.
if (Directory.Exists(folder))
{
    foreach (var stale in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories))
        File.Delete(stale);
}

foreach (var (path, text) in files)
{
    var full = Path.Combine(folder, path);
    // WriteAllText does not create folders, and keys such as Looks/DesertDusk.json need one.
    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
    File.WriteAllText(full, text);
}

Console.WriteLine($"{files.Count} files written to {folder}");
return 0;

static string? FindContentFolder()
{
    // Climbs from the working folder to the root. The content folder must sit beside the solution
    // file, so an unrelated folder of that name is passed over.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "content");
        if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Vellox.sln")))
            return candidate;
    }

    return null;
}
