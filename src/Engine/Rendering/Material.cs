using System.Collections.Concurrent;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Process-wide ids of shader property names. An id never changes for the life of the process, so callers look a
/// name up once and keep the number; 0 is never handed out and so can stand for "no property".
/// </summary>
public static class ShaderProperty
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = [""];
    private static readonly Lock Gate = new();

    /// <summary>The id of a property name (case-sensitive), made on first use. Safe from any thread.</summary>
    public static int ToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Ids.TryGetValue(name, out var id))
            return id;
        lock (Gate)
        {
            // Issued under the lock so that two threads asking for the same new name get one id, with no gaps.
            if (Ids.TryGetValue(name, out id))
                return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    /// <summary>The name an id was made for; null for an id never handed out.</summary>
    public static string? NameOf(int id)
    {
        lock (Gate)
            return id > 0 && id < Names.Count ? Names[id] : null;
    }
}

/// <summary>
/// What a surface looks like: a main colour and further named colour and float properties, plus shader keywords that
/// switch features on. A property exists once it has been set (or copied from a source material). For now the
/// drawing reads only the main colour; emission (<see cref="EmissionKeyword"/> with <see cref="EmissionColorProperty"/>)
/// and the other properties are data that later shaders grow into.
/// </summary>
public sealed class Material
{
    /// <summary>The property behind <see cref="Color"/>.</summary>
    public const string ColorProperty = "_Color";

    public const string EmissionKeyword = "_EMISSION";

    public const string EmissionColorProperty = "_EmissionColor";

    private static readonly int ColorId = ShaderProperty.ToId(ColorProperty);

    private readonly Dictionary<int, Color> _colors;
    private readonly Dictionary<int, float> _floats;
    private readonly HashSet<string> _keywords;

    /// <summary>A white material.</summary>
    public Material()
        : this("Material")
    {
    }

    /// <summary>A white material with a name.</summary>
    public Material(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        _colors = new Dictionary<int, Color> { [ColorId] = Color.White };
        _floats = [];
        _keywords = new HashSet<string>(StringComparer.Ordinal);
    }

    /// <summary>A copy of <paramref name="source"/>: its name, every property and every keyword, independent from then on.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _colors = new Dictionary<int, Color>(source._colors);
        _floats = new Dictionary<int, float>(source._floats);
        _keywords = new HashSet<string>(source._keywords, StringComparer.Ordinal);
    }

    public string Name { get; set; }

    /// <summary>The main colour: the <see cref="ColorProperty"/> property.</summary>
    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    /// <summary>The renderer this material is the per-object copy of; null for a material that was assigned as it is.</summary>
    internal Renderer? InstanceOwner { get; set; }

    public void SetColor(int id, Color value) => _colors[id] = value;

    public void SetColor(string name, Color value) => SetColor(ShaderProperty.ToId(name), value);

    /// <summary>The colour property, or transparent black (0, 0, 0, 0) when it was never set.</summary>
    public Color GetColor(int id) => _colors.TryGetValue(id, out var value) ? value : default;

    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));

    public void SetFloat(int id, float value) => _floats[id] = value;

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);

    /// <summary>The float property, or 0 when it was never set.</summary>
    public float GetFloat(int id) => _floats.TryGetValue(id, out var value) ? value : 0f;

    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));

    /// <summary>Whether a colour or a float property of this id has been set.</summary>
    public bool HasProperty(int id) => _colors.ContainsKey(id) || _floats.ContainsKey(id);

    public bool HasProperty(string name) => HasProperty(ShaderProperty.ToId(name));

    public void EnableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        _keywords.Add(keyword);
    }

    public void DisableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        _keywords.Remove(keyword);
    }

    /// <summary>Keywords are case-sensitive, as shader keywords are.</summary>
    public bool IsKeywordEnabled(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        return _keywords.Contains(keyword);
    }

    /// <summary>The enabled keywords, in no particular order.</summary>
    public IReadOnlyCollection<string> EnabledKeywords => _keywords;

    public override string ToString() => Name;
}
