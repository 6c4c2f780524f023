using Engine.Core;

namespace Vellox;

/// <summary>A refresh rate as the display reports it, a ratio such as 60000/1001.</summary>
public readonly record struct RefreshRate(uint Numerator, uint Denominator)
{
    public double Hertz => (double)Numerator / Denominator;
}

/// <summary>
/// The refresh rates of the screen's resolutions, as the host found them. A world the host told nothing reports none.
/// </summary>
public static class ScreenModes
{
    public static IReadOnlyList<RefreshRate> RefreshRates =>
        World.Current is { } world && world.Services.TryGet<Reported>(out var reported) ? reported.Rates : [];

    public static void Use(World world, IEnumerable<RefreshRate> rates)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(rates);
        world.Services.Set(new Reported([.. rates]));
    }

    private sealed record Reported(RefreshRate[] Rates);
}
