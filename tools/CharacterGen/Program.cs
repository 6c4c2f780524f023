using CharacterGen;

// Writes the characters' skeleton, body pieces, meshes, clips and controllers, and the rifle, into <content>;
// with --verify, writes nothing and checks that a fresh run matches the files there.
var verify = args.Contains("--verify");
var folderArgument = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
var content = folderArgument ?? FindContentFolder();
if (content is null)
{
    Console.Error.WriteLine("No content folder given and none found above the working folder; pass it: CharacterGen <content folder> [--verify]");
    return 2;
}

content = Path.GetFullPath(content);
var output = Generate.All();
if (verify)
{
    var faults = output.Differences(content);
    foreach (var fault in faults)
        Console.Error.WriteLine(fault);
    Console.WriteLine(faults.Count == 0 ? $"{output.Files.Count} files match a fresh run" : $"{faults.Count} files differ; run without --verify to rewrite them");
    return faults.Count == 0 ? 0 : 1;
}

output.Write(content, Generate.OwnedFolders);
return 0;

static string? FindContentFolder()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "content");
        if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Vellox.sln")))
            return candidate;
    }

    return null;
}
