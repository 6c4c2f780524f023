using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A region of a texture to draw in the UI, with an optional border that nine-slicing keeps unstretched.</summary>
public sealed class Sprite
{
    /// <param name="texture">The picture.</param>
    /// <param name="rect">The region in pixels, origin at the picture's bottom-left; the whole picture when null.</param>
    /// <param name="border">Unstretched edges in pixels: left, bottom, right, top.</param>
    /// <param name="name">A name for logs; the texture's when null.</param>
    public Sprite(Texture2D texture, Rect? rect = null, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var r = rect ?? new Rect(0f, 0f, texture.Width, texture.Height);
        if (r.Width <= 0f || r.Height <= 0f || r.XMin < 0f || r.YMin < 0f || r.XMax > texture.Width || r.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), r, $"The region must lie inside {texture} and have a size.");
        if (border.X < 0f || border.Y < 0f || border.Z < 0f || border.W < 0f || border.X + border.Z > r.Width || border.Y + border.W > r.Height)
            throw new ArgumentOutOfRangeException(nameof(border), border, $"The border must fit inside the region {r}.");
        Texture = texture;
        Rect = r;
        Border = border;
        Name = name ?? texture.Name;
    }

    public Texture2D Texture { get; }

    public Rect Rect { get; }

    /// <summary>Left, bottom, right, top, in pixels.</summary>
    public Vector4 Border { get; }

    public string Name { get; }

    /// <summary>The region in texture coordinates, v up.</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Cuts a sheet into equal cells, index 0 at the top-left, then along each row.</summary>
    public static Sprite[] Grid(Texture2D sheet, int columns, int rows)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(columns);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rows);
        var sprites = new Sprite[columns * rows];
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var index = row * columns + column;
                var cell = Rect.MinMax(
                    Edge(column, columns, sheet.Width), sheet.Height - Edge(row + 1, rows, sheet.Height),
                    Edge(column + 1, columns, sheet.Width), sheet.Height - Edge(row, rows, sheet.Height));
                sprites[index] = new Sprite(sheet, cell, name: $"{sheet.Name}_{index}");
            }
        }

        return sprites;
    }

    // Edges from whole numbers, so uneven cells still meet and the last one ends on the sheet's edge, not past it.
    private static float Edge(int i, int count, int size) => i == count ? size : (float)((double)size * i / count);

    public override string ToString() => $"Sprite '{Name}' {Rect}";
}
