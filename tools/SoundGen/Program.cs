/*
 * Renders the whole catalogue in memory, then either writes it out or compares it with what is on
 * disk. Render runs first in both modes and yields one dictionary from spec to encoded bytes,
 * which Write and Verify take as their only source of clips. Write stores the clips, clears stale
 * ones and writes the README; Verify renders each clip again and gathers faults from every check
 * before printing them. The exit code is 0 for success, 1 when Verify finds faults and 2 when
 * there is no content folder.
 */
using System.Globalization;
using System.Text;
using SoundGen;
using SoundGen.Audio;
using SoundGen.Sounds;

// Writes the game's sound effects and music into <content>/Sounds; with --verify, writes nothing and
// checks that a fresh render matches the files there, twice over, and that every clip is fit to ship.
var verify = args.Contains("--verify");
// The first argument without a leading "--" is the folder, so the flag may come before or after
// it.
var folderArgument = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
var content = folderArgument ?? FindContentFolder();
if (content is null)
{
    Console.Error.WriteLine("No content folder given and none found above the working folder; pass it: SoundGen <content folder> [--verify]");
    return 2;
}
var soundsFolder = Path.Combine(Path.GetFullPath(content), "Sounds");

var rendered = Render();
if (verify)
{
    return Verify(rendered, soundsFolder);
}

Write(rendered, soundsFolder);
return 0;

static Dictionary<SoundSpec, byte[]> Render()
{
    // Each parallel iteration fills only its own slot, so no lock is needed. The dictionary is
    // built after the loop has finished, on one thread. An exception from any clip leaves here
    // before Write has touched the disk.
    var results = new byte[Catalog.All.Count][];
    Parallel.For(0, Catalog.All.Count, i =>
    {
        var spec = Catalog.All[i];
        results[i] = Wav.Encode(Catalog.Make(spec), (int)Signal.Rate);
    });
    return Catalog.All.Select((spec, i) => (spec, bytes: results[i])).ToDictionary(p => p.spec, p => p.bytes);
}

static void Write(Dictionary<SoundSpec, byte[]> rendered, string soundsFolder)
{
    var problems = 0;
    foreach (var (spec, bytes) in rendered)
    {
        var path = Path.Combine(soundsFolder, spec.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        // Inspection comes after the file is stored, so a faulty clip stays on disk where it can
        // be listened to, and the run goes on to the next one.
        foreach (var fault in Checks.Inspect(spec, bytes))
        {
            Console.Error.WriteLine($"{spec.Path}: {fault}");
            problems++;
        }
    }

    // A renamed or dropped sound must not linger as a stale file.
    var known = rendered.Keys.Select(s => Path.GetFullPath(Path.Combine(soundsFolder, s.Path))).ToHashSet();
    // The search covers all subfolders and deletes any .wav the catalogue does not list, including
    // one placed there by hand. Both sides go through GetFullPath, which evens out the forward
    // slashes in spec paths on Windows.
    foreach (var file in Directory.EnumerateFiles(soundsFolder, "*.wav", SearchOption.AllDirectories))
    {
        if (!known.Contains(Path.GetFullPath(file)))
        {
            File.Delete(file);
            Console.WriteLine($"removed stale {Path.GetRelativePath(soundsFolder, file)}");
        }
    }

    File.WriteAllText(Path.Combine(soundsFolder, "README.md"), Readme.Build(rendered), new UTF8Encoding(false));
    var total = rendered.Values.Sum(b => (long)b.Length);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wrote {rendered.Count} files, {total / 1024.0 / 1024.0:0.00} MiB, to {soundsFolder}"));
    if (problems > 0)
    {
        Console.Error.WriteLine($"{problems} problems; run with --verify for the full check");
    }
}

static int Verify(Dictionary<SoundSpec, byte[]> rendered, string soundsFolder)
{
    // Faults are collected and not thrown, so one run shows them all. The self-test also runs even
    // when every clip on disk matches.
    var faults = Checks.SelfTest();

    // A second render, one file at a time, must give the same bytes: no state shared between clips
    // and nothing that depends on thread scheduling.
    foreach (var (spec, bytes) in rendered)
    {
        var again = Wav.Encode(Catalog.Make(spec), (int)Signal.Rate);
        if (!again.AsSpan().SequenceEqual(bytes))
        {
            faults.Add($"{spec.Path}: two renders differ");
        }
        faults.AddRange(Checks.Inspect(spec, bytes).Select(f => $"{spec.Path}: {f}"));
        var path = Path.Combine(soundsFolder, spec.Path);
        if (!File.Exists(path))
        {
            faults.Add($"{spec.Path}: missing; run the tool to write it");
        }
        else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            faults.Add($"{spec.Path}: differs from a fresh render; run the tool again");
        }
    }
    var readme = Path.Combine(soundsFolder, "README.md");
    // The comparison is exact, so a README whose line endings were converted counts as out of
    // date.
    if (!File.Exists(readme) || File.ReadAllText(readme) != Readme.Build(rendered))
    {
        faults.Add("README.md: out of date; run the tool again");
    }
    var total = rendered.Values.Sum(b => (long)b.Length);
    if (total > Checks.MaxTotalBytes)
    {
        faults.Add(string.Create(CultureInfo.InvariantCulture, $"total {total / 1024.0 / 1024.0:0.00} MiB, above {Checks.MaxTotalBytes / 1024 / 1024} MiB"));
    }

    foreach (var fault in faults)
    {
        Console.Error.WriteLine(fault);
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"verified {rendered.Count} files, {total / 1024.0 / 1024.0:0.00} MiB: {(faults.Count == 0 ? "all good" : $"{faults.Count} faults")}"));
    return faults.Count == 0 ? 0 : 1;
}

static string? FindContentFolder()
{
    // The working folder and its parents are tried first, then those of the program itself. The
    // first folder holding the solution file wins, and its content subfolder is returned without a
    // check that it exists.
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vellox.sln")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
    }
    return null;
}
