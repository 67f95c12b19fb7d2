/*
 * Starts the bot on a share code through ProcessVerifier and polls the run until it is done, then
 * checks either the clear time or the error text.
 */
using System.Diagnostics;
using Korvalis.Desktop.Hosting;
using Korvalis.Levels;

namespace Korvalis.Desktop.Tests.Hosting;

/// <summary>Verification as the desktop program does it: the program runs itself headless with the bot on a share code.</summary>
public sealed class ProgramVerifierTests
{
    /// <summary>
    /// The dotnet host is given the path of the assembly that holds DesktopGame, so the program
    /// under test is the one built with these tests.
    /// </summary>
    private static readonly ProcessVerifier Verifier = new("dotnet", typeof(DesktopGame).Assembly.Location);

    /// <summary>
    /// Looks every 50 ms for up to three minutes. The caller owns the returned run and disposes it.
    /// </summary>
    private static IVerifyRun RunToEnd(string code)
    {
        var run = Verifier.Start(code);
        var clock = Stopwatch.StartNew();
        while (!run.Done && clock.Elapsed < TimeSpan.FromMinutes(3))
            Thread.Sleep(50);
        Assert.True(run.Done, "the bot's run did not end within three minutes");
        return run;
    }

    [Fact]
    public void The_bot_clears_an_easy_level_in_a_run_of_its_own_and_tells_the_time()
    {
        using var run = RunToEnd(LevelCode.Encode(new CustomLevel { Name = "easy", BallSpeed = 6, Rows = [[1, 1, 1, 1, 1, 1, 1, 1]] }));

        Assert.Null(run.Error);
        Assert.InRange(run.ClearSeconds!.Value, 1f, LevelVerifier.PlaySeconds);
    }

    [Fact]
    public void A_run_that_cannot_read_its_code_ends_without_a_clear_and_says_why()
    {
        using var run = RunToEnd("KLAQAFUHlvcmFt");

        Assert.Null(run.ClearSeconds);
        Assert.Equal("The bot's run failed with exit code 2.", run.Error);
    }
}
