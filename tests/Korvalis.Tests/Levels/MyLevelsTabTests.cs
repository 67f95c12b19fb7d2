/*
 * Drives the My levels tab as a player would, with taps, typed text and key presses sent through a
 * headless host. Most tests first put files into the store, then call OpenTab, which walks from
 * the main menu to the tab, and then act on a row found by RowButton. Results are read from the
 * tab, from the notice on screen and often from the store as well, so a list that looks right over
 * a wrong file still fails. A notice is closed with PressOk before a test goes on to other
 * controls.
 */
using Korvalis.Engine.Controls;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.Storage;
using Korvalis.Engine.UI;
using Korvalis.Levels;
using Korvalis.Platform.OS;
using Korvalis.Scenes;

namespace Korvalis.Tests.Levels;

/// <summary>The My levels tab of level selection: the list, open, rename, delete, and importing a pasted code.</summary>
public sealed class MyLevelsTabTests : IDisposable
{
    private readonly EditorWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Finds a widget by its name within one row, where the index is the row's place in the shown
    /// list. It serves labels as well as buttons, and callers cast the result to UILabel to read
    /// its text. A name that the row lacks fails here with a null reference.
    /// </summary>
    private Engine.UI.UIWidget RowButton(int index, string name)
    {
        var rows = m_World.MyLevelsTab.content;
        return rows.GetChild(index).Find(name)!.GameObject.GetComponent<Engine.UI.UIWidget>()!;
    }

    private void OpenTab()
    {
        m_World.Host.LoadScene(MenuSceneBuilder.Name);
        Assert.True(m_World.RunUntilScene(MenuSceneBuilder.Name));
        m_World.Tap(m_World.Menu, "main_menu/my_levels");
        Assert.True(m_World.Host.RunUntil(() => m_World.MyLevelsTab.IsShown, 60));
        Assert.True(m_World.RunUntilScene(MenuSceneBuilder.Name));
    }

    [Fact]
    public void The_tab_lists_my_levels_and_renames_deletes_and_opens_them()
    {
        MyLevels.Save(new MyLevel { Level = LevelCodeTests.Drawn("beta", 5, 100, 4, ["11"]), BestSeconds = 12.5f });
        MyLevels.Save(new MyLevel { Level = LevelCodeTests.Pyramid });
        OpenTab();
        var tab = m_World.MyLevelsTab;
        // An ordinal sort would put "Pyramid" first, as a capital P comes before a small b, so
        // this order shows that the case of the letters does not decide.
        Assert.Equal(["beta", "Pyramid"], tab.Levels.Select(l => l.Level.Name));
        Assert.Equal("not verified  ·  best 12.5 s", ((Engine.UI.UILabel)RowButton(0, "details")).Text);

        m_World.Host.TapDesign(RowButton(0, "rename").WorldRect.Center);
        // Four backspaces remove "beta", and the return ends the rename and saves it.
        m_World.Host.TypeText("\b\b\b\bAlpha\r");
        Assert.Null(tab.RenamingId);
        Assert.Equal(["Alpha", "Pyramid"], MyLevels.List().Select(l => l.Level.Name));

        m_World.Host.TapDesign(RowButton(1, "delete").WorldRect.Center);
        // Delete only asks at first; the row and the file go once OK is pressed.
        Assert.Equal(("NOTICE", "Delete \"Pyramid\"?"), EditorWorld.Notice());
        m_World.PressOk();
        Assert.Equal(["Alpha"], tab.Levels.Select(l => l.Level.Name));
        Assert.Single(MyLevels.List());

        m_World.Host.TapDesign(RowButton(0, "edit").WorldRect.Center);
        Assert.True(m_World.RunUntilScene(EditorSceneBuilder.Name));
        Assert.Equal("Alpha", m_World.Editor.Model.Level.Name);
        // The editor's model carries the id of the stored level, which ties the open level to its
        // file.
        Assert.Equal(tab.Levels[0].Id, m_World.Editor.Model.MyLevelId);

        // Nothing was changed in the editor, so Escape leaves at once, and it leads back to the
        // tab the level was opened from.
        m_World.Host.PressKey(KeyCode.Escape);
        Assert.True(m_World.RunUntilScene(MenuSceneBuilder.Name));
        Assert.True(m_World.MyLevelsTab.IsShown);

        // Back to the main menu and in by LEVELS: the numbered levels again.
        m_World.Host.PressKey(KeyCode.Escape);
        Assert.True(m_World.Host.RunUntil(() => m_World.Menu.mainMenu.ActiveSelf, 120));
        Assert.True(m_World.RunUntilScene(MenuSceneBuilder.Name));
        m_World.Tap(m_World.Menu, "main_menu/buttons/levels");
        Assert.True(m_World.Host.RunUntil(() => m_World.Menu.levelMenu.ActiveSelf, 120));
        Assert.False(m_World.MyLevelsTab.IsShown);
        Assert.True(m_World.MyLevelsTab.levelsList.ActiveSelf);
    }

