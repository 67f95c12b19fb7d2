using System.Globalization;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.Timing;
using Korvalis.Engine.UI;
using Korvalis.Game;
using Korvalis.Levels;
using Korvalis.Platform.OS;
using Korvalis.Profile;
using Korvalis.Scenes;
using Korvalis.Services;
using Korvalis.UI.Editor;

namespace Korvalis.UI.Menu;

/// <summary>
/// The My levels tab of level selection: the player's saved levels, each with play, edit,
/// rename, share, publish to WORLD and delete, and above them a new level and the import of a
/// pasted share code or world level id. The tabs switch between this list, the numbered levels and the WORLD list.
/// </summary>
/// <remarks>The list is read from the data folder each time the tab is shown or changed. Main thread only.</remarks>
public sealed class UIMyLevels : Behaviour
{
    public const float RowHeight = 112f;
    public const string EmptyText = "No levels of your own yet: make one with NEW, or paste a friend's code.";

    public GameObject levelsList = null!;
    public GameObject myList = null!;
    public UISprite levelsTab = null!;
    public UISprite myTab = null!;
    public UISprite worldTab = null!;
    public UIWorldLevels world = null!;
    public UIScrollView scrollView = null!;
    public Transform content = null!;
    public UILabel emptyLabel = null!;
    public GameObject touchBlock = null!;
    public SceneMask sceneMask = null!;

    private readonly List<(MyLevel Level, GameObject Row)> m_Rows = [];
    private string? m_RenameId;
    private string m_RenameText = "";
    private int m_RenameEndedFrame = -1;

    /// <summary>Whether the My levels tab is the one shown.</summary>
    public bool IsShown => myList.ActiveSelf;

    /// <summary>The levels listed now, in order.</summary>
    public IReadOnlyList<MyLevel> Levels => m_Rows.ConvertAll(r => r.Level);

    /// <summary>The ID of the level whose name is being typed; null when none.</summary>
    public string? RenamingId => m_RenameId;

    /// <summary>Whether the keys of this frame belong to a rename: one being typed, or one that a key ended in this frame.</summary>
    public bool RenameTakesKeys => m_RenameId is not null || m_RenameEndedFrame == Time.FrameCount;

    public void OnClickLevelsTab() => ShowTab(mine: false);

    public void OnClickMyTab() => ShowTab(mine: true);

    public void OnClickWorldTab() => ShowWorld();

    public void ShowTab(bool mine)
    {
        SoundManager.Instance?.PlayBtnPositive();
        Switch(mine);
        if (mine)
            Refresh();
    }

    /// <summary>Shows the WORLD tab, read afresh from the server.</summary>
    public void ShowWorld()
    {
        SoundManager.Instance?.PlayBtnPositive();
        Switch(mine: false, showWorld: true);
        world.Show();
    }

    /// <summary>Whether the WORLD tab is the one shown.</summary>
    public bool WorldShown => world.GameObject.ActiveSelf;

    /// <summary>Leaving level selection puts it back on the numbered levels, where its LEVELS button leads.</summary>
    protected override void OnDisable()
    {
        if (!levelsList.IsDestroyed && !myList.IsDestroyed && !world.IsDestroyed)
            Switch(mine: false);
    }

    private void Switch(bool mine, bool showWorld = false)
    {
        levelsList.SetActive(!mine && !showWorld);
        myList.SetActive(mine);
        world.GameObject.SetActive(showWorld);
        levelsTab.SpriteName = mine || showWorld ? "img_tab_off" : "img_tab_on";
        myTab.SpriteName = mine ? "img_tab_on" : "img_tab_off";
        worldTab.SpriteName = showWorld ? "img_tab_on" : "img_tab_off";
        EndRename();
    }

    /// <summary>The rename is over: the keys go back to the buttons.</summary>
    private void EndRename()
    {
        if (m_RenameId is not null)
            m_RenameEndedFrame = Time.FrameCount;
        m_RenameId = null;
        if (UIFocus.Current.KeysHolder == this)
            UIFocus.Current.KeysHolder = null;
    }

