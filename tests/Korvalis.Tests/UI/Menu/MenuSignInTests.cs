/*
 * Tests signing in and out from the menu, with the local games service and cloud backend in place
 * of real ones. A test opens a MenuWorld, taps the switch or a button that needs an account, and
 * follows the notices through to the switch's colour, the login state and the stored data. Sign-in
 * and uploads finish on worker threads, so their results are awaited with WaitFor, while popups
 * and scene changes are stepped with frames.
 */
using System.Diagnostics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.Storage;
using Korvalis.Engine.UI;
using Korvalis.Platform.Cloud;
using Korvalis.Platform.GamesService;
using Korvalis.Profile;
using Korvalis.Scenes;
using Korvalis.UI;
using Korvalis.UI.Menu;

namespace Korvalis.Tests.UI.Menu;

/// <summary>The sign-in switch of the options panel, over the local games service and cloud backend.</summary>
public sealed class MenuSignInTests
{
    /// <summary>
    /// This path starts at the menu's root, as MenuWorld.Tap expects; SwitchColor starts from the
    /// options object, so its path is shorter.
    /// </summary>
    private const string Switch = "options_anchor/options/buttons/gpgs";

    /// <summary>Runs frames, giving the backend's worker threads real time, until the condition holds.</summary>
    private static void WaitFor(MenuWorld world, Func<bool> condition)
    {
        // The limit is in real time, not frames, because headless frames can run faster than the
        // worker threads finish. The short sleep in the loop gives those threads a chance to run.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "Timed out waiting.");
            world.Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    private static Color SwitchColor(MenuWorld world) =>
        world.Menu.options.Transform.Find("buttons/gpgs/icon")!.GameObject.GetComponent<UIWidget>()!.Color;

    /// <summary>
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    private static MenuWorld OpenOptions()
    {
        var world = new MenuWorld();
        world.Open();
        world.OpenOptions();
        return world;
    }

    [Theory]
    [InlineData("main_menu/buttons/rank", typeof(Korvalis.UI.Social.UIPopupLeaderboard))]
    [InlineData("main_menu/buttons/achievement", typeof(Korvalis.UI.Social.UIPopupAchievements))]
    public void The_notice_before_sign_in_names_the_options_switch_and_its_OK_signs_in(string button, Type screen)
    {
        using var world = new MenuWorld();
        // Set before the menu opens, so that the tap meets a player who is signed out.
        PlayerPrefs.SetInt(AppManager.PrefGpgsLogin, 0);
        world.Open();
        world.Tap(button);
        MenuWorld.AssertNotice("NOTICE", MenuScene.SignInNeeded);
        Assert.Contains("SIGN IN", MenuScene.SignInNeeded, StringComparison.Ordinal);
        Assert.DoesNotContain("Google", MenuScene.SignInNeeded, StringComparison.Ordinal);

        world.PressOk();
        // The login state alone is not enough: the progress display must have ended too before the
        // switch and popups are checked.
        WaitFor(world, () => world.App.IsGPGSLogin() && !world.App.ShowProgress);
        Assert.Equal(MenuScene.White, SwitchColor(world));
        WaitFor(world, () => UIPopupBase.PopupCount == 0);

        world.Tap(button);
        Assert.IsType(screen, UIPopupBase.CurrentPopup());
    }

    [Fact]
    public void A_failed_sign_in_says_so_greys_the_switch_and_turns_sign_in_off()
    {
        using var world = OpenOptions();
        ((LocalGamesService)GamesServices.Current).Available = false;
        PlayerPrefs.SetInt(AppManager.PrefGpgsLogin, 0);

        world.Tap(Switch);
        WaitFor(world, () => UIPopupBase.CurrentPopup()?.PopupText == "Login failed.");

        MenuWorld.AssertNotice("NOTICE", "Login failed.");
        Assert.False(world.App.IsGPGSLogin());
        Assert.False(world.App.ShowProgress);
        Assert.Equal(MenuScene.Grey, SwitchColor(world));
    }

    [Fact]
    public void Signing_in_uploads_a_new_account_and_a_second_sign_in_offers_the_server_data_back_key_keeps_local_ok_restarts()
    {
        using var world = OpenOptions();
        // The last step restarts into the logo scene, so that scene has to be registered before it
        // is asked for.
        LogoSceneBuilder.Register();
        world.App.userData!.gold = 321;
        Assert.Equal(MenuScene.Grey, SwitchColor(world));

        world.Tap(Switch);
        WaitFor(world, () => world.App.IsGPGSLogin() && !world.App.ShowProgress);
        // Kept in a local because logging out sets `App.user` to null, while the id is still
        // needed to read the account's data later.
        var user = world.App.user!;
        WaitFor(world, () => CloudApp.DefaultInstance.Database.ReadAsync("users/" + user.UserId + "/gold").Result.Exists);
        Assert.Equal(MenuScene.White, SwitchColor(world));
        Assert.Equal(0, UIPopupBase.PopupCount);

        world.Tap(Switch);
        MenuWorld.AssertNotice("NOTICE", "Log out?");
        world.PressOk();
        Assert.False(world.App.IsGPGSLogin());
        Assert.Null(world.App.user);
        Assert.Equal(MenuScene.Grey, SwitchColor(world));

        // Differs from the 321 gold of the first sign-in, so the server's value tells which side
        // won: after Escape it must become 555.
        world.App.userData.gold = 555;
        world.Tap(Switch);
        WaitFor(world, () => UIPopupBase.CurrentPopup()?.PopupText == MenuScene.ServerDataNotice);
        Assert.Equal("NOTICE", UIPopupBase.CurrentPopup()!.PopupTitle);
        // Lets the notice finish opening before Escape is pressed, and the wait after it lets the
        // notice close.
        world.Host.RunSeconds(0.3f);
        world.Host.PressKey(Engine.Controls.KeyCode.Escape);
        world.Host.RunSeconds(0.3f);
        Assert.Equal(MenuSceneBuilder.Name, SceneManager.ActiveSceneName);
        Assert.Equal(0, UIPopupBase.PopupCount);
        WaitFor(world, () => Convert.ToInt32(CloudApp.DefaultInstance.Database.ReadAsync("users/" + user.UserId + "/gold").Result.Value, System.Globalization.CultureInfo.InvariantCulture) == 555);

        // The second round answers the same notice with OK, which leaves the menu for the logo
        // scene instead of keeping the local data.
        world.Tap(Switch);
        MenuWorld.AssertNotice("NOTICE", "Log out?");
        world.PressOk();
        world.Tap(Switch);
        WaitFor(world, () => UIPopupBase.CurrentPopup()?.PopupText == MenuScene.ServerDataNotice);
        world.PressOk();
        world.Host.RunFrame();
        Assert.Equal(LogoSceneBuilder.Name, SceneManager.ActiveSceneName);
    }
}
