/*
 * Plays a level from its share code and checks that nothing changed on the way. The first test
 * draws a level through the editor's own controls, takes the code from the clipboard, then loads
 * that code by both routes: as launch data in a fresh data folder, and pasted into the My levels
 * tab of another world. The brick layout captured in the editor is the reference for both. The
 * second test encodes a level directly and lets autoplay run it until the game asks to quit, then
 * reads the clear time from the run report.
 */
using Korvalis.Boot;
using Korvalis.Core;
using Korvalis.Engine.Hosting;
using Korvalis.Game;
using Korvalis.Levels;
using Korvalis.Platform.OS;
using Korvalis.Scenes;

namespace Korvalis.Tests.Levels;

/// <summary>A shared level played from its code: <c>--play-code</c>, in a data folder that has never seen it.</summary>
public sealed class PlayCodeTests
{
    private static string TempFolder() => Directory.CreateTempSubdirectory("korvalis-code").FullName;

    [Fact]
    public void A_level_made_in_the_editor_shared_and_played_from_its_code_in_a_fresh_data_folder_is_the_same_level()
    {
        string code;
        List<(System.Numerics.Vector3 At, int Hp, bool Breakable, int Item)> shown;
        using (var maker = new EditorWorld())
        {
            var editor = maker.OpenEditor();
            // Ten columns need smaller bricks: scale 90, gap 3.
            maker.TapEditor("bottom/columns/raise");
            maker.TapEditor("bottom/columns/raise");
            for (int i = 0; i < 5; i++)
                maker.TapEditor("bottom/scale/lower");
            maker.TapEditor("bottom/gap/lower");
            maker.Brush(2);
            maker.DragCells((0, 0), (0, 9));
            maker.Brush(9);
            maker.DragCells((2, 2), (2, 7));
            maker.Brush(32);
            maker.TapCell(1, 4);
            maker.TapEditor("strip/name");
            maker.Host.TypeText("Gate\r");
            maker.TapEditor("bottom/share");
            code = Clipboard.Current.GetText();
            Assert.Equal(("SUCCESS", "The level code is on the clipboard:\n" + code), EditorWorld.Notice());
            // The layout is copied out while the editor world still exists, because the
            // comparisons below run after it is disposed.
            shown = maker.EditorLayout();
            // Ten bricks come from the first drag (row 0, columns 0 to 9), six from the second
            // (row 2, columns 2 to 7) and one from the tap at row 1, column 4. Both ends of a drag
            // are included.
            Assert.Equal(10 + 6 + 1, shown.Count);
            Assert.True(LevelCode.Decode(code, out _)!.SameAs(editor.Model.Level));
        }

        string fresh = TempFolder();
        try
        {
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes its folder.
            using var host = new HeadlessHost(new HeadlessOptions { DataDir = fresh });
            GameBoot.Start(launch: new GameLaunch { PlayCode = code });
            Assert.True(host.RunUntil(() => GameManager.Instance?.CurrentState is GameManager.States.GamePlayState, 60 * 60));
            var game = GameManager.Instance!;

            Assert.Equal(LevelType.Custom, game.levelType);
            Assert.Equal("Gate", game.UI.labelLevel.Text);
            Assert.Equal(shown, EditorWorld.Layout(game.BrickList));
            // Playing from a code must not add the level to the player's own list.
            Assert.Empty(MyLevels.List());
        }
        finally
        {
            Directory.Delete(fresh, recursive: true);
        }

        // Pasted into My levels of another fresh folder and played from the list: the same level again.
        using var player = new EditorWorld();
        player.Host.LoadScene(MenuSceneBuilder.Name);
        Assert.True(player.RunUntilScene(MenuSceneBuilder.Name));
        player.Tap(player.Menu, "main_menu/my_levels");
        Assert.True(player.Host.RunUntil(() => player.MyLevelsTab.IsShown, 60));
        Assert.True(player.RunUntilScene(MenuSceneBuilder.Name));
        Clipboard.Current.SetText(code);
        player.Tap(player.MyLevelsTab, "my_levels/paste");
        player.PressOk();
        player.Tap(player.MyLevelsTab.content.GetChild(0), "play");
        Assert.True(player.RunUntilScene(GameScene.Name));
        Assert.True(player.Host.RunUntil(() => GameManager.Instance?.CurrentState is GameManager.States.GamePlayState, 60));
        Assert.Equal(shown, EditorWorld.Layout(GameManager.Instance!.BrickList));
    }

    [Fact]
    public void The_bot_clears_a_shared_level_and_its_run_ends_reporting_the_clear_time()
    {
        string code = LevelCode.Encode(LevelCodeTests.Drawn("quick", 6, 100, 4, ["11111111"]));
        string fresh = TempFolder();
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { DataDir = fresh });
            using var report = new RunReport();
            GameBoot.Start(launch: new GameLaunch { PlayCode = code, Autoplay = true });

            // The limit is counted in frames: 60 a second for 600 seconds gives the ten minutes
            // named in the message.
            Assert.True(host.RunUntil(() => host.Runtime.QuitRequested, 60 * 600), "the bot did not clear the level in ten minutes of play");
            // The quit is announced and the report finished before its figures are read.
            host.Runtime.NotifyQuit();
            report.Finish(host.Frames);

            Assert.Equal(1, report.LevelsCleared);
            // Exactly one clear time is expected, matching the single cleared level; the range
            // below only rules out an instant or overlong clear.
            float seconds = Assert.Single(report.ClearSeconds);
            Assert.InRange(seconds, 1f, 600f);
            Assert.Equal(0, report.Errors);
        }
        finally
        {
            Directory.Delete(fresh, recursive: true);
        }
    }
}
