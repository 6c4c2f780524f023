/*
 * Checks how the data folder is chosen and created. Resolve takes its arguments, environment
 * lookup and platform folder as parameters, so the cases need not touch the real environment, and
 * the results are compared as path strings. EnsureExists is tested against a real temporary
 * folder.
 */
using Engine.Logging;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// Made absolute up front because the resolved paths are compared with it as exact strings.
    /// </summary>
    private static readonly string Root = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "data-folder-tests"));
    private static readonly string Arg = Path.Combine(Root, "from-arg");
    private static readonly string Arg2 = Path.Combine(Root, "from-arg-2");
    private static readonly string Env = Path.Combine(Root, "from-env");
    private static readonly string Platform = Path.Combine(Root, "platform");
    private static readonly string PlatformVellox = Path.Combine(Platform, "Vellox");

    // args, environment variable, expected folder, whether a warning is due
    public static TheoryData<string[], string?, string, bool> Cases => new()
    {
        { [], null, PlatformVellox, false },
        { [], Env, Env, false },
        { [], "", PlatformVellox, false },
        { [], "   ", PlatformVellox, false },
        { ["--data-dir", Arg], Env, Arg, false },
        { ["--data-dir=" + Arg], Env, Arg, false },
        { ["--data-dir=" + Arg], null, Arg, false },
        { ["--windowed", "--data-dir", Arg, "--seed", "3"], Env, Arg, false },
        { ["--data-dir", Arg, "--data-dir=" + Arg2], Env, Arg2, false },
        { ["--data-dir", "relative"], Env, Path.GetFullPath("relative"), false },
        { ["--data-dir=dir with spaces"], null, Path.GetFullPath("dir with spaces"), false },
        { ["--datadir", Arg], Env, Env, false },
        { ["--data-dir"], Env, Env, true },
        { ["--data-dir"], null, PlatformVellox, true },
        { ["--data-dir="], Env, Env, true },
        { ["--data-dir", "--windowed"], Env, Env, true },
        { ["--data-dir", Arg, "--data-dir"], Env, Arg, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Argument_wins_then_environment_then_platform_folder(string[] args, string? env, string expected, bool warns)
    {
        using var capture = Log.Capture();

        // The lookup answers for the one expected variable name, so asking for another name would
        // get null.
        var folder = DataFolder.Resolve(args, name => name == DataFolder.EnvironmentVariable ? env : null, Platform);

        Assert.Equal(expected, folder);
        Assert.Equal(warns, capture.Contains(LogLevel.Warning, "--data-dir"));
    }

    [Fact]
    public void Without_a_platform_folder_it_falls_back_beside_the_working_folder_with_a_warning()
    {
        using var capture = Log.Capture();

        // An empty platform folder leads to a path under the current directory.
        Assert.Equal(Path.GetFullPath("Vellox"), DataFolder.Resolve([], _ => null, ""));
        Assert.True(capture.Contains(LogLevel.Warning, "Data folder"));
    }

    [Fact]
    public void Ensure_exists_creates_nested_folders_and_reports_failure_without_throwing()
    {
        using var temp = new TempFolder();
        var nested = Path.Combine(temp.Path, "a", "b");
        Assert.True(DataFolder.EnsureExists(nested));
        Assert.True(Directory.Exists(nested));
        // A folder that exists already counts as success.
        Assert.True(DataFolder.EnsureExists(nested));

        // A plain file used as a parent folder makes creation fail on any system.
        File.WriteAllText(temp["file"], "");
        using var capture = Log.Capture();
        Assert.False(DataFolder.EnsureExists(Path.Combine(temp["file"], "sub")));
        Assert.True(capture.Contains(LogLevel.Error, temp["file"]));
    }
}
