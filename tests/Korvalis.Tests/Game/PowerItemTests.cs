/*
 * Hands items to the bar on small boards and checks what each power changes, how long it lasts and
 * how it ends. A test adds a Stage to World, starts it and in most cases calls LaunchAndHold,
 * which gets play under way but parks the ball out of the way. Take then applies an item at once,
 * Throw aims a ball, and the host's frames let physics and timers run. Waits are set just past an
 * item's value or its fixed time, so those numbers have to change together.
 */
using System.Numerics;
using Korvalis.Game;
using Korvalis.Game.Feel;

namespace Korvalis.Tests.Game;

/// <summary>What each of the newer items does once the bar has caught it, each on a small board.</summary>
public sealed class PowerItemTests
{
    /// <summary>Brick 5 takes five hits and keeps a level going; 1 breaks at once; 3 takes three; 9 is steel.</summary>
    private static GameWorld World() => new GameWorld()
        .Brick(1, 1).Brick(3, 3).Brick(5, 5).Brick(9, 0, breakable: false)
        .Drop(11, ItemType.Catch, 10)
        .Drop(12, ItemType.Laser, 1)
        .Drop(13, ItemType.SlowBall, 60)
        .Drop(14, ItemType.FireBall, 5)
        .Drop(15, ItemType.SafetyWall, 1)
        .Drop(16, ItemType.ReverseBar, 1)
        .Drop(17, ItemType.AddBall, 1);

    /// <summary>
    /// Skips the fall: the item is added, taken and removed with no frame in between. Reading the
    /// last list entry relies on AddItem putting the new item at the end.
    /// </summary>
    private static void Take(GameManager game, int dropId)
    {
        game.AddItem(dropId, new Vector3(0f, 3f, 0f));
        var item = game.ItemList[^1];
        game.TakeItem(item);
        game.RemoveItem(item);
    }

    /// <summary>Sends a ball from <paramref name="at"/> in <paramref name="dir"/> at the level's speed.</summary>
    private static Ball Throw(GameManager game, Ball ball, Vector3 at, Vector2 dir)
    {
        // CurrentBallSpeed is read at the moment of the throw, so the ball gets whatever speed is
        // in force then.
        ball.Transform.Position = at;
        ball.Run(Reflection.Normalise(dir), game.CurrentBallSpeed);
        return ball;
    }

    [Fact]
    public void The_catching_bar_holds_a_ball_that_comes_down_carries_it_and_relaunches_it_when_the_finger_lets_go()
    {
        using var world = World().Stage(1, ["5......."]);
        var game = world.Start(1);
        world.LaunchAndHold();
        Take(game, 11);
        var ball = Throw(game, game.BallList[0], new Vector3(0.3f, -3f, 0f), new Vector2(0f, -1f));

        Assert.True(world.Host.RunUntil(() => game.HeldBalls == 1, 60));
        float bar = game.Player.Transform.Position.Y;
        Assert.Equal(Vector2.Zero, ball.Velocity);
        Assert.Equal(bar + GameManager.BallOnBar, ball.Transform.Position.Y, 4);
        // Where on the bar the ball was caught. It must stay the same while the bar moves, and it
        // decides the direction at release.
        float offset = ball.Transform.Position.X - game.Player.Transform.Position.X;

        world.Drag(0f, -1f, 10, release: false);
        Assert.Equal(offset, ball.Transform.Position.X - game.Player.Transform.Position.X, 4);
        Assert.Equal(Vector2.Zero, ball.Velocity);
        world.Host.PointerUp();
        world.Host.RunFrame();

        Assert.Equal(0, game.HeldBalls);
        var p = game.Player.Transform.Position;
        // The relaunch follows the bar's own bounce rule for the kept offset, as if the ball had
        // just landed there.
        var expected = Reflection.FromBar(new Vector2(p.X, p.Y), new Vector2(p.X + offset, bar + GameManager.BallOnBar));
        Assert.Equal(expected.X, ball.GetDirection().X, 3);
        Assert.True(ball.Velocity.Y > 0f);

        // Caught again and left alone, the ball goes by itself after the hold time.
        Throw(game, ball, new Vector3(p.X, -3f, 0f), new Vector2(0f, -1f));
        Assert.True(world.Host.RunUntil(() => game.HeldBalls == 1, 60));
        // Brackets the hold time: still held 0.1 s before it ends, gone 0.1 s after.
        world.Host.RunSeconds(GameManager.HoldTime - 0.1f);
        Assert.Equal(1, game.HeldBalls);
        world.Host.RunSeconds(0.2f);
        Assert.Equal(0, game.HeldBalls);
        Assert.True(ball.Velocity.Y > 0f);
    }

