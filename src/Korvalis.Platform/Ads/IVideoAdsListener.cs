namespace Korvalis.Platform.Ads;

/// <summary>Hears the video network's events, on the main thread.</summary>
public interface IVideoAdsListener
{
    /// <summary>A placement has an advertisement ready.</summary>
    void OnVideoAdsReady(string placementId);

    void OnVideoAdsDidError(string message);

    void OnVideoAdsDidStart(string placementId);

    void OnVideoAdsDidFinish(string placementId, ShowResult showResult);
}
