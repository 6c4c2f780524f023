using Engine.Core;
using Engine.Tweens;
using Engine.Logging;
using Orvanta.Quibkit;

namespace Vellox;

/// <summary>
/// The player's options (sound effects, music, haptics, battery saver), kept in <see cref="LocalStorage"/>, and the
/// frame rate they imply. The flags live with the current world, so each test has its own.
/// </summary>
public static class Settings
{
    public const string SFX_KEY = "options_sfx";
    public const string MUSIC_KEY = "options_music";
    public const string HAPTIC_KEY = "options_haptic";

    private const int BatterySaverFrameRate = 30;
    private const int TweenCapacity = 800;
    private const double LowestMaxFrameRate = 60d;

    /// <summary>Raised after every set of <see cref="SFX"/>, also when the value did not change.</summary>
    public static Action<bool>? OnSFXUpdated
    {
        get => State.OnSFXUpdated;
        set => State.OnSFXUpdated = value;
    }

    public static Action<bool>? OnMusicUpdated
    {
        get => State.OnMusicUpdated;
        set => State.OnMusicUpdated = value;
    }

    public static Action<bool>? OnHapticUpdated
    {
        get => State.OnHapticUpdated;
        set => State.OnHapticUpdated = value;
    }

    public static bool SFX
    {
        get => State._sfx;
        set => Store(ref State._sfx, SFX_KEY, value, State.OnSFXUpdated);
    }

    public static bool Music
    {
        get => State._music;
        set => Store(ref State._music, MUSIC_KEY, value, State.OnMusicUpdated);
    }

    public static bool Haptic
    {
        get => State._haptic;
        set => Store(ref State._haptic, HAPTIC_KEY, value, State.OnHapticUpdated);
    }

    // Field first, then the stored int, then the listeners: they may read the option back.
    private static void Store(ref bool field, string key, bool value, Action<bool>? listeners)
    {
        field = value;
        LocalStorage.SetInt(key, value ? 1 : 0);
        listeners?.Invoke(value);
    }

    /// <summary>Stored under "options_battery_aver"; applies the frame rate at once.</summary>
    public static bool BatterySaverMode
    {
        get => State._batterySaverMode;
        set
        {
            State._batterySaverMode = value;
            LocalStorage.SetInt("options_battery_aver", value ? 1 : 0);
            ApplyFrameRate(value);
        }
    }

    public static bool DebugMode => State.DebugMode;

    public static void SetDebugMode(bool debug) => State.DebugMode = debug;

    /// <summary>
    /// The highest refresh rate among the screen's resolutions, never below 60, rounded half to even, as the target
    /// frame rate; logs the rate that took.
    /// </summary>
    public static void SetMaxAvailableFrameRate()
    {
        var best = LowestMaxFrameRate;
        foreach (var rate in ScreenModes.RefreshRates)
        {
            // A zero denominator would make an infinite rate; a display cannot mean that.
            var hertz = rate.Hertz;
            if (double.IsFinite(hertz) && hertz > best)
                best = hertz;
        }

        var time = CurrentWorld().Time;
        time.TargetFrameRate = (int)Math.Round(best);
        Log.Info("[Settings]: Set target frame rate to: " + time.TargetFrameRate.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Once per launch, before the first scene: starts the publisher services, then reads the options.</summary>
    [StartupHook(StartupTiming.BeforeFirstScene)]
    public static void Init()
    {
        QuibCore.Setup();

        // Straight into the flags: no callbacks, nothing written back.
        var state = State;
        state._sfx = LocalStorage.GetInt(SFX_KEY, 1) == 1;
        state._music = LocalStorage.GetInt(MUSIC_KEY, 1) == 1;
        state._haptic = LocalStorage.GetInt(HAPTIC_KEY, 1) == 1;
        state._batterySaverMode = LocalStorage.GetBool("options_battery_aver", false);
        ApplyFrameRate(state._batterySaverMode);
        HapticFeedback.Init(new DefaultHapticModule());
    }

    /// <summary>Once per launch, after the first scene has loaded: the tweening set-up.</summary>
    [StartupHook(StartupTiming.AfterFirstScene)]
    public static void LateInit()
    {
        Tween.SetWarnings(false);
        Tween.SetCapacity(TweenCapacity);
    }

    private static void ApplyFrameRate(bool batterySaver)
    {
        if (batterySaver)
            CurrentWorld().Time.TargetFrameRate = BatterySaverFrameRate;
        else
            SetMaxAvailableFrameRate();
    }

    private static World CurrentWorld() =>
        World.Current ?? throw new InvalidOperationException(
            "Settings belong to a world, and this flow has none: make (or tick) a World first.");

    private static SettingsState State => CurrentWorld().Services.GetOrAdd(static () => new SettingsState());

    private sealed class SettingsState
    {
        public bool _sfx = true;
        public bool _music = true;
        public bool _haptic = true;
        public bool _batterySaverMode;
        public bool DebugMode;
        public Action<bool>? OnSFXUpdated;
        public Action<bool>? OnMusicUpdated;
        public Action<bool>? OnHapticUpdated;
    }
}
