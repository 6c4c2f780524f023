/*
 * Runs the desktop versions of the Quibkit services against real files in a temporary folder.
 * Start builds the world, attaches the services and an optional overlay, and ends with
 * QuibCore.Setup; a test then works through static facades such as QuibAnalytics. Events are read
 * back from analytics/events.jsonl, remote values are placed under remote, and videos and dialogs
 * land in the recording overlay, where the test plays the user. The answer to a closed video or
 * dialog arrives on a later tick, so tests tick before they look for it.
 */
using System.Text.Json;
using Engine.Logging;
using Engine.Storage;
using Orvanta.Quibkit;
using Orvanta.Quibkit.Desktop;

namespace Game.Tests.Quibkit;

public sealed class DesktopServicesTests : IDisposable
{
    /// <summary>
    /// Records what it is asked to show and draws nothing; a test closes the session or chooses a
    /// button itself.
    /// </summary>
    private sealed class Overlay : IServiceOverlay
    {
        public List<AdVideoSession> Videos { get; } = [];
        public List<ServiceDialog> Dialogs { get; } = [];

        public void ShowVideo(AdVideoSession session) => Videos.Add(session);

        public void ShowDialog(ServiceDialog dialog) => Dialogs.Add(dialog);
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder and
    /// Dispose removes it afterwards. Nothing is created on disk here, which is why Dispose checks
    /// that the folder exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quib-tests-" + Guid.NewGuid().ToString("N"));
    private QuibWorld _quib = null!;
    private DesktopQuibServices _services = null!;

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private void Start(bool withOverlay = false, Overlay? overlay = null)
    {
        // The services take the world as an argument, so the world is made without an
        // implementation and given one afterwards. The overlay too is in place before Setup runs.
        // Two seconds of video let a test watch either too little or enough.
        _quib = new QuibWorld(native: null);
        _services = new DesktopQuibServices(_quib.World, _folder) { RewardedVideoSeconds = 2f };
        _quib.State.Native = _services;
        if (withOverlay || overlay is not null)
            DesktopQuibServices.UseOverlay(_quib.World, overlay ?? new Overlay());
        QuibCore.Setup();
    }

    private string Remote(string relative) => Path.Combine(_folder, "remote", relative);

    private void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Needs a finished Start. The flush waits up to ten seconds for queued lines to reach the
    /// file; without it a read could come too early. Clone detaches each element from its
    /// JsonDocument, and a missing file reads as no events.
    /// </summary>
    private List<JsonElement> EventLines()
    {
        var analytics = (DesktopAnalytics)_quib.State.Analytics!;
        Assert.True(analytics.Writer.Flush(TimeSpan.FromSeconds(10)));
        var path = Path.Combine(_folder, "analytics", "events.jsonl");
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : [];
    }

    [Fact]
    public void The_shipped_asset_includes_the_services()
    {
        var asset = QuibIncludedServicesAsset.Load();
        Assert.NotNull(asset);
        Assert.True(asset.analytics && asset.rvs && asset.interstitials && asset.privacySettings && asset.rateUs);
    }

    [Fact]
    public void Each_event_is_one_json_line_in_the_data_folder()
    {
        Start();
        // A second of slack on both sides keeps clock rounding from failing the time check.
        var before = DateTime.UtcNow.AddSeconds(-1);

        QuibAnalytics.LogEvent("zeroPower", null, false, false);
        QuibGameProgression.ProgressionEvents.MissionStarted(3, new Dictionary<string, object> { ["areaName"] = "Docks" });
        QuibAnalytics.LogEvent("currencyTransaction", new Dictionary<string, object> { ["amount"] = 100, ["balance"] = 350, ["source"] = "match_finish" }, false, false);

        var lines = EventLines();
        Assert.Equal(["zeroPower", "missionStarted", "currencyTransaction"], lines.Select(l => l.GetProperty("name").GetString()));
        Assert.All(lines, l => Assert.Equal(4, l.GetProperty("targets").GetInt32()));
        Assert.All(lines, l => Assert.InRange(l.GetProperty("time").GetDateTime().ToUniversalTime(), before, DateTime.UtcNow.AddSeconds(1)));
        // Null parameters are written as an empty object, so the property is there even for an
        // event without any.
        Assert.Equal("{}", lines[0].GetProperty("parameters").GetRawText());
        Assert.Equal("Docks", lines[1].GetProperty("parameters").GetProperty("areaName").GetString());
        Assert.Equal(350, lines[2].GetProperty("parameters").GetProperty("balance").GetInt32());
        // The mission started stays with the events after it.
        Assert.Equal(3, lines[2].GetProperty("mission").GetProperty("missionID").GetInt32());
        // The first event came before any mission, so its line has no mission property at all.
        Assert.False(lines[0].TryGetProperty("mission", out _));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_once_and_the_game_goes_on()
    {
        // A folder where the file should be: every append fails.
        Directory.CreateDirectory(Path.Combine(_folder, "analytics", "events.jsonl"));
        Start();
        using var log = Log.Capture();

        for (var i = 0; i < 5; i++)
            QuibAnalytics.LogEvent("zeroPower", null, false, false);
        var analytics = (DesktopAnalytics)_quib.State.Analytics!;
        // Flush succeeds although no append did: it waits for the queue to be worked off, not for
        // lines on disk. The tick then gives the failure a frame to be logged in, and five failed
        // events must yield one line.
        Assert.True(analytics.Writer.Flush(TimeSpan.FromSeconds(10)));
        _quib.Tick();

        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("QuibAnalytics: events cannot be written", StringComparison.Ordinal)));
    }