    [Fact]
    public void A_split_while_the_bar_holds_a_ball_leaves_every_ball_running_and_the_bar_holding_none()
    {
        using var world = World().Drop(18, ItemType.SplitBall, 3).Stage(1, ["5......."]);
        var game = world.Start(1);
        world.LaunchAndHold();
        Take(game, 11);
        Throw(game, game.BallList[0], new Vector3(0.3f, -3f, 0f), new Vector2(0f, -1f));
        Assert.True(world.Host.RunUntil(() => game.HeldBalls == 1, 60));

        Take(game, 18);
        Assert.Equal(0, game.HeldBalls);
        // One ball and a split value of 3 give three balls in all, not three more.
        Assert.Equal(3, game.BallList.Count);
        Assert.All(game.BallList, b => Assert.True(b.IsRun));
        var before = game.BallList.Select(b => b.Transform.Position).ToList();
        // No frame runs between the two readings, so a ball could shift here only by being carried
        // along with the bar.
        game.Player.MoveX(0.5f);
        Assert.Equal(before, game.BallList.Select(b => b.Transform.Position));
    }

    [Fact]
    public void The_laser_breaks_the_brick_above_one_end_of_the_bar_and_its_shot_stops_at_steel()
    {
        // Columns 3 and 4 of eight stand over the bar's two ends.
        using var world = World().Stage(1, ["5..19...", "........"]);
        var game = world.Start(1);
        world.LaunchAndHold();
        var target = game.BrickList.Single(b => b.breakable && b.GetHp() == 1);
        Take(game, 12);

        // The first pair rises 8.5 units at 12 a second.
        world.Host.RunSeconds(0.8f);
        Assert.DoesNotContain(target, game.BrickList);
        // This brings the total to 2.3 s. The laser lasts one second, so even its last shot has
        // had 1.3 s, or 15.6 units at 12 a second, to end its flight.
        world.Host.RunSeconds(1.5f);

        // Every later shot went past where the brick was to the top wall, or stopped at the steel.
        Assert.Equal(2, game.BrickList.Count);
        Assert.Equal(0, game.LiveShots);
        Assert.Equal(0f, game.LaserLeft);
        Assert.InRange(world.Host.Audio.Played.Count(p => p.Name == "laser"), 2, 3);
    }

    [Fact]
    public void A_slow_ball_slows_every_ball_and_the_balls_added_meanwhile_and_all_are_back_to_speed_after_ten_seconds()
    {
        using var world = World().Stage(1, ["5......."]);
        var game = world.Start(1);
        world.LaunchAndHold();
        var first = Throw(game, game.BallList[0], new Vector3(0f, 0f, 0f), new Vector2(1f, 1f));
        // One ball is already running when the slowdown comes and the other is added during it, so
        // both ways of getting the lower speed are covered.
        Take(game, 13);
        Take(game, 17);

        // The drop's value of 60 acts as a percentage of the level's speed.
        float slow = game.BallSpeed * 0.6f;
        Assert.All(game.BallList, b => Assert.Equal(slow, b.Velocity.Length(), 3));
        // Parked so that no ball is lost or breaks the brick during the long wait. Their velocity
        // is then zero, which is why the end is checked on Speed instead.
        foreach (var ball in game.BallList)
        {
            ball.StopMoving();
            ball.Transform.Position = new Vector3(-2.9f, -5.5f, 0f);
        }
        world.Host.RunSeconds(GameManager.SlowTime + 0.1f);
        Assert.All(game.BallList, b => Assert.Equal(game.BallSpeed, b.Speed));
        Assert.Equal(0f, game.SlowLeft);
        Assert.Contains(first, game.BallList);
    }

    [Fact]
    public void A_fire_ball_burns_through_a_brick_of_three_hits_without_turning_and_bounces_off_steel()
    {
        using var world = World().Stage(1, ["..9....5", "..3....."]);
        var game = world.Start(1);
        world.LaunchAndHold();
        var steel = game.BrickList.Single(b => !b.breakable);
        var burnt = game.BrickList.Single(b => b.GetHp() == 3);
        Take(game, 14);
        // The ball starts one unit below the brick and goes straight up. The steel stands in the
        // same column one row higher, so it is met next.
        var ball = Throw(game, game.BallList[0], burnt.Transform.Position - new Vector3(0f, 1f, 0f), new Vector2(0f, 1f));

        Assert.True(world.Host.RunUntil(() => !game.BrickList.Contains(burnt), 60));
        // Still rising, with no sideways part, once the brick is gone: three hits' worth of brick
        // went in a single pass without turning the ball.
        Assert.True(ball.Velocity.Y > 0f);
        Assert.Equal(0f, ball.Velocity.X);
        Assert.True(world.Host.RunUntil(() => ball.Velocity.Y < 0f, 60));
        Assert.Contains(steel, game.BrickList);
        Assert.True(ball.Transform.Position.Y < steel.bounds.Min.Y);

        // When the fire is out, bricks bounce balls again.
        world.Host.RunSeconds(5f);
        Assert.Equal(0f, game.FireLeft);
        Assert.All(game.BrickList, b => Assert.Null(b.Collider.Redirect));
    }

