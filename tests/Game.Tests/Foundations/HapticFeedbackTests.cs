/*
 * Checks the path of a haptic request: the player's option is asked first, then the strength, and
 * only then a module, with the default one installed if none was set. Tests watch the far end,
 * either through a counting module or through the pulses the default module records. That record
 * is static, so the tests rely on it being empty once WithMemoryStore has made a new world.
 */
using Engine.Logging;
using Vellox;

namespace Game.Tests.Foundations;

public sealed class HapticFeedbackTests
{
    private sealed class CountingModule : IHapticModule
    {
        public List<string> Calls { get; } = [];

        public void Light() => Calls.Add("light");

        public void Medium() => Calls.Add("medium");

        public void Heavy() => Calls.Add("heavy");
    }

    [Fact]
    public void With_haptics_off_every_request_is_dropped_with_a_line()
    {
        TestWorld.WithMemoryStore();
        Settings.Haptic = false;
        using var log = Log.Capture();

        HapticFeedback.Play(VibationType.Heavy);
        // None is logged as well while haptics are off, because the option is checked before the
        // strength.
        HapticFeedback.Play(VibationType.None);
        HapticFeedback.Light();

        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Info && e.Message == "HapticFeedback Disabled!"));
        Assert.Equal(3, log.Entries.Count);
        Assert.Empty(DefaultHapticModule.Performed);
    }

    [Fact]
    public void The_option_gates_an_installed_module_too()
    {
        TestWorld.WithMemoryStore();
        var module = new CountingModule();
        HapticFeedback.Init(module);

        // Only this call and the last one may reach the module; the one between them falls while
        // the option is off. Switching it back on needs no second Init.
        HapticFeedback.Medium();
        Settings.Haptic = false;
        HapticFeedback.Medium();
        Settings.Haptic = true;
        HapticFeedback.Heavy();

        Assert.Equal(["medium", "heavy"], module.Calls);
    }

    [Fact]
    public void None_does_nothing_and_looks_up_no_module()
    {
        TestWorld.WithMemoryStore();
        using var log = Log.Capture();

        HapticFeedback.Play(VibationType.None);
        // A number outside the enum is treated like None: no pulse, no log line and no default
        // module.
        HapticFeedback.Play((VibationType)42);

        Assert.Empty(log.Entries);
        Assert.Empty(DefaultHapticModule.Performed);
    }

    [Fact]
    public void A_pulse_before_init_installs_the_default_module_once()
    {
        TestWorld.WithMemoryStore();
        using var log = Log.Capture();

        // The first pulse logs the error and installs the default module, yet is still performed,
        // so two calls give two pulses and one error.
        HapticFeedback.Light();
        HapticFeedback.Light();

        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message == "Call Init before use Haptic!");
        Assert.Equal(2, DefaultHapticModule.Performed.Count);
    }

    [Fact]
    public void The_default_module_records_the_platform_constants_and_logs_at_debug_level()
    {
        TestWorld.WithMemoryStore();
        // Runs before the capture and leaves a module in place, so the missing-Init error cannot
        // join the debug lines counted below.
        Settings.Init();
        using var log = Log.Capture();

        HapticFeedback.Light();
        HapticFeedback.Medium();
        HapticFeedback.Heavy();

        Assert.Equal(
            [new HapticPulse(VibationType.Light, 9), new HapticPulse(VibationType.Medium, 1), new HapticPulse(VibationType.Heavy, 0)],
            DefaultHapticModule.Performed);
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Debug));
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Debug, e.Level));
    }

    [Fact]
    public void Only_the_latest_pulses_are_kept()
    {
        TestWorld.WithMemoryStore();
        Settings.Init();

        // With the heavy pulse this makes KeptPulses + 11 requests, so the 11 oldest must be
        // dropped. The newest stands last in the list.
        for (var i = 0; i < DefaultHapticModule.KeptPulses + 10; i++)
            HapticFeedback.Light();
        HapticFeedback.Heavy();

        var kept = DefaultHapticModule.Performed;
        Assert.Equal(DefaultHapticModule.KeptPulses, kept.Count);
        Assert.Equal(VibationType.Heavy, kept[^1].Strength);
    }
}
