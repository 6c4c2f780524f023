using System.Text.Json.Serialization;
using Engine.Rendering;
using Engine.Resources;

namespace Engine.UI;

/// <summary>
/// The pictures that a text's <c>&lt;sprite=N&gt;</c> tags show: a PNG holding a grid of equal cells, numbered from
/// the top-left along rows. As a JSON asset: <c>{"picture": "UI/Icons", "columns": 4, "rows": 2, "names": ["coin", ...]}</c>,
/// the picture named by its content path.
/// </summary>
public sealed class TextSpriteSheet : DataAsset
{
    private Texture2D? _texture;
    private bool _textureTried;

    /// <summary>Content path of the picture, without its extension.</summary>
    public string picture = "";

    public int columns = 1;

    public int rows = 1;

    /// <summary>Names of the cells in number order, for <c>&lt;sprite name="x"&gt;</c>; may be shorter than the grid.</summary>
    public string[] names = [];

    public TextSpriteSheet()
    {
    }

    public TextSpriteSheet(Texture2D texture, int columns, int rows, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(rows, 1);
        _texture = texture;
        _textureTried = true;
        picture = texture.Path ?? texture.Name;
        this.columns = columns;
        this.rows = rows;
        this.names = names ?? [];
    }

    /// <summary>The picture, loaded from <see cref="picture"/> on first use; null (logged by the store) when missing.</summary>
    [JsonIgnore]
    public Texture2D? Texture
    {
        get
        {
            if (!_textureTried)
            {
                _textureTried = true;
                _texture = picture.Length > 0 ? Texture2D.Load(picture) : null;
            }

            return _texture;
        }
    }

    [JsonIgnore]
    public int Count => Math.Max(0, columns) * Math.Max(0, rows);

    /// <summary>The cell's number for a name, or -1.</summary>
    public int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Array.IndexOf(names, name);
    }

    /// <summary>The cell's texture coordinates, from the picture's top-left (v grows downwards).</summary>
    public (float U0, float V0, float U1, float V1) GetUv(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        var column = index % columns;
        var row = index / columns;
        return (column / (float)columns, row / (float)rows, (column + 1) / (float)columns, (row + 1) / (float)rows);
    }

    /// <summary>Width over height of one cell; 1 while the picture is unknown.</summary>
    [JsonIgnore]
    public float CellAspect =>
        Texture is { } picture && rows > 0 && columns > 0 ? picture.Width / (float)columns / (picture.Height / (float)rows) : 1f;
}
