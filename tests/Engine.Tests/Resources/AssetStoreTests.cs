/*
 * Pins the contract of AssetStore against real files in a temporary content folder. A typical test
 * writes files through TempContent, builds a store with Store, loads by path without extension,
 * and compares values, instance identity or captured log entries. Bad content is expected to give
 * null plus a logged error, while a missing asset gives null quietly. Several tests depend on the
 * order of writes, loads and resets, because the store remembers its answers until ClearCache, a
 * Root assignment or, for some failures, a later registration.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Resources;

namespace Engine.Tests.Resources;

public class AssetStoreTests
{
    /// <summary>
    /// The implicit values matter: Off is 0, Fast is 1 and Slow is 2, and the JSON test sets one
    /// field by name and another by number.
    /// </summary>
    public enum Mode
    {
        Off,
        Fast,
        Slow,
    }

    /// <summary>A plain record of public fields, as configuration assets are.</summary>
    public sealed class RemoteConfigSettings
    {
        public bool Enabled;
        public string Url = "";
        public Mode Mode;
        public Mode Fallback;
        public int[] Steps = [];
        public Vector3 Offset;
        public Color Tint;
    }

    /// <summary>
    /// Being abstract, it cannot be created from JSON that lacks a "$type". As a shared base it
    /// lets one LoadAll return weapons and armor together.
    /// </summary>
    public abstract class GearConfig : DataAsset
    {
        public int id = -1;
    }

    public sealed class WeaponConfig : GearConfig
    {
        public float damage;
    }

    public sealed class ArmorConfig : GearConfig
    {
        public float health;
    }

    /// <summary>
    /// Not a GearConfig and not registered by Store, so it shows what happens to a type that the
    /// store knows just from the caller's type argument.
    /// </summary>
    public sealed class Chest : DataAsset
    {
        public int money;
    }

    /// <summary>
    /// Registers weapons and armor but neither Chest nor LateKind. Registering more here would
    /// undercut the tests that expect a type to be unknown at first.
    /// </summary>
    private static AssetStore Store(TempContent content)
    {
        var store = new AssetStore(content.Root);
        store.RegisterDataType<WeaponConfig>();
        store.RegisterDataType<ArmorConfig>();
        return store;
    }

    [Fact]
    public void Loads_text_and_json_data_by_path_without_extension()
    {
        using var content = new TempContent()
            .Write("RemoteConfigSettings.json", """
                {
                  // authored by hand
                  "Enabled": true,
                  "Url": "https://example.invalid/config",
                  "Mode": "Slow",
                  "Fallback": 1,
                  "Steps": [1, 2, 3,],
                  "Offset": [0.5, 1, -2],
                  "Tint": "#FF000080",
                }
                """)
            .Write("Texts/NamesList.json", "\uFEFF{\"names\": [\"Ana\"]}");
        var store = Store(content);

        var settings = store.Load<RemoteConfigSettings>("RemoteConfigSettings")!;
        Assert.True(settings.Enabled);
        Assert.Equal("https://example.invalid/config", settings.Url);
        // "Slow" is matched by name, while the number 1 becomes Fast.
        Assert.Equal((Mode.Slow, Mode.Fast), (settings.Mode, settings.Fallback));
        Assert.Equal([1, 2, 3], settings.Steps);
        Assert.Equal(new Vector3(0.5f, 1, -2), settings.Offset);
        // The hex pairs are read as red, green, blue, alpha: FF, 00, 00, 80, and 0x80 is 128.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), settings.Tint);

        var names = store.Load<TextAsset>("Texts/NamesList")!;
        Assert.Equal(("NamesList", "Texts/NamesList"), (names.Name, names.Path));
        Assert.Equal("{\"names\": [\"Ana\"]}", names.Text);
        // Text comes without the byte order mark, but Bytes keeps the file as stored, so its first
        // byte is still 0xEF.
        Assert.Equal(0xEF, names.Bytes[0]);
    }

    [Fact]
    public void LoadAll_finds_every_asset_of_a_type_in_a_folder_and_below_with_names_in_path_order()
    {
        // Helmet gives its type by full name, with + before the nested class, while the others use
        // the short name. Both forms must resolve.
        using var content = new TempContent()
            .Write("Gear/Sniper.json", """{"$type": "WeaponConfig", "id": 2, "damage": 40}""")
            .Write("Gear/Armor/Vest.json", """{"$type": "ArmorConfig", "id": 5, "health": 20}""")
            .Write("Gear/Armor/Helmet.json", """{"$type": "Engine.Tests.Resources.AssetStoreTests+ArmorConfig", "id": 6}""")
            .Write("Gear/Chest.json", """{"$type": "Chest", "money": 10}""")
            .Write("Gear/Untyped.json", """{"id": 9}""")
            .Write("Gear/readme.txt", "notes")
            .Write("Other/Rifle.json", """{"$type": "WeaponConfig", "id": 3}""");
        var store = Store(content);

        var gear = store.LoadAll<GearConfig>("Gear");
        // Whole paths are compared, so Gear/Armor/Vest comes before Gear/Sniper although Sniper
        // sits one folder higher and was written first. Chest is another type, and Untyped has no
        // "$type" from which to pick a concrete class, so both are left out.
        Assert.Equal(["Gear/Armor/Helmet", "Gear/Armor/Vest", "Gear/Sniper"], gear.Select(g => g.Path));
        Assert.Equal(["Helmet", "Vest", "Sniper"], gear.Select(g => g.Name));
        Assert.Equal([6, 5, 2], gear.Select(g => g.Asset.id));
        Assert.Equal("Vest", gear[1].Asset.Name);
        Assert.IsType<ArmorConfig>(gear[1].Asset);

        // An empty folder name means the whole root, which is how Other/Rifle gets in.
        Assert.Equal(["Sniper", "Rifle"], store.LoadAll<WeaponConfig>("").Select(g => g.Name));
        // Chest was not registered; asking for it by type is enough for its "$type" to match.
        Assert.Single(store.LoadAll<Chest>("Gear"));
        // As text, the five JSON files and readme.txt all count, including the subfolder's two.
        Assert.Equal(6, store.LoadAll<TextAsset>("Gear").Count);
        // A folder that does not exist gives an empty list, not an exception.
        Assert.Empty(store.LoadAll<GearConfig>("Nowhere"));
    }

    [Fact]
    public void The_same_asset_is_read_once_and_shared()
    {
        using var content = new TempContent()
            .Write("Gear/Sniper.json", """{"$type": "WeaponConfig", "id": 2}""");
        var store = Store(content);

        var first = store.Load<WeaponConfig>("Gear/Sniper");
        // The instance is shared whichever type it is asked for as: the concrete class, its base,
        // or through LoadAll.
        Assert.Same(first, store.Load<GearConfig>("Gear/Sniper"));
        Assert.Same(first, store.LoadAll<GearConfig>("Gear")[0].Asset);
        Assert.Same(store.Load<TextAsset>("Gear/Sniper"), store.Load<TextAsset>("Gear/Sniper"));

        // The file now says id 3, but the loaded object keeps answering with 2 until the cache is
        // cleared.
        File.WriteAllText(Path.Combine(content.Root, "Gear/Sniper.json"), """{"$type": "WeaponConfig", "id": 3}""");
        Assert.Equal(2, store.Load<WeaponConfig>("Gear/Sniper")!.id);
        store.ClearCache();
        Assert.Equal(3, store.Load<WeaponConfig>("Gear/Sniper")!.id);
    }


    [Fact]
    public void Loads_from_several_threads_at_once_share_one_asset_each()
    {
        using var content = new TempContent();
        for (var i = 0; i < 20; i++)
            content.Write($"Gear/W{i}.json", $$"""{"$type": "WeaponConfig", "id": {{i}}}""");
        var store = Store(content);

        // One row for each worker, so the parallel loop writes to separate elements and needs no
        // lock.
        var seen = new WeaponConfig?[8, 20];
        Parallel.For(0, 8, t =>
        {
            // Repeated rounds mix first reads with cache hits. Worker t starts at asset t, so the
            // workers ask for different files at the same moment; worker 3 at i = 18 loads W1,
            // since 21 % 20 is 1.
            for (var round = 0; round < 50; round++)
            {
                for (var i = 0; i < 20; i++)
                    seen[t, i] = store.Load<WeaponConfig>($"Gear/W{(i + t) % 20}");
                // Rounds 0, 10, 20, 30 and 40 also scan the folder, so LoadAll competes with the
                // single loads for the same assets.
                if (round % 10 == 0)
                    store.LoadAll<GearConfig>("Gear");
            }
        });

        for (var t = 0; t < 8; t++)
        {
            for (var i = 0; i < 20; i++)
                Assert.Equal((i + t) % 20, seen[t, i]!.id);
        }

        // Equal ids would also pass with duplicate objects; this identity check shows that a
        // worker got the shared one.
        Assert.Same(store.Load<WeaponConfig>("Gear/W0"), seen[0, 0]);
    }
    [Fact]
    public void Every_answer_is_kept_misses_included_until_the_cache_or_the_root_is_reset()
    {
        using var content = new TempContent().Write("Texts/Hello.txt", "hi");
        var store = Store(content);
        var hello = store.Load<TextAsset>("Texts/Hello");
        // This miss is part of the setup: the null is remembered, so creating the file afterwards
        // does not change the answer.
        Assert.Null(store.Load<TextAsset>("Texts/Later"));

        File.Delete(Path.Combine(content.Root, "Texts", "Hello.txt"));
        content.Write("Texts/Later.txt", "later");
        using (var capture = Log.Capture())
        {
            Assert.Same(hello, store.Load<TextAsset>("Texts/Hello"));
            Assert.Null(store.Load<TextAsset>("Texts/Later"));
            // Cached answers are silent too; neither the deleted file nor the remembered miss logs
            // anything.
            Assert.Empty(capture.Entries);
        }

        // Assigning Root drops the cache even when the value is the same as before.
        store.Root = content.Root;
        Assert.Equal("later", store.Load<TextAsset>("Texts/Later")!.Text);
        // This records a fresh miss for Hello, which is why the file written next needs ClearCache
        // before it can be seen.
        Assert.Null(store.Load<TextAsset>("Texts/Hello"));

        content.Write("Texts/Hello.txt", "back");
        store.ClearCache();
        Assert.Equal("back", store.Load<TextAsset>("Texts/Hello")!.Text);
    }

    [Fact]
    public void A_missing_asset_is_null_and_logs_no_error()
    {
        using var content = new TempContent().Write("Here.json", "{}");
        var store = Store(content);
        using var capture = Log.Capture();

        Assert.Null(store.Load<RemoteConfigSettings>("Gone"));
        Assert.Null(store.Load<RemoteConfigSettings>("Folder/Gone"));
        Assert.False(store.TryLoad<TextAsset>("Gone", out _));
        Assert.True(store.TryLoad<TextAsset>("Here", out var here));
        Assert.Equal("{}", here.Text);
        // Lower levels are allowed; the rule is that an absent asset logs nothing at Warning or
        // above.
        Assert.DoesNotContain(capture.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The cases fail at different stages: text that does not parse (one trailing comma is fine,
    /// two are not), a field of the wrong kind, and a "$type" that is not a string. The error is
    /// matched as a fragment of the message.
    /// </summary>
    [Theory]
    [InlineData("Bad.json", "{\"id\": 2,,}", "Asset 'Bad.json' is not valid JSON")]
    [InlineData("Bad.json", "{\"$type\": \"WeaponConfig\", \"id\": \"two\"}", "Asset 'Bad.json' could not be read as WeaponConfig: ")]
    [InlineData("Bad.json", "{\"$type\": 7}", "\"$type\" must be a string")]
    public void A_malformed_asset_is_logged_with_its_file_and_reason_and_the_rest_still_loads(string file, string text, string error)
    {
        using var content = new TempContent()
            .Write(file, text)
            .Write("Good.json", """{"$type": "WeaponConfig", "id": 1}""");
        var store = Store(content);
        using var capture = Log.Capture();

        Assert.Null(store.Load<WeaponConfig>("Bad"));
        Assert.True(capture.Contains(LogLevel.Error, error), string.Join("\n", capture.Entries.Select(e => e.Message)));
        // LoadAll meets the bad file as well and must skip it without giving up on the folder.
        Assert.Equal(["Good"], store.LoadAll<GearConfig>("").Select(a => a.Name));
    }

    [Fact]
    public void A_file_that_holds_another_type_is_an_error_naming_both()
    {
        // Three separate reasons: a registered type that is not the one asked for, a name that
        // matches no registered type, and no name at all when the requested type is abstract.
        using var content = new TempContent()
            .Write("Vest.json", """{"$type": "ArmorConfig"}""")
            .Write("Odd.json", """{"$type": "Nothing"}""")
            .Write("Plain.json", """{"id": 1}""");
        var store = Store(content);
        using var capture = Log.Capture();

        Assert.Null(store.Load<WeaponConfig>("Vest"));
        Assert.Null(store.Load<WeaponConfig>("Odd"));
        Assert.Null(store.Load<GearConfig>("Plain"));
        Assert.True(capture.Contains(LogLevel.Error, "Asset 'Vest.json' holds ArmorConfig, not WeaponConfig."));
        Assert.True(capture.Contains(LogLevel.Error, "'Nothing' is not a registered type"));
        Assert.True(capture.Contains(LogLevel.Error, "Asset 'Plain.json' has no \"$type\", and GearConfig cannot be made"));
    }

    /// <summary>
    /// Covers climbing out directly and through a subfolder, rooted Unix and Windows paths, a
    /// backslash as separator, and an empty path. They must be refused on whichever system the
    /// tests run.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("Gear/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    [InlineData("Gear\\Sniper")]
    [InlineData("")]
    public void A_path_that_leaves_the_content_folder_is_refused_and_logged(string path)
    {
        using var content = new TempContent();
        // Puts a real file where "../outside" points, so a null result there cannot be explained
        // by the file being absent.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(content.Root)!, "outside.json"), "{}");
        var store = Store(content);
        using var capture = Log.Capture();

        Assert.Null(store.Load<TextAsset>(path));
        Assert.True(capture.Contains(LogLevel.Error, $"Asset path '{path}' refused"));
    }

    [Fact]
    public void A_folder_outside_the_root_is_refused_too()
    {
        using var content = new TempContent();
        var store = Store(content);
        using var capture = Log.Capture();
        Assert.Empty(store.LoadAll<TextAsset>(".."));
        Assert.True(capture.Contains(LogLevel.Error, "Asset path '..' refused: it leaves the content folder."));
    }

    /// <summary>
    /// Has no parameterless constructor and is not a DataAsset, so the tests obtain it through a
    /// registered loader.
    /// </summary>
    public sealed class Sprite(string name, int size)
    {
        public string Name { get; } = name;
        public int Size { get; } = size;
    }

    [Fact]
    public void Registered_loaders_read_their_extensions_and_a_failing_one_is_logged()
    {
        // US exists as both png and json under one asset path, FR has an upper-case extension, and
        // XX is empty so that the loader below throws.
        using var content = new TempContent()
            .Write("FlagsAll/US.png", [1, 2, 3])
            .Write("FlagsAll/US.json", """{"$type": "Chest"}""")
            .Write("FlagsAll/FR.PNG", [1])
            .Write("FlagsAll/XX.png", []);
        var store = Store(content);
        // Size is the byte count, which lets the assertions tell which file was read: US.png gives
        // 3.
        store.RegisterLoader(["png"], file =>
        {
            var bytes = file.ReadAllBytes();
            return bytes.Length == 0 ? throw new InvalidDataException("empty image") : new Sprite(file.Name, bytes.Length);
        });
        using var capture = Log.Capture();

        Assert.Equal(3, store.Load<Sprite>("FlagsAll/US")!.Size);
        // The same path yields a different asset here, because the requested type decides which
        // extension is considered.
        Assert.IsType<Chest>(store.Load<Chest>("FlagsAll/US"));
        var flags = store.LoadAll<Sprite>("FlagsAll");
        // FR.PNG is found although "png" was registered in lower case, and the failing XX is left
        // out while the others still load.
        Assert.Equal(["FR", "US"], flags.Select(f => f.Name));
        Assert.True(capture.Contains(LogLevel.Error, "Asset 'FlagsAll/XX.png' could not be read as Sprite: empty image"));
        // Loaders belong to one store; a new store on the same folder cannot make a Sprite.
        Assert.Null(new AssetStore(content.Root).Load<Sprite>("FlagsAll/US"));
    }

    public sealed class LateKind : DataAsset
    {
        public int level;
    }

    [Fact]
    public void A_later_registration_keeps_the_assets_already_handed_out_and_retries_what_failed()
    {
        using var content = new TempContent()
            .Write("Chests/Gold.json", """{"$type": "Chest", "money": 5}""")
            .Write("Late/One.json", """{"$type": "LateKind", "level": 3}""")
            .Write("Pictures/Icon.png", [1, 2]);
        var store = Store(content);
        var chest = store.Load<Chest>("Chests/Gold")!;
        // Both loads must fail before the registrations below, so that there are remembered
        // failures to retry.
        using (Log.Capture())
        {
            Assert.Null(store.Load<DataAsset>("Late/One"));
            Assert.Null(store.Load<Sprite>("Pictures/Icon"));
        }

        store.RegisterDataType<LateKind>();
        store.RegisterLoader(["png"], static file => new Sprite(file.Name, file.ReadAllBytes().Length));
        // The assembly scan meets types that are registered already, LateKind among them, and must
        // tolerate that.
        store.RegisterDataTypes(typeof(AssetStoreTests).Assembly);

        // The chest was loaded before the registrations, so the same instance shows that they did
        // not simply empty the cache.
        Assert.Same(chest, store.Load<Chest>("Chests/Gold"));
        Assert.Same(chest, store.LoadAll<Chest>("Chests").Single().Asset);
        Assert.Equal(3, Assert.IsType<LateKind>(store.Load<DataAsset>("Late/One")).level);
        var icon = store.Load<Sprite>("Pictures/Icon")!;
        Assert.Equal(2, icon.Size);

        // A loader that replaces another for the same type reads its files afresh.
        store.RegisterLoader(["png"], static file => new Sprite(file.Name, 10 * file.ReadAllBytes().Length));
        // Two bytes times 10 gives 20; a result of 2 would mean that the old loader's sprite was
        // still cached.
        Assert.Equal(20, store.Load<Sprite>("Pictures/Icon")!.Size);
    }

    [Fact]
    public void The_default_root_is_the_content_folder_beside_the_program()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), AssetStore.DefaultRoot);
    }

    [Fact]
    public void A_registration_asked_for_again_runs_once_per_store_and_one_that_threw_is_tried_again()
    {
        using var content = new TempContent();
        var first = new AssetStore(content.Root);
        var second = new AssetStore(content.Root);
        var runs = new List<AssetStore>();
        // A plain object used as a key, so what counts as the same registration is the key and not
        // the delegate.
        var key = new object();

        first.RegisterOnce(key, runs.Add);
        first.RegisterOnce(key, runs.Add);
        second.RegisterOnce(key, runs.Add);
        // Three calls give two runs: the repeat on the first store is skipped, while the second
        // store keeps its own record.
        Assert.Equal([first, second], runs);

        var other = new object();
        Assert.Throws<InvalidOperationException>(() => first.RegisterOnce(other, static _ => throw new InvalidOperationException("broken")));
        // The key was not marked as done when its action threw, so this call runs and brings the
        // count from 2 to 3.
        first.RegisterOnce(other, runs.Add);
        Assert.Equal(3, runs.Count);
    }
}
