using System.Numerics;
using Korvalis.Boot;
using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Hosting;
using Korvalis.Desktop.Rendering;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Game;
using Korvalis.Platform.Ads;
using Korvalis.Profile;
using Korvalis.Services.Ads;
using Korvalis.UI;
using Korvalis.UI.Menu;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Korvalis.Desktop.Tests.UI;

/// <summary>
/// The banner strip stays right under the field while the player walks through every screen
/// that draws over the menu (each popup, a rewarded video, the sign-in) and then plays: each
/// of them leaves the window's draw passes in another order, and none may move the strip.
/// With KORVALIS_TEST_SHOTS naming a folder the screenshots are kept there.
/// </summary>
public sealed class BannerLayoutWindowTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "korvalis-banner-" + Guid.NewGuid().ToString("N"));
    private readonly string? m_ShotDir = Environment.GetEnvironmentVariable("KORVALIS_TEST_SHOTS");

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void The_banner_stays_under_the_field_after_every_popup_and_in_the_game()
    {
        KeyValuePair<string, string>[] ads = [new("AdsMainFill", "1"), new("AdsMainFailureRate", "0"), new("AdsMainLoadSeconds", "0.1"), new("AdsMainVideoSeconds", "1")];
        using var game = new DesktopGame(new LaunchOptions { DataDir = Path.Combine(m_Root, "data") }, () => GameBoot.Start(ads));
        game.RunOneFrame();
        MenuScene? menu = null;
        RunUntil(game, () => (menu = GameObject.FindObjectsOfType<MenuScene>().FirstOrDefault()) is not null && AdLayout.BannerUp, 1200);
        Run(game, 90);
        AssertStripUnderField(game, "menu");

        var steps = new (string Name, Action<MenuScene> Open)[]
        {
            ("store", m => m.OnClickSotre()),
            ("skins", m => m.OnClickSkin()),
            ("daily", m => m.OnClickDailyBonus()),
            ("notice", m => m.OnClickRank()),
            ("options", m => m.OnClickOptions()),
            ("credits", m => m.OnClickCredit()),
            ("sign-in", m => m.OnClickGPGSLogin()),
        };
        foreach (var (name, open) in steps)
        {
            open(menu!);
            Run(game, 40);
            AssertStripUnderField(game, name + "-open");
            CloseEverything(game);
            AssertStripUnderField(game, name + "-closed");
        }
        menu!.OnClickCloseOptions();

        var screens = Assert.IsType<AdScreens>(AdNetworks.Presenter);
        menu.OnClickAds();
        RunUntil(game, () => screens.Show is { CanClose: true }, 600);
        screens.Show!.Close();
        CloseEverything(game);
        AssertStripUnderField(game, "after-video");

        menu.OnClickPlay();
        RunUntil(game, () => GameObject.FindObjectsOfType<CameraResolution>().Count > 0, 600);
        Run(game, 90);
        AssertStripUnderField(game, "game");
        var camera = GameObject.FindObjectsOfType<CameraResolution>()[0].myCamera!;
        Assert.Equal(AdLayout.CurrentFieldViewport(), camera.Rect);
    }

    /// <summary>The strip's top and bottom rows are both drawn in its colour: a strip moved up over the field leaves its bottom row empty.</summary>
    private void AssertStripUnderField(DesktopGame game, string step)
    {
        game.CaptureNextFrame();
        game.RunOneFrame();
        var shot = game.LastCapture ?? throw new InvalidOperationException("The window drew no frame.");
        if (m_ShotDir is not null)
            shot.SavePng(game.GraphicsDevice, Path.Combine(m_ShotDir, "banner-" + step + ".png"));
        Assert.True(AdLayout.BannerUp, step + ": the banner is up");
        foreach (float dy in new[] { 40f, -40f })
        {
            var c = Pixel(shot, UICamera.DesignToScreen(AdBannerView.StripCenter + new Vector2(60f, dy)));
            Assert.True(IsViolet(c), $"{step}: the strip is drawn under the field at {dy:+0;-0} ({c})");
        }
    }

    private static void CloseEverything(DesktopGame game)
    {
        for (int i = 0; i < 600 && (UIPopupBase.PopupCount > 0 || AppManager.Instance!.ShowProgress); i++)
        {
            if (UIPopupBase.CurrentPopup() is { IsKeyBackUsed: false } top && !AppManager.Instance!.ShowProgress)
                top.OnPopupCancel();
            game.RunOneFrame();
        }
        Assert.Equal(0, UIPopupBase.PopupCount);
        Run(game, 10);
    }

    private static void Run(DesktopGame game, int frames)
    {
        for (int i = 0; i < frames; i++)
            game.RunOneFrame();
    }

    private static void RunUntil(DesktopGame game, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
            game.RunOneFrame();
        Assert.True(condition(), $"the window did not get there within {maxFrames} frames");
    }

    private static XnaColor Pixel(Screenshot shot, Vector2 screen) =>
        shot[Math.Clamp((int)screen.X, 0, shot.Width - 1), Math.Clamp(shot.Height - 1 - (int)screen.Y, 0, shot.Height - 1)];

    private static bool IsViolet(XnaColor c) => Math.Abs(c.R - 0x3A) < 24 && Math.Abs(c.G - 0x2A) < 24 && Math.Abs(c.B - 0x6E) < 24;
}
