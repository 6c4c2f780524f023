using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Draws a mesh in its first material's colour with its object's world matrix, while it is enabled on an active object.</summary>
public sealed class MeshRenderer : Renderer
{
    private RenderSystem? _system;

    // Slot in the render system's list, -1 while not listed.
    internal int RegistryIndex = -1;

    /// <summary>What to draw; nothing is drawn while this is null.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// The first material's colour, white when there is no material. Writing changes that material as it is, shared
    /// or not (every renderer at first has a default material of its own); write <c>Material.Color</c> to recolour this
    /// renderer alone. Writing with no material at all gives the renderer a new one.
    /// </summary>
    public Color Color
    {
        get => SharedMaterial?.Color ?? Color.White;
        set
        {
            if (SharedMaterial is { } material)
                material.Color = value;
            else
                SharedMaterial = new Material("Default") { Color = value };
        }
    }

    /// <summary>Shorthand for <c>Mesh = Mesh.Primitive(kind)</c>.</summary>
    public void SetPrimitive(PrimitiveMesh kind) => Mesh = Mesh.Primitive(kind);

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
