using System.Globalization;
using Korvalis.Core;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Profile;
using Korvalis.Replays;

namespace Korvalis.UI.Menu;

/// <summary>
/// One tile of level selection: the level's number and its stars when it is open, its number
/// and a lock when it is not, a button to watch the best run of a level that has one kept, and a frame around the current level, the one to play. A recycled
/// tile can change look, so each look sets every child it uses.
/// </summary>
public sealed class UILevelItem : Behaviour
{
    public const string SpriteOn = "img_bg_level_on";
    public const string SpriteOff = "img_bg_level_off";

    private int m_Level;

    /// <summary>Shows level <paramref name="level"/> + 1 (<paramref name="level"/> is the 0-based data index).</summary>
    public void SetLevel(int level)
    {
        m_Level = level + 1;
        var num = Child("num");
        num.SetActive(true);
        num.GetComponent<UILabel>()!.Text = m_Level.ToString(CultureInfo.InvariantCulture);
        var app = AppManager.Instance!;
        var stars = Child("stars");
        var locked = Child("icons/lock");
        Child("current").SetActive(m_Level == app.CurrentLevel);
        Child("watch").SetActive(m_Level <= app.CurrentLevel && File.Exists(ReplayStore.BestPath(LevelType.Normal, m_Level)));
        if (m_Level > app.CurrentLevel)
        {
            stars.SetActive(false);
            locked.SetActive(true);
            SetSprite(SpriteOff);
            return;
        }
        stars.SetActive(true);
        locked.SetActive(false);
        SetSprite(SpriteOn);
        int n = app.GetStarCount(m_Level);
        for (int i = 1; i <= 3; i++)
            Child(string.Format(CultureInfo.InvariantCulture, "stars/{0}", i)).SetActive(i <= n);
    }

    public int GetLevel() => m_Level;

    private void SetSprite(string name)
    {
        if (GetComponent<UISprite>() is { } sprite)
            sprite.SpriteName = name;
        if (GetComponent<UIButton>() is { } button)
            button.NormalSprite = name;
    }

    private GameObject Child(string path) =>
        Transform.Find(path)?.GameObject ?? throw new InvalidOperationException("The level tile has no child " + path + ".");
}
