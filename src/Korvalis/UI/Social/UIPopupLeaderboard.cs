using System.Globalization;
using System.Numerics;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.UI;
using Korvalis.Platform.GamesService;
using Korvalis.Profile;
using Korvalis.Replays;
using Korvalis.Services;
using Korvalis.UI;

namespace Korvalis.UI.Social;

/// <summary>
/// The event leaderboard screen: the local player's best times on the event level, longest
/// first (the event level lasts until the last ball is lost, so a longer time is a better
/// run), each with its rank and the day it was played. Read from the games service when the
/// popup starts; then the replay of each listed run is asked for, and a run whose replay came
/// gets a play button that watches it in the Game scene (no advert, nothing paid), after which
/// the menu comes back with this screen open again. A run played offline, whose run ticket the
/// server gave only as its score was sent, is marked "offline" beside its time.
/// </summary>
public sealed class UIPopupLeaderboard : UIPopupBase
{
    public const string PopupName = "ui_popup_leaderboard";

    /// <summary>How many times the screen lists.</summary>
    public const int MaxRows = 10;

    public const float RowStep = 64f;

    /// <summary>The event score is the time survived in milliseconds: higher is better.</summary>
    public const bool LowerIsBetter = false;

    public Transform? listRoot;
    public UILabel? playerLabel;
    public GameObject? emptyState;

    /// <summary>Where the first row's centre goes in <see cref="listRoot"/>.</summary>
    public Vector2 firstRow = new(0, 262);

    /// <summary>The title of the notice that says why a listed run cannot be watched.</summary>
    public const string CannotPlayTitle = "CANNOT PLAY";

    private readonly List<ScoreRecord> m_Scores = [];
    private readonly Task<byte[]?>?[] m_ReplayLoads = new Task<byte[]?>?[MaxRows];
    private readonly byte[]?[] m_Replays = new byte[]?[MaxRows];
    private readonly UIButton?[] m_PlayButtons = new UIButton?[MaxRows];
    private Task<IReadOnlyList<ScoreRecord>>? m_Load;

    /// <summary>The listed scores, best first; empty until loaded.</summary>
    public IReadOnlyList<ScoreRecord> Scores => m_Scores;

    public bool IsLoaded { get; private set; }

    /// <summary>Whether the replay of the listed run at <paramref name="index"/> has come and can be played.</summary>
    public bool HasReplay(int index) => index >= 0 && index < MaxRows && m_Replays[index] is not null;

    /// <summary>
    /// Whether a listed run was being watched and the menu should open this screen again; asking
    /// forgets it, so the screen opens once.
    /// </summary>
    public static bool TakeReopen()
    {
        bool reopen = S.ReopenAfterWatch;
        S.ReopenAfterWatch = false;
        return reopen;
    }

    /// <summary>A time in milliseconds as the game shows play times: seconds with three decimals and an s.</summary>
    public static string FormatTime(long milliseconds) =>
        (milliseconds / 1000.0).ToString("f3", CultureInfo.InvariantCulture) + "s";

    protected override void OnStart()
    {
        emptyState?.SetActive(false);
        if (playerLabel is not null)
            playerLabel.Text = "Loading...";
        m_Load = GamesServices.Current.LoadPlayerScoresAsync(GPGSIds.leaderboard_event_level_leaderboard, LowerIsBetter, MaxRows);
    }

    protected override void Update()
    {
        base.Update();
        if (ServiceRead.TryTake(ref m_Load, "leaderboard", playerLabel, out var scores))
            Fill(scores);
        for (int i = 0; i < m_ReplayLoads.Length; i++)
        {
            if (ServiceRead.TryTake(ref m_ReplayLoads[i], "replay of a listed run", playerLabel, out var replay) && replay is not null)
            {
                m_Replays[i] = replay;
                m_PlayButtons[i]?.GameObject.SetActive(true);
            }
        }
    }

    private void Fill(IReadOnlyList<ScoreRecord> scores)
    {
        m_Scores.Clear();
        m_Scores.AddRange(scores.Take(MaxRows));
        string? player = m_Scores.Count > 0 ? m_Scores[0].DisplayName : GamesServices.Current.LocalPlayer?.DisplayName;
        if (playerLabel is not null)
            playerLabel.Text = player is null ? "Your best times" : "Best times of " + player;
        emptyState?.SetActive(m_Scores.Count == 0);
        if (listRoot is not null)
        {
            for (int i = 0; i < m_Scores.Count; i++)
            {
                var row = AddRow(listRoot, i, m_Scores[i], firstRow - new Vector2(0, i * RowStep));
                m_PlayButtons[i] = AddPlayButton(row, i);
            }
        }
        var service = GamesServices.Current;
        for (int i = 0; i < m_Scores.Count; i++)
            m_ReplayLoads[i] = service.LoadReplayAsync(GPGSIds.leaderboard_event_level_leaderboard, m_Scores[i]);
        IsLoaded = true;
    }

