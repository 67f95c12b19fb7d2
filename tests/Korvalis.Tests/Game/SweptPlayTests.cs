/*
 * Throws balls at 100 units a second at the bar, the walls and the corner between them, and checks
 * after each frame that they turned at the surface instead of passing it. Two more tests use lower
 * speeds: one for the bend of a level ball off a brick, one for item drops under a crowd of balls.
 * Tests launch the level's own ball first, then add theirs with AddBall and read its direction and
 * place as frames run.
 */
using System.Numerics;
using Korvalis.Game;
using Korvalis.Scenes;

namespace Korvalis.Tests.Game;

/// <summary>Play at speeds where a ball moves further in a physics step than the bar, a wall or a brick is thick.</summary>
public sealed class SweptPlayTests
{
    private const float BallHalf = 0.12f;

    /// <summary>
    /// Start point and direction of each throw. The directions are not of unit length, so the test
    /// normalises them before use.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> Approaches => new()
    {
        { "bar", new(0.3f, -2f), new(0.05f, -1f) },
        { "left", new(-2f, 0f), new(-1f, 0.05f) },
        { "right", new(2f, -1f), new(1f, -0.3f) },
        { "top", new(1.5f, 2.5f), new(0.1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void At_100_units_a_second_a_ball_turns_at_the_bar_and_each_wall_by_their_rules(string target, Vector2 from, Vector2 direction)
    {
        // A brick of 1000 hits can't be broken in so few frames, so the level is not cleared while
        // the ball is watched.
        using var world = new GameWorld().Brick(1, 1000);
        world.Stage(1, ["1........."]);
        var game = world.Start(1);
        world.Launch();
        world.Host.RunFrames(3);
        var ball = game.AddBall(new Vector3(from, 0f));
        ball.Run(Vector2.Normalize(direction), 100f);
        float barTop = game.Player.bounds.Max.Y;

        bool turned = false;
        for (int frame = 0; frame < 30; frame++)
        {
            world.Host.RunFrame();
            var p = ball.Transform.Position;
            var d = ball.GetDirection();
            Assert.True(ball.IsActiveAndEnabled, $"{target}: the ball was lost at frame {frame}");
            // The ball's centre can come no nearer to a face than half its size, 0.12, with 0.001
            // allowed for rounding.
            Assert.True(p.X >= -GameScene.SideFace + BallHalf - 1e-3f && p.X <= GameScene.SideFace - BallHalf + 1e-3f, $"{target}: through a side wall at {p}");
            Assert.True(p.Y <= GameScene.TopFace - BallHalf + 1e-3f, $"{target}: through the top wall at {p}");
            // Turned means that the part of the direction leading to the target has changed sign.
            // The loop ends on that frame, so the checks below see this bounce before a later
            // frame can bring another.
            turned |= target switch
            {
                "bar" => d.Y > 0f,
                "left" => d.X > 0f,
                "right" => d.X < 0f,
                _ => d.Y < 0f,
            };
            if (target == "bar" && !turned)
                Assert.True(p.Y >= barTop + BallHalf - 1e-3f, $"through the bar at {p}");
            if (turned)
                break;
        }
        Assert.True(turned, target + ": the ball never turned");
        if (target == "bar")
        {
            // Sent away from the pivot below the bar's centre, from where the ball touched it.
            Assert.True(ball.Transform.Position.Y > barTop);
            // The ball started at x 0.3 and drifted right, so it touches right of the bar's centre
            // and must leave to the right.
            Assert.True(ball.GetDirection().X > 0f);
        }
        else
        {
            // The wall's downward bend applied once.
            var rule = Reflection.FromWall(target == "left" ? GameManager.WALL.Left : target == "right" ? GameManager.WALL.Right : GameManager.WALL.Top, Vector2.Normalize(direction));
            Assert.True(Vector2.Distance(rule, ball.GetDirection()) < 1e-4f, $"{target}: {ball.GetDirection()} against the rule's {rule}");
        }
    }

    [Fact]
    public void At_100_units_a_second_a_ball_coming_down_into_the_corner_of_the_bar_and_a_wall_leaves_by_the_bar()
    {
        using var world = new GameWorld().Brick(1, 1000);
        world.Stage(1, ["1........."]);
        var game = world.Start(1);
        world.Launch();
        world.Host.RunFrames(3);
        // The bar against the left wall; the ball far above the corner, beside the wall.
        var bar = game.Player.bounds;
        // Puts the bar's left edge exactly on the wall face: Min.X + (-SideFace - Min.X) =
        // -SideFace. The bounds are read again afterwards because the first ones describe the old
        // place.
        game.Player.Transform.Position += new Vector3(-GameScene.SideFace - bar.Min.X, 0f, 0f);
        bar = game.Player.bounds;
        // Starts 0.01 closer to the wall than touching and heads into it, so wall and bar both act
        // on the ball.
        var ball = game.AddBall(new Vector3(-GameScene.SideFace + BallHalf - 0.01f, bar.Max.Y + BallHalf + 2f, 0f));
        ball.Run(Vector2.Normalize(new Vector2(-0.3f, -1f)), 100f);

        for (int frame = 0; frame < 10 && ball.GetDirection().Y < 0f; frame++)
        {
            world.Host.RunFrame();
            Assert.True(ball.IsActiveAndEnabled, $"the ball was lost at frame {frame}");
        }
        var d = ball.GetDirection();
        Assert.True(d.Y > 0f, $"the bar's rule did not send the ball up: {d}");
        Assert.True(ball.Transform.Position.Y >= bar.Max.Y, $"through the bar at {ball.Transform.Position}");
        Assert.True(ball.Transform.Position.X >= -GameScene.SideFace + BallHalf - 1e-3f, $"through the wall at {ball.Transform.Position}");
    }

    [Fact]
    public void A_level_ball_leaving_a_brick_is_bent_downwards()
    {
        // The unbreakable brick outlives the first bounce and serves the second throw too; the
        // other one leaves something to break, so the level stays open.
        using var world = new GameWorld().Brick(1, 1, breakable: false).Brick(2, 1000);
        world.Stage(1, ["1........2"]);
        var game = world.Start(1);
        world.Launch();
        var brick = game.BrickList.First(b => !b.breakable);
        var at = brick.Transform.Position + new Vector3(1f, 0f, 0f);
        var ball = game.AddBall(at);
        ball.Run(new Vector2(-1f, 0f), 6f);
        Assert.True(world.Host.RunUntil(() => ball.GetDirection().X > 0f, 120));
        // A level ball comes away 0.1 down for each unit across, about (0.995, -0.0995) at unit
        // length.
        var expected = Vector2.Normalize(new Vector2(1f, -0.1f));
        Assert.True(Vector2.Distance(expected, ball.GetDirection()) < 1e-4f, ball.GetDirection().ToString());

        // A ball already leaving at a slope is left as the brick sent it.
        ball.Transform.Position = at;
        ball.Run(Vector2.Normalize(new Vector2(-1f, 0.2f)), 6f);
        Assert.True(world.Host.RunUntil(() => ball.GetDirection().X > 0f, 120));
        Assert.True(Vector2.Distance(Vector2.Normalize(new Vector2(1f, 0.2f)), ball.GetDirection()) < 1e-4f, ball.GetDirection() + " at " + ball.Transform.Position + " brick " + brick.bounds);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(400)]
    public void Every_broken_brick_drops_its_item_once_at_any_ball_count(int balls)
    {
        // A 10 × 10 board of one-hit bricks, each dropping an item without effect, and a crowd of balls under it.
        using var world = new GameWorld().Economy().Brick(1, 1, item: 1).Drop(1, ItemType.Missile, 0);
        world.Stage(1, Enumerable.Repeat("1111111111", 10).ToArray());
        var game = world.Start(1);
        world.Launch();
        int bricks = game.BrickList.Count;
        float below = game.BrickList.Min(b => b.bounds.Min.Y) - 0.4f;
        for (int i = 0; i < balls; i++)
        {
            // Spreads the balls from x -2.8 to just under 2.8 in nine staggered rows. Ball 50 of
            // 100 starts at x 0, 1.0 below the top row, and heads up and left along (-2, 6).
            var ball = game.AddBall(new Vector3(-2.8f + (5.6f * i / balls), below - (i % 9 * 0.2f), 0f));
            ball.Run(Vector2.Normalize(new Vector2((i % 7) - 3, 6f)), 8f);
        }

        int drops = 0;
        // Add is true only for an item not yet in the set, so a drop that stays in the list for
        // many frames counts once. The intersection after each frame forgets items that have left,
        // so an object that comes back later counts again.
        var seen = new HashSet<GameItem>(game.ItemList);
        for (int frame = 0; frame < 90 && game.BrickList.Count > 0; frame++)
        {
            world.Host.RunFrame();
            foreach (var item in game.ItemList)
            {
                if (seen.Add(item))
                    drops++;
            }
            seen.IntersectWith(game.ItemList);
        }
        int broken = bricks - game.BrickList.Count;
        // At least 30 of the 100 bricks must break, or equal counts would prove little.
        Assert.True(broken >= 30, broken + " bricks broken");
        Assert.Equal(broken, drops);
    }
}
