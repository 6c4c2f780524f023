using System.Numerics;

#pragma warning disable CA1050 // The toolkit's polar pair is used from everywhere without an import.

/// <summary>A point of the plane as a distance from the origin and an angle in radians from the positive x axis.</summary>
public struct PolarCoordinates(float r, float teta)
{
    public float R = r;
    public float Teta = teta;
}

public static class PolarCoordinatesHelper
{
    public static Vector2 PolarToCartesian(PolarCoordinates coord) =>
        new(coord.R * MathF.Cos(coord.Teta), coord.R * MathF.Sin(coord.Teta));

    /// <summary>
    /// The two-argument arctangent, so the angle covers the whole circle (-π..π) and a point converts back to itself;
    /// y / x alone would turn every point left of the y axis to its mirror image through the origin.
    /// </summary>
    public static PolarCoordinates CartesianPolar(Vector2 coord) =>
        new(MathF.Sqrt((coord.X * coord.X) + (coord.Y * coord.Y)), MathF.Atan2(coord.Y, coord.X));
}
