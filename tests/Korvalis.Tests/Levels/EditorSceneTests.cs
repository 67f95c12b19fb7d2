/*
 * Drives the level editor in a headless host the way a player would, by pointer, keyboard and pad,
 * then checks both the screen and the EditorModel behind it. Each test opens the editor through
 * m_World, acts on it, and reads the level, cursor, brush, status line or popup. Input takes
 * effect as frames run, so the order of the calls in a test is part of what it proves. Some tests
 * go on to the saved levels, the Menu scene or the Game scene, to show that what was drawn is what
 * gets kept and played.
 */
using Korvalis.Engine.Controls;
using Korvalis.Engine.Scenes;
using Korvalis.Game;
using Korvalis.Levels;
using Korvalis.Scenes;
using Korvalis.UI.Editor;

namespace Korvalis.Tests.Levels;

/// <summary>The editor driven as a player would: pointer strokes, keys, the buttons, test play and back.</summary>
public sealed class EditorSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own host and
    /// temporary data folder. The checks that exactly one level, or none, is saved depend on that.
    /// </summary>
    private readonly EditorWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// The level need not store rows that hold no brick, so a row past the end of Rows reads as all
    /// zeros instead of throwing.
    /// </summary>
    private static int[] Row(CustomLevel level, int row) => row < level.Rows.Count ? level.Rows[row] : new int[level.Columns];

    [Fact]
    public void A_drag_paints_as_one_step_that_undo_and_redo_take_back_and_bring_again_then_save_writes_it()
    {
        // The pointer moves 5/12 of a cell a frame here, so the stroke skips none of the six
        // cells.
        var editor = m_World.OpenEditor();
        m_World.Brush(2);
        m_World.DragCells((0, 0), (0, 5));
        m_World.Brush(9);
        m_World.TapCell(2, 3);

        var painted = editor.Model.Level.Clone();
        Assert.Equal([2, 2, 2, 2, 2, 2, 0, 0], Row(painted, 0));
        Assert.Equal(9, painted.Cell(2, 3));
        // Six bricks from the stroke and one from the tap, counted on the objects in the field and
        // not only in the model.
        Assert.Equal(6 + 1, editor.Bricks.Count);

        // The first undo takes back only the tap; the second takes back the whole stroke, all six
        // cells at once. Rows then ends up empty, not filled with rows of zeros.
        m_World.TapEditor("strip/undo");
        Assert.Equal(0, editor.Model.Level.Cell(2, 3));
        Assert.Equal(6, editor.Bricks.Count);
        m_World.TapEditor("strip/undo");
        Assert.Empty(editor.Model.Level.Rows);
        Assert.Empty(editor.Bricks);
        Assert.False(editor.Model.CanUndo);
        m_World.TapEditor("strip/redo");
        m_World.TapEditor("strip/redo");
        Assert.True(painted.SameAs(editor.Model.Level));
        Assert.Equal(7, editor.Bricks.Count);

        m_World.TapEditor("strip/name");
        // The backspace travels with the typed text, so the eight typed characters leave "Zigzag".
        m_World.Host.TypeText("Zigzagg\b");
        m_World.Host.PressKey(KeyCode.Enter);
        Assert.Equal("Zigzag", editor.Model.Level.Name);
        // One undo takes back the whole name, not a letter. The bricks must stay, and since the
        // names now differ from each other's history only the layout is compared.
        m_World.TapEditor("strip/undo");
        Assert.Equal("", editor.Model.Level.Name);
        Assert.True(painted.SameLayout(editor.Model.Level));
        // The name has to be back before the save, because the saved level is expected to carry
        // it.
        m_World.TapEditor("strip/redo");
        m_World.TapEditor("bottom/save");

        Assert.Equal(EditorSceneTests.Saved, editor.Status);
        var saved = Assert.Single(MyLevels.List());
        Assert.Equal("Zigzag", saved.Level.Name);
        // The session takes on the id of the saved entry, which ties the open level to that entry
        // in the list.
        Assert.Equal(editor.Model.MyLevelId, saved.Id);
        Assert.True(editor.Model.Level.SameAs(saved.Level));
        Assert.False(editor.Model.IsDirty);
    }

    private const string Saved = LevelEditor.SavedMessage;

    [Fact]
    public void Publish_asks_for_the_level_saved_and_then_for_its_clear_and_without_the_game_server_says_where_world_levels_live()
    {
        // Before the save the refusal is a line in the editor's status. After it the answer is a
        // popup, so the second check reads Notice() and not Status.
        var editor = m_World.OpenEditor();
        m_World.TapCell(0, 3);
        m_World.TapEditor("bottom/publish");
        Assert.Equal(LevelEditor.PublishUnsavedMessage, editor.Status);

        m_World.TapEditor("bottom/save");
        m_World.TapEditor("bottom/publish");
        Assert.Equal(("NOTICE", WorldPlay.NoServerMessage), EditorWorld.Notice());
    }

    [Theory]
    [InlineData("Test Wall", "Test Wall")]
    [InlineData("  two  words  ", "two  words")]
    [InlineData("A name far longer than a row can hold", "A name far longer than a")]
    public void The_name_keeps_its_spaces_as_typed_a_key_at_a_time_and_loses_only_outer_ones_and_its_excess_when_kept(string typed, string kept)
    {
        var editor = m_World.OpenEditor();
        m_World.TapEditor("strip/name");
        // Typing a key at a time passes through texts that end in a space, such as "Test ". If the
        // outer spaces were trimmed at each key, "Test Wall" would come out as "TestWall".
        foreach (char c in typed)
            m_World.Host.TypeText(c.ToString());
        // While typing, the model already holds the text, cut to the maximum length but not
        // trimmed. Math.Min keeps the range valid for names shorter than the limit.
        Assert.Equal(typed[..Math.Min(typed.Length, CustomLevel.MaxNameLength)], editor.Model.Level.Name);
        // Enter ends the typing and trims the ends: "  two  words  " becomes "two  words", with
        // both inner spaces kept.
        m_World.Host.PressKey(KeyCode.Enter);
        Assert.Equal(kept, editor.Model.Level.Name);

        m_World.TapEditor("bottom/save");
        Assert.Equal(kept, Assert.Single(MyLevels.List()).Level.Name);
    }

    [Fact]
    public void Keys_move_the_cursor_paint_erase_change_the_brush_and_undo()
    {
        // The cursor starts at (0, 0) with brush 1. Right, Right, Down leads to (1, 2), where
        // Space paints 1; Right leads to (1, 3), "e" steps the brush to 2, and Enter paints it.
        var editor = m_World.OpenEditor();
        m_World.Host.PressKey(KeyCode.Right);
        m_World.Host.PressKey(KeyCode.Right);
        m_World.Host.PressKey(KeyCode.Down);
        m_World.Host.PressKey(KeyCode.Space);
        m_World.Host.PressKey(KeyCode.Right);
        m_World.Host.TypeText("e");
        m_World.Host.PressKey(KeyCode.Enter);

        Assert.Equal((1, 3), (editor.Model.CursorRow, editor.Model.CursorColumn));
        Assert.Equal([0, 0, 1, 2, 0, 0, 0, 0], Row(editor.Model.Level, 1));

        m_World.Host.TypeText("\b");
        Assert.Equal([0, 0, 1, 0, 0, 0, 0, 0], Row(editor.Model.Level, 1));
        // The first z brings back the erased 2 and the second takes back its painting, so column 3
        // is 0 again. The third removes the 1. Moving the cursor and changing the brush take no
        // undo step, or three would not empty the level.
        m_World.Host.TypeText("zz");
        Assert.Equal([0, 0, 1, 0, 0, 0, 0, 0], Row(editor.Model.Level, 1)[..8]);
        Assert.Equal(0, editor.Model.Level.Cell(1, 3));
        m_World.Host.TypeText("z");
        Assert.Empty(editor.Model.Level.Rows);
    }

    [Fact]
    public void Going_back_with_unsaved_changes_asks_first_and_then_shows_my_levels()
    {
        m_World.OpenEditor();
        m_World.TapCell(0, 0);
        m_World.TapEditor("strip/back");
        Assert.Equal(("NOTICE", LevelEditor.UnsavedNotice), EditorWorld.Notice());
        Assert.Equal(EditorSceneBuilder.Name, SceneManager.ActiveSceneName);

        // OK leaves without saving, so the list of My levels is still empty afterwards.
        m_World.PressOk();

        Assert.True(m_World.RunUntilScene(MenuSceneBuilder.Name));
        Assert.True(m_World.MyLevelsTab.IsShown);
        Assert.Empty(MyLevels.List());
    }

    [Fact]
    public void A_pad_moves_the_cursor_paints_erases_and_changes_the_brush()
    {
        var editor = m_World.OpenEditor();
        // Holds the button for one frame and releases it for another, so that the second press of
        // A starts from a released button.
        void Press(GamePadButton button)
        {
            m_World.Host.Input.SetButton(button, true);
            m_World.Host.RunFrame();
            m_World.Host.Input.SetButton(button, false);
            m_World.Host.RunFrame();
        }

        // Right and A paint 1 at (0, 1); Y steps the brush to 2; Down and A paint 2 at (1, 1); Up
        // and X go back and erase the first brick.
        Press(GamePadButton.DPadRight);
        Press(GamePadButton.A);
        Press(GamePadButton.Y);
        Press(GamePadButton.DPadDown);
        Press(GamePadButton.A);
        Press(GamePadButton.DPadUp);
        Press(GamePadButton.X);

        Assert.Equal(0, editor.Model.Level.Cell(0, 1));
        Assert.Equal(2, editor.Model.Level.Cell(1, 1));
        Assert.Equal(2, editor.Model.Brush);
    }

    [Fact]
    public void Tab_hands_the_keys_to_the_buttons_and_escape_hands_them_back_to_the_field()
    {
        var editor = m_World.OpenEditor();
        m_World.Host.PressKey(KeyCode.Tab);
        Assert.True(editor.KeysOnButtons);
        // With the keys on the buttons, Down moves the UI focus and must leave the field's cursor
        // at (0, 0).
        m_World.Host.PressKey(KeyCode.Down);
        Assert.Equal((0, 0), (editor.Model.CursorRow, editor.Model.CursorColumn));
        Assert.NotNull(Engine.UI.UIFocus.Current.Focused);

        // Escape only gives the keys back here; the editor stays open, and Space then paints at
        // the unmoved cursor.
        m_World.Host.PressKey(KeyCode.Escape);
        Assert.False(editor.KeysOnButtons);
        Assert.Equal(EditorSceneBuilder.Name, SceneManager.ActiveSceneName);
        m_World.Host.PressKey(KeyCode.Space);
        Assert.Equal(1, editor.Model.Level.Cell(0, 0));
    }

    [Fact]
    public void The_palette_has_a_tile_for_every_brick_kind_with_its_emblem_and_choosing_one_says_what_it_does()
    {
        var editor = m_World.OpenEditor();
        var data = Korvalis.Data.DataManager.Instance!;
        var kinds = data.GetBrickList().Where(b => b.Kind != 0).ToList();
        // The shipped table must hold at least one brick of each of the five kinds, or the loop
        // below would pass without covering them.
        Assert.Equal([1, 2, 3, 4, 5], kinds.Select(b => b.Kind).Distinct().Order());
        foreach (var brick in kinds)
        {
            var tile = editor.Tiles[brick.ID];
            Assert.NotNull(tile.Transform.Find("kind"));
            m_World.Brush(brick.ID);
            Assert.Equal(brick.ID, editor.Model.Brush);
            Assert.Equal(editor.BrushTexts[brick.ID], editor.statusLabel.Text);
        }
        Assert.Equal("Explosive brick, 1 hit: breaks the bricks around it.", editor.BrushTexts[1001]);
        Assert.Equal("Regrowing brick, 2 hits: comes back after 8 s unless its row is cleared.", editor.BrushTexts[2002]);
        Assert.Equal("Brick, 1 hit: drops laser.", editor.BrushTexts[91]);
        // Every tile lies inside the panel, above the action buttons.
        float lowest = editor.Tiles.Values.Min(t => t.GetComponent<Korvalis.Engine.UI.UIWidget>()!.WorldRect.YMin);
        // Y grows upward, so the lowest tile's bottom edge is compared with the play button's top
        // edge. Single also fails the test unless exactly one button has that name.
        float actions = Korvalis.Engine.Objects.GameObject.FindObjectsOfType<Korvalis.Engine.UI.UIButton>().Single(b => b.GameObject.Name == "play").GetComponent<Korvalis.Engine.UI.UIWidget>()!.WorldRect.YMax;
        Assert.True(lowest > actions, lowest + " " + actions);
    }

    [Fact]
    public void The_Game_scene_builds_exactly_the_bricks_the_editor_shows()
    {
        // Odd and even widths, small and large bricks, steel, item bricks and bricks past the edge of the area.
        var levels = new[]
        {
            LevelCodeTests.Drawn("odd", 6, 76, 2, ["1.X.a", ".2L3.", "X...X"]),
            LevelCodeTests.Drawn("even", 5, 100, 4, ["aL..1122", "33XXXX33"]),
            LevelCodeTests.Drawn("wide", 8, 40, 0, ["1212121212121212", "X..............X"]),
        };
        foreach (var level in levels)
        {
            // The editor's layout has to be read before Play, which replaces the scene. Both lists
            // are sorted by row and then by X, so they can be compared item by item.
            m_World.OpenEditor(new EditorModel(level));
            var shown = m_World.EditorLayout();
            var game = m_World.Play(level);

            Assert.Equal(shown, EditorWorld.Layout(game.BrickList));
            // Guards against both scenes leaving out the same brick. The drawings hold 8, 14 and
            // 18 bricks.
            Assert.Equal(level.Rows.Sum(r => r.Count(id => id != 0)), shown.Count);
        }
    }

    [Fact]
    public void A_test_play_comes_back_to_the_editor_where_it_was()
    {
        var editor = m_World.OpenEditor();
        m_World.Brush(3);
        m_World.DragCells((1, 1), (1, 6));
        m_World.Host.PressKey(KeyCode.Down);
        m_World.Host.PressKey(KeyCode.Down);
        // Keeps a copy, with the cursor, to compare with after the scene that holds this editor is
        // gone.
        var level = editor.Model.Level.Clone();
        var cursor = (editor.Model.CursorRow, editor.Model.CursorColumn);

        m_World.TapEditor("bottom/play");
        Assert.True(m_World.RunUntilScene(GameScene.Name));
        var game = GameManager.Instance!;
        Assert.Equal(6, game.BrickList.Count);
        game.UI.OnClickPause();
        m_World.Host.RunFrame();
        Assert.Equal(GameUI.EditorText, game.UI.pauseUI.Transform.Find("home/text")!.GameObject.GetComponent<Engine.UI.UILabel>()!.Text);
        game.UI.OnClickHome();

        Assert.True(m_World.RunUntilScene(EditorSceneBuilder.Name));
        // The return loads the scene anew, so the editor has to be looked up again. Brush, cursor
        // and undo history must all have survived the trip.
        var back = m_World.Editor;
        Assert.True(level.SameAs(back.Model.Level));
        Assert.Equal(cursor, (back.Model.CursorRow, back.Model.CursorColumn));
        Assert.Equal(3, back.Model.Brush);
        Assert.True(back.Model.CanUndo);
        Assert.Equal(6, back.Bricks.Count);
    }
}
