using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A drawn UI element: it emits quads for its rectangle each frame and, as a raycast target, receives pointer
/// events. Graphics draw in tree order below their canvas, so later siblings and children are on top.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public virtual Color Color { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Color"/> when drawn; controls tint through it so the authored colour stays.</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>Whether pointer raycasts stop at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect is { IsAlive: true } r ? r : _rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Emits the graphic's quads, in local space, through <paramref name="context"/>.</summary>
    protected internal abstract void Populate(UiDrawContext context);

    /// <summary>Whether a point in local space hits the graphic: its rectangle by default.</summary>
    protected internal virtual bool HitTest(Vector2 localPoint, Rect rect) => rect.Contains(localPoint);

    protected internal override void Awake() => _ = RectTransform;
}

/// <summary>
/// Alpha, interactability and pointer blocking for an object and everything below it. Nested groups multiply their
/// alpha and combine their flags, up to a group that ignores its parents; a disabled group counts for nothing.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = UnitInterval.Clamp(value);
    }

    /// <summary>Whether controls below take input; they still block pointers unless <see cref="BlocksRaycasts"/> is off.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When off, pointers pass through everything below to what lies underneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha the groups above and on <paramref name="obj"/> give it.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var alpha = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            var stop = false;
            for (var i = 0; i < o.ComponentCount; i++)
            {
                if (o.GetComponentAt(i) is CanvasGroup { Enabled: true } g)
                {
                    alpha *= g._alpha;
                    stop |= g.IgnoreParentGroups;
                }
            }

            if (stop)
                break;
        }

        return alpha;
    }

    /// <summary>Whether every group above and on <paramref name="obj"/> lets its controls take input.</summary>
    public static bool IsInteractable(SceneObject obj) => AllGroups(obj, static g => g.Interactable);

    /// <summary>Whether every group above and on <paramref name="obj"/> lets it block pointers.</summary>
    public static bool BlocksRaycastsAt(SceneObject obj) => AllGroups(obj, static g => g.BlocksRaycasts);

    private static bool AllGroups(SceneObject obj, Func<CanvasGroup, bool> flag)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            var stop = false;
            for (var i = 0; i < o.ComponentCount; i++)
            {
                if (o.GetComponentAt(i) is CanvasGroup { Enabled: true } g)
                {
                    if (!flag(g))
                        return false;
                    stop |= g.IgnoreParentGroups;
                }
            }

            if (stop)
                break;
        }

        return true;
    }
}

/// <summary>Clips the graphics below it (not its own object's) to its rectangle; nested masks clip to their overlap.</summary>
public sealed class RectMask : Component
{
    /// <summary>Insets of the clip from the rectangle's edges, in canvas units: left, bottom, right, top.</summary>
    public Vector4 Padding { get; set; }
}

/// <summary>
/// A colour effect for the graphic on its object and, with <see cref="IncludeChildren"/>, for those below it that
/// have no effect of their own: a grey tone (locked items) and a flash towards a colour (hits, rewards).
/// </summary>
public sealed class ImageEffect : Component
{
    private float _grey;
    private float _flash;

    /// <summary>0 shows the colours, 1 shows them grey.</summary>
    public float GreyTone
    {
        get => _grey;
        set => _grey = UnitInterval.Clamp(value);
    }

    public Color FlashColor { get; set; } = Color.White;

    /// <summary>0 none of the flash colour, 1 the flash colour alone (the picture's alpha stays).</summary>
    public float FlashAmount
    {
        get => _flash;
        set => _flash = UnitInterval.Clamp(value);
    }

    public bool IncludeChildren { get; set; } = true;
}

internal static class UnitInterval
{
    /// <summary>Clamps to 0..1; not-a-number (a tween of a zero-length span, say) becomes 0 rather than spreading into the draw list.</summary>
    public static float Clamp(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
