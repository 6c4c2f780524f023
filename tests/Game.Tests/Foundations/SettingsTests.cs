/*
 * Checks the static Settings class: its defaults, what it reads from and writes to the preference
 * store, its change callbacks, the frame rate it sets and its start-up hooks. Settings acts on the
 * current world, so each test that touches it first makes a new world, and often a store, and only
 * then calls Init or a setter. The store is the observable side of every write: GetInt shows the
 * value and SaveCount the commits. Log capture is opened late in several tests, so that only the
 * step under test is heard.
 */
using System.Reflection;
using Engine.Core;
using Engine.Logging;
using Engine.Storage;
using Vellox;

namespace Game.Tests.Foundations;

public sealed class SettingsTests
{
    [Fact]
    public void A_first_launch_turns_everything_on_but_the_battery_saver_and_writes_nothing()
    {
        var store = TestWorld.WithMemoryStore();
        var callbacks = 0;
        // The handlers are attached before Init so that a callback raised while options are loaded
        // would be counted; loading must stay silent.
        Settings.OnSFXUpdated += _ => callbacks++;
        Settings.OnMusicUpdated += _ => callbacks++;
        Settings.OnHapticUpdated += _ => callbacks++;
        using var log = Log.Capture();

        Settings.Init();

        Assert.True(Settings.SFX);
        Assert.True(Settings.Music);
        Assert.True(Settings.Haptic);
        Assert.False(Settings.BatterySaverMode);
        Assert.Equal(60, World.Current!.Time.TargetFrameRate);
        Assert.Equal(0, callbacks);
        Assert.Equal(0, store.SaveCount);
        // Defaults are held in memory only. If Init wrote them, a first launch would look like a
        // choice made by the player.
        Assert.False(store.HasKey(Settings.SFX_KEY));
        Assert.False(store.HasKey("options_battery_aver"));
        Assert.IsType<DefaultHapticModule>(HapticFeedback.HapticFeedbackModule);
        Assert.False(log.Contains(LogLevel.Error, "Call Init before use Haptic!"));
    }

    /// <summary>
    /// Each option is stored as an int and is on only when it equals 1, so 2 and -1 both read as
    /// off. The saver decides the frame rate: 30 when on, otherwise 60 here, where no screen modes
    /// are given.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 0, true, true, true, false, 60)]
    [InlineData(0, 0, 0, 1, false, false, false, true, 30)]
    [InlineData(2, -1, 1, 2, false, false, true, false, 60)] // anything but 1 is off
    public void Init_reads_the_stored_options(
        int sfx, int music, int haptic, int batterySaver,
        bool sfxOn, bool musicOn, bool hapticOn, bool saverOn, int frameRate)
    {
        var store = TestWorld.WithMemoryStore();
        store.SetInt("options_sfx", sfx);
        store.SetInt("options_music", music);
        store.SetInt("options_haptic", haptic);
        store.SetInt("options_battery_aver", batterySaver);

        Settings.Init();

        Assert.Equal(sfxOn, Settings.SFX);
        Assert.Equal(musicOn, Settings.Music);
        Assert.Equal(hapticOn, Settings.Haptic);
        Assert.Equal(saverOn, Settings.BatterySaverMode);
        Assert.Equal(frameRate, World.Current!.Time.TargetFrameRate);
    }

    /// <summary>
    /// Each row gives the storage key, setter, getter and event subscription of one option, so one
    /// test body covers all three. The delegates touch Settings only when called, after the test
    /// has made its world.
    /// </summary>
    public static TheoryData<string, Action<bool>, Func<bool>, Action<Action<bool>>> Options => new()
    {
        { "options_sfx", v => Settings.SFX = v, () => Settings.SFX, h => Settings.OnSFXUpdated += h },
        { "options_music", v => Settings.Music = v, () => Settings.Music, h => Settings.OnMusicUpdated += h },
        { "options_haptic", v => Settings.Haptic = v, () => Settings.Haptic, h => Settings.OnHapticUpdated += h },
    };

    /// <summary>
    /// Each entry reads value:stored:saves, and -1 would mean that nothing was stored. The second
    /// set(false) still saves and notifies, so "False:0:2" is expected: a setter must not return
    /// early when the value is unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Options))]
    public void Setting_an_option_stores_it_then_tells_every_time(
        string key, Action<bool> set, Func<bool> get, Action<Action<bool>> subscribe)
    {
        var store = TestWorld.WithMemoryStore();
        var heard = new List<string>();
        // The value is stored and committed by the time a subscriber hears of it.
        subscribe(v => heard.Add($"{v}:{store.GetInt(key, -1)}:{store.SaveCount}"));

        set(false);
        set(false);
        set(true);

        Assert.Equal(["False:0:1", "False:0:2", "True:1:3"], heard);
        Assert.True(get());
    }

    [Fact]
    public void Each_option_has_its_own_callback()
    {
        TestWorld.WithMemoryStore();
        var heard = new List<string>();
        Settings.OnSFXUpdated += v => heard.Add("sfx");
        Settings.OnMusicUpdated += v => heard.Add("music");
        Settings.OnHapticUpdated += v => heard.Add("haptic");

        Settings.Music = false;
        // The battery saver raises none of the three callbacks, so the list must still hold only
        // the music entry.
        Settings.BatterySaverMode = true;

        Assert.Equal(["music"], heard);
    }

