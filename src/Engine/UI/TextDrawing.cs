using System.Numerics;
using Engine.Logging;
using Engine.Mathematics;

namespace Engine.UI;

public sealed partial class Text
{
    private int _caretIndex = -1;
    private Color _caretColor = Color.Black;
    private float _caretWidth = 3f;

    /// <summary>Shows a caret before character <paramref name="index"/> (the count for after the last); -1 hides it.</summary>
    internal void SetCaret(int index, Color color, float width)
    {
        _caretIndex = index;
        _caretColor = color;
        _caretWidth = width;
    }

    internal int CaretIndex => _caretIndex;

    /// <summary>
    /// Where in <see cref="Content"/> (UTF-16 units) a caret put at a point of the text's local space goes: before the
    /// character whose middle lies right of the point on the nearest line, or at the end of that line.
    /// </summary>
    public int GetSourceIndexAt(Vector2 local)
    {
        EnsureLayout();
        if (_count == 0 || _lines.Count == 0)
            return _content.Length;
        var rect = RectTransform.Rect;
        var x = local.X - rect.XMin;
        var y = rect.YMax - local.Y;
        var line = _lines[^1];
        foreach (var candidate in _lines)
        {
            if (y <= candidate.Baseline + candidate.Descent)
            {
                line = candidate;
                break;
            }
        }

        var end = line.End;
        if (end > line.First && _characters[end - 1].Character.Value == '\n')
            end--;
        for (var i = line.First; i < end; i++)
        {
            if (_placements[i].X + _placements[i].Advance * 0.5f > x)
                return _characters[i].SourceIndex;
        }

        return end < _count ? _characters[end].SourceIndex : _content.Length;
    }

    // Once per set of characters: a bad tag is an authoring slip, not something to repeat every frame.
    private void WarnMissingSprite(in TextCharacter c, TextSpriteSheet? sheet)
    {
        if (_spriteWarnedVersion == _charactersVersion)
            return;
        _spriteWarnedVersion = _charactersVersion;
        var what = c.SpriteName is { } name ? $"named '{name}'" : $"{c.SpriteIndex}";
        Log.Warning(sheet is null
            ? $"'{Describe()}' shows sprite {what} but has no sprite sheet."
            : $"'{Describe()}' shows sprite {what}, which its sheet '{sheet}' ({sheet.Count} cells, picture {(sheet.Texture is null ? "missing" : "present")}) does not have.");
    }

    private int _spriteWarnedVersion = -1;

    protected internal override void Populate(UiDrawContext context)
    {
        EnsureLayout();
        var rect = context.Rect;
        var left = rect.XMin;
        var top = rect.YMax;
        var sheet = _spriteSheet;
        var picture = sheet?.Texture;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var c = ref _characters[i];
            ref readonly var p = ref _placements[i];
            var scale = _scales[i];
            if (!c.IsVisible || !p.Shown || scale == 0f)
                continue;

            // Layout works y down from the top edge; local space is y up around the pivot.
            var offset = _offsets[i];
            var centerX = left + (p.InkLeft + p.InkRight) * 0.5f + offset.X;
            var centerY = top - (p.InkTop + p.InkBottom) * 0.5f + offset.Y;
            var halfWidth = (p.InkRight - p.InkLeft) * 0.5f * scale;
            var halfHeight = (p.InkBottom - p.InkTop) * 0.5f * scale;
            var box = Rect.MinMax(centerX - halfWidth, centerY - halfHeight, centerX + halfWidth, centerY + halfHeight);

            if (c.IsSprite)
            {
                var index = c.SpriteName is { } name ? sheet?.IndexOf(name) ?? -1 : c.SpriteIndex;
                if (picture is null || (uint)index >= (uint)sheet!.Count)
                {
                    WarnMissingSprite(c, sheet);
                    continue;
                }

                var (u0, v0, u1, v1) = sheet.GetUv(index);
                // Icons keep their own colours; only the text's alpha reaches them.
                context.AddQuad(picture, box, Rect.MinMax(u0, 1f - v1, u1, 1f - v0), Color.White.WithAlpha(c.Color.A));
                continue;
            }

            // Fixed metrics have no outlines to draw.
            if (p.Face is not { IsFallback: false } face || p.InkRight <= p.InkLeft)
                continue;
            context.AddGlyph(face, p.Size * context.Scale, c.Character.Value, box, c.Color);
        }

        if (_caretIndex >= 0)
            DrawCaret(context, left, top);
    }

    private void DrawCaret(UiDrawContext context, float left, float top)
    {
        if (_lines.Count == 0)
            return;
        var index = Math.Min(_caretIndex, _count);
        float x, baseline;
        LineInfo line;
        if (index < _count)
        {
            ref readonly var p = ref _placements[index];
            line = _lines[p.Line];
            x = p.X;
            baseline = p.Baseline;
        }
        else if (_count > 0 && _characters[_count - 1].Character.Value != '\n')
        {
            ref readonly var p = ref _placements[_count - 1];
            line = _lines[p.Line];
            x = p.X + p.Advance;
            baseline = p.Baseline;
        }
        else
        {
            line = _lines[^1];
            x = line.Shift;
            baseline = line.Baseline;
        }

        var box = Rect.MinMax(left + x - _caretWidth * 0.5f, top - baseline - line.Descent, left + x + _caretWidth * 0.5f, top - baseline + line.Ascent);
        context.AddQuad(null, box, new Rect(Vector2.Zero, Vector2.One), _caretColor);
    }
}