    /// <summary>
    /// Plays the listed run at <paramref name="index"/> in the Game scene as "watch your best"
    /// does; a run whose replay does not read, or is of an event level this build does not have as
    /// it was, gets a notice that says why, and nothing else happens.
    /// </summary>
    public void OnClickPlay(int index)
    {
        if (!HasReplay(index))
            return;
        SoundManager.Instance?.PlayBtnPositive();
        var run = ListedRun.Open(m_Replays[index]!, DataManager.Instance!, out string? problem);
        if (run is null || !ReplayPlayback.Watch(run))
        {
            problem ??= ReplayPlayback.Problem;
            ReplayPlayback.Stop();
            SimpleNotice(problem ?? "The replay cannot be played.", CannotPlayTitle);
            return;
        }
        var app = AppManager.Instance!;
        app.SelectLevelType = LevelType.Event;
        app.SelectLevel(run.Level);
        S.ReopenAfterWatch = true;
        SceneManager.LoadScene(UI.Menu.MenuScene.GameSceneName);
    }

    /// <summary>The row's play button, shown once the run's replay has come.</summary>
    private UIButton AddPlayButton(Transform row, int index)
    {
        var play = UIBuilder.Button(row, "play", "img_btn_small_blue", new Vector2(222, 0), new Vector2(44, 44), depth: 2);
        UIBuilder.Sprite(play.Transform, "icon", "img_icon_replay", Vector2.Zero, new Vector2(32, 32), depth: 3, color: UIPalette.Cream);
        play.onClick = () => OnClickPlay(index);
        play.GameObject.SetActive(false);
        return play;
    }

    private static Transform AddRow(Transform parent, int index, ScoreRecord score, Vector2 position)
    {
        bool first = index == 0;
        var card = UIBuilder.Sprite(parent, "row_" + index.ToString(CultureInfo.InvariantCulture), "img_card", position, new Vector2(500, 56), depth: 0,
            color: first ? UIPalette.Cream : UIPalette.Mist);
        var t = card.Transform;
        var badge = UIBuilder.Sprite(t, "badge", first ? "img_btn_round_orange" : "img_btn_round_blue", new Vector2(-214, 0), new Vector2(48, 48), depth: 1);
        var rank = UIBuilder.Label(badge.Transform, "rank", (index + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0, 2), new Vector2(40, 32), 26f, depth: 2);
        rank.Font = UIPalette.TitleFont;
        var time = UIBuilder.Label(t, "time", FormatTime(score.Score), new Vector2(-40, 0), new Vector2(220, 40), 32f, depth: 1, color: UIPalette.Ink);
        time.Font = UIPalette.TitleFont;
        time.Alignment = UITextAlignment.Left;
        if (score.Offline)
            AddOfflineMark(t, time);
        var date = UIBuilder.Label(t, "date", score.ReportedAtUtc.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            new Vector2(120, 0), new Vector2(150, 32), 22f, depth: 1, color: UIPalette.Steel);
        date.Alignment = UITextAlignment.Right;
        return t;
    }

    /// <summary>The mark beside the time of a run played offline, as the game server lists it.</summary>
    public const string OfflineMark = "offline";

    // Just after the time as it is printed; the date stays clear of it for times up to an hour, the longest run the server proves.
    private static void AddOfflineMark(Transform row, UILabel time)
    {
        float x = time.Transform.LocalPosition.X + time.LocalRect.X + time.PrintedSize.X + 8f + (OfflineMarkSize.X / 2f);
        // The words are the pill's sibling, not its child, and white: a widget is drawn in its parents' colours times its own.
        UIBuilder.Sprite(row, "offline", "img_card", new Vector2(x, 0), OfflineMarkSize, depth: 1, color: UIPalette.Violet);
        var words = UIBuilder.Label(row, "offline_text", OfflineMark, new Vector2(x, 1), OfflineMarkSize, 20f, depth: 2, color: Color.White);
        words.Font = UIPalette.TitleFont;
    }

    private static readonly Vector2 OfflineMarkSize = new(86, 30);

    private static State S => Runtime.Current.State<State>();

    /// <summary>What one runtime holds of UIPopupLeaderboard.</summary>
    private sealed class State
    {
        public bool ReopenAfterWatch;
    }
}
