/*
 * Checks that each way of scrolling can bring the last row of the achievements popup into view.
 * Open signs in through a stored preference, opens the popup from the main menu and waits for its
 * entries. The test then repeats one input until LastRowShown holds or 60 attempts are used up.
 */
using Korvalis.Engine.Controls;
using Korvalis.Engine.Storage;
using Korvalis.Engine.UI;
using Korvalis.Profile;
using Korvalis.Tests.UI.Menu;
using Korvalis.UI;
using Korvalis.UI.Social;

namespace Korvalis.Tests.UI.Social;

/// <summary>The achievements list scrolls to its last row by the wheel (on a row or between two), by keys and by a drag.</summary>
public sealed class AchievementsListTests
{
    private static UIPopupAchievements Open(MenuWorld world)
    {
        // Set before the menu opens, so that the menu starts with the player marked as logged in.
        PlayerPrefs.SetInt(AppManager.PrefGpgsLogin, 1);
        world.Open();
        world.Tap("main_menu/buttons/achievement");
        var popup = Assert.IsType<UIPopupAchievements>(UIPopupBase.CurrentPopup());
        // The games service answers on a worker thread: give it real time, not only frames.
        Assert.True(world.Host.RunUntil(() =>
        {
            Thread.Sleep(1);
            return popup.IsLoaded;
        }, 5000));
        world.Host.RunSeconds(1f);
        return popup;
    }

    /// <summary>
    /// World y grows upward, so the row must end above the clip's lower edge and below its upper
    /// one. Half a unit of rounding is allowed at the bottom only.
    /// </summary>
    private static bool LastRowShown(UIPopupAchievements popup)
    {
        var clip = popup.scrollView!.Panel.WorldClipRect;
        var last = popup.listRoot!.GetChild(popup.listRoot.ChildCount - 1).GameObject.GetComponent<UIWidget>()!.WorldRect;
        return last.YMin >= clip.YMin - 0.5f && last.YMax <= clip.YMax;
    }

    public enum Way
    {
        WheelBetweenRows,
        WheelOnRow,
        Keys,
        Drag,
    }

    [Theory]
    [InlineData(Way.WheelBetweenRows)]
    [InlineData(Way.WheelOnRow)]
    [InlineData(Way.Keys)]
    [InlineData(Way.Drag)]
    public void The_last_achievement_can_be_brought_into_view(Way way)
    {
        using var world = new MenuWorld();
        var popup = Open(world);
        var clip = popup.scrollView!.Panel.WorldClipRect;
        // Rows are RowStep apart from the clip's top; the gap between the first two lies RowHeight + 8 below it.
        var gap = new System.Numerics.Vector2(0f, clip.YMax - 8f - UIPopupAchievements.RowHeight - ((UIPopupAchievements.RowStep - UIPopupAchievements.RowHeight) / 2f));
        // The middle of the first row. With a RowHeight of 100 and a RowStep of 110, this lies 58
        // below the clip's top and the gap point 113 below.
        var onRow = new System.Numerics.Vector2(0f, clip.YMax - 8f - (UIPopupAchievements.RowHeight / 2f));
        Assert.Equal("5 Purchases", popup.Entries[^2].Info.Name);
        // If the last row were visible from the start, the loop would not run and the test would
        // prove nothing.
        Assert.False(LastRowShown(popup));

        for (int i = 0; i < 60 && !LastRowShown(popup); i++)
        {
            switch (way)
            {
                case Way.WheelBetweenRows or Way.WheelOnRow:
                    // The pointer is placed before the wheel turns, because what lies under it is
                    // what the two wheel cases vary.
                    world.Host.PointerMoveDesign(way == Way.WheelOnRow ? onRow : gap);
                    world.Host.Input.ScrollWheel = -1f;
                    world.Host.RunFrames(3);
                    break;
                case Way.Keys:
                    world.Host.PressKey(KeyCode.Down);
                    world.Host.RunFrame();
                    break;
                case Way.Drag:
                    // Dragging upward pulls the content up and so reveals lower rows; the second
                    // afterwards lets the list come to rest.
                    world.Host.DragDesign(gap, gap + new System.Numerics.Vector2(0f, 400f));
                    world.Host.RunSeconds(1f);
                    break;
            }
        }
        Assert.True(LastRowShown(popup), "the last achievement lies inside the list's clip");
    }
}
