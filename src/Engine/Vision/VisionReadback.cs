namespace Engine.Vision;

/// <summary>
/// One vision picture read back: <see cref="Width"/> x <see cref="Height"/> bytes, row by row from the top-left
/// corner, or an error. The bytes belong to the vision system and are valid only inside the callback that gets
/// them; copy what must be kept.
/// </summary>
public readonly struct VisionReadback
{
    /// <summary>The value of a pixel showing a bright-mask layer.</summary>
    public const byte Bright = 255;

    /// <summary>The value of every other pixel: other drawn layers and the background.</summary>
    public const byte Dark = 0;

    private readonly byte[]? _pixels;

    internal VisionReadback(VisionCamera camera, byte[] pixels, int width, int height)
    {
        Camera = camera;
        _pixels = pixels;
        Width = width;
        Height = height;
        Error = null;
    }

    internal VisionReadback(VisionCamera camera, string error)
    {
        Camera = camera;
        _pixels = null;
        Width = 0;
        Height = 0;
        Error = error;
    }

    public VisionCamera Camera { get; }

    /// <summary>Why there is no picture; null when there is one.</summary>
    public string? Error { get; }

    public bool HasError => Error is not null;

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels; empty on an error.</summary>
    public ReadOnlySpan<byte> Data => _pixels is null ? default : _pixels.AsSpan(0, Width * Height);

    /// <summary>Whether any pixel is above <paramref name="level"/>: with level 1, whether the target shows at all.</summary>
    public bool AnyAbove(byte level) => level < byte.MaxValue && Data.IndexOfAnyInRange((byte)(level + 1), byte.MaxValue) >= 0;

    /// <summary>How many pixels are above <paramref name="level"/>.</summary>
    public int CountAbove(byte level)
    {
        if (level == byte.MaxValue)
            return 0;
        var data = Data;
        var count = 0;
        for (var i = 0; i < data.Length; i++)
        {
            if (data[i] > level)
                count++;
        }

        return count;
    }

    public override string ToString() => HasError ? $"vision read-back of {Camera}: {Error}" : $"vision read-back of {Camera}: {Width} x {Height}";
}
