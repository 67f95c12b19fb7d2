namespace Korvalis.Platform.Ads;

/// <summary>A banner on screen: a strip of the standard size at the top or bottom edge.</summary>
public sealed class BannerStrip
{
    private readonly Action m_OnClick;

    internal BannerStrip(string placement, HouseCreative creative, AdSize size, AdPosition position, Action onClick)
    {
        Placement = placement;
        Creative = creative;
        Size = size;
        Position = position;
        m_OnClick = onClick;
    }

    public string Placement { get; }

    public HouseCreative Creative { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>The player tapped the banner.</summary>
    public void Click() => m_OnClick();
}
