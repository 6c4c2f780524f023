/*
 * Starts the game in a desktop window and turns how it ended into an exit code. Main parses the
 * options, opens the logs and guards Run, which builds the world, puts its stores and services in
 * place, loads the first scene between the two rounds of start-up hooks and drives the window. A
 * smoke run goes through Smoke instead of the plain loop, which stops by itself and judges the
 * result. The log sinks outlive the world and window, so failures on the way down are still
 * recorded.
 */
using System.Diagnostics;
using System.Reflection;
using Engine.Core;
using Engine.Desktop;
using Engine.Logging;
using Engine.Storage;
using Vellox;

namespace Desktop;

internal static class Program
{
    private const int ExitOk = 0;
    private const int ExitFailed = 1;
    private const int ExitUsage = 2;

    private const string PilotVariable = "VELLOX_TEST_MATCH";

    private static int Main(string[] args)
    {
        // Comes before any log sink exists, so a usage error or help request ends without touching
        // the data folder or opening a window.
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        var console = new ConsoleLogSink();
        // Added before the file log, so a failure to open that file has somewhere to be reported.
        Log.AddSink(console);
        // Covers exceptions on other threads, which the try block below cannot catch.
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
            Log.Error($"Unhandled exception{(e.IsTerminating ? ", the game stops" : "")}: {e.ExceptionObject}");
        TaskScheduler.UnobservedTaskException += static (_, e) =>
        {
            Log.Exception(e.Exception, "Unobserved task exception");
            // Marks the exception as handled once it has been logged.
            e.SetObserved();
        };

        var dataFolder = DataFolder.Resolve(args);
        var fileLog = OpenFileLog(dataFolder);
        try
        {
            Log.Info($"Vellox {typeof(Program).Assembly.GetName().Version} starting; data folder {dataFolder}.");
            return Run(options, dataFolder);
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game stopped");
            return ExitFailed;
        }
        finally
        {
            if (fileLog is not null)
            {
                // Removed before it is disposed, so no later message is written to a closed file.
                Log.RemoveSink(fileLog);
                fileLog.Dispose();
            }

            Log.RemoveSink(console);
        }
    }

    /// <summary>
    /// Returns null when the folder or file cannot be had, and the game goes on with the console
    /// log. Otherwise the sink is already added, and the caller must remove and dispose it.
    /// </summary>
    private static FileLogSink? OpenFileLog(string dataFolder)
    {
        if (!DataFolder.EnsureExists(dataFolder))
            return null;
        var path = Path.Combine(dataFolder, "logs", "vellox.log");
        try
        {
            var sink = new FileLogSink(path);
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Log file {path} cannot be opened ({e.Message}); logging to the console only.");
            return null;
        }
    }

    private static int Run(CommandLine options, string dataFolder)
    {
        var world = new World();
        using var window = new DesktopWindow(new DesktopWindowOptions());

        // The start-up hooks read the player's options, so the stores are in place before them.
        DataFolder.Use(world, dataFolder);
        Preferences.Use(world, new FilePreferenceStore(dataFolder));
        // A rate of zero or less means there is none to offer, and the screen modes are left
        // alone. A 60 Hz monitor is passed as 60 over 1.
        if (window.MonitorRefreshRate > 0)
            ScreenModes.Use(world, [new RefreshRate((uint)window.MonitorRefreshRate, 1)]);

        // Set before the start-up hooks run, so that they already find the choice made.
        Orvanta.Quibkit.QuibCore.UseEmptyServices = options.NoServices;
        Orvanta.Quibkit.Desktop.ServiceOverlayCanvas.Install(world);
        Assembly[] game = [typeof(ScreenModes).Assembly];
        StartupHooks.Run(StartupTiming.BeforeFirstScene, game);
        if (TestScene.IsRequested)
        {
            world.RegisterScene(TestScene.Name, TestScene.Build);
            world.LoadScene(TestScene.Name);
        }
        else
        {
            GameScene.Register(world, static game =>
            {
                game.GameManager.SceneObject.AddComponent<MatchLoop>().Game = game;
                // VELLOX_TEST_MATCH=pilot lets the game play itself, for looking at shots, bullet time and falls.
                if (Environment.GetEnvironmentVariable(PilotVariable) == "pilot")
                    game.AddPilot(1);
            });
            world.LoadScene(GameScene.SceneName);
        }

        StartupHooks.Run(StartupTiming.AfterFirstScene, game);

        // Without a smoke time the window runs until it is closed, and that counts as success.
        if (options.SmokeSeconds is not { } seconds)
        {
            window.Run(world);
            Log.Info("Window closed.");
            return ExitOk;
        }

        return Smoke(world, window, seconds, options.ScreenshotPath);
    }

    /// <summary>Runs a stretch of game time on the real window, for CI; optionally keeps the last frame as a PNG.</summary>
    private static int Smoke(World world, DesktopWindow window, double seconds, string? screenshotPath)
    {
        using var log = Log.Capture();
        var clock = Stopwatch.StartNew();
        // A game that cannot keep up is a failure too, not a CI run that never ends.
        var wallLimit = TimeSpan.FromSeconds(seconds * 10 + 30);
        // Starts true when no picture was asked for, so the last line can test it either way;
        // otherwise it waits for the window's answer.
        var screenshotSaved = screenshotPath is null;
        // Assumed until the callback reaches the target time, because a window closed by hand ends
        // the loop without telling the callback.
        var closedEarly = true;
        var tooSlow = false;
        // Unscaled time, so a paused game cannot keep a CI run waiting.
        window.Run(world, () =>
        {
            // Returning true ends the loop. The limit is tested first, so a run that crawls still
            // stops: 10 s of game time may take 130 s of real time.
            if (clock.Elapsed > wallLimit)
            {
                tooSlow = true;
                return true;
            }

            if (world.Time.UnscaledTimeAsDouble < seconds)
                return false;
            closedEarly = false;
            // Asked for in the same call that ends the loop, so the picture shows the last frame;
            // the answer is read after Run returns.
            if (screenshotPath is not null)
                window.RequestScreenshot(screenshotPath, saved => screenshotSaved = saved);
            return true;
        });

        Log.Info($"Smoke run: {world.Time.UnscaledTimeAsDouble:0.00} s of game time in {window.FrameCount} frames, {clock.Elapsed.TotalSeconds:0.00} s of real time; {window.Renderer.DrawCount} draws in the last frame.");
        // Tested before closedEarly, which is still true in this case and would blame a closed
        // window.
        if (tooSlow)
        {
            Log.Error($"Smoke run: gave up after {wallLimit.TotalSeconds:0} s of real time.");
            return ExitFailed;
        }

        if (closedEarly)
        {
            Log.Error("Smoke run: the window was closed before the time was up.");
            return ExitFailed;
        }

        // The frame loop logs and carries on past a failing component; a smoke run must not.
        var errors = log.Entries.Count(e => e.Level == LogLevel.Error);
        if (errors > 0)
        {
            Log.Error($"Smoke run: {errors} error(s) were logged.");
            return ExitFailed;
        }

        return screenshotSaved ? ExitOk : ExitFailed;
    }
}
