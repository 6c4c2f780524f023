using System.Numerics;
using System.Text;

namespace Engine.UI;

/// <summary>Where the block of lines sits up and down its rectangle.</summary>
public enum TextVerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

/// <summary>What happens to lines below the bottom of the rectangle.</summary>
public enum TextOverflow
{
    /// <summary>They are drawn anyway, past the edge.</summary>
    Overflow,

    /// <summary>Lines that do not fit whole are not drawn.</summary>
    Truncate,
}

/// <summary>
/// Where layout put one character. Lengths are in canvas units in the text's rectangle, measured from its top-left
/// corner with y up, so a baseline inside the rectangle has a negative y. The ink box is the glyph's (or the inline
/// sprite's) drawn area before any per-character offset or scale.
/// </summary>
public readonly record struct TextCharacterLayout
{
    /// <summary>The pen position on the baseline where the character starts.</summary>
    public float X { get; init; }

    public float Baseline { get; init; }

    public float Advance { get; init; }

    public int Line { get; init; }

    /// <summary>False when the line is cut off by <see cref="TextOverflow.Truncate"/>.</summary>
    public bool Shown { get; init; }

    public float InkLeft { get; init; }

    public float InkBottom { get; init; }

    public float InkRight { get; init; }

    public float InkTop { get; init; }

    /// <summary>The size it was laid out at, after size tags and auto-size.</summary>
    public float Size { get; init; }

    public float CenterX => (InkLeft + InkRight) * 0.5f;

    public float CenterY => (InkBottom + InkTop) * 0.5f;
}

public sealed partial class Text
{
    private TextFont? _font;
    private TextVerticalAlignment _verticalAlignment;
    private bool _wordWrap = true;
    private TextOverflow _overflow;
    private float _lineSpacing = 1f;
    private bool _autoSize;
    private float _fontSizeMin = 18f;
    private float _fontSizeMax = 72f;
    private TextSpriteSheet? _spriteSheet;

    private Placement[] _placements = [];
    private Vector2[] _offsets = [];
    private readonly List<LineInfo> _lines = [];
    private float _appliedSize;
    private float _placedWidth = float.NaN;
    private float _placedHeight = float.NaN;
    private float _blockWidth;
    private float _blockHeight;
    private Vector2 _explicitSize = new(float.PositiveInfinity, float.PositiveInfinity);
    private int _placeStamp;
    private Measurement _unwrapped = Measurement.None;
    private Measurement _wrapped = Measurement.None;

    /// <summary>The typeface; null means <see cref="TextFont.Default"/>.</summary>
    public TextFont? Font
    {
        get => _font;
        set
        {
            _font = value;
            _dirty = true;
        }
    }

    public TextVerticalAlignment VerticalAlignment
    {
        get => _verticalAlignment;
        set
        {
            _verticalAlignment = value;
            _dirty = true;
        }
    }

