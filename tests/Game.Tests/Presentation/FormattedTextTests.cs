/*
 * Checks that FormattedText fills its format with the given arguments and writes the result over
 * the whole content of a text element. The tests cover ordinary composite formats, the current
 * culture's number style, and failures, which must be logged and leave the old text in place.
 */
using System.Globalization;
using Engine.Logging;
using Vellox.Brantle.Helpers;
using static Game.Tests.Presentation.PresentationKit;

namespace Game.Tests.Presentation;

public class FormattedTextTests
{
    /// <summary>
    /// A null format stands for the default one, which shows just the first argument. In the
    /// alignment row, 42 is padded to four places on the left and to three on the right, giving "
    /// 42" and "42 ".
    /// </summary>
    public static TheoryData<string?, object[], string> Cases => new()
    {
        { "{0}/{1}", [3, 5], "3/5" },
        { null, [3, 5], "3" },
        { "{0} left: {1:D2}", ["Time", 7], "Time left: 07" },
        { "{1:D2}", [0, 123], "123" },
        { "[{0,4}|{0,-3}]", [42], "[  42|42 ]" },
        { "Level\n{0}", [12], "Level\n12" },
        { "{{{0}}}", ["x"], "{x}" },
        { "no placeholder", [1], "no placeholder" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SetText_replaces_the_whole_text_with_the_format_filled_in(string? format, object[] args, string expected)
    {
        var text = NewText(NewWorld(), "old <b>text</b>");
        // For null, the constructor taking a format is avoided so that Format keeps its default.
        var formatted = format is null ? new FormattedText { Text = text } : new FormattedText(text, format);

        formatted.SetText(args);

        Assert.Equal(expected, text.Content);
    }

    [Theory]
    [InlineData("en-US", "1,234.5 / 0.25")]
    [InlineData("de-DE", "1.234,5 / 0,25")]
    public void Numbers_are_written_in_the_current_culture(string culture, string expected)
    {
        var text = NewText(NewWorld());
        // The culture outlives the test on its thread, so it is restored even if SetText throws.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            new FormattedText(text, "{0:N1} / {1}").SetText(1234.5, 0.25f);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }

        Assert.Equal(expected, text.Content);
    }

    [Fact]
    public void A_missing_element_or_a_format_that_does_not_fit_is_logged_and_leaves_the_text()
    {
        using var capture = Log.Capture();
        var text = NewText(NewWorld(), "kept");

        // The failures are, in turn, no text element, an index without an argument, and an
        // unclosed brace. The last two errors must quote the format.
        new FormattedText { Format = "{0}" }.SetText(1);
        new FormattedText(text, "{0}/{1}").SetText(3);
        new FormattedText(text, "{0").SetText(3);

        Assert.Equal("kept", text.Content);
        Assert.True(capture.Contains(LogLevel.Error, "has no text element"));
        Assert.True(capture.Contains(LogLevel.Error, "\"{0}/{1}\""));
        Assert.True(capture.Contains(LogLevel.Error, "\"{0\""));
    }
}
