using System.Numerics;
using Engine.Core;
using Engine.UI;
using Raylib_cs;
using EngineColor = Engine.Mathematics.Color;
using GpuTexture = Raylib_cs.Texture2D;

namespace Engine.Desktop.UI;

/// <summary>Where the text module keeps its rasterised glyphs: an RGBA atlas (white, coverage in alpha) and a glyph's cell in it.</summary>
public interface IGlyphAtlas
{
    /// <summary>The atlas holding a glyph of a font at a pixel size, and its cell in atlas pixels (y down); false when there is none to draw.</summary>
    bool TryGetGlyph(object font, float pixelSize, int codepoint, out GpuTexture atlas, out Rectangle source);
}

/// <summary>
/// Draws a world's UI draw list over the finished 3D picture (after post-processing): quads in screen pixels, canvas
/// by canvas, with masks as scissor rectangles and one small shader for the grey tone and the tint flash.
/// </summary>
public sealed class RaylibUiPass : IUiBackend, IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float greyTone;
        uniform vec4 flash;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            c.rgb = mix(c.rgb, vec3(grey), greyTone);
            c.rgb = mix(c.rgb, flash.rgb, flash.a);
            finalColor = c;
        }
        """;

    private readonly RaylibRenderBackend _renderer;
    private readonly Shader _shader;
    private readonly int _greyAt;
    private readonly int _flashAt;
    private float _grey = -1f;
    private Vector4 _flash = new(-1f);
    private bool _disposed;

    public RaylibUiPass(RaylibRenderBackend renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        _renderer = renderer;
        _shader = GlView.Compile(VertexShader, FragmentShader, "UI");
        _greyAt = GlView.Uniform(_shader, "greyTone", "UI");
        _flashAt = GlView.Uniform(_shader, "flash", "UI");
    }

    /// <summary>The text module's glyphs; glyph quads are skipped while null.</summary>
    public static IGlyphAtlas? Glyphs { get; set; }

    /// <summary>Quads drawn in the last frame.</summary>
    public int QuadCount { get; private set; }

    /// <summary>
    /// Draws <paramref name="world"/>'s UI in its render phases, reports the window's size to it in its input
    /// phases, and undoes both when disposed.
    /// </summary>
    public static IDisposable Attach(World world, RaylibRenderBackend renderer)
    {
        ArgumentNullException.ThrowIfNull(world);
        var ui = UISystem.Of(world);
        var pass = new RaylibUiPass(renderer);
        // Text draws from the glyph atlas; one made here lives as long as the attachment.
        var ownAtlas = Glyphs is null ? new TextGlyphAtlas() : null;
        Glyphs ??= ownAtlas;
        var previous = ui.Backend;
        ui.Backend = pass;
        Action report = () => ui.SetScreen(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        report();
        world.AddPhaseHandler(FramePhase.Input, report);
        return new Attachment(world, ui, previous, pass, report, ownAtlas);
    }

    public void Draw(UiDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        ObjectDisposedException.ThrowIf(_disposed, this);
        QuadCount = 0;
        if (list.CommandCount == 0)
            return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // Scissor rectangles are in framebuffer pixels, which a scaled display makes larger than screen units.
        var toPixels = new Vector2((float)Raylib.GetRenderWidth() / Math.Max(1, width), (float)Raylib.GetRenderHeight() / Math.Max(1, height));

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // y up, like the list: no flipping of positions.
        Rlgl.Ortho(0, width, 0, height, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shader);
        _grey = -1f;
        _flash = new Vector4(-1f);
        var scissor = false;
        try
        {
            foreach (ref readonly var command in list.Commands)
            {
                SetEffect(command);
                if (command.Clipped)
                {
                    Rlgl.DrawRenderBatchActive();
                    var c = command.Clip;
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(
                        (int)MathF.Floor(c.XMin * toPixels.X), (int)MathF.Floor(c.YMin * toPixels.Y),
                        Math.Max(0, (int)MathF.Ceiling(c.Width * toPixels.X)), Math.Max(0, (int)MathF.Ceiling(c.Height * toPixels.Y)));
                    scissor = true;
                }
                else if (scissor)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableScissorTest();
                    scissor = false;
                }

                DrawQuads(command, list.QuadsOf(command));
            }

            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            if (scissor)
                Rlgl.DisableScissorTest();
            Raylib.EndShaderMode();
            Rlgl.EnableBackfaceCulling();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }
    }

    private void SetEffect(in UiDrawCommand command)
    {
        var flash = new Vector4(command.FlashColor.R, command.FlashColor.G, command.FlashColor.B, command.FlashAmount);
        if (command.GreyTone == _grey && flash == _flash)
            return;
        // Uniforms apply to the whole batch: draw what is queued under the old values first.
        Rlgl.DrawRenderBatchActive();
        _grey = command.GreyTone;
        _flash = flash;
        Raylib.SetShaderValue(_shader, _greyAt, _grey, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _flashAt, _flash, ShaderUniformDataType.Vec4);
    }

    private void DrawQuads(in UiDrawCommand command, ReadOnlySpan<UiQuad> quads)
    {
        switch (command.Kind)
        {
            case UiTextureKind.Texture when command.Texture is { } texture && _renderer.GetTexture(texture) is { } gpu:
                // Textures are uploaded top row first: flip v.
                DrawTextured(gpu.Id, quads, flipV: true);
                break;
            case UiTextureKind.RenderTexture when command.RenderTexture is { } rt && _renderer.GetTarget(rt) is { } target:
                // Render textures are stored bottom row first, as the list's v runs.
                DrawTextured(target.Texture.Id, quads, flipV: false);
                break;
            case UiTextureKind.Glyph when command.Font is { } font && Glyphs is { } glyphs:
                DrawGlyphs(glyphs, font, command.FontPixelSize, quads);
                break;
            case UiTextureKind.None:
                DrawTextured(Rlgl.GetTextureIdDefault(), quads, flipV: false);
                break;
        }
    }

    private void DrawTextured(uint texture, ReadOnlySpan<UiQuad> quads, bool flipV)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var q in quads)
        {
            Colour(q.Color);
            Vertex(q.P0, q.Uv0, flipV);
            Vertex(q.P1, q.Uv1, flipV);
            Vertex(q.P2, q.Uv2, flipV);
            Vertex(q.P3, q.Uv3, flipV);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        QuadCount += quads.Length;
    }

    private void DrawGlyphs(IGlyphAtlas glyphs, object font, float pixelSize, ReadOnlySpan<UiQuad> quads)
    {
        foreach (ref readonly var q in quads)
        {
            if (!glyphs.TryGetGlyph(font, pixelSize, q.Glyph, out var atlas, out var source) || atlas.Width <= 0 || atlas.Height <= 0)
                continue;
            Rlgl.SetTexture(atlas.Id);
            Rlgl.Begin(DrawMode.Quads);
            Colour(q.Color);
            GlyphVertex(q.P0, q.Uv0, atlas, source);
            GlyphVertex(q.P1, q.Uv1, atlas, source);
            GlyphVertex(q.P2, q.Uv2, atlas, source);
            GlyphVertex(q.P3, q.Uv3, atlas, source);
            Rlgl.End();
            QuadCount++;
        }

        Rlgl.SetTexture(0);
    }

    private static void Colour(EngineColor color)
    {
        var (r, g, b, a) = color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
    }

    private static void Vertex(Vector2 p, Vector2 uv, bool flipV)
    {
        Rlgl.TexCoord2f(uv.X, flipV ? 1f - uv.Y : uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void GlyphVertex(Vector2 p, Vector2 uv, GpuTexture atlas, Rectangle source)
    {
        // The atlas is top row first; the quad's v runs up across the glyph's cell.
        Rlgl.TexCoord2f((source.X + uv.X * source.Width) / atlas.Width, (source.Y + (1f - uv.Y) * source.Height) / atlas.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Raylib.UnloadShader(_shader);
    }

    private sealed class Attachment(World world, UISystem ui, IUiBackend? previous, RaylibUiPass pass, Action report, TextGlyphAtlas? ownAtlas) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
                return;
            _done = true;
            world.RemovePhaseHandler(FramePhase.Input, report);
            if (ReferenceEquals(ui.Backend, pass))
                ui.Backend = previous;
            pass.Dispose();
            if (ownAtlas is null)
                return;
            if (ReferenceEquals(Glyphs, ownAtlas))
                Glyphs = null;
            ownAtlas.Dispose();
        }
    }
}
