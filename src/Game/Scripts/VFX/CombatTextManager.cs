/*
 * Spawns a world-space text object per Show call and animates it with one tween that lifts it,
 * fades it and finally destroys it. Awake registers the manager in a per-world Holder, which
 * Instance reads and OnDestroy clears.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tweens;

namespace Vellox;

/// <summary>Damage numbers over the bodies: each rises and fades, then is gone.</summary>
public sealed class CombatTextManager : Component
{
    public float riseHeight = 0.6f;
    public float duration = 0.8f;
    public float textSize = 0.35f;
    public Color color = new(1f, 0.85f, 0.2f);

    /// <summary>The manager of the current world, if it has one.</summary>
    public static CombatTextManager? Instance =>
        World.Current is { } world && world.Services.TryGet<Holder>(out var holder) && holder.Manager is { IsAlive: true } manager
            ? manager
            : null;

    public void Show(string text, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (World is null)
            return;
        var obj = new SceneObject("CombatText");
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        obj.Transform.Position = position;
        var label = obj.AddComponent<WorldText>();
        label.Text = text;
        label.Size = textSize;
        label.Color = color;
        // Start, rise and tint are copied here, so changing the fields later doesn't disturb
        // numbers already in flight.
        var start = position;
        var rise = riseHeight;
        var tint = color;
        // OutQuad makes the number move fast, then settle: halfway through 0.8 seconds f is 0.75,
        // so a rise of 0.6 has reached 0.45 and a quarter of the alpha is left.
        Tween.Virtual.Float(0f, 1f, duration, f =>
            {
                // The label can be destroyed before the tween ends, for example along with its
                // parent.
                if (!label.IsAlive)
                    return;
                obj.Transform.Position = start + new Vector3(0f, rise * f, 0f);
                label.Color = tint with { A = tint.A * (1f - f) };
            })
            .SetEase(Ease.OutQuad)
            .SetTarget(obj)
            .OnComplete(() =>
            {
                if (obj.IsAlive)
                    obj.Destroy();
            });
    }

    protected override void Awake()
    {
        if (World is { } world)
            world.Services.GetOrAdd(static () => new Holder()).Manager = this;
    }

    protected override void OnDestroy()
    {
        // TryGet avoids creating a Holder during teardown, and the reference check leaves a newer
        // manager registered.
        if (World is { } world && world.Services.TryGet<Holder>(out var holder) && ReferenceEquals(holder.Manager, this))
            holder.Manager = null;
    }

    private sealed class Holder
    {
        public CombatTextManager? Manager;
    }
}
