using System.Globalization;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Routines;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.Timing;
using Korvalis.Engine.UI;
using Korvalis.Levels;
using Korvalis.Platform.Remote;
using Korvalis.Profile;
using Korvalis.Replays;
using Korvalis.Scenes;
using Korvalis.Services;

namespace Korvalis.UI.Menu;

/// <summary>
/// The WORLD tab of level selection: the levels players published on the game server, a page at
/// a time, by newest, most played, best liked or hardest, and a search by name or maker. Each
/// level is played (paying nothing, its clears sent with their replays), raced against its
/// record's ghost, watched as its record was played, shown with its record table, liked and
/// reported. When the server cannot be reached the tab says so in place of the list.
/// </summary>
/// <remarks>Pages are read off the main thread; an answer that comes after another page was asked for is dropped. Main thread only.</remarks>
public sealed class UIWorldLevels : Behaviour
{
    public const float RowHeight = 112f;
    public const string SearchPrompt = "SEARCH NAME OR MAKER";
    public const string LoadingText = "Loading the world levels…";
    public const string EmptyText = "No world levels here yet: publish one of yours from My levels.";
    public const string NoMatchText = "No world level matches this search.";
    public const int MaxSearchLength = 40;

    /// <summary>The orders of the list: the server's key and the tab's text.</summary>
    public static readonly (string Key, string Text)[] Orders = [("newest", "NEWEST"), ("played", "PLAYED"), ("liked", "LIKED"), ("hardest", "HARDEST")];

    public readonly List<UISprite> orderTabs = [];
    public UILabel searchLabel = null!;
    public UILabel pageLabel = null!;
    public UILabel statusLabel = null!;
    public UIScrollView scrollView = null!;
    public Transform content = null!;
    public GameObject touchBlock = null!;
    public SceneMask sceneMask = null!;

    private readonly List<(WorldLevelInfo Level, GameObject Row)> m_Rows = [];
    private int m_Order;
    private int m_Page;
    private bool m_More;
    private string m_Search = "";
    private string? m_Typing;
    private int m_Request;
    private bool m_Busy;

    /// <summary>The levels listed now, in order.</summary>
    public IReadOnlyList<WorldLevelInfo> Levels => m_Rows.ConvertAll(r => r.Level);

    /// <summary>The order shown: an index of <see cref="Orders"/>.</summary>
    public int Order => m_Order;

    /// <summary>The page shown, from 0.</summary>
    public int Page => m_Page;

    /// <summary>What the tab says in place of rows (loading, none, or that the server cannot be reached); empty while rows are shown.</summary>
    public string Status => statusLabel.GameObject.ActiveSelf ? statusLabel.Text : "";

    /// <summary>Whether a search is being typed, so the keys are its own.</summary>
    public bool Typing => m_Typing is not null;

    /// <summary>Whether a page is being read.</summary>
    public bool Loading => m_Request != m_Answered;

    private int m_Answered;

    /// <summary>Shows the tab from its first page in the order it had.</summary>
    public void Show()
    {
        m_Page = 0;
        Load();
    }

    public void OnClickOrder(int order)
    {
        SoundManager.Instance?.PlayBtnPositive();
        m_Order = Math.Clamp(order, 0, Orders.Length - 1);
        m_Page = 0;
        Load();
    }

    public void OnClickPrevious()
    {
        SoundManager.Instance?.PlayBtnPositive();
        if (m_Page == 0)
            return;
        m_Page--;
        Load();
    }

    public void OnClickNext()
    {
        SoundManager.Instance?.PlayBtnPositive();
        if (!m_More)
            return;
        m_Page++;
        Load();
    }

    /// <summary>Starts typing a search; return looks it up, escape drops it.</summary>
    public void OnClickSearch()
    {
        SoundManager.Instance?.PlayBtnPositive();
        m_Typing = m_Search;
        UIFocus.Current.KeysHolder = this;
        ShowSearch();
    }

    protected override void OnDisable() => EndTyping();

