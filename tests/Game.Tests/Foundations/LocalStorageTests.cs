/*
 * Pins how LocalStorage lays values out in the preference store, since saved data depends on key
 * suffixes, number forms and JSON shape. Most tests put a memory store behind a new world, write
 * through LocalStorage and inspect the store directly, or plant raw text there and read it back.
 * SaveCount tells how often a commit happened, and RevertToSaved drops what was not committed,
 * standing in for a restart. Timer tests also replace the clock, so that expiry times are exact.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Storage;
using Vellox;

namespace Game.Tests.Foundations;

public sealed class LocalStorageTests
{
    /// <summary>
    /// The frozen time in Unix seconds. Expected expiry texts are this plus the whole seconds of
    /// the duration, so 3600 gives 1700003600.
    /// </summary>
    private const long Now = 1_700_000_000;

    /// <summary>
    /// The numbers matter: they are what the stored JSON holds, so 13 and 6 appear there in place
    /// of names.
    /// </summary>
    private enum Slot
    {
        Hat = 6,
        Weapon = 13,
    }

    private sealed class OwnedItem
    {
        public int Id;
        public int SkinElementId;
        public Slot Slot;
        public int CurrentLevel;
        public bool WasViewed;
    }

    [Fact]
    public void Conventions_show_in_the_stored_values_and_every_setter_commits()
    {
        var store = TestWorld.WithMemoryStore();

        LocalStorage.SetBool("on", true);
        LocalStorage.SetBool("off", false);
        // The default of -1 separates a stored 0 from a key that was never written.
        Assert.Equal(1, store.GetInt("on", -1));
        Assert.Equal(0, store.GetInt("off", -1));
        Assert.Equal(2, store.SaveCount);

        LocalStorage.SetVector3("spot", new Vector3(1.5f, -2f, 3.25f));
        // A vector is stored as one float per axis and each is committed by itself, so three
        // commits join the earlier two.
        Assert.Equal(5, store.SaveCount);
        Assert.Equal(1.5f, store.GetFloat("spot_x"));
        Assert.Equal(-2f, store.GetFloat("spot_y"));
        Assert.Equal(3.25f, store.GetFloat("spot_z"));
        Assert.False(store.HasKey("spot"));
        // Both vector types use the same axis keys, so a stored Vector3 can be read as a Vector2
        // that leaves out Z.
        Assert.Equal(new Vector2(1.5f, -2f), LocalStorage.GetVector2("spot"));
        Assert.Equal(Vector3.Zero, LocalStorage.GetVector3("nowhere"));

        LocalStorage.SetVector2("flat", new Vector2(4f, 5f));
        Assert.Equal(7, store.SaveCount);
        Assert.False(store.HasKey("flat_z"));

        LocalStorage.SetInt("coins", 250);
        LocalStorage.SetFloat("volume", 0.8f);
        LocalStorage.SetString("name", "Ann");
        Assert.Equal(10, store.SaveCount);

        // What a restart would see is what was committed.
        store.RevertToSaved();
        Assert.Equal(250, LocalStorage.GetInt("coins", 0));
        Assert.Equal(0.8f, LocalStorage.GetFloat("volume", 0f));
        Assert.Equal("Ann", LocalStorage.GetString("name"));
        Assert.Equal("", LocalStorage.GetString("missing"));
        Assert.Equal("fallback", LocalStorage.GetString("missing", "fallback"));
    }

    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void A_bool_is_true_exactly_when_the_int_read_is_1(int? stored, bool defaultValue, bool expected)
    {
        var store = TestWorld.WithMemoryStore();
        // A null row leaves the key absent, which is the only case where the default decides. Once
        // a number is stored, 2 and -1 read as false even with a default of true.
        if (stored is { } value)
            store.SetInt("flag", value);

        Assert.Equal(expected, LocalStorage.GetBool("flag", defaultValue));
    }

    [Fact]
    public void Deleting_takes_effect_at_once_but_reaches_the_disk_only_with_the_next_commit()
    {
        var store = TestWorld.WithMemoryStore();
        LocalStorage.SetInt("a", 1);
        LocalStorage.SetInt("b", 2);
        var commits = store.SaveCount;

        LocalStorage.DeleteKey("a");
        Assert.False(LocalStorage.HasKey("a"));
        LocalStorage.DeleteAll();
        Assert.False(LocalStorage.HasKey("b"));
        Assert.Equal(commits, store.SaveCount);

        // Neither delete was committed, so going back to the last commit brings both keys back.
        store.RevertToSaved();
        Assert.True(LocalStorage.HasKey("a"));
        Assert.True(LocalStorage.HasKey("b"));
    }

    [Fact]
    public void Clear_commits_the_wipe_before_each_subscriber_runs_once()
    {
        var store = TestWorld.WithMemoryStore();
        LocalStorage.Clear(); // no subscribers: nothing to raise, still a commit
        Assert.Equal(1, store.SaveCount);

        LocalStorage.SetInt("coins", 5);
        var seen = new List<string>();
        // If subscribers ran before the commit, the revert would bring the coins back and this
        // would record first:True.
        Action first = () =>
        {
            store.RevertToSaved(); // the committed state at the moment of the call
            seen.Add($"first:{LocalStorage.HasKey("coins")}");
        };
        Action second = () => seen.Add("second");
        LocalStorage.OnClear += first;
        LocalStorage.OnClear += second;

        LocalStorage.Clear();
        Assert.Equal(["first:False", "second"], seen);

        LocalStorage.OnClear -= first;
        LocalStorage.Clear();
        Assert.Equal(["first:False", "second", "second"], seen);
    }

    [Fact]
    public void Dictionaries_are_stored_as_two_lists_in_enumeration_order()
    {
        var store = TestWorld.WithMemoryStore();
        // Weapon is put in first although its number is higher, so the expected [13,6] shows that
        // keys are not sorted. The two lists are matched by position.
        var equipment = new Dictionary<Slot, int> { [Slot.Weapon] = 3, [Slot.Hat] = 11 };
        LocalStorage.SetDictionary("equipmentSaveKey", equipment);
        Assert.Equal("""{"keys":[13,6],"values":[3,11]}""", store.GetString("equipmentSaveKey"));

        var inventory = new Dictionary<int, OwnedItem>
        {
            [5] = new() { Id = 5, SkinElementId = 40, Slot = Slot.Hat, CurrentLevel = 2, WasViewed = true },
            [1] = new() { Id = 1, SkinElementId = 7, Slot = Slot.Weapon, CurrentLevel = 1 },
        };
        LocalStorage.SetDictionary("gearDatabaseSaveKey", inventory);
        Assert.Equal(
            """{"keys":[5,1],"values":[{"Id":5,"SkinElementId":40,"Slot":6,"CurrentLevel":2,"WasViewed":true},{"Id":1,"SkinElementId":7,"Slot":13,"CurrentLevel":1,"WasViewed":false}]}""",
            store.GetString("gearDatabaseSaveKey"));

        var back = LocalStorage.GetDictionary<int, OwnedItem>("gearDatabaseSaveKey");
        Assert.NotNull(back);
        Assert.Equal([5, 1], back.Keys);
        Assert.Equal(40, back[5].SkinElementId);
        Assert.Equal(Slot.Hat, back[5].Slot);
        Assert.True(back[5].WasViewed);
        Assert.Equal(Slot.Weapon, back[1].Slot);

        LocalStorage.SetDictionary("names", new Dictionary<string, string> { ["Zoë"] = "Ann \"the\" <b>" });
        Assert.Equal("Ann \"the\" <b>", LocalStorage.GetDictionary<string, string>("names")!["Zoë"]);
    }

    [Fact]
    public void An_empty_dictionary_is_something_and_a_missing_one_is_nothing()
    {
        var store = TestWorld.WithMemoryStore();
        // An empty dictionary is stored as two empty lists and comes back as an object, so callers
        // can tell "nothing owned" from "never saved", which is null.
        LocalStorage.SetDictionary("empty", new Dictionary<int, int>());

        Assert.Equal("""{"keys":[],"values":[]}""", store.GetString("empty"));
        var empty = LocalStorage.GetDictionary<int, int>("empty");
        Assert.NotNull(empty);
        Assert.Empty(empty);
        Assert.Null(LocalStorage.GetDictionary<int, int>("missing"));

        // An empty text holds no lists and reads as null, just like a missing key.
        store.SetString("blank", "");
        Assert.Null(LocalStorage.GetDictionary<int, int>("blank"));
    }

    /// <summary>
    /// The rows cover text cut off midway, text that is no JSON, a key of the wrong type, a
    /// repeated key, fewer values than keys, a null list and a bare JSON null. Each reason must
    /// appear in the logged message.
    /// </summary>
    [Theory]
    [InlineData("{\"keys\":[1,2],\"values\":[", "not valid JSON")]
    [InlineData("garbage", "not valid JSON")]
    [InlineData("{\"keys\":[\"a\"],\"values\":[1]}", "not valid JSON")]
    [InlineData("{\"keys\":[1,1],\"values\":[10,20]}", "same key")]
    [InlineData("{\"keys\":[1,2,3],\"values\":[10]}", "3 keys but only 1 values")]
    [InlineData("{\"keys\":null,\"values\":[]}", "null")]
    [InlineData("null", "no record")]
    public void A_corrupt_dictionary_is_logged_kept_aside_and_reads_as_nothing(string text, string reason)
    {
        var store = TestWorld.WithMemoryStore();
        store.SetString("equipmentSaveKey", text);
        using var log = Log.Capture();

        // The way the game reads it at start: look for the key, then take the dictionary.
        Assert.True(LocalStorage.HasKey("equipmentSaveKey"));
        // The read itself does the repair: it returns null, copies the text to a key ending in
        // _corrupt and removes the bad entry.
        Assert.Null(LocalStorage.GetDictionary<int, int>("equipmentSaveKey"));

        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("'equipmentSaveKey'", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.Contains("'equipmentSaveKey_corrupt'", error.Message, StringComparison.Ordinal);

        // Kept for whoever wants to look, out of the way of the next start, and committed.
        store.RevertToSaved();
        Assert.Equal(text, store.GetString("equipmentSaveKey_corrupt"));
        // Checked after the revert, so the removal must have been committed along with the copy.
        Assert.False(LocalStorage.HasKey("equipmentSaveKey"));

        // The caller's fresh defaults then store cleanly over it.
        LocalStorage.SetDictionary("equipmentSaveKey", new Dictionary<int, int> { [13] = 0 });
        Assert.Equal(0, LocalStorage.GetDictionary<int, int>("equipmentSaveKey")![13]);
    }

    [Fact]
    public void Extra_values_past_the_last_key_are_ignored()
    {
        var store = TestWorld.WithMemoryStore();
        store.SetString("d", """{"keys":[1],"values":[10,20]}""");

        // The keys set the count: 1 pairs with 10, and 20 has no key. The opposite case, a key
        // without a value, counts as corrupt.
        Assert.Equal(new Dictionary<int, int> { [1] = 10 }, LocalStorage.GetDictionary<int, int>("d"));
    }

    /// <summary>
    /// The duration is cut toward zero before it is added, so 2.9 gives now + 2 and -2.9 gives now
    /// - 2. NaN counts as 0, and hugely negative values stop at the lowest long. An expiry in the
    /// past reads as 0 left.
    /// </summary>
    [Theory]
    [InlineData(2.9f, "1700000002", 2f)]
    [InlineData(0f, "1700000000", 0f)]
    [InlineData(-2.9f, "1699999998", 0f)]
    [InlineData(3600f, "1700003600", 3600f)]
    [InlineData(float.NaN, "1700000000", 0f)]
    [InlineData(float.NegativeInfinity, "-9223372036854775808", 0f)]
    [InlineData(-3e38f, "-9223372036854775808", 0f)]
    public void A_timer_stores_its_expiry_as_whole_unix_seconds(float duration, string storedText, float left)
    {
        var store = TestWorld.WithMemoryStore();
        // Fixing the clock puts the write and the read in the same second, so the time left comes
        // out exact.
        LocalStorage.Clock = new FixedClock(Now);

        LocalStorage.SetTimer("ChestRV_LastOpenTime", duration);

        Assert.Equal(storedText, store.GetString("ChestRV_LastOpenTime_timer"));
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(left, LocalStorage.GetTimer("ChestRV_LastOpenTime"));
    }

    [Fact]
    public void A_timer_far_beyond_any_count_of_seconds_stops_at_the_end_of_the_range()
    {
        var store = TestWorld.WithMemoryStore();
        LocalStorage.Clock = new FixedClock(Now);

        // These are all past the range of a long, whose top is about 9.22e18. The expiry must stop
        // there and not wrap to a negative number, which would read as an expired timer.
        foreach (var huge in new[] { float.PositiveInfinity, float.MaxValue, 1e19f })
        {
            LocalStorage.SetTimer("t", huge);
            Assert.Equal("9223372036854775807", store.GetString("t_timer"));
            // The difference is taken in whole seconds and only then made a float, so the expected
            // value has the same rounding.
            Assert.Equal((float)(long.MaxValue - Now), LocalStorage.GetTimer("t"));
        }
    }

    /// <summary>
    /// Surrounding white space and a leading plus are accepted. Fractions, group separators, hex
    /// and values past the range are not, and count as no time left. The hex row is the same number
    /// as 1700000100, yet reads as 0.
    /// </summary>
    [Theory]
    [InlineData("1700000100", 100f)]
    [InlineData("  1700000100\t", 100f)]
    [InlineData("+1700000100", 100f)]
    [InlineData("1700000000", 0f)]
    [InlineData("1699999999", 0f)]
    [InlineData("-9223372036854775808", 0f)] // now minus this would wrap to a cooldown of 292 billion years
    [InlineData("-9223372036854775807", 0f)]
    [InlineData("9223372036854775808", 0f)] // past the range: unreadable
    [InlineData("1700000100.5", 0f)]
    [InlineData("1,700,000,100", 0f)]
    [InlineData("0x6553F164", 0f)]
    [InlineData("ten", 0f)]
    [InlineData("", 0f)]
    [InlineData(null, 0f)]
    public void Reading_a_stored_timer_never_fails(string? storedText, float left)
    {
        var store = TestWorld.WithMemoryStore();
        LocalStorage.Clock = new FixedClock(Now);
        // A null row writes nothing, so it tests a timer that was never set.
        if (storedText is not null)
            store.SetString("TopUpRv_LastWatchTime_timer", storedText);

        Assert.Equal(left, LocalStorage.GetTimer("TopUpRv_LastWatchTime"));
    }

    [Fact]
    public void A_running_timer_counts_down_with_the_clock_and_stays_at_zero()
    {
        TestWorld.WithMemoryStore();
        var clock = new FixedClock(Now);
        LocalStorage.Clock = clock;
        LocalStorage.SetTimer("MoneyRV_LastOpenTime", 90f);

        // The expiry stays fixed while the clock moves: 90 s less 30 leaves 60, another 60 leaves
        // 0, and later times are held at 0.
        clock.UnixSeconds += 30;
        Assert.Equal(60f, LocalStorage.GetTimer("MoneyRV_LastOpenTime"));
        clock.UnixSeconds += 60;
        Assert.Equal(0f, LocalStorage.GetTimer("MoneyRV_LastOpenTime"));
        clock.UnixSeconds += 1_000_000;
        Assert.Equal(0f, LocalStorage.GetTimer("MoneyRV_LastOpenTime"));
        // Reading an expired timer does not delete its key.
        Assert.True(LocalStorage.HasKey("MoneyRV_LastOpenTime_timer"));
    }

    [Fact]
    public void Each_world_has_its_own_store()
    {
        var first = TestWorld.WithMemoryStore();
        LocalStorage.SetInt("coins", 1);
        // This makes a second world current, and LocalStorage follows it at once. The first store
        // keeps its coins but is reached only through its own reference.
        var second = TestWorld.WithMemoryStore();

        Assert.False(LocalStorage.HasKey("coins"));
        Assert.Equal(1, first.GetInt("coins"));
        Assert.False(second.HasKey("coins"));
        Assert.Same(second, Preferences.Store);
    }
}
