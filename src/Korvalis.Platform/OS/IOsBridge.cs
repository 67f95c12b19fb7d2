namespace Korvalis.Platform.OS;

/// <summary>
/// What the game asks of the operating system: share a text with friends, open an address
/// with the system's handler, end the program. Main thread only.
/// </summary>
public interface IOsBridge
{
    /// <summary>Offers a text to share (on the desktop: puts it on the clipboard); false when it could not be offered.</summary>
    bool Share(string subject, string text);

    /// <summary>
    /// Opens an address with the system's handler; false when <see cref="AddressPolicy"/>
    /// refuses it or the system could not open it. Nothing but the address reaches the system.
    /// </summary>
    bool OpenUrl(string address);

    /// <summary>Ends the program once the current frame is over.</summary>
    void Quit();
}