    protected override void Update()
    {
        if (m_Typing is null || UIPopupBase.PopupCount > 0)
            return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            EndTyping();
            ShowSearch();
            return;
        }
        foreach (char c in Input.InputString)
        {
            if (c is '\r' or '\n')
            {
                KeepSearch();
                return;
            }
            if (c == '\b')
                m_Typing = m_Typing.Length > 0 ? m_Typing[..^1] : m_Typing;
            else if (!char.IsControl(c) && m_Typing.Length < MaxSearchLength)
                m_Typing += c;
        }
        if (Input.GetKeyDown(KeyCode.Enter))
        {
            KeepSearch();
            return;
        }
        if (Input.InputString.Length > 0)
            ShowSearch();
    }

    private void KeepSearch()
    {
        m_Search = m_Typing!.Trim();
        EndTyping();
        ShowSearch();
        m_Page = 0;
        Load();
    }

    private void EndTyping()
    {
        m_Typing = null;
        if (UIFocus.Current.KeysHolder == this)
            UIFocus.Current.KeysHolder = null;
    }

    private void ShowSearch() => searchLabel.Text = m_Typing is { } typing ? typing + "|" : m_Search.Length > 0 ? "\"" + m_Search + "\"" : SearchPrompt;

    /// <summary>Reads the page asked for off the main thread and shows it when it comes.</summary>
    private void Load()
    {
        for (int i = 0; i < orderTabs.Count; i++)
            orderTabs[i].SpriteName = i == m_Order ? "img_tab_on" : "img_tab_off";
        pageLabel.Text = (m_Page + 1).ToString(CultureInfo.InvariantCulture);
        int request = ++m_Request;
        if (WorldPlay.Client is not { } client)
        {
            m_Answered = request;
            Fill([], false, WorldPlay.NoServerMessage);
            return;
        }
        Fill([], m_More, LoadingText);
        string order = Orders[m_Order].Key;
        int page = m_Page;
        string search = m_Search;
        _ = Task.Run(async () =>
        {
            WorldPage? answer = null;
            string? problem = null;
            try
            {
                answer = await client.BrowseAsync(order, page, search).ConfigureAwait(false);
            }
            catch (ServerUnavailableException)
            {
                problem = WorldPlay.UnreachableMessage;
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or System.Text.Json.JsonException)
            {
                problem = "The world levels could not be read: " + e.Message;
            }
            MainThread.Post(() =>
            {
                if (request != m_Request || IsDestroyed)
                    return;
                m_Answered = request;
                if (answer is null)
                    Fill([], false, problem!);
                else
                    Fill(answer.Levels, answer.More, answer.Levels.Count > 0 ? null : m_Search.Length > 0 ? NoMatchText : EmptyText);
            });
        });
    }

    private void Fill(List<WorldLevelInfo> levels, bool more, string? status)
    {
        foreach (var (_, row) in m_Rows)
            GameObject.Destroy(row);
        m_Rows.Clear();
        m_More = more;
        for (int i = 0; i < levels.Count; i++)
            m_Rows.Add((levels[i], WorldLevelsBuilder.Row(this, content, levels[i], -i * RowHeight)));
        statusLabel.Text = status ?? "";
        statusLabel.GameObject.SetActive(status is not null);
        scrollView.ResetPosition();
    }

    public void Play(WorldLevelInfo level) => Start(level, withRecord: false, watch: false);

    public void Race(WorldLevelInfo level) => Start(level, withRecord: true, watch: false);

    public void Watch(WorldLevelInfo level) => Start(level, withRecord: true, watch: true);

    /// <summary>Fetches the level (and its record) and starts it: played, raced against the record's ghost, or the record watched.</summary>
    private void Start(WorldLevelInfo level, bool withRecord, bool watch)
    {
        ArgumentNullException.ThrowIfNull(level);
        SoundManager.Instance?.PlayBtnPositive();
        if (m_Busy)
            return;
        m_Busy = true;
        StartCoroutine(StartLevel(level, withRecord, watch));
    }

    private System.Collections.IEnumerator StartLevel(WorldLevelInfo level, bool withRecord, bool watch)
    {
        touchBlock.SetActive(true);
        var fetch = WorldLevelFetch.Start(level.Id, withRecord);
        while (!fetch.Done)
            yield return null;
        m_Busy = false;
        touchBlock.SetActive(false);
        if (fetch.Level is not { } custom)
        {
            UIPopupBase.SimpleNotice(fetch.Problem!, "ERROR");
            yield break;
        }
        if (withRecord && fetch.RecordProblem is { } unread)
        {
            UIPopupBase.SimpleNotice(RecordNotUsable(level, CustomLevelCheck.AfterColon("", unread)), "NOTICE");
            yield break;
        }
        if (withRecord && fetch.Record is null)
        {
            UIPopupBase.SimpleNotice("\"" + Title(level) + "\" has no record to " + (watch ? "watch" : "race") + " yet.", "NOTICE");
            yield break;
        }
        // A record that would not play back here (made by a build whose bricks or items differ) is told on this list, instead of leaving for a watch that cannot start or a race with no ghost.
        if (withRecord && !CustomLevelCheck.PlaysBack(custom, fetch.Record!, DataManager.Instance!))
        {
            UIPopupBase.SimpleNotice(RecordNotUsable(level, OtherBricksReason), "NOTICE");
            yield break;
        }
        if (watch)
        {
            CustomPlay.Choose(custom, null, null);
            ReplayPlayback.Watch(fetch.Record!);
            CustomPlay.ShowWorld = true;
        }
        else
        {
            CustomPlay.ChooseWorld(custom, level.Id, fetch.Record);
            WorldPlay.Played(level.Id);
        }
        AppManager.Instance!.SelectLevelType = LevelType.Custom;
        touchBlock.SetActive(true);
        sceneMask.GameObject.SetActive(true);
        sceneMask.Close(0f, () => SceneManager.LoadScene(GameScene.Name));
    }

    /// <summary>Shows the level's record table: each player's fastest proven clear, fastest first.</summary>
    public void Records(WorldLevelInfo level) => Ask(level, async client =>
    {
        var rows = await client.RecordsAsync(level.Id).ConfigureAwait(false);
        string table = rows.Count == 0 ? "No proven clear yet."
            : string.Join("\n", rows.Select(r => r.Rank.ToString(CultureInfo.InvariantCulture) + ". " + r.Player + "   " + Seconds(r.TimeMs)));
        return (Title(level) + "\n" + table, "RECORDS");
    });

    public void Like(WorldLevelInfo level) => Ask(level, async client =>
    {
        var (added, likes) = await client.LikeAsync(level.Id).ConfigureAwait(false);
        string count = likes.ToString(CultureInfo.InvariantCulture) + (likes == 1 ? " like" : " likes");
        return ((added ? "You like \"" : "You liked \"") + Title(level) + "\"" + (added ? "" : " before") + ": " + count + ".", "SUCCESS");
    });

    /// <summary>Asks first, then reports the level to the operators (sent later when the server cannot be reached).</summary>
    public void Report(WorldLevelInfo level)
    {
        ArgumentNullException.ThrowIfNull(level);
        SoundManager.Instance?.PlayBtnNegative();
        UIPopupBase.SimpleNotice("Report \"" + Title(level) + "\" by " + level.Maker + " to the operators as unfit?", "NOTICE", () => Ask(level, async client =>
        {
            await client.ReportAsync(level.Id, ReportReason).ConfigureAwait(false);
            return ("Thank you: the operators will look at \"" + Title(level) + "\".", "SUCCESS");
        }));
    }

    /// <summary>The reason a report from the game carries.</summary>
    public const string ReportReason = "Reported as unfit by a player in the game.";

    // Runs a request off the main thread and shows its answer, or why there is none.
    private void Ask(WorldLevelInfo level, Func<WorldLevelsClient, Task<(string Text, string Title)>> request)
    {
        ArgumentNullException.ThrowIfNull(level);
        SoundManager.Instance?.PlayBtnPositive();
        if (WorldPlay.Client is not { } client)
        {
            UIPopupBase.SimpleNotice(WorldPlay.NoServerMessage, "NOTICE");
            return;
        }
        _ = Task.Run(async () =>
        {
            (string Text, string Title) shown;
            try
            {
                shown = await request(client).ConfigureAwait(false);
            }
            catch (ServerUnavailableException)
            {
                shown = (WorldPlay.UnreachableMessage, "ERROR");
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or System.Text.Json.JsonException)
            {
                shown = (e.Message, "ERROR");
            }
            MainThread.Post(() => UIPopupBase.SimpleNotice(shown.Text, shown.Title));
        });
    }

    /// <summary>Why a record that reads would not play back on the level as this build makes it.</summary>
    public const string OtherBricksReason = "it was played on another version of the game, whose bricks or items differ.";

    /// <summary>What the list says of a record that cannot be watched or raced, with <paramref name="reason"/> (one sentence, lower case first).</summary>
    public static string RecordNotUsable(WorldLevelInfo level, string reason) =>
        "The record of \"" + Title(level) + "\" cannot be watched or raced here: " + reason + " The level itself can still be played.";

    public static string Title(WorldLevelInfo level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return level.Name.Length > 0 ? level.Name : Game.GameUI.UnnamedLevel;
    }

    /// <summary>The two lines under a level's name: its maker, plays and share of clears; its likes and record.</summary>
    public static string Details(WorldLevelInfo level)
    {
        ArgumentNullException.ThrowIfNull(level);
        string percent = Math.Round(level.ClearShare * 100).ToString(CultureInfo.InvariantCulture) + "% clear";
        string record = level.RecordMs is long ms ? "record " + Seconds(ms) : "no record";
        return "by " + level.Maker + "  ·  " + Count(level.Plays, "play") + "  ·  " + percent + "\n" + Count(level.Likes, "like") + "  ·  " + record;
    }

    private static string Count(long n, string what) => n.ToString(CultureInfo.InvariantCulture) + " " + what + (n == 1 ? "" : "s");

    private static string Seconds(long ms) => (ms / 1000.0).ToString("0.00", CultureInfo.InvariantCulture) + " s";
}
