using System.ComponentModel;
using System.Diagnostics;
using Engine.Logging;

namespace Engine.Platform;

/// <summary>
/// Opens web addresses with the desktop's own opener: xdg-open on Linux, open on macOS, the URL protocol handler on
/// Windows. The address is one entry of the argument list and no shell is involved, so nothing in it is ever run.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var start = CreateStartInfo(url, CurrentOs());
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"Could not open {url.AbsoluteUri}: {start.FileName} could not be started ({e.Message}).");
        }
    }

    internal enum Os
    {
        Linux,
        MacOs,
        Windows,
    }

    internal static Os CurrentOs() =>
        OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOs : Os.Linux;

    internal static ProcessStartInfo CreateStartInfo(Uri url, Os os)
    {
        var start = new ProcessStartInfo
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        switch (os)
        {
            case Os.Windows:
                // Not "cmd /c start": cmd would read & and | in the address as commands.
                start.FileName = "rundll32.exe";
                start.ArgumentList.Add("url.dll,FileProtocolHandler");
                break;
            case Os.MacOs:
                start.FileName = "open";
                break;
            default:
                start.FileName = "xdg-open";
                break;
        }

        start.ArgumentList.Add(url.AbsoluteUri);
        return start;
    }
}