    [Fact]
    public void The_safety_wall_sends_the_first_ball_that_reaches_it_back_up_and_then_is_gone()
    {
        using var world = World().Stage(1, ["5......."]);
        var game = world.Start(1);
        world.LaunchAndHold();
        Take(game, 15);
        Assert.True(game.SafetyWall!.GameObject.ActiveSelf);
        // Both balls fall at the same speed, clear of the bar. This one starts 0.6 lower and so
        // uses up the only save; the other arrives to find no wall and is lost.
        var saved = Throw(game, game.BallList[0], new Vector3(2f, -4f, 0f), new Vector2(0f, -1f));
        var lost = Throw(game, game.AddBall(Vector3.Zero), new Vector3(2.5f, -3.4f, 0f), new Vector2(0f, -1f));

        world.Host.RunSeconds(1f);

        Assert.True(saved.Velocity.Y > 0f);
        Assert.Contains(saved, game.BallList);
        Assert.DoesNotContain(lost, game.BallList);
        Assert.Equal(0, game.SafetySaves);
        Assert.False(game.SafetyWall.GameObject.ActiveSelf);
    }

    [Fact]
    public void At_100_units_a_second_a_ball_reaching_the_safety_wall_inside_a_step_is_sent_back_up()
    {
        using var world = World().Stage(1, ["5......."]);
        var game = world.Start(1);
        world.LaunchAndHold();
        Take(game, 15);
        // Read while the wall is up, because it is switched off once it has saved a ball.
        float bottom = game.SafetyWall!.Bounds.Min.Y;
        // Clear of the bar, two steps above the safety wall.
        var ball = game.BallList[0];
        ball.Transform.Position = new Vector3(2f, game.SafetyWall.Bounds.Max.Y + 3f, 0f);
        ball.Run(new Vector2(0f, -1f), 100f);

        // Ends on the first frame that finds the ball going up; in each frame until then its
        // centre must stay above the wall's underside.
        for (int frame = 0; frame < 10 && ball.Velocity.Y < 0f; frame++)
        {
            world.Host.RunFrame();
            Assert.True(ball.Transform.Position.Y > bottom, $"through the safety wall at {ball.Transform.Position}");
        }

        Assert.True(ball.Velocity.Y > 0f, ball.Velocity.ToString());
        Assert.Contains(ball, game.BallList);
        Assert.Equal(0, game.SafetySaves);
    }

    [Fact]
    public void The_reversed_bar_moves_against_the_finger_until_its_time_is_up()
    {
        using var world = World().Stage(1, ["5......."]);
        var game = world.Start(1);
        world.LaunchAndHold();
        Take(game, 16);

        // The drag takes eleven frames, counting the press, and has to end within the item's one
        // second. A finger moving by +1 takes the bar to about -1.
        world.Drag(0f, 1f, 10, release: false);
        Assert.True(game.Player.Transform.Position.X < -0.9f);
        world.Host.PointerUp();
        world.Host.RunSeconds(1.1f);

        // The bar moves by the finger's travel, not to the finger's place: pressing at 0 with the
        // bar near -1 still gives a move of about +1, measured from here.
        float from = game.Player.Transform.Position.X;
        world.Drag(0f, 1f, 10, release: false);
        Assert.True(game.Player.Transform.Position.X > from + 0.9f);
    }

    [Fact]
    public void Each_power_shows_its_badge_under_the_bar_while_it_lasts_packed_from_the_left()
    {
        using var world = World().Stage(1, ["5......."]);
        var game = world.Start(1);
        world.LaunchAndHold();
        Take(game, 15);
        Take(game, 12);
        world.Host.RunFrame();
        var feel = game.Feel!;
        var laser = feel.PowerIcon(ItemType.Laser);
        var wall = feel.PowerIcon(ItemType.SafetyWall);
        // A laser of one second is already in its last two, so its badge blinks; the wall's stays.
        Assert.InRange(laser.Color.A, 0.35f, 1f);
        Assert.Equal(1f, wall.Color.A);
        // The laser comes before the wall in the row, whatever was caught first.
        Assert.True(laser.Transform.Position.X < wall.Transform.Position.X);
        Assert.Equal(0f, feel.PowerIcon(ItemType.Catch).Color.A);

        // Outlasts the laser's one second, so its badge disappears and the wall's has to move up
        // into the first place instead of leaving a gap.
        world.Host.RunSeconds(1.2f);
        Assert.Equal(0f, laser.Color.A);
        Assert.Equal(GameFeel.PowerIconStart.X, wall.Transform.Position.X, 4);
    }

    public static TheoryData<ItemType, string> Words => new()
    {
        { ItemType.Catch, "catch" },
        { ItemType.Laser, "laser" },
        { ItemType.SlowBall, "slow ball" },
        { ItemType.FireBall, "fire ball" },
        { ItemType.SafetyWall, "safety wall" },
        { ItemType.ReverseBar, "reversed bar" },
    };

    /// <summary>
    /// The same value, 5, is passed for each type, and none of the expected words carries a number.
    /// </summary>
    [Theory]
    [MemberData(nameof(Words))]
    public void A_caught_item_says_what_it_does(ItemType type, string words) => Assert.Equal(words, ItemTexts.For((int)type, 5));
}