    [Fact]
    public void Remote_values_and_files_come_from_the_remote_folder_and_are_reported_ready()
    {
        const string values = """{"cooldownSeconds":"120","multiplier":1.5,"fileConfig_TopUp":{"TopUpConfig":"TopUp/TopUpConfig.csv"}}""";
        Write(Remote("values.json"), values);
        // TimedRv has no entry in values.json. Its key, fileConfig_TimedRv, comes from the folder,
        // and the name TimedRvConfig from the file without its extension.
        Write(Remote("files/TimedRv/TimedRvConfig.csv"), "name,isEnabled\nTimedChest,false\n");
        var ready = new List<string>();
        // Built step by step instead of through Start, so that the subscriber is there before
        // Setup and the empty list shows that Setup itself reports nothing; the report comes with
        // the first tick.
        _quib = new QuibWorld(native: null);
        QuibAnalytics.OnRemoteConfigReadyEvent += ready.Add;
        _services = new DesktopQuibServices(_quib.World, _folder);
        _quib.State.Native = _services;

        QuibCore.Setup();
        Assert.Empty(ready);
        _quib.Tick();

        Assert.Equal([values], ready);
        Assert.Equal("120", QuibAnalytics.GetStringValue("cooldownSeconds"));
        Assert.Equal("1.5", QuibAnalytics.GetStringValue("multiplier"));
        Assert.Equal("", QuibAnalytics.GetStringValue("missing"));
        var topUp = JsonSerializer.Deserialize<Dictionary<string, string>>(QuibAnalytics.GetStringValue("fileConfig_TopUp"))!;
        // The relative path given in values.json comes back as a full path under remote/files,
        // ready to be opened.
        Assert.Equal(Remote("files/TopUp/TopUpConfig.csv"), topUp["TopUpConfig"]);
        var timed = JsonSerializer.Deserialize<Dictionary<string, string>>(QuibAnalytics.GetStringValue("fileConfig_TimedRv"))!;
        Assert.True(File.Exists(timed["TimedRvConfig"]));
    }

    /// <summary>
    /// A null row writes no file, which is an ordinary state and gives an info line; broken JSON
    /// and an array in place of an object are errors. In all three cases readers get empty strings
    /// and no ready report is sent.
    /// </summary>
    [Theory]
    [InlineData(null, LogLevel.Info, "QuibAnalytics: no remote values in")]
    [InlineData("{\"cooldownSeconds\":", LogLevel.Error, "cannot be read")]
    [InlineData("[1, 2]", LogLevel.Error, "cannot be read")]
    public void Missing_or_corrupt_remote_values_give_a_line_and_empty_answers(string? values, LogLevel level, string line)
    {
        if (values is not null)
            Write(Remote("values.json"), values);
        using var log = Log.Capture();
        var ready = new List<string>();

        Start();
        QuibAnalytics.OnRemoteConfigReadyEvent += ready.Add;
        _quib.Tick(3);

        Assert.True(log.Contains(level, line));
        Assert.Equal("", QuibAnalytics.GetStringValue("cooldownSeconds"));
        Assert.Equal("", QuibAnalytics.GetStringValue("fileConfig_TopUp"));
        Assert.Empty(ready);
    }

    [Fact]
    public void A_remote_file_path_that_no_file_can_have_is_logged_and_reads_as_none()
    {
        Write(Remote("values.json"), """{"fileConfig_TopUp":{"TopUpConfig":"TopUp/Top\u0000Up.csv"},"cooldownSeconds":"120"}""");
        using var log = Log.Capture();
        Start();

        Assert.Equal("", QuibAnalytics.GetStringValue("fileConfig_TopUp"));
        Assert.Equal("120", QuibAnalytics.GetStringValue("cooldownSeconds"));
        Assert.True(log.Contains(LogLevel.Error, "fileConfig_TopUp"));
    }

