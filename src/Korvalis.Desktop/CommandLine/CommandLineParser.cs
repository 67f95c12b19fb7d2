/*
 * Turns the argument list into one LaunchOptions in a single pass from left to right, then checks
 * the options against each other. TryParse deals with the bare switches first and then with the
 * flags that take a value, handing seconds, levels and settings to helpers that return an error
 * text, or null when the value is good. The first error ends the parse. Validate runs only after
 * the whole list has been read, so flags may come in any order. The usage and help texts are
 * written by hand, so a changed flag has to be changed there as well.
 */
using System.Globalization;
using Korvalis.Boot;
using Korvalis.Levels;

namespace Korvalis.Desktop.CommandLine;

/// <summary>
/// Reads the program's arguments into <see cref="LaunchOptions"/>. Every flag takes its
/// value as the next argument; a flag given twice keeps the last value, except
/// <c>--set</c>, which adds one override each time.
/// </summary>
public static class CommandLineParser
{
    /// <summary>Exit code for an unknown flag or a bad value.</summary>
    public const int UsageExitCode = 2;

    public const string Usage =
        "usage: Korvalis.Desktop [--data-dir DIR] [--headless] [--quit-after S] [--screenshot FILE [--screenshot-at S]] [--report FILE] [--set KEY=VALUE]... [--level N | --event | --play-code CODE | --replay FILE] [--autoplay | --player NAME [--player-seed N]] [--record DIR] [--verbose] [--link-code] [--version] [--help]";

    /// <summary>
    /// Built at run time because the line ending depends on the platform. The raw string starts
    /// with an empty line, which sets the list apart from the usage line, and the indent of its
    /// closing quotes is cut from every line, leaving two spaces before each flag.
    /// </summary>
    public static string Help => Usage + Environment.NewLine + """

          --data-dir DIR       profile, preferences, database and logs (default: the user's data folder)
          --headless           no window and no sound: a fixed 60 Hz clock, as fast as the CPU allows
          --quit-after S       end after S seconds of the game's clock
          --screenshot FILE    save a PNG of the window (not with --headless)
          --screenshot-at S    when to take the screenshot, in seconds of the game's clock (default 0)
          --report FILE        on exit, write a JSON summary of the run
          --set KEY=VALUE      override a build setting (repeatable)
          --level N            start in the Game scene on normal level N (1 or more)
          --event              start in the Game scene on the event level
          --play-code CODE     start in the Game scene on the shared level of this code, or on
                               the world level of this id (KW and eight characters)
          --autoplay           a bot plays: it moves the bar and presses through the result screens
          --player NAME        a person-like profile plays instead: novice, casual or skilled (it sees
                               late, moves the bar at a limited speed and lands it with an error)
          --player-seed N      the seed of the profile's random draws (default 1): a seed repeats a play
          --replay FILE        play a recorded run back in the Game scene; the report gives the
                               recorded and the replayed result (with --headless: ends on the result)
          --record DIR         also write every run to DIR as a replay file
          --verbose            every log line on the console (by default only warnings and errors;
                               the log file in the data folder always has every line)
          --link-code          print a code that joins another device to this one's account on the game server, and exit
          --version            print the version and exit
          --help               print this text
        """;

