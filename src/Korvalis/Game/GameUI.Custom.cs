using Korvalis.Core;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.UI;
using Korvalis.Levels;
using Korvalis.Profile;
using Korvalis.UI.Editor;

namespace Korvalis.Game;

/// <summary>
/// The HUD on a level of the player's own: its name for a title, the running time in place
/// of the star bar, free retries, and a result that pays nothing into the profile (no gold,
/// no stars, no level progress) but keeps the saved level's best time.
/// </summary>
public sealed partial class GameUI
{
    /// <summary>The title of a level of the player's that has no name.</summary>
    public const string UnnamedLevel = "MY LEVEL";

    private bool m_IsCustomMode;

    public bool IsCustomMode => m_IsCustomMode;

    /// <summary>The best time shown on the last result of a level of the player's, or null before a clear.</summary>
    public float? BestSeconds { get; private set; }

    /// <summary>The gold the next retry costs: nothing on a level of the player's.</summary>
    public int RetryCost => m_IsCustomMode ? 0 : AppManager.Instance!.GetRetryGold(m_RetryCount);

    private static bool PlaysCustom =>
        AppManager.Instance?.SelectLevelType == LevelType.Custom || GameManager.Instance?.levelType == LevelType.Custom;

    private static string CustomTitle => CustomPlay.Level is { Name.Length: > 0 } level ? level.Name : UnnamedLevel;

    public void CustomMode()
    {
        m_IsCustomMode = true;
        Transform.Find("point")!.GameObject.SetActive(false);
        Transform.Find("event_mode")!.GameObject.SetActive(true);
        Transform.Find("event_mode/cash")!.GameObject.SetActive(false);
        labelLevel.Text = CustomTitle;
    }

    /// <summary>The clear of a level of the player's pays nothing; a saved level keeps a better time.</summary>
    private void KeepCustomResult()
    {
        float best = m_PlayTime;
        if (CustomPlay.MyLevelId is { } id)
        {
            MyLevels.RecordClear(id, m_PlayTime);
            best = MyLevels.Open(id)?.BestSeconds ?? m_PlayTime;
        }
        BestSeconds = best;
        PlayRecord.LevelCleared(0, 0, m_PlayTime);
    }

    /// <summary>The result of a level of the player's: its time and its best time.</summary>
    private void ShowCustomResult()
    {
        ShowResult(eventLevel: true);
        Child(resultUI, "title").GetComponent<UILabel>()!.Text = ClearTitle;
        Child(resultUI, "deco/reward/event/time").GetComponent<UILabel>()!.Text = FormatTime(m_PlayTime);
        Child(resultUI, "deco/reward/event/icon").SetActive(false);
        Child(resultUI, "deco/reward/event/count").GetComponent<UILabel>()!.Text = "BEST " + FormatTime(BestSeconds ?? m_PlayTime);
    }

    /// <summary>Back to the editor after a test play, else to the menu's WORLD list after a world level, or its list of My levels.</summary>
    private static void LeaveCustom()
    {
        if (CustomPlay.Editor is not null)
        {
            SceneManager.LoadScene(LevelEditor.SceneName);
            return;
        }
        if (CustomPlay.WorldLevelId is not null)
            CustomPlay.ShowWorld = true;
        else
            CustomPlay.ShowMyLevels = true;
        SceneManager.LoadScene(MenuScene);
    }
}
