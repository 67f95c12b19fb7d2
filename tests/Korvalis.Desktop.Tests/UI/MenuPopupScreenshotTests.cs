/*
 * Opens one popup per test over a menu background and checks a few pixels of the result. Shoot
 * does the common work: it builds the scene, runs frames until the profile data has loaded, opens
 * the popup, lets it animate and returns the capture. The tests then read that picture through At,
 * which takes design coordinates measured from the centre with y up. The game is already disposed
 * by then, so only the screenshot may be used after Shoot returns.
 */
using System.Diagnostics;
using System.Numerics;
using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Hosting;
using Korvalis.Desktop.Rendering;
using Korvalis.Engine.UI;
using Korvalis.Profile;
using Korvalis.Templates;
using Korvalis.UI;
using Korvalis.UI.Shop;

namespace Korvalis.Desktop.Tests.UI;

/// <summary>The menu's popups over the menu background in a real window, with the shipped catalogue, saved as PNGs beside the test assembly.</summary>
public sealed class MenuPopupScreenshotTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "korvalis-popups-" + Guid.NewGuid().ToString("N"));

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

    public static string ScreenshotFile(string name) => Path.Combine(AppContext.BaseDirectory, "screenshots", name + ".png");

    // 450 × 800 shows the 640 × 1136 design at 0.703 px per design px, centred.
    private static Microsoft.Xna.Framework.Color At(Screenshot s, float x, float y) => s[(int)(225 + (x * 0.703f)), (int)(400 - (y * 0.703f))];

    /// <summary>
    /// The name serves as both data folder and PNG name, so two calls sharing a name would share a
    /// profile and overwrite each other's picture.
    /// </summary>
    private Screenshot Shoot(string name, Action<DesktopGame> open, float seconds = 0.5f)
    {
        using var game = new DesktopGame(new LaunchOptions { DataDir = Path.Combine(m_Root, name) }, () =>
        {
            PopupTemplates.Register();
            ShopTemplates.Register();
            CreditsTemplates.Register();
            DailyTemplates.Register();
            var root = UIRoot.Create("Menu UI");
            UIBuilder.Sprite(root.Transform, "bg", "img_bg_menu", Vector2.Zero, new Vector2(640, 1136));
            UIBuilder.Sprite(root.Transform, "logo", "img_logo", new Vector2(0, 330), new Vector2(420, 175), depth: 1);
            var app = AppManager.Instance!;
            app.ReadShopData();
            app.ReadDailyBonusData();
            app.ReadUserData();
        });
        game.RunOneFrame();
        var app = AppManager.Instance!;
        var watch = Stopwatch.StartNew();
        // The reads started during setup complete while frames run, so the loop keeps the game
        // going. The limit is wall time, not a frame count, and a load that never ends fails after
        // 20 seconds.
        while (!(app.LoadShopComplete && app.LoadDailyBonusComplete && app.LoadDBComplete))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "The profile did not load.");
            game.RunOneFrame();
            Thread.Sleep(1);
        }
        open(game);
        // Seconds are counted as 60 frames each: the default 0.5 runs 30 frames and the credits'
        // 2.2 runs 132.
        for (int i = 0; i < (int)(seconds * 60); i++)
            game.RunOneFrame();
        game.CaptureNextFrame();
        game.RunOneFrame();
        var shot = game.LastCapture ?? throw new InvalidOperationException("The window drew no frame.");
        // Saved before the caller asserts anything, so the picture is there to look at when a
        // pixel check fails.
        shot.SavePng(game.GraphicsDevice, ScreenshotFile(name));
        return shot;
    }

    [WindowFact]
    public void The_skin_tab_shows_tiles_of_scaled_up_skins_on_light_cards()
    {
        var shot = Shoot("shop_skins", _ => UIPopupShop(2));
        // Design point (-180, 260) becomes pixel (98, 217): 225 - 126.5 and 400 - 182.8, both cut
        // to whole numbers.
        var card = At(shot, -180, 260);
        Assert.True(card.R > 200 && card.G > 200, "a light tile card: " + card);
        Assert.True(File.Exists(ScreenshotFile("shop_skins")));
    }

    [WindowFact]
    public void The_store_tab_shows_rows_with_their_price_buttons()
    {
        var shot = Shoot("shop_store", _ => UIPopupShop(1));
        var button = At(shot, 174 + 60, 240);
        Assert.True(button.G > 150 && button.R < 150, "a green price button: " + button);
    }

    [WindowFact]
    public void The_credits_show_the_ball_breaking_bricks_from_the_bottom()
    {
        var shot = Shoot("credits", _ => UIPopupBase.Push(CreditsTemplates.PopupName), seconds: 2.2f);
        // Five brick steps of 84 below the top one, at design y -130. The timing matters: after
        // 132 frames this brick must be gone while the top one still stands.
        var bottom = At(shot, -200, 290 - (5 * 84));
        var top = At(shot, -200, 290);
        Assert.True(top.G > 180, "the top brick still stands: " + top);
        Assert.True(bottom.R > 200 && bottom.G > 200 && bottom.B > 190, "the bottom brick is broken, the cream panel shows: " + bottom);
    }

    [WindowFact]
    public void The_daily_bonus_dims_the_days_taken_and_frames_today()
    {
        var shot = Shoot("daily_bonus", _ =>
        {
            // The count is set before the popup is pushed, so the popup opens with it already in
            // place.
            AppManager.Instance!.DailyCount = 3;
            UIPopupBase.Push(DailyTemplates.PopupName);
        });
        // Both probes use the same offset of 94 above their slot's position, so the brightness
        // compared comes from matching spots of the two days.
        var past = At(shot, DailyTemplates.SlotPosition(1).X, DailyTemplates.SlotPosition(1).Y + 94);
        var future = At(shot, DailyTemplates.SlotPosition(4).X, DailyTemplates.SlotPosition(4).Y + 94);
        Assert.True(past.R + past.G + past.B < future.R + future.G + future.B - 150, $"day 1 is dimmed ({past}) beside day 4 ({future})");
    }

    private static void UIPopupShop(int tab)
    {
        var popup = (UIPopupShop)UIPopupBase.Push(ShopTemplates.PopupName)!;
        popup.SelectTab(tab);
    }
}