    [Fact]
    public void Play_on_a_saved_level_edited_into_one_that_cannot_be_played_says_why_and_stays_on_the_tab()
    {
        Directory.CreateDirectory(MyLevels.Folder);
        // Two empty rows agree with zero columns, so the file reads without an error and the level
        // is listed. Only the check made on play finds that it has no bricks.
        File.WriteAllText(Path.Combine(MyLevels.Folder, "0123456789abcdef.json"), "{\"level\":{\"name\":\"zero\",\"columns\":0,\"rows\":[[],[]]}}");
        OpenTab();
        Assert.Single(m_World.MyLevelsTab.Levels);

        m_World.Host.TapDesign(RowButton(0, "play").WorldRect.Center);
        Assert.Equal(("NOTICE", "This level cannot be played: the level has no bricks yet."), EditorWorld.Notice());
        m_World.PressOk();
        Assert.Equal(MenuSceneBuilder.Name, SceneManager.ActiveSceneName);
        Assert.True(m_World.MyLevelsTab.IsShown);
    }

    [Fact]
    public void A_hand_made_name_of_any_length_shows_cut_and_a_file_too_large_for_a_level_hides_no_other()
    {
        Directory.CreateDirectory(MyLevels.Folder);
        // The file stays below the size limit, so its level must appear with a cut name, while the
        // 1 GiB file beside it is left out.
        File.WriteAllText(Path.Combine(MyLevels.Folder, "0123456789abcdef.json"), "{\"level\":{\"name\":\"" + new string('n', 100_000) + "\",\"columns\":1,\"rows\":[[1]]}}");
        using (var huge = File.Create(Path.Combine(MyLevels.Folder, "fedcba9876543210.json")))
            huge.SetLength(1L << 30);
        OpenTab();

        Assert.Equal([new string('n', CustomLevel.MaxNameLength)], m_World.MyLevelsTab.Levels.Select(l => l.Level.Name));
        Assert.Equal(new string('n', CustomLevel.MaxNameLength), ((Engine.UI.UILabel)RowButton(0, "name")).Text);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_named_pipe_in_place_of_a_saved_level_is_told_and_left_unopened_and_hides_no_other()
    {
        MyLevels.Save(new MyLevel { Level = LevelCodeTests.Pyramid });
        // The pipe is named like a saved level, so the listing comes across it.
        string pipe = Path.Combine(MyLevels.Folder, "0123456789abcdef.json");
        // The pipe is made by the mkfifo program, which is why the test is marked as unsupported
        // on Windows. Its exit code is checked so that a failed setup is not taken for a store
        // that skips pipes.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe]))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        // Were the pipe opened, the tab would wait for a writer; one comes after a while, so a fault fails instead of hanging.
        using var stop = new CancellationTokenSource();
        _ = Task.Run(async () =>
        {
            // Cancelling the token ends the task in this delay, so the writer is not opened when
            // the tab comes up in time. Opening a pipe for writing waits for a reader, and would
            // leave a thread blocked.
            await Task.Delay(TimeSpan.FromSeconds(20), stop.Token);
            await using var writer = new FileStream(pipe, FileMode.Open, FileAccess.Write);
        }, stop.Token);
        using var log = Engine.Logging.Log.Capture();

        OpenTab();
        stop.Cancel();

        Assert.Equal(["Pyramid"], m_World.MyLevelsTab.Levels.Select(l => l.Level.Name));
        Assert.Contains(log.Entries, e => e.Message == "The saved level 0123456789abcdef.json could not be read: 0123456789abcdef.json is a named pipe, not a file, so it is not opened.");
    }

    [Fact]
    public void A_rows_buttons_lie_inside_its_card_apart_from_its_texts_each_with_a_caption_of_what_it_does()
    {
        MyLevels.Save(new MyLevel { Level = LevelCodeTests.Pyramid });
        OpenTab();
        var card = m_World.MyLevelsTab.content.GetChild(0).GameObject.GetComponent<Engine.UI.UIWidget>()!.WorldRect;
        // The further right edge of the two texts counts, since a button must clear both of them.
        float textsEnd = Math.Max(RowButton(0, "name").WorldRect.XMax, RowButton(0, "details").WorldRect.XMax);
        string[] buttons = ["play", "edit", "rename", "share", "delete"];
        foreach (string button in buttons)
        {
            var r = RowButton(0, button).WorldRect;
            Assert.True(r.XMin > textsEnd && r.XMax < card.XMax && r.YMin > card.YMin && r.YMax < card.YMax, $"{button} {r} inside the card {card}, right of the texts ending at {textsEnd}");
            var caption = (Engine.UI.UILabel)RowButton(0, button + "_caption");
            Assert.Equal(button.ToUpperInvariant(), caption.Text);
            // Y grows upwards here, so a caption lies under its button when its top, YMax, is no
            // higher than the button's bottom, YMin.
            Assert.True(caption.WorldRect.YMax <= r.YMin && caption.WorldRect.YMin >= card.YMin, $"the caption of {button} lies under it, in the card");
        }
    }

    /// <summary>
    /// Enter keeps the typed name and Escape brings back the old one; neither may leave the tab.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Enter, "Test Wall")]
    [InlineData(KeyCode.Escape, "Pyramid")]
    public void A_rename_typed_on_the_keyboard_stays_on_the_tab_whatever_had_the_focus(KeyCode end, string kept)
    {
        MyLevels.Save(new MyLevel { Level = LevelCodeTests.Pyramid });
        OpenTab();
        // The keys walk to the back button first, as a player who used them before the pointer would.
        m_World.Host.PressKey(KeyCode.Up);
        m_World.Host.PressKey(KeyCode.Up);
        m_World.Host.TapDesign(RowButton(0, "rename").WorldRect.Center);

        // A key's press comes with its character: the space and the return reach the name, not the focused button.
        Type(KeyCode.None, new string('\b', 7));
        // Seven backspaces have just emptied "Pyramid". The letters all go with KeyCode.A because
        // the name is built from the text, while the space goes with its real key, which a focused
        // button could take as a press.
        foreach (char c in "Test Wall")
            Type(c == ' ' ? KeyCode.Space : KeyCode.A, c.ToString());
        Type(end, end == KeyCode.Enter ? "\r" : "");
        // Two seconds of frames give a menu change set off by a stray key time to show, so the
        // checks below would catch it.
        m_World.Host.RunSeconds(2f);

        Assert.Null(m_World.MyLevelsTab.RenamingId);
        Assert.True(m_World.Menu.levelMenu.ActiveSelf && m_World.MyLevelsTab.IsShown, "still on My levels");
        Assert.Equal([kept], MyLevels.List().Select(l => l.Level.Name));
        Assert.Equal(kept, ((Engine.UI.UILabel)RowButton(0, "name")).Text);
    }

    /// <summary>
    /// Sends a key press together with the text it produces. The key is added to TappedKeys before
    /// TypeText is called, and an empty text stands for a key that yields no character, as Escape
    /// does.
    /// </summary>
    private void Type(KeyCode key, string text)
    {
        m_World.Host.Input.TappedKeys.Add(key);
        m_World.Host.TypeText(text);
    }

    /// <summary>
    /// The cases are an empty clipboard, text that is no level code, and text taken for a level
    /// code but damaged. Each has a message of its own.
    /// </summary>
    [Theory]
    [InlineData("", LevelCode.EmptyMessage)]
    [InlineData("hello there", LevelCode.ForeignMessage)]
    [InlineData("KLAQAFUHlvcmFt", LevelCode.DamagedMessage)]
    public void A_code_that_cannot_be_read_is_refused_with_its_message_and_changes_nothing(string clipboard, string message)
    {
        // With one level already saved, the comparison of file contents below would show a changed
        // file as well as an added one.
        MyLevels.Save(new MyLevel { Level = LevelCodeTests.Pyramid });
        var before = Directory.GetFiles(MyLevels.Folder).Select(File.ReadAllText).ToList();
        OpenTab();
        Clipboard.Current.SetText(clipboard);

        m_World.Tap(m_World.MyLevelsTab, "my_levels/paste");

        Assert.Equal(("ERROR", message), EditorWorld.Notice());
        Assert.Equal(before, Directory.GetFiles(MyLevels.Folder).Select(File.ReadAllText).ToList());
    }

    [Fact]
    public void A_pasted_code_becomes_one_of_my_levels()
    {
        OpenTab();
        Clipboard.Current.SetText(LevelCode.Encode(LevelCodeTests.Pyramid));

        m_World.Tap(m_World.MyLevelsTab, "my_levels/paste");

        Assert.Equal(("SUCCESS", "\"Pyramid\" is now in My levels."), EditorWorld.Notice());
        // The store was empty before the paste, so a single entry means that the code was imported
        // exactly once.
        var imported = Assert.Single(MyLevels.List());
        Assert.True(LevelCodeTests.Pyramid.SameAs(imported.Level));
        Assert.Equal(MenuSceneBuilder.Name, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_rename_the_data_folder_refuses_tells_the_player_and_the_list_keeps_the_old_name()
    {
        // The id is needed to work out the file's temporary name, so the level has to be saved
        // before that name is blocked.
        string id = MyLevels.Save(new MyLevel { Level = LevelCodeTests.Pyramid })!;
        // A folder where the save's temporary file goes: the write fails as on a broken disk.
        Directory.CreateDirectory(AtomicFile.TemporaryName(Path.Combine(MyLevels.Folder, id + ".json")));
        OpenTab();

        m_World.Host.TapDesign(RowButton(0, "rename").WorldRect.Center);
        m_World.Host.TypeText("\b\b\bmid\r");

        Assert.Equal(("ERROR", MyLevels.SaveFailedMessage), EditorWorld.Notice());
        Assert.Equal(["Pyramid"], m_World.MyLevelsTab.Levels.Select(l => l.Level.Name));
    }
}
