using Engine.Rendering;

namespace Engine.UI;

/// <summary>Any texture in the element's rectangle, a camera's render texture included, through a window of its coordinates.</summary>
public sealed class RawImage : Graphic
{
    private Texture2D? _texture;
    private RenderTexture? _renderTexture;

    /// <summary>A picture; setting one clears <see cref="RenderTexture"/>.</summary>
    public Texture2D? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            if (value is not null)
                _renderTexture = null;
        }
    }

    /// <summary>A render texture, shown as last rendered; setting one clears <see cref="Texture"/>.</summary>
    public RenderTexture? RenderTexture
    {
        get => _renderTexture;
        set
        {
            _renderTexture = value;
            if (value is not null)
                _texture = null;
        }
    }

    /// <summary>The part of the texture shown, in texture coordinates (v up); (0, 0, 1, 1) is all of it.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    protected internal override void Populate(UiDrawContext context)
    {
        if (_renderTexture is { IsReleased: false } target)
            context.AddRenderTextureQuad(target, context.Rect, UvRect, context.Color);
        else if (_renderTexture is null)
            context.AddQuad(_texture, context.Rect, UvRect, context.Color);
    }
}
