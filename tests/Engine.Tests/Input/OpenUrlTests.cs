using Engine.Core;
using Engine.Logging;
using Engine.Platform;

namespace Engine.Tests.Input;

public class OpenUrlTests
{
    private sealed class FakeOpener : IUrlOpener
    {
        public List<Uri> Opened { get; } = [];

        public Exception? Failure { get; set; }

        public void Open(Uri url)
        {
            if (Failure is not null)
                throw Failure;
            Opened.Add(url);
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:x")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("/etc/passwd")]
    [InlineData("privacy/index.html")]
    [InlineData("example.com/a")]
    [InlineData("ftp://example.com/a")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("data:text/html,<b>x</b>")]
    [InlineData("\\\\server\\share")]
    [InlineData("https://example.com/a\nb")]
    [InlineData("https://exa\tmple.com/")]
    [InlineData("https://example.com/\u0000")]
    [InlineData("https://example.com@evil.example/")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("https://exa\u202Emple.com/")]
    [InlineData("https://example.com/\u200Bx")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void Anything_but_an_absolute_http_or_https_address_is_refused_and_logged(string? url)
    {
        var world = new World();
        var opener = new FakeOpener();
        Application.SetUrlOpener(world, opener);
        using var log = Log.Capture();

        Assert.False(Application.OpenUrl(world, url));

        Assert.Empty(opener.Opened);
        Assert.True(log.Contains(LogLevel.Warning, "Not opening"));
        // The log line never carries the raw control characters.
        Assert.DoesNotContain(log.Entries, e => e.Message.Any(char.IsControl));
    }

    [Theory]
    [InlineData("https://example.com/a?b=c", "https://example.com/a?b=c")]
    [InlineData("HTTP://Example.com/tous/", "http://example.com/tous/")]
    [InlineData("https://example.com/a b?q=1&r=2;x|y", "https://example.com/a%20b?q=1&r=2;x%7Cy")]
    public void A_web_address_reaches_the_worlds_opener(string url, string opened)
    {
        var world = new World();
        var opener = new FakeOpener();
        Application.SetUrlOpener(world, opener);

        Assert.True(Application.OpenUrl(world, url));

        Assert.Equal(opened, Assert.Single(opener.Opened).AbsoluteUri);
    }

    [Fact]
    public void An_address_longer_than_the_limit_is_refused()
    {
        var world = new World();
        var opener = new FakeOpener();
        Application.SetUrlOpener(world, opener);
        const string start = "https://example.com/";
        using var log = Log.Capture();

        Assert.True(Application.OpenUrl(world, start + new string('a', Application.MaxUrlLength - start.Length)));
        Assert.False(Application.OpenUrl(world, start + new string('a', Application.MaxUrlLength - start.Length + 1)));

        Assert.Single(opener.Opened);
        Assert.True(log.Contains(LogLevel.Warning, "too long"));
    }

    [Fact]
    public void Without_an_opener_or_with_a_failing_one_the_address_is_logged_and_the_game_goes_on()
    {
        var world = new World();
        using var log = Log.Capture();

        Assert.False(Application.OpenUrl(world, "https://example.com/"));
        Assert.True(log.Contains(LogLevel.Warning, "no way to open web addresses"));

        Application.SetUrlOpener(world, new FakeOpener { Failure = new IOException("no browser") });
        Assert.False(Application.OpenUrl(world, "https://example.com/"));
        Assert.True(log.Contains(LogLevel.Error, "no browser"));
    }

    [Theory]
    [InlineData("Linux", "xdg-open", new string[0])]
    [InlineData("MacOs", "open", new string[0])]
    [InlineData("Windows", "rundll32.exe", new[] { "url.dll,FileProtocolHandler" })]
    public void The_system_opener_passes_the_address_as_one_argument_without_a_shell(string os, string program, string[] before)
    {
        Assert.True(Application.TryCheckUrl("https://example.com/a?b=c", out var uri, out _));

        var start = SystemUrlOpener.CreateStartInfo(uri, Enum.Parse<SystemUrlOpener.Os>(os));

        Assert.False(start.UseShellExecute);
        Assert.Equal(program, start.FileName);
        Assert.Equal("", start.Arguments);
        Assert.Equal([.. before, "https://example.com/a?b=c"], start.ArgumentList);
    }
}
