using System.Diagnostics;

namespace Korvalis.Desktop.Tests.DataFolder;

/// <summary>
/// Makes a file or folder that nobody may change, undone on dispose. The permission bits
/// do that for an ordinary user; root ignores them, so as root the immutable attribute is used.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class Unwritable : IDisposable
{
    private readonly string m_Path;
    private readonly UnixFileMode m_Mode;

    public Unwritable(string path)
    {
        m_Path = path;
        m_Mode = File.GetUnixFileMode(path);
        if (Environment.UserName == "root")
            Chattr("+i");
        else
            File.SetUnixFileMode(path, m_Mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
    }

    public void Dispose()
    {
        if (Environment.UserName == "root")
            Chattr("-i");
        else
            File.SetUnixFileMode(m_Path, m_Mode);
    }

    private void Chattr(string flag)
    {
        using var process = Process.Start(new ProcessStartInfo("chattr", [flag, m_Path]) { RedirectStandardError = true })!;
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "chattr " + flag + " " + m_Path + ": " + errors);
    }
}
