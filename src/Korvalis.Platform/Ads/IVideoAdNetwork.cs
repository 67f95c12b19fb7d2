namespace Korvalis.Platform.Ads;

/// <summary>The video-ads network: placements that become ready, shows that end finished,
/// skipped or failed, and a banner.</summary>
public interface IVideoAdNetwork
{
    bool IsInitialized { get; }

    void AddListener(IVideoAdsListener listener);

    void RemoveListener(IVideoAdsListener listener);

    /// <summary>Starts the network for a game; in test mode every load finds an advertisement.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>Whether the placement holds content (which may still not be an advertisement).</summary>
    bool IsReady(string placementId);

    /// <summary>The placement's content, or null while it is not ready.</summary>
    PlacementContent? GetPlacementContent(string placementId);

    /// <summary>Shows the placement's advertisement when it has one; otherwise the show fails.</summary>
    void Show(string placementId);

    IVideoBanner Banner { get; }
}
