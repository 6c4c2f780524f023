using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Vellox;

/// <summary>Round pictures for the on-screen controls, drawn once in code with soft edges.</summary>
public static class ControlSprites
{
    private const int Size = 128;

    private static readonly Lazy<Sprite> RingSprite = new(() => Make("Ring", 0.78f));
    private static readonly Lazy<Sprite> DiscSprite = new(() => Make("Disc", 0f));

    /// <summary>A white ring, its hole 78 % of its width.</summary>
    public static Sprite Ring => RingSprite.Value;

    /// <summary>A filled white disc.</summary>
    public static Sprite Disc => DiscSprite.Value;

    private static Sprite Make(string name, float hole)
    {
        var pixels = new byte[Size * Size * 4];
        var centre = (Size - 1) / 2f;
        var outer = Size / 2f - 1f;
        var inner = outer * hole;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var r = Vector2.Distance(new Vector2(x, y), new Vector2(centre));
                // One pixel of fade at each edge keeps the circle smooth at any size.
                var a = Math.Clamp(outer - r, 0f, 1f);
                if (hole > 0f)
                    a *= Math.Clamp(r - inner, 0f, 1f);
                var i = (y * Size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }

        return new Sprite(new Texture2D(name, Size, Size, pixels), name: name);
    }
}
