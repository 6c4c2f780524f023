namespace Engine.Vision;

/// <summary>
/// What draws vision pictures: the headless <see cref="RayVisionRenderer"/> against the physics world, or the desktop
/// one on the GPU. Both follow the same rules: the camera's pose, field of view, aspect and clipping planes;
/// only <see cref="VisionCamera.CullingMask"/> layers are drawn; <see cref="VisionCamera.BrightMask"/> layers give
/// <see cref="VisionReadback.Bright"/>, the rest and the background <see cref="VisionReadback.Dark"/>; rows run top to bottom.
/// Called on the main thread, in the world's render phase.
/// </summary>
public interface IVisionRenderer
{
    /// <summary>Draws the camera's picture from its pose now.</summary>
    void Render(VisionCamera camera);

    /// <summary>
    /// Copies the camera's latest picture (all dark when it never drew) into <paramref name="pixels"/>, which holds
    /// exactly Width x Height bytes. False, with the reason, when the picture cannot be read.
    /// </summary>
    bool TryRead(VisionCamera camera, Span<byte> pixels, out string? error);

    /// <summary>The camera is gone: drop what is kept for it.</summary>
    void Forget(VisionCamera camera);
}
