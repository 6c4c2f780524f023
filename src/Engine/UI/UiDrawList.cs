using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>What a UI draw command samples.</summary>
public enum UiTextureKind
{
    /// <summary>No picture: plain colour.</summary>
    None,

    Texture,

    RenderTexture,

    /// <summary>Glyphs of <see cref="UiDrawCommand.Font"/> at <see cref="UiDrawCommand.FontPixelSize"/>; the backend finds each in its atlas.</summary>
    Glyph,
}

/// <summary>
/// One four-cornered shape in screen pixels (origin bottom-left, y up), corners in the order bottom-left, top-left,
/// top-right, bottom-right as the element sees them (a triangle repeats its last corner). Texture coordinates have
/// (0, 0) at the picture's bottom-left.
/// </summary>
public struct UiQuad
{
    public Vector2 P0;
    public Vector2 P1;
    public Vector2 P2;
    public Vector2 P3;
    public Vector2 Uv0;
    public Vector2 Uv1;
    public Vector2 Uv2;
    public Vector2 Uv3;

    /// <summary>Final vertex colour: the element's colour, tint and group alpha applied.</summary>
    public Color Color;

    /// <summary>The Unicode scalar of a glyph quad; 0 otherwise.</summary>
    public int Glyph;
}

/// <summary>A run of quads drawn with one state; commands are drawn in list order.</summary>
public struct UiDrawCommand
{
    public UiTextureKind Kind;
    public Texture2D? Texture;
    public RenderTexture? RenderTexture;

    /// <summary>The font of glyph quads, as the text module names it.</summary>
    public object? Font;

    /// <summary>Glyph size on screen in pixels.</summary>
    public float FontPixelSize;

    /// <summary>The screen pixels drawing may touch, when <see cref="Clipped"/>.</summary>
    public Rect Clip;

    public bool Clipped;

    /// <summary>0 full colour, 1 grey.</summary>
    public float GreyTone;

    public Color FlashColor;

    /// <summary>How far the colour is pulled towards <see cref="FlashColor"/>: 0 none, 1 all.</summary>
    public float FlashAmount;

    public int CanvasSortOrder;
    public int FirstQuad;
    public int QuadCount;

    internal readonly bool SameState(in UiDrawCommand other) =>
        Kind == other.Kind && ReferenceEquals(Texture, other.Texture) && ReferenceEquals(RenderTexture, other.RenderTexture)
        && ReferenceEquals(Font, other.Font) && FontPixelSize == other.FontPixelSize && Clipped == other.Clipped
        && (!Clipped || Clip == other.Clip) && GreyTone == other.GreyTone && FlashAmount == other.FlashAmount
        && (FlashAmount == 0f || FlashColor == other.FlashColor) && CanvasSortOrder == other.CanvasSortOrder;
}

/// <summary>
/// The UI of one frame as quads in screen pixels, grouped into commands, canvases in sort order and elements in tree
/// order. The UI system refills the same list each render phase; a backend must not keep spans of it.
/// </summary>
public sealed class UiDrawList
{
    private UiQuad[] _quads = new UiQuad[256];
    private UiDrawCommand[] _commands = new UiDrawCommand[32];

    public int QuadCount { get; private set; }

    public int CommandCount { get; private set; }

    public ReadOnlySpan<UiQuad> Quads => _quads.AsSpan(0, QuadCount);

    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, CommandCount);

    public ReadOnlySpan<UiQuad> QuadsOf(in UiDrawCommand command) => _quads.AsSpan(command.FirstQuad, command.QuadCount);

    public void Clear()
    {
        // Drop texture and font references so a frame keeps nothing alive.
        Array.Clear(_commands, 0, CommandCount);
        QuadCount = 0;
        CommandCount = 0;
    }

    /// <summary>Adds a quad under a state; it joins the last command when the state is the same.</summary>
    public void Add(in UiDrawCommand state, in UiQuad quad)
    {
        if (CommandCount == 0 || !_commands[CommandCount - 1].SameState(state))
        {
            if (CommandCount == _commands.Length)
                Array.Resize(ref _commands, _commands.Length * 2);
            var command = state;
            command.FirstQuad = QuadCount;
            command.QuadCount = 0;
            _commands[CommandCount++] = command;
        }

        if (QuadCount == _quads.Length)
            Array.Resize(ref _quads, _quads.Length * 2);
        _quads[QuadCount++] = quad;
        _commands[CommandCount - 1].QuadCount++;
    }
}

/// <summary>Draws a frame's UI: the desktop window, or nothing headless.</summary>
public interface IUiBackend
{
    /// <summary>Called in the render phase, after the 3D frame was drawn.</summary>
    void Draw(UiDrawList list);
}

/// <summary>
/// What a <see cref="Graphic"/> draws into: shapes in the graphic's local space (canvas units around its pivot),
/// turned into screen quads with the element's transform, clip, group alpha, tint and image effect. One instance is
/// reused for every graphic of a frame.
/// </summary>
public sealed class UiDrawContext
{
    private UiDrawList _list = null!;
    private UiDrawCommand _state;
    private Matrix4x4 _matrix;

