namespace Engine.Rendering;

public enum RenderTextureFormat
{
    /// <summary>8-bit red, green, blue and alpha.</summary>
    Rgba8 = 0,

    /// <summary>One 8-bit channel: the red of what is drawn.</summary>
    R8 = 1,
}

/// <summary>
/// A picture a camera renders into instead of the screen. The engine side is only its description; a backend makes
/// the GPU copy on first use and frees it on <see cref="Release"/> or when it is disposed itself.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, RenderTextureFormat format = RenderTextureFormat.Rgba8, string name = "RenderTexture")
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture '{name}': size {width} x {height} must be 1 to 8192 each way.");
        if (!Enum.IsDefined(format))
            throw new ArgumentOutOfRangeException(nameof(format), format, "Not a render texture format.");
        ArgumentNullException.ThrowIfNull(name);
        Width = width;
        Height = height;
        Format = format;
        Name = name;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public RenderTextureFormat Format { get; }

    /// <summary>Bytes per pixel in <see cref="Format"/>: 4 or 1.</summary>
    public int BytesPerPixel => Format == RenderTextureFormat.R8 ? 1 : 4;

    /// <summary>How many frames have drawn into it: a backend bumps it each time a camera renders here.</summary>
    public int RenderCount { get; private set; }

    /// <summary>Set once <see cref="Release"/> is called; a released texture is not drawn into again.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Asks the backend to free the GPU copy; the texture is not drawn into again.</summary>
    public void Release() => IsReleased = true;

    internal void MarkRendered() => RenderCount++;

    public override string ToString() => $"RenderTexture '{Name}' ({Width} x {Height} {Format})";
}

/// <summary>A backend that can copy a render texture's pixels back to the CPU.</summary>
public interface IRenderTextureReader
{
    /// <summary>
    /// Copies the texture's pixels as last rendered, rows from the top down, <see cref="RenderTexture.BytesPerPixel"/>
    /// bytes each, into <paramref name="destination"/> (at least width x height x that). False when it was never
    /// rendered or cannot be read; then the destination is left as it was.
    /// </summary>
    bool ReadPixels(RenderTexture texture, Span<byte> destination);
}
