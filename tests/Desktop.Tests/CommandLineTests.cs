/*
 * Runs CommandLine.Parse on argument lists it must take and lists it must refuse, and checks that
 * exactly one of its two results is filled: options with a null error, or null options with an
 * error that is not blank.
 */
namespace Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// A row that leaves out the last value expects NoServices to be false.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null)]
    [InlineData(new[] { "--smoke", "3", "--screenshot", "out/shot.png" }, 3.0, "out/shot.png")]
    [InlineData(new[] { "--smoke=0.5", "--data-dir", "/tmp/v" }, 0.5, null)]
    [InlineData(new[] { "--no-services", "--smoke", "1" }, 1.0, null, true)]
    public void Good_arguments_are_taken(string[] args, double? smoke, string? screenshot, bool noServices = false)
    {
        var options = CommandLine.Parse(args, out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal(smoke, options!.SmokeSeconds);
        Assert.Equal(screenshot, options.ScreenshotPath);
        Assert.Equal(noServices, options.NoServices);
    }

    /// <summary>
    /// Among the refusals, a following option is not swallowed as a value: "--data-dir --smoke 2"
    /// fails.
    /// </summary>
    [Theory]
    [InlineData("--smoke")]
    [InlineData("--smoke", "0")]
    [InlineData("--smoke", "-1")]
    [InlineData("--smoke", "NaN")]
    [InlineData("--smoke", "1e308")]
    [InlineData("--smoke", "2", "--screenshot", "shot.bmp")]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "--smoke", "2")]
    [InlineData("--fullscreen")]
    [InlineData("--no-services=yes")]
    public void Bad_arguments_are_refused_with_a_reason(params string[] args)
    {
        var options = CommandLine.Parse(args, out var error);

        Assert.Null(options);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
