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
/// What a surface looks like: a shader, a main colour and texture, further named colour, float and texture properties,
/// and shader keywords that switch features on. A property exists once it has been set (or copied from a source
/// material). The lit shader reads the main colour (its alpha too, for <see cref="MaterialBlend.Transparent"/>),
/// the main texture, and the emission colour while <see cref="EmissionKeyword"/> is on; the veil shader reads
/// <see cref="HeightProperty"/>.
/// </summary>
public sealed class Material
{
    /// <summary>The property behind <see cref="Color"/>.</summary>
    public const string ColorProperty = "_Color";

    public const string EmissionKeyword = "_EMISSION";

    public const string EmissionColorProperty = "_EmissionColor";

    /// <summary>The property behind <see cref="MainTexture"/>.</summary>
    public const string MainTextureProperty = "_MainTex";

    /// <summary>How far up a veil stands, as a fraction of its mesh's uv height: 1 full, 0 gone.</summary>
    public const string HeightProperty = "_Height";

    /// <summary>Sky colours read by <see cref="MaterialShader.Sky"/>: above, at and below the horizon.</summary>
    public const string SkyTopProperty = "_SkyTint";

    public const string SkyHorizonProperty = "_HorizonColor";

    public const string SkyBottomProperty = "_GroundColor";

    internal static readonly int ColorId = ShaderProperty.ToId(ColorProperty);
    internal static readonly int EmissionColorId = ShaderProperty.ToId(EmissionColorProperty);
    internal static readonly int MainTextureId = ShaderProperty.ToId(MainTextureProperty);
    internal static readonly int HeightId = ShaderProperty.ToId(HeightProperty);

    private readonly Dictionary<int, Color> _colors;
    private readonly Dictionary<int, float> _floats;
    private readonly HashSet<string> _keywords;
    private readonly Dictionary<int, Texture2D?> _textures;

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
        _textures = [];
        _keywords = new HashSet<string>(StringComparer.Ordinal);
    }

    /// <summary>A named material with a shader and a main colour.</summary>
    public Material(string name, MaterialShader shader, Color color, MaterialBlend blend = MaterialBlend.Opaque)
        : this(name)
    {
        Shader = shader;
        Color = color;
        Blend = blend;
    }

    /// <summary>A copy of <paramref name="source"/>: its name, every property and every keyword, independent from then on.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _colors = new Dictionary<int, Color>(source._colors);
        _floats = new Dictionary<int, float>(source._floats);
        _textures = new Dictionary<int, Texture2D?>(source._textures);
        _keywords = new HashSet<string>(source._keywords, StringComparer.Ordinal);
        Shader = source.Shader;
        Blend = source.Blend;
        RenderQueue = source.RenderQueue;
        DoubleSided = source.DoubleSided;
        EmissionEnabled = source.EmissionEnabled;
    }

    /// <summary>Which of the engine's shaders draws it.</summary>
    public MaterialShader Shader { get; set; } = MaterialShader.Lit;

    /// <summary>Opaque surfaces draw first; transparent and additive ones after them, farthest first, without writing depth.</summary>
    public MaterialBlend Blend { get; set; } = MaterialBlend.Opaque;

    /// <summary>Draws lower queues first within the same blend; equal queues keep their usual order.</summary>
    public int RenderQueue { get; set; }

    /// <summary>Draws both faces of each triangle (particles, text and veils are always double-sided).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>The main texture (<see cref="MainTextureProperty"/>), multiplied by the colour; null for none.</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureId);
        set => SetTexture(MainTextureId, value);
    }

    /// <summary>Whether the emission keyword is on; the shaders ask this every frame, so it skips the keyword lookup.</summary>
    internal bool EmissionEnabled { get; private set; }

    public void SetTexture(int id, Texture2D? value) => _textures[id] = value;

    public void SetTexture(string name, Texture2D? value) => SetTexture(ShaderProperty.ToId(name), value);

    public Texture2D? GetTexture(int id) => _textures.TryGetValue(id, out var value) ? value : null;

    public Texture2D? GetTexture(string name) => GetTexture(ShaderProperty.ToId(name));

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

    /// <summary>Whether a colour, float or texture property of this id has been set.</summary>
    public bool HasProperty(int id) => _colors.ContainsKey(id) || _floats.ContainsKey(id) || _textures.ContainsKey(id);

    public bool HasProperty(string name) => HasProperty(ShaderProperty.ToId(name));

    public void EnableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        _keywords.Add(keyword);
        EmissionEnabled = _keywords.Contains(EmissionKeyword);
    }

    public void DisableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        _keywords.Remove(keyword);
        EmissionEnabled = _keywords.Contains(EmissionKeyword);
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

/// <summary>The engine's shaders.</summary>
public enum MaterialShader
{
    /// <summary>Sun, ambient, fog, main texture, emission.</summary>
    Lit = 0,

    /// <summary>Colour and texture as they are, fogged; for particles, text and effects.</summary>
    Unlit = 1,

    /// <summary>Unlit, shown from the bottom of its uvs up to the "_Height" fraction.</summary>
    Veil = 2,

    /// <summary>A vertical gradient behind everything: see <see cref="RenderSettings.Skybox"/>.</summary>
    Sky = 3,
}

public enum MaterialBlend
{
    Opaque = 0,

    /// <summary>Alpha blending, drawn back to front after the opaque surfaces.</summary>
    Transparent = 1,

    /// <summary>Adds its colour times its alpha; drawn with the transparent surfaces.</summary>
    Additive = 2,
}
