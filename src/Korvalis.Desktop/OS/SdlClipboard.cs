using Korvalis.Engine.Logging;
using Korvalis.Platform.OS;

namespace Korvalis.Desktop.OS;

/// <summary>The system clipboard through SDL, which needs the window's video subsystem that MonoGame starts.</summary>
public sealed class SdlClipboard : IClipboard
{
    public string GetText() => SdlFunctions.Instance?.GetClipboardText() ?? "";

    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string? error = SdlFunctions.Instance is { } sdl ? sdl.SetClipboardText(text) : "SDL is not available";
        if (error is null)
            return true;
        Log.Warning("The text could not be put on the clipboard: " + error);
        return false;
    }
}
