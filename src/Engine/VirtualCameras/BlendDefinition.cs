using Engine.Curves;

namespace Engine.VirtualCameras;

/// <summary>How the brain moves from one live camera to the next. <see cref="Cut"/> is the zero value.</summary>
public enum BlendStyle
{
    Cut,
    EaseInOut,
    EaseIn,
    EaseOut,
    Linear,

    /// <summary>Weight read from an authored curve over 0..1.</summary>
    Custom,
}

/// <summary>
/// A blend's shape and length. A plain value: copying one keeps it, and <c>default</c> is a cut, so a cleared
/// definition makes the next camera change jump.
/// </summary>
public readonly struct BlendDefinition : IEquatable<BlendDefinition>
{
    public BlendDefinition(BlendStyle style, float time, AnimationCurve? customCurve = null)
    {
        if (!float.IsFinite(time) || time < 0f)
            throw new ArgumentOutOfRangeException(nameof(time), time, "A blend time is a finite number of seconds, zero or more.");
        if (style == BlendStyle.Custom && customCurve is null)
            throw new ArgumentNullException(nameof(customCurve), "A custom blend needs its curve.");
        if (!Enum.IsDefined(style))
            throw new ArgumentOutOfRangeException(nameof(style), style, "Unknown blend style.");
        Style = style;
        Time = time;
        CustomCurve = customCurve;
    }

    public static BlendDefinition Cut => default;

    public static BlendDefinition EaseInOut(float seconds) => new(BlendStyle.EaseInOut, seconds);

    public BlendStyle Style { get; }

    /// <summary>Seconds, on the brain's clock.</summary>
    public float Time { get; }

    public AnimationCurve? CustomCurve { get; }

    /// <summary>True when a change with this definition jumps at once.</summary>
    public bool IsCut => Style == BlendStyle.Cut || Time <= 0f;

    /// <summary>The weight of the incoming camera at <paramref name="progress"/> (0..1) of the blend.</summary>
    public float Weight(float progress)
    {
        var t = Math.Clamp(progress, 0f, 1f);
        var w = Style switch
        {
            BlendStyle.Cut => 1f,
            BlendStyle.EaseInOut => t * t * (3f - (2f * t)),
            BlendStyle.EaseIn => t * t,
            BlendStyle.EaseOut => 1f - ((1f - t) * (1f - t)),
            BlendStyle.Linear => t,
            BlendStyle.Custom => CustomCurve!.Evaluate(t),
            _ => t,
        };
        return Math.Clamp(w, 0f, 1f);
    }

    public bool Equals(BlendDefinition other) =>
        Style == other.Style && Time.Equals(other.Time) && ReferenceEquals(CustomCurve, other.CustomCurve);

    public override bool Equals(object? obj) => obj is BlendDefinition other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Style, Time, CustomCurve);

    public static bool operator ==(BlendDefinition left, BlendDefinition right) => left.Equals(right);

    public static bool operator !=(BlendDefinition left, BlendDefinition right) => !left.Equals(right);

    public override string ToString() => IsCut ? "Cut" : $"{Style} {Time}s";
}
