namespace Korvalis.Platform.Ads;

/// <summary>
/// The screens of the house networks: full-screen shows and banner strips. The networks call
/// it on the main thread; without one, shows run unseen and close themselves at their end.
/// </summary>
public interface IAdPresenter
{
    /// <summary>Puts a show on screen until <see cref="Dismiss"/>; the screen reads its countdown or progress.</summary>
    void Present(AdShow show);

    void Dismiss(AdShow show);

    void ShowBanner(BannerStrip banner);

    void HideBanner(BannerStrip banner);
}
