/*
 * Turns the argument list into a GameOptions record plus help and version flags, or into one error
 * message. Parse walks the arguments once from left to right, splits each into a name and an
 * optional value, and checks the name against two tables before a switch validates and stores the
 * value. The first mistake ends the walk through Fail, so at most one error is reported. Rules
 * that involve two options are checked after the walk, which keeps them independent of argument
 * order. Mistakes found here come back as text in the result, and nothing is printed.
 */
using System.Globalization;
using CrumpleZone.Core;

namespace CrumpleZone.Desktop;

/// <summary>What the command line asked for: the run's options, the help text, or a mistake to report.</summary>
public sealed record ParsedCommandLine(GameOptions Options, bool ShowHelp, string? Error)
{
    /// <summary>--version: print the version and exit.</summary>
    public bool ShowVersion { get; init; }
}

/// <summary>Parses the program's options. Values follow the option (<c>--frames 600</c>) or an equals sign (<c>--frames=600</c>).</summary>
public static class CommandLine
{
    /// <summary>
    /// Kept by hand apart from the parser: a new option, range or mode has to be written here as
    /// well as in the name tables and the switch. The indentation of the closing quotes is stripped
    /// from every line, so moving them shifts the printed text.
    /// </summary>
    public const string Usage =
        """
        Crumple Zone - drive into walls, watch the car crumple.

        Usage: CrumpleZone [options]

          --data-dir DIR     where the game keeps the player's data
                             (default: $XDG_DATA_HOME/crumple-zone or ~/.local/share/crumple-zone)
          --scene NAME       start in this scene instead of the start-up scene
          --headless         no window and no audio; every frame advances exactly 1/60 s
          --frames N         exit after N frames
          --screenshot PATH  save the last frame as a PNG before exiting (window only)
          --report PATH      write a JSON summary of the run on exit
          --log PATH         write every debug log line to this file
          --autopilot MODE   let the built-in driver steer the player's car (straight, roam, ram, route)
          --monkey N         press N random buttons, keys and clicks over the screens (headless only)
          --seed S           the seed of the monkey's choices (default 1)
          --dev              developer switches
          --ads MODE         instant: every rewarded break completes at once (checks)
          --date YYYY-MM-DD  play on this calendar date (daily quests and rewards)
          --script FILE      play the steps of a script file (wait, click, key, hold, scene,
                             screenshot, expect); a failed step exits with code 3
          --throw-at N       throw an unhandled error after frame N (checks the crash log)
          --window WxH       open the window at this size (e.g. 1920x1080; from 320x240)
          --replay FILE      play a saved crash replay and exit when it ends
          --trial FAMILY:ID  start a trial as its garage page would (freeroam 1-51, arena 1-70,
                             slingshot 0-9, derby 0-14)
          --version          print the version
          --audio-out PATH   write everything the run played to a WAV file (headless too)
          --help             show this text

        Keys: F11 or Alt+Enter toggles fullscreen.
        """;

    /// <summary>
    /// These names take a value, and each needs a case in the second switch of Parse. A name listed
    /// without a case would swallow its value and change nothing; a case without a listing is never
    /// reached, because the table check rejects the name first.
    /// </summary>
    private static readonly string[] ValueOptions = { "--data-dir", "--scene", "--frames", "--screenshot", "--report", "--log", "--autopilot", "--script", "--throw-at", "--monkey", "--seed", "--ads", "--window", "--audio-out", "--replay", "--date", "--trial" };
    private static readonly string[] FlagOptions = { "--headless", "--dev", "--help", "--version" };

    /// <summary>
    /// Options are replaced with updated copies as the walk goes, so a repeated option keeps its
    /// last value: --frames 10 --frames 20 gives 20. An empty list yields the default options and
    /// no error.
    /// </summary>
    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        var options = new GameOptions();
        var help = false;
        var version = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? value = null;
            // Only the first equals sign splits, so --data-dir=/a=b gives the value /a=b. The test
            // for an index above 2 demands at least one character after the dashes; --=x stays
            // whole and is refused as unknown.
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            else
            {
                name = arg;
            }

            // The short forms become --help before the table lookup, since the tables hold long
            // names only.
            if (arg is "-h" or "-?") name = "--help";

            if (Array.IndexOf(FlagOptions, name) >= 0)
            {
                // Even an empty value counts: --headless= is refused just as --headless=1 is.
                if (value != null) return Fail(options, $"Option {name} takes no value.");
                switch (name)
                {
                    case "--headless": options = options with { Headless = true }; break;
                    case "--dev": options = options with { DevMode = true }; break;
                    // Help and version do not stop the walk, so a mistake later on the line still
                    // wins and the result then carries the error without either flag.
                    case "--help": help = true; break;
                    case "--version": version = true; break;
                }
                continue;
            }

            if (Array.IndexOf(ValueOptions, name) < 0)
            {
                return Fail(options, arg.StartsWith('-')
                    ? $"Unknown option '{name}'."
                    : $"Unexpected argument '{arg}'.");
            }

            if (value == null)
            {
                // A next argument that looks like a long option is not taken as the value, so
                // --scene --headless reports a missing value. A single dash is let through, which
                // --seed -5 relies on. A value that does begin with two dashes can be given with
                // the equals form.
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    return Fail(options, $"Option {name} needs a value.");
                // Advancing the index consumes the value, so the loop does not read it again as an
                // option.
                value = args[++i];
            }
            // Catches what the check above cannot see: --scene= and a quoted blank argument.
            if (string.IsNullOrWhiteSpace(value)) return Fail(options, $"Option {name} needs a value.");

