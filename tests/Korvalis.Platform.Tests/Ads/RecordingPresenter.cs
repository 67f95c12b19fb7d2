/*
 * Records ads in memory and checks the order of calls: Shows keeps the whole history, Current the
 * one show not yet dismissed, and Banners only the strips not yet hidden.
 */
using Korvalis.Platform.Ads;

namespace Korvalis.Platform.Tests.Ads;

/// <summary>A screen that only remembers what it was asked to show.</summary>
internal sealed class RecordingPresenter : IAdPresenter
{
    public List<AdShow> Shows { get; } = [];

    public List<BannerStrip> Banners { get; } = [];

    public AdShow? Current { get; private set; }

    public void Present(AdShow show)
    {
        Shows.Add(show);
        Current = show;
    }

    public void Dismiss(AdShow show)
    {
        // Dismissing anything but the very object presented last fails the test.
        Assert.Same(Current, show);
        Current = null;
    }

    public void ShowBanner(BannerStrip banner) => Banners.Add(banner);

    public void HideBanner(BannerStrip banner) => Assert.True(Banners.Remove(banner));
}
