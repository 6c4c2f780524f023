/*
 * Pins how FilePreferenceStore keeps typed values in a JSON file and what it does when that file
 * is damaged, locked or half written. Tests put bytes at the main, temporary or kept-aside path,
 * open a store on the folder, and check its values, the remaining files and the log. Opening a
 * second store on the same folder is how they tell saved state from state in memory. A fixed clock
 * makes the kept-aside names predictable.
 */
using System.Text;
using Engine.Logging;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Must agree with Stamp, which is this moment written as year, month and day, a dash, then
    /// hours, minutes and seconds. Change both together.
    /// </summary>
    private static readonly FixedTime Now = new(new DateTimeOffset(2024, 3, 5, 14, 26, 7, TimeSpan.Zero));
    private const string Stamp = "20240305-142607";

    /// <summary>
    /// The test framework creates a new instance of the class for each test case, so cases do not
    /// share a folder.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder[FilePreferenceStore.FileName];
    /// <summary>
    /// These two names repeat the store's own naming scheme; if that changes, the tests would look
    /// for files in the wrong place.
    /// </summary>
    private string TempPath => PrefsPath + ".tmp";
    private string AsidePath => PrefsPath + ".corrupt-" + Stamp;

    private FilePreferenceStore Open() => new(_folder.Path, Now);

    /// <summary>
    /// Holds one entry of each stored type. Some tests cut it at a fixed character count or replace
    /// 250, so editing it can change what they cover.
    /// </summary>
    private const string GoodFile = """
        {
          "version": 1,
          "entries": {
            "coins": { "t": "int", "v": 250 },
            "volume": { "t": "float", "v": 0.8 },
            "name": { "t": "string", "v": "Ann" }
          }
        }
        """;

    private static void AssertGoodFileValues(IPreferenceStore store)
    {
        Assert.Equal(250, store.GetInt("coins"));
        Assert.Equal(0.8f, store.GetFloat("volume"));
        Assert.Equal("Ann", store.GetString("name"));
    }

    [Fact]
    public void Every_type_round_trips_exactly_through_a_new_store_on_the_same_folder()
    {
        int[] ints = [0, 1, -1, int.MinValue, int.MaxValue];
        // Includes values that a careless text format loses: negative zero, numbers too small for
        // normal precision, the extremes, and NaN and the infinities, which JSON has no number
        // syntax for.
        float[] floats =
        [
            0f, -0f, 0.1f, 1f / 3f, -2.5f, 16777216f, float.Epsilon, 1e-40f, float.MaxValue, float.MinValue,
            float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        ];
        // The last string ends in half of a surrogate pair, which has no valid UTF-8 form.
        string[] strings =
        [
            "", "plain", "quote \" backslash \\ slash /", "line\nbreak\ttab\r", "nul\0inside",
            "é ü ß 日本語 🎯", "<b>&amp;'</b>", "\u2028\u2029", "Ann\uD83C",
        ];
        string[] oddKeys = ["", " ", "ключ 🔑", "a.b/c\\d", "\"quoted\""];

        var store = Open();
        for (var i = 0; i < ints.Length; i++)
            store.SetInt("int" + i, ints[i]);
        for (var i = 0; i < floats.Length; i++)
            store.SetFloat("float" + i, floats[i]);
        for (var i = 0; i < strings.Length; i++)
            store.SetString("string" + i, strings[i]);
        for (var i = 0; i < oddKeys.Length; i++)
            store.SetInt(oddKeys[i], i);
        Assert.True(store.Save());

        // The fallbacks passed to the getters, such as -99 and "missing", do not occur among the
        // stored values, so a lost key cannot pass for a correct one.
        var reopened = Open();
        for (var i = 0; i < ints.Length; i++)
            Assert.Equal(("int" + i, ints[i]), ("int" + i, reopened.GetInt("int" + i, -99)));
        // Bits, not ==: -0 and NaN must come back as themselves.
        for (var i = 0; i < floats.Length; i++)
            Assert.Equal(("float" + i, BitConverter.SingleToInt32Bits(floats[i])), ("float" + i, BitConverter.SingleToInt32Bits(reopened.GetFloat("float" + i, 99f))));
        // Compared with what the first store returns and not with the input, so text that cannot
        // be stored exactly must at least read the same before and after saving.
        for (var i = 0; i < strings.Length; i++)
            Assert.Equal(("string" + i, store.GetString("string" + i)), ("string" + i, reopened.GetString("string" + i, "missing")));
        for (var i = 0; i < oddKeys.Length; i++)
            Assert.Equal((oddKeys[i], i), (oddKeys[i], reopened.GetInt(oddKeys[i], -1)));
    }

    [Fact]
    public void Changes_reach_the_disk_only_when_saved()
    {
        var store = Open();
        store.SetInt("coins", 10);
        Assert.False(File.Exists(PrefsPath));
        // A second store sees nothing yet, because the change lives in the first store's memory.
        Assert.False(Open().HasKey("coins"));

        store.Save();
        // Neither this change nor the delete is saved, so the file must still answer 10.
        store.SetInt("coins", 20);
        store.DeleteKey("coins");
        Assert.Equal(10, Open().GetInt("coins"));
    }

    [Fact]
    public void Deletes_are_persisted_by_the_next_save()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");
        store.Save();

        store.DeleteKey("a");
        store.Save();
        var afterDeleteKey = Open();
        Assert.False(afterDeleteKey.HasKey("a"));
        Assert.Equal(2f, afterDeleteKey.GetFloat("b"));

        store.DeleteAll();
        store.Save();
        var afterDeleteAll = Open();
        Assert.False(afterDeleteAll.HasKey("b"));
        Assert.False(afterDeleteAll.HasKey("c"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reads_a_file_in_the_stored_format(bool withByteOrderMark)
    {
        // Pins the format, so files written by earlier builds stay readable.
        var bytes = Encoding.UTF8.GetBytes(GoodFile);
        // 0xEF, 0xBB, 0xBF is the UTF-8 byte order mark; with or without it the file must load
        // with no log entry at all.
        File.WriteAllBytes(PrefsPath, withByteOrderMark ? [0xEF, 0xBB, 0xBF, .. bytes] : bytes);
        using var capture = Log.Capture();

        AssertGoodFileValues(Open());
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void Save_creates_a_missing_data_folder()
    {
        var folder = Path.Combine(_folder.Path, "not", "yet");
        var store = new FilePreferenceStore(folder);
        store.SetInt("a", 1);

        Assert.True(store.Save());
        Assert.Equal(1, new FilePreferenceStore(folder).GetInt("a"));
        // A successful save leaves no temporary file behind.
        Assert.False(File.Exists(Path.Combine(folder, FilePreferenceStore.FileName + ".tmp")));
    }

    /// <summary>
    /// The parsable variants say 999 where the real file says 250, so taking values from the
    /// temporary file would show up in coins.
    /// </summary>
    public static TheoryData<string, byte[]> UnfinishedTempFiles => new()
    {
        { "empty", [] },
        { "garbage", [0x00, 0xFF, 0x13, 0x37, 0x00] },
        { "cut short", Encoding.UTF8.GetBytes(GoodFile.Replace("250", "999")[..60]) },
        // Written and flushed, but the crash came before the rename: still not a finished save.
        { "complete", Encoding.UTF8.GetBytes(GoodFile.Replace("250", "999")) },
    };

    [Theory]
    [MemberData(nameof(UnfinishedTempFiles))]
    public void Crash_between_write_and_rename_keeps_the_last_good_file(string what, byte[] tmpBytes)
    {
        // The label just names the case in the test output.
        _ = what;
        File.WriteAllText(PrefsPath, GoodFile);
        File.WriteAllBytes(TempPath, tmpBytes);
        using var capture = Log.Capture();

        var store = Open();

        AssertGoodFileValues(store);
        // Opening the store cleans up the leftover and reports it as a warning, since no saved
        // data was lost.
        Assert.False(File.Exists(TempPath));
        Assert.Equal(GoodFile, File.ReadAllText(PrefsPath));
        Assert.DoesNotContain(capture.Entries, e => e.Level == LogLevel.Error);
        Assert.True(capture.Contains(LogLevel.Warning, TempPath));
    }

    [Fact]
    public void A_complete_tmp_without_the_real_file_is_adopted()
    {
        File.WriteAllText(TempPath, GoodFile);

        AssertGoodFileValues(Open());
        // The temporary file has become the real one, with no copy left under the old name.
        Assert.Equal([FilePreferenceStore.FileName], _folder.FileNames());
        // The second open reads from disk again, so the adopted values were not merely held in
        // memory.
        AssertGoodFileValues(Open());
    }

    [Fact]
    public void A_partial_tmp_without_the_real_file_is_dropped()
    {
        // The first 40 characters end inside the entries, so the text does not parse.
        File.WriteAllText(TempPath, GoodFile[..40]);
        using var capture = Log.Capture();

        var store = Open();

        Assert.False(store.HasKey("coins"));
        Assert.Empty(_folder.FileNames());
        Assert.DoesNotContain(capture.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// With single-character line ends, the cut at 70 falls right after the complete coins entry,
    /// so a reader that kept what it had parsed so far would wrongly report coins. In the UTF-8
    /// case 0xC3 opens a two-byte sequence that 0x28 cannot finish. The spaces beside the triple
    /// quotes are there because a raw string cannot begin or end with a quote on one line.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "empty", [] },
        { "not JSON", Encoding.UTF8.GetBytes("coins=250") },
        { "cut short", Encoding.UTF8.GetBytes(GoodFile[..70]) },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "top level is an array", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "no version", Encoding.UTF8.GetBytes("""{"entries":{}}""") },
        { "version is text", Encoding.UTF8.GetBytes("""{"version":"1","entries":{}}""") },
        { "newer version", Encoding.UTF8.GetBytes("""{"version":2,"entries":{}}""") },
        { "entries is an array", Encoding.UTF8.GetBytes("""{"version":1,"entries":[]}""") },
        { "invalid UTF-8", [.. Encoding.UTF8.GetBytes("""{"version":1,"entries":{"name":{"t":"string","v":" """), 0xC3, 0x28, .. Encoding.UTF8.GetBytes(""" "}}}""")] },
        { "trailing junk", Encoding.UTF8.GetBytes(GoodFile + "}") },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void Unreadable_file_is_kept_aside_and_the_store_starts_empty(string what, byte[] bytes)
    {
        _ = what;
        File.WriteAllBytes(PrefsPath, bytes);
        using var capture = Log.Capture();

        var store = Open();

        Assert.False(store.HasKey("coins"));
        Assert.False(store.HasKey("name"));
        // The file was moved, not copied: the main path is free and the exact bytes are under the
        // kept-aside name.
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(bytes, File.ReadAllBytes(AsidePath));
        var error = Assert.Single(capture.Entries, e => e.Level == LogLevel.Error);
        // The kept-aside path begins with the main path, so a plain search would match it alone;
        // the added space demands that the main path itself is named.
        Assert.Contains(PrefsPath + " ", error.Message, StringComparison.Ordinal);
        Assert.Contains(AsidePath, error.Message, StringComparison.Ordinal);

        // The game carries on: the next save writes a fresh file and leaves the kept copy alone.
        store.SetInt("coins", 1);
        Assert.True(store.Save());
        Assert.Equal(1, Open().GetInt("coins"));
        Assert.Equal(bytes, File.ReadAllBytes(AsidePath));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Beside_a_file_that_does_not_parse_a_whole_tmp_is_adopted_and_a_partial_one_dropped(bool wholeTmp)
    {
        File.WriteAllText(PrefsPath, "not json");
        File.WriteAllText(TempPath, wholeTmp ? GoodFile : GoodFile[..40]);

        var store = Open();

        // The damaged main file is kept aside in both cases, whatever becomes of the temporary
        // one.
        Assert.Equal("not json", File.ReadAllText(AsidePath));
        Assert.False(File.Exists(TempPath));
        if (wholeTmp)
        {
            AssertGoodFileValues(store);
            Assert.Equal(GoodFile, File.ReadAllText(PrefsPath));
        }
        else
        {
            Assert.False(store.HasKey("coins"));
            Assert.False(File.Exists(PrefsPath));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_that_cannot_be_opened_is_left_alone_and_saves_wait_to_apply_the_changes_over_it(bool deleteAll)
    {
        File.WriteAllText(PrefsPath, GoodFile);
        using var capture = Log.Capture();
        FilePreferenceStore store;
        // FileShare.None refuses other opens until the block ends, so the store is both opened and
        // saved while the file is unavailable.
        using (new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // Held by another program, as a virus scanner or a backup tool might.
            Assert.Throws<IOException>(() => File.ReadAllBytes(PrefsPath));
            store = Open();
            // The file's content is unknown at this point, so the store answers as if it were
            // empty.
            Assert.False(store.HasKey("coins"));
            Assert.True(capture.Contains(LogLevel.Error, PrefsPath));

            // Comes before the other changes, so that the values set afterwards survive it.
            if (deleteAll)
                store.DeleteAll();
            store.SetInt("coins", 300);
            store.DeleteKey("name");
            store.SetString("level", "3");
            // Saving now would replace content that was never read, so it is refused, and the
            // changes stay pending.
            Assert.False(store.Save());
        }

        Assert.Equal(GoodFile, File.ReadAllText(PrefsPath));
        // The refused save left neither a temporary file nor a kept-aside copy.
        Assert.Equal([FilePreferenceStore.FileName], _folder.FileNames());

        // With the lock gone, this save reads the file and applies the pending changes over it:
        // coins goes from 250 to 300, name is removed and level is added.
        Assert.True(store.Save());
        foreach (var s in new[] { store, Open() })
        {
            Assert.Equal(300, s.GetInt("coins"));
            Assert.Equal("3", s.GetString("level"));
            Assert.False(s.HasKey("name"));
            // volume was not touched directly, so it shows the merge: 0.8 comes from the file,
            // unless DeleteAll was among the changes and the fallback of -1 is returned.
            Assert.Equal(deleteAll ? -1f : 0.8f, s.GetFloat("volume", -1f));
        }
    }

    [Fact]
    public void A_kept_copy_is_never_overwritten_by_a_later_one()
    {
        // Two names are taken, so the third file must go to the next free suffix, -2.
        File.WriteAllText(AsidePath, "first");
        File.WriteAllText(AsidePath + "-1", "second");
        File.WriteAllText(PrefsPath, "third");

        Open();

        Assert.Equal("first", File.ReadAllText(AsidePath));
        Assert.Equal("second", File.ReadAllText(AsidePath + "-1"));
        Assert.Equal("third", File.ReadAllText(AsidePath + "-2"));
    }

    [Fact]
    public void An_unreadable_file_that_cannot_be_moved_aside_is_not_saved_over()
    {
        // Every name it could be kept under is taken.
        File.WriteAllText(AsidePath, "taken");
        // Together with the unnumbered name this fills 100 names, the suffixes running from 1 to
        // 99.
        for (var n = 1; n < 100; n++)
            File.WriteAllText($"{AsidePath}-{n}", "taken");
        File.WriteAllText(PrefsPath, "not json");
        using var capture = Log.Capture();

        var store = Open();
        store.SetInt("coins", 5);

        // Writing would destroy the one remaining copy of the unreadable file, so the save is
        // refused while memory keeps the value.
        Assert.False(store.Save());
        Assert.Equal("not json", File.ReadAllText(PrefsPath));
        Assert.True(capture.Contains(LogLevel.Error, PrefsPath));
        Assert.Equal(5, store.GetInt("coins"));

        // Once a name is free, the next save keeps the file aside and then writes.
        File.Delete($"{AsidePath}-42");
        Assert.True(store.Save());
        Assert.Equal("not json", File.ReadAllText($"{AsidePath}-42"));
        Assert.Equal(5, Open().GetInt("coins"));
    }

    [Fact]
    public void Bad_entries_are_skipped_with_a_warning_and_the_rest_is_loaded()
    {
        const string file = """
            {
              "version": 1,
              "entries": {
                "coins": { "t": "int", "v": 250 },
                "int as text": { "t": "int", "v": "250" },
                "int with fraction": { "t": "int", "v": 1.5 },
                "int too big": { "t": "int", "v": 3000000000 },
                "float as text": { "t": "float", "v": "fast" },
                "string as number": { "t": "string", "v": 7 },
                "unknown type": { "t": "bool", "v": true },
                "no value": { "t": "int" },
                "not an object": 5,
                "broken text": { "t": "string", "v": "\uD800" },
                "\uDC00": { "t": "int", "v": 1 },
                "volume": { "t": "float", "v": 0.8 },
                "name": { "t": "string", "v": "Ann" }
              }
            }
            """;
        File.WriteAllText(PrefsPath, file);
        using var capture = Log.Capture();

        var store = Open();

        // The good entries stand before and after the bad ones, so reading has to continue past
        // each failure.
        AssertGoodFileValues(store);
        foreach (var bad in new[] { "int as text", "int with fraction", "int too big", "float as text", "string as number", "unknown type", "no value", "not an object", "broken text" })
        {
            Assert.False(store.HasKey(bad));
            Assert.True(capture.Contains(LogLevel.Warning, $"'{bad}'"), bad);
        }
        Assert.DoesNotContain(capture.Entries, e => e.Level == LogLevel.Error);
        // The next save drops them, so the original bytes are kept beside.
        Assert.Equal(file, File.ReadAllText(AsidePath));
        // Unlike a file that does not parse, this one is copied aside and also stays in place,
        // because it is still usable.
        Assert.Equal(file, File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void A_failed_save_is_logged_keeps_the_values_and_the_next_save_retries()
    {
        // A file where the data folder should be makes every write fail.
        var blocker = _folder["blocker"];
        File.WriteAllText(blocker, "");
        var folder = Path.Combine(blocker, "data");
        var store = new FilePreferenceStore(folder);
        store.SetInt("coins", 7);
        using var capture = Log.Capture();

        Assert.False(store.Save());
        Assert.True(capture.Contains(LogLevel.Error, Path.Combine(folder, FilePreferenceStore.FileName)));
        Assert.Equal(7, store.GetInt("coins"));

        File.Delete(blocker);
        // The value was kept through the failure, so the retry needs no second SetInt, and it
        // creates the folder on the way.
        Assert.True(store.Save());
        Assert.Equal(7, new FilePreferenceStore(folder).GetInt("coins"));
    }
}
