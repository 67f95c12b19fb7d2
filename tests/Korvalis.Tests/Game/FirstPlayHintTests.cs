using Korvalis.Engine.Controls;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Storage;
using Korvalis.Game;

namespace Korvalis.Tests.Game;

/// <summary>The first level's hint: in the words of the device used last, gone at the first launch, and for good.</summary>
public sealed class FirstPlayHintTests
{
    [Fact]
    public void Level_1_shows_the_hint_for_the_last_device_until_the_first_launch_and_never_again()
    {
        using var world = new GameWorld().Brick(1, 5);
        world.Stage(1, ["1"]);
        world.Stage(2, ["1"]);
        world.Start(1);
        var hint = GameObject.FindObjectsOfType<FirstPlayHint>().Single();

        // The pointer counts as the last device, as after a menu walked with it; the level does not know yet what moves the bar.
        Assert.Equal(InputDevice.Pointer, Input.LastDevice);
        Assert.True(hint.panel.ActiveSelf);
        Assert.Equal(FirstPlayHint.AnyText, hint.label.Text);
        world.Host.Input.SetKey(KeyCode.Left, true);
        world.Host.RunFrame();
        world.Host.Input.SetKey(KeyCode.Left, false);
        world.Host.RunFrame();
        Assert.Equal(FirstPlayHint.KeysText, hint.label.Text);
        world.Host.Input.SetButton(GamePadButton.DPadRight, true);
        world.Host.RunFrame();
        world.Host.Input.SetButton(GamePadButton.DPadRight, false);
        world.Host.RunFrame();
        Assert.Equal(FirstPlayHint.PadText, hint.label.Text);
        world.Host.PointerDown(GameWorld.ScreenOf(world.Game.Player.Transform.Position));
        world.Host.RunFrame();
        Assert.Equal(FirstPlayHint.PointerText, hint.label.Text);
        world.Host.PointerUp();
        world.Host.RunFrame();
        world.Host.RunFrame();
        Assert.False(hint.panel.ActiveSelf);

        Assert.Equal(1, PlayerPrefs.GetInt(FirstPlayHint.PrefKey));

        world.Start(1);
        Assert.False(GameObject.FindObjectsOfType<FirstPlayHint>().Single().panel.ActiveSelf);
    }

    [Fact]
    public void Other_levels_show_no_hint()
    {
        using var world = new GameWorld().Brick(1, 5);
        world.Stage(2, ["1"]);
        world.Start(2);
        // The component is present on level 2 as well, since Single would throw without it; only
        // its panel is off.
        Assert.False(GameObject.FindObjectsOfType<FirstPlayHint>().Single().panel.ActiveSelf);
    }
}
