namespace Korvalis.Platform.Ads;

/// <summary>A banner view of the main network; it appears when it has loaded.</summary>
public interface IBannerView
{
    event Action? OnAdLoaded;

    /// <summary>The load failed; the argument is the network's message.</summary>
    event Action<string>? OnAdFailedToLoad;

    event Action? OnAdOpening;

    event Action? OnAdClosed;

    event Action? OnAdLeavingApplication;

    bool IsLoaded { get; }

    void LoadAd();

    void Show();

    void Hide();

    /// <summary>Takes the banner off screen for good; it loads nothing after this.</summary>
    void Destroy();
}
