using Raylib_cs;
using GpuTexture = Raylib_cs.Texture2D;

namespace Engine.Desktop;

/// <summary>Why a render target could not be made.</summary>
internal enum TargetFailure
{
    None,
    NoFramebuffer,
    Incomplete,
}

/// <summary>Raylib's own render textures are RGBA; this one keeps a single 8-bit channel, with a depth buffer.</summary>
internal static class OneChannelTarget
{
    /// <summary>What raylib's own render textures put in their depth texture's format field; it has no enum name.</summary>
    public const PixelFormat DepthFormat = (PixelFormat)19;

    /// <summary>The target, or default (nothing left to unload) with the reason; the caller logs or throws.</summary>
    public static unsafe RenderTexture2D Load(int width, int height, out TargetFailure failure)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            failure = TargetFailure.NoFramebuffer;
            return default;
        }

        Rlgl.EnableFramebuffer(framebuffer);
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedGrayscale, 1);
        var depth = Rlgl.LoadTextureDepth(width, height, true);
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new GpuTexture { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
            Depth = new GpuTexture { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = DepthFormat },
        };
        if (!complete)
        {
            Raylib.UnloadRenderTexture(target);
            failure = TargetFailure.Incomplete;
            return default;
        }

        failure = TargetFailure.None;
        return target;
    }
}
