using Engine.Core;

namespace Engine.Tests.Tweens;

/// <summary>Drives a world in even frames and holds a value to tween.</summary>
internal static class TweenKit
{
    public const double Step = 0.01;

    public static World NewWorld()
    {
        var world = new World();
        world.Time.MaximumDeltaTime = 1f;
        return world;
    }

    /// <summary>Runs frames of <paramref name="step"/> real seconds until <paramref name="seconds"/> have passed.</summary>
    public static void Run(this World world, double seconds, double step = Step)
    {
        var frames = (int)Math.Round(seconds / step);
        for (var i = 0; i < frames; i++)
            world.Tick(step);
    }
}

/// <summary>A plain object with a value, as a UI element or a material would be.</summary>
internal sealed class Gauge
{
    public float Level { get; set; }

    public int Writes { get; set; }

    public float Tracked
    {
        get => Level;
        set
        {
            Level = value;
            Writes++;
        }
    }
}
