using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Draws a mesh in one colour with its object's world matrix, while it is enabled on an active object.</summary>
public sealed class MeshRenderer : Component
{
    private RenderSystem? _system;

    // Slot in the render system's list, -1 while not listed.
    internal int RegistryIndex = -1;

    /// <summary>What to draw; nothing is drawn while this is null.</summary>
    public Mesh? Mesh { get; set; }

    public Color Color { get; set; } = Color.White;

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
