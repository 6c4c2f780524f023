using System.Text.Json.Serialization;

namespace Engine.Resources;

/// <summary>
/// Optional base of JSON data assets: the store gives each loaded copy its file name and path.
/// Types that derive from it can be found by <see cref="AssetStore.RegisterDataTypes"/>.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The file name without its extension; empty for a copy made in code.</summary>
    [JsonIgnore]
    public string Name { get; set; } = "";

    [JsonIgnore]
    public string AssetPath { get; set; } = "";

    public override string ToString() => Name.Length > 0 ? Name : GetType().Name;
}

/// <summary>One asset of a folder with its name (its file name without the extension).</summary>
public readonly record struct NamedAsset<T>(string Name, string Path, T Asset);
