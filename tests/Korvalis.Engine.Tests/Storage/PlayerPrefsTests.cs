/*
 * Checks that preferences outlast the host that wrote them and that a bad store file does no more
 * than log an error. Each test has a data folder with a unique name, so runs cannot see each
 * other's values. Hosts are disposed inside the tests, before Dispose deletes the folder.
 */
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Storage;

namespace Korvalis.Engine.Tests.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "korvalis-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Fact]
    public void Values_survive_a_restart_and_a_damaged_store_starts_empty()
    {
        using (new HeadlessHost(new HeadlessOptions { DataDir = m_Dir }))
        {
            PlayerPrefs.SetInt("sound", 1);
            PlayerPrefs.SetInt("gpgs_login", 0);
        }
        using (new HeadlessHost(new HeadlessOptions { DataDir = m_Dir }))
        {
            Assert.Equal(1, PlayerPrefs.GetInt("sound"));
            // This key was stored as 0, so its presence is checked apart from its value.
            Assert.True(PlayerPrefs.HasKey("gpgs_login"));
        }

        // The closing brace is missing, so the text is not valid JSON.
        File.WriteAllText(Path.Combine(m_Dir, PlayerPrefs.FileName), "{\"sound\": \"loud\"");
        using var log = Log.Capture();
        using var damaged = new HeadlessHost(new HeadlessOptions { DataDir = m_Dir });
        Assert.False(PlayerPrefs.HasKey("sound"));
        Assert.Contains(log.Entries, e => e.Message.StartsWith("The preference store could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_that_cannot_be_written_keeps_the_value_in_memory_and_logs_the_failure()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDir = m_Dir });
        // A folder in the store's place makes the write fail, whoever runs the test.
        Directory.CreateDirectory(Path.Combine(m_Dir, PlayerPrefs.FileName));
        using var log = Log.Capture();

        PlayerPrefs.SetInt("sound", 1);

        // The log is read with no frame or dispose in between, so SetInt has already tried to
        // write when it returns.
        Assert.Equal(1, PlayerPrefs.GetInt("sound"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("The preference store could not be written", StringComparison.Ordinal));
        // A failed write must not leave its temporary file behind.
        Assert.Empty(Directory.GetFiles(m_Dir, "*.tmp"));
    }
}
