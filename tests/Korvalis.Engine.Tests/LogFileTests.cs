/*
 * Tests the process-wide Log against real files in a temporary folder made for each test. One test
 * sends an oversized line and checks what is cut from it; the other fills the file to its limit,
 * first before opening and then by writing, and checks which files remain.
 */
using Korvalis.Engine.Logging;

namespace Korvalis.Engine.Tests;

/// <summary>The log keeps its lines and its file to a size, whatever a line names.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("korvalis-log").FullName;

    private string LogPath => Path.Combine(m_Dir, "korvalis.log");

    public void Dispose()
    {
        // The log still has a file in this folder open, so it is reset before the folder is
        // deleted.
        Log.Reset();
        Directory.Delete(m_Dir, recursive: true);
    }

    [Fact]
    public void A_line_naming_a_huge_value_is_cut_in_its_middle_and_keeps_its_start_and_end()
    {
        Log.ToConsole = false;
        Assert.True(Log.OpenFile(LogPath));
        using var capture = Log.Capture();
        string value = new('x', 10_000_000);

        Log.Warning("settings/gold holds " + value + ", which cannot be used: not a number");
        Log.Info("short line");

        string[] lines = File.ReadAllLines(LogPath);
        Assert.Equal(2, lines.Length);
        Assert.InRange(lines[0].Length, Log.MaxLineLength, Log.MaxLineLength + 100);
        Assert.Contains("[warning] settings/gold holds xxx", lines[0], StringComparison.Ordinal);
        Assert.Contains(" characters left out) … ", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("xxx, which cannot be used: not a number", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" short line", lines[1], StringComparison.Ordinal);
        // The file puts 13 characters before the level tag. The captured message equals the rest,
        // so it was shortened too.
        Assert.Equal(lines[0][13..], "[warning] " + capture.Entries[0].Message);
        Assert.Equal("ab", Log.Shorten("ab"));
        // 10,000,000 characters with 9,999,800 left out means that 200 are kept.
        Assert.Equal(new string('x', Log.MaxValueLength) + "… (9999800 more characters)", Log.Shorten(value));
    }

    [Fact]
    public void A_full_log_is_rolled_over_at_opening_and_while_written_keeping_one_older_file()
    {
        Log.ToConsole = false;
        File.WriteAllText(LogPath + ".1", "the oldest run");
        // Setting the length brings the file to the limit without writing any lines.
        using (var full = File.Create(LogPath))
            full.SetLength(Log.MaxFileBytes);

        Assert.True(Log.OpenFile(LogPath));
        Log.Info("first line of this run");

        // The full file has taken the place of the older \".1\", whose text is gone.
        Assert.Equal(Log.MaxFileBytes, new FileInfo(LogPath + ".1").Length);
        Assert.EndsWith(" first line of this run", Assert.Single(File.ReadAllLines(LogPath)), StringComparison.Ordinal);

        // Staying 100 characters below the limit leaves room for the line's prefix, so these lines
        // are written whole.
        string line = new('y', Log.MaxLineLength - 100);
        // Counts message characters only and goes ten lines past the limit, enough to force one
        // rollover.
        for (long written = 0; written < Log.MaxFileBytes + (10 * line.Length); written += line.Length)
            Log.Info(line);

        Assert.Equal(["korvalis.log", "korvalis.log.1"], Directory.GetFiles(m_Dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The line that reaches the limit is written whole, so the file may exceed it by up to one
        // line.
        Assert.InRange(new FileInfo(LogPath + ".1").Length, Log.MaxFileBytes, Log.MaxFileBytes + Log.MaxLineLength);
        Assert.InRange(new FileInfo(LogPath).Length, 1, 20 * Log.MaxLineLength);
        // The run's first line in the older file shows that only one rollover happened while
        // writing; a second would have pushed it out.
        Assert.StartsWith("first line", File.ReadLines(LogPath + ".1").First()[13..], StringComparison.Ordinal);
    }
}
