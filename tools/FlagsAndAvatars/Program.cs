/*
 * Runs the tool from top to bottom: reads the options, settles the content folder, checks that the
 * flag sources exist and renders everything in memory before touching the output. The local
 * functions share the variables set up here, above all output, the first render, so that must be
 * filled before Write or Verify runs. Write replaces the pictures and their READMEs, while Verify
 * renders again and compares. The exit code is 0 for success, 1 for missing flags or faults, and 2
 * for a call that cannot start.
 */
using System.Globalization;
using System.Text;
using Engine.Logging;
using FlagsAndAvatars;

// Writes <content>/FlagsAll (country flags by upper-case code) and <content>/BotsAvatars (the bots' portraits).
// --verify writes nothing: a fresh render, made twice, must match the files there byte for byte.
// --sheet <file> also writes a contact sheet of every avatar (round-cropped as a frame shows them) and some flags.
// The engine's PNG reader says through the log why a file cannot be read.
Log.AddSink(new ConsoleLogSink());
var verify = args.Contains("--verify");
string? sheet = null;
var source = Flags.DefaultSource;
string? content = null;
for (var i = 0; i < args.Length; i++)
{
    // An option that needs a value matches only if another argument follows; otherwise it falls to
    // the default case and is refused. Of several content folders, the last one counts.
    switch (args[i])
    {
        case "--verify":
            break;
        case "--sheet" when i + 1 < args.Length:
            sheet = args[++i];
            break;
        case "--flags" when i + 1 < args.Length:
            source = args[++i];
            break;
        default:
            if (args[i].StartsWith("--", StringComparison.Ordinal))
                return Usage($"unknown option {args[i]}");
            content = args[i];
            break;
    }
}

content ??= FindContentFolder();
if (content is null)
    return Usage("no content folder given and none found above the working folder");
// Checked before rendering, so a machine without the packages gets the install hint and no
// half-written folder.
if (!Directory.Exists(source) || !File.Exists(Flags.CountryList))
    return Usage($"flag sources missing: install them with `sudo apt-get install iso-flags-png-320x240 iso-codes` (looked in {source})");

var flagsFolder = Path.Combine(Path.GetFullPath(content), "FlagsAll");
var avatarsFolder = Path.Combine(Path.GetFullPath(content), "BotsAvatars");
var countries = Flags.Countries();
var output = Render();

if (sheet is not null)
{
    // Comes before the choice of mode, so the sheet is also written together with --verify.
    File.WriteAllBytes(sheet, Png.Encode(ContactSheet.Build(output.Avatars, output.Flags)));
    Console.WriteLine($"contact sheet: {sheet}");
}

return verify ? Verify() : Write();

(SortedDictionary<string, byte[]> Flags, List<(string Name, byte[] Png)> Avatars, int Missing) Render()
{
    var missing = new StringWriter();
    var flags = FlagsAndAvatars.Flags.Render(source, countries.Keys, missing);
    var plan = Avatars.Plan();
    var avatars = new byte[plan.Count][];
    // Each drawing fills its own slot, so the threads need no lock and the result keeps the plan's
    // order whichever finishes first.
    Parallel.For(0, plan.Count, i => avatars[i] = Png.Encode(Avatars.Draw(plan[i])));
    // Reports gathered by the flag render are printed here in one piece. Verify renders a second
    // time, so it prints them twice.
    Console.Error.Write(missing.ToString());
    return (flags, [.. plan.Select((t, i) => (t.Name, avatars[i]))], countries.Count - flags.Count);
}

