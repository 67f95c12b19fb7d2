/*
 * Checks how command-line arguments become options, and what the program prints and returns for
 * them. Most tests call `TryParse` directly and compare either the parsed options or the exact
 * error line. The rest go through `RunProgram`, which runs the real entry point inside the test
 * process and captures its exit code and both console streams. Those runs replace process-wide
 * state, the console writers and the console log level, so it is put back in `finally` blocks
 * before another test can see it.
 */
using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Hosting;

namespace Korvalis.Desktop.Tests.CommandLine;

public class CommandLineParserTests
{
    [Fact]
    public void Reads_every_flag()
    {
        // Two options are repeated on purpose: `--set` collects its values, while `--quit-after`
        // keeps one. The first setting also has a second equals sign inside its value.
        string[] args =
        [
            "--data-dir", "/tmp/d", "--headless", "--quit-after", "2.5", "--report", "r.json",
            "--set", "CryptDataKey=a=b", "--set", "Level=3", "--quit-after", "4",
        ];

        // The parser's error doubles as the assertion message, so a failed parse shows its reason.
        Assert.True(CommandLineParser.TryParse(args, out var options, out string? error), error);

        Assert.Equal("/tmp/d", options.DataDir);
        Assert.True(options.Headless);
        // The last occurrence wins: 2.5 is read first, then replaced by 4.
        Assert.Equal(4f, options.QuitAfter);
        Assert.Equal("r.json", options.ReportFile);
        // A setting is split at its first equals sign only, so `CryptDataKey=a=b` gives the key
        // `CryptDataKey` and the value `a=b`. The settings keep their command-line order.
        Assert.Equal([new("CryptDataKey", "a=b"), new("Level", "3")], options.Settings);
    }

    [Fact]
    public void Reads_the_level_to_start_in_and_the_bot()
    {
        Assert.True(CommandLineParser.TryParse(["--level", "12", "--autoplay"], out var level, out _));
        Assert.Equal(12, level.Level);
        Assert.True(level.Autoplay);
        Assert.False(level.Event);

        Assert.True(CommandLineParser.TryParse(["--level", "2", "--autoplay", "--record", "runs"], out var recorded, out _));
        Assert.Equal("runs", recorded.RecordDir);
        Assert.True(CommandLineParser.TryParse(["--replay", "best.kvr", "--headless"], out var replay, out _));
        Assert.Equal("best.kvr", replay.ReplayFile);

        Assert.True(CommandLineParser.TryParse(["--level", "3", "--player", "novice", "--player-seed", "42"], out var person, out _));
        // A profile name resolves to the shared `Novice` instance, hence the identity check.
        // Naming a player also turns autoplay on, although `--autoplay` is absent here.
        Assert.Same(Korvalis.Boot.PlayerProfile.Novice, person.Player);
        Assert.True(person.Autoplay);
        Assert.Equal(42, person.PlayerSeed);

        Assert.True(CommandLineParser.TryParse(["--event"], out var ev, out _));
        Assert.True(ev.Event);
        // Level stays null rather than 0, so an event start can be told from a numbered level.
        Assert.Null(ev.Level);

        // The code is encoded here from a one-row level instead of being written out, so the test
        // follows the encoder if its format changes.
        string code = Korvalis.Levels.LevelCode.Encode(new Korvalis.Levels.CustomLevel { Rows = [[1, 1, 1, 1, 1, 1, 1, 1]] });
        Assert.True(CommandLineParser.TryParse(["--play-code", code], out var shared, out string? error), error);
        Assert.Equal(code, shared.PlayCode);
        // A world level's id is taken as it is, to be looked up on the game server.
        Assert.True(CommandLineParser.TryParse(["--play-code", "kw4y07kn5j"], out var world, out error), error);
        Assert.Equal("kw4y07kn5j", world.PlayCode);
    }

    [Fact]
    public void Screenshot_time_defaults_to_the_first_frame()
    {
        Assert.True(CommandLineParser.TryParse(["--screenshot", "s.png"], out var options, out _));
        Assert.Equal("s.png", options.ScreenshotFile);
        Assert.Equal(0f, options.ScreenshotAt);
        // Asking for a screenshot does not set a quitting time by itself.
        Assert.Null(options.QuitAfter);
    }

