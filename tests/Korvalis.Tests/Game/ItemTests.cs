/*
 * Plays a one-row level in a headless host and checks what brick hits, breaks and caught items do
 * to the board, the balls, the bar and the event level's cash count. A test builds its own
 * GameWorld, calls Start to reach the play state, then hits bricks directly or hands items to the
 * GameManager, and reads the results from its lists and transforms. Tables and event flags have to
 * be set before Start, because Start selects the level and loads the scene from them. Effects are
 * mostly applied through Take, without waiting for an item to fall; one test lets real physics
 * steps do the catching.
 */
using System.Numerics;
using Korvalis.Game;
using Korvalis.Profile;

namespace Korvalis.Tests.Game;

/// <summary>Brick hits and breaks, drops, and what each caught item does to play.</summary>
public sealed class ItemTests
{
    /// <summary>
    /// Slot numbers in the row "123" match the brick IDs, so BrickList[0] is the three-hit brick,
    /// [1] the unbreakable one and [2] a brick whose item, 99, has no drop row. Drop values are
    /// read per type: a ball count for the ball items, a percentage of the bar's width for the bar
    /// items. Drop 7 is a split into zero balls, kept for the edge case.
    /// </summary>
    private static GameWorld World() => new GameWorld()
        .Brick(1, 3, item: 1)
        .Brick(2, 2, breakable: false)
        .Brick(3, 1, item: 99)
        .Drop(1, ItemType.AddBall, 3)
        .Drop(2, ItemType.SplitBall, 7)
        .Drop(3, ItemType.LongBar, 150)
        .Drop(4, ItemType.ShortBar, 50)
        .Drop(5, ItemType.Cash, 1)
        .Drop(6, ItemType.Missile, 1)
        .Drop(7, ItemType.SplitBall, 0)
        .Stage(1, ["123"]);

    [Fact]
    public void A_three_point_brick_shows_each_look_and_breaks_on_the_third_hit_dropping_its_item()
    {
        using var world = World();
        var game = world.Start(1);
        var brick = game.BrickList[0];
        var looks = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // The look is read before the hit, so the names follow the points left: 3, 2, 1.
            looks.Add(brick.GetActiveSprite().GameObject.Name);
            brick.Hit();
        }

