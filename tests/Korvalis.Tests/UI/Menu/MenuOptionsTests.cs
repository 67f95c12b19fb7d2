/*
 * Exercises the sliding options panel, the sound switch in it and the back key across the menu's
 * states. OpenWithOptions gives a test a menu with the panel fully in, and position checks follow
 * only after the slide time has run. The sound tests compare the button colour, the stored
 * preference and the sound manager, which have to agree. The back key tests press Escape in
 * successive states and use PopupCount to tell whether the exit notice appeared.
 */
using System.Numerics;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Storage;
using Korvalis.Engine.UI;
using Korvalis.Services;
using Korvalis.UI;
using Korvalis.UI.Menu;

namespace Korvalis.Tests.UI.Menu;

/// <summary>The options panel, the sound switch and the back key.</summary>
public sealed class MenuOptionsTests
{
    private static float OptionsY(MenuWorld world) => world.Menu.options.Transform.LocalPosition.Y;

    /// <summary>
    /// Checks the starting state as well, so that a later failure points to the closing and not to
    /// the opening. The caller disposes of the world.
    /// </summary>
    private static MenuWorld OpenWithOptions()
    {
        var world = new MenuWorld();
        world.Open();
        world.OpenOptions();
        Assert.Equal(MenuScene.OptionsInY, OptionsY(world), 3);
        Assert.True(world.Menu.IsOpenOptions);
        return world;
    }

    /// <summary>
    /// A swipe of 150 design pixels down is long enough and 60 is too short. The same 150 upwards,
    /// or no movement at all, leaves the panel open.
    /// </summary>
    [Theory]
    [InlineData(150f, true)]
    [InlineData(60f, false)]
    [InlineData(-150f, false)]
    [InlineData(0f, false)]
    public void A_downward_swipe_of_more_than_one_world_unit_over_the_open_panel_closes_it(float downDesignPx, bool closes)
    {
        using var world = OpenWithOptions();
        var from = new Vector2(-200f, -300f);
        // Design y grows upwards, so subtracting moves down: 150 takes the pointer from -300 to
        // -450.
        world.Host.DragDesign(from, from - new Vector2(0f, downDesignPx));
        // The panel needs this time to reach its end position; the check below compares to three
        // decimals.
        world.Host.RunSeconds(MenuScene.OptionsSlideTime);

        Assert.Equal(!closes, world.Menu.IsOpenOptions);
        Assert.Equal(closes ? MenuScene.OptionsOutY : MenuScene.OptionsInY, OptionsY(world), 3);
    }

    [Fact]
    public void The_close_button_slides_the_panel_out()
    {
        using var world = OpenWithOptions();
        world.Tap("options_anchor/options/close");
        world.Host.RunSeconds(MenuScene.OptionsSlideTime);
        Assert.False(world.Menu.IsOpenOptions);
        Assert.Equal(MenuScene.OptionsOutY, OptionsY(world), 3);
    }

    [Fact]
    public void Switching_sound_off_greys_the_switch_writes_0_and_is_silent_and_switching_it_on_reverses_all_three()
    {
        using var world = OpenWithOptions();
        var sound = world.Menu.options.Transform.Find("buttons/sound")!;
        var button = sound.GameObject.GetComponent<UIButton>()!;
        var icon = sound.Find("icon")!.GameObject.GetComponent<UIWidget>()!;
        Assert.Equal(MenuScene.White, button.DefaultColor);

        // Cleared once, before both taps. The list must still be empty after switching off, and
        // the one btn1 at the end can then only come from switching on.
        world.Host.Audio.Clear();
        world.Tap("options_anchor/options/buttons/sound");
        world.Host.RunSeconds(MenuScene.ToggleTime);
        Assert.Equal(MenuScene.Grey, button.DefaultColor);
        Assert.Equal(MenuScene.Grey, icon.Color);
        // The default is the opposite of the value expected, here and after switching on again, so
        // a key that was never written would fail the check.
        Assert.Equal(0, PlayerPrefs.GetInt(MenuScene.PrefSound, 1));
        Assert.False(world.App.GetOptionSound());
        Assert.False(SoundManager.Instance!.IsOnSound);
        Assert.Empty(world.Host.Audio.Played);

        world.Tap("options_anchor/options/buttons/sound");
        world.Host.RunSeconds(MenuScene.ToggleTime);
        Assert.Equal(MenuScene.White, button.DefaultColor);
        Assert.Equal(MenuScene.White, icon.Color);
        Assert.Equal(1, PlayerPrefs.GetInt(MenuScene.PrefSound, 0));
        Assert.True(world.App.GetOptionSound());
        Assert.Equal("btn1", Assert.Single(world.Host.Audio.Played).Name);
    }