    /// <summary>
    /// In each row the first string is the expected error and the remaining ones become `args`.
    /// `--report --headless` shows that a following option is not taken as a value, whereas `-1` is
    /// taken as one and then fails the range check. Conflicts are reported whichever option comes
    /// first, as the two orders of `--event` and `--replay` show.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unknown option 'extra'", "extra")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--report needs a value", "--report", "--headless")]
    [InlineData("--quit-after needs a number of seconds, 0 or more, not 'soon'", "--quit-after", "soon")]
    [InlineData("--quit-after needs a number of seconds, 0 or more, not '-1'", "--quit-after", "-1")]
    [InlineData("--quit-after needs a number of seconds, 0 or more, not 'NaN'", "--quit-after", "NaN")]
    [InlineData("--quit-after needs a number of seconds, 0 or more, not '1,5'", "--quit-after", "1,5")]
    [InlineData("--level needs a level number, 1 or more, not '0'", "--level", "0")]
    [InlineData("--level needs a level number, 1 or more, not '+3'", "--level", "+3")]
    [InlineData("--level, --event and --play-code cannot be used together", "--level", "3", "--event")]
    [InlineData("--play-code: This is not a Korvalis level code.", "--play-code", "level-3")]
    [InlineData("--play-code: This is not a Korvalis level code.", "--play-code", "KW4Y07KN5I")]
    [InlineData("--play-code: This level code is damaged: part of it is missing or was changed.", "--play-code", "KLAQAFUHlvcmFt")]
    [InlineData("--replay plays the level of its file and cannot be used with --level, --event, --play-code or --autoplay", "--replay", "r.kvr", "--level", "2")]
    [InlineData("--replay plays the level of its file and cannot be used with --level, --event, --play-code or --autoplay", "--event", "--replay", "r.kvr")]
    [InlineData("--replay plays the level of its file and cannot be used with --level, --event, --play-code or --autoplay", "--replay", "r.kvr", "--autoplay")]
    [InlineData("--record needs a value", "--record")]
    [InlineData("--player needs a profile, novice, casual, skilled, not 'expert'", "--player", "expert")]
    [InlineData("--player-seed needs a whole number, 0 or more, not '-2'", "--player", "casual", "--player-seed", "-2")]
    [InlineData("--player-seed needs --player NAME", "--player-seed", "3")]
    [InlineData("--replay plays the level of its file and cannot be used with --level, --event, --play-code or --autoplay", "--replay", "r.kvr", "--player", "skilled")]
    [InlineData("--set needs KEY=VALUE, not 'Level'", "--set", "Level")]
    [InlineData("--set needs KEY=VALUE, not ' =3'", "--set", " =3")]
    [InlineData("--screenshot-at needs --screenshot FILE", "--screenshot-at", "1")]
    [InlineData("--screenshot needs a window and cannot be used with --headless", "--headless", "--screenshot", "s.png")]
    [InlineData("--screenshot-at 3 comes after --quit-after 2", "--screenshot", "s.png", "--screenshot-at", "3", "--quit-after", "2")]
    public void Rejects_bad_arguments_with_one_line(string expected, params string[] args)
    {
        Assert.False(CommandLineParser.TryParse(args, out _, out string? error));
        // The whole text is compared, so rewording a parser message means changing its row here.
        Assert.Equal(expected, error);
    }

    [Fact]
    public void The_program_prints_the_error_and_usage_and_exits_with_2()
    {
        var (code, output, errors) = RunProgram("--quit-after", "never");

        Assert.Equal(2, code);
        Assert.Equal("", output);
        // After the final line break is trimmed, the split must give exactly two entries, so
        // `Usage` has to remain a single line.
        Assert.Equal(
            ["Korvalis: --quit-after needs a number of seconds, 0 or more, not 'never'", CommandLineParser.Usage],
            errors.TrimEnd().Split(Environment.NewLine));
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_with_0()
    {
        var (code, output, errors) = RunProgram("--help");

        Assert.Equal(0, code);
        // Only the start is compared because the help text continues after the usage line with the
        // options.
        Assert.StartsWith(CommandLineParser.Usage, output, StringComparison.Ordinal);
        Assert.Contains("--screenshot-at S", output, StringComparison.Ordinal);
        Assert.Equal("", errors);
    }

    /// <summary>
    /// A headless run keeps its bookkeeping lines (the start line, scene and service lines) in
    /// the log file; the console gets them only with --verbose, and otherwise shows warnings only.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_shows_only_warnings_and_errors_unless_verbose(bool verbose)
    {
        // Each case gets its own directory, so the log read below can only come from this run.
        string dir = Path.Combine(Path.GetTempPath(), "korvalis-quiet-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] args = ["--headless", "--quit-after", "0.5", "--data-dir", dir];
            var (code, output, errors) = RunProgram(verbose ? [.. args, "--verbose"] : args);

            Assert.Equal(0, code);
            string log = File.ReadAllText(Path.Combine(dir, "korvalis.log"));
            Assert.Contains("headless; data in", log, StringComparison.Ordinal);
            // Checks both directions: the start line must be on the console with `--verbose` and
            // absent without it.
            Assert.Equal(verbose, output.Contains("headless; data in", StringComparison.Ordinal));
            if (!verbose)
                Assert.All(output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries), l => Assert.StartsWith("[warning] ", l, StringComparison.Ordinal));
            Assert.DoesNotContain("[error]", errors, StringComparison.Ordinal);
        }
        finally
        {
            // The level is static and would otherwise carry over from this run into later tests.
            Engine.Logging.Log.ConsoleLevel = Engine.Logging.LogLevel.Info;
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Console writers belong to the whole process, so this relies on tests not running in
    /// parallel.
    /// </summary>
    private static (int Code, string Output, string Errors) RunProgram(params string[] args)
    {
        var entry = typeof(DesktopGame).Assembly.EntryPoint!;
        var oldOut = Console.Out;
        var oldError = Console.Error;
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            // The brackets pass the string array as the entry point's single parameter; without
            // them, array covariance would make each string a separate parameter. The cast
            // requires an entry point that returns an int.
            int code = (int)entry.Invoke(null, [args])!;
            // The captured text is copied into strings before the writers are disposed.
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }
}