    [Fact]
    public void Headless_no_video_is_ready_and_show_answers_false_at_once()
    {
        Start();
        var answers = new List<bool>();

        Assert.False(QuibRewardedAds.IsReady("Reward"));
        Assert.False(QuibRewardedAds.Show("Reward", answers.Add));

        Assert.Equal([false], answers);
        // With no overlay there is no video to close, so a frozen game would have nothing to
        // release it.
        Assert.Equal(1f, _quib.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(3.0, true)]
    [InlineData(1.0, false)]
    public void A_rewarded_video_freezes_the_game_and_pays_only_after_its_countdown(double watched, bool rewarded)
    {
        var overlay = new Overlay();
        Start(overlay: overlay);
        var time = _quib.World.Time;
        time.TimeScale = 0.4f; // bullet time
        var answers = new List<bool>();

        Assert.True(QuibRewardedAds.IsReady("Reward"));
        Assert.True(QuibRewardedAds.Show("Reward", answers.Add));
        var session = Assert.Single(overlay.Videos);
        Assert.False(QuibRewardedAds.IsReady("Reward"));

        // The countdown must run on unscaled time, since the time scale is 0 meanwhile. Watching 3
        // seconds outlasts the two-second video, 1 second does not.
        for (var t = 0.0; t < watched; t += 0.1)
            _quib.World.Tick(0.1);
        Assert.Equal(0f, time.TimeScale);
        Assert.Equal(rewarded, session.CountdownFinished);

        session.Close();
        Assert.Equal(0.4f, time.TimeScale);
        // Closing restores the scale of 0.4 at once, but the answer waits for the next tick.
        Assert.Empty(answers);
        _quib.Tick();

        Assert.Equal([rewarded], answers);
        Assert.True(QuibRewardedAds.IsReady("Reward"));
    }

    [Fact]
    public void A_scale_the_game_sets_during_the_video_waits_for_its_end()
    {
        var overlay = new Overlay();
        Start(overlay: overlay);
        var time = _quib.World.Time;
        time.TimeScale = 0.4f;
        var frames = 0;
        // Bullet time ends while the video shows: a real-time tween puts the scale back to 1.
        _quib.World.AddPhaseHandler(Engine.Core.FramePhase.Tweens, () =>
        {
            if (++frames == 2)
                time.TimeScale = 1f;
        });
        QuibRewardedAds.Show("Reward", _ => { });
        var before = time.TimeAsDouble;

        _quib.Tick(5);
        Assert.Equal(before, time.TimeAsDouble);
        Assert.Equal(0f, time.TimeScale);

        overlay.Videos[0].Close();
        // The 1 set in the second frame was held back while the video showed and takes effect now;
        // going back to 0.4 would undo the game's own change.
        Assert.Equal(1f, time.TimeScale);
    }

    [Fact]
    public void Declining_in_the_privacy_dialog_stops_the_events_and_is_remembered()
    {
        var overlay = new Overlay();
        Start(overlay: overlay);
        var closed = 0;
        QuibAnalytics.LogEvent("before", null, false, false);

        Assert.True(QuibPrivacySettings.ShouldShowPrivacySettings());
        QuibPrivacySettings.ShowPrivacySettings(() => closed++);
        var dialog = Assert.Single(overlay.Dialogs);
        // Button 1 is the refusal. The close callback waits for the next tick.
        dialog.Choose(1);
        Assert.Equal(0, closed);
        _quib.Tick();
        QuibAnalytics.LogEvent("after", null, false, false);

        Assert.Equal(1, closed);
        Assert.Equal(["before"], EventLines().Select(l => l.GetProperty("name").GetString()));
        // A second services object on the same folder plays the next launch and must find the
        // refusal already saved.
        Assert.False(new DesktopQuibServices(_quib.World, _folder).AnalyticsAllowed);
    }

    [Fact]
    public void The_review_prompt_is_a_dialog()
    {
        var overlay = new Overlay();
        Start(overlay: overlay);
        // Offline the prompt would be withheld, so the connection is set explicitly.
        _quib.Online = true;

        QuibRateUs.Popup();

        var dialog = Assert.Single(overlay.Dialogs);
        Assert.Equal(2, dialog.Buttons.Count);
        Assert.Equal("rateUsPopup", Assert.Single(EventLines()).GetProperty("name").GetString());
    }
}
