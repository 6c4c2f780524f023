/*
 * Turns a frame of camera passes into Raylib draw calls. Render first frees what the engine
 * released, sets the light and fog uniforms that the frame's cameras share, and draws the shadow
 * map; then come the render-texture passes and the screen passes. The screen passes go straight to
 * the window, or into an offscreen scene that a full-window post-processing draw then shows. One
 * lit shader and one material serve all items, and DrawPass and DrawItem overwrite their uniforms
 * and texture slots before drawing, so those values hold for the current draw alone. GPU copies
 * are looked up by engine object and made on demand, while blend, depth-write and framebuffer
 * state is put back after use because later steps count on it.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;
using EngineTexture = Engine.Rendering.Texture2D;
using GpuMesh = Raylib_cs.Mesh;
using GpuTexture = Raylib_cs.Texture2D;

namespace Engine.Desktop;

/// <summary>
/// Draws engine frames in the Raylib window: the sun's shadow map, render-texture passes, then the screen's cameras
/// by depth, then the post-processing pass when any effect is on. Meshes, textures and render targets are made on
/// first use; meshes and textures are freed some frames after the engine drops them, render targets in the frame
/// after they are released, everything on <see cref="Dispose"/>, which must run while the window (its GL context) is
/// open. Must be called between BeginDrawing and EndDrawing; <see cref="DesktopWindow"/> arranges that.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IRenderTextureReader, IDisposable
{
    // Held weakly: a generated mesh or texture the game lets go of must not stay on the GPU for the whole session.
    private readonly GpuMeshCache _meshes = new();
    /// <summary>
    /// A failed upload still yields an Uploaded, with a null texture inside, so the cache has an
    /// object to hold and Unload finds nothing to free.
    /// </summary>
    private readonly WeakGpuCache<EngineTexture, Uploaded> _textures = new(texture => new Uploaded(UploadTexture(texture)), Unload);
    /// <summary>
    /// Keyed by object identity, so two render textures of the same size and format have separate
    /// targets. The keys are strong references: an entry stays until DropReleasedTargets sees
    /// IsReleased, or until Dispose.
    /// </summary>
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list of DropReleasedTargets, empty between calls; a field so that its storage is
    /// reused from frame to frame.
    /// </summary>
    private readonly List<RenderTexture> _released = [];
    private readonly string? _fontPath;
    /// <summary>
    /// The same program sits in the material's shader and is freed with it, while the sky and
    /// post-processing programs are unloaded by themselves in Dispose.
    /// </summary>
    private readonly Shader _lit;
    private readonly Shader _sky;
    private readonly Shader _post;
    private readonly Locations _at;
    private readonly SunShadow _shadow;
    private readonly SunShadow.Uniforms _shadowAt;
    /// <summary>
    /// Shared by all mesh draws: DrawItem replaces the albedo texture for each item, DrawShadow the
    /// normal-map texture once a frame. It owns neither texture, which is why Dispose takes both
    /// out before unloading it.
    /// </summary>
    private Raylib_cs.Material _material;
    /// <summary>
    /// The offscreen colour and depth of the screen's cameras while effects are on. An Id of 0
    /// means there is none; SceneTarget keeps its size equal to the render size.
    /// </summary>
    private RenderTexture2D _scene;
    private MultisampleTarget? _multisample;
    /// <summary>
    /// The last reason logged, compared in Smoothing so that the same reason at another size is not
    /// logged again.
    /// </summary>
    private string? _multisampleRefusal;
    /// <summary>
    /// Starts as (0, 0), which matches no real request, since Render returns on a width or height
    /// of 0 before it asks for smoothing.
    /// </summary>
    private (int Width, int Height) _refusedSize;
    private Font? _font;
    /// <summary>
    /// Set before the first attempt to load, so a null font after that means it failed and the file
    /// is not tried again.
    /// </summary>
    private bool _fontTried;
    private bool _disposed;

    /// <summary>Needs an open window. Texts are drawn in the TrueType font at <paramref name="fontPath"/>; without one they are skipped with a warning.</summary>
    public RaylibRenderBackend(string? fontPath = null)
    {
        // Checked before anything else because compiling shaders and loading the material need the
        // window's GL context.
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The Raylib renderer needs an open window.");
        _fontPath = fontPath;
        _lit = GlView.Compile(LitShader.Vertex, LitShader.Fragment, "lit");
        _sky = GlView.Compile(null, LitShader.SkyFragment, "sky");
        _post = GlView.Compile(null, LitShader.PostFragment, "post-processing");
        // Uniform locations belong to a linked program, so they can be looked up after the three
        // compiles and not before.
        _at = new Locations(_lit, _sky, _post);
        _shadowAt = new SunShadow.Uniforms(_lit);
        _shadow = new SunShadow();

        // The default material brings the texture slots DrawMesh expects; it owns the lit shader from here on.
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
    }

    /// <summary>The content font of the game, beside the program.</summary>
    public static string DefaultFontPath => Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "DejaVuSans.ttf");

    /// <summary>Draw calls issued in the last frame (meshes and texts, every pass; not the shadow map's).</summary>
    public int DrawCount { get; private set; }

    /// <summary>Whether the sun casts shadows of opaque lit objects over the main camera's nearer view.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>
    /// How edges are kept smooth while the post-processing pass runs: the scene is drawn offscreen then, without the
    /// window's own multisampling. <see cref="OffscreenAntialiasing.Multisample"/> falls back to the filter where the
    /// GPU cannot multisample an offscreen target.
    /// </summary>
    public OffscreenAntialiasing Antialiasing { get; set; } = OffscreenAntialiasing.Multisample;

    /// <summary>Samples a pixel of the multisampled offscreen scene; four, as the window asks for.</summary>
    internal int Samples { get; set; } = 4;

    /// <summary>What the last frame drawn through the post-processing pass used.</summary>
    internal OffscreenAntialiasing AntialiasingInUse { get; private set; }

    /// <summary>Meshes and textures that have a GPU copy now.</summary>
    internal int UploadedMeshCount => _meshes.Count;

    internal int UploadedTextureCount => _textures.Count;

    /// <summary>
    /// Render-texture passes are drawn even when the frame has no camera or the window has no size;
    /// the screen part is left out then and the window stays black.
    /// </summary>
    public void Render(RenderFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ObjectDisposedException.ThrowIf(_disposed, this);
        DrawCount = 0;
        // Runs before any pass asks for a target, so a texture released since the last frame gives
        // its GPU memory back before new targets are made.
        DropReleasedTargets();
        _meshes.Tick();
        _textures.Tick();

        // Uniform values stay in the program until they are set again, so one call covers all
        // passes; what differs between cameras is set in DrawPass.
        SetSceneUniforms(frame.Settings);
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        // Comes before the passes because the lit shader samples the map while they draw. The map
        // is fitted to the main view, and the render-texture passes draw with the same map bound.
        DrawShadow(frame, width, height);

        foreach (ref readonly var pass in frame.Passes)
        {
            // Passes without a target belong to the screen and wait for the second loop. A pass
            // whose target is released or could not be made is skipped.
            if (pass.Target is not { } texture || GetTarget(texture) is not { } target)
                continue;
            Raylib.BeginTextureMode(target);
            try
            {
                DrawPass(frame, pass, texture.Width, texture.Height);
            }
            finally
            {
                // In a finally block so that an exception in a pass does not leave the render
                // texture bound as the place where later drawing goes.
                Raylib.EndTextureMode();
            }
        }

        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (!frame.HasCamera || width <= 0 || height <= 0)
            return;

        var post = frame.PostProcessing;
        // The target is made only when an effect is on. If that fails, offscreen is false and the
        // cameras draw straight into the window, without effects.
        var offscreen = post.Any && SceneTarget(width, height);
        var smoothing = OffscreenAntialiasing.None;
        if (offscreen)
        {
            // Chosen before BeginTextureMode because making a multisampled target binds
            // framebuffers of its own, which would undo the binding of the scene.
            smoothing = AntialiasingInUse = Smoothing(width, height);
            Raylib.BeginTextureMode(_scene);
            if (smoothing == OffscreenAntialiasing.Multisample)
                _multisample!.Begin();
            // Comes after the multisampled framebuffer is bound, so the clear reaches the one that
            // the cameras draw into and not the resolve target.
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }

        try
        {
            foreach (ref readonly var pass in frame.Passes)
            {
                if (pass.Target is null)
                    DrawPass(frame, pass, width, height);
            }
        }
        finally
        {
            if (offscreen)
            {
                if (smoothing == OffscreenAntialiasing.Multisample)
                    _multisample!.Resolve(_scene);
                Raylib.EndTextureMode();
            }
        }

        // The scene texture can be sampled here because EndTextureMode has already made the window
        // the target again.
        if (offscreen)
            DrawPostProcessing(post, width, height, smoothing == OffscreenAntialiasing.Filter);
    }

    /// <summary>Copies a render texture's pixels as last drawn, top row first.</summary>
    public unsafe bool ReadPixels(RenderTexture texture, Span<byte> destination)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var bytes = texture.BytesPerPixel;
        var rowBytes = texture.Width * bytes;
        // False when the buffer is too short or the texture has no target yet; reading does not
        // make one. At 4 bytes a pixel, a 4 x 2 texture needs 4 * 4 * 2 = 32 bytes. A longer
        // buffer is accepted and its tail is left untouched.
        if (destination.Length < rowBytes * texture.Height || !_targets.TryGetValue(texture, out var target))
            return false;
        // Quads still waiting in rlgl's batch must reach the GPU first, or the pixels read would
        // lack them.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            var expected = texture.Format == RenderTextureFormat.R8 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;
            // The span below is cut from a raw pointer with the texture's own size and format, so
            // the image must match both before its memory is read.
            if (image.Data == null || image.Format != expected || image.Width != texture.Width || image.Height != texture.Height)
                return false;
            // OpenGL keeps the bottom row first.
            var source = new ReadOnlySpan<byte>(image.Data, rowBytes * texture.Height);
            // Flips the rows while copying: with a height of 3, destination row 0 takes source row
            // 2, row 1 takes row 1 and row 2 takes row 0.
            for (var y = 0; y < texture.Height; y++)
                source.Slice((texture.Height - 1 - y) * rowBytes, rowBytes).CopyTo(destination.Slice(y * rowBytes, rowBytes));
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The GPU copy of one sub-mesh, uploaded on first use; null (logged once) for a mesh raylib cannot hold.</summary>
    internal GpuMesh? GetMesh(EngineMesh mesh, int subMesh) => _meshes.Get(mesh, subMesh);

    /// <summary>Frees the GPU copies of meshes and textures the engine no longer holds.</summary>
    internal void SweepCollected()
    {
        _meshes.Sweep();
        _textures.Sweep();
    }

    /// <summary>The shadow map for this frame's main view, bound for the lit shader; or shadows off for the frame.</summary>
    private unsafe void DrawShadow(RenderFrame frame, int width, int height)
    {
        var s = frame.Settings;
        // A sun with no intensity or a black colour adds no light that a shadow could take away,
        // so the map is not drawn for it.
        var on = Shadows && frame.HasCamera && s.SunIntensity > 0f && (s.SunColor.R + s.SunColor.G + s.SunColor.B) > 0f && width > 0 && height > 0;
        if (on)
        {
            on = false;
            // Looks for a first caster and stops there; a view without one goes without the map
            // and its pass.
            foreach (ref readonly var item in frame.MainItems)
            {
                if (SunShadow.Casts(item))
                {
                    on = true;
                    break;
                }
            }
        }

        var view = frame.View;
        // A camera aspect of 0 or less means the shape of the render area, as in DrawPass: 1920 x
        // 1080 gives about 1.78.
        var aspect = view.Aspect > 0f ? view.Aspect : width / (float)height;
        if (on && _shadow.Draw(this, view, aspect, s.SunDirection, frame.MainItems, out var fit))
        {
            _shadowAt.Set(_lit, fit);
            // The normal-map slot carries the depth map, because DrawMesh binds the textures of
            // the material's maps and so brings it along with each item.
            _material.Maps[(int)MaterialMapIndex.Normal].Texture = _shadow.Depth;
        }
        else
        {
            // Uniforms and texture slot are both reset, since either would otherwise keep the map
            // of an earlier frame.
            _shadowAt.Off(_lit);
            _material.Maps[(int)MaterialMapIndex.Normal].Texture = default;
        }
    }

    /// <summary>The GPU target of a render texture, made on first use (R8 ones as a single-channel colour attachment).</summary>
    internal RenderTexture2D? GetTarget(RenderTexture texture)
    {
        // Tested before the dictionary, because a texture released during a frame keeps its entry
        // until DropReleasedTargets runs in the next one.
        if (texture.IsReleased)
            return null;
        if (_targets.TryGetValue(texture, out var target))
            return target;
        target = texture.Format == RenderTextureFormat.R8 ? OneChannelTarget.Load(texture.Width, texture.Height, out _) : Raylib.LoadRenderTexture(texture.Width, texture.Height);
        // An Id of 0 is how both loaders report failure. Nothing is stored then, so the next
        // request tries again.
        if (target.Id == 0)
        {
            Log.Error($"{texture} could not be made on the GPU.");
            return null;
        }

        _targets[texture] = target;
        return target;
    }

    /// <summary>
    /// Clears as the camera asks, then draws the items in the order the frame gives them, then the
    /// texts. Width and height are those of the target being drawn to; they supply the aspect when
    /// the view has none, and the sky's resolution.
    /// </summary>
    private void DrawPass(RenderFrame frame, in RenderPass pass, int width, int height)
    {
        var view = pass.View;
        var aspect = view.Aspect > 0f ? view.Aspect : width / (float)height;
        switch (view.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                // Clears before the sky is drawn: the depth has to be reset, and the colour shows
                // when the settings have no skybox. The sky is a 2D rectangle drawn outside 3D
                // mode, with the depth test off, so it leaves no depth and the items cover it.
                Raylib.ClearBackground(RaylibSpace.Color(view.ClearColor));
                if (frame.Settings.Skybox is { } sky)
                    DrawSky(sky, view, aspect, width, height);
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(RaylibSpace.Color(view.ClearColor));
                break;
            case CameraClearFlags.Depth:
                // Keeps the colours of the cameras drawn before, so this camera's items appear on
                // top of them whatever their distance.
                GlClear.Depth();
                break;
        }

        // The one lit uniform that belongs to the camera, so it is set for each pass, in Raylib's
        // coordinates like the matrices below.
        Raylib.SetShaderValue(_lit, _at.CameraPosition, RaylibSpace.Point(view.Position), ShaderUniformDataType.Vec3);
        GlView.Begin3D(RaylibSpace.Perspective(view.FieldOfView, aspect, view.Near, view.Far), RaylibSpace.View(view.Position, view.Rotation));
        // Remembers the blend state now set, so it is changed only where neighbouring items
        // differ. Two opaque items followed by two transparent ones cost one switch in the loop.
        var blend = MaterialBlend.Opaque;
        try
        {
            foreach (ref readonly var item in frame.ItemsOf(pass))
            {
                if (GetMesh(item.Mesh, item.SubMesh) is not { } mesh)
                    continue;
                if (item.Blend != blend)
                {
                    blend = item.Blend;
                    SetBlend(blend);
                }

                DrawItem(item, mesh);
            }

            DrawTexts(frame.TextsOf(pass));
        }
        finally
        {
            // Also turns depth writing back on, which the next pass needs: a depth clear has no
            // effect while depth writes are off.
            SetBlend(MaterialBlend.Opaque);
            // Pops the projection pushed in GlView.Begin3D, resets the model-view and turns the depth test off again.
            Raylib.EndMode3D();
        }
    }

    private unsafe void DrawItem(in DrawItem item, GpuMesh mesh)
    {
        // One shader draws all kinds of item and branches on this number: 0 is lit, 1 unlit, 2
        // veil. It travels with the height and the additive flag in one vector, so an additive
        // veil of height 0.5 sends (2, 0.5, 1).
        var mode = item.Shader switch { MaterialShader.Unlit or MaterialShader.Sky => 1f, MaterialShader.Veil => 2f, _ => 0f };
        var additive = item.Blend == MaterialBlend.Additive ? 1f : 0f;
        Raylib.SetShaderValue(_lit, _at.ObjectColor, item.Color.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _at.EmissionColor, new Vector3(item.Emission.R, item.Emission.G, item.Emission.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _at.Surface, new Vector3(mode, item.Height, additive), ShaderUniformDataType.Vec3);
        // Without a texture, or with one that failed to load, raylib's default white pixel is
        // bound, so the item shows its plain colour and not the texture of the item before.
        var texture = item.Texture is { } t && GetTexture(t) is { } gpu ? gpu : new GpuTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;

        // A veil is drawn from both sides whatever its DoubleSided flag says.
        GlView.DrawMesh(mesh, _material, item.World, twoSided: item.DoubleSided || item.Shader == MaterialShader.Veil);
        DrawCount++;
    }

    private static void SetBlend(MaterialBlend blend)
    {
        // Batched vertices are drawn with the state in force when the batch is flushed, so what
        // was queued under the old blend mode has to go out first.
        Rlgl.DrawRenderBatchActive();
        switch (blend)
        {
            case MaterialBlend.Transparent:
                Rlgl.SetBlendMode(BlendMode.Alpha);
                // Transparent and additive surfaces are still tested against depth but do not
                // write it, so they do not hide a see-through surface drawn after them.
                Rlgl.DisableDepthMask();
                break;
            case MaterialBlend.Additive:
                Rlgl.SetBlendMode(BlendMode.Additive);
                Rlgl.DisableDepthMask();
                break;
            default:
                // Opaque keeps alpha blending, as Raylib does by default; what sets it apart from
                // Transparent is that it writes depth.
                Rlgl.SetBlendMode(BlendMode.Alpha);
                Rlgl.EnableDepthMask();
                break;
        }
    }

    private void DrawSky(Engine.Rendering.Material sky, in CameraView view, float aspect, int width, int height)
    {
        // A skybox material with another shader has no gradient to draw, so its colour fills the
        // background.
        if (sky.Shader != MaterialShader.Sky)
        {
            Raylib.ClearBackground(RaylibSpace.Color(sky.Color));
            return;
        }

        // Normalised so that the three rotated axes keep length 1. They stay in the engine's axes
        // and are not converted through RaylibSpace, unlike the sun's direction for the lit
        // shader.
        var rotation = Quaternion.Normalize(view.Rotation);
        Raylib.SetShaderValue(_sky, _at.SkyResolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_sky, _at.SkyRight, Vector3.Transform(Vector3.UnitX, rotation), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _at.SkyUp, Vector3.Transform(Vector3.UnitY, rotation), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _at.SkyForward, Vector3.Transform(Vector3.UnitZ, rotation), ShaderUniformDataType.Vec3);
        // Half the view's height at distance 1, and the aspect that widens it: 60 degrees gives
        // tan 30 = 0.577, and at an aspect of 1.78 the half width is about 1.03.
        Raylib.SetShaderValue(_sky, _at.SkyLens, new Vector2(MathF.Tan(view.FieldOfView * Mathematics.Rotations.Deg2Rad * 0.5f), aspect), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_sky, _at.SkyTop, Rgb(sky.GetColor(Engine.Rendering.Material.SkyTopProperty)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _at.SkyHorizon, Rgb(sky.GetColor(Engine.Rendering.Material.SkyHorizonProperty)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _at.SkyBottom, Rgb(sky.GetColor(Engine.Rendering.Material.SkyBottomProperty)), ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(_sky);
        // The 2D projection of the target is in screen units, not render pixels, on a scaled display.
        Raylib.DrawRectangle(0, 0, Math.Max(width, Raylib.GetScreenWidth()), Math.Max(height, Raylib.GetScreenHeight()), Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    private void DrawPostProcessing(PostProcessValues post, int width, int height, bool filter)
    {
        // The size of one pixel in texture coordinates, then the filter switch. At 1000 x 500 with
        // the filter on this is (0.001, 0.002, 1). The switch is 0 after a multisample resolve, so
        // edges are not smoothed twice.
        Raylib.SetShaderValue(_post, _at.Smoothing, new Vector3(1f / width, 1f / height, filter ? 1f : 0f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_post, _at.VignetteColor, Rgb(post.VignetteColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_post, _at.Vignette, new Vector3(post.VignetteIntensity, post.VignetteSmoothness, width / (float)height), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_post, _at.LensEffects, new Vector2(post.ChromaticAberration, post.LensDistortion), ShaderUniformDataType.Vec2);
        // The source rectangle below is in render pixels and the destination in screen units; on a
        // display scaled by 2, a 2560 x 1440 scene fills a 1280 x 720 rectangle.
        Raylib.BeginShaderMode(_post);
        // Render textures are stored bottom row first: a negative source height shows them upright.
        Raylib.DrawTexturePro(_scene.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        DrawCount++;
    }

    /// <summary>Glyph quads in the text's plane, reading along its +x, drawn with depth test but without writing depth.</summary>
    private unsafe void DrawTexts(ReadOnlySpan<TextItem> texts)
    {
        // The empty test comes first, so the font is not loaded until there is a text to draw.
        if (texts.IsEmpty || Font() is not { } font)
            return;
        // Flushes what was queued before culling and depth writes are turned off, so that the
        // change applies to the texts alone.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        float texWidth = font.Texture.Width, texHeight = font.Texture.Height;
        foreach (ref readonly var text in texts)
        {
            // World units per font pixel. The font is rasterised at 64, so a text of size 0.5 has
            // a scale of 0.5 / 64 = 0.0078 and an advance of 32 pixels moves the pen 0.25 units.
            var scale = text.Size / font.BaseSize;
            var width = 0f;
            // A first walk over the characters measures the line, with the same Advance that moves
            // the pen below, so alignment and drawing agree.
            foreach (var c in text.Text)
                width += Advance(font, c) * scale;
            // The pen's start relative to the text's origin: for a width of 2 it is 0 for left, -2
            // for right and -1 for centred.
            var pen = text.Alignment switch { WorldTextAlignment.Left => 0f, WorldTextAlignment.Right => -width, _ => -width / 2f };
            // Puts the line's top half its size above the origin, so the text is centred on it
            // vertically.
            var top = text.Size / 2f;
            var model = RaylibSpace.Model(text.World);
            var (r, g, b, a) = text.Color.ToBytes();
            Rlgl.SetTexture(font.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(r, g, b, a);
            foreach (var c in text.Text)
            {
                var index = Raylib.GetGlyphIndex(font, c);
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                // Glyph offsets count downwards from the top of the line while y in the text's
                // plane goes up, hence the subtraction here and for y1.
                float x0 = pen + glyph.OffsetX * scale, y0 = top - glyph.OffsetY * scale;
                float x1 = x0 + rec.Width * scale, y1 = y0 - rec.Height * scale;
                float u0 = rec.X / texWidth, v0 = rec.Y / texHeight, u1 = (rec.X + rec.Width) / texWidth, v1 = (rec.Y + rec.Height) / texHeight;
                // Top left, bottom left, bottom right, top right: the corners go round the quad in
                // order, and v grows downwards as in the font's texture.
                Corner(model, x0, y0, u0, v0);
                Corner(model, x0, y1, u0, v1);
                Corner(model, x1, y1, u1, v1);
                Corner(model, x1, y0, u1, v0);
                pen += Advance(font, c) * scale;
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            DrawCount++;
        }

        // The glyphs must be flushed while culling and depth writes are still off; restoring the
        // state first would draw them with the wrong one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(in Matrix4x4 model, float x, float y, float u, float v)
    {
        // Transformed here on the CPU, since texts with different matrices can share one batch.
        var p = Vector3.Transform(new Vector3(x, y, 0f), model);
        // Rlgl attaches the current texture coordinate to the vertex that follows, so it has to be
        // set first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static unsafe float Advance(Font font, char c)
    {
        var index = Raylib.GetGlyphIndex(font, c);
        var advance = font.Glyphs[index].AdvanceX;
        // In font pixels, before scaling. An advance of 0 means the font gives none, and the
        // glyph's width in the atlas stands in for it.
        return advance != 0 ? advance : font.Recs[index].Width;
    }

    private Font? Font()
    {
        if (_fontTried)
            return _font;
        _fontTried = true;
        var path = _fontPath ?? DefaultFontPath;
        if (!File.Exists(path))
        {
            Log.Warning($"No font at {path}; world texts are not drawn.");
            return null;
        }

        // Latin-1, so names with accents draw.
        var codepoints = new int[224];
        // Runs from 32, the space, to 32 + 223 = 255.
        for (var i = 0; i < codepoints.Length; i++)
            codepoints[i] = 32 + i;
        // The 64 becomes the font's BaseSize, which DrawTexts divides by; another value changes
        // the sharpness of the glyphs and not their size in the world.
        var font = Raylib.LoadFontEx(path, 64, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Log.Error($"The font {path} could not be loaded; world texts are not drawn.");
            return null;
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _font = font;
        return font;
    }

    private void SetSceneUniforms(RenderSettings s)
    {
        // Intensity is folded into the colour, so the shader needs no uniform for it: (1, 0.5,
        // 0.25) at intensity 2 is sent as (2, 1, 0.5). Values above 1 are passed on unclamped.
        var sun = s.SunColor.ToVector4() * s.SunIntensity;
        var fogOn = s.FogEnabled ? 1f : 0f;
        Raylib.SetShaderValue(_lit, _at.SunDirection, RaylibSpace.Direction(s.SunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _at.SunColor, new Vector3(sun.X, sun.Y, sun.Z), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _at.AmbientColor, Rgb(s.Ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _at.FogColor, Rgb(s.FogColor), ShaderUniformDataType.Vec3);
        // Start and end are sent even with fog off; the third component, 0 or 1, tells the shader
        // whether to use them.
        Raylib.SetShaderValue(_lit, _at.FogRange, new Vector3(s.FogStart, s.FogEnd, fogOn), ShaderUniformDataType.Vec3);
    }

    private static Vector3 Rgb(Mathematics.Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Makes _scene fit the given size and tells whether it can be used. The old target is unloaded
    /// before the new one is made, so the two do not take up memory together.
    /// </summary>
    private bool SceneTarget(int width, int height)
    {
        if (_scene.Id != 0 && _scene.Texture.Width == width && _scene.Texture.Height == height)
            return true;
        if (_scene.Id != 0)
            Raylib.UnloadRenderTexture(_scene);
        _scene = Raylib.LoadRenderTexture(width, height);
        if (_scene.Id == 0)
        {
            Log.Error($"The post-processing target ({width} x {height}) could not be made; effects are off.");
            return false;
        }

        Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
        return true;
    }

    /// <summary>
    /// Multisampling when it is asked for and the GPU gives it at this size, else the filter. A refusal is logged once
    /// and not asked again until the size changes.
    /// </summary>
    private OffscreenAntialiasing Smoothing(int width, int height)
    {
        if (Antialiasing != OffscreenAntialiasing.Multisample)
        {
            // Frees the multisampled buffers as soon as another mode is chosen; they are made
            // again if multisampling comes back.
            _multisample?.Dispose();
            _multisample = null;
            return Antialiasing;
        }

        // Only the size is compared, so a changed Samples takes effect when the target is next
        // made.
        if (_multisample is { } m && m.Width == width && m.Height == height)
            return OffscreenAntialiasing.Multisample;
        _multisample?.Dispose();
        _multisample = null;
        if (_refusedSize == (width, height))
            return OffscreenAntialiasing.Filter;

        _multisample = MultisampleTarget.Create(width, height, Samples, out var whyNot);
        if (_multisample is not null)
            return OffscreenAntialiasing.Multisample;
        _refusedSize = (width, height);
        // The size is remembered even if the reason was logged before. A reason that names the
        // size, as for an incomplete framebuffer, differs at a new size and is logged again.
        if (whyNot != _multisampleRefusal)
        {
            _multisampleRefusal = whyNot;
            Log.Warning($"The post-processed scene cannot be multisampled ({whyNot}); a filter smooths its edges instead.");
        }

        return OffscreenAntialiasing.Filter;
    }

    /// <summary>
    /// Null when the upload failed, which DrawItem answers with the white texture.
    /// </summary>
    internal GpuTexture? GetTexture(EngineTexture texture) => _textures.Get(texture).Texture;

    /// <summary>A texture's GPU copy (none when it failed), as a class for the weak table.</summary>
    private sealed record Uploaded(GpuTexture? Texture);

    private static void Unload(Uploaded uploaded)
    {
        if (uploaded.Texture is { } t)
            Raylib.UnloadTexture(t);
    }

    private static unsafe GpuTexture? UploadTexture(EngineTexture texture)
    {
        GpuTexture gpu;
        // Encoded data is used before raw pixels, and the GPU texture then takes its size from the
        // decoded image.
        if (!texture.EncodedPng.IsEmpty)
        {
            var image = Raylib.LoadImageFromMemory(".png", texture.EncodedPng.ToArray());
            if (image.Data == null)
            {
                Log.Error($"{texture} could not be decoded; it draws as white.");
                return null;
            }

            gpu = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        else
        {
            var pixels = texture.GetPixels();
            // The array is pinned only for the upload, during which its bytes are copied to the
            // GPU. They are read as four bytes a pixel, so the array has to hold width * height *
            // 4 of them.
            fixed (byte* data = pixels)
            {
                var id = Rlgl.LoadTexture(data, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                gpu = new GpuTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
        }

        if (gpu.Id == 0)
        {
            Log.Error($"{texture} could not be uploaded; it draws as white.");
            return null;
        }

        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        return gpu;
    }

    private void DropReleasedTargets()
    {
        // Released keys are gathered first and removed afterwards, so the dictionary is not
        // changed while its keys are being walked.
        foreach (var texture in _targets.Keys)
        {
            if (texture.IsReleased)
                _released.Add(texture);
        }

        foreach (var texture in _released)
        {
            Raylib.UnloadRenderTexture(_targets[texture]);
            _targets.Remove(texture);
        }

        // A key left here would be looked up again in the next frame, when it has no entry in
        // _targets any more, and the indexer would throw.
        _released.Clear();
    }

    public unsafe void Dispose()
    {
        if (_disposed)
            return;
        // Set first, so a second Dispose returns at once and Render and ReadPixels throw from here
        // on.
        _disposed = true;
        _meshes.Dispose();
        _textures.Clear();
        _shadow.Dispose();
        foreach (var target in _targets.Values)
            Raylib.UnloadRenderTexture(target);
        _targets.Clear();
        if (_scene.Id != 0)
            Raylib.UnloadRenderTexture(_scene);
        _multisample?.Dispose();
        _multisample = null;
        if (_font is { } font)
            Raylib.UnloadFont(font);
        Raylib.UnloadShader(_sky);
        Raylib.UnloadShader(_post);
        // Unloads the lit shader with it; raylib's default texture is left alone.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new GpuTexture { Id = Rlgl.GetTextureIdDefault() };
        // UnloadMaterial frees the textures in its slots. This one is the shadow map's depth,
        // which belongs to _shadow and was released with it above; the albedo slot likewise held a
        // texture of the cache.
        _material.Maps[(int)MaterialMapIndex.Normal].Texture = default;
        Raylib.UnloadMaterial(_material);
        _material = default;
    }

    /// <summary>Uniform locations of the three programs, looked up once.</summary>
    private sealed class Locations
    {
        /// <summary>
        /// The names must match the uniforms in the shader sources exactly; the last argument is
        /// the label the program was compiled under. A uniform renamed in a shader has to be
        /// renamed here too.
        /// </summary>
        public Locations(Shader lit, Shader sky, Shader post)
        {
            ObjectColor = GlView.Uniform(lit, "objectColor", "lit");
            EmissionColor = GlView.Uniform(lit, "emissionColor", "lit");
            Surface = GlView.Uniform(lit, "surface", "lit");
            SunDirection = GlView.Uniform(lit, "sunDirection", "lit");
            SunColor = GlView.Uniform(lit, "sunColor", "lit");
            AmbientColor = GlView.Uniform(lit, "ambientColor", "lit");
            CameraPosition = GlView.Uniform(lit, "cameraPosition", "lit");
            FogColor = GlView.Uniform(lit, "fogColor", "lit");
            FogRange = GlView.Uniform(lit, "fogRange", "lit");
            SkyResolution = GlView.Uniform(sky, "resolution", "sky");
            SkyRight = GlView.Uniform(sky, "cameraRight", "sky");
            SkyUp = GlView.Uniform(sky, "cameraUp", "sky");
            SkyForward = GlView.Uniform(sky, "cameraForward", "sky");
            SkyLens = GlView.Uniform(sky, "lens", "sky");
            SkyTop = GlView.Uniform(sky, "topColor", "sky");
            SkyHorizon = GlView.Uniform(sky, "horizonColor", "sky");
            SkyBottom = GlView.Uniform(sky, "bottomColor", "sky");
            VignetteColor = GlView.Uniform(post, "vignetteColor", "post-processing");
            Vignette = GlView.Uniform(post, "vignette", "post-processing");
            LensEffects = GlView.Uniform(post, "lensEffects", "post-processing");
            Smoothing = GlView.Uniform(post, "smoothing", "post-processing");
        }

        public int ObjectColor { get; }
        public int EmissionColor { get; }
        public int Surface { get; }
        public int SunDirection { get; }
        public int SunColor { get; }
        public int AmbientColor { get; }
        public int CameraPosition { get; }
        public int FogColor { get; }
        public int FogRange { get; }
        public int SkyResolution { get; }
        public int SkyRight { get; }
        public int SkyUp { get; }
        public int SkyForward { get; }
        public int SkyLens { get; }
        public int SkyTop { get; }
        public int SkyHorizon { get; }
        public int SkyBottom { get; }
        public int VignetteColor { get; }
        public int Vignette { get; }
        public int LensEffects { get; }
        public int Smoothing { get; }
    }

    /// <summary>glClear of the depth alone, which rlgl does not offer; found in the GL library at first use.</summary>
    private static unsafe class GlClear
    {
        private const uint DepthBufferBit = 0x100;
        /// <summary>
        /// Null before the first lookup and also after one that failed; _looked tells the two
        /// apart.
        /// </summary>
        private static delegate* unmanaged<uint, void> _clear;
        private static bool _looked;

        public static void Depth()
        {
            // The fields are static, so the lookup and its warning happen once for the process,
            // not once for each backend.
            if (!_looked)
            {
                _looked = true;
                _clear = (delegate* unmanaged<uint, void>)GlLibrary.Find("glClear");
                if (_clear == null)
                    Log.Warning("glClear was not found; stacked cameras that clear only the depth draw over the depth below.");
            }

            if (_clear == null)
                return;
            // Queued draws go out first so that they are tested against the depth they were meant
            // for. Depth writing is turned on because glClear leaves the depth buffer alone while
            // it is masked.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            _clear(DepthBufferBit);
        }
    }
}
