using System.Diagnostics;

namespace Korvalis.Bench;

/// <summary>Starts this benchmark program again as a child process, however it was started.</summary>
internal static class ChildProcess
{
    /// <summary>
    /// The start of a child running this program with <paramref name="args"/>. Started as
    /// "dotnet Korvalis.Bench.dll", the process is the dotnet host, so the child gets the
    /// program's file as its first argument; started as the program itself, it runs the program.
    /// </summary>
    public static ProcessStartInfo Of(params string[] args)
    {
        string host = Environment.ProcessPath ?? throw new InvalidOperationException("The program's path is not known.");
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        string program = typeof(ChildProcess).Assembly.Location;
        // The program's own launcher is named as its file without ".dll" (with ".exe" on Windows);
        // the name itself has a dot in it, so the launcher's name is compared whole.
        string launcher = Path.GetFileNameWithoutExtension(program);
        string hostName = Path.GetFileName(host);
        if (hostName != launcher && hostName != launcher + ".exe")
            start.ArgumentList.Add(program);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        return start;
    }
}
