using Newtonsoft.Json.Linq;

namespace Korvalis.Desktop.Tests.Content;

/// <summary>
/// The real program installed with one of its stage tables missing or damaged: every table that
/// can be read is read, the fault is an error, and a level that cannot be played never starts,
/// so nothing is paid and the profile on disk is not rewritten.
/// </summary>
public sealed class StageTableTroubleTests : IDisposable
{
    private readonly ProgramCopy m_Program = new();
    private readonly string m_Data = Directory.CreateTempSubdirectory("korvalis-tables").FullName;

    public static TheoryData<string, string, string, int> Troubles => new()
    {
        // table, what happens to it, the error it gives, and the levels that are played then
        { "Brick", "missing", "Table Brick is missing.", 0 },
        { "Brick", "damaged", "Table Brick is corrupt at offset", 0 },
        // The event level is read from tables after the damaged one, and still plays.
        { "StageInfo", "damaged", "Table StageInfo is corrupt at offset", 1 },
    };

    [Theory]
    [MemberData(nameof(Troubles))]
    public void A_bad_table_is_an_error_and_a_level_without_it_pays_and_saves_nothing(string table, string trouble, string error, int played)
    {
        // The database reads of the start-up run on a worker thread while the headless clock races
        // ahead, so the runs get game time to spare for a busy machine.
        Assert.Equal(0, GameProcess.Run("--headless", "--data-dir", m_Data, "--quit-after", "300").ExitCode);
        string profile = Path.Combine(m_Data, "388e8d19bf9740f95858eb22b4fa7d4f");
        byte[] progress = File.ReadAllBytes(profile);
        if (trouble == "missing")
            File.Delete(m_Program.Table(table));
        else
            File.WriteAllBytes(m_Program.Table(table), [7, 7, 7, 7, 7, 7, 7, 7, 7, 7, 7, 7]);
        string report = Path.Combine(m_Data, "r.json");

        string[] level = played > 0 ? ["--event"] : ["--level", "1"];
        var run = m_Program.Run(["--headless", "--data-dir", m_Data, .. level, "--autoplay", "--quit-after", "120", "--report", report]);

        Assert.True(run.ExitCode == 0, run.All);
        var summary = JObject.Parse(File.ReadAllText(report));
        var errors = summary["error_texts"]!.ToObject<string[]>()!;
        Assert.Contains(errors, e => e.StartsWith(error, StringComparison.Ordinal));
        Assert.Equal(played, (int)summary["levels_played"]!);
        Assert.Equal(0, (int)summary["levels_cleared"]!);
        if (played == 0)
        {
            Assert.Contains(errors, e => e.StartsWith("Level 1 cannot be played: ", StringComparison.Ordinal));
            Assert.Equal(progress, File.ReadAllBytes(profile));
        }
    }

    public void Dispose()
    {
        m_Program.Dispose();
        Directory.Delete(m_Data, recursive: true);
    }
}
