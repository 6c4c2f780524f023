using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>Where the lines of a text sit across its rectangle.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
    Justified,
}

/// <summary>One laid-out character of a <see cref="Text"/>: what it is and the style the markup gave it.</summary>
public readonly record struct TextCharacter
{
    /// <summary>The Unicode scalar; U+FFFC (object replacement) for an inline sprite.</summary>
    public Rune Character { get; init; }

    /// <summary>Where the character (or the sprite's tag) begins in <see cref="Text.Content"/>, in UTF-16 units.</summary>
    public int SourceIndex { get; init; }

    /// <summary>The sprite's index in the text's sprite set; -1 for a glyph or a sprite given by name.</summary>
    public int SpriteIndex { get; init; }

    /// <summary>The sprite's name when the tag named it; null otherwise.</summary>
    public string? SpriteName { get; init; }

    public bool IsSprite => SpriteIndex >= 0 || SpriteName is not null;

    public Color Color { get; init; }

    /// <summary>Font size in points, after any size tag.</summary>
    public float Size { get; init; }

    public bool Bold { get; init; }

    public bool Italic { get; init; }

    /// <summary>Draws something: false for whitespace, line breaks and other control or format characters.</summary>
    public bool IsVisible { get; init; }
}

/// <summary>
/// A UI text: the string, its style, its layout in its rectangle, and per-character data that animations drive.
/// </summary>
/// <remarks>
/// <para>
/// Layout turns <see cref="Content"/> into characters. With <see cref="RichText"/> on, these tags are markup, not
/// characters (names in any case, values optionally quoted): <c>&lt;color=#RGB|#RRGGBB|#RRGGBBAA|name&gt;</c> …
/// <c>&lt;/color&gt;</c>, <c>&lt;b&gt;</c> … <c>&lt;/b&gt;</c>, <c>&lt;i&gt;</c> … <c>&lt;/i&gt;</c>,
/// <c>&lt;size=N|N%|+N|-N&gt;</c> … <c>&lt;/size&gt;</c>, and the inline sprite <c>&lt;sprite=N&gt;</c> (also
/// <c>&lt;sprite index=N&gt;</c> or <c>&lt;sprite name="x"&gt;</c>), which is one character. Anything else between
/// angle brackets, an unknown tag or a tag with a bad value, is ordinary text, so "a &lt; b" reads as written.
/// </para>
/// <para>
/// Every Unicode scalar left is one character (a surrogate pair is one, not two). Whitespace, line breaks and other
/// control or format characters count as characters and carry a scale, but are not visible.
/// </para>
/// <para>
/// Layout is lazy: setting a property marks the text dirty, and it is laid out again by <see cref="ForceMeshUpdate"/>
/// or by the first per-character read or the first drawing after the change (or after its rectangle changed size). A
/// change of <see cref="Content"/> or <see cref="RichText"/> sets every character's scale back to 1 and its offset to
/// zero; a change of colour, size or alignment keeps them. Laying out may allocate; reading and setting scales and
/// offsets, and drawing, do not. A character scale tween (<see cref="TextTweens"/>) belongs to the characters it was
/// made for and writes nothing once the text has new ones.
/// </para>
/// <para>
/// Glyphs are placed with the font file's own metrics (advances, kerning pairs, ink boxes), the same headless and on
/// the desktop, which only rasterises them. Bold text uses the font's bold face; italic is recorded per character
/// but drawn upright. Per-character scale (about the character's centre) and offset move only the drawn glyph, never
/// the layout; whitespace is counted and carries them but draws nothing.
/// </para>
/// </remarks>
public sealed partial class Text : Graphic, ILayoutElement
{
    private const int SpriteCodePoint = 0xFFFC;

    private string _content = "";
    private bool _richText = true;
    private Color _color = Color.White;
    private float _fontSize = 36f;
    private TextAlignment _alignment;

    private bool _dirty = true;
    private bool _charactersChanged = true;

