/*
 * Checks that the in-memory and file-backed preference stores answer the same calls in the same
 * way. Most tests are theories fed by Stores, and Create turns the kind name into a new store, so
 * those bodies work only through IPreferenceStore. xUnit builds a new instance of the class for
 * each case, so a file store starts in an empty folder of its own, which Dispose removes. The
 * null-key theory has its own table of calls, and the last test uses the memory store directly for
 * its save count and revert.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>The value semantics, which both stores must share.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public static TheoryData<string> Stores => ["memory", "file"];

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Any kind other than "memory" gives the file store, so a misspelt kind would not fail here.
    /// </summary>
    private IPreferenceStore Create(string kind) =>
        kind == "memory" ? new MemoryPreferenceStore() : new FilePreferenceStore(_folder.Path);

    [Theory]
    [MemberData(nameof(Stores))]
    public void Each_type_reads_only_through_its_own_getter(string kind)
    {
        var store = Create(kind);
        store.SetInt("i", 5);
        store.SetFloat("f", 1.5f);
        store.SetString("s", "text");

        // Defaults that are not the type's zero, so "returned 0 by accident" shows.
        Assert.Equal((5, -7f, "none"), (store.GetInt("i", -1), store.GetFloat("i", -7f), store.GetString("i", "none")));
        // Nothing is converted between types: the stored 1.5 read as an int gives the default -1,
        // not 1.
        Assert.Equal((-1, 1.5f, "none"), (store.GetInt("f", -1), store.GetFloat("f", -7f), store.GetString("f", "none")));
        Assert.Equal((-1, -7f, "text"), (store.GetInt("s", -1), store.GetFloat("s", -7f), store.GetString("s", "none")));
        Assert.Equal((-1, -7f, "none"), (store.GetInt("missing", -1), store.GetFloat("missing", -7f), store.GetString("missing", "none")));
        Assert.Equal((0, 0f, ""), (store.GetInt("missing"), store.GetFloat("missing"), store.GetString("missing")));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Setting_a_key_replaces_its_value_and_its_type(string kind)
    {
        var store = Create(kind);
        store.SetInt("k", 5);
        store.SetString("k", "five");
        // The old int must be gone, not just hidden: a store with one table per type would still
        // return 5 here unless SetString cleared the others.
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("five", store.GetString("k"));

        store.SetFloat("k", 5f);
        Assert.Equal("none", store.GetString("k", "none"));
        Assert.Equal(5f, store.GetFloat("k"));

        // Covers an overwrite that keeps the type, where the two before it changed it.
        store.SetFloat("k", 6f);
        Assert.Equal(6f, store.GetFloat("k"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Null_string_is_stored_as_empty_text(string kind)
    {
        var store = Create(kind);
        store.SetString("k", null);
        // HasKey tells a stored null from a key that was never set; the unused "default" below
        // shows the same through the getter.
        Assert.True(store.HasKey("k"));
        Assert.Equal("", store.GetString("k", "default"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Delete_key_removes_that_key_and_delete_all_removes_every_key(string kind)
    {
        var store = Create(kind);
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");

        store.DeleteKey("a");
        // Deleting an absent key must pass without an exception.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("a"));
        Assert.Equal(-1, store.GetInt("a", -1));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        Assert.Equal("gone", store.GetString("c", "gone"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Lone_surrogate_is_replaced_at_once_so_memory_and_disk_agree(string kind)
    {
        var store = Create(kind);
        // A name cut to length between the halves of an emoji.
        store.SetString("name", "Ann\uD83C");
        // The value above ends in a lone high half, and this key in a lone low half. Lookups must
        // replace it just as writes do, so that the raw and the replaced spelling both find this
        // entry.
        store.SetInt("key\uDFAF", 1);
        Assert.Equal("Ann\uFFFD", store.GetString("name"));
        Assert.Equal(1, store.GetInt("key\uFFFD"));
        Assert.Equal(1, store.GetInt("key\uDFAF"));
    }

    public static TheoryData<string, string> NullKeyCalls => new()
    {
        { "memory", "GetInt" }, { "memory", "SetInt" }, { "memory", "GetFloat" }, { "memory", "SetFloat" },
        { "memory", "GetString" }, { "memory", "SetString" }, { "memory", "HasKey" }, { "memory", "DeleteKey" },
        { "file", "GetInt" }, { "file", "SetString" }, { "file", "HasKey" }, { "file", "DeleteKey" },
    };

    /// <summary>
    /// Call names in the table must match the switch arms. An unknown name throws while the switch
    /// is evaluated, outside Assert.Throws, so the case fails rather than passing by accident.
    /// </summary>
    [Theory]
    [MemberData(nameof(NullKeyCalls))]
    public void Null_key_is_a_programming_error(string kind, string call)
    {
        var store = Create(kind);
        string key = null!;
        // The switch only picks a delegate; the store is first called with the null key inside
        // Assert.Throws.
        Action act = call switch
        {
            "GetInt" => () => store.GetInt(key),
            "SetInt" => () => store.SetInt(key, 1),
            "GetFloat" => () => store.GetFloat(key),
            "SetFloat" => () => store.SetFloat(key, 1f),
            "GetString" => () => store.GetString(key),
            "SetString" => () => store.SetString(key, "x"),
            "HasKey" => () => store.HasKey(key),
            "DeleteKey" => () => store.DeleteKey(key),
            _ => throw new ArgumentOutOfRangeException(nameof(call)),
        };
        Assert.Throws<ArgumentNullException>(act);
    }

    [Fact]
    public void Memory_store_counts_saves_and_can_drop_what_was_not_saved()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("kept", 1);
        store.Save();
        store.SetInt("unsaved", 2);
        // One key added and one removed since the save, so the revert has to both drop and
        // restore.
        store.DeleteKey("kept");

        store.RevertToSaved();

        Assert.Equal(1, store.SaveCount);
        Assert.Equal(1, store.GetInt("kept"));
        Assert.False(store.HasKey("unsaved"));

        // Later changes to the live values must not leak into the saved copy.
        store.SetInt("kept", 9);
        store.RevertToSaved();
        Assert.Equal(1, store.GetInt("kept"));
    }
}
