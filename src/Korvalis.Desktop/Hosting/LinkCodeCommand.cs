using Korvalis.Core;
using Korvalis.Desktop.CommandLine;
using Korvalis.Engine;
using Korvalis.Engine.Hosting;
using Korvalis.Platform;
using Korvalis.Platform.Remote;

namespace Korvalis.Desktop.Hosting;

/// <summary>
/// --link-code: asks the game server for a link code of this data folder's account (making the
/// account when the device has none yet) and prints it with how to use it on the other device.
/// </summary>
public static class LinkCodeCommand
{
    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        using var host = new HeadlessHost(new HeadlessOptions { DataDir = options.DataDir ?? Application.DefaultDataPath() });
        foreach (var (key, value) in options.Settings)
            BuildSettings.Override(key, value);
        PlatformOptions.DatabaseFileName = BuildSettings.Find("DatabaseFileName") ?? PlatformOptions.DefaultDatabaseFileName;
        CloudBackendChoice.Apply(BuildSettings.Find("CloudBackend"), BuildSettings.Find("CloudServerUrl"), null);
        if (!PlatformOptions.UsesServer)
        {
            error.WriteLine("Korvalis: --link-code needs the game server: --set CloudBackend=server --set CloudServerUrl=URL");
            return CommandLineParser.UsageExitCode;
        }
        try
        {
            string code = ServerBackend.Shared.Connection.CreateLinkCodeAsync().GetAwaiter().GetResult();
            output.WriteLine("Link code: " + code + " (one use, for ten minutes).");
            output.WriteLine("On the other device, start the game once with --set CloudLinkCode=" + code + " and sign in.");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error.WriteLine("Korvalis: no link code: " + e.Message);
            return 1;
        }
    }
}