    private TextCharacter[] _characters = [];
    private float[] _scales = [];
    private int _count;
    private int _charactersVersion;

    // Parse state, kept to lay out again without allocating.
    private readonly List<Color> _colorStack = [];
    private readonly List<float> _sizeStack = [];

    /// <summary>The string as written, markup included; null is taken as empty.</summary>
    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            if (string.Equals(_content, value, StringComparison.Ordinal))
                return;
            _content = value;
            MarkCharactersChanged();
        }
    }

    /// <summary>Whether tags are markup (the default) or shown as typed, as for names that users enter.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText == value)
                return;
            _richText = value;
            MarkCharactersChanged();
        }
    }

    /// <summary>The colour of characters outside colour tags; its alpha also scales the alpha of colour tags, so a fade fades them too.</summary>
    public override Color Color
    {
        get => _color;
        set
        {
            _color = value;
            _dirty = true;
        }
    }

    /// <summary>Font size in points of characters outside size tags.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A font size must be a finite number of at least 0.");
            _fontSize = value;
            _dirty = true;
        }
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set
        {
            _alignment = value;
            _dirty = true;
        }
    }

    /// <summary>The number of laid-out characters (see the class remarks for what counts).</summary>
    public int CharacterCount
    {
        get
        {
            EnsureLayout();
            return _count;
        }
    }

    /// <summary>Lays the text out now, so the per-character data matches what was last set.</summary>
    public void ForceMeshUpdate() => EnsureLayout();

    public TextCharacter GetCharacter(int index)
    {
        EnsureLayout();
        CheckIndex(index);
        return _characters[index];
    }

    /// <summary>The character's scale about its own centre; 1 unless set.</summary>
    public float GetCharacterScale(int index)
    {
        EnsureLayout();
        CheckIndex(index);
        return _scales[index];
    }

    public void SetCharacterScale(int index, float scale)
    {
        EnsureLayout();
        CheckIndex(index);
        _scales[index] = scale;
    }

    /// <summary>Whether the character draws anything at all; a visible character scaled to 0 is still visible.</summary>
    public bool IsCharacterVisible(int index)
    {
        EnsureLayout();
        CheckIndex(index);
        return _characters[index].IsVisible;
    }

    /// <summary>The laid-out characters as a string, markup gone and each sprite as U+FFFC.</summary>
    public string GetParsedText()
    {
        EnsureLayout();
        var builder = new StringBuilder(_count);
        Span<char> units = stackalloc char[2];
        for (var i = 0; i < _count; i++)
            builder.Append(units[.._characters[i].Character.EncodeToUtf16(units)]);
        return builder.ToString();
    }

    /// <summary>Counts the layouts that brought new characters; a pending change is laid out first.</summary>
    internal int CharactersVersion
    {
        get
        {
            EnsureLayout();
            return _charactersVersion;
        }
    }

    private void MarkCharactersChanged()
    {
        _dirty = true;
        _charactersChanged = true;
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
            ThrowIndex(index);
    }

    private void ThrowIndex(int index) =>
        throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Describe()}' has {_count} laid-out characters.");

    private string Describe() => SceneObject?.Name ?? "Text";

    private void EnsureLayout()
    {
        if (!_dirty)
        {
            if (SizeChanged())
                Place();
            return;
        }

        _dirty = false;
        var before = _count;
        _count = 0;
        Parse();
        if (_charactersChanged || _count != before)
        {
            Array.Fill(_scales, 1f, 0, _count);
            Array.Clear(_offsets, 0, _count);
            _charactersChanged = false;
            _charactersVersion++;
        }

        Place();
    }

    private void Parse()
    {
        _colorStack.Clear();
        _sizeStack.Clear();
        var state = new Style { Color = _color, Size = _fontSize };
        var text = _content;
        var i = 0;
        while (i < text.Length)
        {
            if (_richText && text[i] == '<' && TryTag(text, i, ref state, out var next))
            {
                i = next;
                continue;
            }

            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
            Add(new TextCharacter
            {
                Character = rune,
                SourceIndex = i,
                SpriteIndex = -1,
                Color = state.Color,
                Size = state.Size,
                Bold = state.Bold > 0,
                Italic = state.Italic > 0,
                IsVisible = IsInk(rune),
            });
            i += Math.Max(used, 1);
        }
    }

    private static bool IsInk(Rune rune) =>
        !Rune.IsWhiteSpace(rune) && !Rune.IsControl(rune) && Rune.GetUnicodeCategory(rune) != UnicodeCategory.Format;

    private void Add(in TextCharacter character)
    {
        if (_count == _characters.Length)
        {
            var size = Math.Max(16, _count * 2);
            Array.Resize(ref _characters, size);
            Array.Resize(ref _scales, size);
            Array.Resize(ref _offsets, size);
            Array.Resize(ref _placements, size);
        }

        _characters[_count++] = character;
    }

    private struct Style
    {
        public Color Color;
        public float Size;
        public int Bold;
        public int Italic;
    }

    /// <summary>Reads a known tag at <paramref name="start"/> into the style; false leaves it as plain text.</summary>
    private bool TryTag(string text, int start, ref Style state, out int next)
    {
        next = start;
        var close = text.IndexOf('>', start + 1);
        if (close < 0)
            return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        if (body.IndexOf('<') >= 0)
            return false;
        next = close + 1;

        if (body.Length > 0 && body[0] == '/')
            return TryClosingTag(body[1..].Trim(), ref state);

        var split = body.IndexOfAny('=', ' ');
        var name = split < 0 ? body : body[..split];
        var rest = split < 0 ? [] : body[split..];
        if (Is(name, "b") && rest.IsWhiteSpace())
        {
            state.Bold++;
            return true;
        }

        if (Is(name, "i") && rest.IsWhiteSpace())
        {
            state.Italic++;
            return true;
        }

        if (Is(name, "color") && TryValue(rest, out var colorText) && TryParseColor(colorText, out var color))
        {
            _colorStack.Add(state.Color);
            state.Color = color.WithAlpha(color.A * _color.A);
            return true;
        }

        if (Is(name, "size") && TryValue(rest, out var sizeText) && TryParseSize(sizeText, state.Size, out var size))
        {
            _sizeStack.Add(state.Size);
            state.Size = size;
            return true;
        }

        if (Is(name, "sprite") && TryParseSprite(rest, out var spriteIndex, out var spriteNameText))
        {
            var spriteName = spriteNameText.IsEmpty ? null : ReuseName(spriteNameText);
            Add(new TextCharacter
            {
                Character = new Rune(SpriteCodePoint),
                SourceIndex = start,
                SpriteIndex = spriteIndex,
                SpriteName = spriteName,
                Color = state.Color,
                Size = state.Size,
                Bold = state.Bold > 0,
                Italic = state.Italic > 0,
                IsVisible = true,
            });
            return true;
        }

        return false;
    }

    // A closing tag is markup even with nothing open to close.
    private bool TryClosingTag(ReadOnlySpan<char> name, ref Style state)
    {
        if (Is(name, "b"))
        {
            state.Bold = Math.Max(0, state.Bold - 1);
            return true;
        }

        if (Is(name, "i"))
        {
            state.Italic = Math.Max(0, state.Italic - 1);
            return true;
        }

        if (Is(name, "color"))
        {
            state.Color = Pop(_colorStack, _color);
            return true;
        }

        if (Is(name, "size"))
        {
            state.Size = Pop(_sizeStack, _fontSize);
            return true;
        }

        return false;
    }

    private static T Pop<T>(List<T> stack, T fallback)
    {
        if (stack.Count == 0)
            return fallback;
        var value = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        return value;
    }

    private static bool Is(ReadOnlySpan<char> name, string tag) => name.Equals(tag, StringComparison.OrdinalIgnoreCase);

    /// <summary>The value of "=value" or "=\"value\"", nothing else after it.</summary>
    private static bool TryValue(ReadOnlySpan<char> rest, out ReadOnlySpan<char> value)
    {
        value = default;
        rest = rest.TrimStart();
        if (rest.Length == 0 || rest[0] != '=')
            return false;
        value = Unquote(rest[1..].Trim());
        return value.Length > 0;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
            return value[1..^1];
        return value;
    }

    private static bool TryParseColor(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.Length > 0 && text[0] == '#')
            return TryParseHexColor(text[1..], out color);

        foreach (var (name, value) in NamedColors)
        {
            if (Is(text, name))
            {
                color = value;
                return true;
            }
        }

        return false;
    }

    // Parsed in place: a colour tween lays the text out every frame.
    private static bool TryParseHexColor(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        // #RGB stands for #RRGGBB.
        var shortForm = hex.Length == 3;
        if (!shortForm && hex.Length is not (6 or 8))
            return false;
        Span<byte> bytes = stackalloc byte[4];
        bytes[3] = 255;
        for (var i = 0; i < (shortForm ? 3 : hex.Length / 2); i++)
        {
            int high, low;
            if (shortForm)
                high = low = HexDigit(hex[i]);
            else
            {
                high = HexDigit(hex[i * 2]);
                low = HexDigit(hex[i * 2 + 1]);
            }

            if (high < 0 || low < 0)
                return false;
            bytes[i] = (byte)(high * 16 + low);
        }

        color = Color.FromBytes(bytes[0], bytes[1], bytes[2], bytes[3]);
        return true;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static readonly (string Name, Color Value)[] NamedColors =
    [
        ("black", Color.Black),
        ("white", Color.White),
        ("red", Color.Red),
        ("green", Color.Green),
        ("blue", Color.Blue),
        ("yellow", new Color(1f, 1f, 0f)),
        ("orange", new Color(1f, 128f / 255f, 0f)),
        ("purple", new Color(160f / 255f, 32f / 255f, 240f / 255f)),
    ];

    /// <summary>"40" is 40 points, "150%" half as big again as the size outside the tag, "+4" and "-4" steps from it.</summary>
    private static bool TryParseSize(ReadOnlySpan<char> text, float outer, out float size)
    {
        size = 0f;
        const NumberStyles Number = NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign;
        if (text.EndsWith("%"))
        {
            if (!float.TryParse(text[..^1], Number, CultureInfo.InvariantCulture, out var percent) || percent < 0f)
                return false;
            size = outer * percent / 100f;
            return float.IsFinite(size);
        }

        // "Infinity" and "NaN" parse too; neither is a size.
        if (!float.TryParse(text, Number, CultureInfo.InvariantCulture, out var points) || !float.IsFinite(points))
            return false;
        size = text[0] is '+' or '-' ? Math.Max(0f, outer + points) : points;
        return size >= 0f && float.IsFinite(size);
    }

    // The same tag laid out again keeps its name string instead of allocating a new one.
    private string ReuseName(ReadOnlySpan<char> name) =>
        _count < _characters.Length && _characters[_count].SpriteName is { } previous && name.SequenceEqual(previous)
            ? previous
            : name.ToString();

    private static bool TryParseSprite(ReadOnlySpan<char> rest, out int index, out ReadOnlySpan<char> name)
    {
        index = -1;
        name = default;
        if (TryValue(rest, out var direct))
            return TryIndex(direct, out index);

        // Attribute form: <sprite index=3> or <sprite name="flag">.
        rest = rest.Trim();
        var equals = rest.IndexOf('=');
        if (equals < 0)
            return false;
        var key = rest[..equals].Trim();
        if (!TryValue(rest[equals..], out var value))
            return false;
        if (Is(key, "index"))
            return TryIndex(value, out index);
        if (Is(key, "name"))
        {
            name = value;
            return true;
        }

        return false;
    }

    private static bool TryIndex(ReadOnlySpan<char> text, out int index) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out index);
}
