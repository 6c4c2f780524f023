/*
 * Exercises the byte and JSON handlers against real files, so that names, exact contents and
 * failures on disk can be seen. UseFolder ties a new world to a temporary folder, after which the
 * handlers find files by key alone; the folder is deleted when the test object is disposed. The
 * tests share one contract: absent data is a quiet false, whereas a failed operation is logged as
 * a single error and then thrown. The last test leaves UseFolder out to see what a world does with
 * no folder set.
 */
using System.Text;
using Engine.Core;
using Engine.Logging;
using Engine.Storage;
using Vellox;

namespace Game.Tests.Foundations;

public sealed class FileDataHandlerTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private sealed class Profile
    {
        public string Nickname = "";
        public int Level;
        public List<float> Scores = [];
        public VibationType Haptic;
    }

    private sealed class Unwritable
    {
        public int Fine = 1;

        /// <summary>
        /// The getter throws when the serializer reads it, which makes a save fail before there is
        /// any complete text. Its message is expected again in the logged error.
        /// </summary>
        public int Broken => throw new InvalidOperationException("cannot be written");
    }

    /// <summary>
    /// Has to run before a handler is used, since the handlers take no folder and work in the one
    /// set for the current world.
    /// </summary>
    private void UseFolder() => DataFolder.Use(new World(), _folder.Path);

    /// <summary>
    /// Lists files at any depth with forward slashes and in ordinal order, so expectations read the
    /// same on each platform. A temporary file left behind by a save would show up here.
    /// </summary>
    private List<string> FilesInFolder() =>
        Directory.GetFiles(_folder.Path, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_folder.Path, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

    [Fact]
    public void Bytes_round_trip_into_sub_folders_exactly_and_replace_what_was_there()
    {
        UseFolder();
        using var log = Log.Capture();

        BytesDataHandler.Save("avatars/playerAvatarKey", [1, 2, 3, 4, 5]);
        // The second value is shorter than the first, so bytes left over from the old file would
        // be noticed.
        BytesDataHandler.Save("avatars/playerAvatarKey", [9, 8]);

        Assert.Equal(["avatars/playerAvatarKey"], FilesInFolder());
        Assert.Equal([9, 8], File.ReadAllBytes(_folder["avatars/playerAvatarKey"]));
        Assert.True(BytesDataHandler.TryLoad("avatars/playerAvatarKey", out var loaded));
        Assert.Equal([9, 8], loaded);

        // A file of zero bytes counts as saved: loading gives true and an empty array, unlike a
        // missing key, which gives false and null.
        BytesDataHandler.Save("empty", []);
        Assert.True(BytesDataHandler.TryLoad("empty", out var none));
        Assert.Empty(none);

        BytesDataHandler.Clear("avatars/playerAvatarKey");
        Assert.False(BytesDataHandler.TryLoad("avatars/playerAvatarKey", out var gone));
        Assert.Null(gone);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Nothing_saved_loads_as_nothing_and_clears_silently()
    {
        UseFolder();
        using var log = Log.Capture();

        Assert.False(BytesDataHandler.TryLoad("never", out var bytes));
        Assert.Null(bytes);
        Assert.False(JSONDataHandler.TryLoad<Profile>("never", out var profile));
        Assert.Null(profile);
        // With a value type the out value of a failed load is its default, 0, so only the returned
        // bool tells it from a saved 0.
        Assert.False(JSONDataHandler.TryLoad<int>("never", out var number));
        Assert.Equal(0, number);
        BytesDataHandler.Clear("never");

        Assert.Empty(log.Entries);
        Assert.Empty(FilesInFolder());
    }

    [Fact]
    public void A_record_is_written_as_bare_json_text_and_read_back()
    {
        UseFolder();
        var profile = new Profile { Nickname = "Zoë \"Z\"", Level = 7, Scores = [1.5f, -0.25f], Haptic = VibationType.Heavy };

        JSONDataHandler.Save("profile/main", profile);

        // Read past the handler, to pin the format on disk: fields in declared order, the enum as
        // its number, and ë written as itself and not as an escape.
        var bytes = File.ReadAllBytes(_folder["profile/main"]);
        Assert.Equal(
            """{"Nickname":"Zoë \"Z\"","Level":7,"Scores":[1.5,-0.25],"Haptic":3}""",
            Encoding.UTF8.GetString(bytes));
        Assert.Equal((byte)'{', bytes[0]); // no byte-order mark
        Assert.Equal(["profile/main"], FilesInFolder());

        Assert.True(JSONDataHandler.TryLoad<Profile>("profile/main", out var back));
        Assert.Equal("Zoë \"Z\"", back.Nickname);
        Assert.Equal(7, back.Level);
        Assert.Equal([1.5f, -0.25f], back.Scores);
        Assert.Equal(VibationType.Heavy, back.Haptic);
    }

    /// <summary>
    /// Each row holds the expected start of the message, the operation and the name of a setup. The
    /// {0} is filled with the key, so the first row expects "Save slot data error: ".
    /// </summary>
    public static TheoryData<string, Action<string>, string> Failures => new()
    {
        // A folder where the file should go.
        { "Save {0} data error: ", key => BytesDataHandler.Save(key, [1]), "folder" },
        { "Save {0} data error: ", key => JSONDataHandler.Save(key, new Profile()), "folder" },
        // The record cannot be turned into text.
        { "Save {0} data error: cannot be written", key => JSONDataHandler.Save(key, new Unwritable()), "" },
        // The file is held open by someone else.
        { "Load {0} data error: ", key => BytesDataHandler.TryLoad(key, out _), "locked" },
        // The text is not the record.
        { "Load {0} data error: ", key => JSONDataHandler.TryLoad<Profile>(key, out _), "not json" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_file_operation_is_logged_with_its_key_and_thrown_on(string expected, Action<string> operation, string setup)
    {
        UseFolder();
        var path = _folder["slot"];
        if (setup == "folder")
            Directory.CreateDirectory(path);
        else if (setup == "not json")
            File.WriteAllText(path, "{\"Level\":");
        else if (setup == "locked")
            File.WriteAllBytes(path, [1]);
        // The stream refuses sharing, so the load cannot open the file. It is null for the other
        // setups, which a using declaration accepts, and it closes before the folder is deleted.
        using var holder = setup == "locked" ? new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None) : null;
        using var log = Log.Capture();

        Assert.ThrowsAny<Exception>(() => operation("slot"));

        // Single also rules out the same failure being logged twice on its way up.
        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith(string.Format(expected, "slot"), error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_that_fails_midway_leaves_the_last_good_file()
    {
        UseFolder();
        BytesDataHandler.Save("playerAvatarKey", [1, 2, 3]);
        JSONDataHandler.Save("record", new Profile { Level = 4 });
        // The handlers write beside the file first; block that spot.
        Directory.CreateDirectory(_folder["playerAvatarKey.tmp"]);
        using var log = Log.Capture();

        // The two saves fail at different points: the bytes when the blocked temporary path is
        // written, the record while it is being turned into text. Neither may touch the file
        // already in place.
        Assert.ThrowsAny<Exception>(() => BytesDataHandler.Save("playerAvatarKey", [7]));
        Assert.ThrowsAny<InvalidOperationException>(() => JSONDataHandler.Save("record", new Unwritable()));

        Assert.Equal([1, 2, 3], File.ReadAllBytes(_folder["playerAvatarKey"]));
        Assert.True(JSONDataHandler.TryLoad<Profile>("record", out var kept));
        Assert.Equal(4, kept.Level);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Save ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_world_told_no_data_folder_gets_a_temporary_one_of_its_own()
    {
        using var log = Log.Capture();
        // Constructing a world makes it the current one, so the folder read after each
        // construction belongs to a different world. Two worlds give two warnings.
        _ = new World();
        var first = DataFolder.Current;
        BytesDataHandler.Save("k", [1]);
        _ = new World();
        var second = DataFolder.Current;

        try
        {
            Assert.NotEqual(first, second);
            Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), first, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(first, "k")));
            // The key was saved under the first world, so a miss here shows that the second reads
            // from its own folder.
            Assert.False(BytesDataHandler.TryLoad("k", out _));
            Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Data folder: none was set", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(first, recursive: true);
        }
    }
}
