using System.Diagnostics;

namespace Korvalis.Package;

/// <summary>Runs <c>dotnet publish</c>: self-contained, ReadyToRun (compiled ahead of time, so the program starts without waiting for the JIT).</summary>
public static class Publisher
{
    /// <summary>The arguments of the publish of <paramref name="target"/> at <paramref name="version"/> into <paramref name="outDir"/>.</summary>
    public static IReadOnlyList<string> Arguments(Target target, string version, string root, string outDir)
    {
        ArgumentNullException.ThrowIfNull(target);
        return
        [
            "publish", Path.Combine(root, target.Project),
            "-c", "Release",
            "-r", target.Rid,
            "--self-contained", "true",
            "-p:PublishReadyToRun=true",
            "-p:Version=" + version,
            "-o", outDir,
            "-nologo",
        ];
    }

    /// <summary>Publishes; a publish that fails is tried once more, as a restore of the runtime packs can fail for a moment.</summary>
    public static void Run(Target target, string version, string root, string outDir, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            Once(target, version, root, outDir, log);
        }
        catch (PackagingException e)
        {
            log.WriteLine(e.Message);
            log.WriteLine("trying the publish of " + target.Name + " once more");
            if (Directory.Exists(outDir))
                Directory.Delete(outDir, recursive: true);
            Once(target, version, root, outDir, log);
        }
    }

    private static void Once(Target target, string version, string root, string outDir, TextWriter log)
    {
        // The SDK that runs this tool names its own host; otherwise the one on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        foreach (string a in Arguments(target, version, root, outDir))
            start.ArgumentList.Add(a);
        log.WriteLine("publishing " + target.Name + ": dotnet " + string.Join(' ', start.ArgumentList));
        using var process = Process.Start(start) ?? throw new PackagingException("dotnet could not be started.");
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            string tail = string.Join('\n', (output + errors.Result).Split('\n').Where(l => l.Contains("error", StringComparison.OrdinalIgnoreCase)).Take(20));
            throw new PackagingException("the publish of " + target.Name + " failed (exit code " + process.ExitCode + "):\n" + tail);
        }
    }
}
