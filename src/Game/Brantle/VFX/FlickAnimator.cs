using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tweens;

namespace Brantle.VFX;

/// <summary>
/// Flashes renderers through their emission colour, on copies of their first materials, then gives them back the
/// materials they had, so nothing of the flash stays on them or on the shared materials.
/// </summary>
public sealed class FlickAnimator
{
    private static readonly Color Dark = new(0f, 0f, 0f, 1f);

    /// <summary>What <see cref="PlayFlick(FlickAnimationConfig)"/> flashes.</summary>
    public Renderer? flickRenderer;

    private Tweener<Color> _flickTween;

    // The last flash's remembered materials (one list per renderer) and colour id. The flash's own callbacks hold the
    // same lists, so what a flash restores never depends on what was played after it.
    private Material[][] _sharedMaterial = [];
    private int _emissionColorID;

    public FlickAnimator()
    {
    }

    public FlickAnimator(Renderer flickRenderer) => this.flickRenderer = flickRenderer;

    /// <summary>A flash is running (or waiting out its delay).</summary>
    public bool IsFlicking => _flickTween.IsActive;

    public void PlayFlick(FlickAnimationConfig config)
    {
        if (flickRenderer is null)
        {
            Log.Error("FlickAnimator has no flickRenderer to flash.");
            return;
        }

        PlayFlick(config, [flickRenderer]);
    }

    /// <summary>
    /// Flashes <paramref name="renderers"/>; a flash still running is completed first, which gives its renderers their
    /// materials back before these are remembered.
    /// </summary>
    public void PlayFlick(FlickAnimationConfig config, Renderer[] renderers)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        if (config is null)
        {
            Log.Error("FlickAnimator.PlayFlick was given no FlickAnimationConfig.");
            return;
        }

        if (string.IsNullOrEmpty(config.emissionEnableName) || string.IsNullOrEmpty(config.emissionColorName))
        {
            Log.Error($"{config} names no emission keyword or colour property; nothing flashes.");
            return;
        }

        _flickTween.Kill(complete: true);

        var id = ShaderProperty.ToId(config.emissionColorName);
        _emissionColorID = id;

        // This flash's own lists, so that its end restores exactly what it changed, whatever runs after it.
        var targets = (Renderer[])renderers.Clone();
        var remembered = new Material[targets.Length][];
        for (var i = 0; i < targets.Length; i++)
            remembered[i] = targets[i]?.SharedMaterials ?? [];
        _sharedMaterial = remembered;

        foreach (var renderer in targets)
            renderer?.Material?.EnableKeyword(config.emissionEnableName);

        var first = Array.Find(targets, static r => r is not null);
        var tween = TweenEngine.For(first)
            .Virtual(Dark, config.flickColor, config.flickDuration, color => SetEmission(targets, id, color))
            .SetDelay(config.flickDelay)
            .SetId(this);
        if (config.flickCurve is { } curve)
        {
            tween.SetEase(curve);
        }
        else
        {
            Log.Warning($"{config} has no flickCurve; the flash eases linearly.");
            tween.SetEase(Ease.Linear);
        }

        void Restore() => RestoreMaterials(targets, remembered);
        tween.OnComplete(Restore).OnKill(Restore);
        _flickTween = tween;
    }

    private static void SetEmission(Renderer[] renderers, int id, Color color)
    {
        foreach (var renderer in renderers)
            renderer?.Material?.SetColor(id, color);
    }

    // Runs on completion and again on the kill that follows it; assigning the same lists twice is harmless.
    private static void RestoreMaterials(Renderer[] renderers, Material[][] remembered)
    {
        for (var i = 0; i < renderers.Length; i++)
        {
            if (renderers[i] is { } renderer && remembered[i].Length > 0)
                renderer.SharedMaterials = remembered[i];
        }
    }
}
