using Korvalis.Engine;
using Korvalis.Engine.Logging;
using Korvalis.Platform.OS;

namespace Korvalis.Desktop.OS;

/// <summary>
/// The OS bridge of the window host: sharing puts the text on the clipboard, addresses the
/// <see cref="AddressPolicy"/> allows open with the desktop's handler, quitting closes the
/// window after the frame. SDL does the clipboard and the opening; it needs the window's video
/// subsystem, which MonoGame has started by the time the game runs.
/// </summary>
public sealed class SdlOsBridge : IOsBridge
{
    private const string NoSdl = "SDL is not available";

    private readonly Func<string, string?> m_SetClipboard;
    private readonly Func<string, string?> m_Open;

    /// <summary>A bridge over SDL; without SDL, sharing and opening fail and say so in the log.</summary>
    public SdlOsBridge()
        : this(
            static text => SdlFunctions.Instance is { } sdl ? sdl.SetClipboardText(text) : NoSdl,
            static address => SdlFunctions.Instance is { } sdl ? sdl.OpenUrl(address) : NoSdl)
    {
    }

    /// <summary>A bridge over the given clipboard and opener, each answering null when it worked or the reason it failed.</summary>
    public SdlOsBridge(Func<string, string?> setClipboard, Func<string, string?> open)
    {
        m_SetClipboard = setClipboard ?? throw new ArgumentNullException(nameof(setClipboard));
        m_Open = open ?? throw new ArgumentNullException(nameof(open));
    }

    /// <summary>The clipboard's text, or empty; for checking what a share left there.</summary>
    public static string ReadClipboard() => SdlFunctions.Instance?.GetClipboardText() ?? "";

    public bool Share(string subject, string text)
    {
        var shared = new SharedText(subject, text);
        string? error = m_SetClipboard(shared.Combined);
        if (error is null)
            return true;
        Log.Warning("The invitation could not be put on the clipboard: " + error);
        return false;
    }

    /// <summary>A desktop has no handler for "market:" addresses; the store button opens a web page instead.</summary>
    public bool OpensStorePages => false;

    /// <summary>
    /// Hands the normalised address to the desktop's handler. SDL answers success once it has
    /// started the handler (xdg-open on Linux), even when no program takes the address, so a
    /// success is reported as <see cref="OpenResult.Unknown"/>, never as opened.
    /// </summary>
    public OpenResult OpenUrl(string address)
    {
        if (AddressPolicy.Normalize(address) is not { } normalized)
        {
            OsBridge.LogRefusal();
            return OpenResult.Refused;
        }
        string? error = m_Open(normalized);
        if (error is not null)
        {
            Log.Warning("The desktop could not open the address: " + error);
            return OpenResult.Failed;
        }
        Log.Info("The address was handed to the desktop's handler; whether a program opened it is not known.");
        return OpenResult.Unknown;
    }

    public void Quit() => Application.Quit();
}
