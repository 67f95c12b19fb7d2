using System.Diagnostics;

namespace Korvalis.Desktop.Tests.DataFolder;

/// <summary>A test that mounts a small memory file system to fill it: skipped unless this process may mount one (root with the right to mount).</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> CanMount = new(Probe);

    public TmpfsFactAttribute()
    {
        if (!CanMount.Value)
            Skip = "needs to mount a tmpfs (run as root where mounting is allowed)";
    }

    /// <summary>Runs mount or umount; false when it failed.</summary>
    public static bool Run(string tool, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            return false;
        string dir = Directory.CreateTempSubdirectory("korvalis-probe").FullName;
        try
        {
            return Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir) && Run("umount", dir);
        }
        finally
        {
            Directory.Delete(dir);
        }
    }
}
