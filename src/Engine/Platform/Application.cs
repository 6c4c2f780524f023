using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.Logging;

namespace Engine.Platform;

/// <summary>Opens a web address in the player's browser; the host supplies it (see <see cref="SystemUrlOpener"/>).</summary>
public interface IUrlOpener
{
    /// <summary>Gets an absolute http or https address that <see cref="Application.OpenUrl(string)"/> has already checked.</summary>
    void Open(Uri url);
}

/// <summary>What the game asks of the platform it runs on.</summary>
public static class Application
{
    /// <summary>The longest address <see cref="OpenUrl(string)"/> hands on; real links are far shorter.</summary>
    public const int MaxUrlLength = 2048;

    /// <summary>
    /// The opener for worlds that have none of their own; the desktop host sets it. Null headless, so that a test never
    /// starts a browser.
    /// </summary>
    public static IUrlOpener? DefaultUrlOpener { get; set; }

    /// <summary>Gives one world its own opener (null to fall back on <see cref="DefaultUrlOpener"/>): tests use a fake.</summary>
    public static void SetUrlOpener(World world, IUrlOpener? opener)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (opener is null)
            world.Services.Remove<IUrlOpener>();
        else
            world.Services.Set(opener);
    }

    /// <summary>Opens <paramref name="url"/> through the opener of <see cref="World.Current"/>.</summary>
    public static bool OpenUrl(string? url) => OpenUrl(World.Current, url);

    /// <summary>
    /// Opens an absolute http or https address in the browser. Anything else (another scheme, a relative address,
    /// a user name before the host, control characters, an overlong address) is refused and logged, as is having no
    /// opener. True when the address was handed on.
    /// </summary>
    public static bool OpenUrl(World? world, string? url)
    {
        if (!TryCheckUrl(url, out var uri, out var reason))
        {
            Log.Warning($"Not opening {Describe(url)}: {reason}.");
            return false;
        }

        var opener = world is not null && world.Services.TryGet(out IUrlOpener own) ? own : DefaultUrlOpener;
        if (opener is null)
        {
            Log.Warning($"Not opening {uri.AbsoluteUri}: this platform has no way to open web addresses.");
            return false;
        }

        try
        {
            opener.Open(uri);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Opening {uri.AbsoluteUri} failed");
            return false;
        }
    }

    /// <summary>
    /// Whether an address may be opened: absolute, http or https, with a host and no user name, no control or invisible
    /// characters, at most <see cref="MaxUrlLength"/> characters.
    /// </summary>
    public static bool TryCheckUrl(string? url, [NotNullWhen(true)] out Uri? uri, [NotNullWhen(false)] out string? reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "the address is empty";
            return false;
        }

        if (url.Length > MaxUrlLength)
        {
            reason = $"the address is too long ({url.Length} characters, at most {MaxUrlLength})";
            return false;
        }

        foreach (var c in url)
        {
            // Uri quietly drops some of these (tabs, line breaks, invisible format marks), so the address opened
            // would not be the one shown; an address carrying them was not written by us.
            if (IsHidden(c))
            {
                reason = "the address holds control or invisible characters";
                return false;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || parsed.IsFile || parsed.IsUnc)
        {
            reason = "it is not an absolute web address";
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https addresses are opened, not {parsed.Scheme}";
            return false;
        }

        if (parsed.Host.Length == 0)
        {
            reason = "the address names no host";
            return false;
        }

        // "https://trusted.example@elsewhere.example/" goes to elsewhere.example; our links never carry a user.
        if (parsed.UserInfo.Length > 0)
        {
            reason = "the address carries a user name before its host";
            return false;
        }

        uri = parsed;
        reason = null;
        return true;
    }

    // A refused address goes into the log as text, never as something a log viewer might act on.
    private static string Describe(string? url)
    {
        if (url is null)
            return "a null address";
        var shown = url.Length > 200 ? url[..200] + "…" : url;
        var clean = string.Create(shown.Length, shown, static (span, s) =>
        {
            for (var i = 0; i < s.Length; i++)
                span[i] = IsHidden(s[i]) ? '?' : s[i];
        });
        return $"\"{clean}\"";
    }

    private static bool IsHidden(char c) =>
        char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format;
}