int Write()
{
    // Replace goes first because it creates the folders that the READMEs are written into.
    Replace(flagsFolder, output.Flags.Select(p => (p.Key, p.Value)));
    Replace(avatarsFolder, output.Avatars);
    File.WriteAllText(Path.Combine(flagsFolder, "README.md"), Readme.Flags(output.Flags, countries), new UTF8Encoding(false));
    File.WriteAllText(Path.Combine(avatarsFolder, "README.md"), Readme.Avatars(output.Avatars), new UTF8Encoding(false));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"wrote {output.Flags.Count} flags ({output.Flags.Values.Sum(b => b.Length) / 1024.0:0} KiB) and {output.Avatars.Count} avatars ({output.Avatars.Sum(a => a.Png.Length) / 1024.0:0} KiB)"));
    // A missing flag does not stop the writing, but it still shows in the exit code.
    return output.Missing == 0 ? 0 : 1;
}

int Verify()
{
    var faults = new List<string>();
    // The second render is checked against the first, which exposes drawing that depends on thread
    // timing or other changing state, even when the files on disk happen to match.
    var again = Render();
    foreach (var (code, bytes) in output.Flags)
    {
        if (!again.Flags.TryGetValue(code, out var second) || !second.AsSpan().SequenceEqual(bytes))
            faults.Add($"flag {code} differs between two renders");
    }

    for (var i = 0; i < output.Avatars.Count; i++)
    {
        // Pairs the avatars by position, which relies on both plans having the same length and
        // order.
        if (!again.Avatars[i].Png.AsSpan().SequenceEqual(output.Avatars[i].Png))
            faults.Add($"avatar {output.Avatars[i].Name} differs between two renders");
    }

    Compare(flagsFolder, output.Flags.Select(p => (p.Key, p.Value)), faults);
    Compare(avatarsFolder, output.Avatars, faults);
    foreach (var fault in faults)
        Console.Error.WriteLine(fault);
    Console.WriteLine(faults.Count == 0 ? "all pictures match a fresh render" : $"{faults.Count} faults");
    return faults.Count == 0 && output.Missing == 0 ? 0 : 1;
}

// Writes the new pictures first and then deletes every other PNG in the folder. Files with other
// extensions stay, so the README survives.
static void Replace(string folder, IEnumerable<(string Name, byte[] Png)> files)
{
    Directory.CreateDirectory(folder);
    var written = new HashSet<string>(StringComparer.Ordinal);
    foreach (var (name, png) in files)
    {
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), png);
        written.Add(name + ".png");
    }

    // A dropped picture must not linger: the game loads every picture in the folder.
    foreach (var file in Directory.EnumerateFiles(folder, "*.png"))
    {
        if (!written.Contains(Path.GetFileName(file)))
        {
            File.Delete(file);
            Console.WriteLine($"removed stale {file}");
        }
    }
}

// The read-only counterpart of Replace: it adds a line to faults for each missing, differing or
// surplus PNG and changes nothing.
static void Compare(string folder, IEnumerable<(string Name, byte[] Png)> files, List<string> faults)
{
    var expected = new HashSet<string>(StringComparer.Ordinal);
    foreach (var (name, png) in files)
    {
        var path = Path.Combine(folder, name + ".png");
        expected.Add(name + ".png");
        if (!File.Exists(path))
            faults.Add($"missing {path}");
        else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(png))
            faults.Add($"{path} differs from a fresh render");
    }

    // Enumerating a folder that does not exist would throw; in that case each expected picture has
    // already been reported as missing.
    if (Directory.Exists(folder))
    {
        foreach (var file in Directory.EnumerateFiles(folder, "*.png"))
        {
            if (!expected.Contains(Path.GetFileName(file)))
                faults.Add($"stray picture {file}");
        }
    }
}

// Climbs from the working folder to the root and stops at the nearest folder holding the solution
// file. The content folder it names is not checked for existence.
static string? FindContentFolder()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Vellox.sln")))
            return Path.Combine(dir.FullName, "content");
    }

    return null;
}

// Returns the exit code so that callers can report and leave in one statement.
static int Usage(string problem)
{
    Console.Error.WriteLine($"{problem}. Usage: FlagsAndAvatars [<content folder>] [--verify] [--sheet <file.png>] [--flags <source folder>]");
    return 2;
}
