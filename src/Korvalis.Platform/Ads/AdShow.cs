namespace Korvalis.Platform.Ads;

/// <summary>
/// A full-screen advertisement being shown: an interstitial card counting down, or a video
/// running to its end. The network advances it in real time; a screen draws it and passes on
/// the player's close and click.
/// </summary>
public sealed class AdShow
{
    private readonly Action<AdShow> m_OnClose;
    private readonly Action<AdShow> m_OnClick;
    private bool m_ReachedEnd;

    internal AdShow(AdFormat format, string placement, HouseCreative creative, float duration, bool closableEarly, Action<AdShow> onClose, Action<AdShow> onClick)
    {
        Format = format;
        Placement = placement;
        Creative = creative;
        Duration = duration;
        ClosableEarly = closableEarly;
        m_OnClose = onClose;
        m_OnClick = onClick;
    }

    public AdFormat Format { get; }

    /// <summary>The ad unit id or placement name the advertisement was served for.</summary>
    public string Placement { get; }

    public HouseCreative Creative { get; }

    /// <summary>Seconds of the countdown (interstitial) or of the video.</summary>
    public float Duration { get; }

    /// <summary>Whether the close button works before the end (videos; closing early earns nothing).</summary>
    public bool ClosableEarly { get; }

    /// <summary>Seconds shown so far.</summary>
    public float Elapsed { get; private set; }

    public float Remaining => MathF.Max(0f, Duration - Elapsed);

    /// <summary>From 0 at the start to 1 at the end.</summary>
    public float Progress => Duration <= 0f ? 1f : MathF.Min(1f, Elapsed / Duration);

    /// <summary>Whether the countdown or the video has run to its end.</summary>
    public bool Completed => Elapsed >= Duration;

    public bool CanClose => !IsClosed && (Completed || ClosableEarly);

    public bool IsClosed { get; private set; }

    /// <summary>The close button: ends the show when it may be closed, otherwise does nothing.</summary>
    public void Close()
    {
        if (!CanClose)
            return;
        IsClosed = true;
        m_OnClose(this);
    }

    /// <summary>The player tapped the advertisement itself.</summary>
    public void Click()
    {
        if (!IsClosed)
            m_OnClick(this);
    }

    /// <summary>Advances the show; true when this call brought it to its end.</summary>
    internal bool Advance(float seconds)
    {
        if (IsClosed || m_ReachedEnd)
            return false;
        Elapsed = MathF.Min(Duration, Elapsed + seconds);
        m_ReachedEnd = Completed;
        return m_ReachedEnd;
    }
}
