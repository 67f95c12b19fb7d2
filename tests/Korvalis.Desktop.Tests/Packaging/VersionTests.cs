/*
 * Compares the source tree's version with what the program reports in two child runs, one printing
 * it and one logging it, and then with the credits popup built inside the test process.
 */
using Korvalis.Engine.Hosting;
using Korvalis.Engine.UI;
using Korvalis.Templates;
using Korvalis.UI;

namespace Korvalis.Desktop.Tests.Packaging;

/// <summary>The version a player can read in three places is the one the program was built with: the VERSION file.</summary>
public sealed class VersionTests
{
    /// <summary>The VERSION file of the source tree the tests were built from.</summary>
    private static string SourceVersion()
    {
        // Climbs from the test binaries towards the root and takes the first folder holding both
        // VERSION and the solution file, so a stray VERSION file on the way is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string file = Path.Combine(dir.FullName, "VERSION");
            if (File.Exists(file) && File.Exists(Path.Combine(dir.FullName, "Korvalis.slnx")))
                return File.ReadAllText(file).Trim();
        }
        throw new InvalidOperationException("no VERSION file above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_version_flag_the_first_log_line_and_the_credits_give_the_built_version()
    {
        string version = SourceVersion();
        // The pattern has no end anchor, so 1.2.3 and 1.2.3-beta both pass, while an empty file
        // fails here.
        Assert.Matches(@"^\d+\.\d+\.\d+", version);

        var printed = GameProcess.Run("--version");
        Assert.Equal(0, printed.ExitCode);
        Assert.Equal("Korvalis " + version, printed.Output.Trim());

        string dir = Path.Combine(Path.GetTempPath(), "korvalis-version-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = GameProcess.Run("--headless", "--quit-after", "0.1", "--data-dir", dir);
            Assert.Equal(0, run.ExitCode);
            string first = File.ReadLines(Path.Combine(dir, "korvalis.log")).First();
            // Skips the 13 characters before the message: a 12-character time such as 10:20:30.123
            // and one separator.
            Assert.Equal("Korvalis " + version + " headless; data in " + dir, first[13..]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }

        // The popup needs a running host and its registered templates before Push can build it.
        using var host = new HeadlessHost();
        PopupTemplates.Register();
        CreditsTemplates.Register();
        var popup = UIPopupBase.Push(CreditsTemplates.PopupName)!;
        var label = popup.Transform.Find(CreditsTemplates.VersionLabel)!.GameObject.GetComponent<UILabel>()!;
        Assert.Equal("VERSION " + version, label.Text);
    }
}
