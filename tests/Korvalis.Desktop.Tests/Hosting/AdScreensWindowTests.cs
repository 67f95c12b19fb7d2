/*
 * Plays one game window through an interstitial, a rewarded video and a banner, in that order, and
 * judges each screen by the colours of a few pixels. The install callback starts the game and sets
 * short ad times, then RunUntil steps frames until an ad reaches the wanted state and Capture
 * reads the picture back. An open show is closed before the next one starts, as the steps share
 * one game and one AdScreens presenter. Positions given in design units pass through
 * UICamera.DesignToScreen before they pick a pixel.
 */
using System.Numerics;
using Korvalis.Boot;
using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Hosting;
using Korvalis.Desktop.Rendering;
using Korvalis.Engine.UI;
using Korvalis.Platform.Ads;
using Korvalis.Services.Ads;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Korvalis.Desktop.Tests.Hosting;

/// <summary>
/// The ad screens in a real window: the window host installs them, the interstitial dims the
/// whole window, counts down and then shows its red close button, the video fills its yellow
/// bar, and the banner sits under the field. With KORVALIS_TEST_SHOTS naming a folder, the
/// screenshots are kept there to be looked at.
/// </summary>
public sealed class AdScreensWindowTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "korvalis-ads-" + Guid.NewGuid().ToString("N"));
    private readonly string? m_ShotDir = Environment.GetEnvironmentVariable("KORVALIS_TEST_SHOTS");

    [WindowFact]
    public void The_window_shows_each_ad_screen_over_the_game()
    {
        using var game = new DesktopGame(new LaunchOptions { DataDir = Path.Combine(m_Root, "data") }, () =>
        {
            GameBoot.Start();
            AdNetworks.Configure(new HouseAdSettings { LoadSeconds = 0.05f, InterstitialSeconds = 0.5f, VideoSeconds = 2 }, new HouseAdSettings());
        });
        game.RunOneFrame();
        var screens = Assert.IsType<AdScreens>(AdNetworks.Presenter);
        var main = AdNetworks.Main;
        main.Initialize("app");

        var interstitial = main.CreateInterstitial("unit");
        interstitial.LoadAd();
        RunUntil(game, interstitial.IsLoaded);
        interstitial.Show();
        var counting = Capture(game, "interstitial-countdown");
        // Two opposite corners, each two pixels in from the edges, so a blocker that covered only
        // the middle would fail.
        Assert.True(IsDark(counting[2, 2]) && IsDark(counting[counting.Width - 3, counting.Height - 3]), "the blocker dims the whole window");
        Assert.False(IsRed(At(counting, AdShowView.ClosePosition)));

        RunUntil(game, () => screens.Show!.CanClose);
        var closable = Capture(game, "interstitial-close");
        Assert.True(IsRed(At(closable, AdShowView.ClosePosition - new Vector2(30f, 0f))), "the close button is up");
        screens.Show!.Close();

        var video = main.RewardedVideo;
        video.LoadAd("unit");
        RunUntil(game, video.IsLoaded);
        video.Show();
        RunUntil(game, () => screens.Show!.Progress >= 0.5f);
        var playing = Capture(game, "video");
        // A point 40 units inside the bar's left end, already filled at half progress: a bar 400
        // wide would give 200 − 40 = 160 units left of its centre.
        var barStart = AdShowView.ProgressPosition - new Vector2((AdShowView.ProgressSize.X / 2f) - 40f, 0f);
        Assert.True(IsYellow(At(playing, barStart)), "the progress bar fills from the left");
        screens.Show!.Close();

        var banner = main.CreateBanner("unit", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd();
        RunUntil(game, () => screens.Banner is not null);
        var strip = Capture(game, "banner");
        var fieldBottom = UICamera.DesignToScreen(new Vector2(0f, -UIRoot.DesignHeight / 2f));
        var stripMiddle = UICamera.DesignToScreen(AdBannerView.StripCenter + new Vector2(60f, 0f));
        // Window Y grows upwards, so the smaller Y is the lower point.
        Assert.True(stripMiddle.Y < fieldBottom.Y);
        // stripMiddle is already a window point, so it goes to Pixel; At would convert it a second
        // time.
        Assert.True(IsViolet(Pixel(strip, stripMiddle)), "the strip is drawn under the field");
    }

    public void Dispose()
    {
        if (Directory.Exists(m_Root))
            Directory.Delete(m_Root, recursive: true);
    }

    /// <summary>
    /// The condition is tested before each frame and once more in the assertion, so it must be
    /// cheap to repeat and free of side effects. If it already holds, no frame runs.
    /// </summary>
    private static void RunUntil(DesktopGame game, Func<bool> condition)
    {
        for (int i = 0; i < 600 && !condition(); i++)
            game.RunOneFrame();
        Assert.True(condition(), "the window did not get there within 600 frames");
    }

    private Screenshot Capture(DesktopGame game, string name)
    {
        // One frame runs first so that a change made just before, such as Show, has had an update
        // before the frame that is kept. The capture must be requested before the frame it reads.
        game.RunOneFrame();
        game.CaptureNextFrame();
        game.RunOneFrame();
        var shot = game.LastCapture ?? throw new InvalidOperationException("The window drew no frame.");
        if (m_ShotDir is not null)
            shot.SavePng(game.GraphicsDevice, Path.Combine(m_ShotDir, name + ".png"));
        return shot;
    }

    private static XnaColor At(Screenshot shot, Vector2 design) => Pixel(shot, UICamera.DesignToScreen(design));

    /// <summary>The pixel at a window point counted from the bottom left.</summary>
    private static XnaColor Pixel(Screenshot shot, Vector2 screen) =>
        shot[Math.Clamp((int)screen.X, 0, shot.Width - 1), Math.Clamp(shot.Height - 1 - (int)screen.Y, 0, shot.Height - 1)];

    private static bool IsDark(XnaColor c) => c.R < 40 && c.G < 40 && c.B < 60;

    private static bool IsRed(XnaColor c) => c.R > 150 && c.G < 130 && c.B < 130;

    private static bool IsYellow(XnaColor c) => c.R > 180 && c.G > 130 && c.B < 120;

    /// <summary>
    /// Each channel may differ by at most 23 from (58, 42, 110). Blue is then at least 87, so a
    /// pixel IsDark accepts cannot pass as violet.
    /// </summary>
    private static bool IsViolet(XnaColor c) => Math.Abs(c.R - 0x3A) < 24 && Math.Abs(c.G - 0x2A) < 24 && Math.Abs(c.B - 0x6E) < 24;
}
