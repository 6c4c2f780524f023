using System.Globalization;
using Engine.Logging;

namespace Vellox.Brantle.Helpers;

/// <summary>
/// A text element with the sentence an author wrote for it, into which a screen writes its values: "{0}/{1}",
/// "Level {0}", "{1:D2} left". Each call replaces the whole text with the formatted result.
/// </summary>
[Serializable]
public sealed class FormattedText
{
    public Engine.UI.Text? Text;

    /// <summary>A composite format (index, alignment and format specifiers), often several lines long.</summary>
    public string Format = "{0}";

    public FormattedText()
    {
    }

    public FormattedText(Engine.UI.Text text, string format = "{0}")
    {
        Text = text;
        Format = format;
    }

    /// <summary>
    /// Writes <see cref="Format"/> with the arguments in place, in the current culture. A missing text element, or a
    /// format that does not fit the arguments, is logged and leaves the text as it was.
    /// </summary>
    public void SetText(params object?[]? text)
    {
        if (Text is null)
        {
            Log.Error($"FormattedText with format \"{Format}\" has no text element.");
            return;
        }

        try
        {
            Text.Content = string.Format(CultureInfo.CurrentCulture, Format ?? "{0}", text ?? []);
        }
        catch (FormatException e)
        {
            Log.Error($"Format \"{Format}\" of {Text} does not fit its {text?.Length ?? 0} argument(s): {e.Message}");
        }
    }
}
