using System.Numerics;
using Korvalis.Engine.Objects;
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
public sealed class BannerLayoutWindowTests
{
    [WindowFact]
    public void The_banner_stays_under_the_field_after_every_popup_and_in_the_game()
    {
        using var window = GameWindow.Boot(new("AdsMainFill", "1"), new("AdsMainFailureRate", "0"), new("AdsMainLoadSeconds", "0.1"), new("AdsMainVideoSeconds", "1"));
        MenuScene? menu = null;
        window.RunUntil(() => (menu = GameObject.FindObjectsOfType<MenuScene>().FirstOrDefault()) is not null && AdLayout.BannerUp, 1200);
        window.Run(90);
        AssertStripUnderField(window, "menu");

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
            window.Run(40);
            AssertStripUnderField(window, name + "-open");
            CloseEverything(window);
            AssertStripUnderField(window, name + "-closed");
        }
        menu!.OnClickCloseOptions();

        var screens = Assert.IsType<AdScreens>(AdNetworks.Presenter);
        menu.OnClickAds();
        window.RunUntil(() => screens.Show is { CanClose: true }, 600);
        screens.Show!.Close();
        CloseEverything(window);
        AssertStripUnderField(window, "after-video");

        menu.OnClickPlay();
        window.RunUntil(() => GameObject.FindObjectsOfType<CameraResolution>().Count > 0, 600);
        window.Run(90);
        AssertStripUnderField(window, "game");
        var camera = GameObject.FindObjectsOfType<CameraResolution>()[0].myCamera!;
        Assert.Equal(AdLayout.CurrentFieldViewport(), camera.Rect);
    }

    /// <summary>The strip's top and bottom rows are both drawn in its colour: a strip moved up over the field leaves its bottom row empty.</summary>
    private static void AssertStripUnderField(GameWindow window, string step)
    {
        var shot = window.Capture("banner-" + step);
        Assert.True(AdLayout.BannerUp, step + ": the banner is up");
        foreach (float dy in new[] { 40f, -40f })
        {
            var c = GameWindow.Pixel(shot, AdBannerView.StripCenter + new Vector2(60f, dy));
            Assert.True(IsViolet(c), $"{step}: the strip is drawn under the field at {dy:+0;-0} ({c})");
        }
    }

    private static void CloseEverything(GameWindow window)
    {
        for (int i = 0; i < 600 && (UIPopupBase.PopupCount > 0 || AppManager.Instance!.ShowProgress); i++)
        {
            if (UIPopupBase.CurrentPopup() is { IsKeyBackUsed: false } top && !AppManager.Instance!.ShowProgress)
                top.OnPopupCancel();
            window.Game.RunOneFrame();
        }
        Assert.Equal(0, UIPopupBase.PopupCount);
        window.Run(10);
    }

    private static bool IsViolet(XnaColor c) => Math.Abs(c.R - 0x3A) < 24 && Math.Abs(c.G - 0x2A) < 24 && Math.Abs(c.B - 0x6E) < 24;
}