    /// <summary>Opens the editor on a new, empty level.</summary>
    public void OnClickNew() => OpenEditor(new EditorModel(new CustomLevel()));

    /// <summary>Reads a share code from the clipboard into a new saved level; a code that cannot be played changes nothing.</summary>
    public void OnClickPaste()
    {
        SoundManager.Instance?.PlayBtnPositive();
        string text = Clipboard.Current.GetText();
        if (WorldLevelId.Read(text) is { } worldId)
        {
            StartCoroutine(PasteWorld(worldId));
            return;
        }
        var level = CustomLevelCheck.Import(text, DataManager.Instance!, out string? error);
        if (level is null)
        {
            UIPopupBase.SimpleNotice(error!, "ERROR");
            return;
        }
        if (MyLevels.Save(new MyLevel { Level = level }) is null)
        {
            UIPopupBase.SimpleNotice(MyLevels.SaveFailedMessage, "ERROR");
            return;
        }
        Refresh();
        UIPopupBase.SimpleNotice("\"" + Title(level) + "\" is now in My levels.", "SUCCESS");
    }

    /// <summary>A world level's id pasted: its level is fetched from the server and saved like a pasted code.</summary>
    private System.Collections.IEnumerator PasteWorld(string worldId)
    {
        touchBlock.SetActive(true);
        var fetch = WorldLevelFetch.Start(worldId);
        while (!fetch.Done)
            yield return null;
        touchBlock.SetActive(false);
        if (fetch.Level is not { } level)
        {
            UIPopupBase.SimpleNotice(fetch.Problem!, "ERROR");
            yield break;
        }
        if (MyLevels.Save(new MyLevel { Level = level }) is null)
        {
            UIPopupBase.SimpleNotice(MyLevels.SaveFailedMessage, "ERROR");
            yield break;
        }
        Refresh();
        UIPopupBase.SimpleNotice("\"" + Title(level) + "\" is now in My levels.", "SUCCESS");
    }

    public void Play(MyLevel entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // A level that cannot be played (a file edited by hand) is refused here with the check's reason, as the editor does.
        if (CustomLevelCheck.Problem(entry.Level, DataManager.Instance!) is { } problem)
        {
            SoundManager.Instance?.PlayBtnNegative();
            UIPopupBase.SimpleNotice(CustomLevelCheck.AfterColon(CustomLevelCheck.NotPlayablePrefix, problem), "NOTICE");
            return;
        }
        SoundManager.Instance?.PlayBtnPositive();
        CustomPlay.Choose(entry.Level, entry.Id, null);
        AppManager.Instance!.SelectLevelType = LevelType.Custom;
        LeaveFor(GameScene.Name);
    }

    public void Edit(MyLevel entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        OpenEditor(new EditorModel(entry.Level, entry.Id));
    }

    /// <summary>Starts typing a new name into the row; return keeps it, escape or another tap drops it.</summary>
    public void Rename(MyLevel entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        SoundManager.Instance?.PlayBtnPositive();
        m_RenameId = entry.Id;
        m_RenameText = entry.Level.Name;
        UIFocus.Current.KeysHolder = this;
        ShowRename();
    }

    public void Share(MyLevel entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        SoundManager.Instance?.PlayBtnPositive();
        ShowCode(entry.Level);
    }

    /// <summary>Puts the level's share code on the clipboard and shows it; when the clipboard cannot take it, the notice asks the player to copy it.</summary>
    public static void ShowCode(CustomLevel level)
    {
        string code = LevelCode.Encode(level, DataManager.Instance);
        bool copied = Clipboard.Current.SetText(code);
        UIPopupBase.SimpleNotice((copied ? "The level code is on the clipboard:" : "Copy this level code:") + "\n" + code, copied ? "SUCCESS" : "NOTICE");
    }

