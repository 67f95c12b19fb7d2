/*
 * Runs level 4 in a window and brings about three effects by calling the game's own objects: hits
 * on a brick, a reported catch, and hits that leave three breakable bricks. After each it runs
 * some frames, saves a picture and checks a count or a scale. The steps share one game, so each
 * goes on from the bricks the step before left.
 */
using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Hosting;
using Korvalis.Desktop.Rendering;
using Korvalis.Game;

namespace Korvalis.Desktop.Tests.Game;

/// <summary>The play field's effects in a real window on the shipped fourth level: a break, a catch and the last bricks, saved as PNGs.</summary>
public sealed class FeelWindowTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "korvalis-feel-" + Guid.NewGuid().ToString("N"));

    private static string Shot(string name) => Path.Combine(AppContext.BaseDirectory, "screenshots", name);

    public void Dispose()
    {
        // The folder may not exist if no game ran; DirectoryNotFoundException is an IOException,
        // so that passes too.
        try
        {
            Directory.Delete(m_Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void A_break_a_catch_and_the_last_bricks_show_their_effects()
    {
        using var game = new DesktopGame(new LaunchOptions { DataDir = Path.Combine(m_Root, "data") }, () => GameSceneScreenshotTests.Install(4));
        // TrueForAll is true on an empty list, so the manager is checked first. The limit of 600
        // frames keeps a mask that never opens from hanging the test.
        for (int i = 0; i < 600 && (GameManager.Instance is null || !Korvalis.Engine.Objects.GameObject.FindObjectsOfType<Korvalis.UI.SceneMaskCover>().TrueForAll(c => c.IsFullyOpen)); i++)
            game.RunOneFrame();
        var manager = GameManager.Instance!;
        var feel = manager.Feel!;

        var brick = manager.BrickList.First(b => b.breakable && b.Item == 0);
        while (brick.GetHp() > 0)
            brick.Hit();
        Frames(game, 3);
        Capture(game, "feel-break.png");
        Assert.True(feel.Shards.Live > 0);

        // The ball is still on the bar, so the catch is shown as the bar shows it (the headless tests play a real one).
        var bar = manager.Player.Transform.Position;
        feel.ItemCaught(bar, (int)ItemType.AddBall, 2);
        Frames(game, 8);
        Capture(game, "feel-item.png");
        Assert.Equal(1, feel.LiveTexts);

        // The copy keeps the indexes steady while bricks break: all from the fifth on go first,
        // then number four by itself, leaving the first three.
        var breakable = manager.BrickList.Where(b => b.breakable).ToList();
        foreach (var b in breakable.Skip(4))
        {
            while (b.GetHp() > 0)
                b.Hit();
        }
        Frames(game, 4);
        breakable[3].Hit();
        while (breakable[3].GetHp() > 0)
            breakable[3].Hit();
        // Stops once one brick has grown past 1.1, or after 40 frames; the check below asks only
        // for more than 1 from each.
        for (int i = 0; i < 40 && manager.BrickList.Max(b => b.GetActiveSprite().Transform.LocalScale.X) < 1.1f; i++)
            game.RunOneFrame();
        Capture(game, "feel-last-bricks.png");
        Assert.True(manager.BrickList.Where(b => b.breakable).All(b => b.GetActiveSprite().Transform.LocalScale.X > 1f));
    }


    private static void Frames(DesktopGame game, int count)
    {
        for (int i = 0; i < count; i++)
            game.RunOneFrame();
    }

    private static void Capture(DesktopGame game, string name)
    {
        game.CaptureNextFrame();
        game.RunOneFrame();
        var shot = game.LastCapture ?? throw new InvalidOperationException("The window drew no frame.");
        shot.SavePng(game.GraphicsDevice, Shot(name));
    }
}