    [Fact]
    public void The_menu_starts_with_the_stored_sound_option_and_the_version_text()
    {
        using var world = new MenuWorld();
        // Both the stored preference and the app's option are set before Open, because the test is
        // about what the menu picks up as it starts.
        PlayerPrefs.SetInt(MenuScene.PrefSound, 0);
        world.App.SetOptionSound(false);
        world.Open();

        Assert.False(SoundManager.Instance!.IsOnSound);
        Assert.Equal(MenuScene.Grey, world.Menu.options.Transform.Find("buttons/sound")!.GameObject.GetComponent<UIButton>()!.DefaultColor);
        Assert.Equal("Client Version - v" + Engine.Application.Version, world.Menu.options.Transform.Find("version")!.GameObject.GetComponent<UILabel>()!.Text);
    }

    [Fact]
    public void The_back_key_leaves_level_selection_then_closes_the_options_then_asks_to_exit_and_with_a_popup_open_only_closes_it()
    {
        using var world = new MenuWorld();
        world.Open();
        world.Tap("main_menu/buttons/levels");
        world.Host.RunSeconds(3f);
        Assert.True(world.Menu.levelMenu.ActiveSelf);

        // Escape is pressed in four states in turn: level selection, open options, bare main menu
        // and open notice. The waits let the mask or the popup finish, so that the next press
        // meets a settled state.
        world.Host.PressKey(KeyCode.Escape);
        world.Host.RunSeconds(3f);
        Assert.True(world.Menu.mainMenu.ActiveSelf);
        Assert.False(world.Menu.levelMenu.ActiveSelf);
        Assert.Equal(0, UIPopupBase.PopupCount);

        world.OpenOptions();
        world.Host.PressKey(KeyCode.Escape);
        Assert.False(world.Menu.IsOpenOptions);
        Assert.Equal(0, UIPopupBase.PopupCount);

        world.Host.PressKey(KeyCode.Escape);
        MenuWorld.AssertNotice("NOTICE", "Exit the game?");
        world.Host.RunSeconds(0.3f);

        world.Host.PressKey(KeyCode.Escape);
        world.Host.RunSeconds(0.3f);
        // Zero popups means the last press closed the notice and did not raise a second one.
        Assert.Equal(0, UIPopupBase.PopupCount);
    }

    [Fact]
    public void The_back_key_does_nothing_while_the_mask_covers_the_way_to_level_selection()
    {
        using var world = new MenuWorld();
        world.Open();
        world.Tap("main_menu/buttons/levels");
        // Presses Escape about every ten frames while the mask closes, until the level list is
        // active or 150 frames have been counted. If a press cancelled the change, the list would
        // not come up and the check after the loop would fail.
        for (int frame = 0; frame < 150 && !world.Menu.levelMenu.ActiveSelf; frame += 10)
        {
            world.Host.PressKey(KeyCode.Escape);
            world.Host.RunFrames(9);
        }
        Assert.True(world.Menu.levelMenu.ActiveSelf);
        // Keeps pressing in the second half, when the list is already active but the mask is still
        // opening over it.
        for (int frame = 0; frame < 30; frame += 5)
        {
            world.Host.PressKey(KeyCode.Escape);
            world.Host.RunFrames(4);
        }
        // Guards the test itself: if the mask were already gone, the presses above would not have
        // tested a covered screen.
        Assert.True(SceneMask.AnyCovering, "the mask is still opening over the list");

        Assert.True(world.Host.RunUntil(() => !SceneMask.AnyCovering, 300));
        // No exit notice may turn up late from the ignored presses.
        Assert.Equal(0, UIPopupBase.PopupCount);
        Assert.True(world.Menu.levelMenu.ActiveSelf);
        // Once nothing is covered, the same key works again and leads back to the main menu.
        world.Host.PressKey(KeyCode.Escape);
        world.Host.RunSeconds(3f);
        Assert.True(world.Menu.mainMenu.ActiveSelf);
        Assert.Equal(0, UIPopupBase.PopupCount);
    }
}
