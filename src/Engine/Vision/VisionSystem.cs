using Engine.Core;
using Engine.Logging;

namespace Engine.Vision;

/// <summary>
/// The vision cameras of one world. In the render phase it draws every enabled camera and every camera asked to
/// render, then takes the read-backs asked for since the last render phase; at the start of the next frame
/// (the input phase) it hands them out. So a read-back never completes inside the call that asked for it, and
/// what a callback asks for waits for a later frame again.
/// </summary>
public sealed class VisionSystem
{
    private struct Request
    {
        public VisionCamera Camera;
        public Action<VisionReadback> Done;
        public byte[]? Pixels;
        public int Width;
        public int Height;
        public string? Error;
    }

    private readonly IndexedList<VisionCamera> _enabled = new(static c => ref c.EnabledSlot, 8);
    private readonly List<VisionCamera> _renderRequests = [];
    private readonly List<VisionCamera> _drawList = [];
    private readonly List<byte[]> _freeBuffers = [];
    private readonly List<Request> _pending = [];
    private List<Request> _taken = [];
    private List<Request> _delivering = [];
    private IVisionRenderer _renderer = new RayVisionRenderer();
    private long _pass;

    private VisionSystem(World world)
    {
        World = world;
        world.AddPhaseHandler(FramePhase.Input, Deliver);
        world.AddPhaseHandler(FramePhase.Render, Render);
    }

    /// <summary>The vision of a world, made on first use.</summary>
    public static VisionSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w => new VisionSystem(w));
    }

    public World World { get; }

    /// <summary>
    /// What draws the pictures; casting rays against the physics world unless the host sets another (the desktop
    /// window sets its GPU renderer). Set it before cameras draw: pictures drawn by the old one are not carried over.
    /// </summary>
    public IVisionRenderer Renderer
    {
        get => _renderer;
        set => _renderer = value ?? throw new ArgumentNullException(nameof(value), "A world's vision always has a renderer.");
    }

    /// <summary>Cameras that draw every frame right now.</summary>
    public int EnabledCount => _enabled.Count;

    /// <summary>Read-backs asked for and not yet handed out.</summary>
    public int PendingReadbacks => _pending.Count + _taken.Count;

    internal void AddEnabled(VisionCamera camera) => _enabled.Add(camera);

    internal void RemoveEnabled(VisionCamera camera) => _enabled.Remove(camera);

    internal void RequestRender(VisionCamera camera)
    {
        if (camera.RenderRequested)
            return;
        camera.RenderRequested = true;
        _renderRequests.Add(camera);
    }

    internal void RequestReadback(VisionCamera camera, Action<VisionReadback> done) =>
        _pending.Add(new Request { Camera = camera, Done = done });

    internal void Forget(VisionCamera camera)
    {
        _enabled.Remove(camera);
        try
        {
            _renderer.Forget(camera);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"The vision renderer failed to let go of {camera}");
        }
    }

    private void Render()
    {
        _pass++;
        // Drawn from a copy: a renderer that enables or disables a camera must not upset the walk.
        _drawList.Clear();
        for (var i = 0; i < _enabled.Count; i++)
            _drawList.Add(_enabled[i]);
        _drawList.AddRange(_renderRequests);
        _renderRequests.Clear();
        foreach (var camera in _drawList)
        {
            camera.RenderRequested = false;
            if (camera.DrawnInFrame == _pass || !camera.IsAlive)
                continue;
            camera.DrawnInFrame = _pass;
            try
            {
                _renderer.Render(camera);
                camera.RenderCount++;
                camera.RenderFailed = false;
            }
            catch (Exception e)
            {
                // Logged once until it draws again: an enabled camera would otherwise log every frame.
                if (!camera.RenderFailed)
                    Log.Exception(e, $"Vision camera {camera} failed to render");
                camera.RenderFailed = true;
            }
        }

        _drawList.Clear();
        Take();
    }

    private void Take()
    {
        // Only what was asked for before this point; anything asked for while reading waits for the next render phase.
        var count = _pending.Count;
        for (var i = 0; i < count; i++)
            _taken.Add(Read(_pending[i]));
        _pending.RemoveRange(0, count);
    }

    private Request Read(Request request)
    {
        var camera = request.Camera;
        if (!camera.IsAlive)
        {
            request.Error = $"{camera} was destroyed before its picture was read.";
            return request;
        }

        if (camera.RenderFailed)
        {
            request.Error = $"{camera} failed to render.";
            return request;
        }

        int width = camera.Width, height = camera.Height;
        var pixels = RentBuffer(width * height);
        string? error;
        bool ok;
        try
        {
            ok = _renderer.TryRead(camera, pixels.AsSpan(0, width * height), out error);
        }
        catch (Exception e)
        {
            ok = false;
            error = $"the vision renderer failed: {e.Message}";
        }

        if (!ok)
        {
            ReturnBuffer(pixels);
            request.Error = error ?? "the picture could not be read.";
            return request;
        }

        request.Pixels = pixels;
        request.Width = width;
        request.Height = height;
        return request;
    }

    private void Deliver()
    {
        (_taken, _delivering) = (_delivering, _taken);
        foreach (var request in _delivering)
        {
            var readback = request.Error is { } error
                ? new VisionReadback(request.Camera, error)
                : new VisionReadback(request.Camera, request.Pixels!, request.Width, request.Height);
            try
            {
                request.Done(readback);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"A read-back callback of {request.Camera} failed");
            }

            if (request.Pixels is { } pixels)
                ReturnBuffer(pixels);
        }

        _delivering.Clear();
    }

    private byte[] RentBuffer(int length)
    {
        for (var i = _freeBuffers.Count - 1; i >= 0; i--)
        {
            var buffer = _freeBuffers[i];
            if (buffer.Length >= length)
            {
                _freeBuffers.RemoveAt(i);
                return buffer;
            }
        }

        return new byte[length];
    }

    private void ReturnBuffer(byte[] buffer) => _freeBuffers.Add(buffer);
}
