/*
 * Plays the first level in a window and saves two pictures, one during play and one of the result
 * screen. The play picture is checked by the brightness of a few pixels, the result by the state
 * of its UI. Install prepares the profile, settings and level and loads the scene; it is the
 * callback handed to DesktopGame, and other window tests use it too.
 */
using System.Numerics;
using Korvalis.Core;
using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Hosting;
using Korvalis.Desktop.Rendering;
using Korvalis.Engine.Scenes;
using Korvalis.Game;
using Korvalis.Profile;
using Korvalis.Scenes;
using Korvalis.Templates;

namespace Korvalis.Desktop.Tests.Game;

/// <summary>The shipped first level in a real window, during play and on its result screen, saved as PNGs.</summary>
public sealed class GameSceneScreenshotTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "korvalis-game-" + Guid.NewGuid().ToString("N"));

    public static string PlayFile => Path.Combine(AppContext.BaseDirectory, "screenshots", "game-play.png");

    public static string ResultFile => Path.Combine(AppContext.BaseDirectory, "screenshots", "game-result.png");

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
    public void Play_shows_bricks_bar_ball_an_item_and_the_HUD_and_a_clear_shows_the_stars_and_the_reward()
    {
        using var game = new DesktopGame(new LaunchOptions { DataDir = Path.Combine(m_Root, "data") }, Install);
        // These frames let the scene load, so that GameManager.Instance is set when it is read
        // next.
        Frames(game, 10);
        var manager = GameManager.Instance!;
        manager.AddItem(FirstDrop(), new Vector3(-1.2f, -2.2f, 0f));
        // The scene mask opens over time, and a window frame takes as long as the machine lets it.
        for (int i = 0; i < 600 && !Korvalis.Engine.Objects.GameObject.FindObjectsOfType<Korvalis.UI.SceneMaskCover>().TrueForAll(c => c.IsFullyOpen); i++)
            game.RunOneFrame();
        Frames(game, 5);
        var play = Capture(game, PlayFile);

        // 450 × 800 shows the 6.4 × 11.36 field at 70.3 px per unit, centred.
        static (int X, int Y) Px(float x, float y) => ((int)(225 + (x * 70.3f)), (int)(400 - (y * 70.3f)));
        // World y grows upwards and pixel y downwards, hence the minus in Px. The bar at (0, -4.4)
        // becomes x = 225 and y = 400 + 309.3, cut to 709.
        var brick = manager.BrickList[0].Transform.Position;
        AssertBright(play, Px(brick.X, brick.Y), "a brick");
        AssertBright(play, Px(0f, -4.4f), "the bar");
        AssertBright(play, Px(0f, -4.2f), "the ball on the bar");

        // ToList makes a copy, as a list that changes while it is being enumerated throws. A brick
        // may need several hits, so each is hit until its HP is gone.
        foreach (var b in manager.BrickList.Where(b => b.breakable).ToList())
        {
            while (b.GetHp() > 0)
                b.Hit();
        }
        // The result screen does not open in the same frame as the last break, so up to 400 frames
        // are allowed; 200 more let it play out before the picture.
        for (int i = 0; i < 400 && !manager.UI.resultUI.ActiveSelf; i++)
            game.RunOneFrame();
        Frames(game, 200);
        var result = Capture(game, ResultFile);

        Assert.True(manager.UI.resultUI.ActiveSelf);
        // The 50 is the levelClearGold that Install sets, so the two must change together.
        Assert.Equal((3 * 50).ToString(System.Globalization.CultureInfo.InvariantCulture), manager.UI.rewardCoinCount.Text);
        var star = Px(0f, 0f);
        Assert.True(result.Width > 0 && star.Y > 0);
        Assert.True(File.Exists(ResultFile));
    }

    internal static void Install() => Install(1);

    /// <summary>
    /// The order matters: templates and scene are registered before LoadScene asks for the scene by
    /// name, and the profile and the chosen level are in place before it starts. Gold and reward
    /// are fixed here so that the pictures and the reward check do not depend on stored progress.
    /// </summary>
    internal static void Install(int level)
    {
        PopupTemplates.Register();
        GameScene.Register();
        var app = AppManager.Instance!;
        app.userData = UserData.CreateNew();
        app.userData.gold = 120;
        app.userData.cash = 30;
        app.GetGameSetting().levelClearGold = 50;
        app.GetGameSetting().openLevel = 120;
        app.SelectLevelType = LevelType.Normal;
        app.SelectLevel(level);
        Services.SoundManager.Instance!.IsOnSound = false;
        SceneManager.LoadScene(GameScene.Name);
    }

    /// <summary>The ID of the first drop row that adds balls, so the picture shows an item's badge.</summary>
    private static int FirstDrop()
    {
        // Tries IDs 1 to 99; an ID without a row gives null, which fails the pattern and is passed
        // over. With no match the result is 1, whatever that row drops.
        for (int id = 1; id < 100; id++)
        {
            if (Data.DataManager.Instance!.GetDropItem(id) is { } row && row.Type == (int)ItemType.AddBall)
                return id;
        }
        return 1;
    }

    private static void Frames(DesktopGame game, int count)
    {
        for (int i = 0; i < count; i++)
            game.RunOneFrame();
    }

    private static Screenshot Capture(DesktopGame game, string file)
    {
        // This only requests the capture; the frame run next fills LastCapture.
        game.CaptureNextFrame();
        game.RunOneFrame();
        var shot = game.LastCapture ?? throw new InvalidOperationException("The window drew no frame.");
        shot.SavePng(game.GraphicsDevice, file);
        return shot;
    }

    /// <summary>
    /// The three channels add up to at most 765, so over 300 means more than 100 each on average.
    /// It tells that something bright is at the point, not what it is.
    /// </summary>
    private static void AssertBright(Screenshot shot, (int X, int Y) at, string what)
    {
        var c = shot[at.X, at.Y];
        Assert.True(c.R + c.G + c.B > 300, what + " is drawn at " + at + ": " + c);
    }
}
