namespace Korvalis.Platform.Ads;

/// <summary>The main ads network: banners, interstitials and one rewarded-video object.</summary>
public interface IMainAdNetwork
{
    bool IsInitialized { get; }

    /// <summary>Starts the network for an application; loads made before it fail.</summary>
    void Initialize(string applicationId);

    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The network's single rewarded-video object; loading it for another unit replaces what it held.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}
