using System.Globalization;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.UI;
using Korvalis.Levels;
using Korvalis.Platform.Cloud;
using Korvalis.Profile;
using Korvalis.Replays;
using Korvalis.Services;

namespace Korvalis.UI.Menu;

/// <summary>
/// The level selection panel: the normal levels as a recycling grid of numbered tiles, four
/// to a row. Levels up to the current one are open and show their stars; later ones show a
/// lock. Tapping an open tile plays its level, sometimes after an interstitial. The grid is
/// built on the panel's first activation; later visits only scroll it.
/// </summary>
public sealed class UILevel : Behaviour
{
    public const string LevelItemPath = "Prefabs/level_item";

    /// <summary>Tiles to a row, which the scroll to the current level assumes.</summary>
    public const int Columns = 4;

    public UIGridReuse contents = null!;
    public UIDragScrollView? dragScroll;
    public GameObject? levelItem;
    public GameObject touchBlock = null!;
    public SceneMask sceneMask = null!;

    private int m_SelectLevel;

    /// <summary>Whether the grid has been built.</summary>
    public bool InitDone { get; set; }

    protected override void Start()
    {
        InitDone = false;
        levelItem = ResourceHelper.LoadPrefab(LevelItemPath);
        InitUI();
    }

    /// <summary>Builds the grid: as many tiles as there are stages and no more than the open level.</summary>
    public void InitUI()
    {
        contents.InitGrid(ListCount(), OnMakeReuseCell);
        InitDone = true;
    }

    /// <summary>
    /// Scrolls the grid so the current level's row sits whole in the middle of the list (as near
    /// as the ends of the list allow), where the player looks for the level to play.
    /// </summary>
    public void InitPosition() => contents.progress = contents.ProgressToCenter(AppManager.Instance!.CurrentLevel - 1);

    /// <summary>Makes a tile for data index <paramref name="index"/>, or refills <paramref name="reuseCell"/> for it.</summary>
    public GameObject? OnMakeReuseCell(GameObject? reuseCell, int index)
    {
        var tile = reuseCell;
        if (tile is null)
        {
            if (levelItem is null)
                return null;
            tile = GameObject.Instantiate(levelItem);
            tile.Name = levelItem.Name;
            var made = tile;
            tile.GetComponent<UIButton>()!.onClick = () => OnClickLevelItem(made);
            tile.Transform.Find("watch")!.GameObject.GetComponent<UIButton>()!.onClick = () => OnClickWatch(made);
        }
        tile.GetComponent<UILevelItem>()!.SetLevel(index);
        return tile;
    }

    /// <summary>Plays the tapped level when it is open; replays and newly reached levels 6, 11, 16, … show an interstitial first unless ads are removed.</summary>
    public void OnClickLevelItem(GameObject item)
    {
        ArgumentNullException.ThrowIfNull(item);
        CloudApp.DefaultInstance.Analytics.LogEvent("game_play");
        SoundManager.Instance?.PlayBtnPositive();
        int level = item.GetComponent<UILevelItem>()!.GetLevel();
        m_SelectLevel = level;
        var app = AppManager.Instance!;
        int current = app.CurrentLevel;
        if (level > current)
            return;
        if (!app.IsRemoveAds())
        {
            if (level == current && level != 1 && level % 5 == 1)
            {
                touchBlock.SetActive(true);
                AdsManager.Instance!.InterstitialShow(PlayGame);
                return;
            }
            if (level < current)
            {
                AdsManager.Instance!.InterstitialShow(PlayGame);
                return;
            }
        }
        PlayGame();
    }

    /// <summary>
    /// Plays the tile's best run back in the Game scene; it pays nothing and leads back to the
    /// menu at its end. A best run that would not play back on this build (another simulation
    /// version, other rows, a damaged file) is refused here with a notice that says why: the list
    /// stays, and the run's file is kept.
    /// </summary>
    public void OnClickWatch(GameObject item)
    {
        ArgumentNullException.ThrowIfNull(item);
        int level = item.GetComponent<UILevelItem>()!.GetLevel();
        var data = DataManager.Instance!;
        if (KeptBest.Open(level, data, out string? problem) is not { } best || !ReplayPlayback.Watch(best))
        {
            problem ??= ReplayPlayback.Problem;
            ReplayPlayback.Stop();
            SoundManager.Instance?.PlayBtnNegative();
            UIPopupBase.SimpleNotice(BestNotWatchable(level, problem ?? "The replay cannot be played.", KeptBest.LevelProblem(level, data) is null), "NOTICE");
            return;
        }
        SoundManager.Instance?.PlayBtnPositive();
        m_SelectLevel = level;
        PlayGame();
    }

    /// <summary>What the list says of level <paramref name="level"/>'s best run that cannot be watched, with <paramref name="reason"/> (a sentence); the level is said to be still playable when it is.</summary>
    public static string BestNotWatchable(int level, string reason, bool levelPlayable) =>
        CustomLevelCheck.AfterColon("The best run of level " + level.ToString(CultureInfo.InvariantCulture) + " cannot be watched here: ", reason)
        + (levelPlayable ? " The level itself can still be played." : "");

    /// <summary>Loads the Game scene on the selected level behind the mask.</summary>
    public void PlayGame()
    {
        var app = AppManager.Instance!;
        app.SelectLevel(m_SelectLevel);
        touchBlock.SetActive(true);
        sceneMask.GameObject.SetActive(true);
        sceneMask.Close(0f, () =>
        {
            app.SelectLevelType = LevelType.Normal;
            SceneManager.LoadScene(MenuScene.GameSceneName);
        });
    }

    private static int ListCount() => Math.Min(DataManager.Instance!.GetStageCount(), AppManager.Instance!.GetOpenLevel());
}
