namespace Korvalis.Platform.Ads;

/// <summary>The main network's rewarded-video object: it holds whichever video was loaded last.</summary>
public interface IRewardedVideoAd
{
    event Action? OnAdLoaded;

    /// <summary>The load failed; the argument is the network's message.</summary>
    event Action<string>? OnAdFailedToLoad;

    /// <summary>The show was asked for but could not start (none loaded, or another advertisement holds the screen); the argument says why.</summary>
    event Action<string>? OnAdFailedToShow;

    event Action? OnAdOpening;

    event Action? OnAdStarted;

    /// <summary>The video ran to its end: the reward is earned.</summary>
    event Action<AdReward>? OnAdRewarded;

    event Action? OnAdClosed;

    event Action? OnAdLeavingApplication;

    /// <summary>Loads a video for a rewarded ad unit.</summary>
    void LoadAd(string adUnitId);

    bool IsLoaded();

    /// <summary>Shows the loaded video; raises <see cref="OnAdFailedToShow"/> when it cannot.</summary>
    void Show();
}
