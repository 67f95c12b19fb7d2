namespace Korvalis.Platform.OS;

/// <summary>The system clipboard's text. Main thread only.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; empty when it holds none or cannot be read.</summary>
    string GetText();

    /// <summary>Puts a text on the clipboard; false when it could not.</summary>
    bool SetText(string text);
}
