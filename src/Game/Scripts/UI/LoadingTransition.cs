/*
 * Covers the screen with black by fading a CanvasGroup's alpha between 0 and 1. Awake builds
 * whatever canvas, group and image the object lacks, then registers the component in a per-world
 * Holder, where Instance finds it. Show, ShowInstant and Hide all go through Fade, which needs the
 * group from Awake and throws without it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Tweens;
using Engine.UI;

namespace Vellox;

/// <summary>The full-screen black transition that closes over a turn change and opens again; it blocks input while closed.</summary>
public sealed class LoadingTransition : Component
{
    public const float FadeDuration = 0.25f;
    public const int SortOrder = 1000;

    private CanvasGroup? _group;
    private TweenHandle _fade;

    /// <summary>The transition of the current world, or null when it has none.</summary>
    public static LoadingTransition? Instance =>
        World.Current?.Services.GetOrAdd(static () => new Holder()).Instance is { IsAlive: true } t ? t : null;

    /// <summary>True from a show until the next hide.</summary>
    public bool IsShown { get; private set; }

    /// <summary>The group whose alpha closes and opens the transition.</summary>
    public CanvasGroup Group => _group ?? throw new InvalidOperationException($"{this} has not been created yet.");

    public void Show() => Fade(true, FadeDuration);

    public void ShowInstant() => Fade(true, 0f);

    public void Hide() => Fade(false, FadeDuration);

    private void Fade(bool shown, float duration)
    {
        var group = Group;
        IsShown = shown;
        // The running fade must stop first, or two tweens would drive the same alpha in opposite
        // directions.
        _fade.Kill();
        // Closing blocks input from its first moment, while the screen is still partly visible.
        if (shown)
            group.BlocksRaycasts = true;
        var target = shown ? 1f : 0f;
        if (duration <= 0f)
        {
            group.Alpha = target;
            return;
        }

        // Runs in real time, so a slowed or paused game still fades. The fade starts from the
        // current alpha, so reversing halfway doesn't jump.
        _fade = group.TweenFade(target, duration).SetRealTime().OnComplete(() =>
        {
            if (!IsShown)
                group.BlocksRaycasts = false;
        });
        // Opening gives input back at once, before the black has faded out.
        if (!shown)
            group.BlocksRaycasts = false;
    }

    protected override void Awake()
    {
        if (GetComponent<Canvas>() is null)
            SceneObject.AddComponent<Canvas>().SortOrder = SortOrder;
        _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        _group.Alpha = 0f;
        _group.BlocksRaycasts = false;
        // Black is added only when no child, active or not, has an Image, so existing artwork is
        // kept. Anchors 0 to 1 with zero offsets stretch it over the whole parent.
        if (GetComponentInChildren<Image>(includeInactive: true) is null)
        {
            var black = new SceneObject("Black");
            var rect = black.AddComponent<RectTransform>();
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
            black.AddComponent<Image>().Color = Color.Black;
            black.Transform.SetParent(Transform, false);
        }

        var world = World ?? throw new InvalidOperationException($"{this} is not in a running scene.");
        world.Services.GetOrAdd(static () => new Holder()).Instance = this;
    }

    protected override void OnDestroy()
    {
        var holder = World?.Services.GetOrAdd(static () => new Holder());
        // A later transition may have registered itself since; only the current holder may clear
        // the entry.
        if (holder is not null && ReferenceEquals(holder.Instance, this))
            holder.Instance = null;
    }

    private sealed class Holder
    {
        public LoadingTransition? Instance;
    }
}
