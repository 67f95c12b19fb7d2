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

    /// <summary>Acts as a phone does, with a handler for the store's pages.</summary>
    public bool OpensStorePages => true;

    /// <summary>What <see cref="OpenUrl"/> answers for an allowed address; <see cref="OpenResult.Opened"/> unless a test sets another.</summary>
    public OpenResult Outcome { get; set; } = OpenResult.Opened;

    /// <summary>The normalised addresses the policy let through, in order.</summary>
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

    public OpenResult OpenUrl(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (AddressPolicy.Normalize(address) is not { } normalized)
        {
            m_Refused.Add(address);
            OsBridge.LogRefusal();
            return OpenResult.Refused;
        }
        m_Opened.Add(normalized);
        return Outcome;
    }

    public void Quit()
    {
        QuitRequests++;
        Application.Quit();
    }
}
