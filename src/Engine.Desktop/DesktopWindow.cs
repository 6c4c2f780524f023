using Engine.Audio;
using Engine.Core;
using Engine.Desktop.Audio;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

public sealed record DesktopWindowOptions
{
    /// <summary>Portrait 9:16 by default, as the game is laid out.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Vellox";

    public bool VSync { get; init; } = true;

    /// <summary>Four-sample antialiasing, when the driver offers it.</summary>
    public bool Antialiasing { get; init; } = true;
}

/// <summary>
/// The desktop window and its frame loop. Each frame: BeginDrawing, one world tick (whose render phase
/// draws through <see cref="Renderer"/>), requested screenshots, then EndDrawing, which presents the frame
/// and polls the input that the next tick reads.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private const int MinimumWidth = 180;
    private const int MinimumHeight = 320;

    private readonly List<(string Path, Action<bool>? Done)> _screenshots = [];
    private bool _closeRequested;
    private bool _disposed;

    /// <summary>Opens the window; throws when no window can be opened (no display, no OpenGL 3.3).</summary>
    public DesktopWindow(DesktopWindowOptions? options = null)
    {
        options ??= new DesktopWindowOptions();
        if (options.Width <= 0 || options.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), $"Window size {options.Width} x {options.Height} must be positive.");

        if (DisplayProbe.WhyNoDisplay() is { } reason)
            throw new InvalidOperationException($"Cannot open the game window: {reason}.");

        // Raylib's info lines would drown ours; its warnings and errors still reach the console.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (options.Antialiasing)
            flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("Could not open the game window (is there a display with OpenGL 3.3?).");

        try
        {
            // Escape is the game's back key, not a way out.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
            Renderer = new RaylibRenderBackend { Antialiasing = options.Antialiasing ? OffscreenAntialiasing.Multisample : OffscreenAntialiasing.None };
            // Without a sound card this stays silent and says so once; the game runs all the same.
            Audio = new RaylibAudioDevice();
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }

        Log.Info($"Window {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, graphics API {Rlgl.GetVersion()}.");
    }

    public RaylibRenderBackend Renderer { get; }

    public RaylibAudioDevice Audio { get; }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>The refresh rate of the monitor the window is on, in whole hertz; 0 when the system does not say.</summary>
    public int MonitorRefreshRate => Math.Max(0, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));

    /// <summary>Frames presented by <see cref="Run"/> so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// Saves a PNG of the window at the end of the current frame (the next one when asked between frames),
    /// after everything is drawn and before it is presented. <paramref name="done"/> hears whether the file was written.
    /// </summary>
    public void RequestScreenshot(string path, Action<bool>? done = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _screenshots.Add((path, done));
    }

    /// <summary>Ends <see cref="Run"/> after the current frame.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>
    /// Runs frames until the window is closed, <see cref="RequestClose"/> is called, or
    /// <paramref name="stopAfterFrame"/> (asked once the frame is drawn, before it is presented) says so.
    /// The world's frames are drawn by this window while it runs; its target frame rate is followed.
    /// </summary>
    public void Run(World world, Func<bool>? stopAfterFrame = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var vision = Vision.GpuVisionRenderer.Attach(world);
        using var platform = Input.DesktopPlatform.Attach(world);
        var rendering = RenderSystem.Of(world);
        var previousBackend = rendering.Backend;
        rendering.Backend = Renderer;
        using var ui = UI.RaylibUiPass.Attach(world, Renderer);
        var audio = AudioSystem.Of(world);
        var previousDevice = audio.Device;
        audio.Device = Audio;
        ApplyTargetFrameRate(world.Time.TargetFrameRate);
        world.Time.TargetFrameRateChanged += ApplyTargetFrameRate;
        _closeRequested = false;
        try
        {
            while (!_closeRequested && !Raylib.WindowShouldClose())
            {
                var seconds = Raylib.GetFrameTime();
                Raylib.BeginDrawing();
                world.Tick(seconds);
                if (stopAfterFrame?.Invoke() == true)
                    _closeRequested = true;
                SaveScreenshots();
                Raylib.EndDrawing();
                FrameCount++;
            }
        }
        finally
        {
            world.Time.TargetFrameRateChanged -= ApplyTargetFrameRate;
            rendering.Backend = previousBackend;
            audio.Device = previousDevice;
        }
    }

    private static void ApplyTargetFrameRate(int framesPerSecond) => Raylib.SetTargetFPS(Math.Max(framesPerSecond, 0));

    private void SaveScreenshots()
    {
        for (var i = 0; i < _screenshots.Count; i++)
        {
            var (path, done) = _screenshots[i];
            var saved = SaveScreenshot(path);
            if (done is not null)
                Log.Guarded(() => done(saved), "Screenshot callback failed");
        }

        _screenshots.Clear();
    }

    /// <summary>
    /// Reads the back buffer before it is presented. Raylib's TakeScreenshot is not used: it keeps only the
    /// file name and writes into the working folder.
    /// </summary>
    private static bool SaveScreenshot(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // An old file left in place must not pass for this frame.
            File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot {path}: cannot prepare the file ({e.Message}).");
            return false;
        }

        // Flush what raylib still holds in its batch, so the read sees the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool written;
        try
        {
            written = Raylib.ExportImage(image, full) && File.Exists(full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        if (written)
            Log.Info($"Screenshot saved: {full} ({image.Width} x {image.Height}).");
        else
            Log.Error($"Screenshot {full} could not be written.");
        return written;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Audio.Dispose();
        // GPU resources go while the context still exists.
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
