using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Base of the components that draw something with materials. A renderer holds one list of materials. The shared
/// view (<see cref="SharedMaterials"/>, <see cref="SharedMaterial"/>) gives and takes them as they are, so changing
/// one changes every renderer that uses it. The own view (<see cref="Materials"/>, <see cref="Material"/>) first
/// swaps each material it hands out for a copy that belongs to this renderer alone, once: later reads return the
/// same copies, and the shared view then shows them too. Assigning shared materials again drops the copies.
/// </summary>
public abstract class Renderer : Component
{
    private const string InstanceSuffix = " (Instance)";

    // Always an array of our own: what comes in and what goes out is copied.
    private Material[] _materials;

    /// <summary>Starts with one white material of its own, so a fresh renderer can be coloured at once.</summary>
    protected Renderer()
    {
        _materials = [new Material("Default")];
    }

    /// <summary>How many materials the renderer has; reading it copies nothing.</summary>
    public int MaterialCount => _materials.Length;

    /// <summary>A copy of the material list as it stands, copies made by <see cref="Materials"/> included.</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])_materials.Clone();
        set => _materials = Checked(value);
    }

    /// <summary>The first material (null when there is none); setting it replaces the first and keeps the rest.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SetFirst(value);
    }

    /// <summary>
    /// This renderer's own copies of all its materials, made on first read from whatever is assigned. Setting takes
    /// the given materials as they are, as <see cref="SharedMaterials"/> does.
    /// </summary>
    public Material[] Materials
    {
        get
        {
            for (var i = 0; i < _materials.Length; i++)
                _materials[i] = Own(_materials[i]);
            return (Material[])_materials.Clone();
        }
        set => _materials = Checked(value);
    }

    /// <summary>This renderer's own copy of its first material (the others are left shared); null when there is none.</summary>
    public Material? Material
    {
        get
        {
            if (_materials.Length == 0)
                return null;
            return _materials[0] = Own(_materials[0]);
        }
        set => SetFirst(value);
    }

    /// <summary>The material list without a copy, for the engine's drawing.</summary>
    internal ReadOnlySpan<Material> CurrentMaterials => _materials;

    /// <summary>Whether <paramref name="material"/> is a copy this renderer made for itself.</summary>
    public bool IsInstance(Material? material) => material is not null && ReferenceEquals(material.InstanceOwner, this);

    private Material Own(Material material)
    {
        if (ReferenceEquals(material.InstanceOwner, this))
            return material;
        return new Material(material) { Name = material.Name + InstanceSuffix, InstanceOwner = this };
    }

    private void SetFirst(Material? material)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (_materials.Length == 0)
            _materials = [material];
        else
            _materials[0] = material;
    }

    private static Material[] Checked(Material[] materials)
    {
        ArgumentNullException.ThrowIfNull(materials);
        for (var i = 0; i < materials.Length; i++)
        {
            if (materials[i] is null)
                throw new ArgumentException($"Material {i} of {materials.Length} is null; a renderer takes no empty material slots.", nameof(materials));
        }

        return (Material[])materials.Clone();
    }
}
