/*
 * Boots the game in a real window, once into play and once into the level editor, and steps it by
 * hand, one frame per RunOneFrame call. Each test hands DesktopGame a callback that sets up and
 * loads a scene, waits until the scene is there and its covers are open, then alternates direct
 * calls on the manager or editor with Frames and Capture. The play test is one sequence on a
 * single GameManager, so each stage starts from the bricks, items and powers the earlier ones
 * left.
 */
using System.Numerics;
using Korvalis.Boot;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Hosting;
using Korvalis.Engine.Scenes;
using Korvalis.Game;
using Korvalis.Profile;
using Korvalis.Scenes;
using Korvalis.Templates;

namespace Korvalis.Desktop.Tests.Game;

/// <summary>
/// The brick kinds and the newer items in a real window, on the shipped event level of the
/// kinds with the bot playing: the board, a blast and a seed, the items falling, the powers at
/// work and a ball held on the catching bar, saved as PNGs.
/// </summary>
public sealed class KindsWindowTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "korvalis-kinds-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Lies beside the test binaries, not under m_Root, so the pictures outlast Dispose.
    /// </summary>
    private static string Shot(string name) => Path.Combine(AppContext.BaseDirectory, "screenshots", name);

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a folder that was never made passes
        // here too; other kinds of exception still fail the test.
        try
        {
            Directory.Delete(m_Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Install()
    {
        PopupTemplates.Register();
        GameScene.Register();
        var app = AppManager.Instance!;
        app.userData = UserData.CreateNew();
        app.SelectLevelType = LevelType.Event;
        app.SelectLevel(4);
        app.EventNoCash = false;
        Services.SoundManager.Instance!.IsOnSound = false;
        AutoPlayer.Create();
        // Loaded last, so that the scene is requested with the profile, level and bot already in
        // place.
        SceneManager.LoadScene(GameScene.Name);
    }

    [WindowFact]
    public void Each_kind_and_item_shows_its_look_in_play()
    {
        using var game = new DesktopGame(new LaunchOptions { DataDir = Path.Combine(m_Root, "data"), Autoplay = true }, Install);
        // Waits at most 900 frames for play to start and the covers to open; TrueForAll also holds
        // when there is no cover at all.
        for (int i = 0; i < 900 && (GameManager.Instance is not { IsPlaying: true } || !Korvalis.Engine.Objects.GameObject.FindObjectsOfType<Korvalis.UI.SceneMaskCover>().TrueForAll(c => c.IsFullyOpen)); i++)
            game.RunOneFrame();
        var manager = GameManager.Instance!;
        Assert.True(manager.IsPlaying);
        Frames(game, 30);
        Capture(game, "kinds-board.png");

        var explosive = manager.BrickList.First(b => b.Kind == BrickKind.Explosive);
        explosive.Hit();
        var regrowing = manager.BrickList.First(b => b.Kind == BrickKind.Regrowing);
        regrowing.Hit();
        // The bot plays on between these steps, so the search asks for a brick that is still
        // hidden, not just one of that kind. First throws when none is left.
        manager.BrickList.First(b => b.Kind == BrickKind.Hidden && b.IsHidden).Hit();
        Frames(game, 4);
        Capture(game, "kinds-blast-seed-shown.png");
        Assert.True(manager.SeedCount > 0);

        int[] drops = [8, 9, 10, 11, 12, 13];
        // Spreads the six drops one unit apart around the middle: x runs from -2.5 for i = 0 to
        // 2.5 for i = 5.
        for (int i = 0; i < drops.Length; i++)
            manager.AddItem(drops[i], new Vector3(-2.5f + (i * 1f), -1f, 0f));
        Frames(game, 3);
        Capture(game, "items-falling.png");
        Assert.True(manager.ItemList.Count >= drops.Length);
        // Clears the falling items so that the powers below come from Take.
        manager.RemoveAllItems();

        foreach (int id in new[] { 9, 10, 11, 12, 13 })
            Take(manager, id);
        Frames(game, 40);
        Capture(game, "powers.png");
        Assert.True(manager.LiveShots > 0);
        Assert.True(manager.SafetyWall!.GameObject.ActiveSelf);

        Take(manager, 8);
        // Gives the bot up to 1200 frames to catch a ball, and stops at the first one held so that
        // the picture shows it on the bar.
        for (int i = 0; i < 60 * 20 && manager.HeldBalls == 0; i++)
            game.RunOneFrame();
        Assert.True(manager.HeldBalls > 0);
        manager.Feel!.ItemCaught(manager.Player.Transform.Position, (int)ItemType.Catch, 10);
        Frames(game, 6);
        Capture(game, "catch-held.png");
    }

    [WindowFact]
    public void The_editor_palette_shows_every_kind_with_its_emblem_above_the_buttons()
    {
        using var game = new DesktopGame(new LaunchOptions { DataDir = Path.Combine(m_Root, "data") }, static () =>
        {
            PopupTemplates.Register();
            GameScene.Register();
            EditorSceneBuilder.Register();
            AppManager.Instance!.userData = UserData.CreateNew();
            Services.SoundManager.Instance!.IsOnSound = false;
            var level = new Levels.CustomLevel { Name = "kinds", Columns = 8 };
            level.Rows.Add([1001, 2001, 3001, 4001, 0, 0, 0, 5001]);
            level.Rows.Add([81, 91, 101, 111, 121, 131, 9, 1]);
            // The level must be handed over before the editor scene is loaded; both of its rows
            // fill the 8 columns.
            Levels.CustomPlay.Edit(new Levels.EditorModel(level));
            SceneManager.LoadScene(EditorSceneBuilder.Name);
        });
        game.RunOneFrame();
        for (int i = 0; i < 600 && (Korvalis.Engine.Objects.GameObject.FindObjectsOfType<Korvalis.UI.Editor.LevelEditor>().Count == 0 || !Korvalis.Engine.Objects.GameObject.FindObjectsOfType<Korvalis.UI.SceneMaskCover>().TrueForAll(c => c.IsFullyOpen)); i++)
            game.RunOneFrame();
        var editor = Korvalis.Engine.Objects.GameObject.FindObjectsOfType<Korvalis.UI.Editor.LevelEditor>().Single();
        // Calls the tile's handler directly, with no pointer event, then compares the status label
        // with the text for the same id.
        editor.Tiles[1001].onClick?.Invoke();
        Frames(game, 5);
        Capture(game, "editor-palette.png");
        Assert.Equal(editor.BrushTexts[1001], editor.statusLabel.Text);
    }

    /// <summary>
    /// Relies on AddItem putting the new item last in ItemList. No frame runs between the calls, so
    /// the item is taken and removed before it can fall.
    /// </summary>
    private static void Take(GameManager manager, int dropId)
    {
        manager.AddItem(dropId, new Vector3(0f, 3f, 0f));
        var item = manager.ItemList[^1];
        manager.TakeItem(item);
        manager.RemoveItem(item);
    }

    private static void Frames(DesktopGame game, int count)
    {
        for (int i = 0; i < count; i++)
            game.RunOneFrame();
    }

    /// <summary>
    /// The capture has to be asked for before the frame it reads, so every call also moves the game
    /// on by one frame.
    /// </summary>
    private static void Capture(DesktopGame game, string name)
    {
        game.CaptureNextFrame();
        game.RunOneFrame();
        var shot = game.LastCapture ?? throw new InvalidOperationException("The window drew no frame.");
        shot.SavePng(game.GraphicsDevice, Shot(name));
    }
}
