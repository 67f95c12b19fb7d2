namespace Korvalis.Platform.Ads;

/// <summary>One interstitial of the main network: loaded once, shown once.</summary>
public interface IInterstitialAd
{
    event Action? OnAdLoaded;

    /// <summary>The load failed; the argument is the network's message.</summary>
    event Action<string>? OnAdFailedToLoad;

    /// <summary>The show was asked for but could not start (none loaded, or another advertisement holds the screen); the argument says why.</summary>
    event Action<string>? OnAdFailedToShow;

    event Action? OnAdOpening;

    event Action? OnAdClosed;

    event Action? OnAdLeavingApplication;

    void LoadAd();

    bool IsLoaded();

    /// <summary>Shows the loaded interstitial; raises <see cref="OnAdFailedToShow"/> when it cannot.</summary>
    void Show();

    void Destroy();
}
