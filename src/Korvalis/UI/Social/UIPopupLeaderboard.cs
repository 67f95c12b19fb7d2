using System.Globalization;
using System.Numerics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Platform.GamesService;
using Korvalis.Profile;
using Korvalis.UI;

namespace Korvalis.UI.Social;

/// <summary>
/// The event leaderboard screen: the local player's best times on the event level, longest
/// first (the event level lasts until the last ball is lost, so a longer time is a better
/// run), each with its rank and the day it was played. Read from the games service when the
/// popup starts.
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

    private readonly List<ScoreRecord> m_Scores = [];
    private Task<IReadOnlyList<ScoreRecord>>? m_Load;

    /// <summary>The listed scores, best first; empty until loaded.</summary>
    public IReadOnlyList<ScoreRecord> Scores => m_Scores;

    public bool IsLoaded { get; private set; }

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
                AddRow(listRoot, i, m_Scores[i], firstRow - new Vector2(0, i * RowStep));
        }
        IsLoaded = true;
    }

    private static void AddRow(Transform parent, int index, ScoreRecord score, Vector2 position)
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
        var date = UIBuilder.Label(t, "date", score.ReportedAtUtc.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            new Vector2(160, 0), new Vector2(150, 32), 22f, depth: 1, color: UIPalette.Steel);
        date.Alignment = UITextAlignment.Right;
    }
}
