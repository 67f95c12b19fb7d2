using Korvalis.Engine;

namespace Korvalis.Platform.OS;

/// <summary>
/// The host's clipboard: one in memory until a host installs its own (the desktop host
/// installs SDL's). It belongs to the current runtime.
/// </summary>
public static class Clipboard
{
    public static IClipboard Current
    {
        get => ServiceSlot<IClipboard>.Current.Get(static () => new MemoryClipboard());
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            ServiceSlot<IClipboard>.Current.Set(value);
        }
    }
}
