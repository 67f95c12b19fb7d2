namespace Korvalis.Platform.Ads;

/// <summary>One interstitial of the main network: loaded once, shown once.</summary>
public interface IInterstitialAd
{
    event Action? OnAdLoaded;

    /// <summary>The load failed; the argument is the network's message.</summary>
    event Action<string>? OnAdFailedToLoad;

    event Action? OnAdOpening;

    event Action? OnAdClosed;

    event Action? OnAdLeavingApplication;

    void LoadAd();

    bool IsLoaded();

    /// <summary>Shows the loaded interstitial; does nothing when none is loaded.</summary>
    void Show();

    void Destroy();
}