        Assert.Equal(["3", "2", "1"], looks);
        Assert.DoesNotContain(brick, game.BrickList);
        var item = Assert.Single(game.ItemList);
        Assert.Equal((int)ItemType.AddBall, item.type);
        // The top row lies at y 4.3, and no frame has run since the break, so the item is still
        // where its brick was.
        Assert.Equal(4.3f, item.Transform.Position.Y, 3);
        // Each hit played the brick sound and left a flash that is not on the board.
        Assert.Equal(3, world.Host.Audio.Played.Count(p => p.Name == "pong"));
        world.Host.RunSeconds(0.3f);
        Assert.Equal(0, game.m_FxBricks.Transform.Children.Count(c => c.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_hit_flash_of_a_scaled_brick_grows_to_scale_two_and_fades_out()
    {
        using var world = new GameWorld().Brick(1, 2).Stage(1, ["1"], scale: 64);
        var game = world.Start(1);
        game.BrickList[0].Hit();
        var fx = game.m_FxBricks.Transform.Children.Single(c => c.GameObject.ActiveSelf);
        Assert.Equal(0.64f, fx.LocalScale.X, 3);

        // Scale is sampled before each frame, and the loop ends once the flash is switched off.
        // The frame that ends it may also be the one that reaches 2, hence the last reading of
        // LocalScale in the assertion below.
        float largest = 0f;
        while (fx.GameObject.ActiveSelf)
        {
            largest = MathF.Max(largest, fx.LocalScale.X);
            world.Host.RunFrame();
        }

        Assert.Equal(2f, MathF.Max(largest, fx.LocalScale.X), 3);
    }

    [Fact]
    public void An_unbreakable_brick_shows_look_zero_and_ignores_hits_and_a_missing_drop_is_logged()
    {
        using var world = World();
        var game = world.Start(1);
        var steel = game.BrickList[1];
        Assert.Equal("0", steel.GetActiveSprite().GameObject.Name);
        int played = world.Host.Audio.Played.Count;
        steel.Hit();
        // The table gives this brick 2 points, yet it reports 0. Loops that hit until no points
        // are left must therefore pick out breakable bricks first, as GameWorld.ClearLevel does.
        Assert.Equal(0, steel.GetHp());
        Assert.Equal(played, world.Host.Audio.Played.Count);

        using var log = Korvalis.Engine.Logging.Log.Capture();
        game.BrickList[2].Hit();
        Assert.Contains(log.Entries, e => e.Message == "No has item: 99");
        Assert.Empty(game.ItemList);
    }

    [Fact]
    public void Add_ball_with_three_fans_three_balls_out_from_above_the_bar()
    {
        using var world = World();
        var game = world.Start(1);
        world.Launch();
        game.Player.MoveX(0.5f);

        Take(game, 1);

        var added = game.BallList.Skip(1).ToList();
        Assert.Equal(3, added.Count);
        float y = game.Player.Transform.Position.Y + 0.2f;
        // The balls start 0.3 apart around the bar's centre at x 0.5. The outer two leave as
        // mirror images and the middle one is steeper. Skip(1) above leaves out the launched ball.
        Assert.Equal([0.2f, 0.5f, 0.8f], added.Select(b => MathF.Round(b.Transform.Position.X, 3)));
        Assert.All(added, b => Assert.Equal(y, b.Transform.Position.Y, 3));
        var dirs = added.Select(b => b.GetDirection()).ToList();
        Assert.Equal(-dirs[0].X, dirs[2].X, 4);
        Assert.True(Math.Abs(dirs[1].X) < Math.Abs(dirs[0].X));
        Assert.All(added, b => Assert.Equal(game.BallSpeed, b.Velocity.Length(), 3));
    }

    [Fact]
    public void Split_ball_with_seven_replaces_each_ball_by_seven_at_steps_of_51_degrees()
    {
        using var world = World();
        var game = world.Start(1);
        world.Launch();
        var old = game.BallList.Single();
        var at = old.Transform.Position;

        Take(game, 2);

        Assert.Equal(7, game.BallList.Count);
        Assert.DoesNotContain(old, game.BallList);
        // 360 / 7 is cut to a whole 51 degrees, so the directions are 0, 51, 102, 153, 204, 255
        // and 306. Atan2 reports those past 180 as negative: 204 becomes -156, 306 becomes -54.
        // The last gap back to 0 is therefore 54, not 51.
        var angles = game.BallList.Select(b => MathF.Round(MathF.Atan2(b.Velocity.Y, b.Velocity.X) * 180f / MathF.PI)).ToList();
        Assert.Equal([0f, 51f, 102f, 153f, -156f, -105f, -54f], angles);
        var first = game.BallList[0];
        // A new ball is set one ball width from the old one along its own direction; the first
        // points at 0 degrees, so only x shifts.
        Assert.Equal(at.X + first.bounds.Size.X, first.Transform.Position.X, 3);

        // A split into no balls leaves the balls in play.
        Take(game, 7);
        Assert.Equal(7, game.BallList.Count);
    }

    [Fact]
    public void A_long_bar_over_a_short_bar_sets_its_own_width_and_restarts_the_ten_seconds()
    {
        using var world = World();
        var game = world.Start(1);
        world.Launch();
        Park(game.BallList.Single());

        Take(game, 4);
        Assert.Equal(0.5f, game.Player.Transform.LocalScale.X, 4);
        world.Host.RunSeconds(4f);
        Take(game, 3);
        // The long bar's 150 percent replaces the short bar's 50 percent; multiplied together they
        // would give 0.75.
        Assert.Equal(1.5f, game.Player.Transform.LocalScale.X, 4);
        Assert.Equal(10f, game.ScaleTime, 4);

        // Without a restart the effect would end 6 s after the second item. The checks at 9.5 s
        // and 10.1 s bracket the full ten seconds.
        world.Host.RunSeconds(9.5f);
        Assert.Equal(1.5f, game.Player.Transform.LocalScale.X, 4);
        world.Host.RunSeconds(0.6f);
        Assert.Equal(1f, game.Player.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Cash_counts_only_in_play_in_the_event_level_and_items_without_an_effect_are_just_removed()
    {
        // World already holds a normal level 1. The event level may share that ID because it goes
        // into its own table, and its rows are numbered from 150 instead of 100.
        using var world = World().Stage(1, ["1"], isEvent: true);
        AppManager.Instance!.SelectLevelType = Korvalis.Core.LevelType.Event;
        var game = world.Start(1);

        // The ball is still on the bar here, so play has not begun and the cash is not counted.
        Take(game, 5);
        Assert.Equal(0, game.UI.CollectedCash);

        world.Launch();
        Take(game, 5);
        // A missile has no effect: the cash stays at 1 and the ball count at one.
        Take(game, 6);
        Assert.Equal(1, game.UI.CollectedCash);
        Assert.Equal("1", game.UI.Transform.Find("event_mode/cash/count")!.GameObject.GetComponent<Korvalis.Engine.UI.UILabel>()!.Text);
        Assert.Single(game.BallList);
    }

    [Fact]
    public void The_bar_catches_the_first_touching_item_per_step_and_items_below_the_field_are_removed()
    {
        using var world = World();
        var game = world.Start(1);
        world.Launch();
        var bar = game.Player.Transform.Position;
        game.AddItem(3, bar);
        game.AddItem(4, bar);

        // A 60 Hz frame holds at most one 0.02 s step: wait for the first step that catches.
        Assert.True(world.Host.RunUntil(() => game.ItemList.Count < 2, 3));
        Assert.Single(game.ItemList);
        // The item added first wins, so the bar is long after the first catch and short after the
        // second.
        Assert.Equal(1.5f, game.Player.Transform.LocalScale.X, 4);
        Assert.True(world.Host.RunUntil(() => game.ItemList.Count == 0, 3));
        Assert.Empty(game.ItemList);
        Assert.Equal(0.5f, game.Player.Transform.LocalScale.X, 4);

        // This item starts low and off to the side, away from the bar. Had it been caught, it
        // would have added three balls, so the single ball below shows that it was removed without
        // effect.
        game.AddItem(1, new Vector3(2.8f, -6.5f, 0f));
        world.Host.RunSeconds(0.6f);
        Assert.Empty(game.ItemList);
        Assert.Single(game.BallList);
    }

    [Fact]
    public void In_the_event_level_with_no_cash_set_no_brick_releases_anything()
    {
        using var world = World().Stage(1, ["1"], isEvent: true);
        AppManager.Instance!.SelectLevelType = Korvalis.Core.LevelType.Event;
        AppManager.Instance.EventNoCash = true;
        var game = world.Start(1);

        // Drop 5 exists in the table, so the empty list comes from EventNoCash and not from a
        // missing row.
        game.AddItem(5, Vector3.Zero);

        Assert.Empty(game.ItemList);
    }

    /// <summary>Holds a launched ball still in mid-field so that play goes on without it being lost.</summary>
    private static void Park(Ball ball)
    {
        ball.StopMoving();
        ball.Transform.Position = new Vector3(0f, 0f, 0f);
    }

    /// <summary>
    /// Applies a drop's effect at once, with no frame in between. TakeItem gives the effect and
    /// RemoveItem clears the item from the list, so both are called. The ID needs a drop row: for
    /// an unknown one AddItem adds nothing, and the last entry would be missing or belong to
    /// another item.
    /// </summary>
    private static void Take(GameManager game, int dropId)
    {
        game.AddItem(dropId, new Vector3(0f, 3f, 0f));
        var item = game.ItemList[^1];
        game.TakeItem(item);
        game.RemoveItem(item);
    }
}
