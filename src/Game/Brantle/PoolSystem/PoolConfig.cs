using System.Text.Json.Serialization;
using Engine.Resources;
using Engine.Templates;

namespace Brantle.PoolSystem;

public enum PoolType
{
    Stack = 0,
    LinkedList = 1,
}

/// <summary>How one template is pooled. Authored as JSON, its template named by asset path: {"Template": "Effects/Hit", ...}.</summary>
public sealed class PoolConfig : DataAsset
{
    private Template? _template;

    /// <summary>The template the pool makes copies of; loaded from <see cref="TemplatePath"/> on first use when not set in code.</summary>
    [JsonIgnore]
    public Template? Template
    {
        get => _template ??= TemplatePath.Length > 0 ? Assets.Load<Template>(TemplatePath) : null;
        set => _template = value;
    }

    /// <summary>The most idle copies the pool keeps; at least 1.</summary>
    public int PooledAmount { get; set; } = 1;

    public PoolType PoolType { get; set; }

    [JsonPropertyName("Template")]
    public string TemplatePath { get; set; } = "";
}

/// <summary>A pooled component that wants to hear when the pool makes, lends, takes back or drops it.</summary>
public interface IPoolableItem
{
    void CreateByPool();

    void GetByPool();

    void ReleaseByPool();

    void DestroyByPool();
}
