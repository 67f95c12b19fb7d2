using Korvalis.Engine.Controls;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Game;
using Korvalis.Scenes;
using Korvalis.UI;
using Korvalis.UI.Shop;

namespace Korvalis.Tests.UI.Menu;

/// <summary>The menu, its popups and a level walked and pressed with keys or a gamepad only.</summary>
public sealed class MenuKeysTests
{
    [Fact]
    public void Every_button_of_the_main_menu_and_of_both_shop_tabs_is_reached_by_the_arrows()
    {
        using var world = new MenuWorld();
        world.Open();
        var focus = UIFocus.Current;
        Assert.Equal("play", focus.Focused?.GameObject.Name);

        var main = Buttons(world.Menu.mainMenu.Transform);
        Assert.Equal(["achievement", "ads", "daily", "event", "levels", "my_levels", "options", "play", "rank", "skin", "store"], main.Select(b => b.GameObject.Name).Order());
        AssertArrowsReachAll(world.Host, main, "main menu");

        world.Host.PressKey(KeyCode.Right);
        Press(world.Host, focus, "store");
        Assert.True(world.Host.RunUntil(() => UIPopupBase.CurrentPopup() is UIPopupShop, 60));
        world.Host.RunSeconds(0.3f);
        var shop = (UIPopupShop)UIPopupBase.CurrentPopup()!;
        Assert.True(IsUnder(focus.Focused!.Transform, shop.Transform), "the focus moved into the shop");
        AssertArrowsReachAll(world.Host, Buttons(shop.Transform), "store tab");

        Press(world.Host, focus, "skin");
        world.Host.RunSeconds(0.3f);
        AssertArrowsReachAll(world.Host, Buttons(shop.Transform), "skin tab");

        world.Host.PressKey(KeyCode.Escape);
        world.Host.RunSeconds(0.3f);
        Assert.Equal(0, UIPopupBase.PopupCount);
        Assert.Equal("store", focus.Focused?.GameObject.Name);
    }

    /// <summary>
    /// A banner's button is up before the menu's mask opens, so it gets the focus first; once
    /// Play can be pressed it takes the focus, and a popup closed later gives it back to the
    /// button that opened it, not to Play.
    /// </summary>
    [Fact]
    public void A_button_up_before_the_menu_does_not_keep_the_focus_from_Play_nor_does_Play_take_it_back_later()
    {
        using var world = new MenuWorld();
        var banner = UIRoot.Create("banner", 0, 500);
        GameObject.DontDestroyOnLoad(banner.GameObject);
        UIBuilder.Button(banner.Transform, "strip", "img_white", new System.Numerics.Vector2(0f, -500f), new System.Numerics.Vector2(600f, 100f), 1);
        world.Host.RunFrames(2);
        var focus = UIFocus.Current;
        Assert.Equal("strip", focus.Focused?.GameObject.Name);

        world.Open();
        world.Host.RunFrames(15);
        Assert.Equal("play", focus.Focused?.GameObject.Name);

        Press(world.Host, focus, "daily");
        world.Host.RunSeconds(0.5f);
        world.Host.PressKey(KeyCode.Escape);
        world.Host.RunSeconds(0.5f);
        world.Host.RunFrames(15);
        Assert.Equal("daily", focus.Focused?.GameObject.Name);
    }

    /// <summary>
    /// Menu to level, level to result, next level, pause and home again, with nothing but the
    /// keys or nothing but the pad: confirm (Enter / A), launch (Space / A), pause (P / Start),
    /// move down (arrow / d-pad).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_goes_from_the_menu_through_a_level_and_back_with_only_keys_or_only_a_pad(bool pad)
    {
        using var world = new MenuWorld();
        world.Open();
        var host = world.Host;
        void Confirm() => Press(host, pad ? null : KeyCode.Enter, GamePadButton.A);

        Confirm();
        Assert.True(world.RunUntilGame());
        Assert.True(host.RunUntil(() => GameManager.Instance?.CurrentState is GameManager.States.GamePlayState, 120));
        host.RunSeconds(1.5f);
        var game = GameManager.Instance!;
        Press(host, pad ? null : KeyCode.Space, GamePadButton.A);
        Assert.True(game.IsPlaying);

        world.World.ClearLevel();
        host.RunSeconds(1f);
        Assert.Equal("next", UIFocus.Current.Focused?.GameObject.Name);
        Confirm();
        Assert.True(host.RunUntil(() => game.CurrentState is GameManager.States.GamePlayState && !game.UI.resultUI.ActiveSelf, 300));
        Assert.Equal(2, game.runStage);
        host.RunSeconds(1.5f);

        Press(host, pad ? null : KeyCode.P, GamePadButton.Start);
        Assert.True(game.UI.pauseUI.ActiveSelf);
        Press(host, pad ? null : KeyCode.Down, GamePadButton.DPadDown);
        Assert.Equal("restart", UIFocus.Current.Focused?.GameObject.Name);
        Press(host, pad ? null : KeyCode.Down, GamePadButton.DPadDown);
        Assert.Equal("home", UIFocus.Current.Focused?.GameObject.Name);
        Confirm();
        Assert.True(host.RunUntil(() => Engine.Scenes.SceneManager.ActiveSceneName == MenuSceneBuilder.Name, 300));
    }