            switch (name)
            {
                case "--data-dir": options = options with { DataDir = value }; break;
                case "--scene": options = options with { Scene = value }; break;
                case "--screenshot": options = options with { ScreenshotPath = value }; break;
                case "--script": options = options with { ScriptPath = value }; break;
                // Made absolute against the working directory at parse time, so a later change of
                // directory does not alter which file is meant.
                case "--replay": options = options with { ReplayPath = Path.GetFullPath(value) }; break;
                case "--trial":
                    if (!TrialFamilies.TryParse(value, out var family, out var trialId, out var trialError))
                        return Fail(options, $"Option --trial: {trialError}.");
                    // Rebuilt from the parsed family and number, so the stored text has one form
                    // however it was typed.
                    options = options with { Trial = family + ":" + trialId.ToString(CultureInfo.InvariantCulture) };
                    break;
                case "--throw-at":
                    // NumberStyles.None accepts digits alone: +5, -5 and 1,000 fail, as does a
                    // number too large for an int. Zero parses and is stopped by the second test.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var at) || at <= 0)
                        return Fail(options, $"Option --throw-at needs a whole number above 0, not '{value}'.");
                    options = options with { ThrowAtFrame = at };
                    break;
                case "--report":
                case "--log":
                    // Only the file is made: a folder that is not there is a mistake, not something to create.
                    var folder = Path.GetDirectoryName(Path.GetFullPath(value));
                    // A bare file name resolves to the working directory and passes. The folder is
                    // null for a root path, and the check is then skipped.
                    if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
                        return Fail(options, $"Option {name}: the folder '{folder}' does not exist.");
                    options = name == "--report" ? options with { ReportPath = value } : options with { LogPath = value };
                    break;
                case "--audio-out":
                    // Switch sections share one scope, so this local needs a name different from
                    // the one in the section above.
                    var wavFolder = Path.GetDirectoryName(Path.GetFullPath(value));
                    if (!string.IsNullOrEmpty(wavFolder) && !Directory.Exists(wavFolder))
                        return Fail(options, $"Option --audio-out: the folder '{wavFolder}' does not exist.");
                    options = options with { AudioOutPath = value };
                    break;
                case "--autopilot":
                    var mode = AutopilotModes.Find(value);
                    // Stores the mode that Find returns, not the typed text.
                    if (mode == null)
                        return Fail(options, $"Unknown --autopilot mode '{value}'; the modes are {string.Join(", ", AutopilotModes.All)}.");
                    options = options with { Autopilot = mode };
                    break;
                case "--monkey":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var actions) || actions <= 0)
                        return Fail(options, $"Option --monkey needs a whole number above 0, not '{value}'.");
                    options = options with { Monkey = actions };
                    break;
                case "--seed":
                    // Unlike the counts, a seed may be zero or negative, hence the leading sign.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        return Fail(options, $"Option --seed needs a whole number, not '{value}'.");
                    options = options with { Seed = seed };
                    break;
                case "--date":
                    // The exact pattern with the invariant culture reads the same on any machine;
                    // a month or day without its leading zero is refused.
                    if (!DateOnly.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                        return Fail(options, $"Option --date needs a date as YYYY-MM-DD, not '{value}'.");
                    options = options with { Date = date };
                    break;
                case "--ads":
                    if (!string.Equals(value, "instant", StringComparison.OrdinalIgnoreCase))
                        return Fail(options, $"Unknown --ads mode '{value}'; the mode is instant.");
                    options = options with { Ads = "instant" };
                    break;
                case "--window":
                    var size = ParseWindowSize(value);
                    if (size == null) return Fail(options, $"Option --window needs a size like 1280x720 (at least 320x240), not '{value}'.");
                    options = options with { WindowSize = size };
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                        return Fail(options, $"Option --frames needs a whole number above 0, not '{value}'.");
                    options = options with { Frames = frames };
                    break;
            }
        }
        // Checked after the loop so that --headless may come before or after --monkey.
        if (options.Monkey > 0 && !options.Headless) return Fail(options, "Option --monkey plays headless runs only: add --headless.");
        // A scene given explicitly is kept; the replay scene only fills the gap.
        if (options.ReplayPath != null && options.Scene == null) options = options with { Scene = "CrashReplay" };
        return new ParsedCommandLine(options, help, null) { ShowVersion = version };
    }

    /// <summary>"WxH" (also with a capital X or a times sign), each side 320..16384; null for anything else.</summary>
    public static (int Width, int Height)? ParseWindowSize(string value)
    {
        var parts = value.Split('x', 'X', '×');
        // Exactly two parts of plain digits are needed, so 1280x720x2 and "1280 x 720" both give
        // null. The width starts at 320 and the height at 240: 320x240 passes, 319x240 does not.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w < 320 || h < 240 || w > 16384 || h > 16384)
            return null;
        return (w, h);
    }

    /// <summary>
    /// Hands back the options gathered before the mistake, with help and version off, so callers
    /// should look at Error before using them.
    /// </summary>
    private static ParsedCommandLine Fail(GameOptions options, string error) => new(options, false, error);
}
