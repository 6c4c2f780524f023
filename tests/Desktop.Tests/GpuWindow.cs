using Engine.Core;
using Engine.Desktop;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>A test that needs a window: skipped, saying why, where no display can be opened.</summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    // Asked once a process, and again after a moment when refused: discovery makes these attributes side by side,
    // and a virtual screen that is busy starting must not skip one test of a run.
    private static readonly Lazy<string?> WhyNot = new(static () =>
    {
        var reason = DisplayProbe.WhyNoDisplay();
        for (var attempt = 0; reason is not null && attempt < 3; attempt++)
        {
            Thread.Sleep(250);
            reason = DisplayProbe.WhyNoDisplay();
        }

        return reason;
    });

    public NeedsDisplayFactAttribute()
    {
        if (WhyNot.Value is { } reason)
            Skip = $"No display for the GPU: {reason}.";
    }
}

/// <summary>
/// A hidden Raylib window for one test, with the render backend made on first use. Disposing frees the backend
/// while the GL context is still there, then closes the window. Tests that use it are in the "Raylib window"
/// collection: there is one GL context a process.
/// </summary>
internal sealed class GpuWindow : IDisposable
{
    private RaylibRenderBackend? _backend;

    private GpuWindow()
    {
    }

    public static GpuWindow Open(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
            Assert.Fail("no window with OpenGL 3.3 could be opened");
        }

        return new GpuWindow();
    }

    public RaylibRenderBackend Backend => _backend ??= new RaylibRenderBackend();

    /// <summary>A new world that draws with <see cref="Backend"/>.</summary>
    public World DrawingWorld()
    {
        var world = new World();
        RenderSystem.Of(world).Backend = Backend;
        return world;
    }

    /// <summary>One window frame: a world tick between BeginDrawing and EndDrawing, as the game loop runs it.</summary>
    public static void Frame(World world)
    {
        Raylib.BeginDrawing();
        world.Tick(1.0 / 60.0);
        Raylib.EndDrawing();
    }

    /// <summary>One window frame, read back before it is shown: RGBA rows from the top of the window.</summary>
    public static byte[] ScreenFrame(World world, int width, int height)
    {
        Raylib.BeginDrawing();
        try
        {
            world.Tick(1.0 / 60.0);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                Assert.True(image.Width == width && image.Height == height && image.Format == PixelFormat.UncompressedR8G8B8A8, $"screen read back as {image.Width} x {image.Height} {image.Format}");
                var rgba = new byte[width * height * 4];
                for (var y = 0; y < height; y++)
                {
                    for (var x = 0; x < width; x++)
                    {
                        var colour = Raylib.GetImageColor(image, x, y);
                        var k = (y * width + x) * 4;
                        (rgba[k], rgba[k + 1], rgba[k + 2], rgba[k + 3]) = (colour.R, colour.G, colour.B, colour.A);
                    }
                }

                return rgba;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    public void Dispose()
    {
        try
        {
            _backend?.Dispose();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
