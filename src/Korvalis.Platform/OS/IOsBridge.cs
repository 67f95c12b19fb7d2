namespace Korvalis.Platform.OS;

/// <summary>
/// What the game asks of the operating system: share a text with friends, open an address
/// with the system's handler, end the program. Main thread only.
/// </summary>
public interface IOsBridge
{
    /// <summary>Whether this system has a handler for the store's pages ("market://details?id=..."); a desktop has none.</summary>
    bool OpensStorePages { get; }

    /// <summary>Offers a text to share (on the desktop: puts it on the clipboard); false when it could not be offered.</summary>
    bool Share(string subject, string text);

    /// <summary>
    /// Opens an address with the system's handler and says what became of it: refused when
    /// <see cref="AddressPolicy"/> refuses it, otherwise as far as the system can tell. Only the
    /// policy's normalised form of the address reaches the system.
    /// </summary>
    OpenResult OpenUrl(string address);

    /// <summary>Ends the program once the current frame is over.</summary>
    void Quit();
}
