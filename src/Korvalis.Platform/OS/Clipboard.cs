using Korvalis.Engine;

namespace Korvalis.Platform.OS;

/// <summary>
/// The host's clipboard: one in memory until a host installs its own (the desktop host
/// installs SDL's). Forgotten with the engine's static state.
/// </summary>
public static class Clipboard
{
    private static IClipboard? s_Current;
    private static bool s_ResetRegistered;

    public static IClipboard Current
    {
        get
        {
            RegisterReset();
            return s_Current ??= new MemoryClipboard();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            RegisterReset();
            s_Current = value;
        }
    }

    private static void RegisterReset()
    {
        if (s_ResetRegistered)
            return;
        s_ResetRegistered = true;
        StaticState.Register(static () =>
        {
            s_Current = null;
            s_ResetRegistered = false;
        });
    }
}
