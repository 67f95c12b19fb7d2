using Korvalis.Engine.Logging;

namespace Korvalis.Platform.Remote;

/// <summary>Applies the settings that choose the cloud backend, before the backend is first used.</summary>
public static class CloudBackendChoice
{
    /// <summary>
    /// Sets <see cref="PlatformOptions.CloudBackend"/> from the "CloudBackend" setting (empty means
    /// embedded), with the server's address and an optional link code. An unknown backend, or
    /// "server" without an http or https address, is logged and the embedded backend is kept.
    /// </summary>
    public static void Apply(string? backend, string? serverUrl, string? linkCode)
    {
        PlatformOptions.CloudServerUrl = serverUrl;
        PlatformOptions.CloudLinkCode = string.IsNullOrWhiteSpace(linkCode) ? null : linkCode.Trim();
        switch (backend)
        {
            case null or "" or PlatformOptions.EmbeddedBackend:
                PlatformOptions.CloudBackend = PlatformOptions.EmbeddedBackend;
                break;
            case PlatformOptions.ServerBackend when PlatformOptions.CloudServerUri is not null:
                PlatformOptions.CloudBackend = PlatformOptions.ServerBackend;
                break;
            case PlatformOptions.ServerBackend:
                Log.Error("CloudBackend is \"server\" but CloudServerUrl is not an http or https address; the embedded backend is used.");
                PlatformOptions.CloudBackend = PlatformOptions.EmbeddedBackend;
                break;
            default:
                Log.Error("CloudBackend must be \"embedded\" or \"server\"; the embedded backend is used.");
                PlatformOptions.CloudBackend = PlatformOptions.EmbeddedBackend;
                break;
        }
    }
}
