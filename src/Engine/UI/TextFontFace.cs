using System.Buffers.Binary;
using Engine.Logging;

namespace Engine.UI;

/// <summary>A glyph's ink box in em units (1 = the font size), x from the pen, y up from the baseline.</summary>
public readonly record struct GlyphBounds(float XMin, float YMin, float XMax, float YMax)
{
    public bool IsEmpty => XMax <= XMin || YMax <= YMin;
}

/// <summary>
/// The metrics of one TrueType face, read from its file: character map, advances, kerning pairs and ink boxes. The
/// engine lays text out with these alone, headless and on the desktop alike, so both place every glyph at the same
/// spot; the desktop only rasterises the glyphs it is told to draw. All lengths are in em units.
/// </summary>
public sealed class TextFontFace
{
    private readonly byte[] _data;
    private readonly float _unitsPerEm;
    private readonly int[] _cmapStart = [];
    private readonly int[] _cmapEnd = [];
    private readonly int[] _cmapGlyph = [];
    private readonly ushort[] _advances = [];
    private readonly GlyphBounds[] _bounds = [];
    private readonly Dictionary<uint, short> _kerning = [];
    private readonly float _fixedAdvance;

    private TextFontFace(string name, byte[] data, string? path)
    {
        Name = name;
        _data = data;
        Path = path;
        var tables = ReadTables(data);

        var head = Table(tables, "head", 54);
        _unitsPerEm = U16(head, 18);
        if (_unitsPerEm < 16)
            throw new InvalidDataException($"units per em {_unitsPerEm} is out of range");
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(head.Slice(50)) != 0;

        var hhea = Table(tables, "hhea", 36);
        Ascender = BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(4)) / _unitsPerEm;
        Descender = BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(6)) / _unitsPerEm;
        LineGap = BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(8)) / _unitsPerEm;
        var metricCount = U16(hhea, 34);

        var maxp = Table(tables, "maxp", 6);
        GlyphCount = U16(maxp, 4);
        if (metricCount == 0 || metricCount > GlyphCount)
            throw new InvalidDataException($"{metricCount} horizontal metrics for {GlyphCount} glyphs");

        var hmtx = Table(tables, "hmtx", metricCount * 4);
        _advances = new ushort[GlyphCount];
        for (var g = 0; g < GlyphCount; g++)
            _advances[g] = U16(hmtx, Math.Min(g, metricCount - 1) * 4);

        _bounds = ReadBounds(tables, longOffsets);
        (_cmapStart, _cmapEnd, _cmapGlyph) = ReadCharacterMap(Table(tables, "cmap", 4));
        if (tables.ContainsKey("kern"))
            ReadKerning(Table(tables, "kern", 4));
    }

    // Fixed metrics for when no font file can be read: every glyph a box, so layout still works.
    private TextFontFace()
    {
        Name = "fallback";
        _data = [];
        _unitsPerEm = 1f;
        Ascender = 0.9f;
        Descender = -0.25f;
        _fixedAdvance = 0.6f;
        GlyphCount = 0;
    }

    public string Name { get; }

    /// <summary>The file it was read from, when it came from one.</summary>
    public string? Path { get; }

    /// <summary>The TrueType file as read, for a backend that rasterises it; empty for <see cref="Fallback"/>.</summary>
    public ReadOnlySpan<byte> Data => _data;

    /// <summary>Height above the baseline, in em units.</summary>
    public float Ascender { get; }

    /// <summary>Depth below the baseline, in em units: negative.</summary>
    public float Descender { get; }

    public float LineGap { get; }

    /// <summary>Distance between baselines at size 1.</summary>
    public float LineHeight => Ascender - Descender + LineGap;

    public int GlyphCount { get; }

    /// <summary>Font units per em in the file (1 for <see cref="Fallback"/>).</summary>
    public int UnitsPerEm => (int)_unitsPerEm;

    /// <summary>Stands in when no font could be read: fixed advances of 0.6 em, nothing to draw.</summary>
    public static TextFontFace Fallback { get; } = new();

    public bool IsFallback => _data.Length == 0;

    /// <summary>The glyph for a code point; 0 (the missing-glyph box) when the face has none.</summary>
    public int GetGlyphIndex(int codePoint)
    {
        int lo = 0, hi = _cmapStart.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            if (codePoint < _cmapStart[mid])
                hi = mid - 1;
            else if (codePoint > _cmapEnd[mid])
                lo = mid + 1;
            else
            {
                var glyph = _cmapGlyph[mid] + (codePoint - _cmapStart[mid]);
                return glyph < GlyphCount ? glyph : 0;
            }
        }

        return 0;
    }

    public bool HasGlyph(int codePoint) => GetGlyphIndex(codePoint) != 0;

    public float GetAdvance(int glyph) =>
        (uint)glyph < (uint)_advances.Length ? _advances[glyph] / _unitsPerEm : _fixedAdvance;

    /// <summary>The kerning adjustment between two glyphs set side by side; usually 0 or negative.</summary>
    public float GetKerning(int left, int right) =>
        _kerning.Count != 0 && _kerning.TryGetValue(((uint)left << 16) | (uint)right, out var value) ? value / _unitsPerEm : 0f;

    public GlyphBounds GetBounds(int glyph) =>
        (uint)glyph < (uint)_bounds.Length ? _bounds[glyph] : new GlyphBounds(0.05f, 0f, _fixedAdvance - 0.05f, 0.7f);

    /// <summary>Reads a TrueType file; null, with an error line naming it, when it is not one.</summary>
    public static TextFontFace? FromTtf(string name, byte[] data, string? path = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return new TextFontFace(name, data, path);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.Error($"Font '{path ?? name}' cannot be read: {e.Message}.");
            return null;
        }
    }

    /// <summary>Reads a font file from disk; null, logged, when it is missing or unreadable.</summary>
    public static TextFontFace? FromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Font '{path}' cannot be read: {e.Message}.");
            return null;
        }

        return FromTtf(System.IO.Path.GetFileNameWithoutExtension(path), data, path);
    }

    public override string ToString() => $"Font face '{Name}'";

    private static ushort U16(ReadOnlySpan<byte> span, int offset) => BinaryPrimitives.ReadUInt16BigEndian(span.Slice(offset));

    private static uint U32(ReadOnlySpan<byte> span, int offset) => BinaryPrimitives.ReadUInt32BigEndian(span.Slice(offset));

    private static Dictionary<string, (int Offset, int Length)> ReadTables(byte[] data)
    {
        if (data.Length < 12)
            throw new InvalidDataException("the file is too short for a font");
        var version = U32(data, 0);
        if (version != 0x00010000 && version != 0x74727565)
            throw new InvalidDataException("not a TrueType file");
        var count = U16(data, 4);
        var tables = new Dictionary<string, (int, int)>(count);
        for (var i = 0; i < count; i++)
        {
            var at = 12 + 16 * i;
            if (at + 16 > data.Length)
                throw new InvalidDataException("the table directory is cut short");
            var tag = System.Text.Encoding.ASCII.GetString(data, at, 4);
            var offset = U32(data, at + 8);
            var length = U32(data, at + 12);
            if (offset > (uint)data.Length || length > (uint)data.Length - offset)
                throw new InvalidDataException($"table '{tag}' lies outside the file");
            tables[tag] = ((int)offset, (int)length);
        }

        return tables;
    }

    private ReadOnlySpan<byte> Table(Dictionary<string, (int Offset, int Length)> tables, string tag, int minimum)
    {
        if (!tables.TryGetValue(tag, out var table))
            throw new InvalidDataException($"table '{tag}' is missing");
        if (table.Length < minimum)
            throw new InvalidDataException($"table '{tag}' is too short");
        return _data.AsSpan(table.Offset, table.Length);
    }

    private GlyphBounds[] ReadBounds(Dictionary<string, (int Offset, int Length)> tables, bool longOffsets)
    {
        var bounds = new GlyphBounds[GlyphCount];
        if (!tables.ContainsKey("loca") || !tables.ContainsKey("glyf"))
            return bounds;
        var loca = Table(tables, "loca", (GlyphCount + 1) * (longOffsets ? 4 : 2));
        var glyf = Table(tables, "glyf", 0);
        for (var g = 0; g < GlyphCount; g++)
        {
            int start, end;
            if (longOffsets)
            {
                start = (int)U32(loca, g * 4);
                end = (int)U32(loca, g * 4 + 4);
            }
            else
            {
                start = U16(loca, g * 2) * 2;
                end = U16(loca, g * 2 + 2) * 2;
            }

            // An empty outline (a space) has no ink box.
            if (end - start < 10 || start < 0 || end > glyf.Length)
                continue;
            var box = glyf.Slice(start);
            bounds[g] = new GlyphBounds(
                BinaryPrimitives.ReadInt16BigEndian(box.Slice(2)) / _unitsPerEm,
                BinaryPrimitives.ReadInt16BigEndian(box.Slice(4)) / _unitsPerEm,
                BinaryPrimitives.ReadInt16BigEndian(box.Slice(6)) / _unitsPerEm,
                BinaryPrimitives.ReadInt16BigEndian(box.Slice(8)) / _unitsPerEm);
        }

        return bounds;
    }

    // Ranges of code points mapped to consecutive glyphs, sorted, from the best Unicode subtable there is.
    private static (int[] Start, int[] End, int[] Glyph) ReadCharacterMap(ReadOnlySpan<byte> cmap)
    {
        var count = U16(cmap, 2);
        int full = -1, basic = -1;
        for (var i = 0; i < count; i++)
        {
            var platform = U16(cmap, 4 + 8 * i);
            var encoding = U16(cmap, 6 + 8 * i);
            var offset = (int)U32(cmap, 8 + 8 * i);
            if (offset + 4 > cmap.Length)
                continue;
            var format = U16(cmap, offset);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
                continue;
            if (format == 12 && full < 0)
                full = offset;
            else if (format == 4 && basic < 0)
                basic = offset;
        }

        var start = new List<int>();
        var end = new List<int>();
        var glyph = new List<int>();
        if (full >= 0)
        {
            var groups = (int)U32(cmap, full + 12);
            for (var i = 0; i < groups; i++)
            {
                var at = full + 16 + 12 * i;
                start.Add((int)U32(cmap, at));
                end.Add((int)U32(cmap, at + 4));
                glyph.Add((int)U32(cmap, at + 8));
            }
        }
        else if (basic >= 0)
            ReadFormat4(cmap.Slice(basic), start, end, glyph);
        else
            throw new InvalidDataException("no Unicode character map");

        var order = Enumerable.Range(0, start.Count).OrderBy(i => start[i]).ToArray();
        return ([.. order.Select(i => start[i])], [.. order.Select(i => end[i])], [.. order.Select(i => glyph[i])]);
    }

    // Format 4 maps through an index array in places; those are split into runs of one so lookup stays a range search.
    private static void ReadFormat4(ReadOnlySpan<byte> table, List<int> start, List<int> end, List<int> glyph)
    {
        var segments = U16(table, 6) / 2;
        var endAt = 14;
        var startAt = endAt + segments * 2 + 2;
        var deltaAt = startAt + segments * 2;
        var rangeAt = deltaAt + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int first = U16(table, startAt + s * 2), last = U16(table, endAt + s * 2);
            if (first == 0xFFFF)
                continue;
            var delta = (short)U16(table, deltaAt + s * 2);
            var rangeOffset = U16(table, rangeAt + s * 2);
            if (rangeOffset == 0)
            {
                // Glyph ids wrap modulo 65536; cut the run where they would.
                for (var c = first; c <= last;)
                {
                    var id = (c + delta) & 0xFFFF;
                    var runEnd = Math.Min(last, c + (0xFFFF - id));
                    if (id != 0)
                    {
                        start.Add(c);
                        end.Add(runEnd);
                        glyph.Add(id);
                    }

                    c = runEnd + 1;
                }

                continue;
            }

            for (var c = first; c <= last; c++)
            {
                var at = rangeAt + s * 2 + rangeOffset + (c - first) * 2;
                if (at + 2 > table.Length)
                    break;
                var id = U16(table, at);
                if (id == 0)
                    continue;
                start.Add(c);
                end.Add(c);
                glyph.Add((id + delta) & 0xFFFF);
            }
        }
    }

    private void ReadKerning(ReadOnlySpan<byte> kern)
    {
        if (U16(kern, 0) != 0)
            return;
        var tables = U16(kern, 2);
        var at = 4;
        for (var t = 0; t < tables && at + 14 <= kern.Length; t++)
        {
            var coverage = U16(kern, at + 4);
            var horizontalFormat0 = (coverage & 0xFF07) == 0x0001 && (coverage & 0x0004) == 0;
            var pairs = U16(kern, at + 6);
            if (horizontalFormat0)
            {
                for (var p = 0; p < pairs && at + 14 + p * 6 + 6 <= kern.Length; p++)
                {
                    var pair = at + 14 + p * 6;
                    _kerning[U32(kern, pair)] = (short)U16(kern, pair + 4);
                }
            }

            // The length field overflows in big tables; a format-0 table's size follows from its pair count.
            at += horizontalFormat0 ? 14 + pairs * 6 : U16(kern, at + 2);
        }
    }
}