    internal UiDrawContext()
    {
    }

    /// <summary>The graphic's rectangle in its local space.</summary>
    public Rect Rect { get; private set; }

    /// <summary>The graphic's own colour (before tint and group alpha, which every quad gets).</summary>
    public Color Color { get; private set; }

    /// <summary>Multiplies every quad's colour: the graphic's tint with the alpha of its groups.</summary>
    public Color Modulate { get; private set; }

    /// <summary>Screen pixels per local unit along x: to pick a glyph size that stays sharp.</summary>
    public float Scale { get; private set; }

    /// <summary>The graphic's pivot, for shapes that keep an aspect around it.</summary>
    public Vector2 Pivot { get; private set; }

    internal void Begin(UiDrawList list, Graphic graphic, Rect rect, in Matrix4x4 localToWorld, float alpha, in UiDrawCommand baseState, Vector2 pivot)
    {
        _list = list;
        _state = baseState;
        _matrix = localToWorld;
        Rect = rect;
        Color = graphic.Color;
        var tint = graphic.TintColor;
        Modulate = tint.WithAlpha(tint.A * alpha);
        Scale = new Vector2(localToWorld.M11, localToWorld.M12).Length();
        Pivot = pivot;
    }

    /// <summary>A rectangle of a picture (or of plain colour, with no texture); <paramref name="uv"/> is in picture coordinates, v up.</summary>
    public void AddQuad(Texture2D? texture, Rect local, Rect uv, Color color) =>
        AddQuad(texture, local.Min, new Vector2(local.XMin, local.YMax), local.Max, new Vector2(local.XMax, local.YMin),
            uv.Min, new Vector2(uv.XMin, uv.YMax), uv.Max, new Vector2(uv.XMax, uv.YMin), color);

    /// <summary>Any four corners (bottom-left, top-left, top-right, bottom-right; repeat the last for a triangle) with their texture coordinates.</summary>
    public void AddQuad(Texture2D? texture, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvBl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Color color)
    {
        _state.Kind = texture is null ? UiTextureKind.None : UiTextureKind.Texture;
        _state.Texture = texture;
        _state.RenderTexture = null;
        _state.Font = null;
        _state.FontPixelSize = 0f;
        Emit(bl, tl, tr, br, uvBl, uvTl, uvTr, uvBr, color, 0);
    }

    public void AddRenderTextureQuad(RenderTexture texture, Rect local, Rect uv, Color color)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _state.Kind = UiTextureKind.RenderTexture;
        _state.Texture = null;
        _state.RenderTexture = texture;
        _state.Font = null;
        _state.FontPixelSize = 0f;
        Emit(local, uv, color, 0);
    }

    /// <summary>One glyph of a font: its box in local units; the backend supplies the picture at <paramref name="pixelSize"/>.</summary>
    public void AddGlyph(object font, float pixelSize, int codepoint, Rect local, Color color)
    {
        ArgumentNullException.ThrowIfNull(font);
        _state.Kind = UiTextureKind.Glyph;
        _state.Texture = null;
        _state.RenderTexture = null;
        _state.Font = font;
        _state.FontPixelSize = pixelSize;
        Emit(local, new Rect(0f, 0f, 1f, 1f), color, codepoint);
    }

    private void Emit(Rect local, Rect uv, Color color, int glyph) =>
        Emit(local.Min, new Vector2(local.XMin, local.YMax), local.Max, new Vector2(local.XMax, local.YMin),
            uv.Min, new Vector2(uv.XMin, uv.YMax), uv.Max, new Vector2(uv.XMax, uv.YMin), color, glyph);

    private void Emit(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvBl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Color color, int glyph)
    {
        var quad = new UiQuad
        {
            P0 = Vector2.Transform(bl, _matrix),
            P1 = Vector2.Transform(tl, _matrix),
            P2 = Vector2.Transform(tr, _matrix),
            P3 = Vector2.Transform(br, _matrix),
            Uv0 = uvBl,
            Uv1 = uvTl,
            Uv2 = uvTr,
            Uv3 = uvBr,
            Color = color * Modulate,
            Glyph = glyph,
        };
        if (quad.Color.A <= 0f)
            return;
        if (_state.Clipped)
        {
            var box = Rect.MinMax(
                MathF.Min(MathF.Min(quad.P0.X, quad.P1.X), MathF.Min(quad.P2.X, quad.P3.X)),
                MathF.Min(MathF.Min(quad.P0.Y, quad.P1.Y), MathF.Min(quad.P2.Y, quad.P3.Y)),
                MathF.Max(MathF.Max(quad.P0.X, quad.P1.X), MathF.Max(quad.P2.X, quad.P3.X)),
                MathF.Max(MathF.Max(quad.P0.Y, quad.P1.Y), MathF.Max(quad.P2.Y, quad.P3.Y)));
            // Wholly outside its mask: nothing to draw.
            if (!box.Overlaps(_state.Clip))
                return;
        }

        _list.Add(_state, quad);
    }
}
