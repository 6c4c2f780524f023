using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// A multisampled colour and depth framebuffer that the screen's cameras draw into instead of the post-processing
/// target, then resolved into it: an offscreen frame loses the window's own multisampling. rlgl makes no multisampled
/// storage, so the few GL 3.0 calls it needs are looked up once.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private const uint Renderbuffer = 0x8D41;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint ColorBufferBit = 0x4000;
    private const uint Nearest = 0x2600;
    private const uint Rgba8 = 0x8058;
    private const uint DepthComponent24 = 0x81A6;
    private const uint MaxSamples = 0x8D57;

    private static delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    private static delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private static delegate* unmanaged<uint, int*, void> _getIntegerv;
    private static bool _looked;
    private static string? _missing;

    private uint _framebuffer;
    private uint _colour;
    private uint _depth;

    private MultisampleTarget(uint framebuffer, uint colour, uint depth, int width, int height, int samples)
    {
        _framebuffer = framebuffer;
        _colour = colour;
        _depth = depth;
        Width = width;
        Height = height;
        Samples = samples;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The samples a pixel has; the driver may give more than asked for.</summary>
    public int Samples { get; }

    /// <summary>
    /// A target of the size with up to <paramref name="samples"/> samples a pixel (fewer where the GPU's limit is lower),
    /// or null with the reason: no GL 3.3 context, the calls not found, fewer than two samples, an incomplete framebuffer.
    /// </summary>
    public static MultisampleTarget? Create(int width, int height, int samples, out string? whyNot)
    {
        if (samples < 2)
        {
            whyNot = $"{samples} samples a pixel is no multisampling";
            return null;
        }

        if (!Look(out whyNot))
            return null;

        int limit;
        _getIntegerv(MaxSamples, &limit);
        samples = Math.Min(samples, limit);
        if (samples < 2)
        {
            whyNot = $"the GPU allows {limit} samples a pixel";
            return null;
        }

        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            whyNot = "no framebuffer could be made";
            return null;
        }

        uint* buffers = stackalloc uint[2];
        _genRenderbuffers(2, buffers);
        _bindRenderbuffer(Renderbuffer, buffers[0]);
        _renderbufferStorageMultisample(Renderbuffer, samples, Rgba8, width, height);
        _bindRenderbuffer(Renderbuffer, buffers[1]);
        _renderbufferStorageMultisample(Renderbuffer, samples, DepthComponent24, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        Rlgl.FramebufferAttach(framebuffer, buffers[0], FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(framebuffer, buffers[1], FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        var target = new MultisampleTarget(framebuffer, buffers[0], buffers[1], width, height, samples);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            target.Dispose();
            whyNot = $"a {width} x {height} framebuffer of {samples} samples a pixel is incomplete";
            return null;
        }

        whyNot = null;
        return target;
    }

    /// <summary>Sends what is drawn next here. Call right after BeginTextureMode of the resolve target, which sets the viewport.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
    }

    /// <summary>Averages the samples into the colour of <paramref name="into"/>; before EndTextureMode, which binds the screen again.</summary>
    public void Resolve(RenderTexture2D into)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, into.Id);
        _blitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ColorBufferBit, Nearest);
    }

    public void Dispose()
    {
        if (_framebuffer == 0)
            return;
        // rlgl deletes a depth renderbuffer with its framebuffer; deleting a name twice does nothing.
        Rlgl.UnloadFramebuffer(_framebuffer);
        uint* buffers = stackalloc uint[2];
        buffers[0] = _colour;
        buffers[1] = _depth;
        _deleteRenderbuffers(2, buffers);
        _framebuffer = _colour = _depth = 0;
    }

    private static bool Look(out string? whyNot)
    {
        if (!_looked)
        {
            _looked = true;
            if (Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43))
            {
                _missing = $"the graphics API is {Rlgl.GetVersion()}, not OpenGL 3.3";
            }
            else
            {
                _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Need("glGenRenderbuffers");
                _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Need("glDeleteRenderbuffers");
                _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Need("glBindRenderbuffer");
                _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Need("glRenderbufferStorageMultisample");
                _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Need("glBlitFramebuffer");
                _getIntegerv = (delegate* unmanaged<uint, int*, void>)Need("glGetIntegerv");
            }
        }

        whyNot = _missing;
        return _missing is null;
    }

    private static nint Need(string name)
    {
        var address = GlLibrary.Find(name);
        if (address == 0)
            _missing ??= $"{name} was not found in the GL library";
        return address;
    }
}
