using Engine.Core;
using Engine.Rendering;
using Engine.Vision;
using Raylib_cs;

namespace Engine.Desktop.Vision;

/// <summary>
/// Draws vision pictures on the GPU: the mesh renderers on the camera's culling layers (as the render system lists them), flat, into a one-channel
/// 8-bit texture with a depth buffer, bright for the bright-mask layers and dark for the rest; read back right after
/// drawing, so the picture handed out a frame later is the one drawn. Needs the window's GL context for its whole life:
/// <see cref="Dispose"/> before the window closes.
/// </summary>
public sealed class GpuVisionRenderer : IVisionRenderer, IDisposable
{
    private const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string FlatFragment = """
        #version 330
        uniform float level;
        out vec4 finalColor;
        void main() { finalColor = vec4(level, level, level, 1.0); }
        """;

    private sealed class Target
    {
        public RenderTexture2D Texture;
        public byte[] Picture = [];
        public string? Error;
    }

    private readonly Dictionary<VisionCamera, Target> _targets = new(ReferenceEqualityComparer.Instance);
    // Weak: the meshes of a level left behind go off the GPU some frames later.
    private readonly GpuMeshCache _meshes = new("for vision");
    private readonly List<DrawItem> _items = [];
    private readonly Shader _shader;
    private readonly int _level;
    private Raylib_cs.Material _material;
    private int _frame = -1;
    private bool _disposed;

    /// <summary>Needs an open window.</summary>
    public GpuVisionRenderer()
    {
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The GPU vision renderer needs an open window.");
        _shader = GlView.Compile(FlatVertex, FlatFragment, "vision");
        _level = Raylib.GetShaderLocation(_shader, "level");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Meshes that have a GPU copy now.</summary>
    internal int UploadedMeshCount => _meshes.Count;

    /// <summary>Frees the GPU copies of meshes the engine no longer holds now instead of at the next sweep.</summary>
    internal void SweepCollected() => _meshes.Sweep();

    /// <summary>
    /// Makes a world's vision draw with a new GPU renderer until the returned handle is disposed, which puts the
    /// previous renderer back and frees the GPU's copies.
    /// </summary>
    public static IDisposable Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var vision = VisionSystem.Of(world);
        var renderer = new GpuVisionRenderer();
        var previous = vision.Renderer;
        vision.Renderer = renderer;
        return new Attachment(vision, previous, renderer);
    }

    public void Render(VisionCamera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var world = camera.World ?? throw new InvalidOperationException($"{camera} is not in a world.");
        var target = TargetOf(camera);
        int width = camera.Width, height = camera.Height;
        var pose = camera.Transform;
        if (world.Time.FrameCount != _frame)
        {
            _frame = world.Time.FrameCount;
            _meshes.Tick();
        }

        RenderSystem.Of(world).CollectMeshes(camera.CullingMask, pose.Position, _items);
        Raylib.BeginTextureMode(target.Texture);
        try
        {
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
            GlView.Begin3D(
                RaylibSpace.Perspective(camera.FieldOfView, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane),
                RaylibSpace.View(pose.Position, pose.Rotation));
            try
            {
                foreach (var item in _items)
                {
                    if (_meshes.Get(item.Mesh, item.SubMesh) is not { } mesh)
                        continue;
                    var level = (camera.BrightMask & (1 << item.Layer)) != 0 ? 1f : 0f;
                    Raylib.SetShaderValue(_shader, _level, level, ShaderUniformDataType.Float);
                    GlView.DrawMesh(mesh, _material, item.World, item.DoubleSided);
                }
            }
            finally
            {
                Raylib.EndMode3D();
            }
        }
        finally
        {
            Raylib.EndTextureMode();
            _items.Clear();
        }

        ReadBack(target, width, height);
    }

    public bool TryRead(VisionCamera camera, Span<byte> pixels, out string? error)
    {
        ArgumentNullException.ThrowIfNull(camera);
        error = null;
        if (!_targets.TryGetValue(camera, out var target) || target.Picture.Length != pixels.Length)
        {
            pixels.Clear();
            return true;
        }

        if (target.Error is { } failed)
        {
            error = failed;
            return false;
        }

        target.Picture.CopyTo(pixels);
        return true;
    }

    public void Forget(VisionCamera camera)
    {
        if (_targets.Remove(camera, out var target) && !_disposed)
            Raylib.UnloadRenderTexture(target.Texture);
    }

    /// <summary>OpenGL keeps the bottom row first; the contract wants the top row first.</summary>
    private static unsafe void ReadBack(Target target, int width, int height)
    {
        var data = (byte*)Rlgl.ReadTexturePixels(target.Texture.Texture.Id, width, height, PixelFormat.UncompressedGrayscale);
        if (data is null)
        {
            target.Error = "the GPU gave no pixels back.";
            return;
        }

        try
        {
            var picture = target.Picture;
            for (var row = 0; row < height; row++)
                new ReadOnlySpan<byte>(data + ((height - 1 - row) * width), width).CopyTo(picture.AsSpan(row * width, width));
            target.Error = null;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    private Target TargetOf(VisionCamera camera)
    {
        int width = camera.Width, height = camera.Height;
        if (_targets.TryGetValue(camera, out var target))
        {
            if (target.Texture.Texture.Width == width && target.Texture.Texture.Height == height)
                return target;
            Raylib.UnloadRenderTexture(target.Texture);
            // Should the new one fail to load, nothing is left to unload twice.
            target.Texture = default;
            target.Picture = [];
        }
        else
        {
            target = new Target();
            _targets[camera] = target;
        }

        target.Texture = OneChannelTarget.Load(width, height, out var failure);
        if (failure != TargetFailure.None)
        {
            throw new InvalidOperationException(failure == TargetFailure.NoFramebuffer
                ? "The GPU would not make a framebuffer for a vision camera."
                : $"The GPU cannot draw into a {width} x {height} one-channel texture.");
        }

        target.Picture = new byte[width * height];
        return target;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var target in _targets.Values)
            Raylib.UnloadRenderTexture(target.Texture);
        _targets.Clear();
        _meshes.Dispose();
        Raylib.UnloadMaterial(_material);
        _material = default;
    }

    private sealed class Attachment(VisionSystem vision, IVisionRenderer previous, GpuVisionRenderer renderer) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
                return;
            _done = true;
            if (ReferenceEquals(vision.Renderer, renderer))
                vision.Renderer = previous;
            renderer.Dispose();
        }
    }
}
