using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Raylib's window creation crashes the process (a segmentation fault, nothing to catch) when GLFW finds
/// no display, so on Linux the X display is tried first and its absence reported as an ordinary error.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "DISPLAY is not set (run under a desktop session or xvfb-run)";
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0)
                return $"the X display '{name}' cannot be opened";
            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"libX11 is not installed ({e.Message})";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
