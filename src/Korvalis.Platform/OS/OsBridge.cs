using Korvalis.Engine;
using Korvalis.Engine.Logging;

namespace Korvalis.Platform.OS;

/// <summary>
/// The host's bridge to the operating system: a recording one until a host installs its own
/// (the desktop host installs the SDL bridge). It belongs to the current runtime.
/// </summary>
public static class OsBridge
{
    public static IOsBridge Current
    {
        get => ServiceSlot<IOsBridge>.Current.Get(static () => new RecordingOsBridge());
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            ServiceSlot<IOsBridge>.Current.Set(value);
        }
    }

    /// <summary>
    /// Opens an address through the current bridge, in the normalised form the policy checked;
    /// an address the policy refuses is logged and dropped.
    /// </summary>
    public static OpenResult Open(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (AddressPolicy.Normalize(address) is not { } normalized)
        {
            LogRefusal();
            return OpenResult.Refused;
        }
        return Current.OpenUrl(normalized);
    }

    /// <summary>The log line of a refused address; the address itself is not written, it may hold anything.</summary>
    public static void LogRefusal() =>
        Log.Warning("The address was not opened: only web pages and the store's page may be opened.");

}