    /// <summary>
    /// Thirty skins make ten lines of tiles, more than the list shows: walking down each column
    /// scrolls the list to the focused tile, so every skin comes under the focus, and Enter on
    /// one buys it as a tap would.
    /// </summary>
    [Fact]
    public void Walking_down_a_long_skin_list_scrolls_to_every_tile_and_Enter_buys_the_focused_one()
    {
        string balls = string.Join(",", Enumerable.Range(1, 30).Select(id => $$"""
            "{{id}}":{"type":1,"price_type":3,"price":{{id * 10}},"icon":"img_ball_{{(id - 1) % 12 + 1:00}}"}
            """));
        using var f = new MenuPopupFixture(catalogue: "{\"store\":{},\"skin\":{" + balls + "}}");
        f.Data.gold = 1000;
        var shop = f.Open<UIPopupShop>("ui_popup_shop", s => s.SelectTab(2));
        var focus = UIFocus.Current;
        var seen = new HashSet<int>();
        for (int column = 0; column < 3; column++)
        {
            var top = focus.Candidates().Where(b => Tile(b) is not null).OrderByDescending(b => b.Transform.Position.Y).ThenBy(b => b.Transform.Position.X).ElementAt(column);
            Assert.True(focus.Focus(top));
            for (int line = 0; line < 12; line++)
            {
                seen.Add(Tile(focus.Focused!)!.GetData()!.id);
                f.Host.PressKey(KeyCode.Down);
                f.Host.RunFrame();
            }
            var grid = shop.skin!.GetComponent<UISkin>()!.contents!;
            Assert.True(grid.progress > 0.99f, "walking down reached the end of the list");
            grid.progress = 0f;
            f.Host.RunFrame();
        }
        Assert.Equal(Enumerable.Range(1, 30), seen.Order());

        var tile = focus.Candidates().First(b => Tile(b)?.GetData()?.id == 3);
        Assert.True(focus.Focus(tile));
        f.Host.PressKey(KeyCode.Enter);
        f.Host.RunSeconds(0.3f);
        Assert.Equal("ok", UIFocus.Current.Focused?.GameObject.Name.Replace("btn_", "", StringComparison.Ordinal));
        f.Host.PressKey(KeyCode.Enter);
        f.Host.RunSeconds(0.3f);
        f.Host.PressKey(KeyCode.Enter);
        f.Host.RunSeconds(0.3f);
        Assert.Equal((970, 3), (f.App.Gold, f.App.UsingBall));
    }

    /// <summary>
    /// Explores the focus graph by the four arrows from every button reached, and checks that it
    /// takes in every button the pointer could press now (list cells scrolled out included).
    /// </summary>
    private static void AssertArrowsReachAll(HeadlessHost host, IReadOnlyCollection<UIButton> expected, string screen)
    {
        var focus = UIFocus.Current;
        var start = focus.Focused!;
        var seen = new HashSet<UIButton> { start };
        var queue = new Queue<UIButton>([start]);
        KeyCode[] arrows = [KeyCode.Up, KeyCode.Down, KeyCode.Left, KeyCode.Right];
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var key in arrows)
            {
                Assert.True(focus.Focus(from), from.GameObject.Name + " lost the focus");
                host.PressKey(key);
                var to = focus.Focused!;
                if (seen.Add(to))
                    queue.Enqueue(to);
            }
        }
        var missing = expected.Where(b => !seen.Contains(b)).Select(b => b.GameObject.Name).ToList();
        Assert.True(missing.Count == 0, screen + ": the arrows never reach " + string.Join(", ", missing));
        focus.Focus(start);
    }

    private static List<UIButton> Buttons(Transform under) =>
        [.. UIFocus.Current.Candidates().Where(b => IsUnder(b.Transform, under))];

    /// <summary>The skin tile a button belongs to, or null.</summary>
    private static UISkinItem? Tile(UIButton button)
    {
        for (var at = button.Transform; at is not null; at = at.Parent)
        {
            if (at.GameObject.GetComponent<UISkinItem>() is { } item)
                return item;
        }
        return null;
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            if (at == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>Taps a key, or (without one) a pad button, and runs a frame after it.</summary>
    private static void Press(HeadlessHost host, KeyCode? key, GamePadButton button)
    {
        if (key is { } k)
        {
            host.PressKey(k);
        }
        else
        {
            host.Input.SetButton(button, true);
            host.RunFrame();
            host.Input.SetButton(button, false);
        }
        host.RunFrame();
    }

    private static void Press(HeadlessHost host, UIFocus focus, string name)
    {
        var button = focus.Candidates().First(b => b.GameObject.Name == name);
        Assert.True(focus.Focus(button));
        host.PressKey(KeyCode.Enter);
    }
}
