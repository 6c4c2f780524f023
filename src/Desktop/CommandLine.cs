/*
 * Turns the argument list into an immutable record, or into one error message. Parse goes from
 * left to right and swaps the record for a changed copy at each option, so a repeated option keeps
 * its last value. TakeValue fetches a value from either spelling and moves the index past it. The
 * first problem ends the parse, even when help was asked for earlier.
 */
using System.Globalization;

namespace Desktop;

/// <summary>What the program was asked to do on its command line.</summary>
internal sealed record CommandLine
{
    public const string Usage = """
        Usage: Vellox [options]

          --smoke SECONDS     run SECONDS of game time (up to an hour), then exit
                              (0 when all went well and nothing was logged as an error)
          --screenshot FILE   with --smoke: save a PNG of the last frame to FILE
          --data-dir DIR      keep preferences and logs in DIR (default: VELLOX_DATA_DIR,
                              else the per-user data folder)
          --no-services       turn the publisher services off (no videos, no analytics file,
                              no remote values)
          --help              show this text

        Options also take the form --name=value.
        """;

    /// <summary>
    /// The usage text says "up to an hour" in words, so change both together.
    /// </summary>
    public const double MaxSmokeSeconds = 3600;

    public bool Help { get; init; }

    /// <summary>Seconds of game time for a smoke run; null for a normal game.</summary>
    public double? SmokeSeconds { get; init; }

    /// <summary>
    /// Null when no picture is wanted. Parse lets it be set without SmokeSeconds only when Help is
    /// set too.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    public bool NoServices { get; init; }

    /// <summary>Parses the arguments; on failure returns null and says why in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var result = new CommandLine();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Only the first '=' splits, and only after "--": "--data-dir=a=b" gives the value
            // "a=b". "--smoke=" gives an empty value, not null, so TakeValue refuses it without
            // taking the next argument.
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var name = arg.StartsWith("--", StringComparison.Ordinal) && equals > 0 ? arg[..equals] : arg;
            string? inline = name.Length < arg.Length ? arg[(equals + 1)..] : null;

            switch (name)
            {
                // A flag given a value, such as "--help=yes", fails the guard and ends as an
                // unknown argument.
                case "--help" or "-h" or "-?" when inline is null:
                    result = result with { Help = true };
                    break;
                case "--smoke":
                    if (!TakeValue(args, ref i, inline, name, out var text, out error))
                        return null;
                    // The range is written as a negated "inside" test because NaN parses as a
                    // number and fails every comparison; "seconds <= 0" would let it through.
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0 && seconds <= MaxSmokeSeconds))
                    {
                        error = $"--smoke needs a number of seconds above zero and at most {MaxSmokeSeconds}, not '{text}'.";
                        return null;
                    }

                    result = result with { SmokeSeconds = seconds };
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, inline, name, out var file, out error))
                        return null;
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot writes a PNG; '{file}' should end in .png.";
                        return null;
                    }

                    result = result with { ScreenshotPath = file };
                    break;
                case "--no-services" when inline is null:
                    result = result with { NoServices = true };
                    break;
                case "--data-dir":
                    // Checked here; the storage's data folder resolver reads it from the same arguments.
                    if (!TakeValue(args, ref i, inline, name, out _, out error))
                        return null;
                    break;
                default:
                    error = $"Unknown argument '{arg}'.";
                    return null;
            }
        }

        // Checked after the loop so the two options may come in either order.
        if (result.ScreenshotPath is not null && result.SmokeSeconds is null && !result.Help)
        {
            error = "--screenshot only works with --smoke.";
            return null;
        }

        return result;
    }

    /// <summary>
    /// On success the value is never blank. A following argument that starts with "--" counts as
    /// the next option, so "--screenshot --smoke 5" reports a missing value; a name of that kind
    /// has to be given with '='. "-5" is taken as a value and left to the caller to judge.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string? inline, string name, out string value, out string? error)
    {
        error = null;
        if (inline is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            inline = args[++i];
        if (string.IsNullOrWhiteSpace(inline))
        {
            value = "";
            error = $"{name} needs a value.";
            return false;
        }

        value = inline;
        return true;
    }
}