    /// <summary>Parses the arguments; on failure, <paramref name="error"/> says why in one line.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var parsed = new LaunchOptions();
        // Assigned before anything can fail, and it is the same object the loop fills, so after a
        // false return the caller holds whatever was read up to the error.
        options = parsed;
        // ScreenshotAt is a plain float that starts at 0, so its value alone cannot tell
        // "--screenshot-at 0" from a flag that was never given.
        bool screenshotAtGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            if (flag == "--headless")
            {
                parsed.Headless = true;
                continue;
            }
            if (flag is "--help" or "-h")
            {
                parsed.Help = true;
                continue;
            }
            if (flag == "--version")
            {
                parsed.Version = true;
                continue;
            }
            if (flag == "--event")
            {
                parsed.Event = true;
                continue;
            }
            if (flag == "--autoplay")
            {
                parsed.Autoplay = true;
                continue;
            }
            if (flag == "--verbose")
            {
                parsed.Verbose = true;
                continue;
            }
            if (flag == "--link-code")
            {
                parsed.LinkCode = true;
                continue;
            }
            // Checked before the value, so a misspelt flag is reported as unknown and not as
            // lacking a value. The list must match the switch below: a name added here without its
            // own case would fall to the default and be read as a KEY=VALUE setting.
            if (flag is not ("--data-dir" or "--quit-after" or "--screenshot" or "--screenshot-at" or "--report" or "--set" or "--level" or "--play-code" or "--replay" or "--record" or "--step-hashes" or "--player" or "--player-seed"))
            {
                error = "unknown option '" + flag + "'";
                return false;
            }
            // With "--data-dir --headless" the folder is reported as missing instead of taking the
            // next flag as its name. The price is that no value can begin with two dashes; one
            // dash passes, so "-5" reaches the number checks and gets their message.
            if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = flag + " needs a value";
                return false;
            }
            // Steps onto the value, so the loop's own increment lands on the next flag: for
            // "--level 3 --verbose", i goes from 0 to 1 here and then to 2.
            string value = args[++i];
            // The cases that only store text leave this null, which the test after the switch
            // takes as success.
            error = null;
            switch (flag)
            {
                case "--data-dir":
                    parsed.DataDir = value;
                    break;
                case "--screenshot":
                    parsed.ScreenshotFile = value;
                    break;
                case "--report":
                    parsed.ReportFile = value;
                    break;
                case "--replay":
                    parsed.ReplayFile = value;
                    break;
                case "--record":
                    parsed.RecordDir = value;
                    break;
                case "--step-hashes":
                    parsed.StepHashFile = value;
                    break;
                case "--player":
                    parsed.Player = PlayerProfile.Find(value);
                    // A profile counts as autoplay, so Validate also refuses --player together
                    // with --replay.
                    parsed.Autoplay = true;
                    error = parsed.Player is null ? "--player needs a profile, " + string.Join(", ", PlayerProfile.All.Select(p => p.Name)) + ", not '" + value + "'" : null;
                    break;
                case "--player-seed":
                    // NumberStyles.None takes digits only, so "-1", "+1" and " 1" fail, as does
                    // 2147483648, which overflows an int.
                    error = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int seed) ? null : "--player-seed needs a whole number, 0 or more, not '" + value + "'";
                    parsed.PlayerSeed = seed;
                    break;
                case "--quit-after":
                    error = ParseSeconds(flag, value, out float quitAfter);
                    parsed.QuitAfter = quitAfter;
                    break;
                case "--level":
                    error = ParseLevel(value, out int level);
                    parsed.Level = level;
                    break;
                // The value passes if it reads as a world level id or else decodes as a level
                // code; decoding is tried only when the first fails, and its error is the one
                // shown. The text is stored as typed, whichever form it has.
                case "--play-code":
                    // A world level's id is looked up on the game server as the game starts.
                    error = WorldLevelId.Read(value) is null && LevelCode.Decode(value, out string? codeError) is null ? "--play-code: " + codeError : null;
                    parsed.PlayCode = value;
                    break;
                case "--screenshot-at":
                    error = ParseSeconds(flag, value, out float shotAt);
                    parsed.ScreenshotAt = shotAt;
                    screenshotAtGiven = true;
                    break;
                default:
                    error = ParseSetting(value, parsed.Settings);
                    break;
            }
            if (error is not null)
                return false;
        }
        // Also runs when --help or --version was given, so a bad combination fails even then.
        error = Validate(parsed, screenshotAtGiven);
        return error is null;
    }

    private static string? Validate(LaunchOptions options, bool screenshotAtGiven)
    {
        // Counts how many starting levels were asked for: "--level 3 --event" gives 1 + 1 + 0 = 2
        // and is refused.
        if ((options.Level is not null ? 1 : 0) + (options.Event ? 1 : 0) + (options.PlayCode is not null ? 1 : 0) > 1)
            return "--level, --event and --play-code cannot be used together";
        if (options.ReplayFile is not null && (options.Level is not null || options.Event || options.PlayCode is not null || options.Autoplay))
            return "--replay plays the level of its file and cannot be used with --level, --event, --play-code or --autoplay";
        if (options.PlayerSeed is not null && options.Player is null)
            return "--player-seed needs --player NAME";
        if (screenshotAtGiven && options.ScreenshotFile is null)
            return "--screenshot-at needs --screenshot FILE";
        if (options.Headless && options.ScreenshotFile is not null)
            return "--screenshot needs a window and cannot be used with --headless";
        // Equal times pass. Without --screenshot-at the time is 0, which can't exceed a quit time
        // that is 0 or more.
        if (options.ScreenshotFile is not null && options.QuitAfter is float quit && options.ScreenshotAt > quit)
            return "--screenshot-at " + Format(options.ScreenshotAt) + " comes after --quit-after " + Format(quit);
        return null;
    }

    private static string? ParseSeconds(string flag, string value, out float seconds)
    {
        // The invariant culture makes "1.5" mean the same on every system, and "1e2" gives 100.
        // "NaN" and "Infinity" parse as floats, hence the finite check.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !float.IsFinite(seconds) || seconds < 0f)
            return flag + " needs a number of seconds, 0 or more, not '" + value + "'";
        return null;
    }

    private static string? ParseLevel(string value, out int level)
    {
        // Zero parses as digits, so the lower bound needs its own test.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out level) || level < 1)
            return "--level needs a level number, 1 or more, not '" + value + "'";
        return null;
    }

    private static string? ParseSetting(string value, List<KeyValuePair<string, string>> settings)
    {
        // Splits at the first equals sign, so "a=b=c" gives key "a" and value "b=c". The key is
        // trimmed but the value is kept exactly, and "a=" gives an empty value. Both "abc" and
        // "=abc" end with an empty key and are refused.
        int eq = value.IndexOf('=', StringComparison.Ordinal);
        string key = eq < 0 ? "" : value[..eq].Trim();
        if (key.Length == 0)
            return "--set needs KEY=VALUE, not '" + value + "'";
        settings.Add(new KeyValuePair<string, string>(key, value[(eq + 1)..]));
        return null;
    }

    /// <summary>
    /// Prints a decimal point in every locale, matching the form ParseSeconds accepts.
    /// </summary>
    private static string Format(float seconds) => seconds.ToString(CultureInfo.InvariantCulture);
}
