namespace Korvalis.Platform.Ads;

/// <summary>What a ready placement holds. Plain content is not an advertisement (nothing to
/// show this time); <see cref="ShowAdPlacementContent"/> is one.</summary>
public class PlacementContent(string placementId)
{
    public string PlacementId { get; } = placementId;
}

/// <summary>A showable advertisement of a placement; its end arrives at the listeners.</summary>
public sealed class ShowAdPlacementContent : PlacementContent
{
    private readonly HouseVideoNetwork m_Network;

    internal ShowAdPlacementContent(HouseVideoNetwork network, string placementId)
        : base(placementId)
    {
        m_Network = network;
    }

    public void Show() => m_Network.Show(this);
}
