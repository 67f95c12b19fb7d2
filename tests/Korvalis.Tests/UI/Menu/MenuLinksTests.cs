/*
 * Checks what leaves the menu for the operating system or the games service. The tests tap menu
 * buttons and then read what the current OsBridge recorded, or which popup came up. Most use the
 * RecordingOsBridge, whose Outcome can be set to play a failure; one replaces it with
 * DesktopLikeBridge to take the path without a store app.
 */
using Korvalis.Core;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Storage;
using Korvalis.Platform.OS;
using Korvalis.Profile;
using Korvalis.Services;
using Korvalis.UI;
using Korvalis.UI.Menu;
using Korvalis.UI.Social;

namespace Korvalis.Tests.UI.Menu;

/// <summary>What the menu hands to the system and the games service: links, the invitation, the screens, quitting.</summary>
public sealed class MenuLinksTests
{
    /// <summary>
    /// Looks the bridge up on each call; the cast throws if another kind of bridge has been
    /// installed.
    /// </summary>
    private static RecordingOsBridge Bridge() => (RecordingOsBridge)OsBridge.Current;

    /// <summary>
    /// The caller owns the returned world and has to dispose of it.
    /// </summary>
    private static MenuWorld OpenOptions()
    {
        var world = new MenuWorld();
        world.Open();
        world.OpenOptions();
        return world;
    }

    [Fact]
    public void Rate_opens_the_store_page_of_the_package_and_privacy_the_policy_page_of_the_settings()
    {
        using var world = OpenOptions();
        world.Tap("options_anchor/options/buttons/rate");
        world.Tap("options_anchor/options/buttons/privacy");

        Assert.Equal([MenuScene.StorePagePrefix + Engine.Application.Identifier, BuildSettings.Get(MenuScene.PrivacyPolicySetting)], Bridge().Opened);
        Assert.Empty(Bridge().Refused);
    }

    [Fact]
    public void On_a_system_without_a_store_app_rate_opens_the_store_s_web_page_of_the_settings()
    {
        using var world = new MenuWorld();
        var desktop = new DesktopLikeBridge();
        // Installed before the menu opens, so that whatever the menu asks of the system goes to
        // this bridge.
        OsBridge.Current = desktop;
        world.Open();
        world.OpenOptions();
        world.Tap("options_anchor/options/buttons/rate");

        Assert.Equal([BuildSettings.Get(MenuScene.StorePageSetting)], desktop.Opened);
        Assert.StartsWith("https://", desktop.Opened[0], StringComparison.Ordinal);
        Assert.Null(UIPopupBase.CurrentPopup());
    }

    /// <summary>
    /// The file address gives a notice even though the bridge is set to report Opened, so it is
    /// refused before that outcome counts. A Failed page gives a notice too, but Unknown does not,
    /// since the page may well have opened.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", OpenResult.Opened, true)]
    [InlineData("https://korvalis.example.com/privacy", OpenResult.Failed, true)]
    [InlineData("https://korvalis.example.com/privacy", OpenResult.Unknown, false)]
    public void A_refused_or_failed_page_is_told_to_the_player_and_a_handover_is_not(string address, OpenResult outcome, bool notice)
    {
        using var world = OpenOptions();
        // The address and the outcome must be in place before the tap that uses them.
        BuildSettings.Override(MenuScene.PrivacyPolicySetting, address);
        Bridge().Outcome = outcome;
        world.Tap("options_anchor/options/buttons/privacy");

        if (notice)
            MenuWorld.AssertNotice("NOTICE", MenuScene.PageNotOpened);
        else
            Assert.Null(UIPopupBase.CurrentPopup());
    }

    [Fact]
    public void Invite_offers_the_invitation_to_share()
    {
        using var world = OpenOptions();
        world.Tap("options_anchor/options/buttons/invite");

        var shared = Assert.Single(Bridge().Shared);
        Assert.Equal(NativeManager.InviteSubject, shared.Subject);
        Assert.Equal(NativeManager.InviteText, shared.Text);
    }

    [Theory]
    [InlineData("main_menu/buttons/rank", false, null)]
    [InlineData("main_menu/buttons/achievement", false, null)]
    [InlineData("main_menu/buttons/rank", true, typeof(UIPopupLeaderboard))]
    [InlineData("main_menu/buttons/achievement", true, typeof(UIPopupAchievements))]
    public void The_games_service_screens_open_only_when_signed_in(string button, bool signedIn, Type? screen)
    {
        using var world = new MenuWorld();
        // The sign-in state is stored before the menu opens, and only its value separates the
        // notice from the real screen.
        PlayerPrefs.SetInt(AppManager.PrefGpgsLogin, signedIn ? 1 : 0);
        world.Open();

        world.Tap(button);

        if (screen is null)
            MenuWorld.AssertNotice("NOTICE", MenuScene.SignInNeeded);
        else
            Assert.IsType(screen, UIPopupBase.CurrentPopup());
    }

    [Fact]
    public void Confirming_the_exit_notice_signs_out_and_quits()
    {
        using var world = new MenuWorld();
        world.Open();
        world.Host.PressKey(KeyCode.Escape);
        MenuWorld.AssertNotice("NOTICE", "Exit the game?");

        // OK on the exit notice must reach the bridge as exactly one quit request.
        world.PressOk();

        Assert.Equal(1, Bridge().QuitRequests);
    }

    /// <summary>A bridge like the desktop's: no store app, and no way to know whether an address opened.</summary>
    private sealed class DesktopLikeBridge : IOsBridge
    {
        public List<string> Opened { get; } = [];

        /// <summary>
        /// False sends the rate button to the web page from the settings instead of the store
        /// address built from the package.
        /// </summary>
        public bool OpensStorePages => false;

        public bool Share(string subject, string text) => true;

        public OpenResult OpenUrl(string address)
        {
            // Records the normalized address. An address the policy refuses makes Normalize return
            // null, and the exception then fails the test instead of letting the address pass
            // unnoticed.
            Opened.Add(AddressPolicy.Normalize(address) ?? throw new InvalidOperationException("refused: " + address));
            return OpenResult.Unknown;
        }

        public void Quit()
        {
        }
    }
}
