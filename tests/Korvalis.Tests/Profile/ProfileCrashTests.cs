/*
 * Kills a separate process while it saves the profile over and over, then checks that the file
 * left behind still decrypts, parses and has lost no gold. Each round starts the save loop on the
 * same folder, waits for the line giving the gold it loaded, and kills it after a random short
 * delay. Gold acts as the progress counter that links one round to the next.
 */
using System.Diagnostics;
using System.Text;
using Korvalis.Data;
using Korvalis.Engine.Hosting;
using Korvalis.Profile;

namespace Korvalis.Tests.Profile;

public sealed class ProfileCrashTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("korvalis-crash").FullName;
    private readonly HeadlessHost m_Host = new();

    public void Dispose()
    {
        m_Host.Dispose();
        Directory.Delete(m_Dir, recursive: true);
    }

    [Fact]
    public void Killing_the_game_in_the_middle_of_saves_always_leaves_a_whole_readable_profile()
    {
        // The fixed seed repeats the same delays, though where in a save the kill lands still
        // depends on the machine.
        var random = new Random(20261223);
        var watch = Stopwatch.StartNew();
        string file = Path.Combine(m_Dir, "388e8d19bf9740f95858eb22b4fa7d4f");
        int kills = 0;
        int lastGold = -1;
        // Rounds stop at 30 kills or 15 seconds, whichever comes first; the check after the loop
        // demands at least 10, so a slow machine cannot pass with hardly any kills.
        while (watch.Elapsed < TimeSpan.FromSeconds(15) && kills < 30)
        {
            int readyGold = RunAndKill(random.Next(0, 40));
            // A start reporting less gold than the last file held would mean it had read an older
            // or new profile.
            Assert.True(readyGold >= lastGold, "The profile lost progress: " + readyGold + " gold after " + lastGold + ".");

            var profile = JsonHelper.DeserializeObject<UserData>(Encoding.UTF8.GetString(QXCrypt.AesDecrypt(File.ReadAllBytes(file), AppManager.CryptDataKey)));
            Assert.NotNull(profile);
            Assert.True(profile.gold >= readyGold);
            lastGold = profile.gold;
            kills++;
        }
        Assert.True(kills >= 10, "Only " + kills + " runs fitted in the time.");
        Assert.Empty(Directory.GetFiles(m_Dir, "*.damaged-*"));
    }

    /// <summary>Starts the save loop, waits for its "ready" line, lets it save for a while and kills it; returns the gold it started with.</summary>
    private int RunAndKill(int milliseconds)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Korvalis.SaveLoop.dll"));
        start.ArgumentList.Add(m_Dir);
        using var child = Process.Start(start)!;
        try
        {
            var line = child.StandardOutput.ReadLineAsync();
            Assert.True(line.Wait(TimeSpan.FromSeconds(20)), "The save loop did not start.");
            // Standard error is read only when the output ended without a line. Reading it while
            // the child runs would block until the child exits.
            Assert.StartsWith("ready ", line.Result ?? "(ended) " + child.StandardError.ReadToEnd(), StringComparison.Ordinal);
            Thread.Sleep(milliseconds);
            return int.Parse(line.Result!["ready ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            // Waiting for the exit ensures that the child no longer writes or holds the file when
            // the caller opens it. Being in the finally block, this also ends the child after a
            // failed assertion.
            child.WaitForExit();
        }
    }

    private static string DotnetHost()
    {
        // The host named by the environment comes first, then the current process if it is dotnet
        // itself, and last the plain command name, found through the search path.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host))
            return host;
        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
