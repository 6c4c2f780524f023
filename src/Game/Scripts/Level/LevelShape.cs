using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Vellox;

/// <summary>Which collider a <see cref="LevelShape"/> adds: a unit box, sphere or capsule scaled with its object.</summary>
public enum LevelShapeCollider
{
    None = 0,
    Box = 1,
    Sphere = 2,
    Capsule = 3,
}

/// <summary>
/// A piece of level geometry described by plain fields: a built-in mesh with a material of one colour and an optional
/// collider, both unit-sized and scaled by the object. Content descriptions can set fields but not the renderer's and
/// collider's properties, so this builds them.
/// </summary>
public sealed class LevelShape : Component
{
    /// <summary>False for an invisible volume (a collider alone).</summary>
    public bool Visible = true;
    public PrimitiveMesh Mesh = PrimitiveMesh.Box;
    public Color Color = Color.White;
    public MaterialShader Shader = MaterialShader.Lit;
    public MaterialBlend Blend = MaterialBlend.Opaque;
    public bool DoubleSided;

    /// <summary>The material's "_Height", for veils; left unset when negative.</summary>
    public float Height = -1f;

    public LevelShapeCollider Collider = LevelShapeCollider.None;

    private bool _built;

    /// <summary>The renderer this built, or null for an invisible volume or before it was built.</summary>
    public MeshRenderer? Renderer { get; private set; }

    /// <summary>Builds every shape of a loose tree, so components that look for renderers when they wake find them.</summary>
    public static void BuildAll(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var shape in root.GetComponentsInChildren<LevelShape>(includeInactive: true))
            shape.Build();
    }

    /// <summary>Adds the renderer and collider once; later calls do nothing.</summary>
    public void Build()
    {
        if (_built)
            return;
        _built = true;
        if (Visible)
        {
            var renderer = SceneObject.AddComponent<MeshRenderer>();
            renderer.SetPrimitive(Mesh);
            var material = new Material(SceneObject.Name, Shader, Color, Blend) { DoubleSided = DoubleSided };
            if (Height >= 0f)
                material.SetFloat(Material.HeightProperty, Height);
            renderer.SharedMaterial = material;
            Renderer = renderer;
        }

        switch (Collider)
        {
            case LevelShapeCollider.Box:
                SceneObject.AddComponent<BoxCollider>();
                break;
            case LevelShapeCollider.Sphere:
                SceneObject.AddComponent<SphereCollider>();
                break;
            case LevelShapeCollider.Capsule:
                // The default capsule (2 high, 1 across) matches the capsule mesh.
                SceneObject.AddComponent<CapsuleCollider>();
                break;
        }
    }

    protected override void Awake() => Build();
}
