using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A line of text in the world, at its object's position. With <see cref="FaceCamera"/> (the default) each camera
/// sees it turned to face it, upright along the camera's up, so it always reads from left to right; otherwise it
/// lies in its object's x-y plane and reads along +x from the -z side.
/// </summary>
public sealed class WorldText : Component
{
    private float _size = 0.5f;
    private RenderSystem? _system;

    // Slot in the render system's list, -1 while not listed.
    internal int RegistryIndex = -1;

    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in world units, before the object's scale.</summary>
    public float Size
    {
        get => _size;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A text size must be a finite number above zero.");
            _size = value;
        }
    }

    public WorldTextAlignment Alignment { get; set; } = WorldTextAlignment.Center;

    public bool FaceCamera { get; set; } = true;

    protected internal override void OnEnable()
    {
        if (World is not { } world)
            return;
        _system = RenderSystem.Of(world);
        _system.Add(this);
    }

    protected internal override void OnDisable()
    {
        _system?.Remove(this);
        _system = null;
    }
}
