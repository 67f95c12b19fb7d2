/*
 * Checks how the cash and gold labels count from the old amount to the new one. A test changes the
 * amount in the app, starts UpdateCashAndGold as a coroutine and then steps frames, reading the
 * label as it goes. Count turns these frames into the list of distinct values shown, from which
 * the number, size and direction of the steps follow.
 */
using System.Globalization;
using System.Numerics;
using Korvalis.Engine.UI;
using Korvalis.UI.Menu;

namespace Korvalis.Tests.UI.Menu;

/// <summary>The currency labels: their counting animation and the video that pays Gems.</summary>
public sealed class MenuCurrencyTests
{
    /// <summary>Runs frames until the label stops changing, collecting each value it shows.</summary>
    private static List<int> Count(MenuWorld world, UILabel label, float seconds)
    {
        // The list starts with the value after the first frame and grows only on a change, so it
        // holds one entry more than there were steps. The time given must outlast the count, as
        // nothing here detects its end.
        var shown = new List<int>();
        for (int frame = 0; frame < seconds * 60f; frame++)
        {
            world.Host.RunFrame();
            int value = int.Parse(label.Text, CultureInfo.InvariantCulture);
            if (shown.Count == 0 || shown[^1] != value)
                shown.Add(value);
        }
        return shown;
    }

    /// <summary>
    /// The step is the difference divided by 40 without remainder, but at least 1 in size: 100
    /// gives 2, 7 gives 1. From 10 to 1000 it is 990 / 40 = 24, so 41 steps cover 984 and a 42nd
    /// adds the last 6.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 50, 2)]
    [InlineData(0, 7, 7, 1)]
    [InlineData(0, 41, 41, 1)]
    [InlineData(500, 400, 50, -2)]
    [InlineData(10, 1000, 42, 24)]
    public void A_label_counts_in_steps_of_the_difference_over_40_with_the_last_step_clamped(int from, int to, int steps, int step)
    {
        using var world = new MenuWorld(cash: from);
        var menu = world.Open();
        world.App.AddCash(to - from);

        menu.StartCoroutine(menu.UpdateCashAndGold());
        var shown = Count(world, menu.cashLabel, 6f);

        Assert.Equal(from, shown[0]);
        Assert.Equal(to, shown[^1]);
        Assert.Equal(steps, shown.Count - 1);
        // The last pair is left out because the final step may be shorter.
        Assert.All(shown.Zip(shown.Skip(1)).SkipLast(1), p => Assert.Equal(step, p.Second - p.First));
        Assert.Equal(Vector3.One, menu.cashObj.Transform.LocalScale);
        Assert.Equal("0", menu.goldLabel.Text);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(-90)]
    public void A_refresh_during_a_count_replaces_it_and_the_label_ends_on_the_latest_amount(int later)
    {
        using var world = new MenuWorld(cash: 0);
        var menu = world.Open();
        world.App.AddCash(100);
        menu.StartCoroutine(menu.UpdateCashAndGold());
        world.Host.RunSeconds(10 * MenuScene.CountTick);
        // The count of 2 per tick should be near 20 now. It must be past 10, or the -90 case,
        // which ends on 10, would not have to count down.
        Assert.InRange(int.Parse(menu.cashLabel.Text, CultureInfo.InvariantCulture), 12, 30);

        if (later > 0)
            world.App.AddCash(later);
        else
            world.App.UseCash(-later);
        menu.StartCoroutine(menu.UpdateCashAndGold());
        var shown = Count(world, menu.cashLabel, 6f);

        Assert.Equal(100 + later, shown[^1]);
        Assert.Equal(100 + later, world.App.Cash);
        // Two counts running at once would pull the label to different targets and show as steps
        // of mixed sign.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => Math.Sign(p.Second - p.First) == Math.Sign(shown[^1] - shown[0])), "one count, in one direction: " + string.Join(",", shown));
        Assert.Equal(Vector3.One, menu.cashObj.Transform.LocalScale);
    }

    [Fact]
    public void Each_step_takes_a_tick_and_pulses_the_icon()
    {
        using var world = new MenuWorld(gold: 0);
        var menu = world.Open();
        world.App.AddGold(3);

        menu.StartCoroutine(menu.UpdateCashAndGold());
        // One extra frame makes sure the first tick has passed. A difference of 3 gives steps of
        // 1.
        world.Host.RunSeconds(MenuScene.CountTick + (1f / 60f));
        Assert.Equal("1", menu.goldLabel.Text);
        world.Host.RunFrame();
        Assert.True(menu.goldObj.Transform.LocalScale.X > 1f);
        world.Host.RunSeconds(2 * MenuScene.CountTick);
        Assert.Equal("3", menu.goldLabel.Text);
        world.Host.RunSeconds(0.2f);
        Assert.Equal(Vector3.One, menu.goldObj.Transform.LocalScale);
    }

    [Fact]
    public void The_video_for_gems_pays_the_reward_counts_the_label_up_and_then_says_so()
    {
        using var world = new MenuWorld(cash: 5);
        var menu = world.Open();
        // Read before the video, so the payment is compared with the reward promised at that time.
        int reward = world.App.GetRewardAdsCash();
        Assert.True(reward > 0);

        world.Tap("main_menu/buttons/ads");
        Assert.True(world.Host.RunUntil(() => Korvalis.UI.UIPopupBase.PopupCount > 0, 600));
        world.Host.RunSeconds(3f);

        Assert.Equal(5 + reward, world.App.Cash);
        Assert.Equal((5 + reward).ToString(CultureInfo.InvariantCulture), menu.cashLabel.Text);
        MenuWorld.AssertNotice("REWARD", reward.ToString(CultureInfo.InvariantCulture) + "Gems.");
        Assert.Contains(world.Host.Audio.Played, p => p.Name == "reward");
        Assert.Equal(["click_reward_ads"], world.Events());
    }
}