    /// <summary>Publishes the level to WORLD with the player's best clear of it, which the server checks first.</summary>
    public void Publish(MyLevel entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        SoundManager.Instance?.PlayBtnPositive();
        WorldPlay.Publish(entry, (text, title) => UIPopupBase.SimpleNotice(text, title));
    }

    public void Delete(MyLevel entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        SoundManager.Instance?.PlayBtnNegative();
        UIPopupBase.SimpleNotice("Delete \"" + Title(entry.Level) + "\"?", "NOTICE", () =>
        {
            MyLevels.Delete(entry.Id);
            Refresh();
            if (m_Rows.Exists(r => r.Level.Id == entry.Id))
                UIPopupBase.SimpleNotice(MyLevels.DeleteFailedMessage, "ERROR");
        });
    }

    protected override void Update()
    {
        if (m_RenameId is null || UIPopupBase.PopupCount > 0)
            return;
        if (Input.GetKeyDown(KeyCode.Escape) || (Input.GetMouseButtonDown(0) && !UIInput.Current.IsPointerOverUI))
        {
            EndRename();
            Refresh();
            return;
        }
        foreach (char c in Input.InputString)
        {
            if (c is '\r' or '\n')
            {
                KeepRename();
                return;
            }
            if (c == '\b')
                m_RenameText = m_RenameText.Length > 0 ? m_RenameText[..^1] : m_RenameText;
            else if (!char.IsControl(c) && m_RenameText.Length < CustomLevel.MaxNameLength)
                m_RenameText += c;
        }
        if (Input.GetKeyDown(KeyCode.Enter))
        {
            KeepRename();
            return;
        }
        if (Input.InputString.Length > 0)
            ShowRename();
    }

    /// <summary>Saves the typed name; when the file cannot be written the player is told, and the list shows the name kept.</summary>
    private void KeepRename()
    {
        bool renamed = MyLevels.Rename(m_RenameId!, m_RenameText);
        EndRename();
        Refresh();
        if (!renamed)
            UIPopupBase.SimpleNotice(MyLevels.SaveFailedMessage, "ERROR");
    }

    /// <summary>Reads the saved levels again and rebuilds the rows.</summary>
    public void Refresh()
    {
        foreach (var (_, row) in m_Rows)
            GameObject.Destroy(row);
        m_Rows.Clear();
        var levels = MyLevels.List();
        for (int i = 0; i < levels.Count; i++)
            m_Rows.Add((levels[i], MyLevelsBuilder.Row(this, content, levels[i], -i * RowHeight)));
        emptyLabel.GameObject.SetActive(levels.Count == 0);
        scrollView.ResetPosition();
    }

    /// <summary>The line under a level's name: whether the bot verified it, and the best time.</summary>
    public static string Details(MyLevel entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        string verified = entry.Level.VerifiedSeconds is float v ? "bot cleared in " + Seconds(v) : "not verified";
        string best = entry.BestSeconds is float b ? "best " + Seconds(b) : "not cleared yet";
        return verified + "  ·  " + best;
    }

    public static string Title(CustomLevel level) => level.Name.Length > 0 ? level.Name : GameUI.UnnamedLevel;

    private void ShowRename()
    {
        var row = m_Rows.Find(r => r.Level.Id == m_RenameId).Row;
        if (row?.Transform.Find("name")?.GameObject.GetComponent<UILabel>() is { } label)
            label.Text = m_RenameText + "|";
    }

    private void OpenEditor(EditorModel model)
    {
        SoundManager.Instance?.PlayBtnPositive();
        CustomPlay.Edit(model);
        LeaveFor(LevelEditor.SceneName);
    }

    private void LeaveFor(string scene)
    {
        touchBlock.SetActive(true);
        sceneMask.GameObject.SetActive(true);
        sceneMask.Close(0f, () => SceneManager.LoadScene(scene));
    }

    private static string Seconds(float s) => s.ToString("0.0", CultureInfo.InvariantCulture) + " s";
}
