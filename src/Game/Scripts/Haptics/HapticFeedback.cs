using Engine.Core;
using Engine.Logging;

namespace Vellox;

/// <summary>The game's one door to vibration: silent while the haptic option is off, else the installed module pulses.</summary>
public static class HapticFeedback
{
    /// <summary>The installed module; asked before one is installed, it logs an error and installs the default.</summary>
    public static IHapticModule HapticFeedbackModule
    {
        get
        {
            var state = State;
            if (state.Module is null)
            {
                Log.Error("Call Init before use Haptic!");
                state.Module = new DefaultHapticModule();
            }

            return state.Module;
        }
    }

    /// <summary>Installs the module, replacing any.</summary>
    public static void Init(IHapticModule hapticFeedback) =>
        State.Module = hapticFeedback ?? throw new ArgumentNullException(nameof(hapticFeedback));

    public static void Light() => Play(VibationType.Light);

    public static void Medium() => Play(VibationType.Medium);

    public static void Heavy() => Play(VibationType.Heavy);

    public static void Play(VibationType vibationType)
    {
        if (!Settings.Haptic)
        {
            Log.Info("HapticFeedback Disabled!");
            return;
        }

        switch (vibationType)
        {
            case VibationType.Light:
                HapticFeedbackModule.Light();
                break;
            case VibationType.Medium:
                HapticFeedbackModule.Medium();
                break;
            case VibationType.Heavy:
                HapticFeedbackModule.Heavy();
                break;
        }
    }

    private static HapticState State =>
        (World.Current ?? throw new InvalidOperationException(
            "HapticFeedback belongs to a world, and this flow has none: make (or tick) a World first."))
        .Services.GetOrAdd(static () => new HapticState());

    private sealed class HapticState
    {
        public IHapticModule? Module;
    }
}
