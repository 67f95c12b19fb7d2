using System.Globalization;
using System.Numerics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Platform.GamesService;
using Korvalis.Services;
using Korvalis.UI;

namespace Korvalis.UI.Social;

/// <summary>
/// The achievements screen: every achievement of the game with its name, what earns it and
/// whether the local player has unlocked it, in a list that scrolls, under a count of the
/// unlocked ones. The unlocked achievements are read from the games service when the popup
/// starts; the list is built once the answer is in.
/// </summary>
public sealed class UIPopupAchievements : UIPopupBase
{
    public const string PopupName = "ui_popup_achievements";
    /// <summary>
    /// Centre-to-centre distance of rows; it exceeds RowHeight by 8, which is the gap between
    /// cards.
    /// </summary>
    public const float RowStep = 104f;
    public const float RowWidth = 500f;
    public const float RowHeight = 96f;

    public UIScrollView? scrollView;
    public Transform? listRoot;
    public UILabel? summaryLabel;
    public UIProgressBar? summaryBar;

    private readonly List<(AchievementInfo Info, bool Unlocked)> m_Entries = [];
    private Task<IReadOnlyList<AchievementRecord>>? m_Load;

    /// <summary>The listed achievements in order, with whether each is unlocked; empty until loaded.</summary>
    public IReadOnlyList<(AchievementInfo Info, bool Unlocked)> Entries => m_Entries;

    /// <summary>
    /// Turns true only at the end of Fill, so it stays false after a failed read.
    /// </summary>
    public bool IsLoaded { get; private set; }

    protected override void OnStart()
    {
        if (summaryLabel is not null)
            summaryLabel.Text = "Loading...";
        m_Load = GamesServices.Current.LoadAchievementsAsync();
    }

    protected override void Update()
    {
        base.Update();
        // The set drops duplicate ids and compares them ordinally, so an id must match exactly,
        // including case.
        if (ServiceRead.TryTake(ref m_Load, "achievements", summaryLabel, out var records))
            Fill(records.Select(static r => r.AchievementId).ToHashSet(StringComparer.Ordinal));
    }

    private void Fill(HashSet<string> unlocked)
    {
        m_Entries.Clear();
        // Order and total come from the game's list; a returned id that is not in it is ignored
        // and not counted.
        foreach (var info in Achievements.All())
            m_Entries.Add((info, unlocked.Contains(info.Id)));
        if (listRoot is not null && scrollView is not null)
        {
            // Row centres step down from the clip's top edge: with top at 300, row 0 sits at 300 -
            // 8 - 48 = 244 and row 1 at 140.
            float top = scrollView.Panel.LocalClipRect.YMax;
            for (int i = 0; i < m_Entries.Count; i++)
                AddRow(listRoot, i, m_Entries[i].Info, m_Entries[i].Unlocked, new Vector2(0, top - 8f - (RowHeight / 2f) - (i * RowStep)));
            scrollView.ResetPosition();
        }
        int count = m_Entries.Count(static e => e.Unlocked);
        if (summaryLabel is not null)
            summaryLabel.Text = count.ToString(CultureInfo.InvariantCulture) + " of " + m_Entries.Count.ToString(CultureInfo.InvariantCulture) + " unlocked";
        // The cast avoids integer division, so 3 of 12 gives 0.25 instead of 0; an empty list
        // gives 0 rather than NaN.
        if (summaryBar is not null)
            summaryBar.Value = m_Entries.Count == 0 ? 0f : count / (float)m_Entries.Count;
        IsLoaded = true;
    }

    private static void AddRow(Transform parent, int index, AchievementInfo info, bool unlocked, Vector2 position)
    {
        var colour = unlocked ? UIPalette.Cream : UIPalette.Mist;
        var card = UIBuilder.Sprite(parent, "row_" + index.ToString(CultureInfo.InvariantCulture), "img_card", position, new Vector2(RowWidth, RowHeight), depth: 0, color: colour);
        card.RaycastTarget = true;
        card.GameObject.AddComponent<UIDragScrollView>();
        // A row takes the focus, so keys and pads walk the list and it scrolls to the row; it does nothing when pressed.
        var focus = card.GameObject.AddComponent<UIButton>();
        focus.hover = colour;
        focus.pressed = colour;
        var t = card.Transform;
        UIBuilder.Sprite(t, "badge", unlocked ? "img_btn_round_orange" : "img_btn_round_grey", new Vector2(-196, 0), new Vector2(72, 72), depth: 1);
        UIBuilder.Sprite(t, "icon", info.Icon, new Vector2(-196, 2), new Vector2(40, 40), depth: 2);
        var name = UIBuilder.Label(t, "name", info.Name, new Vector2(16, 16), new Vector2(320, 38), 30f, depth: 1, color: unlocked ? UIPalette.Ink : UIPalette.Dusk);
        name.Font = UIPalette.TitleFont;
        name.Alignment = UITextAlignment.Left;
        var text = UIBuilder.Label(t, "text", info.Description, new Vector2(16, -20), new Vector2(320, 30), 21f, depth: 1, color: unlocked ? UIPalette.Dusk : UIPalette.Steel);
        text.Alignment = UITextAlignment.Left;
        UIBuilder.Sprite(t, "state", unlocked ? "img_icon_check" : "img_icon_lock", new Vector2(206, 0), new Vector2(44, 44), depth: 1);
    }
}
