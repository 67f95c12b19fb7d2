namespace Korvalis.Platform.Ads;

/// <summary>The video network's banner strip.</summary>
public interface IVideoBanner
{
    bool IsLoaded { get; }

    void Load(string placementId);

    /// <summary>Shows the banner; one not loaded yet appears when its load ends.</summary>
    void Show(string placementId);

    void Hide();
}