    /// <summary>Whether lines break at the rectangle's width (at spaces other than no-break ones; inside a word only when it alone is too wide).</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set
        {
            _wordWrap = value;
            _dirty = true;
        }
    }

    public TextOverflow Overflow
    {
        get => _overflow;
        set
        {
            _overflow = value;
            _dirty = true;
        }
    }

    /// <summary>Distance between baselines as a multiple of the font's own (1 is the font's line height).</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Line spacing must be a finite number of at least 0.");
            _lineSpacing = value;
            _dirty = true;
        }
    }

    /// <summary>
    /// When on, the text is laid out at the largest size between <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/>
    /// that fits its rectangle (no word broken, no line too wide, the block not too tall); size tags scale with it.
    /// </summary>
    public bool AutoSize
    {
        get => _autoSize;
        set
        {
            _autoSize = value;
            _dirty = true;
        }
    }

    public float FontSizeMin
    {
        get => _fontSizeMin;
        set
        {
            _fontSizeMin = CheckSize(value);
            _dirty = true;
        }
    }

    public float FontSizeMax
    {
        get => _fontSizeMax;
        set
        {
            _fontSizeMax = CheckSize(value);
            _dirty = true;
        }
    }

    /// <summary>The size the text outside size tags was laid out at: <see cref="FontSize"/>, or the auto-size pick.</summary>
    public float AppliedFontSize
    {
        get
        {
            EnsureLayout();
            return _appliedSize;
        }
    }

    /// <summary>The pictures for inline sprite tags; without one they keep their place but show nothing.</summary>
    public TextSpriteSheet? SpriteSheet
    {
        get => _spriteSheet;
        set
        {
            _spriteSheet = value;
            _dirty = true;
        }
    }

    /// <summary>
    /// The size laid out in while the object has no <see cref="RectTransform"/> yet (it gets one when it wakes);
    /// infinite by default, so such a text never wraps.
    /// </summary>
    public Vector2 LayoutSize
    {
        get => _explicitSize;
        set
        {
            if (!(value.X >= 0f) || !(value.Y >= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layout size must not be negative.");
            _explicitSize = value;
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout();
            return _lines.Count;
        }
    }

    /// <summary>Width of the widest line as laid out, trailing spaces left out.</summary>
    public float RenderedWidth
    {
        get
        {
            EnsureLayout();
            return _blockWidth;
        }
    }

    /// <summary>Height of the block of lines as laid out, truncated lines included.</summary>
    public float RenderedHeight
    {
        get
        {
            EnsureLayout();
            return _blockHeight;
        }
    }

    /// <summary>The width the text needs on one line per hard break, at <see cref="FontSize"/>; layout groups ask it.</summary>
    public float PreferredWidth => Measure(float.PositiveInfinity).Width;

    /// <summary>The height the text needs wrapped at its rectangle's width, at <see cref="FontSize"/>; layout groups ask it.</summary>
    public float PreferredHeight => Measure(AvailableSize().X).Height;

    /// <summary>The height the text needs when wrapped at <paramref name="width"/>, at <see cref="FontSize"/>.</summary>
    public float GetPreferredHeight(float width) => Measure(width).Height;

    public TextCharacterLayout GetCharacterLayout(int index)
    {
        EnsureLayout();
        CheckIndex(index);
        ref readonly var p = ref _placements[index];
        return new TextCharacterLayout
        {
            X = p.X,
            Baseline = -p.Baseline,
            Advance = p.Advance,
            Line = p.Line,
            Shown = p.Shown,
            InkLeft = p.InkLeft,
            InkRight = p.InkRight,
            InkTop = -p.InkTop,
            InkBottom = -p.InkBottom,
            Size = p.Size,
        };
    }

    /// <summary>The character's drawn offset in canvas units (y up) from where layout put it; zero unless set.</summary>
    public Vector2 GetCharacterOffset(int index)
    {
        EnsureLayout();
        CheckIndex(index);
        return _offsets[index];
    }

    public void SetCharacterOffset(int index, Vector2 offset)
    {
        EnsureLayout();
        CheckIndex(index);
        _offsets[index] = offset;
    }

    /// <summary>The text of one line as laid out (markup gone, sprites as U+FFFC), its line break included.</summary>
    public string GetLineText(int line)
    {
        EnsureLayout();
        if ((uint)line >= (uint)_lines.Count)
            throw new ArgumentOutOfRangeException(nameof(line), line, $"'{Describe()}' has {_lines.Count} lines.");
        var info = _lines[line];
        var builder = new StringBuilder();
        for (var i = info.First; i < info.End; i++)
            builder.Append(_characters[i].Character.ToString());
        return builder.ToString();
    }

    private static float CheckSize(float value)
    {
        if (!float.IsFinite(value) || value <= 0f)
            throw new ArgumentOutOfRangeException(nameof(value), value, "A font size must be a finite number above zero.");
        return value;
    }

    private TextFont CurrentFont => _font ?? TextFont.Default;

    // The rectangle the text is laid out in: its object's UI rectangle once it has one.
    private Vector2 AvailableSize() =>
        SceneObject?.GetComponent<RectTransform>() is { } rect ? rect.Rect.Size : _explicitSize;

    private bool SizeChanged()
    {
        var size = AvailableSize();
        return !size.X.Equals(_placedWidth) || !size.Y.Equals(_placedHeight);
    }

    private void Place()
    {
        _placeStamp++;
        var size = AvailableSize();
        _placedWidth = size.X;
        _placedHeight = size.Y;
        var width = _wordWrap ? size.X : float.PositiveInfinity;

        var chosen = _fontSize;
        if (_autoSize && _count > 0)
        {
            float lo = Math.Min(_fontSizeMin, _fontSizeMax), hi = Math.Max(_fontSizeMin, _fontSizeMax);
            if (Fits(width, size, hi))
                chosen = hi;
            else
            {
                chosen = lo;
                for (var step = 0; step < 12 && hi - lo > 0.05f; step++)
                {
                    var mid = (lo + hi) * 0.5f;
                    if (Fits(width, size, mid))
                        lo = chosen = mid;
                    else
                        hi = mid;
                }
            }
        }

        _appliedSize = chosen;
        var result = Flow(width, chosen);
        _blockWidth = result.Width;
        _blockHeight = result.Height;
        Align(size, result.Height);
    }

    private bool Fits(float width, Vector2 size, float baseSize)
    {
        var result = Flow(width, baseSize);
        return !result.BrokeWord && result.Width <= size.X + 0.001f && result.Height <= size.Y + 0.001f;
    }

    private (float Width, float Height) Measure(float width)
    {
        EnsureLayout();
        width = _wordWrap ? width : float.PositiveInfinity;
        // Layout groups ask for both every frame; each answer stands until the text is laid out again.
        ref var cache = ref float.IsPositiveInfinity(width) ? ref _unwrapped : ref _wrapped;
        if (cache.Stamp == _placeStamp && cache.At.Equals(width))
            return (cache.Width, cache.Height);
        var result = Flow(width, _fontSize);
        // Measuring flows the characters again; putting the real layout back is no new layout.
        var stamp = _placeStamp;
        Place();
        _placeStamp = stamp;
        cache = new Measurement(width, stamp, result.Width, result.Height);
        return (result.Width, result.Height);
    }

    private readonly record struct Measurement(float At, int Stamp, float Width, float Height)
    {
        public static Measurement None => new(float.NaN, -1, 0f, 0f);
    }

    private struct FlowResult
    {
        public float Width;
        public float Height;
        public bool BrokeWord;
    }

    /// <summary>Breaks the characters into lines and places them from the top-left, y down; no alignment yet.</summary>
    private FlowResult Flow(float width, float baseSize)
    {
        var font = CurrentFont;
        var ratio = _fontSize > 0f ? baseSize / _fontSize : 1f;
        var result = default(FlowResult);
        _lines.Clear();
        var lineStart = 0;
        var lastSpace = -1;
        var pen = 0f;
        var i = 0;
        while (i < _count)
        {
            ref readonly var c = ref _characters[i];
            ref var p = ref _placements[i];
            var face = font.Face(c.Bold);
            var size = c.Size * ratio;
            p.Size = size;
            p.Face = face;
            p.Glyph = -1;
            var value = c.Character.Value;
            if (value == '\n')
            {
                SetPlacement(ref p, pen, 0f, default);
                EndLine(lineStart, i + 1, hard: true);
                lineStart = i + 1;
                lastSpace = -1;
                pen = 0f;
                i++;
                continue;
            }

            float advance;
            GlyphBounds ink;
            if (c.IsSprite)
            {
                var height = face.Ascender * size;
                var aspect = _spriteSheet?.CellAspect ?? 1f;
                advance = height * aspect;
                var bottom = face.Descender * size * 0.5f;
                ink = new GlyphBounds(0f, bottom, advance, bottom + height);
            }
            else
            {
                var glyph = face.GetGlyphIndex(value == '\t' ? ' ' : value);
                p.Glyph = glyph;
                advance = face.GetAdvance(glyph) * size * (value == '\t' ? 4 : 1);
                if (i > lineStart)
                {
                    ref readonly var prev = ref _placements[i - 1];
                    if (prev.Glyph >= 0 && ReferenceEquals(prev.Face, face) && prev.Size == size)
                        pen += face.GetKerning(prev.Glyph, glyph) * size;
                }

                var bounds = face.GetBounds(glyph);
                ink = new GlyphBounds(bounds.XMin * size, bounds.YMin * size, bounds.XMax * size, bounds.YMax * size);
            }

            var space = IsBreakingSpace(c.Character);
            if (!space && i > lineStart && pen + advance > width + 0.001f)
            {
                if (lastSpace >= lineStart)
                {
                    // Break after the last space: the word moves down whole and is placed again.
                    EndLine(lineStart, lastSpace + 1, hard: false);
                    i = lineStart = lastSpace + 1;
                }
                else
                {
                    EndLine(lineStart, i, hard: false);
                    lineStart = i;
                    result.BrokeWord = true;
                }

                lastSpace = -1;
                pen = 0f;
                continue;
            }

            SetPlacement(ref p, pen, advance, ink);
            pen += advance;
            if (space)
                lastSpace = i;
            i++;
        }

        if (lineStart < _count || _lines.Count == 0 || _characters[_count - 1].Character.Value == '\n')
            EndLine(lineStart, _count, hard: true);

        // Baselines, y down from the top of the block.
        var y = 0f;
        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            MeasureLine(ref line, font, ratio);
            y += l == 0 ? line.Ascent : (_lines[l - 1].Descent + line.Ascent + line.Gap) * _lineSpacing;
            line.Baseline = y;
            _lines[l] = line;
            result.Width = Math.Max(result.Width, line.Width);
        }

        if (_lines.Count > 0)
            result.Height = y + _lines[^1].Descent;
        return result;
    }

    // No-break spaces hold their neighbours together, as in "1\u202F000" or a name with a title.
    private static bool IsBreakingSpace(Rune rune) =>
        Rune.IsWhiteSpace(rune) && rune.Value is not (0x00A0 or 0x2007 or 0x202F);

    private static void SetPlacement(ref Placement p, float pen, float advance, GlyphBounds ink)
    {
        p.X = pen;
        p.Advance = advance;
        p.InkLeft = pen + ink.XMin;
        p.InkRight = pen + ink.XMax;
        p.InkTop = ink.YMax;
        p.InkBottom = ink.YMin;
    }

    private void EndLine(int first, int end, bool hard) => _lines.Add(new LineInfo { First = first, End = end, Hard = hard });

    private void MeasureLine(ref LineInfo line, TextFont font, float ratio)
    {
        float ascent = 0f, descent = 0f, gap = 0f, width = 0f;
        for (var i = line.First; i < line.End; i++)
        {
            ref readonly var c = ref _characters[i];
            var face = font.Face(c.Bold);
            var size = c.Size * ratio;
            ascent = Math.Max(ascent, face.Ascender * size);
            descent = Math.Max(descent, -face.Descender * size);
            gap = Math.Max(gap, face.LineGap * size);
            if (!Rune.IsWhiteSpace(c.Character))
                width = Math.Max(width, _placements[i].X + _placements[i].Advance);
        }

        if (line.First == line.End || (ascent == 0f && descent == 0f))
        {
            // An empty line is as tall as the text's own size.
            var face = font.Regular;
            var size = (line.First < _count ? _characters[line.First].Size : _fontSize) * ratio;
            ascent = face.Ascender * size;
            descent = -face.Descender * size;
            gap = face.LineGap * size;
        }

        line.Ascent = ascent;
        line.Descent = descent;
        line.Gap = gap;
        line.Width = width;
    }

    /// <summary>Moves the lines to their alignment, hides truncated lines and turns y down into baselines.</summary>
    private void Align(Vector2 size, float blockHeight)
    {
        var shownLines = _lines.Count;
        if (_overflow == TextOverflow.Truncate)
        {
            shownLines = 0;
            while (shownLines < _lines.Count && _lines[shownLines].Baseline + _lines[shownLines].Descent <= size.Y + 0.001f)
                shownLines++;
            if (shownLines < _lines.Count)
                blockHeight = shownLines == 0 ? 0f : _lines[shownLines - 1].Baseline + _lines[shownLines - 1].Descent;
        }

        var height = float.IsFinite(size.Y) ? size.Y : blockHeight;
        var top = _verticalAlignment switch
        {
            TextVerticalAlignment.Middle => (height - blockHeight) * 0.5f,
            TextVerticalAlignment.Bottom => height - blockHeight,
            _ => 0f,
        };
        var boxWidth = float.IsFinite(size.X) ? size.X : _blockWidth;
        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            var shift = _alignment switch
            {
                TextAlignment.Center => (boxWidth - line.Width) * 0.5f,
                TextAlignment.Right => boxWidth - line.Width,
                _ => 0f,
            };
            var spread = 0f;
            var last = l == _lines.Count - 1;
            if (_alignment == TextAlignment.Justified && !line.Hard && !last && line.Width < boxWidth)
            {
                var gaps = 0;
                for (var i = line.First; i < line.End; i++)
                {
                    if (_characters[i].Character.Value == ' ' && _placements[i].X + _placements[i].Advance < line.Width)
                        gaps++;
                }

                spread = gaps > 0 ? (boxWidth - line.Width) / gaps : 0f;
            }

            line.Baseline += top;
            line.Shift = shift;
            _lines[l] = line;
            var extra = 0f;
            for (var i = line.First; i < line.End; i++)
            {
                ref var p = ref _placements[i];
                var dx = shift + extra;
                p.X += dx;
                p.InkLeft += dx;
                p.InkRight += dx;
                p.Baseline = line.Baseline;
                p.InkTop = p.Baseline - p.InkTop;
                p.InkBottom = p.Baseline - p.InkBottom;
                p.Line = l;
                p.Shown = l < shownLines;
                if (spread > 0f && _characters[i].Character.Value == ' ')
                    extra += spread;
            }
        }
    }

    // Layout of one character, y down from the rectangle's top while being built.
    private struct Placement
    {
        public float X;
        public float Baseline;
        public float Advance;
        public float InkLeft;
        public float InkRight;
        public float InkTop;
        public float InkBottom;
        public float Size;
        public int Line;
        public int Glyph;
        public bool Shown;
        public TextFontFace? Face;
    }

    private struct LineInfo
    {
        public int First;
        public int End;
        public bool Hard;
        public float Ascent;
        public float Descent;
        public float Gap;
        public float Width;
        public float Baseline;
        public float Shift;
    }
}
