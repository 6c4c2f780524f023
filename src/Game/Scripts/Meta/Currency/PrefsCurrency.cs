using System.Text.Json.Serialization;
using Engine.Core;

namespace Vellox;

/// <summary>A stored counter that is shown as a currency: the template of its flying icon and the label's icon.</summary>
public sealed class PrefsCurrency : PrefsInt
{
    /// <summary>Asset path of the template of the currency's icon.</summary>
    public string Template = "";

    /// <summary>The icon of the label that shows the counter in the current world, set by that label.</summary>
    /// <remarks>Kept with the world: the asset is shared between worlds, the label is not.</remarks>
    [JsonIgnore]
    public Transform? IconRectTransform => Icons.TryGetValue(this, out var icon) ? icon : null;

    public void SetIconRectTransform(Transform rectTransform) => Icons[this] = rectTransform;

    private Dictionary<PrefsCurrency, Transform> Icons =>
        (World.Current ?? throw new InvalidOperationException($"Counter '{ID}' belongs to a world, and this flow has none."))
        .Services.GetOrAdd(static () => new IconTable()).ByCounter;

    private sealed class IconTable
    {
        public readonly Dictionary<PrefsCurrency, Transform> ByCounter = new(ReferenceEqualityComparer.Instance);
    }
}
