using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The rendering of one world. Renderers and cameras list themselves here while they are enabled, so
/// building a frame never searches the scenes; in the world's render phase the frame is refilled and
/// handed to <see cref="Backend"/>.
/// </summary>
public sealed class RenderSystem
{
    private readonly World _world;
    private readonly List<Camera> _cameras = [];
    private readonly IndexedList<MeshRenderer> _renderers = new(static r => ref r.RegistryIndex, 64);

    private RenderSystem(World world)
    {
        _world = world;
        world.AddPhaseHandler(FramePhase.Render, Render);
    }

    /// <summary>The rendering of a world, made on first use.</summary>
    public static RenderSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Looked up first so that the per-frame callers allocate no closure.
        return world.Services.GetOrAdd(world, static w => new RenderSystem(w));
    }

    /// <summary>Where frames go; while null no frame is built.</summary>
    public IRenderBackend? Backend { get; set; }

    /// <summary>The frame as last built; refilled every render phase.</summary>
    public RenderFrame Frame { get; } = new();

    /// <summary>Renderers enabled on active objects right now.</summary>
    public int RendererCount => _renderers.Count;

    /// <summary>The first enabled camera tagged as the main camera, else the first enabled one, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in _cameras)
            {
                if (camera.CompareTag(Camera.MainCameraTag))
                    return camera;
            }

            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void Add(MeshRenderer renderer) => _renderers.Add(renderer);

    internal void Remove(MeshRenderer renderer) => _renderers.Remove(renderer);

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
            _cameras.Add(camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    private void Render()
    {
        var backend = Backend;
        if (backend is null)
            return;
        Fill(Frame);
        backend.Render(Frame);
    }

    private void Fill(RenderFrame frame)
    {
        frame.Clear();
        frame.Settings = RenderSettings.Of(_world.ActiveScene);
        var camera = MainCamera;
        if (camera is null)
            return;

        var eye = camera.Transform;
        frame.HasCamera = true;
        frame.View = new CameraView
        {
            Position = eye.Position,
            Rotation = eye.Rotation,
            FieldOfView = camera.FieldOfView,
            Near = camera.NearClipPlane,
            Far = camera.FarClipPlane,
            ClearColor = camera.ClearColor,
        };

        for (var i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            var mesh = renderer.Mesh;
            if (mesh is null || !camera.Sees(renderer.SceneObject.Layer))
                continue;
            frame.Add(new DrawItem { Mesh = mesh, World = renderer.Transform.LocalToWorld, Color = renderer.Color });
        }
    }
}
