using Engine.Logging;
using Engine.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Engine.Desktop.UI;

/// <summary>
/// Rasterises UI glyphs on demand into atlas pages, at the sizes the screen asks for. The engine lays text out with
/// the font's own metrics and hands over each glyph's exact ink box; the source rectangle given back is that same
/// box inside the rasterised bitmap, so the picture lands where layout put it.
/// </summary>
public sealed unsafe class TextGlyphAtlas : IGlyphAtlas, IDisposable
{
    private const int PageSize = 1024;
    private const int MaxPages = 4;
    private const int Padding = 1;

    private readonly Dictionary<(TextFontFace Face, int Size, int CodePoint), Entry> _entries = [];
    private readonly List<Page> _pages = [];
    private readonly HashSet<TextFontFace> _reportedFaces = [];
    private byte[] _staging = [];

    public bool TryGetGlyph(object font, float pixelSize, int codepoint, out Texture2D atlas, out Rectangle source)
    {
        atlas = default;
        source = default;
        if (font is not TextFontFace face || face.IsFallback || !(pixelSize > 0.5f) || !float.IsFinite(pixelSize))
            return false;

        // Raylib sizes a font by its line height in whole pixels; close sizes share one rasterisation.
        var lineHeight = pixelSize * (face.Ascender - face.Descender);
        // Nothing that tall fits a page; rasterising it would only cost a large bitmap.
        if (!(lineHeight <= PageSize))
            return false;
        var size = Quantise(lineHeight);
        var key = (face, size, codepoint);
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = Rasterise(face, size, codepoint);
            _entries[key] = entry;
        }

        if (entry.Page < 0)
            return false;
        atlas = _pages[entry.Page].Texture;
        source = entry.Source;
        return true;
    }

    internal static int Quantise(float lineHeight)
    {
        if (lineHeight <= 32f)
            return Math.Max(1, (int)MathF.Round(lineHeight));
        // About 9 % apart above that, so a scale tween does not rasterise every size it passes.
        var step = MathF.Round(MathF.Log2(lineHeight) * 8f) / 8f;
        return (int)MathF.Round(MathF.Pow(2f, step));
    }

    private Entry Rasterise(TextFontFace face, int size, int codepoint)
    {
        GlyphInfo* glyphs;
        var data = face.Data;
        fixed (byte* file = data)
        {
            var codepoints = stackalloc int[1];
            codepoints[0] = codepoint;
            glyphs = Raylib.LoadFontData(file, data.Length, size, codepoints, 1, FontType.Default);
        }

        if (glyphs is null)
        {
            if (_reportedFaces.Add(face))
                Log.Error($"{face} could not be rasterised; its UI texts are not drawn.");
            return new Entry(-1, default);
        }

        try
        {
            var glyph = glyphs[0];
            var image = glyph.Image;
            if (image.Data is null || image.Width <= 0 || image.Height <= 0)
                return new Entry(-1, default);

            if (!TryPlace(image.Width + Padding * 2, image.Height + Padding * 2, out var page, out var x, out var y))
                return new Entry(-1, default);
            Upload(_pages[page].Texture, x + Padding, y + Padding, image);

            // The bitmap starts at the floor of the scaled box (stb's rule); the ink box lies inside it.
            var units = face.UnitsPerEm;
            var scale = size / ((face.Ascender - face.Descender) * units);
            var bounds = face.GetBounds(face.GetGlyphIndex(codepoint));
            var ascent = (int)(face.Ascender * units * scale);
            float bitmapLeft = glyph.OffsetX;
            float bitmapTop = glyph.OffsetY - ascent;
            var left = bounds.XMin * units * scale - bitmapLeft;
            var top = -bounds.YMax * units * scale - bitmapTop;
            var width = (bounds.XMax - bounds.XMin) * units * scale;
            var height = (bounds.YMax - bounds.YMin) * units * scale;
            var source = new Rectangle(x + Padding + left, y + Padding + top, width, height);
            return new Entry(page, source);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, 1);
        }
    }

    private void Upload(Texture2D texture, int x, int y, Image image)
    {
        var count = image.Width * image.Height;
        if (_staging.Length < count * 4)
            _staging = new byte[count * 4];
        var gray = new ReadOnlySpan<byte>(image.Data, count);
        for (var i = 0; i < count; i++)
        {
            _staging[i * 4] = 255;
            _staging[i * 4 + 1] = 255;
            _staging[i * 4 + 2] = 255;
            _staging[i * 4 + 3] = gray[i];
        }

        Raylib.UpdateTextureRec(texture, new Rectangle(x, y, image.Width, image.Height), _staging.AsSpan(0, count * 4));
    }

    // Shelf packing: rows of the height of their first glyph, pages added as they fill.
    private bool TryPlace(int width, int height, out int page, out int x, out int y)
    {
        page = x = y = 0;
        if (width > PageSize || height > PageSize)
            return false;
        for (var p = 0; p < _pages.Count; p++)
        {
            if (_pages[p].TryPlace(width, height, out x, out y))
            {
                page = p;
                return true;
            }
        }

        if (_pages.Count == MaxPages)
        {
            // Everything queued must draw from the old pages before they go.
            Rlgl.DrawRenderBatchActive();
            Clear();
        }

        _pages.Add(Page.Create());
        page = _pages.Count - 1;
        return _pages[page].TryPlace(width, height, out x, out y);
    }

    private void Clear()
    {
        foreach (var page in _pages)
            Raylib.UnloadTexture(page.Texture);
        _pages.Clear();
        _entries.Clear();
    }

    public void Dispose() => Clear();

    private readonly record struct Entry(int Page, Rectangle Source);

    private sealed class Page
    {
        private int _shelfY;
        private int _shelfHeight;
        private int _cursorX;

        public Texture2D Texture { get; private init; }

        public static Page Create()
        {
            var image = Raylib.GenImageColor(PageSize, PageSize, new Color(255, 255, 255, 0));
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return new Page { Texture = texture };
        }

        public bool TryPlace(int width, int height, out int x, out int y)
        {
            if (_cursorX + width > PageSize)
            {
                _shelfY += _shelfHeight;
                _shelfHeight = 0;
                _cursorX = 0;
            }

            if (_shelfY + height > PageSize)
            {
                x = y = 0;
                return false;
            }

            x = _cursorX;
            y = _shelfY;
            _cursorX += width;
            _shelfHeight = Math.Max(_shelfHeight, height);
            return true;
        }
    }
}
