/*
 * Taps the ghost switch twice and checks after each tap that the option and the button's colour
 * agree, with the stored preference checked once it is off.
 */
using Korvalis.Engine.Storage;
using Korvalis.Engine.UI;
using Korvalis.Profile;
using Korvalis.UI.Menu;

namespace Korvalis.Tests.UI.Menu;

/// <summary>The options panel's ghost switch.</summary>
public sealed class MenuGhostTests
{
    [Fact]
    public void The_ghost_switch_turns_the_ghost_off_and_on_and_shows_it_grey_while_off()
    {
        using var world = new MenuWorld();
        world.Open();
        world.OpenOptions();
        const string Path = "options_anchor/options/buttons/ghost";
        var button = world.Menu.options.Transform.Find("buttons/ghost")!.GameObject.GetComponent<UIButton>()!;
        Assert.Equal(MenuScene.White, button.DefaultColor);

        world.Tap(Path);
        Assert.False(GhostOption.On);
        // The default passed is 1, so reading 0 proves that the tap really wrote the key.
        Assert.Equal(0, PlayerPrefs.GetInt(GhostOption.PrefKey, 1));
        Assert.Equal(MenuScene.Grey, button.DefaultColor);

        world.Tap(Path);
        Assert.True(GhostOption.On);
        Assert.Equal(MenuScene.White, button.DefaultColor);
    }
}
