using System.Globalization;
using System.Numerics;
using Korvalis.Engine.UI;
using Korvalis.Levels;
using Korvalis.Services;

namespace Korvalis.Game;

/// <summary>
/// The pause and failure screens' buttons, named by what they do in the run being played: the
/// way home says where it leads (the editor after a test play), CONTINUE keeps the run going
/// on the bricks left, and RESTART, where a restart is allowed, plays the level again from its
/// start.
/// </summary>
public sealed partial class GameUI
{
    public const string HomeText = "HOME";
    public const string EditorText = "EDITOR";
    public const string MyLevelsText = "MY LEVELS";
    public const string ContinueText = "CONTINUE";

    /// <summary>
    /// Whether the run may be started again from the pause or failure screen: not on the event
    /// level, whose run is a survival that its result screen offers again, and not while a
    /// replay is watched.
    /// </summary>
    public bool CanRestart => !m_IsEventMode && !GameManager.PlayingBack;

    /// <summary>Where the screens' way home leads, in the words of their button.</summary>
    public string HomeLabel => !m_IsCustomMode ? HomeText : CustomPlay.Editor is not null ? EditorText : MyLevelsText;

    /// <summary>Plays the level again from its start, as a new run; the run left is not paid.</summary>
    public void OnClickRestart()
    {
        if (!CanRestart)
            return;
        SoundManager.Instance?.PlayBtnPositive();
        failedUI.SetActive(false);
        Replay();
    }

    /// <summary>Names the screens' buttons for the mode the HUD plays in.</summary>
    private void LabelScreens()
    {
        ScreenLabel(pauseUI, "home/text").Text = HomeLabel;
        ScreenLabel(failedUI, "home/text").Text = HomeLabel;
        ScreenLabel(resultUI, "buttons/event/home/text").Text = HomeLabel;
        Child(pauseUI, "restart").SetActive(CanRestart);
        Child(failedUI, "restart").SetActive(CanRestart);
        // Without a restart the pause screen's two buttons close up round the middle.
        if (!CanRestart)
        {
            Child(pauseUI, "resume").Transform.LocalPosition = new Vector3(0f, 30f, 0f);
            Child(pauseUI, "home").Transform.LocalPosition = new Vector3(0f, -95f, 0f);
        }
    }

    /// <summary>The clear's time and the time each star asked for, on the result of a normal level.</summary>
    private void ShowClearTimes()
    {
        ScreenLabel(resultUI, "deco/reward/normal/time").Text = "TIME " + FormatTime(m_PlayTime);
        var stars = GameManager.Instance?.StarPoints;
        if (stars is null)
            return;
        int three = stars[2], two = stars[2] + stars[1];
        ScreenLabel(resultUI, "deco/reward/normal/star_times").Text =
            "3 stars within " + three.ToString(CultureInfo.InvariantCulture) + " s  ·  2 within " + two.ToString(CultureInfo.InvariantCulture) + " s";
    }

    private static UILabel ScreenLabel(Engine.Objects.GameObject screen, string path) => Child(screen, path).GetComponent<UILabel>()!;
}
