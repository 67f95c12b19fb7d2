using Korvalis.Engine;

namespace Korvalis.Platform.OS;

/// <summary>
/// The bridge of a host without a desktop (the headless host and tests): it remembers what
/// was shared and which addresses were opened or refused, and ends the run when asked to quit.
/// </summary>
public sealed class RecordingOsBridge : IOsBridge
{
    private readonly List<SharedText> m_Shared = [];
    private readonly List<string> m_Opened = [];
    private readonly List<string> m_Refused = [];

    public IReadOnlyList<SharedText> Shared => m_Shared;

    /// <summary>The addresses the policy let through, in order.</summary>
    public IReadOnlyList<string> Opened => m_Opened;

    /// <summary>The addresses the policy refused, in order.</summary>
    public IReadOnlyList<string> Refused => m_Refused;

    public int QuitRequests { get; private set; }

    public bool Share(string subject, string text)
    {
        ArgumentNullException.ThrowIfNull(subject);
        ArgumentNullException.ThrowIfNull(text);
        m_Shared.Add(new SharedText(subject, text));
        return true;
    }

    public bool OpenUrl(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!AddressPolicy.IsAllowed(address))
        {
            m_Refused.Add(address);
            return false;
        }
        m_Opened.Add(address);
        return true;
    }

    public void Quit()
    {
        QuitRequests++;
        Application.Quit();
    }
}