    /// <summary>
    /// The ratios are read in pairs, numerator then denominator. The highest rate wins and is then
    /// rounded to a whole number, with 60 as the floor: 60, 144 and 90 give 144, while 50 gives 60.
    /// A zero denominator must be skipped, as dividing by it yields no usable rate.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { }, 60)]
    [InlineData(new uint[] { 60, 1 }, 60)]
    [InlineData(new uint[] { 120, 1 }, 120)]
    [InlineData(new uint[] { 60, 1, 144, 1, 90, 1 }, 144)]
    [InlineData(new uint[] { 181, 2 }, 90)] // 90.5, half to even
    [InlineData(new uint[] { 121, 2 }, 60)] // 60.5
    [InlineData(new uint[] { 123, 2 }, 62)] // 61.5
    [InlineData(new uint[] { 50, 1 }, 60)]
    [InlineData(new uint[] { 30, 1 }, 60)]
    [InlineData(new uint[] { 60000, 1001, 120000, 1001 }, 120)] // 119.88
    [InlineData(new uint[] { 75, 0, 0, 0 }, 60)] // a broken report is not a rate
    public void The_frame_rate_is_the_best_refresh_rate_and_never_below_60(uint[] ratios, int expected)
    {
        TestWorld.WithMemoryStore();
        var rates = new List<RefreshRate>();
        for (var i = 0; i < ratios.Length; i += 2)
            rates.Add(new RefreshRate(ratios[i], ratios[i + 1]));
        ScreenModes.Use(World.Current!, rates);
        using var log = Log.Capture();

        Settings.SetMaxAvailableFrameRate();

        Assert.Equal(expected, World.Current!.Time.TargetFrameRate);
        // Single also fails on a second entry, so the rate has to be logged exactly once per call.
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Equal($"[Settings]: Set target frame rate to: {expected}", line.Message);
    }

    [Fact]
    public void The_battery_saver_switches_the_frame_rate_at_once()
    {
        var store = TestWorld.WithMemoryStore();
        ScreenModes.Use(World.Current!, [new RefreshRate(120, 1)]);
        var time = World.Current!.Time;
        var followed = new List<int>();
        // Subscribed before Init, so the list starts with the 120 that Init sets.
        time.TargetFrameRateChanged += followed.Add; // the desktop window follows this
        Settings.Init();
        // Opened after Init, so the empty check below covers only turning the saver on. That sets
        // 30 without the log line that turning it off writes.
        using var log = Log.Capture();

        Settings.BatterySaverMode = true;
        Assert.Equal(30, time.TargetFrameRate);
        Assert.Equal(1, store.GetInt("options_battery_aver", -1));
        Assert.Empty(log.Entries);

        Settings.BatterySaverMode = false;
        Assert.Equal(120, time.TargetFrameRate);
        Assert.Equal(0, store.GetInt("options_battery_aver", -1));
        Assert.True(log.Contains(LogLevel.Info, "[Settings]: Set target frame rate to: 120"));
        Assert.Equal([120, 30, 120], followed);
    }

    [Fact]
    public void Options_persist_across_two_runs_of_the_program()
    {
        // Both runs share this folder and nothing else: each gets its own World and its own store
        // object, so whatever the second run knows must have come from disk.
        using var folder = new TempFolder();

        var firstRun = new World();
        Preferences.Use(firstRun, new FilePreferenceStore(folder.Path));
        Settings.Init();
        Settings.SFX = false;
        Settings.Haptic = false;
        Settings.BatterySaverMode = true;

        var secondRun = new World();
        Preferences.Use(secondRun, new FilePreferenceStore(folder.Path));
        // Nothing carries over in memory: before Init the new run has the class defaults.
        Assert.True(Settings.SFX);
        Assert.False(Settings.BatterySaverMode);

        Settings.Init();

        Assert.False(Settings.SFX);
        // Music was not set in the first run, so it keeps its default while the options that were
        // set come back from the file.
        Assert.True(Settings.Music);
        Assert.False(Settings.Haptic);
        Assert.True(Settings.BatterySaverMode);
        Assert.Equal(30, secondRun.Time.TargetFrameRate);
    }

    /// <summary>
    /// LateInit works on the current world, which is the one just created, so the tween engine is
    /// looked up through that same world.
    /// </summary>
    [Fact]
    public void Late_init_turns_tween_warnings_off_and_makes_room_for_800_tweens()
    {
        var world = new World();

        Settings.LateInit();

        var tweens = Engine.Tweens.TweenEngine.Of(world);
        Assert.False(tweens.Warnings);
        Assert.Equal(800, tweens.TweenCapacity);
    }

    /// <summary>
    /// The host finds these methods by searching the assembly, not by calling them by name, so a
    /// lost or mistimed hook would compile and simply not run. Init has to come before the first
    /// scene and LateInit after it.
    /// </summary>
    [Fact]
    public void The_host_finds_both_start_up_hooks()
    {
        Assembly[] game = [typeof(Settings).Assembly];

        Assert.Contains(typeof(Settings).GetMethod(nameof(Settings.Init)), StartupHooks.Find(StartupTiming.BeforeFirstScene, game));
        Assert.Contains(typeof(Settings).GetMethod(nameof(Settings.LateInit)), StartupHooks.Find(StartupTiming.AfterFirstScene, game));
    }
}
