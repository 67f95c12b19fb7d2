namespace Korvalis.Platform.OS;

/// <summary>The clipboard of a host without a desktop (the headless host and tests): a text kept in memory.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string m_Text = "";

    public string GetText() => m_Text;

    public bool SetText(string text)
    {
        m_Text = text ?? throw new ArgumentNullException(nameof(text));
        return true;
    }
}
