using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Korvalis.Desktop.Tests.DataFolder;

/// <summary>
/// The real program started on a data folder whose database misbehaves: the start-up reaches
/// the menu within seconds, on the database's own numbers when it can still be read, else on the
/// last usable copy or the shipped defaults, and the log says which; the profile is untouched.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DatabaseTroubleTests : IDisposable
{
    // The window host shows the logo for four seconds before the reads; the reads and the
    // profile get the rest of the ten seconds the start-up may take.
    private static readonly TimeSpan ReadsBound = TimeSpan.FromSeconds(6);

    private readonly string m_Dir = Directory.CreateTempSubdirectory("korvalis-dbtrouble").FullName;

    private string Db => Path.Combine(m_Dir, "korvalis.db");

    public static TheoryData<string, string?> Troubles => new()
    {
        { "locked by another program", null },
        { "read-only", null },
        { "damaged", "Using the last copy of settings read from the cloud." },
        { "a folder", "Using the last copy of settings read from the cloud." },
        { "missing from a read-only folder", "Using the last copy of settings read from the cloud." },
    };

    [Theory]
    [MemberData(nameof(Troubles))]
    public void The_start_up_reaches_the_menu_quickly_on_the_best_copy_there_is(string trouble, string? source)
    {
        Assert.Equal(0, Start().ExitCode);
        string profile = Path.Combine(m_Dir, "388e8d19bf9740f95858eb22b4fa7d4f");
        byte[] progress = File.ReadAllBytes(profile);

        using var hold = Spoil(trouble);
        var run = Start();

        Assert.True(run.ExitCode == 0, run.All);
        Assert.True(run.Elapsed < TimeSpan.FromSeconds(10), "the run took " + run.Elapsed);
        var toMenu = GameProcess.LoggedTimeTo(m_Dir, "cash:30 gold:200");
        Assert.True(toMenu < ReadsBound, "the menu came after " + toMenu);
        if (source is null)
            Assert.DoesNotContain("Using the", run.Output);
        else
            Assert.Contains(source, run.Output);
        Assert.Equal(progress, File.ReadAllBytes(profile));
    }

    [Fact]
    public void A_new_database_locked_before_its_tables_exist_gives_the_shipped_defaults_within_seconds()
    {
        using var holder = Lock();
        var run = Start();

        Assert.True(run.ExitCode == 0, run.All);
        Assert.True(GameProcess.LoggedTimeTo(m_Dir, "cash:30 gold:200") < ReadsBound);
        Assert.Contains("Using the shipped defaults of settings.", run.Output);
        Assert.Contains("Using the shipped defaults of shop.", run.Output);
    }

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    private GameProcess.Result Start() => GameProcess.Run("--headless", "--data-dir", m_Dir, "--quit-after", "300");

    private IDisposable? Spoil(string trouble)
    {
        switch (trouble)
        {
            case "locked by another program":
                return Lock();
            case "read-only":
                return new Unwritable(Db);
            case "damaged":
                File.WriteAllBytes(Db, RandomNumberGenerator.GetBytes(8192));
                return null;
            case "a folder":
                File.Delete(Db);
                Directory.CreateDirectory(Db);
                return null;
            default:
                File.Delete(Db);
                return new Unwritable(m_Dir);
        }
    }

    /// <summary>A second connection that takes the write lock and keeps it until disposed; in WAL mode plain reads still work.</summary>
    private SqliteConnection Lock()
    {
        var connection = new SqliteConnection("Data Source=" + Db + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL; BEGIN EXCLUSIVE; CREATE TABLE IF NOT EXISTS holder (x);";
        command.ExecuteNonQuery();
        return connection;
    }
}
