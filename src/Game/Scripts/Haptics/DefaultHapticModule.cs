using Engine.Core;
using Engine.Logging;

namespace Vellox;

/// <summary>One pulse as the device was asked for it: the strength and the platform's haptic-feedback constant.</summary>
public readonly record struct HapticPulse(VibationType Strength, int FeedbackConstant);

/// <summary>
/// The standard haptic-feedback constants of the three strengths. A desktop has no vibration device, so each pulse
/// is logged at debug level and kept in <see cref="Performed"/> (the latest ones) for whoever wants to look.
/// </summary>
public sealed class DefaultHapticModule : IHapticModule
{
    public const int TEXT_HANDLE_MOVE = 9;
    public const int VIRTUAL_KEY = 1;
    public const int LONG_PRESS = 0;

    /// <summary>How many of the latest pulses are kept; a long session must not grow without end.</summary>
    public const int KeptPulses = 256;

    /// <summary>The latest pulses of the current world, oldest first.</summary>
    public static IReadOnlyList<HapticPulse> Performed => Record.ToArray();

    public void Light() => Perform(VibationType.Light, TEXT_HANDLE_MOVE);

    public void Medium() => Perform(VibationType.Medium, VIRTUAL_KEY);

    public void Heavy() => Perform(VibationType.Heavy, LONG_PRESS);

    private static void Perform(VibationType strength, int feedbackConstant)
    {
        var record = Record;
        if (record.Count == KeptPulses)
            record.Dequeue();
        record.Enqueue(new HapticPulse(strength, feedbackConstant));
        Log.Debug($"Haptic pulse {strength} (feedback constant {feedbackConstant}).");
    }

    private static Queue<HapticPulse> Record =>
        (World.Current ?? throw new InvalidOperationException(
            "Haptic pulses belong to a world, and this flow has none: make (or tick) a World first."))
        .Services.GetOrAdd(static () => new PulseRecord()).Pulses;

    private sealed class PulseRecord
    {
        public readonly Queue<HapticPulse> Pulses = new();
    }
}
