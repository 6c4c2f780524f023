using Engine.Resources;

namespace Engine.UI;

/// <summary>A typeface for UI texts: a regular face and a bold one (the regular face stands in when there is none).</summary>
public sealed class TextFont
{
    private static readonly Lazy<TextFont> DefaultFont = new(LoadDefault, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<TextFont> DefaultBoldFont = new(static () => new TextFont(Default.Bold), LazyThreadSafetyMode.ExecutionAndPublication);

    public TextFont(TextFontFace regular, TextFontFace? bold = null)
    {
        ArgumentNullException.ThrowIfNull(regular);
        Regular = regular;
        Bold = bold ?? regular;
    }

    public TextFontFace Regular { get; }

    public TextFontFace Bold { get; }

    /// <summary>
    /// The game's font, DejaVu Sans and DejaVu Sans Bold from the content folder beside the program, read once. A face
    /// that cannot be read is logged and replaced by fixed metrics, so texts still lay out.
    /// </summary>
    public static TextFont Default => DefaultFont.Value;

    /// <summary>The default family's bold face as the regular one, for texts that are bold without markup.</summary>
    public static TextFont DefaultBold => DefaultBoldFont.Value;

    /// <summary>The content paths of the default faces, relative to the content folder.</summary>
    public const string DefaultRegularPath = "Fonts/DejaVuSans.ttf";

    public const string DefaultBoldPath = "Fonts/DejaVuSans-Bold.ttf";

    public TextFontFace Face(bool bold) => bold ? Bold : Regular;

    /// <summary>Reads two font files; a missing bold file leaves the regular face for bold text.</summary>
    public static TextFont FromFiles(string regularPath, string? boldPath = null)
    {
        var regular = TextFontFace.FromFile(regularPath) ?? TextFontFace.Fallback;
        var bold = boldPath is null ? null : TextFontFace.FromFile(boldPath);
        return new TextFont(regular, bold);
    }

    private static TextFont LoadDefault()
    {
        var root = AssetStore.DefaultRoot;
        return FromFiles(Path.Combine(root, DefaultRegularPath), Path.Combine(root, DefaultBoldPath));
    }
}
